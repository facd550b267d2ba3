/*
 * Ends a game through GameOverScreenTests.After with chosen scores and prefs, then checks which
 * offer the game-over screen opens and what its buttons leave behind in prefs, clipboard, opened
 * links and toasts. Each test steps 0.3 s after the screen loads so that the popups have their
 * size before IsOpen looks at them. The rate tests drive BtnRate, BtnIgnoreRate and BtnCloseRate,
 * and load the scene again to see whether the offer returns. The share tests mostly go through
 * OpenShareOffer, which first closes the achievements popup that a new best brings up.
 */
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Online.GameOver;

/// <summary>The share and rate offers of the game-over screen.</summary>
public class ShareAndRateTests
{
    /// <summary>
    /// The score is 300 throughout, so a best of 100 is beaten and one of 900 is not. The two
    /// rating prefs are written in the callback, because the screen picks its offer from them when
    /// it comes up.
    /// </summary>
    private static OnlineGame After(bool newBest, bool online = false, bool loggedIn = false, int rated = 0, int declined = 0) =>
        GameOverScreenTests.After("Classic", 300, newBest ? 100 : 900, online, loggedIn, g =>
        {
            g.Prefs.Set(Keys.Rated, rated);
            g.Prefs.Set(Keys.RateDeclined, declined);
        });

    /// <summary>
    /// A popup stays in the scene when closed and is hidden by its scale, so open means a scale
    /// above zero. One that is still shrinking counts as open, hence the step after a closing
    /// click.
    /// </summary>
    private static bool IsOpen(OnlineGame g, string popup) => g.Rt.Find(popup)!.LocalScale.X > 0;

    /// <summary>
    /// The rate offer needs all three: no new best, not rated, not declined. Either pref at 1
    /// leaves the plain screen with no offer.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, "share", ScreenNames.GameOverAchievements)]
    [InlineData(true, 1, 1, "share", ScreenNames.GameOverAchievements)] // a new best offers the share whatever the rating
    [InlineData(false, 0, 0, "rate", ScreenNames.RatePopup)]
    [InlineData(false, 1, 0, "", ScreenNames.GameOver)]
    [InlineData(false, 0, 1, "", ScreenNames.GameOver)]
    public void Which_offer_a_game_over_makes(bool newBest, int rated, int declined, string offer, string screen)
    {
        var g = After(newBest, rated: rated, declined: declined);
        g.Step(0.3);
        Assert.Equal(offer == "share", IsOpen(g, "FBPopup"));
        Assert.Equal(offer == "rate", IsOpen(g, "RatePopup"));
        // With a new best the screen name is that of the achievements, although the share popup
        // already has its size.
        Assert.Equal(screen, g.Prefs.Get(Keys.ScreenName));
    }

    [Fact]
    public void A_Time_Attack_game_declined_without_a_new_best_offers_the_share_without_claiming_one()
    {
        // 40 against a best of 90 is no new best, so the share offer here can come only from the
        // pending pref set before the game ends.
        var g = GameOverScreenTests.After("TimeAttack", 40, best: 90, before: g => g.Prefs.Set(Keys.ShareScorePending, 1));
        g.Step(0.3);
        Assert.True(IsOpen(g, "FBPopup"));
        Assert.Equal("WELL PLAYED!", g.Text("ShareTitle"));
        // The title alone is not enough: the new-best mark must be missing from the scene too.
        Assert.Null(g.Rt.Find("NewBest"));
    }

    [Fact]
    public void Rating_pays_20_diamonds_once_even_after_a_press_without_network()
    {
        // After leaves the network off by default, so the first press of BtnRate meets no
        // connection.
        var g = After(newBest: false);
        g.Step(0.3);
        g.Click("BtnRate");
        g.Step(0.3);
        Assert.Equal(ScreenNames.GameOverRateNoConnection, g.Prefs.Get(Keys.ScreenName));
        Assert.NotNull(g.Rt.Find(PopupNames.ConnectionNotification));
        // The failed press must neither pay nor open the page, or the later total of 20 would not
        // prove a single payment.
        Assert.Equal(0, g.Prefs.Get(Keys.TotalGems));
        Assert.Empty(g.Urls.Opened);

        g.Back(); // the no-connection popup goes; the offer is still there
        Assert.Equal(ScreenNames.RatePopup, g.Prefs.Get(Keys.ScreenName));
        g.Network.HasNetwork = true;
        g.Step(0.3);
        g.Click("BtnRate");
        Assert.Equal(20, g.Prefs.Get(Keys.TotalGems));
        Assert.Equal(1, g.Prefs.Get(Keys.Rated));
        // The payment also marks the profile for upload, so the new total is not left on this
        // device alone.
        Assert.Equal(1, g.Prefs.Get(Keys.ProfileUploadPending));
        Assert.Equal(new[] { "https://tessera.example/play" }, g.Urls.Opened);
        Assert.Equal(ScreenNames.GameOver, g.Prefs.Get(Keys.ScreenName));
        Assert.Equal("Thank you! +20 diamonds", g.Text("ToastText")); // what was paid, on screen

        // Pressed again before it has shrunk away: the page opens, nothing more is paid.
        g.Rt.Find("BtnRate")!.Button!.Click();
        Assert.Equal(20, g.Prefs.Get(Keys.TotalGems));

        // Loading the scene again builds the offers anew from the prefs; Rated is now 1, so the
        // rate popup stays shut.
        g.Load(SceneNames.GameOver);
        g.Step(0.3);
        Assert.False(IsOpen(g, "RatePopup"));
    }

