namespace Tessera.Rules.Pieces;

/// <summary>One footprint square relative to the anchor: +1 row is the next row up, +1 column the next to the right.</summary>
public readonly record struct Offset(int Rows, int Columns)
{
    /// <summary>The cell-number step of this square: Rows × 10 + Columns.</summary>
    public int Step => Rows * 10 + Columns;
}
