using Tessera.Online.Storage;

namespace Tessera.Online.Tests.Storage;

public class DailyStreakTests
{
    // Days played in the order their games were finished; then the streak as of the last day given, and the longest.
    [Theory]
    [InlineData(new[] { 10 }, 10, 1, 1)]
    [InlineData(new[] { 10, 10, 11, 12 }, 12, 3, 3)]
    [InlineData(new[] { 10, 11, 12 }, 13, 3, 3)]           // yesterday's run still counts today
    [InlineData(new[] { 10, 11, 12 }, 14, 0, 3)]           // a day missed ends it
    [InlineData(new[] { 10, 11, 13 }, 13, 1, 2)]
    [InlineData(new[] { 11, 10 }, 11, 2, 2)]               // a game of yesterday submitted after today's
    [InlineData(new[] { 10, 11, 13, 12 }, 13, 4, 4)]       // the late day joins the run before it
    [InlineData(new[] { 10, 11, 12, 20, 21 }, 21, 2, 3)]
    public void A_streak_counts_the_days_in_a_row_ending_today_or_yesterday(int[] days, int today, int current, int longest)
    {
        var streak = DailyStreak.None;
        foreach (var d in days) streak = streak.Played(d);
        Assert.Equal((current, longest), (streak.Current(DateOnly.FromDayNumber(today)), streak.Longest));
        Assert.Equal(days.Max() == today, streak.PlayedOn(DateOnly.FromDayNumber(today)));
    }
}