    [Fact]
    public void When_the_page_cannot_be_opened_its_link_is_copied_the_screen_says_so_and_the_rating_pays()
    {
        // The network is on, so the press gets past the connection check and fails only at opening
        // the page.
        var g = After(newBest: false, online: true);
        g.Urls.CanOpen = false; // no browser launcher on this system
        g.Step(0.3);
        g.Click("BtnRate");
        Assert.Empty(g.Urls.Opened);
        Assert.Equal("https://tessera.example/play", g.Clipboard.Text);
        Assert.Equal("Link copied · +20 diamonds", g.Text("ToastText"));
        Assert.Equal("The page did not open: paste the link in a browser.", g.Text("ToastDetail"));
        // Gems, rated mark and upload mark end up the same as when the page opens: the copied link
        // counts as a rating.
        Assert.Equal((20, 1, 1), (g.Prefs.Get(Keys.TotalGems), g.Prefs.Get(Keys.Rated), g.Prefs.Get(Keys.ProfileUploadPending)));
        g.Step(0.3);
        Assert.False(IsOpen(g, "RatePopup"));
        // The message keeps clear of the screen's own buttons.
        var toast = g.Rt.Find("Toast")!.WorldRect;
        // The comparison is strict, so a toast that merely touches a button's edge fails as well.
        foreach (var name in new[] { "BtnPlayAgain", "BtnHome" })
            Assert.True(g.Rt.Find(name)!.WorldRect.Y1 < toast.Y0, $"the toast covers {name}");
    }

    /// <summary>
    /// Both buttons close the popup and return to the plain screen; they differ in the pref.
    /// Ignoring writes RateDeclined as 1, which blocks the offer on the next load, while closing
    /// leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData("BtnIgnoreRate", 1, false)] // declined for good
    [InlineData("BtnCloseRate", 0, true)] // not now: back after the next game without a new best
    public void Declining_or_closing_the_rate_offer(string button, int declinedAfter, bool offeredAgain)
    {
        var g = After(newBest: false);
        g.Step(0.3);
        g.Click(button);
        g.Step(0.3);
        Assert.False(IsOpen(g, "RatePopup"));
        Assert.Equal(ScreenNames.GameOver, g.Prefs.Get(Keys.ScreenName));
        Assert.Equal(declinedAfter, g.Prefs.Get(Keys.RateDeclined));

        // A second load of the scene stands in for the next game over, with the prefs as the
        // button left them.
        g.Load(SceneNames.GameOver);
        g.Step(0.3);
        Assert.Equal(offeredAgain, IsOpen(g, "RatePopup"));
    }

    [Fact]
    public void Sharing_copies_the_account_service_s_link_and_closes_the_offer()
    {
        var g = OpenShareOffer(online: true, loggedIn: true);
        g.Click("BtnShare");
        g.Step(0.3);

        // The link is the one from the account service, not the play page that the rate offer
        // uses.
        Assert.Equal("https://share.example/u1", g.Clipboard.Text);
        Assert.False(IsOpen(g, "FBPopup"));
        Assert.True(IsOpen(g, "LinkCopied"));
        Assert.Equal(ScreenNames.GameOver, g.Prefs.Get(Keys.ScreenName));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Logged_out_or_offline_sharing_turns_into_a_log_in_and_the_offer_stays(bool online, bool loggedIn)
    {
        var g = OpenShareOffer(online, loggedIn);
        // Calls recorded during the set-up are dropped, so the check below sees just what the
        // share button caused.
        g.Account.Calls.Clear();
        g.Click("BtnShare");
        g.Step(0.3);

        // Being logged in without network, or online without a log-in, is not enough: either lack
        // leads to a single log-in call and an untouched clipboard.
        Assert.Equal(["login"], g.Account.Calls);
        Assert.Equal("", g.Clipboard.Text);
        Assert.True(IsOpen(g, "FBPopup"));
    }

    /// <summary>
    /// Brings the screen to the point where BtnShare can be pressed: a new best, then the
    /// achievements popup closed. The poster's reply is set after the game has ended, so it answers
    /// posts made from then on.
    /// </summary>
    private static OnlineGame OpenShareOffer(bool online, bool loggedIn)
    {
        var g = After(newBest: true, online, loggedIn);
        g.Poster.Reply = (_, _) => "0</next>0</next>0</next>0";
        g.Step(0.3);
        g.Click("BtnCloseAchieGO");
        g.Step(0.3);
        return g;
    }

    [Fact]
    public void A_failed_share_keeps_the_offer_open()
    {
        var g = After(newBest: true, online: true, loggedIn: true);
        // Network and log-in are both in order, so the missing link is the one cause of the
        // failure.
        g.Social.ShareLink = null;
        g.Step(0.3);
        g.Click("BtnCloseAchieGO");
        g.Step(0.3);
        g.Click("BtnShare");
        g.Step(0.3);

        Assert.Equal("", g.Clipboard.Text);
        Assert.True(IsOpen(g, "FBPopup"));
        // After the failure the offer must still close by its own button and give the plain screen
        // back.
        g.Click("BtnCloseShare");
        g.Step(0.3);
        Assert.False(IsOpen(g, "FBPopup"));
        Assert.Equal(ScreenNames.GameOver, g.Prefs.Get(Keys.ScreenName));
    }
}
