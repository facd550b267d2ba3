using Tessera.Rules.Board;
namespace Tessera.Rules.Play;

/// <summary>
/// What one move did, in plain values (a struct: a turn allocates nothing). Cell sets are 100-bit masks,
/// bit n for cell n; a cell number is −1 where nothing happened.
/// </summary>
public struct TurnResult
{
    public Refusal Refusal;
    /// <summary>Catalogue index of the placed piece.</summary>
    public int Kind;
    public CellMask FilledCells;
    public CellMask ClearedCells;
    /// <summary>Lines cleared; a crossed row and column count 2.</summary>
    public int Lines;
    /// <summary>Clears: the line checks that emptied something (a crossed row and column is one).</summary>
    public int Clears;
    /// <summary>The piece's points (its cell count) and the line bonus; their sum was added to the score.</summary>
    public int PiecePoints, LineBonus;
    public int Score;
    /// <summary>Gems (diamond cells) cleared by this drop: diamonds paid.</summary>
    public int Gems;
    /// <summary>Catalogue index of the piece that refilled slot 3.</summary>
    public int Refill;
    /// <summary>Bit k − 1 set: tray slot k fits nowhere now.</summary>
    public int FitsNowhereSlots;
    public int FitsNowhereCount;
    /// <summary>Where the drop's gem, bomb or diamond went (−1: none).</summary>
    public int GemCell, BombCell, DiamondCell;
    public bool BombsTicked;
    public CellMask BombsDefused;
    /// <summary>The bomb that reached 0 (−1: none).</summary>
    public int BombWentOff;
    /// <summary>The game is lost: the revive offer opened with this move.</summary>
    public bool GameOver;

    public readonly bool Accepted => Refusal == Refusal.None;
}

/// <summary>What a clock check did.</summary>
public struct ClockResult
{
    public Refusal Refusal;
    public bool Ticked;
    /// <summary>Seconds on the clock after the check.</summary>
    public int Seconds;
    /// <summary>This tick brought the clock to 0 and lost the game (the revive offer opened).</summary>
    public bool GameOver;
}

/// <summary>The player's answer to the revive offer.</summary>
public enum ReviveChoice : byte
{
    Diamonds,
    Video,
    Decline,
    /// <summary>The offer's countdown ran out untouched.</summary>
    Expire,
}

public struct ReviveResult
{
    public Refusal Refusal;
    public bool Revived;
    public bool GameEnded;
    /// <summary>Nothing fits even on the revived board: a new offer opened at once.</summary>
    public bool GameOverAgain;
}
