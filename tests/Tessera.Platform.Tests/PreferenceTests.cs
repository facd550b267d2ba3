/*
 * Checks that integer and string preferences keep one type per key, save only after a real change,
 * and survive damaged files. The first class puts Preferences over a memory storage that counts
 * saves. The second uses a JSON file in a temporary directory, and reads values back through a
 * second Preferences on a new storage, so they must come from disk. Values reach the storage only
 * when SaveIfDirty is called or a runtime frame ends, so a test must do one of these before it
 * looks at the file.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class PreferenceTests
{
    [Fact]
    public void Absent_keys_and_keys_of_the_other_type_read_as_0_and_empty()
    {
        var p = new Preferences(new MemoryPreferenceStorage());
        Assert.Equal(0, p.GetInt("TotalGems"));
        Assert.Equal("", p.GetString("userId"));
        // Asked after the two reads, so it also shows that reading an absent key does not create
        // it.
        Assert.False(p.HasKey("TotalGems"));

        p.SetInt("n", 5);
        p.SetString("s", "text");
        Assert.Equal("", p.GetString("n"));
        Assert.Equal(0, p.GetInt("s"));
        Assert.True(p.HasKey("n"));
        Assert.True(p.HasKey("s"));

        p.SetString("n", "now a string"); // a key holds one type: the last write decides
        Assert.Equal(0, p.GetInt("n"));
        Assert.Equal("now a string", p.GetString("n"));
    }

    [Fact]
    public void Writing_the_value_a_key_already_holds_is_not_a_change()
    {
        var storage = new MemoryPreferenceStorage();
        var p = new Preferences(storage);
        // 0 is also what an absent key reads as, yet storing it counts as a change because the key
        // did not exist before.
        p.SetInt("a", 0);
        Assert.True(p.IsDirty);
        p.SaveIfDirty();
        p.SetInt("a", 0);
        p.SetString("b", "x");
        p.SaveIfDirty();
        p.SetString("b", "x");
        p.SaveIfDirty();
        // The first save writes a. The second is due to the new key b alone, since a already held
        // 0. The third finds nothing changed, which leaves the count at 2.
        Assert.Equal(2, storage.SaveCount);
    }
}

public sealed class JsonFilePreferenceStorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// files; Dispose removes the directory with whatever the case left in it.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-prefs-");
    private readonly ListLog _log = new();

    public void Dispose() => _dir.Delete(recursive: true);

    private string PrefsPath => Path.Combine(_dir.FullName, "prefs.json");
    /// <summary>
    /// Builds a new storage on the same directory at each call, which is how a test plays the next
    /// run of the program.
    /// </summary>
    private JsonFilePreferenceStorage Storage() => new(_dir.FullName, _log);
    private string[] FilesNamed(string pattern) => Directory.GetFiles(_dir.FullName, pattern).Select(Path.GetFileName).ToArray()!;

    [Fact]
    public void Values_written_in_one_run_are_read_in_the_next()
    {
        var first = new Preferences(Storage());
        first.SetInt("HighScoreClassic", 1234);
        first.SetInt("neg", -7);
        first.SetInt("max", int.MaxValue);
        // Mixes a non-ASCII letter, quotes, angle brackets and a newline, which a JSON writer must
        // or may escape, so the text has to survive both escaping and parsing.
        first.SetString("userName", "Zoë \"the\" <Player>\n");
        first.SetString("empty", "");
        first.SaveIfDirty();

        var second = new Preferences(Storage());
        Assert.Equal(1234, second.GetInt("HighScoreClassic"));
        Assert.Equal(-7, second.GetInt("neg"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.Equal("Zoë \"the\" <Player>\n", second.GetString("userName"));
        // GetString would give an empty string for an absent key too; only HasKey shows that the
        // empty value was really stored.
        Assert.True(second.HasKey("empty"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_null_string_is_stored_as_empty_and_never_spoils_the_file()
    {
        var first = new Preferences(Storage());
        // A neighbour with a good value: reading 40 back shows that the null beside it did not
        // cost the rest of the file.
        first.SetInt("TotalGems", 40);
        first.SetString("userName", null!); // say, a reply field that was missing
        first.SaveIfDirty();

        var second = new Preferences(Storage());
        Assert.Equal(40, second.GetInt("TotalGems"));
        Assert.Equal("", second.GetString("userName"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_string_with_a_broken_surrogate_pair_is_saved_and_read_back()
    {
        var first = new Preferences(Storage());
        first.SetString("userName", "A\ud800B"); // half of a pair, as a cut-off name can hold
        first.SetInt("TotalGems", 2);
        first.SaveIfDirty();

        var second = new Preferences(Storage());
        Assert.Equal(2, second.GetInt("TotalGems"));
        // Only the two ends are compared, because a lone surrogate has no valid UTF-8 form; what
        // takes its place in the middle is left open.
        Assert.StartsWith("A", second.GetString("userName"));
        Assert.EndsWith("B", second.GetString("userName"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_a_warning()
    {
        var p = new Preferences(Storage());
        Assert.False(p.HasKey("anything"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var p = new Preferences(Storage());
        p.SetInt("a", 1);
        p.SetString("b", "x");
        p.SaveIfDirty();
        p.SetInt("a", 2);
        p.SaveIfDirty();

        // The pattern matches any name, so a leftover temporary file would show up here as a
        // second entry.
        Assert.Equal(new[] { "prefs.json" }, FilesNamed("*"));
        var root = JsonNode.Parse(File.ReadAllText(PrefsPath))!.AsObject();
        Assert.Equal(1, (int)root["version"]!);
        Assert.Equal(2, (int)root["ints"]!["a"]!);
        // b was not touched before the second save, so finding it shows that the file is written
        // from the full set of values and not just the changed ones.
        Assert.Equal("x", (string)root["strings"]!["b"]!);
    }

    /// <summary>
    /// Pairs a label for the test name with the file's bytes. Labels over 40 characters are cut and
    /// end in an ellipsis; the bytes are never cut.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        var random = new byte[256];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(42).NextBytes(random);
        var data = new TheoryData<string, byte[]> { { "random bytes", random } };
        // The cases go from the outside in: no JSON object at the root, a version that is not the
        // number 1, a value or section of the wrong kind, and a file cut off in the middle.
        // 99999999999 is a whole number but above int.MaxValue, 2147483647. One bad value is
        // enough to reject the whole file.
        foreach (var text in new[]
                 {
                     "", "null", "[]", "42", "\"prefs\"",
                     "{\"version\":2,\"ints\":{},\"strings\":{}}",
                     "{\"ints\":{\"a\":1}}",
                     "{\"version\":\"1\"}",
                     "{\"version\":1,\"ints\":{\"a\":\"1\"}}",
                     "{\"version\":1,\"ints\":{\"a\":1.5}}",
                     "{\"version\":1,\"ints\":{\"a\":99999999999}}",
                     "{\"version\":1,\"ints\":{\"a\":null}}",
                     "{\"version\":1,\"strings\":{\"s\":3}}",
                     "{\"version\":1,\"ints\":[1,2]}",
                     "{\"version\":1,\"strings\":\"x\"}",
                     "{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"s\":\"x",
                 })
            data.Add(text.Length > 40 ? text[..40] + "…" : text, Encoding.UTF8.GetBytes(text));
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_does_not_parse_is_kept_aside_with_a_warning_and_the_store_starts_empty(string what, byte[] contents)
    {
        // The label only serves to tell the cases apart in the test report.
        _ = what;
        File.WriteAllBytes(PrefsPath, contents);

        var p = new Preferences(Storage());

        // Several of the bad files hold a or s, some with a usable value such as a = 1 before the
        // cut-off string. Neither key may be taken over from a rejected file.
        Assert.False(p.HasKey("a"));
        Assert.False(p.HasKey("s"));
        var aside = Assert.Single(FilesNamed("prefs.json.corrupt-*"));
        Assert.Equal(contents, File.ReadAllBytes(Path.Combine(_dir.FullName, aside)));
        // The bad file is moved, not copied, which leaves the name free for the next save.
        Assert.False(File.Exists(PrefsPath));
        var warning = Assert.Single(_log.Lines);
        Assert.StartsWith("warning:", warning);
        Assert.Contains(aside, warning);

        // The next save works and is read back.
        p.SetInt("a", 3);
        p.SaveIfDirty();
        Assert.Equal(3, new Preferences(Storage()).GetInt("a"));
    }

    [Fact]
    public void Two_bad_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(PrefsPath, "first bad");
        // Building the store is enough to read the file and set it aside. The second round follows
        // at once, so the two kept names must differ even when made in quick succession.
        _ = new Preferences(Storage());
        File.WriteAllText(PrefsPath, "second bad");
        _ = new Preferences(Storage());

        // Sorted because Directory.GetFiles promises no order.
        var kept = FilesNamed("prefs.json.corrupt-*").Select(f => File.ReadAllText(Path.Combine(_dir.FullName, f))).Order();
        Assert.Equal(new[] { "first bad", "second bad" }, kept);
    }

    [Fact]
    public void The_runtime_saves_the_file_at_the_end_of_a_frame_that_changed_something()
    {
        var host = new HeadlessHost(Storage());
        host.Runtime.Prefs.SetInt("TotalGems", 9);
        // Setting a value does not touch the disk; the file appears only once the frame has run.
        Assert.False(File.Exists(PrefsPath));
        host.Frame();
        Assert.Equal(9, new Preferences(Storage()).GetInt("TotalGems"));
    }
}
