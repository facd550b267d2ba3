/*
 * Plays games in a headless host, then starts a second host on the same in-memory save to check
 * what is continued, removed or set aside. PlayTenDrops builds a game, Snapshot turns it into
 * comparable lines, and Relaunch installs the game again on the shared store. Other tests write
 * JSON straight into the store or parse it with SavedGameShelf, to check how saves that cannot be
 * read are refused. xUnit creates a new instance for each test case, so the store is shared within
 * one case only.
 */
using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Scripting;
using Tessera.Game.Session;
using Tessera.Game.Session.Saving;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Modes;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Session;

public class SavedGameTests
{
    /// <summary>
    /// A game and its relaunch must both be given this object; it is what carries the save from one
    /// to the other.
    /// </summary>
    private readonly MemorySavedGameStore _store = new();

    /// <summary>Ten drops bring Classic's gem, Survival's bomb and diamond, Time Attack's diamond; the clock then ticks.</summary>
    private ModeGame PlayTenDrops(string mode)
    {
        var game = new ModeGame(mode, savedGames: _store);
        // The anchors lie two columns and two rows apart (on a board ten wide, 20 is two rows from
        // 0), so neighbouring pieces leave each other room. All ten must be accepted: the continue
        // test expects AcceptedDrops to be 10.
        int[] cells = { 0, 2, 4, 6, 8, 20, 22, 24, 26, 28 };
        foreach (var cell in cells) game.Drop("I21", cell);
        game.Step(2.5);
        return game;
    }

    /// <summary>
    /// Joins the board, the state and the score dump with the text of the TextX0 to TextX99 labels
    /// that exist and are not empty, so two games compare as string arrays. The board must stay
    /// first, because a caller reads the first ten lines as its rows.
    /// </summary>
    private static string[] Snapshot(ModeGame game)
    {
        var lines = game.Run("board", "state", "dump CurrentScore").ToList();
        for (int n = 0; n < 100; n++)
            if (game.Rt.Find("TextX" + n) is { Text.Value.Length: > 0 } label) lines.Add($"{label.Name}={label.Text!.Value}");
        return lines.ToArray();
    }

    /// <summary>A launch on the same settings and saved game, continued from the menu.</summary>
    private (HeadlessHost Host, ScriptRunner Script, StringWriter Out) Relaunch(IPreferenceStorage prefs)
    {
        var host = new HeadlessHost(prefs, seed: 77, savedGames: _store);
        TesseraGame.Install(host.Runtime);
        var output = new StringWriter();
        var script = new ScriptRunner(host, output);
        // The menu has to be running before a caller can look for BtnContinue or click it.
        script.RunUntilSceneStarted();
        return (host, script, output);
    }

    [Theory]
    [InlineData(GameModes.Classic)]
    [InlineData(GameModes.Survival)]
    [InlineData(GameModes.TimeAttack)]
    public void A_game_closed_midway_continues_after_a_restart_with_the_same_board_and_state(string mode)
    {
        var game = PlayTenDrops(mode);
        var before = Snapshot(game);
        // Keeps the comparison from passing on a plain board: at least one row must show a G, B or
        // D that the save has to carry over.
        Assert.Contains(before[..10], row => row.IndexOfAny(new[] { 'G', 'B', 'D' }) >= 0);
        // A mode without a TextCountDown label reads as 0 both times, which still satisfies the
        // range check below.
        int clock = int.Parse(game.Rt.Find("TextCountDown")?.Text?.Value ?? "0");
        game.Run("close-window");
        // The best score counts even if the game is never continued.
        Assert.Equal(game.Session.Score, game.Prefs.Get(GameMode.ById(mode)!.HighScore));

        var (host, script, _) = Relaunch(game.Host.Storage);
        Assert.True(host.Runtime.Find("BtnContinue")!.IsShown);
        script.Execute("click BtnContinue");
        script.Execute("step 0.3");
        var continued = ModeGame.Attach(host);
        Assert.Equal(before, Snapshot(continued));
        // The clock goes on from where it stood, part-way into its second (0.3 s have run since the continue).
        int now = int.Parse(continued.Rt.Find("TextCountDown")?.Text?.Value ?? "0");
        // With a clock at 57 when the window closed, both 57 and 56 pass; a clock restarted from
        // its full time would be out of range.
        Assert.InRange(now, clock - 1, clock);

        // The continued game goes on from there: the next drop counts from the saved drops.
        int drops = continued.Controller<Tessera.Game.Board.Control.BoardController>().AcceptedDrops;
        Assert.Equal(10, drops);
    }

    [Fact]
    public void The_revive_offer_open_at_the_close_is_open_again_with_the_same_price()
    {
        var game = new ModeGame(GameModes.Classic, savedGames: _store);
        // Cell 0 is the only gap and slot 1 holds the I1 dragged into it, so two Sq9 are left in
        // the tray. The screen check below confirms that this opens the offer.
        game.Run("fill 0-99", "empty 0", "tray I1 Sq9 Sq9", "drag 1 0");
        game.Step(2.5); // the score's count-up is over
        Assert.Equal(ScreenNames.ReviveOffer, ScreenState.Current(game.Rt));
        var before = Snapshot(game);
        game.Run("close-window");

        var (host, script, _) = Relaunch(game.Host.Storage);
        script.Execute("click BtnContinue");
        script.Execute("step 0.3");
        var continued = ModeGame.Attach(host);
        Assert.Equal(ScreenNames.ReviveOffer, ScreenState.Current(continued.Rt));
        Assert.Equal(before, Snapshot(continued));
        // Snapshot reads no label of the revive panel, so the price is checked on its own.
        Assert.Equal("5", ReviveOffer.PartOf(continued.Rt.Find("Rivivepanel(Clone)"), "RiviveDiamond")!.Text!.Value);
    }

