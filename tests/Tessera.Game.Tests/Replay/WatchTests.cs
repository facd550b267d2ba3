/*
 * Follows a leaderboard row's watch button from the request for the record to the end of the
 * replay. The scripted server answers the board and the record; the click then opens the replay
 * scene, or shows a toast and leaves the board open when the record cannot be played. The main
 * test takes a snapshot of the player's own game, saves and preferences before watching and
 * compares them after closing, since a replay must not touch them. The last test opens a replay
 * directly and measures pause and speed on the playback clock.
 */
using Tessera.Game.Online.Leaderboard;
using Tessera.Game.Replay;
using Tessera.Game.Scenes;
using Tessera.Game.Session;
using Tessera.Game.Session.Saving;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Online.Account;
using Tessera.Platform;
using Tessera.Rules.Modes;
using RulesGame = Tessera.Rules.Play.Game;

namespace Tessera.Game.Tests.Replay;

/// <summary>"BtnWatch" on a leaderboard row: the row's record fetched, played back in the replay scene, and closed back to the board.</summary>
public sealed class WatchTests
{
    private static string Row(string id, string name, int score, int rank) => $"{id}Name:{name}Score:{score}Rank:{rank}</next>";

    /// <summary>A logged-in player on the main menu; the server answers boards and records from the test's table.</summary>
    private static AccountGame Online(Func<string, IReadOnlyList<KeyValuePair<string, string>>, string> server)
    {
        var g = new AccountGame();
        g.Poster.Reply = f => f[0].Value.StartsWith("get_lb", StringComparison.Ordinal) || f[0].Value == "get_record" ? server(f[0].Value, f) : "";
        g.LogIn();
        g.Poster.Posts.Clear();
        return g;
    }

    /// <summary>
    /// Takes the object itself because the watch button is looked up inside a particular row, where
    /// a search of the whole scene by name could not tell the rows apart.
    /// </summary>
    private static void ClickButton(AccountGame g, SceneObject button)
    {
        // A button just shown refuses presses for a moment, so up to 60 frames are run until it
        // accepts them.
        for (int i = 0; i < 60 && g.Rt.IsTooNewToClick(button); i++) g.Frames(1);
        // The count must rise by exactly one, which proves that the press reached this button and
        // not something drawn over it.
        int before = button.Button!.Clicks;
        var p = button.WorldPosition;
        g.Host.Press(p.X, p.Y);
        g.Host.Release(p.X, p.Y);
        Assert.Equal(before + 1, button.Button.Clicks);
    }

    private static string Text(AccountGame g, string name) => g.Rt.Find(name)?.Text?.Value ?? $"({name} missing)";

    private static PreferenceData Saved(AccountGame g)
    {
        // Pending changes are written out first, so that the storage read below is up to date.
        g.Prefs.SaveIfDirty();
        var data = ((MemoryPreferenceStorage)g.Host.Storage).Data;
        // The dictionaries are copied, so later saves cannot alter a snapshot already taken.
        return new PreferenceData(new Dictionary<string, int>(data.Ints), new Dictionary<string, string>(data.Strings));
    }

