/*
 * Runs the whole game on a headless host and checks which form posts leave it and which
 * preferences change around log-in, log-out, the start of a game and a restart. A test usually
 * seeds preferences or fake replies, acts through the script runner or AccountSync, then reads the
 * preferences, the recorded posts and the recorded social calls. Replies are queued on the
 * runtime, so frames have to run between an action and an assertion about its answer. With Hold
 * set, both fakes keep replies back until Release, which is how their order is controlled.
 */
using Tessera.Game.Online.Account;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Online.Account;

/// <summary>The account controller in the running game: log-in and its pull, the push policy, pending actions, replies in any order.</summary>
public sealed class AccountSyncTests
{
    /// <summary>
    /// Position alone tells the game which value is which. In get_userInfo the first value is the
    /// gem balance and the third the classic best; in get_availableAchie the second is the friend
    /// level and the third the survival rewards.
    /// </summary>
    private static string Reply(params object[] fields) => string.Join("</next>", fields);

    [Fact]
    public void A_log_in_pulls_and_merges_and_sends_back_what_the_device_holds_more_of()
    {
        // The callback runs before the game is installed, so the game already holds 80 gems at its
        // start, against the 50 the server reports.
        var g = new AccountGame(before: p => p.Set(Keys.TotalGems, 80));
        g.Poster.Reply = f => f[0].Value switch
        {
            "get_userInfo" => Reply(50, 0, 0, 0, 0),
            "get_availableAchie" => Reply(0, 0, 0, 0, 0, 0, 0, 0),
            _ => "",
        };
        g.Social.Friends = [new("f1", "Bo"), new("f2", "Cy")];
        g.LogIn();

        // Output gathers everything the script has printed, so only its last line is compared. The
        // name is the profile's "Ann", not the "ann" that was typed.
        Assert.Equal("logged in as Ann", g.Output.ToString().Trim().Split('\n')[^1].Trim());
        Assert.Equal("u1", g.Prefs.Get(Keys.UserId));
        // The friends reply came before the counters reply here, so the friend level is pushed afterwards too.
        Assert.Equal(["initInsertInfo", "inityLogin", "get_userInfo", "get_availableAchie", "update_userInfo"], g.Poster.Actions.Where(a => a is not ("get_updateSignal" or "start_game" or "get_daily")).Take(5));
        // The write carries the merged balance of 80, not the server's 50.
        var write = g.Poster.Posts.First(p => p[0].Value == "update_userInfo").ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(("80", "0", "0", "0", "0"), (write["diamondAmount"], write["bombScore"], write["classicScore"], write["rushScore"], write["isRate"]));
        Assert.Equal(80, g.Prefs.Get(Keys.TotalGems));
        Assert.Equal(2, g.Prefs.Get(Keys.FriendCount));
        Assert.Equal(1, g.Prefs.Get(Keys.FriendAchievementLevel));
        Assert.Null(g.Dialog);
        Assert.Equal(ScreenNames.MainMenu, g.Prefs.Get(Keys.ScreenName));
    }

    [Fact]
    public void A_log_in_with_105_friends_reaches_the_friend_tracks_last_level_and_no_further()
    {
        var g = new AccountGame();
        // Friends are read when the reply runs, not when the game is built, so setting them here
        // is early enough. The ids run from f0 to f104, all different.
        g.Social.Friends = Enumerable.Range(0, 105).Select(i => new SocialProfile("f" + i, "F" + i)).ToList();
        g.LogIn();
        Assert.Equal(105, g.Prefs.Get(Keys.FriendCount));
        Assert.Equal(21, g.Prefs.Get(Keys.FriendAchievementLevel));
    }

    [Fact]
    public void A_larger_server_balance_is_taken_and_nothing_is_written()
    {
        // The merge takes the larger side: 50 here against 80 there gives 80. The device then
        // holds nothing the server lacks, and the empty friend list gives no level to send, so no
        // write follows.
        var g = new AccountGame(before: p => p.Set(Keys.TotalGems, 50));
        g.Poster.Reply = f => f[0].Value == "get_userInfo" ? Reply(80, 0, 0, 0, 0) : "";
        g.LogIn();
        Assert.Equal(80, g.Prefs.Get(Keys.TotalGems));
        Assert.DoesNotContain("update_userInfo", g.Poster.Actions);
    }

