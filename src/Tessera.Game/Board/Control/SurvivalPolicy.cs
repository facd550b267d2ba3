using System.Globalization;
using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;

namespace Tessera.Game.Board.Control;

/// <summary>
/// Survival: every fifth accepted drop plants a bomb showing 10 on a plain filled cell, and every tenth also
/// a diamond; every live bomb counts down with each drop, the planting drop included; a clear through a bomb
/// defuses it, and a bomb reaching 0 ends the game like a board on which nothing fits.
/// </summary>
public sealed class SurvivalPolicy : ModePolicy
{
    public static readonly int BombStart = Tessera.Rules.Modes.ModeRules.Survival.BombStart;

    public override GameMode Mode => GameMode.Survival;

    public override bool GemIsDiamond => true;

    /// <summary>
    /// Every bomb left above the cleared rows becomes a plain filled cell and every label empties. The
    /// diamond revive leaves them in the second piece colour, the video revive in the first.
    /// </summary>
    public override void UndoThreat(ReviveKind paidWith)
    {
        int colour = paidWith == ReviveKind.Diamonds ? 2 : 1;
        for (int n = 0; n < BoardState.CellCount; n++)
        {
            if (Board.KindAt(n) != CellKind.Bomb) continue;
            View.Paint(n, Session.CellImages[colour]);
            Board.Set(n, CellKind.Filled, colour);
            View.ShowKind(n);
        }
        foreach (var label in Runtime.FindAllWithTag(Modes.Survival.Bombs.LabelTag))
            if (label.Text != null) label.Text.Value = "";
    }

    /// <summary>A cleared bomb is defused: its label empties.</summary>
    public override void CellClearing(int n)
    {
        if (View.ImageAt(n) == Sprites.Bomb) View.SetBombLabel(n, "");
    }

    protected override void AfterRelease()
    {
        if (Controller.AcceptedDrops % 5 == 0)
        {
            int bomb = Controller.PickPlainFilledCell();
            if (bomb >= 0)
            {
                View.Paint(bomb, Sprites.Bomb);
                Board.PlantBomb(bomb, BombStart);
                View.ShowKind(bomb);
                View.SetBombLabel(bomb, BombStart.ToString(CultureInfo.InvariantCulture));
            }
            if (Controller.AcceptedDrops % 10 == 0) DiamondCell.Place(Controller);
        }
        // Bombs count down whether or not this drop planted one.
        if (CountBombsDown()) BombGoesOff();
    }

    /// <summary>Every live bomb counts down by one, in cell order; true as soon as one reaches 0 (the rest keep their value).</summary>
    private bool CountBombsDown()
    {
        for (int n = 0; n < BoardState.CellCount; n++)
        {
            if (Board.KindAt(n) != CellKind.Bomb) continue;
            int left = Board.CountBombDown(n);
            View.SetBombLabel(n, left.ToString(CultureInfo.InvariantCulture));
            if (left == 0) return true;
        }
        return false;
    }

    /// <summary>The end sequence, with the drop count starting over so the next bomb comes five drops after a revive.</summary>
    private void BombGoesOff()
    {
        // The same drop may already have opened the offer (nothing fits); the bomb still resets the count.
        if (!Controller.OpenReviveOffer(afterFlags: () => Controller.AcceptedDrops = 0)) Controller.AcceptedDrops = 0;
    }
}