    [Fact]
    public void A_watched_game_ends_on_the_row_score_and_leaves_the_players_game_preferences_and_saves_as_they_were()
    {
        // Twelve diamonds let the recorded player pay for a revive, which the banner check below
        // relies on.
        var watched = RecordedGames.Play(GameMode.Survival, 5, diamonds: 12, maxDrops: 80);
        // The record is given for player u9 alone; a request naming another player would get an
        // empty reply and the scene would not open.
        var g = Online((action, f) => action switch
        {
            "get_lbSurvival" => Row("u9", "Zoe", watched.Score, 1) + Row("u1", "Ann", 3, 2),
            "get_record" when f.Any(x => x.Key == "player" && x.Value == "u9") => RecordedGames.Text(watched),
            _ => "",
        });
        // The player's own game of Survival: one drop made, saved, then back to the menu.
        GameLoader.OpenMode(g.Rt, GameModes.Survival);
        g.Frames(6);
        var own = GameSession.Of(g.Rt).Game!;
        // Slot 1 alone is searched because the drag below takes its piece from that slot.
        var move = Enumerable.Range(0, 100).Select(c => new Tessera.Rules.Play.Move(1, c)).First(m => own.Judge(m) == Tessera.Rules.Play.Refusal.None);
        g.Run($"drag 1 {move.Anchor}", "step 0.5");
        Assert.True(GameKeeper.SaveNow(g.Rt));
        g.Run("scene MainMenu", "click BtnLeaderboard");
        g.Frames();
        g.Run("click BtnTabSurvival");
        g.Frames();
        // The snapshots are taken with the Survival board already open. Opening it changes the
        // saved screen name, and closing the replay returns to that same state, so the two sets of
        // preferences can be compared whole.
        var savedGames = g.Host.SavedGames.Load();
        var prefs = Saved(g);
        var ownRecord = Tessera.Rules.Records.GameRecordText.Write(own.Record!);
        int ownScore = own.Score;

        // "Image2" holds the Survival rows in reply order, so its first child is Zoe's row.
        ClickButton(g, g.Rt.Find("Image2")!.Children[0].FindChild("BtnWatch")!);
        g.Frames();
        Assert.Equal(ReplayScene.SceneName, g.Rt.CurrentScene);
        var board = ReplayBoard.Of(g.Rt)!;
        Assert.Equal("Zoe  ·  SURVIVAL", g.Rt.Find("ModeTitle")!.Text!.Value);
        Assert.Equal(watched.Score.ToString(), g.Rt.Find("HighScore")!.Text!.Value);
        Assert.Equal("u9", g.Poster.Last("get_record")["player"]);
        Assert.Equal("Survival", g.Poster.Last("get_record")["board"]);

        // Each click goes to the next speed: 1 to 2, then 2 to 4.
        g.Run("click BtnReplaySpeed", "click BtnReplaySpeed");
        Assert.Equal(4, board.Speed);
        Assert.Equal("4×", g.Rt.Find("BtnReplaySpeedText")!.Text!.Value);
        // A banner such as the revive's may be gone by the end, so the text is collected on every
        // frame.
        var banners = new HashSet<string>();
        // The limit of 7200 frames makes a replay that never ends fail the test instead of hanging
        // it.
        for (int i = 0; i < 60 * 120 && !board.Ended; i++)
        {
            g.Frames(1);
            banners.Add(board.BannerText);
        }
        Assert.True(board.Ended);
        Assert.Equal(watched.Score.ToString(), g.Rt.Find("CurrentScore")!.Text!.Value);
        Assert.Equal(watched.Diamonds.ToString(), g.Rt.Find("TotalGems")!.Text!.Value);
        Assert.Contains("REVIVED WITH DIAMONDS", banners);
        Assert.Equal($"GAME OVER  ·  SCORE {watched.Score}", board.BannerText);
        // The board shows the game's last position, cell for cell.
        for (int n = 0; n < 100; n++)
            Assert.Equal(watched.Board.IsEmpty(n), g.Rt.Find("X" + n)!.Tag == Tessera.Game.Board.BoardCells.EmptySlot);

        g.Run("click BtnReplayClose");
        g.Frames();
        Assert.Equal(SceneNames.MainMenu, g.Rt.CurrentScene);
        var lb = g.Rt.Find("Leaderboard")!.GetBehaviour<LeaderboardController>()!;
        Assert.Equal(LeaderboardBoard.Survival, lb.Front);
        Assert.Equal(ScreenNames.Leaderboard, g.Prefs.Get(Keys.ScreenName));
        // The board is filled again after the return, with both of its rows.
        Assert.Equal(2, g.Rt.Find("Image2")!.Children.Count);

        // The session must still hold the very same game object; the score and record text then
        // show that no move was added to it.
        Assert.Same(own, GameSession.Of(g.Rt).Game);
        Assert.Equal(ownScore, own.Score);
        Assert.Equal(ownRecord, Tessera.Rules.Records.GameRecordText.Write(own.Record!));
        Assert.Equal(savedGames, g.Host.SavedGames.Load());
        var after = Saved(g);
        Assert.Equal(prefs.Ints, after.Ints);
        Assert.Equal(prefs.Strings, after.Strings);
    }

