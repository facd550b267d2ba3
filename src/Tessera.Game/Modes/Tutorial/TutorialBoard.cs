using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Platform;
using Tessera.Rules.Modes;

namespace Tessera.Game.Modes.Tutorial;

/// <summary>
/// The tutorial's own board and its four-step script. The board starts nearly full: a four-cell gap in row 1
/// for the first piece (I42, centred under the tray), every other row broken so it cannot clear by accident.
/// After each drop the script opens the next area, which the next piece fills exactly, completing its rows:
/// a 3 × 3 hole in rows 3 to 5, another in rows 6 to 8 (both Sq9), then a five-cell gap in row 9 (I51).
/// The hand's heights rise with those areas (row 1, then rows 3–5, 6–8 and 9).
/// </summary>
public static class TutorialBoard
{
    /// <summary>The first piece, already in the tray when the scene starts.</summary>
    public const string FirstPiece = TutorialScript.FirstPiece;

    /// <summary>The templates of <see cref="Board.Control.TutorialPolicy.ScriptTemplates"/>: entry 0 for steps 1 and 2, entry 1 for step 3.</summary>
    public static readonly string[] ListObj = { "Sq9", "I51" };

    public const float FirstHintHeight = -255;

    public const string FirstCaption = "Drag the piece into the gap";

    /// <summary>Rows 9 to 0, one character per cell: a colour entry 1 to 7, or '.' for an empty cell (the rules' own).</summary>
    public static IReadOnlyList<string> Rows => TutorialScript.Rows;

    /// <summary>The script, by k = the number of accepted releases so far (1 to 3).</summary>
    public static readonly IReadOnlyDictionary<int, TutorialStep> Script = new Dictionary<int, TutorialStep>
    {
        [1] = new(TutorialScript.Steps[0].Opened, 0, -80, "Now fill the square hole"),
        [2] = new(TutorialScript.Steps[1].Opened, 0, 130, "Great! Once more, a bit higher"),
        [3] = new(TutorialScript.Steps[2].Opened, 1, 250, "Last one: finish the top row"),
    };

    /// <summary>The colour entry a cell starts with, or 0 for an empty one.</summary>
    public static int ColourAt(int n) => TutorialScript.ColourAt(n);

    /// <summary>Gives the scene's cells their starting images and tags.</summary>
    public static void Lay(IReadOnlyList<SceneObject> cells)
    {
        for (int n = 0; n < cells.Count; n++)
        {
            int colour = ColourAt(n);
            var cell = cells[n];
            cell.Image ??= new Image();
            cell.Image.Sprite = Sprites.Element(colour);
            cell.Tag = colour == 0 ? BoardCells.EmptySlot : BoardCells.FullSlot;
        }
    }

    /// <summary>
    /// The tutorial board as data, with its line counters. The script opens its areas by tag and image only,
    /// so the counters count those cells as empty from the start: when a piece later fills an opened area, the
    /// counters of its lines are exactly what they would be on a board where that area had always been open,
    /// and its rows clear. No clear of the script ever crosses an area that is not open yet.
    /// </summary>
    public static void Prepare(BoardState board)
    {
        board.Reset();
        for (int n = 0; n < BoardState.CellCount; n++)
        {
            int colour = ColourAt(n);
            board.Set(n, colour == 0 ? CellKind.Empty : CellKind.Filled, colour);
        }
        board.RecountLines();
        foreach (var step in Script.Values)
        foreach (int n in step.Opened)
            if (!board.IsEmpty(n)) board.CountAsEmpty(n);
    }
}
