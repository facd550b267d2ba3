using System.Text;
using Tessera.Rules.Records;

namespace Tessera.Game.Online.Games;

/// <summary>
/// A finished game waiting to go to the server: the account it was played under ("" when logged out), the
/// server's id of the game ("" for one the server did not start: it goes up as played offline) and its record.
/// <see cref="Key"/> is where its store keeps it, in the order the games ended.
/// </summary>
public sealed record PendingGame(string UserId, string GameId, string Record)
{
    public const string Magic = "tessera-pending 1";

    public string Key { get; init; } = "";

    /// <summary>Two header lines before the record itself, which has its own checked format.</summary>
    public string ToText() => new StringBuilder()
        .Append(Magic).Append('\n')
        .Append("user ").Append(UserId).Append('\n')
        .Append("game ").Append(GameId).Append('\n')
        .Append(Record).ToString();

    /// <summary>A stored pending game, or null with the reason when the text is not one (cut short, edited, another file).</summary>
    public static PendingGame? Parse(string text, out string problem)
    {
        var lines = text.Split('\n', 4);
        if (lines.Length < 4 || lines[0] != Magic) { problem = "is not a pending game"; return null; }
        if (!lines[1].StartsWith("user ", StringComparison.Ordinal) || !lines[2].StartsWith("game ", StringComparison.Ordinal))
        {
            problem = "has a broken header";
            return null;
        }
        if (!GameRecordText.TryParse(lines[3], out _, out var error))
        {
            problem = "holds no readable record (" + error + ")";
            return null;
        }
        problem = "";
        return new PendingGame(lines[1][5..], lines[2][5..], lines[3]);
    }
}
