/*
 * Checks that entering a screen updates the current name, the stored preference and the clock
 * together, and that until then a name stored beforehand is taken as current.
 */
using Tessera.Game.Shell;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell;

public class ScreenStateTests
{
    [Fact]
    public void The_screen_in_front_is_written_through_and_a_value_left_by_an_earlier_launch_counts_until_the_first_screen()
    {
        var rt = new HeadlessHost().Runtime;
        // As loaded from the preferences of the last run, before anything was shown.
        rt.Prefs.Set(Keys.ScreenName, ScreenNames.Settings);

        Assert.Equal(ScreenNames.Settings, ScreenState.Current(rt));
        ScreenState.Enter(rt, ScreenNames.Leaderboard, ClockChange.Freeze);
        Assert.Equal(ScreenNames.Leaderboard, ScreenState.Current(rt));
        Assert.Equal(ScreenNames.Leaderboard, rt.Prefs.Get(Keys.ScreenName));
        // ClockChange.Freeze stops game time by setting the scale to 0.
        Assert.Equal(0, rt.Clock.TimeScale);
    }
}
