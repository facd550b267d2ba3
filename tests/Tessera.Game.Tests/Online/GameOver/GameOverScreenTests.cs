/*
 * Plays the game-over screen from the state a finished game leaves and checks the score count-up,
 * the best and next goal, and the achievements popup. `After` writes the mode, score, best and
 * pending flag, then loads the scene; the other test class uses it too. From there the tests step
 * frames, click buttons and press the back key, reading the texts, the scales and `ScreenName`,
 * which tells the back key what to do next. A new best opens the popup, and closing it is a moment
 * at which pending progress is sent.
 */
using Tessera.Game.Online.GameOver;
using Tessera.Game.Session;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Online.GameOver;

/// <summary>The game-over screen: the count-up, the best and the next goal, and the achievements popup.</summary>
public class GameOverScreenTests
{
    /// <summary>The game-over screen after a game of that mode and score; a new best is recorded as a game end does.</summary>
    public static OnlineGame After(string mode, int score, int best, bool online = false, bool loggedIn = false,
        Action<OnlineGame>? before = null)
    {
        var g = new OnlineGame(online, loggedIn);
        g.Prefs.Set(Keys.GameMode, mode);
        // A mode that has no high score key of its own falls back to the Classic one, so the
        // helper also works for a mode such as the tutorial.
        var highScore = Tessera.Game.Modes.GameMode.ById(mode)?.HighScore ?? Keys.HighScoreClassic;
        // Stores what the game's end would have left: the larger of the two. Only a score strictly
        // above the old best sets the pending flag, so equalling it is not a new best.
        g.Prefs.Set(highScore, Math.Max(best, score));
        if (score > best) g.Prefs.Set(Keys.ShareScorePending, 1);
        // The score, like everything `before` sets, must be there before `Load`, because the
        // screen takes its values as the scene starts.
        GameSession.Of(g.Rt).Score = score;
        before?.Invoke(g);
        g.Load(SceneNames.GameOver);
        return g;
    }

    [Theory]
    [InlineData(25, "0,10,20,25")]
    [InlineData(20, "0,10,20")]
    [InlineData(0, "0")]
    public void The_score_counts_up_in_steps_of_ten_to_the_exact_score(int score, string shown)
    {
        // The last step is cut short to land on the score: 25 gives 0, 10, 20, 25 and not 30.
        Assert.Equal(shown, string.Join(",", ScoreCountUp.Values(score)));

        var g = After("Classic", score, best: 1000);
        var seen = new List<string> { g.Text("CurrentScore") };
        for (int i = 0; i < 10; i++)
        {
            g.Frame();
            // Only changes are recorded, so the sequence is checked without depending on how many
            // frames each value stays up.
            if (seen[^1] != g.Text("CurrentScore")) seen.Add(g.Text("CurrentScore"));
        }
        Assert.Equal(shown, string.Join(",", seen));
    }

    [Fact]
    public void A_new_Classic_best_of_1200_reaches_level_2_and_shows_the_goal_of_2000_as_a_label()
    {
        var g = After("Classic", 1200, best: 150);
        // The level is not set by the test: 1200 passes the thresholds 200 and 1000, which gives
        // level 2 and leaves 2000 as the next goal.
        Assert.Equal(2, g.Prefs.Get(Keys.ClassicAchievementLevel));
        Assert.Equal("1200", g.Text("HighScore"));
        Assert.NotNull(g.Rt.Find("NewBest"));
        Assert.Equal("ClassicNotReach3(Clone)", g.Shown("PanelNextAchie"));
        var goal = g.Rt.Find("ClassicNotReach3(Clone)")!;
        Assert.Null(goal.Image);
        // The item is reduced to its goal text: the image is gone, and any other children are at
        // least marked for destruction.
        Assert.Equal(new[] { "Goal" }, goal.Children.Where(c => !c.IsDestroyPending).Select(c => c.Name));
        Assert.Equal("Score 2,000 in Classic", goal.GetChild(0).Text!.Value);
    }

    [Theory]
    [InlineData("TimeAttack", 0, "RushNotReach1(Clone)")]
    [InlineData("Survival", 5, "BombNotReach6(Clone)")]
    [InlineData("Survival", 16, "")] // every goal reached: no next goal, and no heading for one
    [InlineData("Tutorial", 0, "")]
    public void The_next_goal_is_the_mode_s_own(string mode, int level, string shown)
    {
        // The best of 50 is below the first threshold of 200, so deriving the level writes nothing
        // and the levels set here decide the goal.
        var g = After(mode, 10, best: 50, before: g =>
        {
            g.Prefs.Set(Keys.TimeAttackAchievementLevel, level);
            g.Prefs.Set(Keys.SurvivalAchievementLevel, level);
        });
        Assert.Equal(shown, g.Shown("PanelNextAchie"));
        Assert.Equal(shown != "", g.Rt.Find("NextGoalLabel") != null);
        Assert.Null(g.Rt.Find("NewBest")); // no new best: not marked
    }

