/*
 * Checks how WindowSettings keeps the window's size, position and full-screen state in a file, and
 * what loading does when that file is missing, older, malformed or huge. The tests write through
 * Save or put content straight into WindowFile, load from the same folder, then look at the
 * result, the lines in the ListLog and the files left behind. xUnit makes a new instance for each
 * test case, so each starts with an empty folder, which Dispose deletes.
 */
using Tessera.Desktop.Window;
using Tessera.Platform.Headless;

namespace Tessera.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string WindowFile => Path.Combine(_dir, WindowSettings.FileName);

    [Fact]
    public void A_saved_size_is_read_back_and_a_missing_file_gives_the_default()
    {
        var log = new ListLog();
        // Nothing has been saved yet, which counts as normal: the default comes back and, as the
        // last assert shows, without a warning.
        Assert.Equal((540, 960), WindowSettings.Load(_dir, log));
        WindowSettings.Save(_dir, 720, 1100, log);
        Assert.Equal((720, 1100), WindowSettings.Load(_dir, log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Position_and_full_screen_are_kept_and_an_older_file_without_them_still_reads()
    {
        var log = new ListLog();
        WindowSettings.Save(_dir, new WindowSettings.Placement(600, 1000, 40, -20, FullScreen: true), log);
        Assert.Equal(new WindowSettings.Placement(600, 1000, 40, -20, true), WindowSettings.LoadPlacement(_dir, log));
        File.WriteAllText(WindowFile, "{\"width\":700,\"height\":1200}");
        // The fields the file lacks must load as the defaults of the two-argument Placement, since
        // the records are compared whole.
        Assert.Equal(new WindowSettings.Placement(700, 1200), WindowSettings.LoadPlacement(_dir, log));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("{\"width\":\"wide\",\"height\":960}")]
    [InlineData("{\"width\":540}")]
    [InlineData("{\"width\":-5,\"height\":960}")]
    [InlineData("{\"width\":540,\"height\":99999999}")]
    [InlineData("{\"width\":540,\"height\":960,\"width\":100}")]
    [InlineData("")]
    public void A_bad_file_gives_the_default_and_a_warning_and_is_kept_aside(string content)
    {
        File.WriteAllText(WindowFile, content);
        var log = new ListLog();
        Assert.Equal((540, 960), WindowSettings.Load(_dir, log));
        var warning = Assert.Single(log.Lines);
        Assert.StartsWith("warning:", warning);
        Assert.Contains("window.json", warning);
        Assert.False(File.Exists(WindowFile));
        var kept = Assert.Single(Directory.GetFiles(_dir, "window.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(Path.GetFileName(kept), warning);
    }

    [Fact]
    public void A_huge_file_is_refused_unread_and_kept_aside()
    {
        // 3L << 30 is 3,221,225,472 bytes, more than one .NET byte array or string can hold; the
        // long literal keeps the shift from overflowing int.
        using (var fs = File.Create(WindowFile)) fs.SetLength(3L << 30); // sparse: costs no disk
        var log = new ListLog();
        Assert.Equal((540, 960), WindowSettings.Load(_dir, log));
        Assert.Contains(log.Lines, l => l.StartsWith("warning:") && l.Contains("bytes"));
        Assert.Single(Directory.GetFiles(_dir, "window.json.corrupt-*"));
    }
}
