/*
 * Checks three platform services: the seeded random generator, the analytics sink that appends
 * events to a file as JSON lines, and the choice of the default data folder. The generator is
 * tested by comparing sequences from equal and different seeds and by drawing often enough to see
 * the range limits. The sink tests write into a temporary folder and read the file back, while the
 * folder test changes a process-wide environment variable and restores it in a finally block.
 */
using System.Text.Json.Nodes;
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class SplitMixRandomTests
{
    [Fact]
    public void A_seed_gives_the_same_sequence_every_time_and_the_published_SplitMix64_values()
    {
        var a = new SplitMixRandom(1234);
        var b = new SplitMixRandom(1234);
        var c = new SplitMixRandom(1235);
        // ToArray draws the 100 values once. Left lazy, sa would draw further values from a at
        // each enumeration, and the second comparison would see another sequence.
        var sa = Enumerable.Range(0, 100).Select(_ => a.Range(0, 27)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 100).Select(_ => b.Range(0, 27)));
        Assert.NotEqual(sa, Enumerable.Range(0, 100).Select(_ => c.Range(0, 27)));

        // Reference outputs of SplitMix64 from seed 0: the algorithm is fixed across platforms and versions.
        var z = new SplitMixRandom(0);
        Assert.Equal(0xE220A8397B1DCDAFUL, z.NextULong());
        Assert.Equal(0x6E789E6AA1B965F4UL, z.NextULong());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 27)]
    [InlineData(5, 6)]
    [InlineData(-3, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Range_stays_within_bounds_and_reaches_every_value_of_a_small_range(int min, int max)
    {
        var r = new SplitMixRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            // InRange accepts both of its ends, so max - 1 states that max itself is excluded:
            // Range(0, 27) may give 26 but not 27.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The long arithmetic matters for the widest case: as int, int.MaxValue - int.MinValue
        // wraps to -1, which would pass the small-range condition. For (-3, 3) the 5000 draws must
        // show 6 distinct values.
        if ((long)max - min <= 27) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void An_empty_range_gives_its_minimum(int min, int max) =>
        Assert.Equal(min, new SplitMixRandom(1).Range(min, max));

    [Fact]
    public void NextDouble_is_in_the_unit_interval()
    {
        var r = new SplitMixRandom(99);
        for (int i = 0; i < 1000; i++) Assert.InRange(r.NextDouble(), 0.0, 0.9999999999);
    }
}

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each one starts with an empty folder; the
    /// exact line counts below depend on that.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-events-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void Every_event_is_one_JSON_line_appended_to_events_jsonl_with_its_optional_highscore()
    {
        var now = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var sink = new JsonLinesAnalytics(_dir.FullName, new ListLog(), () => now);
        sink.LogEvent("classic_start_1");
        sink.LogEvent("classic_end_1", 120);
        // A second sink on the same folder must append, not start the file over. The quotes in the
        // name need JSON escaping, and a highscore of 0 must still be written, unlike one left
        // out.
        new JsonLinesAnalytics(_dir.FullName, new ListLog(), () => now).LogEvent("click_bomb \"quoted\"", 0);

        var lines = File.ReadAllLines(Path.Combine(_dir.FullName, "events.jsonl"));
        Assert.Equal(3, lines.Length);
        var parsed = lines.Select(l => JsonNode.Parse(l)!.AsObject()).ToArray();
        Assert.Equal("classic_start_1", (string)parsed[0]["name"]!);
        Assert.False(parsed[0].ContainsKey("highscore"));
        Assert.Equal("classic_end_1", (string)parsed[1]["name"]!);
        Assert.Equal(120, (int)parsed[1]["highscore"]!);
        Assert.Equal("click_bomb \"quoted\"", (string)parsed[2]["name"]!);
        Assert.Equal(0, (int)parsed[2]["highscore"]!);
        // RoundtripKind keeps the parsed time in UTC; a plain parse would convert it to local time
        // and fail on machines in other time zones.
        Assert.Equal(now, DateTime.Parse((string)parsed[0]["time"]!, null, System.Globalization.DateTimeStyles.RoundtripKind));
    }

    [Fact]
    public void A_sink_that_cannot_write_warns_once_and_carries_on()
    {
        Directory.CreateDirectory(Path.Combine(_dir.FullName, "events.jsonl")); // a folder where the file should be
        var log = new ListLog();
        var sink = new JsonLinesAnalytics(_dir.FullName, log);
        sink.LogEvent("a");
        sink.LogEvent("b", 3);
        // Both events fail to reach the file, yet one matching warning is expected, so the sink
        // has to remember that it has warned.
        Assert.Single(log.Lines, l => l.StartsWith("warning:") && l.Contains("events.jsonl"));
    }

    [Fact]
    public void The_headless_host_passes_events_on_to_a_real_sink()
    {
        var host = new HeadlessHost(analyticsSink: new JsonLinesAnalytics(_dir.FullName, new ListLog()));
        host.Runtime.Services.Analytics.LogEvent("open_shop_AP");
        // The host keeps its own list of events as well as forwarding them, so the event must show
        // up both here and in the file.
        Assert.Equal("open_shop_AP", host.TakeEvents().Single().Name);
        Assert.Single(File.ReadAllLines(Path.Combine(_dir.FullName, "events.jsonl")));
    }
}

public class DataFolderTests
{
    [Theory]
    [InlineData("/srv/games/data", "/srv/games/data/tessera")]
    [InlineData("", null)]
    [InlineData("relative/dir", null)] // not an absolute path: ignored, as the XDG rules say
    public void On_Linux_the_data_folder_follows_XDG_DATA_HOME_when_it_is_absolute(string xdg, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A null expectation stands for the fallback under the user's home, which differs per
            // machine and so cannot be an attribute constant.
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "tessera"), DataFolder.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
