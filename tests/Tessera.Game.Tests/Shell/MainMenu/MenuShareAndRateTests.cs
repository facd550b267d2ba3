/*
 * Drives the share and rate buttons by script lines on an AccountGame and reads the outcome from
 * the screen name, the preferences and the scene objects. The network flag chooses the path:
 * without it a popup opens in a state of its own, with it the action goes ahead or first waits for
 * a log in.
 */
using Tessera.Game.Shell;
using Tessera.Game.Tests.Online.Account;

namespace Tessera.Game.Tests.Shell.MainMenu;

/// <summary>The share and rate buttons of the menu and of its achievement panel, and the states they lead to.</summary>
public class MenuShareAndRateTests
{
    private static string Screen(AccountGame g) => g.Prefs.Get(Keys.ScreenName);

    [Fact]
    public void Offline_share_and_rate_show_the_no_connection_popup_in_their_own_states_and_back_returns_to_the_menu()
    {
        var g = new AccountGame();
        g.Host.Network.HasNetwork = false;
        // Both buttons run on the same game, so the second round also depends on "back" having
        // restored the menu.
        foreach (var (button, state) in new[] { ("BtnShareMenu", ScreenNames.MenuShareLoginNoConnection), ("BtnRateMenu", ScreenNames.MenuRateLoginNoConnection) })
        {
            g.Run("click " + button, "step 0.3");
            Assert.Equal(state, Screen(g));
            Assert.NotNull(g.Rt.Find("ConnectionNotification(Clone)"));
            g.Run("back", "step 0.3");
            Assert.Equal(ScreenNames.MainMenu, Screen(g));
            Assert.Null(g.Rt.Find("ConnectionNotification(Clone)"));
        }
        Assert.Equal((0, 0, 0), (g.Prefs.Get(Keys.TotalGems), g.Prefs.Get(Keys.Rated), g.Prefs.Get(Keys.ScoreShared)));
        Assert.Empty(g.Host.Urls.Opened);
    }

    [Fact]
    public void Logged_out_the_share_waits_for_the_log_in_it_starts_and_follows_it()
    {
        var g = new AccountGame();
        g.Run("click BtnShareMenu", "step 0.3");
        // The flag is 1 while the share waits for the log in, and returns to 0 once the share has
        // followed.
        Assert.Equal(1, g.Prefs.Get(Keys.ScoreShared));
        Assert.NotNull(g.Dialog);

        g.LogIn();
        Assert.Equal(0, g.Prefs.Get(Keys.ScoreShared));
        Assert.Contains("share", g.Social.Calls);
    }

    [Fact]
    public void Rating_from_the_menu_pays_once_and_the_reward_mark_goes()
    {
        var g = new AccountGame();
        Assert.True(g.Rt.Find("RateMenuReward")!.IsShown);
        // The second press opens the page again but pays nothing: two addresses opened, yet 20
        // gems and not 40.
        g.Run("click BtnRateMenu", "step 0.3", "click BtnRateMenu", "step 0.3");
        Assert.Equal(2, g.Host.Urls.Opened.Count);
        Assert.Equal((20, 1), (g.Prefs.Get(Keys.TotalGems), g.Prefs.Get(Keys.Rated)));
        Assert.Equal("20", g.Rt.Find("MenuGems")!.Text!.Value);
        Assert.Null(g.Rt.Find("RateMenuReward"));
    }

    [Theory]
    [InlineData(false, ScreenNames.AchievementsLoginNoConnection)]
    [InlineData(true, ScreenNames.Achievements)]
    public void The_achievement_panel_s_rate_button_rates_or_says_there_is_no_connection(bool network, string state)
    {
        var g = new AccountGame();
        g.Host.Network.HasNetwork = network;
        g.Run("click BtnAchievement", "step 0.3");
        // The caption carries the reward until it is paid, so it shortens to "RATE" online and
        // stays unchanged offline.
        Assert.Equal("RATE +20", g.Rt.Find("BtnRateAchieText")!.Text!.Value);
        g.Run("click BtnRateAchie", "step 0.3");
        Assert.Equal(state, Screen(g));
        Assert.Equal(network ? 20 : 0, g.Prefs.Get(Keys.TotalGems));
        Assert.Equal(network ? "RATE" : "RATE +20", g.Rt.Find("BtnRateAchieText")!.Text!.Value);
        if (!network)
        {
            // Back from the popup leads to the achievement panel it was opened over, not to the
            // menu.
            g.Run("back", "step 0.3");
            Assert.Equal(ScreenNames.Achievements, Screen(g));
        }
    }
}
