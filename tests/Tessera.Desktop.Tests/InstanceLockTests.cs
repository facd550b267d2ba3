using System.Security.Cryptography;
using Tessera.Desktop.Cli;
using Xunit.Abstractions;

namespace Tessera.Desktop.Tests;

/// <summary>One copy of the game per data folder: a second launch stops before it reads or writes anything there.</summary>
public sealed class InstanceLockTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_lock_is_held_until_released_and_can_then_be_taken_again()
    {
        Assert.Equal(InstanceLock.Outcome.Taken, InstanceLock.TryTake(_dir, out var first, out _));
        Assert.Equal(InstanceLock.Outcome.HeldElsewhere, InstanceLock.TryTake(_dir, out var second, out var problem));
        Assert.Null(second);
        Assert.Null(problem);
        first!.Dispose();
        Assert.Equal(InstanceLock.Outcome.Taken, InstanceLock.TryTake(_dir, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_second_launch_on_a_folder_in_use_says_so_and_changes_no_file_but_one_log_line()
    {
        // A folder as a running copy leaves it: preferences, a saved game and a log.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{ \"TotalGems\": 40 }");
        File.WriteAllText(Path.Combine(_dir, "savedgame.json"), "{}");
        File.WriteAllText(Path.Combine(_dir, "tessera.log"), new string('x', (int)Diagnostics.DesktopLog.MaxBytes + 10) + "\n");
        Assert.Equal(InstanceLock.Outcome.Taken, InstanceLock.TryTake(_dir, out var running, out _));
        using (running)
        {
            var before = Snapshot();
            var r = DesktopProcess.Run(new[] { "--headless", "--script", "-", "--data-dir", _dir },
                stdin: "set-int TotalGems 99\nscene Gameplay\nclose-window\n", timeoutMs: 30_000);

            Assert.Equal(Program.ExitAlreadyRunning, r.ExitCode);
            Assert.Contains("Tessera is already running.", r.Stderr);
            Assert.Empty(r.Stdout);
            var after = Snapshot();
            // The log, over its size limit, is not rotated under the running copy: it only gains the line.
            var log = File.ReadAllText(Path.Combine(_dir, "tessera.log"));
            Assert.Contains("Tessera is already running.", log);
            Assert.False(File.Exists(Path.Combine(_dir, "tessera.log.1")));
            before.Remove("tessera.log");
            after.Remove("tessera.log");
            Assert.Equal(before, after);
        }
    }

    [Fact]
    public void A_second_windowed_launch_shows_its_notice_in_a_window_of_its_own_and_closes_it_by_itself()
    {
        if (VirtualDisplay.FindOnPath("Xvfb") == null || !X11Client.Available)
        {
            output.WriteLine("skipped: Xvfb or libX11 not installed");
            return;
        }
        using var display = VirtualDisplay.Start();
        Assert.Equal(InstanceLock.Outcome.Taken, InstanceLock.TryTake(_dir, out var running, out _));
        using (running)
        {
            var before = Snapshot();
            var launch = Task.Run(() => DesktopProcess.Run(new[] { "--data-dir", _dir, "--size", "540x960" },
                new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["LIBGL_ALWAYS_SOFTWARE"] = "1" }, timeoutMs: 90_000));
            // The notice is the only window on this display: the game itself never opened. The waits are generous
            // because a loaded machine may take long to start a process; they bound the test, they time nothing.
            var window = X11Client.FindWindow(display.Name, "Tessera", TimeSpan.FromSeconds(60));
            var r = launch.Result;
            Assert.True(window != 0, "no notice window appeared; the launch said: " + r.Stderr);
            output.WriteLine(r.Stderr);
            Assert.False(r.TimedOut, "the notice did not close by itself");
            Assert.Equal(Program.ExitAlreadyRunning, r.ExitCode);
            Assert.DoesNotContain("Tessera starting", r.Stderr);
            var after = Snapshot();
            before.Remove("tessera.log");
            after.Remove("tessera.log");
            Assert.Equal(before, after);
        }
    }

    private SortedDictionary<string, string> Snapshot() =>
        // The lock file is the running copy's hold, which no one else can open.
        new(Directory.GetFiles(_dir).Where(f => Path.GetFileName(f) != InstanceLock.FileName).ToDictionary(Path.GetFileName, f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))))!);
}
