using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Scenes;
using Tessera.Game.Session;
using Tessera.Rules.Board;
using Tessera.Rules.Play;

namespace Tessera.Game.Modes.TimeAttack;

/// <summary>
/// Time Attack: the game's clock refills at the tick after a clear and halts while nothing fits, so any
/// release wakes a halted clock; every tenth drop a filled cell becomes a diamond.
/// </summary>
public sealed class TimeAttackPolicy : ModePolicy
{
    public override GameMode Mode => GameMode.TimeAttack;

    public override bool GemIsDiamond => true;

    /// <summary>The clock is full again.</summary>
    public override void UndoThreat(ReviveKind paidWith, CellMask defusedBombs) =>
        TimeAttackClock.Show(Runtime.Find("TextCountDown"), Session.TimeAttack.Seconds);

    public override void StartRelease()
    {
        base.StartRelease();
        Controller.Game?.Tap(Session.GameTime(Runtime));
    }

    public override void ShowTurn(in TurnResult turn) => ShowSpecialCell(turn.DiamondCell, Sprites.Diamond);
}
