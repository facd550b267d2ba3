/*
 * Drives the main menu's achievement panel through its buttons and checks the rows it shows, the
 * rewards it pays and the state it leaves behind. `Menu` prepares preferences and the server's
 * reply before loading the scene, `Open` clicks the panel open, and the tests then read each
 * track's container through `Shown`. Logged out, levels come from the preferences; online, they
 * come from the `get_allAchie` reply, while the claimed counts are read locally in both cases. The
 * later tests cover the friend count taken at each game start and a finished track whose counts
 * are reset.
 */
using Tessera.Game.Online.Achievements;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Online.Achievements;

/// <summary>The main menu's achievement panel: its fills, its claims and what closing it does.</summary>
public class AchievementPanelTests
{
    private static OnlineGame Menu(bool online, Action<OnlineGame>? before = null, string? reply = null)
    {
        // One flag sets both network and log-in, so these tests cover only fully online or fully
        // offline. `before` has to run ahead of `Load`, so that the preferences and the reply are
        // in place when the menu starts.
        var g = new OnlineGame(network: online, loggedIn: online);
        if (reply != null) g.Poster.Reply = (_, f) => f[0].Value == "get_allAchie" ? reply : "";
        before?.Invoke(g);
        g.Load(SceneNames.MainMenu);
        return g;
    }

    private static void Open(OnlineGame g)
    {
        g.Click("BtnAchievement");
        // The panel needs time to open: its scale and rows are read only after this step.
        g.Step(0.3);
    }

    [Fact]
    public void Logged_out_the_panel_shows_each_score_track_s_next_item_and_the_log_in()
    {
        var g = Menu(online: false, g =>
        {
            g.Prefs.Set(Keys.ClassicAchievementLevel, 3);
            g.Prefs.Set(Keys.ClassicRewardsClaimed, 1);
            g.Prefs.Set(Keys.HighScoreSurvival, 1500);
            g.Prefs.Set(Keys.SurvivalAchievementLevel, 2);
            g.Prefs.Set(Keys.SurvivalRewardsClaimed, 2);
            g.Prefs.Set(Keys.HighScoreTimeAttack, 300); // level 0 with a score: derived when the panel opens
        });
        Open(g);

        Assert.Equal(ScreenNames.Achievements, g.Prefs.Get(Keys.ScreenName));
        Assert.Equal("ClassicReached2(Clone)", g.Shown("PanelClassic"));
        Assert.Equal("BombNotReach3(Clone)", g.Shown("PanelBomb"));
        Assert.Equal("RushReached1(Clone)", g.Shown("PanelRush"));
        Assert.Equal("FBNotLoginAchie(Clone)", g.Shown("PanelFriend"));
        var bomb = g.Rt.Find("BombNotReach3(Clone)")!;
        // The bar is scaled by score over goal: 1500 / 2000 = 0.75, compared to three decimals.
        Assert.Equal(0.75f, bomb.GetChild(1).GetChild(1).LocalScale.X, 3);
        Assert.Equal("1500 / 2000", bomb.GetChild(1).GetChild(2).Text!.Value);

        g.Click("BtnLoginAchie");
        Assert.Equal(1, g.Prefs.Get(Keys.LoginFromAchievements));
        Assert.Equal(new[] { "login from achievements" }, g.Account.Calls);
    }

    [Fact]
    public void After_a_log_in_from_the_panel_the_friend_row_is_drawn_from_the_account_s_level()
    {
        var g = Menu(online: false);
        Open(g);
        Assert.Equal("FBNotLoginAchie(Clone)", g.Shown("PanelFriend"));
        g.Prefs.Set(Keys.FriendAchievementLevel, 2);
        g.Prefs.Set(Keys.FriendRewardsClaimed, 1);
        // The test sets the counts and asks for the redraw itself, since the account here only
        // records calls. The row must change while the panel stays open.
        AchievementFill.RedrawFriendTrack(AchievementBoard.InScene(g.Rt)!);
        g.Frame();
        Assert.Equal("FriendReached2(Clone)", g.Shown("PanelFriend"));
        g.Click("BtnClaim");
        // Level 2 with one reward taken pays the friend track's second reward, 30. The claimed
        // count then equals the level, so the third item follows as not reached.
        Assert.Equal(30, g.Prefs.Get(Keys.TotalGems));
        Assert.Equal("FriendNotReach3(Clone)", g.Shown("PanelFriend"));
        g.Click("BtnInvite");
        Assert.Equal(new[] { "invite" }, g.Account.Calls);
    }

