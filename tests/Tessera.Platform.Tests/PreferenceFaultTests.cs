/*
 * Checks that saved preferences survive disk faults. The tests mostly put a JSON storage on a
 * temporary folder, inject faults through FaultyFiles or create real obstacles there, run frames
 * so that changed values get saved, and inspect the log, HasSaveProblem and the folder. Reopen
 * loads the file afresh, which shows what reached the disk; FailingStorage stands in where only
 * the number of tries matters. An unreadable file must not be overwritten, an unusable one is
 * moved aside, and a failed save keeps its values in memory and is tried again after growing
 * pauses.
 */
using System.Diagnostics;
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

/// <summary>Disk faults a test cannot make for real when it runs as root: injected at the storage's file seam.</summary>
public sealed class FaultyFiles : DataFiles
{
    /// <summary>
    /// While set, the fault is thrown on each call; null passes the call on to the real files.
    /// </summary>
    public Exception? ReadFault, WriteFault;
    public int Writes;

    public override byte[]? Read(string path, int maxBytes) => ReadFault != null ? throw ReadFault : base.Read(path, maxBytes);

    public override void Write(string path, byte[] bytes)
    {
        Writes++;
        if (WriteFault != null) throw WriteFault;
        base.Write(path, bytes);
    }
}

/// <summary>A storage whose saves fail while told to; counts every try.</summary>
public sealed class FailingStorage : IPreferenceStorage
{
    public bool Failing = true;
    public int Tries;
    public PreferenceData Load() => PreferenceData.Empty;
    /// <summary>
    /// Goes through TrySave, so it is counted too, and the result is dropped.
    /// </summary>
    public void Save(PreferenceData data) => TrySave(data);
    public bool TrySave(PreferenceData data) { Tries++; return !Failing; }
}

