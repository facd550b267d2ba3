using System.Globalization;
using Tessera.Rules.Play;
using Tessera.Rules.Records;

namespace Tessera.Online.Games;

/// <summary>
/// Plays a submitted record again on the rules and says whether it is a game that was played:
/// - the text is a record (bounded: size, lines, entries) of the current rules;
/// - its seed and mode are the ones issued, when the server issued them;
/// - every entry is legal where it comes, the clock's ticks included (a held-back clock is refused);
/// - the game has ended (declined or let expire), so nothing can follow its last entry;
/// - its game time fits in the wall-clock time the server saw, when that is given;
/// - its diamond revives are paid from what the player's ledger holds, not from what the record claims.
/// The score is the replay's; nothing the client says about it is read.
/// </summary>
public static class GameVerifier
{
    /// <summary>Longer records are refused before they are read.</summary>
    public const int DefaultMaxChars = 262_144;

    public static Verification Verify(string? text, GameCheck check, int maxChars = DefaultMaxChars)
    {
        if (string.IsNullOrEmpty(text)) return Verification.Refused("no record");
        if (text.Length > maxChars) return Verification.Refused($"the record is longer than {maxChars} characters");
        if (!GameRecordText.TryParse(text, out var record, out var error)) return Verification.Refused("not a record: " + error);
        var mode = record!.Mode;
        if (check.Mode is { } m && m != mode) return Verification.Refused($"the game was started as {m}, the record is of {mode}", mode, record.Seed);
        if (check.Seed is { } seed && seed != record.Seed)
            return Verification.Refused($"the seed {record.Seed} is not the one this game was given", mode, record.Seed);

        // Revives are paid from what the server can account for; a record claiming more starts with the balance.
        var played = record;
        if (check.DiamondBalance is { } balance && record.StartDiamonds > balance) played = WithStartDiamonds(record, Math.Max(0, balance));
        var result = Game.Replay(played);
        if (!result.Succeeded)
        {
            var reason = result.Error!;
            if (!ReferenceEquals(played, record) && reason.EndsWith(RefusalText.Describe(Refusal.NotEnoughDiamonds), StringComparison.Ordinal))
                reason += $" (the player's balance is {played.StartDiamonds} diamonds, the record claims {record.StartDiamonds})";
            return Verification.Refused(reason, mode, record.Seed);
        }
        var game = result.Game;
        if (!game.IsOver) return Verification.Refused("the game has not ended (no revive offer was declined or let run out)", mode, record.Seed);

        double seconds = record.Entries.Count > 0 ? record.Entries[^1].Time - record.StartTime : 0;
        if (check.MaxGameSeconds is { } max && seconds > max)
            return Verification.Refused(
                string.Create(CultureInfo.InvariantCulture, $"the game took {seconds:0.###} s of game time, more than the {max:0.###} s between its start and its submission"),
                mode, record.Seed);
        return new Verification(null, mode, record.Seed, game.Score, game.Diamonds - played.StartDiamonds, seconds, record.Entries.Count, game.LinesCleared);
    }

    private static GameRecord WithStartDiamonds(GameRecord record, int diamonds)
    {
        var copy = new GameRecord(record.Mode, record.Seed, diamonds, record.StartTime, record.RulesVersion, record.Entries.Count);
        foreach (var e in record.Entries)
        {
            switch (e.Kind)
            {
                case EntryKind.Move: copy.AddMove(e.Time, e.Move); break;
                case EntryKind.Tick: copy.AddTick(e.Time); break;
                case EntryKind.Tap: copy.AddTap(e.Time); break;
                default: copy.AddRevive(e.Time, e.Choice); break;
            }
        }
        return copy;
    }
}
