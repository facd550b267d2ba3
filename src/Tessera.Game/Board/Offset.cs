namespace Tessera.Game.Board;

/// <summary>One footprint square relative to the anchor: +1 row is the next row up, +1 column the next to the right.</summary>
public readonly record struct Offset(int dRow, int dCol)
{
    /// <summary>The cell-number step of this square: dRow × 10 + dCol.</summary>
    public int Step => dRow * 10 + dCol;
}