public sealed class PreferenceFaultTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-prefs-");
    private readonly ListLog _log = new();

    /// <summary>
    /// Delete throws if the folder is missing, so the test that deletes it mid-run relies on the
    /// next save to make it again.
    /// </summary>
    public void Dispose() => _dir.Delete(recursive: true);

    private string Folder => _dir.FullName;
    private string PrefsPath => Path.Combine(Folder, "prefs.json");
    private const string PlayerFile = "{\"version\":1,\"ints\":{\"TotalGems\":999,\"HighScoreClassic\":5000},\"strings\":{}}";

    /// <summary>
    /// Uses a log of its own and no injected faults, so it adds no lines to _log and does not fail
    /// where the tested storage did.
    /// </summary>
    private Preferences Reopen() => new(new JsonFilePreferenceStorage(Folder, new ListLog()));

    public static TheoryData<string> ReadFaults => new() { "no read permission", "locked", "I/O error" };

    private static Exception Fault(string what) => what switch
    {
        "no read permission" => new UnauthorizedAccessException("Access to the path is denied."),
        "locked" => new IOException("The process cannot access the file because it is being used by another process."),
        _ => new IOException("Input/output error"),
    };

    [Theory]
    [MemberData(nameof(ReadFaults))]
    public void A_file_that_cannot_be_read_is_never_saved_over_and_is_there_again_once_readable(string fault)
    {
        File.WriteAllText(PrefsPath, PlayerFile);
        // The fault stays set for the whole run, so the storage cannot find out later what the
        // file holds.
        var files = new FaultyFiles { ReadFault = Fault(fault) };
        var host = new HeadlessHost(new JsonFilePreferenceStorage(Folder, _log, files));
        var prefs = host.Runtime.Prefs;

        Assert.Equal(0, prefs.GetInt("TotalGems")); // the run starts with defaults
        var warning = Assert.Single(_log.Lines);
        Assert.StartsWith("warning:", warning);
        Assert.Contains("in memory only", warning);
        Assert.True(prefs.HasSaveProblem);

        prefs.SetInt("TotalGems", 3); // a run of play
        host.Frames(120);
        prefs.SaveIfDirty(); // and the save at quit
        Assert.Equal(PlayerFile, File.ReadAllText(PrefsPath));
        // No temporary file and no copy set aside either.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(Folder).Select(Path.GetFileName));
        Assert.Single(_log.Lines); // said once

        var next = Reopen(); // readable again
        Assert.Equal(999, next.GetInt("TotalGems"));
        Assert.Equal(5000, next.GetInt("HighScoreClassic"));
    }

    public static TheoryData<string> Unusable => new() { "folder", "huge", "link to /dev/zero", "fifo", "empty" };

    /// <summary>
    /// Several cases would defeat a plain read: /dev/zero never ends, a fifo without a writer
    /// blocks, and the huge file would have to fit in memory. mkfifo and /dev/zero need a Unix-like
    /// system.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task What_is_not_a_regular_file_of_sane_size_is_set_aside_unread_and_saving_goes_on(string what)
    {
        switch (what)
        {
            case "folder": Directory.CreateDirectory(Path.Combine(PrefsPath, "inside")); break;
            // 3 GiB; the long literal keeps the shift from wrapping to a negative int.
            case "huge": using (var fs = File.Create(PrefsPath)) fs.SetLength(3L << 30); break; // sparse: costs no disk
            case "link to /dev/zero": File.CreateSymbolicLink(PrefsPath, "/dev/zero"); break;
            case "fifo": Process.Start("mkfifo", PrefsPath).WaitForExit(); break;
            case "empty": File.WriteAllText(PrefsPath, ""); break;
        }
        // A hang is the fault under test: give up rather than hold the test run.
        var prefs = await Task.Run(() => new Preferences(new JsonFilePreferenceStorage(Folder, _log))).WaitAsync(TimeSpan.FromSeconds(20));

        var warning = Assert.Single(_log.Lines);
        Assert.StartsWith("warning:", warning);
        // GetFileSystemEntries and not GetFiles, because in the folder case the thing set aside is
        // a folder.
        var aside = Assert.Single(Directory.GetFileSystemEntries(Folder, "prefs.json.corrupt-*"));
        Assert.Contains(Path.GetFileName(aside), warning);
        Assert.False(prefs.HasSaveProblem);

        prefs.SetInt("TotalGems", 4);
        prefs.SaveIfDirty();
        Assert.Equal(4, Reopen().GetInt("TotalGems"));
    }

    [Fact]
    public void A_failing_save_backs_off_instead_of_trying_every_frame_and_a_final_save_tries_at_once()
    {
        var storage = new FailingStorage();
        var host = new HeadlessHost(storage);
        var prefs = host.Runtime.Prefs;
        prefs.SetInt("HighScoreClassic", 500);

        // The pauses double: 1, 2 and 4 seconds. The fifth try would come at 15 seconds, after the
        // end of this run.
        host.Step(10); // 600 frames
        Assert.Equal(4, storage.Tries); // after 0, 1, 3 and 7 seconds
        Assert.True(prefs.HasSaveProblem);
        Assert.Equal(500, prefs.GetInt("HighScoreClassic")); // kept in memory

        storage.Failing = false;
        prefs.SetInt("HighScoreClassic", 600);
        // Must not wait for the current pause to end, since at quit no later frame would make the
        // try.
        prefs.SaveIfDirty();
        Assert.Equal(5, storage.Tries);
        Assert.False(prefs.HasSaveProblem);
        host.Step(1);
        Assert.Equal(5, storage.Tries); // nothing new to save
    }

    [Fact]
    public void A_failing_save_is_reported_once_and_recovers_when_the_disk_does()
    {
        var files = new FaultyFiles();
        var host = new HeadlessHost(new JsonFilePreferenceStorage(Folder, _log, files));
        var prefs = host.Runtime.Prefs;
        files.WriteFault = new IOException("No space left on device");

        prefs.SetInt("HighScoreClassic", 500);
        // Several tries fail in these five seconds, yet only one error line is written.
        host.Step(5);
        Assert.Single(_log.Lines, l => l.StartsWith("error:") && l.Contains("No space left"));
        Assert.True(prefs.HasSaveProblem);
        Assert.Empty(Directory.GetFiles(Folder)); // no half-written temporary files left behind

        files.WriteFault = null;
        // The tries so far came at 0, 1 and 3 seconds; the next, at 7, falls in this second
        // stretch of five.
        host.Step(5); // the next try comes within the back-off
        Assert.False(prefs.HasSaveProblem);
        Assert.Contains(_log.Lines, l => l.StartsWith("info:") && l.Contains("again"));
        Assert.Equal(500, Reopen().GetInt("HighScoreClassic"));
    }

    [Fact]
    public void A_data_folder_deleted_mid_run_is_made_again_by_the_next_save()
    {
        var host = new HeadlessHost(new JsonFilePreferenceStorage(Folder, _log));
        host.Runtime.Prefs.SetInt("TotalGems", 1);
        host.Frame();
        Directory.Delete(Folder, recursive: true);

        host.Runtime.Prefs.SetInt("TotalGems", 2);
        host.Frame();

        Assert.False(host.Runtime.Prefs.HasSaveProblem);
        Assert.Equal(2, Reopen().GetInt("TotalGems"));
    }

    public static TheoryData<string> StaleTemps => new() { "read-only file", "folder with a file in it" };

    [Theory]
    [MemberData(nameof(StaleTemps))]
    public void A_stale_temporary_file_that_cannot_be_overwritten_does_not_block_saving(string what)
    {
        // The plain temporary name gets blocked in two ways: by a file marked read-only, and by a
        // folder that a simple delete cannot remove because it is not empty.
        var tmp = PrefsPath + ".tmp";
        if (what == "read-only file")
        {
            File.WriteAllText(tmp, "stale");
            File.SetAttributes(tmp, FileAttributes.ReadOnly);
        }
        else File.WriteAllText(Path.Combine(Directory.CreateDirectory(tmp).FullName, "x"), "stale");

        var host = new HeadlessHost(new JsonFilePreferenceStorage(Folder, _log));
        host.Runtime.Prefs.SetInt("TotalGems", 7);
        host.Frame();

        Assert.False(host.Runtime.Prefs.HasSaveProblem);
        // The obstacle is worked around within the one frame and without a warning.
        Assert.Empty(_log.Lines);
        Assert.Equal(7, Reopen().GetInt("TotalGems"));
        // A temporary file under a suffixed name must not stay behind either.
        Assert.Empty(Directory.GetFiles(Folder, "prefs.json.tmp-*"));
    }

    [Fact]
    public void A_folder_put_where_prefs_json_goes_mid_run_fails_the_save_without_losing_the_values()
    {
        var host = new HeadlessHost(new JsonFilePreferenceStorage(Folder, _log));
        // Made after the storage has loaded, so it is not set aside at load as an unusable file
        // would be.
        var blocker = Directory.CreateDirectory(PrefsPath); // the rename over it cannot happen
        host.Runtime.Prefs.SetInt("HighScoreClassic", 500);
        host.Frames(3);
        Assert.Single(_log.Lines, l => l.StartsWith("error:"));
        Assert.True(host.Runtime.Prefs.HasSaveProblem);
        Assert.Empty(Directory.GetFiles(Folder)); // the temporary file went with the failed try

        // Delete without recursion works only on an empty folder, so this also shows that the
        // failed save put nothing inside it.
        blocker.Delete();
        host.Step(1.1); // the back-off's first pause is one second
        Assert.False(host.Runtime.Prefs.IsDirty);
        Assert.Equal(500, Reopen().GetInt("HighScoreClassic"));
    }
}
