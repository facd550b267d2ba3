using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;

namespace Tessera.Game.Board.Control;

/// <summary>
/// Time Attack: every clear tells the clock to refill, the no-fit count is handed to the clock so it halts
/// while nothing fits, and every tenth drop a filled cell becomes a diamond.
/// </summary>
public sealed class TimeAttackPolicy : ModePolicy
{
    public override GameMode Mode => GameMode.TimeAttack;

    public override bool GemIsDiamond => true;

    /// <summary>The clock is full again.</summary>
    public override void UndoThreat(ReviveKind paidWith)
    {
        Session.TimeAttack.Seconds = Modes.TimeAttack.TimeAttackClock.FullSeconds;
        Modes.TimeAttack.TimeAttackClock.Show(Runtime.Find("TextCountDown"), Session.TimeAttack.Seconds);
    }

    public override void StartRelease()
    {
        base.StartRelease();
        Session.TimeAttack.PiecesFittingNowhere = 0;
    }

    public override void FitsChecked(int fittingNowhere) => Session.TimeAttack.PiecesFittingNowhere = fittingNowhere;

    public override void LineCleared() => Session.TimeAttack.LineClearedSinceTick = true;

    protected override void AfterRelease()
    {
        if (Controller.AcceptedDrops % 10 == 0) DiamondCell.Place(Controller);
    }
}
