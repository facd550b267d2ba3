namespace Tessera.Online.Storage;

/// <summary>
/// A player's days in a row with a verified daily game, as day numbers (<see cref="DateOnly.DayNumber"/>): the
/// current run, the run before it (so that a late game of the day between the two joins them), and the longest
/// run ever. The stores keep these five numbers and move them with <see cref="Played"/> as each daily game is
/// finished, in the game's own transaction.
/// </summary>
public sealed record DailyStreak(int RunStart, int RunLast, int PreviousStart, int PreviousLast, int Longest)
{
    /// <summary>No day played: no run ends on any day a game could be played.</summary>
    private const int Never = -10;

    public static readonly DailyStreak None = new(Never, Never, Never, Never, 0);

    /// <summary>The streak after a verified daily game of the given day.</summary>
    public DailyStreak Played(int day)
    {
        if (Longest == 0) return new DailyStreak(day, day, Never, Never, 1);
        if (day >= RunStart && day <= RunLast) return this;
        int start = RunStart, last = RunLast, previousStart = PreviousStart, previousLast = PreviousLast;
        if (day == RunLast + 1) last = day;
        else if (day > RunLast + 1)
        {
            (previousStart, previousLast) = (RunStart, RunLast);
            start = last = day;
        }
        else if (day == RunStart - 1)
        {
            // A game started the day before the run and submitted after it began (just after midnight).
            if (PreviousLast == day - 1)
            {
                start = PreviousStart;
                previousStart = previousLast = Never;
            }
            else start = day;
        }
        else return this; // a day older than the run and not touching it changes no run
        return new DailyStreak(start, last, previousStart, previousLast, Math.Max(Longest, last - start + 1));
    }

    /// <summary>Days in a row ending today or yesterday (0 when the run ended earlier).</summary>
    public int Current(DateOnly today) => Longest > 0 && RunLast >= today.DayNumber - 1 ? RunLast - RunStart + 1 : 0;

    public bool PlayedOn(DateOnly day) => Longest > 0 && RunLast == day.DayNumber;
}