    [Fact]
    public void A_claim_pays_the_next_reward_and_shows_the_next_item()
    {
        var g = Menu(online: false, g =>
        {
            g.Prefs.Set(Keys.ClassicAchievementLevel, 3);
            g.Prefs.Set(Keys.ClassicRewardsClaimed, 1);
            g.Prefs.Set(Keys.TotalGems, 7);
        });
        Open(g);
        g.Click("BtnClaim");

        // The item at the claimed count is the one paid: the count goes from 1 to 2 and the second
        // score reward, 5, takes the gems from 7 to 12. Level 3 still leaves one reward to take.
        Assert.Equal(2, g.Prefs.Get(Keys.ClassicRewardsClaimed));
        Assert.Equal(12, g.Prefs.Get(Keys.TotalGems));
        Assert.Equal(1, g.Prefs.Get(Keys.ProfileUploadPending));
        Assert.Equal("ClassicReached3(Clone)", g.Shown("PanelClassic"));
        Assert.Equal("12", g.Text(AchievementBoard.GemsText));
    }

    [Theory]
    [InlineData("Bomb", "PanelBomb")]
    [InlineData("Friend", "PanelFriend")]
    public void Claiming_a_track_to_its_end_pays_its_table_then_hides_it_and_marks_it_done(string prefix, string container)
    {
        var track = AchievementTrack.ServerOrder.Single(t => t.Prefix == prefix);
        // The friend track's rewards only show when filled from the server's levels.
        string levels = prefix == "Friend" ? "21</next>0</next>0</next>0" : "0</next>16</next>0</next>0";
        // The reply lists friend, Bomb, Classic and Rush levels in that order. Only the track
        // under test is above 0, so it alone has rewards to claim.
        var g = Menu(online: true, reply: levels);
        Open(g);

        var paid = new List<int>();
        for (int claim = 1; claim <= track.Length; claim++)
        {
            Assert.Equal($"{prefix}Reached{claim}(Clone)", g.Shown(container));
            // The gems are read around each click, so a wrong reward is caught at its own position
            // and cannot be evened out by another in the total.
            int before = g.Prefs.Get(Keys.TotalGems);
            g.Click("BtnClaim");
            paid.Add(g.Prefs.Get(Keys.TotalGems) - before);
        }

        Assert.Equal(Enumerable.Range(1, track.Length).Select(track.Reward), paid);
        Assert.Equal("-", g.Shown(container));
        Assert.True(AchievementProgress.Of(g.Rt).IsComplete(track));
        Assert.Equal(track.Length, g.Prefs.Get(track.Claimed));
        Assert.Equal(ScreenNames.Achievements, g.Prefs.Get(Keys.ScreenName)); // other tracks are still open
    }

    [Fact]
    public void With_every_track_done_the_panel_closes_for_the_rest_of_the_run()
    {
        var g = Menu(online: true, reply: "21</next>16</next>16</next>16", before: g =>
        {
            // Each track starts one short of its end, 15 of 16 for the score tracks and 20 of 21
            // for friends, so four claims finish all of them.
            foreach (var t in AchievementTrack.ScoreTracks) g.Prefs.Set(t.Claimed, 15);
            g.Prefs.Set(Keys.FriendRewardsClaimed, 20);
        });
        Open(g);
        for (int i = 0; i < 4; i++) g.Click("BtnClaim");
        g.Step(0.3);

        Assert.Equal(0f, g.Rt.Find("Achievement")!.LocalScale.X);
        Assert.Equal(ScreenNames.MainMenu, g.Prefs.Get(Keys.ScreenName));
        // A second click on the button must leave the panel at scale 0, because no track has
        // anything left to show.
        Open(g);
        Assert.Equal(0f, g.Rt.Find("Achievement")!.LocalScale.X);
    }

