namespace Tessera.Game.Board;

/// <summary>
/// What a <see cref="BoardState"/> tells its view while a drop clears lines, in the order the clear happens:
/// the start of one clear, every cell it empties (a crossed clear visits the crossing cell twice), the end.
/// </summary>
public interface IBoardView
{
    void ClearStarted();

    /// <summary>Cell n is being emptied; the state still holds its kind from before the clear.</summary>
    void CellClearing(int n, CellKind kind);

    void ClearEnded();
}
