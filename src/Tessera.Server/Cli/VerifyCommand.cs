using Tessera.Online.Games;

namespace Tessera.Server.Cli;

/// <summary>
/// `verify FILE`: replays a game record on the rules, as the server does with a submission, and prints
/// "verified MODE SCORE" (exit 0) or "refused: REASON" (exit 1). It needs no database: the seed is the
/// record's own and the diamonds its own count, as for a game played offline.
/// </summary>
public static class VerifyCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length != 1)
        {
            error.WriteLine("usage: Tessera.Server verify FILE");
            return 2;
        }
        string text;
        try
        {
            var info = new FileInfo(args[0]);
            // The record's own cap holds before anything is read into memory.
            if (info.Exists && info.Length > GameVerifier.DefaultMaxChars)
            {
                output.WriteLine($"refused: the record is longer than {GameVerifier.DefaultMaxChars} characters");
                return 1;
            }
            text = File.ReadAllText(args[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"verify: cannot read {args[0]}: {e.Message}");
            return 2;
        }
        var v = GameVerifier.Verify(text, GameCheck.None);
        output.WriteLine(v.Verified ? $"verified {v.Mode} {v.Score}" : "refused: " + v.Refusal);
        return v.Verified ? 0 : 1;
    }
}