    [Theory]
    [InlineData(false, false, "FBNotLoginAchie(Clone)")] // offline
    [InlineData(true, false, "FBNotLoginAchie(Clone)")] // logged out with a network
    [InlineData(true, true, "FriendReached1(Clone)")] // logged in: the server's levels
    public void After_a_new_best_the_achievements_open_in_the_first_frame(bool online, bool loggedIn, string friend)
    {
        var g = After("Classic", 250, best: 100, online, loggedIn, g => g.Poster.Reply = (_, f) => f[0].Value == "get_allAchie" ? "1</next>0</next>1</next>0" : "");
        g.Step(0.3);

        Assert.Equal(ScreenNames.GameOverAchievements, g.Prefs.Get(Keys.ScreenName));
        // Opening the popup uses up the flag, so the same best does not open it again.
        Assert.Equal(0, g.Prefs.Get(Keys.ShareScorePending));
        Assert.Equal(1f, g.Rt.Find("AchieAll")!.LocalScale.X);
        Assert.Equal(1f, g.Rt.Find("FBPopup")!.LocalScale.X); // the share offer waits behind it
        Assert.Equal("ClassicReached1(Clone)", g.Shown("PanelClassic"));
        Assert.Equal(friend, g.Shown("PanelFriend"));
        // The levels are requested only with a log-in; a network alone is not enough, and the
        // popup then fills from the preferences.
        Assert.Equal(loggedIn ? 1 : 0, g.Poster.Posts.Count(p => p.Fields[0].Value == "get_allAchie"));
    }

    [Fact]
    public void Without_a_new_best_the_achievements_stay_closed()
    {
        var g = After("Classic", 250, best: 900, before: g => g.Prefs.Set(Keys.Rated, 1));
        g.Step(0.3);
        Assert.Equal(0f, g.Rt.Find("AchieAll")!.LocalScale.X);
        Assert.Equal(ScreenNames.GameOver, g.Prefs.Get(Keys.ScreenName));
    }

    [Theory]
    [InlineData(true, true, "push", 0)]
    [InlineData(false, false, "", 1)]
    public void Closing_the_achievements_is_a_push_point_and_the_back_key_then_moves_on_from_AchieInGO(bool online, bool loggedIn,
        string calls, int pendingAfter)
    {
        var g = After("Classic", 250, best: 100, online, loggedIn, g => g.Poster.Reply = (_, _) => "0</next>0</next>1</next>0");
        g.Step(0.3);
        g.Click("BtnClaim");
        // The claim itself only marks progress as pending. This makes the close below responsible
        // for the push online, and offline the mark has to stay.
        Assert.Equal(1, g.Prefs.Get(Keys.ProfileUploadPending));
        g.Click("BtnCloseAchieGO");
        g.Step(0.3);

        Assert.Equal(calls, string.Join(",", g.Account.Calls.Where(c => c == "push")));
        Assert.Equal(pendingAfter, g.Prefs.Get(Keys.ProfileUploadPending));
        Assert.Equal(0f, g.Rt.Find("AchieAll")!.LocalScale.X);
        // The close button leaves the state alone; the back key moves it on, one step a press.
        Assert.Equal(ScreenNames.GameOverAchievements, g.Prefs.Get(Keys.ScreenName));
        // The popup is already gone but `ScreenName` still names it, so the first press only moves
        // the state to the share offer, and a second one is needed to close that.
        g.Back();
        g.Step(0.3);
        Assert.Equal(ScreenNames.GameOverShare, g.Prefs.Get(Keys.ScreenName));
        Assert.Equal(1f, g.Rt.Find("FBPopup")!.LocalScale.X);
        g.Back(); // the share offer goes next
        g.Step(0.3);
        Assert.Equal(0f, g.Rt.Find("FBPopup")!.LocalScale.X);
        Assert.Equal(ScreenNames.GameOver, g.Prefs.Get(Keys.ScreenName));
    }

