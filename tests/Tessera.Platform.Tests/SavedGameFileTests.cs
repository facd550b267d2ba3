/*
 * Checks the file that holds a saved game: saving and loading text, setting aside what cannot be
 * used, and failed writes. Tests look at the directory itself as well as at the return values, so
 * leftovers and lost files show up. Writes go through a DataFiles object, which one test replaces
 * to make them fail on demand.
 */
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public sealed class SavedGameFileTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a directory of its own, so tests cannot meet in the same
    /// files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessera-save-" + Guid.NewGuid().ToString("N"));
    private readonly ListLog _log = new();

    public SavedGameFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SavePath => Path.Combine(_dir, SavedGameFile.FileName);

    [Fact]
    public void A_save_is_read_back_replaced_whole_and_removed_without_leaving_a_temporary_file()
    {
        var store = new SavedGameFile(_dir, _log);
        Assert.Null(store.Load());
        Assert.True(store.Save("{\"a\":1}"));
        Assert.True(store.Save("{\"b\":2}"));
        // Read through a new object, so the text must come from the file and not from the one that
        // saved it.
        Assert.Equal("{\"b\":2}", new SavedGameFile(_dir, _log).Load());
        Assert.Equal(new[] { SavePath }, Directory.GetFiles(_dir));
        store.Delete();
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_save_the_game_cannot_use_is_kept_aside_with_a_log_line_never_deleted()
    {
        // Not valid UTF-8: 0xC3 must be followed by a byte from 0x80 to 0xBF, which 0x28 is not,
        // and 0xFF never occurs.
        File.WriteAllBytes(SavePath, new byte[] { 0xC3, 0x28, 0xFF });
        var store = new SavedGameFile(_dir, _log);
        Assert.Null(store.Load());
        var aside = Assert.Single(Directory.GetFiles(_dir, SavedGameFile.FileName + ".corrupt-*"));
        Assert.Equal(new byte[] { 0xC3, 0x28, 0xFF }, File.ReadAllBytes(aside));
        Assert.Contains(_log.Lines, l => l.Contains("not text"));

        File.WriteAllText(SavePath, "{\"Version\":9}");
        // This file is readable text, so it is the caller who rejects it and gives the reason. The
        // one set aside earlier must stay, which makes two.
        store.SetAside("is of version 9");
        Assert.Equal(2, Directory.GetFiles(_dir, SavedGameFile.FileName + ".corrupt-*").Length);
        Assert.False(File.Exists(SavePath));
    }

    private sealed class FullDisk : DataFiles
    {
        public bool Full { get; set; } = true;
        public override void Write(string path, byte[] bytes)
        {
            // Throws before the base method runs, so a failed write leaves the disk untouched.
            if (Full) throw new IOException("No space left on device");
            base.Write(path, bytes);
        }
    }

    [Fact]
    public void A_failed_write_keeps_the_last_good_save_and_reports_the_problem_until_a_write_succeeds()
    {
        var disk = new FullDisk { Full = false };
        var store = new SavedGameFile(_dir, _log, disk);
        Assert.True(store.Save("good"));
        disk.Full = true;
        Assert.False(store.Save("newer"));
        Assert.True(store.HasSaveProblem);
        Assert.Equal("good", File.ReadAllText(SavePath));
        Assert.False(store.Save("newer still"));
        // Two saves failed, but only the first of the run is logged.
        Assert.Single(_log.Lines, l => l.Contains("Could not save the game"));
        disk.Full = false;
        Assert.True(store.Save("newest"));
        Assert.False(store.HasSaveProblem);
    }
}
