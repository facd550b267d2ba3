/*
 * Plays short Classic games against a poster whose answers each test chooses, and checks the
 * start_game and submit_game posts and the list of pending games. LoggedIn sets the answers and
 * logs in; PlayAndEnd starts a game, makes one drop and announces the end. The submission is then
 * sent and answered as frames run, so the tests call Frames before they look at what is pending. A
 * readable answer, accepted or refused, takes the game off the list, while anything else keeps it
 * for a later try.
 */
using Tessera.Game.Online.Games;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Online.Account;
using Tessera.Platform.Headless;
using Tessera.Rules.Play;
using Tessera.Rules.Records;

namespace Tessera.Game.Tests.Online.Games;

/// <summary>
/// The game's side of verified games, against a fake server: how a game starts with the server, what goes
/// up at its end and in which order, and what each answer does to the games waiting to be sent.
/// </summary>
public sealed class GameSendsTests
{
    private static string Reply(params object[] fields) => string.Join("</next>", fields);

    /// <summary>Logged in on the menu; the server answers starts and submissions as the test says.</summary>
    private static AccountGame LoggedIn(Func<string, string> startReply, Func<string> submitReply)
    {
        // The answers are in place before the log-in, because the starts for the coming games have
        // already been asked for by the time it returns.
        var g = new AccountGame();
        g.Poster.Reply = f => f[0].Value switch
        {
            "start_game" => startReply(f.First(x => x.Key == "mode").Value),
            "submit_game" => submitReply(),
            _ => "",
        };
        g.LogIn();
        return g;
    }

    /// <summary>A Classic game from the menu, one drop, then its end as the revive offer's decline would end it.</summary>
    private static Tessera.Rules.Play.Game PlayAndEnd(AccountGame g)
    {
        // Enters through the menu button, so the game takes a start in hand if there is one and
        // otherwise a local seed.
        g.Run("click BtnClassic");
        g.Script.RunUntilSceneStarted();
        g.Frames(20);
        var session = GameSession.Of(g.Rt);
        var game = session.Game!;
        // Tries the anchors in turn for the piece in slot 1 and stops at the first legal one, so
        // the record holds a real move.
        for (int a = 0; a < 100; a++)
            if (game.Judge(new Move(1, a)) == Refusal.None)
            {
                g.Run($"drag 1 {a}");
                break;
            }
        // No frames run after this, which lets a caller act before the answer to the submission is
        // handled.
        session.NotifyGameEnded(g.Rt);
        return game;
    }

    /// <summary>
    /// The fields of the latest submission; earlier tries of the same game are not seen here.
    /// </summary>
    private static Dictionary<string, string> Submitted(AccountGame g) => g.Poster.Last("submit_game");

    [Fact]
    public void A_start_in_hand_deals_the_game_and_its_record_goes_up_before_the_profile_write_that_waits_for_it()
    {
        var g = LoggedIn(mode => Reply("g-" + mode, 4242), () => Reply(3, "online"));
        // The menu asked ahead for the next game of each mode.
        Assert.Equal(3, g.Poster.Actions.Count(a => a == "start_game"));
        // Holding begins after the starts were answered, so the game still gets its seed of 4242
        // while the submission is left without an answer.
        g.Poster.Hold = true;
        var game = PlayAndEnd(g);
        Assert.Equal(4242UL, game.Seed);

        g.Account.PushProfile();
        g.Frames();
        // The profile write waits for the submission's answer: the server raises a best only to the games it verified.
        Assert.DoesNotContain("update_userInfo", g.Poster.Actions);
        // A held post is recorded although unanswered, so its id and record can be read before the
        // release.
        var sent = Submitted(g);
        Assert.Equal("g-Classic", sent["gameId"]);
        Assert.Equal(GameRecordText.Write(game.Record!), sent["record"]);
        // Answering the submission is what frees the profile write; the two checks around it show
        // it absent before and sent after.
        g.Poster.Release("submit_game");
        g.Frames();
        Assert.Contains("update_userInfo", g.Poster.Actions);
        Assert.Equal(0, GameSends.Of(g.Rt).Pending.Count);
    }

    [Fact]
    public void A_game_the_server_dealt_that_is_saved_and_continued_still_goes_up_under_its_id()
    {
        var g = LoggedIn(mode => Reply("g-" + mode, 4242), () => Reply(3, "online"));
        g.Run("click BtnClassic");
        g.Script.RunUntilSceneStarted();
        g.Frames(20);
        var first = GameSession.Of(g.Rt).Game!;
        for (int a = 0; a < 100; a++)
            if (first.Judge(new Move(1, a)) == Refusal.None) { g.Run($"drag 1 {a}"); break; }
        Assert.True(Tessera.Game.Session.Saving.GameKeeper.SaveNow(g.Rt));
        g.Run("scene MainMenu", "click BtnContinue", "step 0.3");
        var continued = GameSession.Of(g.Rt).Game!;
        // The continued game is a new object built from the save, so the server's id must have
        // been saved with it to appear in the submission.
        Assert.NotSame(first, continued);
        Assert.Equal(4242UL, continued.Seed);
        GameSession.Of(g.Rt).NotifyGameEnded(g.Rt);
        g.Frames();
        Assert.Equal("g-Classic", Submitted(g)["gameId"]);
    }

