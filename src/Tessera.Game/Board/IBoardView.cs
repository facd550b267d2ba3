namespace Tessera.Game.Board;

/// <summary>
/// What a <see cref="BoardState"/> tells its view during a drop, in the order things happen: each cell filled, and
/// for each clear its start, every cell it empties (a crossed clear visits the crossing cell twice), its end.
/// </summary>
public interface IBoardView
{
    /// <summary>Cell n has just been filled by a drop, before its line check runs.</summary>
    void CellFilled(int n, int colour);

    void ClearStarted();

    /// <summary>Cell n is being emptied; the state still holds its kind from before the clear.</summary>
    void CellClearing(int n, CellKind kind);

    void ClearEnded();
}
