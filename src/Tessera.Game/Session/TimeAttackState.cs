namespace Tessera.Game.Session;

/// <summary>
/// What the Time Attack board tells its clock. Neither value is reset when a scene starts: a game that ended
/// on no fit without a later pointer release leaves <see cref="PiecesFittingNowhere"/> at 3, and the next
/// game's clock waits for its first release.
/// </summary>
public sealed class TimeAttackState
{
    /// <summary>Tray pieces that fit nowhere, as the last no-fit check counted them (0 at every release).</summary>
    public int PiecesFittingNowhere { get; set; }

    /// <summary>
    /// Seconds on the clock: the clock's own value, which "TextCountDown" only shows. Every Time Attack board
    /// starts it full; it goes below 0 while the offer of a clock game over is open.
    /// </summary>
    public int Seconds { get; set; } = Modes.TimeAttack.TimeAttackClock.FullSeconds;

    /// <summary>A line was cleared since the clock's last tick.</summary>
    public bool LineClearedSinceTick { get; set; }
}