    [Theory]
    [InlineData(900, 10, 91)]
    [InlineData(901, 11, 83)]
    [InlineData(990, 11, 91)]
    [InlineData(100_000, 1112, 91)]
    [InlineData(int.MaxValue, 23_860_930, 91)]
    public void Above_900_the_steps_grow_so_the_count_up_never_takes_more_than_90_frames(int score, int step, int values)
    {
        // Above 900 the step is score / 90 rounded up: 901 gives 11, so 0 to 891 makes 82 values
        // and 901 itself is the 83rd. For `int.MaxValue` a full last step would reach
        // 2,147,483,700 and overflow, so the rising order checked below also guards the end of the
        // range.
        var shown = ScoreCountUp.Values(score).ToList();
        Assert.Equal(values, shown.Count);
        Assert.Equal(score, shown[^1]);
        Assert.Equal(step, shown[1] - shown[0]);
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second > p.First));
    }

    [Fact]
    public void A_score_of_100000_is_on_screen_within_90_frames_and_a_click_on_it_shows_it_at_once()
    {
        var g = After("Classic", 100_000, best: 200_000, before: g => g.Prefs.Set(Keys.Rated, 1));
        int frames = 0;
        // 91 values are 90 changes after the first. The limit of 200 ends the loop if the score is
        // never reached, and the lower bound of 80 rules out a jump straight to the end.
        while (g.Text("CurrentScore") != "100000" && frames < 200) { g.Frame(); frames++; }
        Assert.InRange(frames, 80, 90);

        g = After("Classic", 100_000, best: 200_000, before: g => g.Prefs.Set(Keys.Rated, 1));
        g.Frames(5);
        // Five frames in, the count must still be running, otherwise the tap below would prove
        // nothing.
        Assert.NotEqual("100000", g.Text("CurrentScore"));
        var score = g.Rt.Find("CurrentScore")!.WorldPosition;
        g.Tap(new System.Numerics.Vector2(score.X, score.Y));
        Assert.Equal("100000", g.Text("CurrentScore"));
        // Longer than a whole count-up, so one still running behind the tap would show by
        // overwriting the score.
        g.Frames(100);
        Assert.Equal("100000", g.Text("CurrentScore"));
    }
}

/// <summary>The game-over popup and the menu agree on a goal just reached, whatever the server has been told so far.</summary>
public class GameOverClaimTests
{
    [Fact]
    public void A_goal_just_reached_can_be_claimed_in_the_popup_before_the_server_has_the_new_level()
    {
        // The server still holds level 0 for Classic: the game has not pushed the level this game reached.
        var g = GameOverScreenTests.After("Classic", 217, best: 150, online: true, loggedIn: true,
            before: g => g.Poster.Reply = (_, f) => f[0].Value == "get_allAchie" ? "0</next>0</next>0</next>0" : "");
        g.Step(0.3);
        // 217 passes the first threshold of 200, so the level stored here is 1 while the reply
        // says 0. A row filled from the reply alone would show the goal as not reached.
        Assert.Equal("ClassicReached1(Clone)", g.Shown("PanelClassic"));
        Assert.Equal("0", g.Text("AchieGems"));

        g.Click("BtnClaim");
        g.Frame();
        Assert.Equal(5, g.Prefs.Get(Keys.TotalGems));
        Assert.Equal(1, g.Prefs.Get(Keys.ClassicRewardsClaimed));
        // The popup's own count shows the diamonds just paid.
        Assert.Equal("5", g.Text("AchieGems"));
        // One reward claimed at level 1 leaves nothing owed, so the next goal takes the row's
        // place.
        Assert.Equal("ClassicNotReach2(Clone)", g.Shown("PanelClassic"));
    }

    [Fact]
    public void The_popup_s_rate_button_offline_shows_the_no_connection_popup_over_it()
    {
        var g = GameOverScreenTests.After("Classic", 217, best: 150);
        g.Step(0.3);
        g.Click("BtnRateAchie");
        g.Step(0.3);
        Assert.Equal(ScreenNames.GameOverAchievementsLoginNoConnection, g.Prefs.Get(Keys.ScreenName));
        Assert.NotNull(g.Rt.Find("ConnectionNotification(Clone)"));
        // Without a connection the click must not count as a rating, or the reward of asking again
        // later would be lost; the back key then returns to the popup's own state and not to the
        // bare game-over screen.
        Assert.Equal(0, g.Prefs.Get(Keys.Rated));
        g.Back();
        g.Step(0.3);
        Assert.Equal(ScreenNames.GameOverAchievements, g.Prefs.Get(Keys.ScreenName));
    }
}
