using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Modes.Revive;
using Tessera.Platform;

namespace Tessera.Game.Modes.TimeAttack;

/// <summary>
/// The Time Attack board: Classic's controller against the clock of <see cref="ControllTimeAttackCountDown"/>.
/// Every clear tells the clock to refill (<see cref="TimeAttackShared.IsClear"/>); the no-fit count is
/// published class-wide (<see cref="TimeAttackShared.blurItems"/>) so the clock halts while nothing fits.
/// Classic's gem becomes a diamond cell with its own tag. Everything else is Classic's.
/// </summary>
public sealed class DragPrefabsTime : dragPrefab
{
    public Sprite diamond_sprite = Sprites.Diamond;

    protected override ModeKeys Mode => ModeKeys.TimeAttack;

    public static TimeAttackShared Shared(Runtime rt) => rt.ClassState<TimeAttackShared>();

    public override void Start()
    {
        base.Start();
        rules.gems_sprite = diamond_sprite;
        rules.LineCleared = () => Shared(Runtime).IsClear = true;
    }

    protected override void BeginRelease()
    {
        base.BeginRelease();
        Shared(Runtime).blurItems = 0;
    }

    protected override int CheckGameOver() => Shared(Runtime).blurItems = base.CheckGameOver();

    /// <summary>The diamond step, where Classic puts its gem: every tenth drop a filled cell becomes a diamond.</summary>
    protected override void GemStep()
    {
        times = 0;
        if (timesMoving % 10 != 0) return;
        if (PickFullSlot() is not { } cell) return;
        SetImage(cell, diamond_sprite);
        cell.Tag = BoardCells.Diamond;
    }
}
