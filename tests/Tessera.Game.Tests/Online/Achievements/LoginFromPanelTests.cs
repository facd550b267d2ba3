/*
 * Follows a log-in started from the achievement panel's friend row: `LoginFromAchievements` is set
 * by the click, and the log-in redraws the row from the pulled counters and clears the flag, so a
 * later log-in leaves the row alone.
 */
using Tessera.Game.Shell;
using Tessera.Game.Tests.Online.Account;

namespace Tessera.Game.Tests.Online.Achievements;

public class LoginFromPanelTests
{
    /// <summary>
    /// Children already marked for destruction can still be listed, so they are left out; otherwise
    /// a replaced row would show beside its successor.
    /// </summary>
    private static string Shown(AccountGame g, string container) =>
        string.Join(",", g.Rt.Hierarchy().First(o => o.Name == container).Children.Where(c => !c.IsDestroyPending).Select(c => c.Name));

    [Fact]
    public void A_log_in_begun_from_the_friend_row_draws_that_row_again_once_the_counters_are_in_and_only_that_once()
    {
        var g = new AccountGame();
        // Counters: friend rewards claimed 0, friend level 2, the rest 0.
        g.Poster.Reply = f => f[0].Value == "get_availableAchie" ? "0</next>2</next>0</next>0</next>0</next>0</next>0</next>0" : "";
        g.Run("click BtnAchievement");
        g.Frames(20);
        Assert.Equal("FBNotLoginAchie(Clone)", Shown(g, "PanelFriend"));

        g.Run("click BtnLoginAchie");
        Assert.Equal(1, g.Prefs.Get(Keys.LoginFromAchievements));
        g.LogIn();
        Assert.Equal("FriendReached1(Clone)", Shown(g, "PanelFriend"));
        Assert.Equal(0, g.Prefs.Get(Keys.LoginFromAchievements));

        // A later log-in from elsewhere leaves the row as the panel drew it.
        g.Rt.Destroy(g.Rt.Find("FriendReached1(Clone)"));
        // With the row gone, a redraw by the second log-in would put one back, so an empty
        // container proves that none took place.
        g.Frames(1);
        g.LogIn();
        Assert.Equal("", Shown(g, "PanelFriend"));
    }
}
