using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Modes.Revive;
using Tessera.Platform;

namespace Tessera.Game.Modes.Survival;

/// <summary>
/// The Survival board: Classic's controller with bombs. Every fifth accepted drop plants a bomb showing "10" on
/// a plain filled cell; every live bomb counts down with each drop, the planting drop included; a clear
/// through a bomb defuses it, and a bomb reaching 0 ends the game like a board on which nothing fits.
/// Classic's gem becomes a diamond cell with its own tag. Everything else is Classic's.
/// </summary>
public sealed class DragPrefabsSurvival : dragPrefab
{
    public Sprite bomb_sprite = Sprites.Bomb;
    public Sprite diamond_sprite = Sprites.Diamond;

    protected override ModeKeys Mode => ModeKeys.Survival;

    public override void Start()
    {
        base.Start();
        // The diamond takes the gem's place everywhere, also in the clear-time test.
        rules.gems_sprite = diamond_sprite;
        rules.ClearingCell = DefuseOnClear;
    }

    /// <summary>A cleared bomb is defused: its label empties (the diamond is counted by the gem test).</summary>
    private void DefuseOnClear(SceneObject cell)
    {
        if (cell.Image?.Sprite == bomb_sprite && Bombs.Label(Runtime, cell) is { Text: { } t }) t.Value = "";
    }

    /// <summary>The bomb step, where Classic puts its gem: plant on every fifth drop, then count every bomb down.</summary>
    protected override void GemStep()
    {
        times = 0;
        if (timesMoving % 5 == 0)
        {
            if (PickFullSlot() is { } bombCell)
            {
                SetImage(bombCell, bomb_sprite);
                bombCell.Tag = Bombs.BombTag;
                if (Bombs.Label(Runtime, bombCell) is { Text: { } t }) t.Value = Bombs.Start;
            }
            if (timesMoving % 10 == 0 && PickFullSlot() is { } diamondCell)
            {
                SetImage(diamondCell, diamond_sprite);
                diamondCell.Tag = Bombs.DiamondTag;
            }
        }
        // Bombs count down whether or not this drop planted one.
        if (Bombs.CountDown(Runtime)) BombGoesOff();
    }

    /// <summary>The end sequence, with the drop count starting over so the next bomb comes five drops after a revive.</summary>
    private void BombGoesOff()
    {
        // The same drop may already have opened the offer (nothing fits); the bomb still resets the count.
        if (!StartEndSequence(afterFlags: () => timesMoving = 0)) timesMoving = 0;
    }
}
