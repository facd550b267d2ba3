using System.Numerics;
using Tessera.Platform;
using Tessera.Rules.Board;

namespace Tessera.Game.Board;

/// <summary>What the board shows over one cell while a piece in hand hovers over it.</summary>
public enum GhostMark
{
    None,
    /// <summary>A cell of the piece's footprint at a spot where it does not fit.</summary>
    Refused,
    /// <summary>A cell of a line that a drop here would clear.</summary>
    Clears,
}

/// <summary>
/// The board's answer to a piece in hand, for the mouse and the keys alike. While the piece's anchor rests on
/// a cell, the piece's own squares step aside (they would hide the very cells the player needs to see), the
/// preview paints its landing in its colour where it fits, and this layer marks what the preview alone does
/// not say: the footprint cells of a spot where it does not fit, and the lines a drop there would clear.
/// The forecast is the real drop played on a copy of the board, so it holds in the rare cases where clearing
/// cell by cell differs from "place, then clear every full line".
/// </summary>
public sealed class DropGhost
{
    public const string LayerName = "DropMarks";
    // Refused: a red frame around a darkened cell, unlike any piece colour (a red piece's cells included).
    public static readonly Rgba RefusedLook = Rgba.Bytes(255, 72, 72, 235);
    public static readonly Rgba RefusedInside = Rgba.Bytes(16, 12, 28, 175);
    public static readonly Rgba ClearsLook = Rgba.Bytes(255, 244, 200, 120);
    private const float MarkSide = BoardCells.Pitch - 4;
    private const float InsideSide = MarkSide - 14;

    private readonly BoardView _view;
    private readonly BoardState _forecast = new();
    private readonly ClearedCells _cleared = new();
    private readonly int[] _cells = new int[9];
    private SceneObject[]? _marks;
    private CellMask _refused, _clears;
    private SceneObject? _steppedAside;

    public DropGhost(BoardView view) => _view = view;

    /// <summary>
    /// A release starts a fresh drop (the scored modes); false where the line check's per-drop offsets carry
    /// over from drop to drop, so the forecast must keep them too.
    /// </summary>
    public bool ReleaseStartsFreshDrop { get; set; } = true;

    /// <summary>The piece whose squares are hidden while it hovers over the board, if any.</summary>
    public SceneObject? HoveringPiece => _steppedAside;

    public GhostMark MarkAt(int n) =>
        (_refused & PieceMasks.Bit(n)) != CellMask.Zero ? GhostMark.Refused
        : (_clears & PieceMasks.Bit(n)) != CellMask.Zero ? GhostMark.Clears
        : GhostMark.None;

    /// <summary>Creates the layer of marks over the cells, all hidden: once, when the board scene starts.</summary>
    public void Build(Runtime rt)
    {
        if (_marks != null) return;
        var layer = rt.Create(LayerName, _view[0].Parent);
        _marks = new SceneObject[BoardState.CellCount];
        for (int n = 0; n < BoardState.CellCount; n++)
        {
            var mark = rt.Create("DropMark" + n, layer);
            mark.LocalPosition = new Vector3(BoardCells.Centre(n), 0);
            mark.Size = new Vector2(MarkSide, MarkSide);
            mark.Image = new Image { Sprite = null, Color = ClearsLook, Roundness = 0.22f };
            var inside = rt.Create("DropMarkInside" + n, mark);
            inside.Size = new Vector2(InsideSide, InsideSide);
            inside.Image = new Image { Sprite = null, Color = RefusedInside, Roundness = 0.18f };
            mark.ActiveSelf = false;
            _marks[n] = mark;
        }
    }

    /// <summary>
    /// The piece's anchor rests on cell <paramref name="anchor"/>; <paramref name="fits"/> is the preview's
    /// verdict there. Runs every fixed step while it hovers, so it does nothing when nothing changed.
    /// </summary>
    public void Show(SceneObject piece, PieceKind? kind, int anchor, bool fits)
    {
        if (kind == null)
        {
            Hide();
            return;
        }
        StepAside(piece);
        CellMask refused = CellMask.Zero, clears = CellMask.Zero;
        if (fits) clears = Forecast(kind, anchor);
        else refused = FootprintOnBoard(kind, anchor);
        Mark(refused, clears);
    }

    /// <summary>The piece left the board (or the hand): no marks, and its squares are drawn again.</summary>
    public void Hide()
    {
        Mark(CellMask.Zero, CellMask.Zero);
        if (_steppedAside != null) ShowSquares(_steppedAside, true);
        _steppedAside = null;
    }

    /// <summary>Draws a piece's squares again (a piece going home must never stay invisible).</summary>
    public static void ShowSquares(SceneObject piece, bool shown)
    {
        var squares = piece.Children;
        for (int i = 0; i < squares.Count; i++) squares[i].ActiveSelf = shown;
    }

    private void StepAside(SceneObject piece)
    {
        if (_steppedAside == piece) return;
        if (_steppedAside != null) ShowSquares(_steppedAside, true);
        _steppedAside = piece;
        ShowSquares(piece, false);
    }

    /// <summary>The cells a drop of the piece at the anchor would clear, found by playing it on a copy.</summary>
    private CellMask Forecast(PieceKind kind, int anchor)
    {
        var steps = kind.Steps;
        for (int i = 0; i < steps.Count; i++) _cells[i] = anchor + steps[i];
        _forecast.CopyFrom(_view.Board);
        if (ReleaseStartsFreshDrop) _forecast.StartDrop();
        _cleared.Mask = CellMask.Zero;
        BoardDrop.Place(_forecast, _cells.AsSpan(0, steps.Count), kind.Colour, _cleared);
        return _cleared.Mask;
    }

    /// <summary>The footprint's cells that lie on the board in their own row and column.</summary>
    private static CellMask FootprintOnBoard(PieceKind kind, int anchor)
    {
        CellMask mask = CellMask.Zero;
        int row = anchor / BoardState.Size, column = anchor % BoardState.Size;
        var footprint = kind.Footprint;
        for (int i = 0; i < footprint.Count; i++)
        {
            int r = row + footprint[i].Rows, c = column + footprint[i].Columns;
            if (r is >= 0 and < BoardState.Size && c is >= 0 and < BoardState.Size) mask |= PieceMasks.Bit(r * BoardState.Size + c);
        }
        return mask;
    }

    private void Mark(CellMask refused, CellMask clears)
    {
        if (refused == _refused && clears == _clears) return;
        var changed = (refused ^ _refused) | (clears ^ _clears);
        _refused = refused;
        _clears = clears;
        if (_marks == null) return;
        while (changed != CellMask.Zero)
        {
            int n = CellMask.TrailingZeroCount(changed);
            changed = changed.WithoutLowest();
            var look = MarkAt(n);
            var mark = _marks[n];
            mark.ActiveSelf = look != GhostMark.None;
            if (look == GhostMark.None) continue;
            mark.Image!.Color = look == GhostMark.Refused ? RefusedLook : ClearsLook;
            mark.Children[0].ActiveSelf = look == GhostMark.Refused;
        }
    }

    /// <summary>Notes the cells a forecast drop empties; the rest of a drop's story is not needed here.</summary>
    private sealed class ClearedCells : IBoardView
    {
        public CellMask Mask;

        public void CellFilled(int n, int colour) { }
        public void ClearStarted() { }
        public void CellClearing(int n) => Mask |= PieceMasks.Bit(n);
        public void ClearEnded() { }
    }
}
