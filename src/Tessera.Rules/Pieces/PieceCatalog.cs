namespace Tessera.Rules.Pieces;

/// <summary>The 27 piece kinds. A name outside this table (any suffix, other case) is not a piece.</summary>
public static class PieceCatalog
{
    private static Offset O(int r, int c) => new(r, c);

    public static readonly IReadOnlyList<PieceKind> All = new[]
    {
        K(0, "I1", 6, 150, O(0, 0)),
        K(1, "I21", 4, 150, O(0, 0), O(1, 0)),
        K(2, "I22", 4, 150, O(0, 0), O(0, 1)),
        K(3, "I31", 3, 150, O(0, 0), O(1, 0), O(2, 0)),
        K(4, "I32", 3, 150, O(0, 0), O(0, 1), O(0, 2)),
        K(5, "I41", 7, 200, O(0, 0), O(1, 0), O(2, 0), O(3, 0)),
        K(6, "I42", 7, 150, O(0, 0), O(0, 1), O(0, 2), O(0, 3)),
        K(7, "I51", 4, 150, O(0, 0), O(0, 1), O(0, 2), O(0, 3), O(0, 4)),
        K(8, "I52", 4, 200, O(0, 0), O(1, 0), O(2, 0), O(3, 0), O(4, 0)),
        K(9, "Ag21", 1, 150, O(0, 0), O(1, 0), O(0, 1)),
        K(10, "Ag22", 1, 150, O(0, 0), O(1, 0), O(0, -1)),
        K(11, "Ag23", 1, 150, O(0, 0), O(-1, 0), O(0, 1)),
        K(12, "Ag24", 1, 150, O(0, 0), O(-1, 0), O(0, -1)),
        K(13, "Ag31", 2, 150, O(0, 0), O(1, 0), O(2, 0), O(0, 1), O(0, 2)),
        K(14, "Ag32", 2, 150, O(0, 0), O(1, 0), O(2, 0), O(0, -1), O(0, -2)),
        K(15, "Ag33", 2, 150, O(0, 0), O(-1, 0), O(-2, 0), O(0, 1), O(0, 2)),
        K(16, "Ag34", 2, 150, O(0, 0), O(-1, 0), O(-2, 0), O(0, -1), O(0, -2)),
        K(17, "Sq4", 7, 150, O(0, 0), O(1, 0), O(1, 1), O(0, 1)),
        K(18, "Sq9", 2, 200, O(0, 0), O(1, 0), O(1, -1), O(1, 1), O(2, 0), O(2, -1), O(2, 1), O(0, 1), O(0, -1)),
        K(19, "T1", 6, 150, O(0, 0), O(1, 0), O(0, 1), O(0, -1)),
        K(20, "T2", 6, 150, O(0, 0), O(0, 1), O(0, -1), O(-1, 0)),
        K(21, "T3", 6, 150, O(0, 0), O(1, 0), O(0, 1), O(-1, 0)),
        K(22, "T4", 6, 150, O(0, 0), O(1, 0), O(0, -1), O(-1, 0)),
        K(23, "Z1", 5, 150, O(0, 0), O(1, 0), O(0, 1), O(1, -1)),
        K(24, "Z2", 5, 150, O(0, 0), O(1, 0), O(0, -1), O(1, 1)),
        K(25, "Z3", 5, 150, O(0, 0), O(1, 0), O(1, 1), O(2, 1)),
        K(26, "Z4", 5, 150, O(0, 0), O(1, 0), O(1, -1), O(2, -1)),
    };

    private static readonly Dictionary<string, PieceKind> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    private static PieceKind K(int index, string name, int colour, int lift, params Offset[] footprint) =>
        new(index, name, colour, lift, footprint);

    /// <summary>The kind of that exact name, or null.</summary>
    public static PieceKind? Lookup(string? name) =>
        name != null && ByName.TryGetValue(name, out var k) ? k : null;

    public static IEnumerable<string> Names => All.Select(k => k.Name);

    /// <summary>
    /// The refill list, as kind indices: the first 18 are always drawn; the last nine are withheld below
    /// 1000 points and the last five of those below 2000 too, so a new game starts with easy shapes: the 4-
    /// and 5-long bars come once the player has 1000 points (they fit in any single empty line), and the 3 × 3
    /// shapes, which need a whole empty 3 × 3 area, only from 2000.
    /// </summary>
    public static readonly int[] RefillOrder = new[]
    {
        "I1", "I21", "I22", "I31", "I32", "Ag21", "Ag22", "Ag23", "Ag24", "Sq4", "T1", "T2", "T3", "T4",
        "Z1", "Z2", "Z3", "Z4",
        "I41", "I42", "I51", "I52",
        "Ag31", "Ag32", "Ag33", "Ag34", "Sq9",
    }.Select(n => ByName[n].Index).ToArray();

    /// <summary>How many entries of <see cref="RefillOrder"/> may be drawn at a score (the score before the drop's points).</summary>
    public static int RefillRange(int score) =>
        score <= 999 ? RefillOrder.Length - 9 : score <= 1999 ? RefillOrder.Length - 5 : RefillOrder.Length;
}
