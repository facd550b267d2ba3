using Tessera.Rules.Records;

namespace Tessera.Game.Replay;

/// <summary>A record kept in a file, read for watching: the text must be a record, and one the rules play to its end.</summary>
public static class ReplayFile
{
    /// <summary>The record in <paramref name="path"/>, or null with a message that says what is wrong.</summary>
    public static GameRecord? Read(string path, out string? error)
    {
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                error = $"cannot read the record \"{path}\": it is a folder";
                return null;
            }
            var info = new FileInfo(path);
            // The reader bounds the text too; this keeps a huge file from being read at all.
            if (info.Exists && info.Length > GameRecordText.MaxChars)
            {
                error = $"\"{path}\" is not a game record: it is longer than {GameRecordText.MaxChars} characters";
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
            error = $"cannot read the record \"{path}\": {why}";
            return null;
        }
        return Check(text, $"\"{path}\"", out error);
    }

    /// <summary>The record in a text (a file's, a server's reply), or null with the reason; <paramref name="what"/> names it in the message.</summary>
    public static GameRecord? Check(string text, string what, out string? error)
    {
        if (!GameRecordText.TryParse(text, out var record, out var parseError))
        {
            error = $"{what} is not a game record: {parseError}";
            return null;
        }
        var replay = Tessera.Rules.Play.Game.Replay(record!);
        if (!replay.Succeeded)
        {
            error = $"{what} cannot be played: {replay.Error}";
            return null;
        }
        error = null;
        return record;
    }
}