    [Fact]
    public void A_game_that_ends_removes_its_save_and_only_its_own()
    {
        var survival = PlayTenDrops(GameModes.Survival);
        var game = PlayTenDrops(GameModes.Classic);
        // Neither window was closed, so this also shows that games are saved during play, and that
        // two modes share one store text.
        Assert.Equal(2, SavedGameShelf.Parse(_store.Text!, out _).Games.Count);
        ReviveOffer.EndGame(game.Rt, game.Session, GameMode.Classic);
        game.Step(0.2);
        Assert.Equal(new[] { GameModes.Survival }, SavedGameShelf.Parse(_store.Text!, out _).Games.Select(g => g.Mode));
        ReviveOffer.EndGame(survival.Rt, survival.Session, GameMode.Survival);
        survival.Step(0.2);
        // Removing the last game leaves null in the store, not a shelf with an empty list.
        Assert.Null(_store.Text);

        // A new game that ends before it was ever saved leaves an earlier game's save alone.
        _store.Text = "{\"earlier\": true}";
        var other = new ModeGame(GameModes.Survival, savedGames: _store);
        ReviveOffer.EndGame(other.Rt, other.Session, GameMode.Survival);
        other.Step(0.2);
        Assert.Equal("{\"earlier\": true}", _store.Text);
    }

    /// <summary>
    /// The second value is a fragment of the expected reason. Version 1 holds a single game at the
    /// top level and version 2 a list of games, so a version 2 text without that list is refused,
    /// as is version 3. An empty Rows list parses as JSON but fails the 10 × 10 check.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "does not parse")]
    [InlineData("{\"Version\": 3, \"Mode\": \"Classic\"}", "version 3")]
    [InlineData("{\"Version\": 2, \"Mode\": \"Classic\"}", "no list of games")]
    [InlineData("{\"Version\": 1, \"Mode\": \"Classic\", \"Rows\": [], \"Tray\": [\"I1\",\"I1\",\"I1\"]}", "10 × 10")]
    [InlineData("{\"Version\": 1, \"Mode\": \"Chess\"}", "no mode")]
    [InlineData("{\"Version\": 1, \"Mode\": null, \"Rows\": null, \"Tray\": null, \"Clock\": null}", "no mode")]
    [InlineData("{\"Version\": 1, \"Mode\": \"Classic\", \"Score\": \"lots\"}", "does not parse")]
    [InlineData("[1, 2]", "not a JSON object")]
    public void A_broken_or_other_version_save_is_set_aside_and_the_menu_offers_no_continue(string text, string reason)
    {
        _store.Text = text;
        var (host, _, _) = Relaunch(new MemoryPreferenceStorage());
        // A missing button counts as not shown.
        Assert.False(host.Runtime.Find("BtnContinue")?.IsShown ?? false);
        // Assert.Single returns the only element, so this also requires that the save was set
        // aside exactly once.
        Assert.Contains(reason, Assert.Single(_store.SetAsideReasons));
        Assert.Null(_store.Text);
    }

    [Fact]
    public void A_bad_cell_code_refuses_the_whole_game()
    {
        var game = PlayTenDrops(GameModes.Classic);
        // Changes each quoted string that begins with F to begin with Q, which the parser does not
        // know as a cell. The store keeps its own text, and that still parses below, so the edit
        // alone causes the refusal.
        var text = _store.Text!.Replace("\"F", "\"Q");
        Assert.True(SavedGameShelf.Parse(text, out var problem).IsEmpty);
        Assert.Contains("cannot read", problem);
        Assert.Single(SavedGameShelf.Parse(_store.Text!, out _).Games);
        // Any field may come back null from a hand-edited file: refused, never a crash.
        foreach (var field in new[] { "Clock", "Tray", "Rows", "Mode" })
        {
            // Matches the field name, a colon, one space, then a quoted string or a list without
            // inner brackets; "Mode": "Classic" becomes "Mode": null.
            var edited = System.Text.RegularExpressions.Regex.Replace(_store.Text!, $"\"{field}\": (\"[^\"]*\"|\\[[^\\]]*\\])", $"\"{field}\": null");
            // Fails if the pattern matched nothing, for example after a change in JSON spacing;
            // otherwise the unedited save would be tested.
            Assert.NotEqual(_store.Text, edited);
            Assert.True(SavedGameShelf.Parse(edited, out var why).IsEmpty);
            Assert.NotEqual("", why);
        }
        _ = game;
    }

    [Fact]
    public void A_broken_game_among_good_ones_is_kept_aside_and_the_good_ones_stay_offered()
    {
        PlayTenDrops(GameModes.Classic);
        var good = SavedGameShelf.Parse(_store.Text!, out _).Games[0];
        // The copy is renamed to Survival so that the two entries belong to different modes and
        // the surviving one can be told apart.
        var broken = good.ToJson().Replace("\"F", "\"Q").Replace("\"Classic\"", "\"Survival\"");
        // The broken game goes first, and the expected message calls it game 1, so the count in
        // messages starts at one.
        _store.Text = $"{{\"Version\": 2, \"Games\": [{broken}, {good.ToJson()}]}}";

        var (host, _, _) = Relaunch(new MemoryPreferenceStorage());
        Assert.True(host.Runtime.Find("BtnContinue")!.IsShown);
        Assert.Contains("game 1 holds a cell it cannot read", Assert.Single(_store.SetAsideReasons));
        // What could be used is written again on its own.
        Assert.Equal(new[] { GameModes.Classic }, SavedGameShelf.Parse(_store.Text!, out var problem).Games.Select(g => g.Mode));
        Assert.Equal("", problem);
    }
}
