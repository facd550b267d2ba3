/*
 * Exercises the desktop log on real files in a temporary folder: appending across runs, carrying
 * on when its folder is unusable, and setting aside a file that has grown too large.
 */
using Tessera.Desktop.Diagnostics;

namespace Tessera.Desktop.Tests;

public sealed class DesktopLogTests : IDisposable
{
    /// <summary>
    /// The test class is constructed anew for each test, so no test sees another's log files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_log_appends_to_its_file_and_survives_a_folder_it_cannot_write()
    {
        var err = new StringWriter();
        // Each log is disposed before the next opens the same file, and before the file is read
        // back.
        using (var log = new DesktopLog(_dir, err)) log.Info("first");
        using (var log = new DesktopLog(_dir, err)) log.Warn("second");
        var lines = File.ReadAllLines(Path.Combine(_dir, DesktopLog.FileName));
        Assert.Collection(lines, l => Assert.EndsWith("info: first", l), l => Assert.EndsWith("warning: second", l));
        Assert.Equal("info: first\nwarning: second\n", err.ToString().Replace("\r\n", "\n"));

        // A plain file stands where a parent folder is needed, so the subfolder cannot be created
        // whatever the user's permissions.
        var blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "");
        var err2 = new StringWriter();
        using var stuck = new DesktopLog(Path.Combine(blocked, "sub"), err2);
        stuck.Error("still heard");
        Assert.Contains("standard error only", err2.ToString());
        Assert.Contains("error: still heard", err2.ToString());
    }

    [Fact]
    public void A_log_past_its_size_limit_is_kept_as_the_previous_log_and_a_new_one_begins()
    {
        var path = Path.Combine(_dir, DesktopLog.FileName);
        // One byte per character puts the file exactly one byte past the limit.
        File.WriteAllText(path, new string('x', (int)DesktopLog.MaxBytes + 1));
        using (var log = new DesktopLog(_dir, TextWriter.Null)) log.Info("fresh");
        Assert.EndsWith("info: fresh", File.ReadAllText(path).Trim());
        Assert.Equal(DesktopLog.MaxBytes + 1, new FileInfo(path + ".1").Length);
    }
}