    [Fact]
    public void A_start_not_answered_by_the_first_deal_leaves_the_game_on_a_local_seed_sent_as_played_offline()
    {
        var g = LoggedIn(_ => "", () => Reply(3, "offline"));
        var game = PlayAndEnd(g);
        g.Frames();
        // An empty id marks a game that the server did not deal; the record then carries the local
        // seed.
        Assert.Equal("", Submitted(g)["gameId"]);
        Assert.Contains($"seed {game.Seed}\n", Submitted(g)["record"]);
        Assert.Equal(0, GameSends.Of(g.Rt).Pending.Count);
    }

    /// <summary>
    /// Accepted and refused are both final, so the game leaves the list. An empty or unreadable
    /// answer says nothing about the game, so it is kept.
    /// </summary>
    [Theory]
    [InlineData("3</next>online", false, "verified by the server: score 3")]
    [InlineData("refused: the record does not replay", false, "refused a finished game (the record does not replay)")]
    [InlineData("", true, "could not be sent")]
    [InlineData("garbled", true, "could not be sent")]
    public void What_the_answer_does_to_the_game_waiting_to_be_sent(string answer, bool kept, string logged)
    {
        var g = LoggedIn(_ => "", () => answer);
        PlayAndEnd(g);
        g.Frames();
        Assert.Equal(kept ? 1 : 0, GameSends.Of(g.Rt).Pending.Count);
        Assert.Contains(((ListLog)g.Host.Log).Lines, l => l.Contains(logged));
    }

    [Fact]
    public void A_game_that_could_not_be_sent_goes_up_from_the_menu_once_the_retry_time_has_passed()
    {
        // The lambda reads this variable at each post, so changing it later changes what the
        // server answers from then on.
        string answer = "";
        var g = LoggedIn(_ => "", () => answer);
        PlayAndEnd(g);
        g.Run("scene MainMenu");
        g.Script.RunUntilSceneStarted();
        // Counted once the menu is up, since the game's end and the return to the menu may both
        // have tried. The checks below are relative to this number.
        int tries = g.Poster.Actions.Count(a => a == "submit_game");
        // Stops 2 s short of the retry time, where nothing may go out yet; the 4 s step that
        // follows carries the clock past it.
        g.Host.Step(GameSends.RetrySeconds - 2);
        Assert.Equal(tries, g.Poster.Actions.Count(a => a == "submit_game"));
        g.Host.Step(4);
        Assert.Equal(tries + 1, g.Poster.Actions.Count(a => a == "submit_game"));
        // Failing again: the next try waits twice as long.
        g.Host.Step(2 * GameSends.RetrySeconds - 2);
        Assert.Equal(tries + 1, g.Poster.Actions.Count(a => a == "submit_game"));
        // The server now accepts, so the try after the doubled wait is also the one that empties
        // the list.
        answer = Reply(3, "offline");
        g.Host.Step(4);
        Assert.Equal(tries + 2, g.Poster.Actions.Count(a => a == "submit_game"));
        Assert.Equal(0, GameSends.Of(g.Rt).Pending.Count);
    }

    [Fact]
    public void Offline_nothing_is_asked_and_the_game_waits_for_the_next_push_point_online()
    {
        var g = LoggedIn(_ => "", () => Reply(3, "offline"));
        g.Host.Network.HasNetwork = false;
        // Taken after the network is cut: an unchanged count shows that neither the start nor the
        // end of the game posted anything.
        int posts = g.Poster.Posts.Count;
        PlayAndEnd(g);
        g.Frames();
        Assert.Equal(posts, g.Poster.Posts.Count);
        Assert.Equal(1, GameSends.Of(g.Rt).Pending.Count);
        // The game keeps the id of the account it was played under, which decides later who may
        // send it.
        Assert.Equal(g.Prefs.Get(Keys.UserId), GameSends.Of(g.Rt).Pending.All[0].UserId);

        g.Host.Network.HasNetwork = true;
        // Coming back to the menu with a network is enough to send the waiting game; no retry time
        // has to pass.
        g.Run("scene MainMenu");
        g.Script.RunUntilSceneStarted();
        g.Frames();
        Assert.Equal("", Submitted(g)["gameId"]);
        Assert.Equal(0, GameSends.Of(g.Rt).Pending.Count);
    }
}
