using System.Globalization;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Platform;

namespace Tessera.Game.Modes.TimeAttack;

/// <summary>
/// The Time Attack clock on the fixed step: every step tells the game how far game time has come (so the
/// clock stands still while the game is paused), and the game's clock ticks, refills after a clear, halts
/// while nothing fits and ends the game at 0. "TextCountDown" shows the game's seconds; it is never read.
/// </summary>
public sealed class TimeAttackClock : Behaviour
{
    /// <summary>What the label shows before the first tick: a full clock.</summary>
    public static readonly string Full = Tessera.Rules.Modes.ModeRules.TimeAttack.ClockFull.ToString(CultureInfo.InvariantCulture);

    public required GameSession Session { get; init; }
    /// <summary>The board whose game the clock ends.</summary>
    public required BoardController Board { get; init; }
    /// <summary>When the scene was built: the clock's start until the game has begun.</summary>
    public double BuiltAt { get; init; }
    /// <summary>The game time of the clock's last tick.</summary>
    public double LastTick => Session.Game?.LastTick - Session.TimeOffset ?? BuiltAt;
    public bool CountdownRanOut { get; private set; }
    public SceneObject RevivePanelTemplate { get; set; } = null!;
    public SceneObject PanelParent { get; set; } = null!;
    /// <summary>"TextCountDown", which shows the seconds.</summary>
    public SceneObject? Label { get; init; }

    public override void FixedUpdate()
    {
        if (Session.Game is not { } game) return;
        var result = game.CheckClock(Session.GameTime(Runtime));
        if (!result.Ticked) return;
        Show(Label, result.Seconds);
        if (result.GameOver) GameOver();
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