    [Fact]
    public void Logging_in_while_logged_in_wipes_the_local_values_before_the_pull()
    {
        var g = new AccountGame();
        g.LogIn();
        // A non-zero value in each key makes one that the wipe forgets show up as 7 below.
        foreach (var k in ProfileMerge.ProfileKeys.Concat(ProfileMerge.CounterKeys).Append(Keys.Rated)) g.Prefs.Set(k, 7);
        g.Prefs.Set(Keys.FriendCount, 3);
        // No frame runs after this call, so the assertions see the wipe itself, before any new
        // log-in could refill the values.
        g.Account.LogIn();
        Assert.NotNull(g.Dialog);
        foreach (var k in ProfileMerge.ProfileKeys.Concat(ProfileMerge.CounterKeys).Append(Keys.Rated)) Assert.Equal(0, g.Prefs.Get(k));
        Assert.Equal("", g.Prefs.Get(Keys.UserId));
        // The name and the friend count are outside the wipe and keep their values.
        Assert.Equal("Ann", g.Prefs.Get(Keys.UserName));
        Assert.Equal(3, g.Prefs.Get(Keys.FriendCount));
        Assert.False(g.Account.IsLoggedIn);
    }

    [Theory]
    // unsent progress, online, logged in → pushed
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void The_main_menu_and_the_start_of_a_game_push_only_when_dirty_online_and_logged_in(bool dirty, bool online, bool loggedIn, bool pushed)
    {
        // Each row is tried at both push points, first in the main menu and then at the start of a
        // classic game.
        foreach (var atGameStart in new[] { false, true })
        {
            var g = new AccountGame();
            if (loggedIn) g.LogIn();
            // The network is cut only after the log-in, which needs it.
            g.Host.Network.HasNetwork = online;
            // Drops the posts made by the log-in, so whatever is found later belongs to the push
            // point.
            g.Poster.Posts.Clear();
            g.Prefs.Set(Keys.HighScoreClassic, 640);
            // Dirty: "SaveToPost", or only a board's flag (a best raised by declining the revive offer).
            g.Prefs.Set(Keys.ClassicBestChanged, dirty ? 1 : 0);
            // At the start of a game only the board's flag is set, which shows that it is enough
            // without ProfileUploadPending.
            g.Prefs.Set(Keys.ProfileUploadPending, dirty && !atGameStart ? 1 : 0);
            if (atGameStart)
            {
                // The loading scene's own push comes before the board's first frame.
                Game.Session.GameLoader.OpenMode(g.Rt, GameModes.Classic);
                g.Host.Frame();
            }
            g.Host.Frame();
            // Actions is evaluated lazily over the growing list of posts, so it is copied here to
            // fix what had been sent by this frame.
            var actions = g.Poster.Actions.ToList();
            Assert.Equal(pushed, actions.Contains("update_userInfo"));
            Assert.Equal(pushed, actions.Contains("update_UserAchie"));
            if (!pushed) continue;
            // This mark is already down when the push has gone out; the board's flag is checked
            // only after more frames have let the reply arrive.
            Assert.Equal(0, g.Prefs.Get(Keys.ProfileUploadPending));
            var push = g.Poster.Last("update_userInfo");
            Assert.Equal(("640", "0", "0"), (push["classicScore"], push["bombScore"], push["rushScore"]));
            g.Frames();
            Assert.Equal(0, g.Prefs.Get(Keys.ClassicBestChanged));
            // The extra frames must not send the same best again, so exactly one write is allowed.
            Assert.Single(g.Poster.Actions, "update_userInfo");
        }
    }

    [Fact]
    public void A_best_ended_by_the_countdown_reaches_the_server_at_the_next_push_point()
    {
        var g = new AccountGame();
        g.LogIn();
        g.Prefs.Set(Keys.HighScoreSurvival, 77); // a best the server has from an earlier game goes up again, harmlessly
        // Leaves a nearly full board with three free cells, so that a single drop brings up the
        // revive offer.
        g.Run("click BtnClassic", "step 0.3", "fill 0-99", "empty 88,98,99", "tray I21 T1 I1", "drag 3 98", "step 0.3");
        // Last would otherwise be able to find a write made before the game ended.
        g.Poster.Posts.Clear();
        g.Run("step 7"); // the revive offer's countdown runs out
        Assert.Equal(SceneNames.GameOver, g.Rt.CurrentScene);
        int best = g.Prefs.Get(Keys.HighScoreClassic);
        Assert.True(best > 0);
        // The flag is down although there is a new best, so the push checked below cannot depend
        // on it.
        Assert.Equal(0, g.Prefs.Get(Keys.ClassicBestChanged));
        // Closes the panels over the game-over screen in turn; the home button then leads back to
        // the main menu, which is a push point.
        g.Run("click BtnCloseAchieGO", "step 0.3", "click BtnCloseShare", "step 0.3", "click BtnHome", "step 0.3");
        var push = g.Poster.Last("update_userInfo");
        Assert.Equal((best.ToString(), "77", "0"), (push["classicScore"], push["bombScore"], push["rushScore"]));
    }

