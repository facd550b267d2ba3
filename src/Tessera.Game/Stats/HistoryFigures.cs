using Tessera.Game.History;
using Tessera.Rules.Modes;

namespace Tessera.Game.Stats;

/// <summary>What the statistics screen and the script's "stats" show, counted from the history's games.</summary>
public static class HistoryFigures
{
    /// <summary>The chart shows this many of a mode's latest scores.</summary>
    public const int ChartGames = 50;

    public static ModeFigures Of(IReadOnlyList<FinishedGame> games, GameMode mode)
    {
        int count = 0, best = 0;
        long sum = 0, lines = 0;
        foreach (var g in games)
        {
            if (g.Mode != mode) continue;
            count++;
            sum += g.Score;
            lines += g.Lines;
            best = Math.Max(best, g.Score);
        }
        int average = count == 0 ? 0 : (int)Math.Round((double)sum / count, MidpointRounding.AwayFromZero);
        return new ModeFigures(mode, count, best, average, lines);
    }

    /// <summary>The latest <see cref="ChartGames"/> scores of the mode, oldest first.</summary>
    public static IReadOnlyList<int> LatestScores(IReadOnlyList<FinishedGame> games, GameMode mode)
    {
        var scores = new List<int>(ChartGames);
        for (int i = games.Count - 1; i >= 0 && scores.Count < ChartGames; i--)
            if (games[i].Mode == mode) scores.Add(games[i].Score);
        scores.Reverse();
        return scores;
    }

    /// <summary>The most days in a row with at least one daily challenge played (by the day each one counted for).</summary>
    public static int LongestStreak(IReadOnlyList<FinishedGame> games)
    {
        var days = games.Where(g => g.DailyDate != null).Select(g => g.DailyDate!.Value.DayNumber).Distinct().Order().ToArray();
        int longest = 0, run = 0;
        for (int i = 0; i < days.Length; i++)
        {
            run = i > 0 && days[i] == days[i - 1] + 1 ? run + 1 : 1;
            longest = Math.Max(longest, run);
        }
        return longest;
    }

    /// <summary>The script's "stats" lines: one per mode, then the streak.</summary>
    public static IEnumerable<string> Lines(IReadOnlyList<FinishedGame> games)
    {
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            var f = Of(games, mode);
            yield return $"{mode} games={f.Games} best={f.Best} average={f.Average} lines={f.Lines}";
        }
        yield return $"longest-streak={LongestStreak(games)}";
    }
}
