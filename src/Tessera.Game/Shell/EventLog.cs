using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// The analytics events of the game. Numbered events take their number from a counter key right after it was
/// incremented; end events carry the mode's high score read at that moment.
/// </summary>
public static class EventLog
{
    /// <summary>Increments the counter, then logs stem + new value ("classic_start_" and 5 → classic_start_5). Returns the value.</summary>
    public static int LogNumbered(Runtime rt, IntKey counter, string stem, IntKey? highScore = null)
    {
        rt.Prefs.Add(counter, 1);
        int n = rt.Prefs.Get(counter);
        rt.Services.Analytics.LogEvent(stem + n, highScore is null ? null : rt.Prefs.Get(highScore));
        return n;
    }

    /// <summary>The end event of a mode: "classic_end" at 6 → classic_end_7 with "highscore".</summary>
    public static int LogEnd(Runtime rt, IntKey endCounter, IntKey highScore) =>
        LogNumbered(rt, endCounter, endCounter.Name + "_", highScore);

    /// <summary>The end event followed by the leave event with the same number and high score.</summary>
    public static void LogEndAndLeave(Runtime rt, IntKey endCounter, int highScore)
    {
        rt.Prefs.Add(endCounter, 1);
        int n = rt.Prefs.Get(endCounter);
        rt.Services.Analytics.LogEvent(endCounter.Name + "_" + n, highScore);
        LogLeave(rt, endCounter, highScore);
    }

    /// <summary>Only the leave event, numbered by the end counter as it stands.</summary>
    public static void LogLeave(Runtime rt, IntKey endCounter, int highScore)
    {
        var name = endCounter.Name[..^3] + "leave_" + rt.Prefs.Get(endCounter);
        rt.Services.Analytics.LogEvent(name, highScore);
    }

    public static void Log(Runtime rt, string name) => rt.Services.Analytics.LogEvent(name);
}
