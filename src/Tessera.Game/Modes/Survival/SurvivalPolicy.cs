using System.Globalization;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Scenes;
using Tessera.Game.Session;
using Tessera.Rules.Board;
using Tessera.Rules.Play;

namespace Tessera.Game.Modes.Survival;

/// <summary>
/// Survival as the game plays it: every fifth accepted drop plants a bomb showing 10 on a plain filled cell,
/// and every tenth also a diamond; every live bomb counts down with each drop, the planting drop included; a
/// clear through a bomb defuses it, and a bomb reaching 0 ends the game like a board on which nothing fits.
/// Here: the bombs' images and labels.
/// </summary>
public sealed class SurvivalPolicy : ModePolicy
{
    public override GameMode Mode => GameMode.Survival;

    public override bool GemIsDiamond => true;

    /// <summary>
    /// Every bomb left above the cleared rows is a plain filled cell now (the diamond revive leaves them in
    /// the second piece colour, the video revive in the first) and every label empties.
    /// </summary>
    public override void UndoThreat(ReviveKind paidWith, CellMask defusedBombs)
    {
        while (defusedBombs != CellMask.Zero)
        {
            int n = CellMask.TrailingZeroCount(defusedBombs);
            defusedBombs = defusedBombs.WithoutLowest();
            if (Board.IsEmpty(n)) continue;
            View.Paint(n, Session.CellImages[Board.ColourAt(n)]);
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

    public override void ShowTurn(in TurnResult turn)
    {
        if (turn.BombCell >= 0)
        {
            View.Paint(turn.BombCell, Sprites.Bomb);
            View.ShowKind(turn.BombCell);
        }
        ShowSpecialCell(turn.DiamondCell, Sprites.Diamond);
        if (turn.BombsTicked) ShowBombCounts();
        // The same drop may already have opened the offer (nothing fits).
        if (turn.BombWentOff >= 0) Controller.OpenReviveOffer();
    }

    /// <summary>Every live bomb's label shows its countdown.</summary>
    private void ShowBombCounts()
    {
        var bombs = Board.BombMask;
        while (bombs != CellMask.Zero)
        {
            int n = CellMask.TrailingZeroCount(bombs);
            bombs = bombs.WithoutLowest();
            View.SetBombLabel(n, Board.BombCountdownAt(n).ToString(CultureInfo.InvariantCulture));
        }
    }
}
