using RulesGame = Tessera.Rules.Play.Game;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Scenes;
using Tessera.Game.Session;

namespace Tessera.Game.Modes.TimeAttack;

/// <summary>
/// The last Time Attack game, whose clock the next one starts from: a game that ended on no fit without a
/// later pointer release leaves the no-fit count at 3, and the next game's clock waits for its first release;
/// a clear just before the end refills the next game's first tick.
/// </summary>
public sealed class TimeAttackState
{
    /// <summary>The Time Attack game being played, or the last one.</summary>
    public RulesGame? Game { get; set; }

    /// <summary>Tray pieces that fit nowhere, as the last no-fit check counted them (0 once a release woke the clock).</summary>
    public int PiecesFittingNowhere => Game?.FitsNowhereCount ?? 0;

    /// <summary>A line was cleared since the clock's last tick.</summary>
    public bool LineClearedSinceTick => Game?.LineClearedSinceTick ?? false;

    /// <summary>Seconds on the clock, which "TextCountDown" only shows; below 0 while the offer of a clock game over is open.</summary>
    public int Seconds
    {
        get => Game?.ClockSeconds ?? Tessera.Rules.Modes.ModeRules.TimeAttack.ClockFull;
        set
        {
            if (Game is not { } game) return;
            var position = game.Position;
            position.ClockSeconds = value;
            game.LayOut(position);
        }
    }
}
