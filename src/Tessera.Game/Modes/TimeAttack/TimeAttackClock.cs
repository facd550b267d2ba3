using System.Globalization;
using Tessera.Game.Assets;
using Tessera.Game.Board.Control;
using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Session;
using Tessera.Platform;

namespace Tessera.Game.Modes.TimeAttack;

/// <summary>
/// The Time Attack clock: one tick a second of game time on the fixed step (so it stands still while the game
/// is paused), refilled to 30 at the tick after a clear, halted while the no-fit count stands at 3, and a game
/// over when it reaches 0. It keeps ticking below zero while the revive offer is open. The seconds are the
/// session's <see cref="TimeAttackState.Seconds"/>; "TextCountDown" is written from them, never read.
/// </summary>
public sealed class TimeAttackClock : Behaviour
{
    public const int FullSeconds = 30;
    public const string Full = "30";

    public required GameSession Session { get; init; }
    /// <summary>The board whose game the clock ends.</summary>
    public required BoardController Board { get; init; }
    public double LastTick { get; set; }
    public bool CountdownRanOut { get; private set; }
    public SceneObject RevivePanelTemplate { get; set; } = null!;
    public SceneObject PanelParent { get; set; } = null!;
    /// <summary>"TextCountDown", which shows the seconds.</summary>
    public SceneObject? Label { get; init; }
    public override void FixedUpdate()
    {
        var shared = Session.TimeAttack;
        if (shared.PiecesFittingNowhere > 2) return;
        if (!(Clock.Time - LastTick > 1.0)) return;
        LastTick = Clock.Time;

        if (Label == null) return;
        if (shared.LineClearedSinceTick)
        {
            shared.Seconds = FullSeconds;
            shared.LineClearedSinceTick = false;
        }
        else shared.Seconds--;
        Show(Label, shared.Seconds);
        if (shared.Seconds == 0) GameOver();
    }

    /// <summary>Writes the clock's seconds into its label.</summary>
    public static void Show(SceneObject? label, int seconds)
    {
        if (label?.Text is { } text) text.Value = seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The clock's own end sequence; nothing when an offer is already open.</summary>
    private void GameOver() =>
        Session.Revive.Open(this, Board, GameMode.TimeAttack, RevivePanelTemplate, PanelParent, ranOut => CountdownRanOut = ranOut);
}