    /// <summary>
    /// The three replies are an empty record, a move to cell 999 on a board of 100 cells, and a
    /// Survival record for a row on the Classic board. The last one is refused although the same
    /// text would be a well-formed record.
    /// </summary>
    [Theory]
    [InlineData("", LeaderboardController.NoRecord)]
    [InlineData("tessera-game 1\nmode Classic\nseed 1\ndiamonds 0\nstart 0\nm 0.5 1 999\n", "This game cannot be played back")]
    [InlineData("tessera-game 1\nmode Survival\nseed 1\ndiamonds 0\nstart 0\n", "This game cannot be played back")]
    public void A_row_without_a_playable_record_says_so_and_the_board_stays(string reply, string message)
    {
        var g = Online((action, _) => action == "get_lbClassic" ? Row("u9", "Zoe", 40, 1) : reply);
        g.Run("click BtnLeaderboard");
        g.Frames();
        ClickButton(g, g.Rt.Find("Image1")!.Children[0].FindChild("BtnWatch")!);
        // Leaves time for the reply to come back and the toast to appear.
        g.Frames(20);
        Assert.Equal(SceneNames.MainMenu, g.Rt.CurrentScene);
        Assert.Equal(message, Text(g, "ToastText"));
        Assert.Equal(ScreenNames.Leaderboard, g.Prefs.Get(Keys.ScreenName));
    }

    [Fact]
    public void Pause_holds_the_game_and_each_speed_plays_that_many_seconds_of_it_a_second()
    {
        var watched = RecordedGames.Play(GameMode.TimeAttack, 7, maxDrops: 40);
        var g = new AccountGame();
        // Starts the replay from a parsed record with no log-in and no leaderboard behind it, so
        // there is no board to return to at the end.
        new ReplayRequest(Tessera.Rules.Records.GameRecordText.Parse(RecordedGames.Text(watched))).Watch(g.Rt);
        g.Frames(3);
        var board = ReplayBoard.Of(g.Rt)!;
        var playback = board.Playback!;
        foreach (int speed in ReplayBoard.Speeds)
        {
            board.SetSpeed(speed);
            double before = playback.At;
            g.Host.Step(1);
            // One second of frames at speed 4 must move the playback clock by 4 seconds, to three
            // decimals.
            Assert.Equal(speed, playback.At - before, 3);
        }
        Assert.NotEqual("30", Text(g, "TextCountDown"));
        g.Run("click BtnReplayPause");
        Assert.Equal("PAUSED", board.BannerText);
        Assert.Equal("icon_play", g.Rt.Find("BtnReplayPauseIcon")!.Image!.Sprite!.Name);
        // Read after the pause has taken effect. Two more seconds must then leave the clock
        // exactly equal, with no tolerance, and play no entry.
        double at = playback.At;
        int played = playback.EntriesPlayed;
        g.Host.Step(2);
        Assert.Equal(at, playback.At);
        Assert.Equal(played, playback.EntriesPlayed);
        // The same button resumes the game, and the clock goes on from where it was held.
        g.Run("click BtnReplayPause");
        g.Host.Step(0.5);
        Assert.True(playback.At > at);
        // Opened by itself (a script, the command line), closing goes to the main menu; so does the back key.
        g.Host.Back();
        g.Frames(2);
        Assert.Equal(SceneNames.MainMenu, g.Rt.CurrentScene);

    }
}
