using Tessera.Platform;
using Tessera.Rules.Protocol;

namespace Tessera.Game.Online.Leaderboard;

// The daily board's day: today's, or one of the earlier days the server keeps, stepped through with two arrows.
public sealed partial class LeaderboardController
{
    /// <summary>How far back the daily board goes: the server keeps a day's board for 30 days.</summary>
    public const int MaxDaysBack = 29;

    public SceneObject? DayLabel { get; set; }
    public SceneObject? DayPrev { get; set; }
    public SceneObject? DayNext { get; set; }

    /// <summary>0 for today's daily board, 1 for yesterday's, and so on.</summary>
    public int DailyDaysBack { get; private set; }

    /// <summary>The UTC day the daily board shows.</summary>
    public DateOnly DailyDay => Today().AddDays(-DailyDaysBack);

    /// <summary>Steps the daily board <paramref name="daysBack"/> days further into the past (negative: towards today).</summary>
    public void ShiftDay(int daysBack)
    {
        int to = Math.Clamp(DailyDaysBack + daysBack, 0, MaxDaysBack);
        if (to == DailyDaysBack) return;
        DailyDaysBack = to;
        if (TabOf(LeaderboardBoard.Daily) is { } tab)
        {
            tab.ClearRows(Runtime);
            tab.SetStatus("");
        }
        _noOwnRow.Remove(LeaderboardBoard.Daily);
        _toFetch.Add(LeaderboardBoard.Daily);
        ShowDay();
    }

    /// <summary>The date a board's read carries: only a daily board of an earlier day names it (today's is the server's own).</summary>
    private string? RequestDate(LeaderboardBoard board) =>
        board == LeaderboardBoard.Daily && DailyDaysBack > 0 ? BoardNames.DateText(DailyDay) : null;

    private void ShowDay()
    {
        if (DayLabel?.Text is { } text)
            text.Value = DailyDaysBack switch { 0 => "TODAY", 1 => "YESTERDAY", _ => BoardNames.DateText(DailyDay) };
        if (DayPrev?.Button is { } prev) prev.Interactable = DailyDaysBack < MaxDaysBack;
        if (DayNext?.Button is { } next) next.Interactable = DailyDaysBack > 0;
        if (DayNext?.Image is { } look) look.Color = DailyDaysBack > 0 ? Rgba.White : Rgba.Bytes(140, 140, 140);
        if (DayPrev?.Image is { } lookPrev) lookPrev.Color = DailyDaysBack < MaxDaysBack ? Rgba.White : Rgba.Bytes(140, 140, 140);
    }
}
