using Tessera.Rules.Modes;

namespace Tessera.Online.Games;

/// <summary>
/// The verdict on a record: refused with the reason, or verified with what the replay made of it. Diamonds
/// are the game's own change to the balance (gems cleared less revives paid); lines are those its drops cleared.
/// </summary>
public sealed record Verification(string? Refusal, GameMode Mode, ulong Seed, int Score, int DiamondsChange, double GameSeconds, int Entries, int Lines = 0)
{
    public bool Verified => Refusal == null;

    public static Verification Refused(string reason, GameMode mode = GameMode.Classic, ulong seed = 0) => new(reason, mode, seed, 0, 0, 0, 0);
}
