namespace Tessera.Game.Stats;

/// <summary>The score axis of the chart: a round top a little above the best score, in four equal steps.</summary>
public static class ChartScale
{
    public const int Steps = 4;

    // Steps a reader adds up at a glance.
    private static readonly double[] RoundSteps = { 1, 1.2, 1.5, 2, 2.5, 3, 4, 5, 6, 7.5, 8, 10 };

    /// <summary>The axis top: <see cref="Steps"/> times the least round step (a power of ten times one of <see cref="RoundSteps"/>) that leaves room above <paramref name="best"/>.</summary>
    public static int Top(int best)
    {
        double wanted = Math.Max(best * 1.08, 10) / Steps;
        double power = Math.Pow(10, Math.Floor(Math.Log10(wanted)));
        foreach (var m in RoundSteps)
        {
            double step = m * power;
            // A step with a fraction (2.5 below 10) would put fractions on the labels.
            if (step >= wanted && step == Math.Floor(step)) return (int)Math.Min(int.MaxValue, step * Steps);
        }
        return (int)Math.Min(int.MaxValue, 10 * power * Steps);
    }
}
