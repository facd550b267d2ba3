using System.Globalization;
using Tessera.Game.Assets;
using Tessera.Game.Board.Control;
using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Session;
using Tessera.Platform;

namespace Tessera.Game.Modes.TimeAttack;

/// <summary>
/// The Time Attack clock, "TextCountDown": one tick a second of game time on the fixed step (so it stands still
/// while the game is paused), refilled to "30" at the tick after a clear, halted while the no-fit count stands
/// at 3, and a game over when it reaches "0". It keeps ticking below zero while the revive offer is open.
/// </summary>
public sealed class TimeAttackClock : Behaviour
{
    public const string Full = "30";

    public required GameSession Session { get; init; }
    /// <summary>The board whose game the clock ends.</summary>
    public required BoardController Board { get; init; }
    public double LastTick { get; set; }
    public bool CountdownRanOut { get; private set; }
    public SceneObject RevivePanelTemplate { get; set; } = null!;
    public SceneObject PanelParent { get; set; } = null!;
    public override void FixedUpdate()
    {
        var shared = Session.TimeAttack;
        if (shared.PiecesFittingNowhere > 2) return;
        if (!(Clock.Time - LastTick > 1.0)) return;
        LastTick = Clock.Time;

        if (Find("TextCountDown") is not { Text: { } label }) return;
        if (shared.LineClearedSinceTick)
        {
            label.Value = Full;
            shared.LineClearedSinceTick = false;
        }
        else if (int.TryParse(label.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var left))
        {
            label.Value = (left - 1).ToString(CultureInfo.InvariantCulture);
        }
        if (label.Value == "0") GameOver();
    }

    /// <summary>The clock's own end sequence; nothing when an offer is already open.</summary>
    private void GameOver() =>
        Session.Revive.Open(this, Board, GameMode.TimeAttack, RevivePanelTemplate, PanelParent, ranOut => CountdownRanOut = ranOut);
}
