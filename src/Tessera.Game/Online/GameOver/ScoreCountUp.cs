namespace Tessera.Game.Online.GameOver;

/// <summary>
/// The values a final score counts up through, one a frame: 0, 10, 20, … and then the exact score (25 shows
/// 0, 10, 20, 25). A score above 900 would keep the player waiting, so its steps grow to reach it in at most
/// <see cref="MaxFrames"/> frames; the last value is always the score itself.
/// </summary>
public static class ScoreCountUp
{
    public const int Step = 10;

    /// <summary>The most frames a count-up takes: 1.5 s at 60 frames a second.</summary>
    public const int MaxFrames = 90;

    /// <summary>The step for a score: 10 up to 900, then the smallest that gets there in <see cref="MaxFrames"/>.</summary>
    public static int StepFor(int score) => score <= Step * MaxFrames ? Step : (int)Math.Ceiling(score / (double)MaxFrames);

    public static IEnumerable<int> Values(int score)
    {
        int step = StepFor(score);
        // long: the last step past a score near int.MaxValue must not wrap round.
        for (long i = 0; i <= score; i += step)
        {
            yield return (int)i;
            if (score - i >= step) continue;
            if (score != i) yield return score;
            yield break;
        }
        // Only a score below 0 gets here: the text still ends on it.
        yield return score;
    }
}
