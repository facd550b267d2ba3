using Tessera.Desktop.Audio;

namespace Tessera.Desktop.Tests;

/// <summary>An output that only discards sound is no output: nothing may spin feeding it.</summary>
public sealed class IdleAudioTests
{
    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData("unix:/run/pulse/native", null, false, true)]
    [InlineData(null, "/run/user/1000", false, false)]
    [InlineData(null, "/run/user/1000", true, true)]
    public void A_sound_server_is_found_by_its_variable_or_socket(string? pulseServer, string? runtimeDir, bool socketThere, bool found)
    {
        string? Env(string name) => name switch { "PULSE_SERVER" => pulseServer, "XDG_RUNTIME_DIR" => runtimeDir, _ => null };
        Assert.Equal(found, DiscardingDevice.SoundServerPresent(Env, path => socketThere && path.EndsWith("pulse/native")));
    }

    [Fact]
    public void The_null_alsa_output_set_up_for_machines_without_sound_counts_as_discarding()
    {
        // The machine's own setting decides what this can show: only where ALSA's default is the null device.
        const string config = "/etc/asound.conf";
        if (!OperatingSystem.IsLinux() || !File.Exists(config) || !File.ReadAllText(config).Contains("pcm.!default { type null }")) return;
        var reason = DiscardingDevice.Reason(name => null);
        Assert.NotNull(reason);
        Assert.Contains("null", reason);
    }

    [Fact]
    public void The_mixer_thread_is_told_apart_and_judged_by_its_share_of_a_core()
    {
        var threads = new List<int> { 1, 2 };
        var ticks = new Dictionary<int, long> { [1] = 500, [2] = 40 };
        var watch = new MixerThreadWatch(() => threads.ToArray(), t => ticks.TryGetValue(t, out var v) ? v : null, ticksPerSecond: 100);
        threads.Add(7); // the device's thread
        ticks[7] = 0;
        watch.DeviceOpened(now: 0);

        ticks[1] += 10_000; // the game's own threads may be as busy as they like
        ticks[7] += 8;      // a playing device: 4 % of a core
        Assert.False(watch.Spinning(now: 1)); // not looked at before its time
        Assert.False(watch.Spinning(now: 2));

        ticks[7] += 190;    // a discarding device: 95 % of a core
        Assert.True(watch.Spinning(now: 4));

        threads.Remove(7);  // the device closed: its thread is gone, and nothing is counted
        ticks.Remove(7);
        Assert.False(watch.Spinning(now: 6));
    }

    [Theory]
    [InlineData("1234 (dotnet) S 1 2 3 4 5 6 7 8 9 10 250 31 0 0", 281L)]
    [InlineData("77 (a name (with) spaces) R 1 2 3 4 5 6 7 8 9 10 5 6 0 0", 11L)]
    [InlineData("77 (short) R 1 2", null)]
    public void A_threads_time_is_read_from_its_stat_line(string stat, long? ticks) =>
        Assert.Equal(ticks, MixerThreadWatch.ParseTicks(stat));
}
