namespace Tessera.Rules.Board;

/// <summary>What a board cell holds. Everything but <see cref="Empty"/> counts as filled for the line counters.</summary>
public enum CellKind : byte
{
    Empty,
    Filled,
    /// <summary>Survival: a filled cell with a countdown that ends the game at 0.</summary>
    Bomb,
    /// <summary>Survival and Time Attack: a filled cell that pays a diamond when its line clears.</summary>
    Diamond,
}