    [Fact]
    public void A_counters_reply_below_the_device_pushes_the_counters()
    {
        // The device has 5 rewards and the server answers 3 in the third field. The larger 5 stays
        // and goes back up as BombGotten.
        var g = new AccountGame(before: p => p.Set(Keys.SurvivalRewardsClaimed, 5));
        g.Poster.Reply = f => f[0].Value == "get_availableAchie" ? Reply(0, 0, 3, 0, 0, 0, 0, 0) : "";
        g.LogIn();
        Assert.Equal(5, g.Prefs.Get(Keys.SurvivalRewardsClaimed));
        Assert.Equal("5", g.Poster.Last("update_UserAchie")["BombGotten"]);
    }

    [Fact]
    public void Share_and_invitation_wait_through_a_cancelled_log_in_and_a_restart()
    {
        // Both games share this storage, which is what makes the second one a restart of the
        // first.
        var storage = new MemoryPreferenceStorage();
        var g = new AccountGame(storage);
        // Nobody is logged in, so each call leaves its mark at 1 and the log-in dialog opens
        // instead. Cancelling the dialog must not clear the marks.
        g.Account.Share();
        g.Account.InviteFriends();
        Assert.NotNull(g.Dialog);
        g.Host.Key(Key.Escape);
        Assert.Null(g.Dialog);
        Assert.Equal((1, 1), (g.Prefs.Get(Keys.ScoreShared), g.Prefs.Get(Keys.FriendInvited)));
        // Has to come before the second game is built, since that game reads what was saved here.
        g.Prefs.SaveIfDirty();

        var again = new AccountGame(storage);
        Assert.Equal((1, 1), (again.Prefs.Get(Keys.ScoreShared), again.Prefs.Get(Keys.FriendInvited)));
        again.LogIn();
        // The log-in carries out both waiting actions, and their marks go back to 0 so they do not
        // run again.
        Assert.Contains("share", again.Social.Calls);
        Assert.Contains("code", again.Social.Calls);
        Assert.Equal((0, 0), (again.Prefs.Get(Keys.ScoreShared), again.Prefs.Get(Keys.FriendInvited)));
        Assert.Contains("CODE234567", again.Rt.Services.Clipboard.Text);
        Assert.NotNull(again.Rt.Find(Toast.ObjectName));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Replies_in_any_order_and_the_last_one_decides_the_friend_level(bool friendsLast)
    {
        var g = new AccountGame();
        g.Poster.Reply = f => f[0].Value switch
        {
            "get_userInfo" => Reply(0, 0, 300, 0, 0),
            "get_availableAchie" => Reply(0, 5, 0, 0, 0, 0, 0, 0),
            _ => "",
        };
        // The server answers 0 for this best, so 90 has to come back in the write that follows the
        // pull.
        g.Prefs.Set(Keys.HighScoreSurvival, 90);
        g.Social.Friends = [new("f1", "Bo"), new("f2", "Cy"), new("f3", "Di")];
        g.Social.Hold = g.Poster.Hold = true;
        g.Run("login ann password1");
        // A released reply runs on a later frame, so each release in this test is followed by
        // frames before anything is read.
        g.Social.Release("login");
        g.Frames(2);
        // Two profile requests are out at once, one for the id and one for the name. Picture
        // requests are left out because they do not matter to the order.
        Assert.Equal(["me", "me", "friends"], g.Social.HeldKinds.Where(k => k != "picture"));

        // The id comes first: the pulls start while the name is still outstanding.
        g.Social.Release("me", 1);
        g.Frames(2);
        g.Poster.Release("get_userInfo");
        g.Frames(2);
        Assert.Equal(300, g.Prefs.Get(Keys.HighScoreClassic));
        // The name reply is still held, so the write goes out with an empty name rather than
        // waiting for it.
        Assert.Equal("", g.Poster.Last("update_userInfo")["name"]);
        Assert.Equal("90", g.Poster.Last("update_userInfo")["bombScore"]);
        // Only the order of these two replies differs between the rows; the name comes last in
        // both.
        if (friendsLast) g.Poster.Release("get_availableAchie");
        else g.Social.Release("friends");
        g.Frames(2);
        if (friendsLast) g.Social.Release("friends");
        else g.Poster.Release("get_availableAchie");
        g.Frames(2);
        g.Social.Release("me");
        g.Frames(2);
        Assert.Equal("Ann", g.Prefs.Get(Keys.UserName));
        // Three friends are worth level 1 while the server's counters say 5. When the friends come
        // last, their 1 replaces the 5; when the counters come last, the 5 stands.
        Assert.Equal(friendsLast ? 1 : 5, g.Prefs.Get(Keys.FriendAchievementLevel));
        Assert.Equal(3, g.Prefs.Get(Keys.FriendCount));
    }

    [Fact]
    public void Rating_pays_once_and_offline_actions_change_no_key_but_the_screen()
    {
        var g = new AccountGame();
        g.Host.Urls.CanOpen = false; // no browser launcher: the link is copied instead, and that pays
        g.Account.OpenRating();
        Assert.Equal((20, g.Rt.Services.Clipboard.Text), (g.Prefs.Get(Keys.TotalGems), Game.Shell.GameSettings.Of(g.Rt).StorePageUrl));
        Assert.Equal("Link copied · +20 diamonds", g.Rt.Find("ToastText")!.Text!.Value);
        g.Host.Urls.CanOpen = true;
        // This time the browser opens, but the balance stays at 20 because the reward was already
        // paid for the copied link.
        g.Account.OpenRating();
        Assert.Equal(20, g.Prefs.Get(Keys.TotalGems));
        Assert.Single(g.Host.Urls.Opened);

        g.Host.Network.HasNetwork = false;
        // Covers every integer key, so a stray change anywhere fails the comparison. Unlike an
        // invitation made logged out but online, this one must not even leave FriendInvited set.
        var before = Keys.AllInts.ToDictionary(k => k.Name, k => g.Prefs.Get(k));
        g.Account.InviteFriends();
        g.Frames();
        Assert.Equal(before, Keys.AllInts.ToDictionary(k => k.Name, k => g.Prefs.Get(k)));
        Assert.NotNull(g.Rt.Find(PopupNames.ConnectionNotification));
        Assert.Equal(ScreenNames.MainMenu, g.Prefs.Get(Keys.ScreenName));
        g.Account.OpenRating();
        Assert.Equal(ScreenNames.MenuRateLoginNoConnection, g.Prefs.Get(Keys.ScreenName));
        // The back key closes the popup and must also put back the screen name that it replaced.
        g.Host.Back();
        Assert.Null(g.Rt.Find(PopupNames.ConnectionNotification));
        Assert.Equal(ScreenNames.MainMenu, g.Prefs.Get(Keys.ScreenName));
    }

    [Fact]
    public void A_log_out_sends_every_best_first_then_wipes()
    {
        var g = new AccountGame();
        g.LogIn();
        g.Prefs.Set(Keys.HighScoreClassic, 812);
        // Holds the answer to the final write, so the state between sending and answering can be
        // looked at.
        g.Poster.Hold = true;
        g.Account.LogOut();
        Assert.Equal(0, g.Prefs.Get(Keys.HighScoreClassic));
        Assert.False(g.Account.IsLoggedIn);
        // The local best is already 0, yet the post says 812, so the fields were filled in before
        // the wipe.
        Assert.Equal("812", g.Poster.Last("update_userInfo")["classicScore"]);
        Assert.True(g.Social.IsLoggedIn); // the session ends once that write is answered
        g.Poster.Release("update_userInfo");
        g.Frames();
        Assert.False(g.Social.IsLoggedIn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_saved_session_counts_only_while_the_server_takes_it(bool expired)
    {
        // The social callback runs before the game is installed, so the game starts up with a
        // session already saved.
        var g = new AccountGame(before: p => p.Set(Keys.TotalGems, 40), social: s =>
        {
            s.IsLoggedIn = true;
            s.UserId = "u1";
            s.SessionExpired = expired;
        });
        g.Frames();
        Assert.Equal(!expired, g.Account.IsLoggedIn);
        Assert.Equal(expired ? "" : "u1", g.Prefs.Get(Keys.UserId));
        // A refused session is a log-out without the wipe: the device's values wait for the next log-in's merge.
        Assert.Equal(40, g.Prefs.Get(Keys.TotalGems));
        g.Run("click BtnSetting");
        var section = g.Rt.Find("AccountCard")!.GetBehaviour<AccountSection>()!;
        Assert.Equal((expired, !expired), (section.LoggedOutGroup.ActiveSelf, section.LoggedInGroup.ActiveSelf));
        // The rest follows the next log-in, which only the refused session needs.
        if (!expired) return;
        // The server answers 0 gems, so the merge has to keep the device's 40 and write it back.
        g.Poster.Reply = f => f[0].Value == "get_userInfo" ? Reply(0, 0, 0, 0, 0) : "";
        // Left set, the flag would make the next profile request end the new session as well.
        g.Social.SessionExpired = false;
        g.Run("click BtnLogin");
        g.Run("type ann", "key Tab", "type password1", "key Enter");
        g.Frames();
        Assert.Equal(40, g.Prefs.Get(Keys.TotalGems));
        Assert.Equal("40", g.Poster.Last("update_userInfo")["diamondAmount"]);
    }
}
