using System.Runtime.CompilerServices;
using Tessera.Game.Scripting;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Scripting.Golden;

/// <summary>
/// Whole games played by scripts, compared byte for byte with their stored transcripts: what the script
/// printed, the log, and the exit code. A script's first line may be "# seed N" (1 otherwise). Set
/// TESSERA_RECORD_GOLDEN=1 to write the transcripts anew instead of comparing; review the diff before
/// committing it.
/// </summary>
public class GoldenTranscriptTests
{
    public static string ScriptFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Scripts");

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(ScriptFolder(), "*.script").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_prints_exactly_its_stored_transcript(string name)
    {
        var scriptPath = Path.Combine(ScriptFolder(), name + ".script");
        var transcriptPath = Path.Combine(ScriptFolder(), name + ".txt");
        var transcript = Play(File.ReadAllLines(scriptPath));

        if (Environment.GetEnvironmentVariable("TESSERA_RECORD_GOLDEN") == "1")
        {
            File.WriteAllText(transcriptPath, transcript);
            return;
        }
        Assert.True(File.Exists(transcriptPath), $"no transcript for {name}: record it with TESSERA_RECORD_GOLDEN=1");
        var expected = File.ReadAllText(transcriptPath);
        if (expected == transcript) return;
        var want = expected.Split('\n');
        var got = transcript.Split('\n');
        int line = 0;
        while (line < want.Length && line < got.Length && want[line] == got[line]) line++;
        Assert.Fail($"{name}: first difference at line {line + 1}\n  stored: {(line < want.Length ? want[line] : "(end)")}\n" +
                    $"  now:    {(line < got.Length ? got[line] : "(end)")}");
    }

    /// <summary>Runs a script as a headless launch does, on fresh in-memory preferences.</summary>
    public static string Play(IReadOnlyList<string> lines)
    {
        ulong seed = 1;
        if (lines.Count > 0 && lines[0].StartsWith("# seed ", StringComparison.Ordinal)) seed = ulong.Parse(lines[0][7..]);
        var log = new ListLog();
        var host = new HeadlessHost(seed: seed, log: log);
        TesseraGame.Install(host.Runtime);
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        var runner = new ScriptRunner(host, output);
        runner.RunUntilSceneStarted();
        int code = runner.Run(lines, errors);
        output.WriteLine("--- errors");
        output.Write(errors.ToString());
        output.WriteLine("--- log");
        foreach (var entry in log.Lines) output.WriteLine(entry);
        output.WriteLine($"--- exit {code}");
        return output.ToString();
    }
}