    [Fact]
    public void The_server_s_levels_pick_the_items_against_the_claims_stored_here()
    {
        var g = Menu(online: true, reply: "3</next>16</next>2</next>0", before: g =>
        {
            g.Prefs.Set(Keys.UserId, "u1");
            g.Prefs.Set(Keys.FriendRewardsClaimed, 3);
            g.Prefs.Set(Keys.SurvivalRewardsClaimed, 16);
        });
        Open(g);

        // `Single` also fails if opening the panel asks for the levels twice.
        Assert.Equal(new[] { ("action", "get_allAchie"), ("userId", "u1") },
            g.Poster.Posts.Single(p => p.Fields[0].Value == "get_allAchie").Fields.Select(f => (f.Key, f.Value)));
        Assert.Equal(ScreenNames.Achievements, g.Prefs.Get(Keys.ScreenName));
        // Each row compares the server's level with the local claims: friend 3 against 3 gives
        // item 4 as not reached, Bomb 16 against 16 is hidden, Classic 2 against 0 offers item 1,
        // and Rush 0 against 0 shows its first goal.
        Assert.Equal("FriendNotReach4(Clone)", g.Shown("PanelFriend"));
        Assert.Equal("-", g.Shown("PanelBomb"));
        Assert.Equal("ClassicReached1(Clone)", g.Shown("PanelClassic"));
        Assert.Equal("RushNotReach1(Clone)", g.Shown("PanelRush"));
        Assert.Equal("0 / 200", g.Rt.Find("RushNotReach1(Clone)")!.GetChild(1).GetChild(2).Text!.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("3</next>16")]
    public void A_short_server_reply_opens_nothing(string reply)
    {
        // All four levels are needed: with two of them the panel stays shut and the screen name
        // does not change, so the player is not left in a state with nothing on screen.
        var g = Menu(online: true, reply: reply);
        Open(g);
        Assert.Equal(0f, g.Rt.Find("Achievement")!.LocalScale.X);
        Assert.Equal(ScreenNames.MainMenu, g.Prefs.Get(Keys.ScreenName));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Closing_the_panel_leaves_no_pending_progress_when_online(bool online, int pendingAfter)
    {
        // In the menu every frame is a push point of the account as well, so which of the two sent it does
        // not show here; the game-over popup's close is pinned on its own.
        var g = Menu(online, reply: "0</next>0</next>2</next>0", before: g => g.Prefs.Set(Keys.ClassicAchievementLevel, 2));
        Open(g);
        // Set after opening, so that what happens from here on decides the outcome: online the
        // flag is cleared, offline nothing can be sent and the 1 must survive for later.
        g.Prefs.Set(Keys.ProfileUploadPending, 1);
        g.Click("BtnCloseAchievement");
        g.Step(0.3);

        Assert.Equal(pendingAfter, g.Prefs.Get(Keys.ProfileUploadPending));
        Assert.Equal(ScreenNames.MainMenu, g.Prefs.Get(Keys.ScreenName));
        // Closing removes the rows, which reads as an empty string; a finished track's hidden
        // container reads as "-".
        Assert.Equal("", g.Shown("PanelClassic"));
    }

    /// <summary>A game start (the loading scene), routed straight back to the menu.</summary>
    private static void NextGame(OnlineGame g)
    {
        g.Prefs.Set(Keys.GameMode, GameModes.MainMenu);
        g.Load(SceneNames.LoadingClassic);
        g.Frames(4);
    }

    [Fact]
    public void The_friend_count_raises_the_friend_level_once_per_game()
    {
        var g = Menu(online: true);
        Assert.Equal(1, g.Social.FriendRequests); // at launch, while the account had none

        // Twelve friends pass the goals at 1, 5 and 10, hence level 3. The rise from no level is
        // what causes the single `counters` call.
        g.Social.Friends = FakeSocial.Some(12);
        NextGame(g);
        Assert.Equal(12, g.Prefs.Get(Keys.FriendCount));
        Assert.Equal(3, g.Prefs.Get(Keys.FriendAchievementLevel));
        Assert.Equal(new[] { "counters" }, g.Account.Calls);

        g.Frames(10);
        Assert.Equal(2, g.Social.FriendRequests); // not again before the next game starts

        // Eight friends alone would give level 2. The stored count follows the drop but the level
        // does not, and with no rise there is no second `counters` call.
        g.Social.Friends = FakeSocial.Some(8);
        NextGame(g);
        Assert.Equal(3, g.Social.FriendRequests);
        Assert.Equal(8, g.Prefs.Get(Keys.FriendCount));
        Assert.Equal(3, g.Prefs.Get(Keys.FriendAchievementLevel)); // only ever raised here
        Assert.Equal(new[] { "counters" }, g.Account.Calls);
    }
}

/// <summary>A track hidden once all its rewards were taken comes back in the same menu when its counts are reset.</summary>
public class HiddenTrackTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_track_hidden_in_the_panel_shows_again_after_its_counts_are_reset(bool online)
    {
        var g = new OnlineGame(network: online, loggedIn: online);
        g.Poster.Reply = (_, f) => f[0].Value == "get_allAchie" ? "0</next>0</next>0</next>0" : "";
        // All 16 rewards are taken, so the track is hidden even online, where the reply says level
        // 0: a claimed count at the end of the track decides this whatever the level is.
        g.Prefs.Set(Keys.ClassicAchievementLevel, 16);
        g.Prefs.Set(Keys.ClassicRewardsClaimed, 16);
        g.Load(SceneNames.MainMenu);
        g.Click("BtnAchievement");
        g.Step(0.3);
        Assert.Equal("-", g.Shown("PanelClassic"));
        g.Click("BtnCloseAchievement");
        g.Step(0.3);

        // What a log-out does to the counts, with the menu still up.
        g.Prefs.Set(Keys.ClassicAchievementLevel, 0);
        // The claimed count is what hid the track, so this reset must bring it back. Level 0 with
        // 0 claimed gives the first item as not reached, from the preferences and from the reply
        // alike.
        g.Prefs.Set(Keys.ClassicRewardsClaimed, 0);
        g.Click("BtnAchievement");
        g.Step(0.3);
        Assert.Equal("ClassicNotReach1(Clone)", g.Shown("PanelClassic"));
    }
}
