namespace Tessera.Game.Online.GameOver;

/// <summary>The values a final score counts up through: 0, 10, 20, … and then the exact score (25 shows 0, 10, 20, 25).</summary>
public static class ScoreCountUp
{
    public const int Step = 10;

    public static IEnumerable<int> Values(int score)
    {
        for (int i = 0; i <= score; i += Step)
        {
            yield return i;
            if (score - i >= Step) continue;
            if (score != i) yield return score;
            yield break;
        }
        // Only a score below 0 gets here: the text still ends on it.
        yield return score;
    }
}
