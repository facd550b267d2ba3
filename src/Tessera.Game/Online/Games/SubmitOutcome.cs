using Tessera.Rules.Protocol;

namespace Tessera.Game.Online.Games;

/// <summary>What the server said to a finished game: verified (with its score), refused (with the reason), or nothing usable.</summary>
public readonly record struct SubmitOutcome(SubmitOutcome.Kind Result, int Score, string Detail)
{
    public enum Kind { Verified, Refused, NoAnswer }

    /// <summary>The poster hands a refusal on as its body ("refused: REASON"); any failure is "".</summary>
    public const string RefusedPrefix = "refused:";

    public static SubmitOutcome Of(string? reply)
    {
        reply ??= "";
        if (reply.StartsWith(RefusedPrefix, StringComparison.Ordinal)) return new(Kind.Refused, 0, reply[RefusedPrefix.Length..].Trim());
        var r = ReplyLayouts.SubmitGame.Read(reply);
        var played = r.Text(SubmitGameField.Played);
        if (r.Complete && r.TryNumber(0, out var score) && played is WireText.PlayedOnline or WireText.PlayedOffline)
            return new(Kind.Verified, score, played);
        return new(Kind.NoAnswer, 0, "");
    }
}
