using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The board's cells as scene objects: "X0" to "X99", row n ÷ 10 counted from the bottom, column n mod 10
/// from the left. Only the tag decides whether a cell is free; the image is only its look.
/// </summary>
public static class BoardCells
{
    public const string EmptySlot = "EmptySlot";
    public const string FullSlot = "FullSlot";
    public const string Bomb = "Bomb";
    public const string Diamond = "Diamond";

    public const float Pitch = 66f;
    public const float Left = 30f;
    public const float Bottom = 280f;

    private static readonly string[] Names = Enumerable.Range(0, 100).Select(n => "X" + n).ToArray();

    /// <summary>"X" + n for a board cell, or null when n is no cell.</summary>
    public static string? NameOf(int n) => n is >= 0 and <= 99 ? Names[n] : null;

    /// <summary>The cell numbered n, or null when n is outside 0 to 99 or the scene has no such cell.</summary>
    public static SceneObject? Find(Runtime rt, int n) => n is >= 0 and <= 99 ? rt.Find(Names[n]) : null;

    /// <summary>The number of a cell name ("X42" → 42), or −1 when the name is no cell.</summary>
    public static int NumberOf(string name)
    {
        if (name.Length < 2 || name.Length > 3 || name[0] != 'X') return -1;
        int n = 0;
        for (int i = 1; i < name.Length; i++)
        {
            char ch = name[i];
            if (ch < '0' || ch > '9') return -1;
            n = n * 10 + (ch - '0');
        }
        if (name.Length == 3 && name[1] == '0') return -1; // no leading zeros
        return n;
    }

    /// <summary>Centre of cell n in layout units.</summary>
    public static System.Numerics.Vector2 Centre(int n) =>
        new(Left + Pitch * (n % 10) + Pitch / 2, Bottom + Pitch * (n / 10) + Pitch / 2);

    public static bool IsEmpty(SceneObject? cell) => cell != null && cell.Tag == EmptySlot;
}
