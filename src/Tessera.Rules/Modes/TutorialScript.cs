namespace Tessera.Rules.Modes;

/// <summary>One step of the tutorial: the cells opened after the k-th accepted release, and the piece dealt next.</summary>
public sealed record TutorialStep(int[] Opened, string NextPiece);

/// <summary>
/// The tutorial as fixed data: its starting board (rows 9 to 0, a colour 1 to 7 per cell or '.' for empty),
/// the first piece, and the three steps that open the next area and deal the piece that fills it exactly.
/// It keeps no score; the fourth drop ends it.
/// </summary>
public static class TutorialScript
{
    public const string FirstPiece = "I42";
    public const int Drops = 4;

    public static readonly string[] Rows =
    {
        "6611155777", // 9
        "6332254447", // 8
        "6322255117", // 7
        "7726665133", // 6
        "7444462133", // 5
        "5517722266", // 4
        "5111773336", // 3
        "44.2.6.555", // 2
        "333....177", // 1
        "226.4..661", // 0
    };

    /// <summary>The steps by k = accepted releases so far (1 to 3).</summary>
    public static readonly IReadOnlyList<TutorialStep> Steps = new[]
    {
        new TutorialStep(new[] { 33, 34, 35, 43, 44, 45, 53, 54, 55 }, "Sq9"),
        new TutorialStep(new[] { 63, 64, 65, 73, 74, 75, 83, 84, 85 }, "Sq9"),
        new TutorialStep(new[] { 92, 93, 94, 95, 96 }, "I51"),
    };

    /// <summary>The colour a cell starts with, or 0 for an empty one.</summary>
    public static int ColourAt(int n)
    {
        char ch = Rows[9 - n / 10][n % 10];
        return ch == '.' ? 0 : ch - '0';
    }
}
