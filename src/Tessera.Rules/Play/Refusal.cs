/*
 * Names the reason a move, clock check or revive choice was refused, carried in the Refusal field
 * of each result struct, and turns it into an English phrase for display or logs.
 */
namespace Tessera.Rules.Play;

/// <summary>Why the game would not take a move, a tick or a revive choice.</summary>
public enum Refusal : byte
{
    /// <summary>
    /// Must stay the zero value: a default TurnResult holds it, and TurnResult.Accepted tests for
    /// it.
    /// </summary>
    None,
    GameEnded,
    OfferOpen,
    NoOfferOpen,
    NoSuchSlot,
    NoSuchCell,
    DoesNotFit,
    NotEnoughDiamonds,
    VideoAlreadyUsed,
    NoClock,
    ClockNotDue,
    ClockHalted,
    TimeWentBack,
}

public static class RefusalText
{
    /// <summary>
    /// A value without an arm does not throw but falls back to ToString: a new member gives its
    /// name, an undefined (Refusal)200 gives "200".
    /// </summary>
    public static string Describe(Refusal refusal) => refusal switch
    {
        Refusal.None => "taken",
        Refusal.GameEnded => "the game has ended",
        Refusal.OfferOpen => "the revive offer is open; only a revive choice is taken",
        Refusal.NoOfferOpen => "no revive offer is open",
        Refusal.NoSuchSlot => "the tray slot is not 1, 2 or 3",
        Refusal.NoSuchCell => "the anchor is not a board cell (0 to 99)",
        Refusal.DoesNotFit => "the piece does not fit there",
        Refusal.NotEnoughDiamonds => "too few diamonds for the revive",
        Refusal.VideoAlreadyUsed => "the video revive was used already in this game",
        Refusal.NoClock => "this mode has no clock",
        Refusal.ClockNotDue => "the clock is not due to tick yet",
        Refusal.ClockHalted => "the clock stands still while nothing fits",
        Refusal.TimeWentBack => "the game time went back",
        _ => refusal.ToString(),
    };
}
