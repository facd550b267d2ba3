namespace Tessera.Game.Board;

/// <summary>
/// What the scene hears of a drop on the board, in the order things happen: each cell filled, and for each
/// clear its start, every cell it empties, its end. <see cref="BoardDrop.Place"/> tells it.
/// </summary>
public interface IBoardView
{
    /// <summary>Cell n has just been filled by a drop, and its line check has run; its clear, if any, is told next.</summary>
    void CellFilled(int n, int colour);

    void ClearStarted();

    /// <summary>Cell n is being emptied; the view still shows what it held before the clear.</summary>
    void CellClearing(int n);

    void ClearEnded();
}
