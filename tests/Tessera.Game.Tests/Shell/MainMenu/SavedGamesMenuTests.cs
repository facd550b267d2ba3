/*
 * Plays short games through script lines and checks what the menu then offers, what the store
 * holds and when a saved game is replaced. The constructor launches a host up to the main menu;
 * PlayAndLeave plays a mode and comes back through GoHome; Shelf, Caption and Shown read the
 * result. Scene changes must be waited for with RunUntilSceneStarted before the next command.
 * Tests of a relaunch install a second host on the same store, so the saved games outlive the
 * first one.
 */
using Tessera.Game.Modes;
using Tessera.Game.Scripting;
using Tessera.Game.Session;
using Tessera.Game.Session.Saving;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell.MainMenu;

/// <summary>
/// The saved games as the menu offers them: one per mode, each reachable, none silently replaced by a new
/// game or by the tutorial, and a game with no drop made never offered.
/// </summary>
public class SavedGamesMenuTests
{
    /// <summary>
    /// Outlives the host: the relaunch tests hand the same store to a second one, and some write
    /// its text directly.
    /// </summary>
    private readonly MemorySavedGameStore _store = new();
    private readonly HeadlessHost _host;
    private readonly ScriptRunner _script;

    public SavedGamesMenuTests()
    {
        _host = new HeadlessHost(seed: 5, savedGames: _store);
        // Set before the install, so the launch already sees settings on which a game has been
        // played.
        _host.Runtime.Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(_host.Runtime);
        _script = new ScriptRunner(_host, new StringWriter());
        _script.RunUntilSceneStarted();
        Assert.Equal(SceneNames.MainMenu, Rt.CurrentScene);
    }

    private Runtime Rt => _host.Runtime;

    private void Run(params string[] lines)
    {
        foreach (var l in lines) _script.Execute(l);
    }

    /// <summary>Drops on a new board of the mode chosen from the menu, then back to the menu from the pause menu.</summary>
    private int PlayAndLeave(string button, params int[] cells)
    {
        Run("click " + button);
        _script.RunUntilSceneStarted();
        // The tray is set again before each drop, so slot 1 holds a known piece whatever the game
        // dealt. The cells given must be free for the drops to be accepted.
        foreach (var cell in cells) Run("tray I1 I1 I1", "drag 1 " + cell, "step 0.3");
        // Read while the board is still up, before going home leaves its scene.
        int score = GameSession.Of(Rt).Score;
        GoHome();
        return score;
    }

    private void GoHome()
    {
        Run("back", "step 0.3", "click BtnHome");
        _script.RunUntilSceneStarted();
        // A new screen's buttons take no press at first, so the next click has to wait.
        Run("step 0.5");
        Assert.Equal(SceneNames.MainMenu, Rt.CurrentScene);
    }

    /// <summary>
    /// Parsed anew at each use, so it shows the store as it is now. A store without text counts as
    /// a shelf with no games.
    /// </summary>
    private SavedGameShelf Shelf => SavedGameShelf.Parse(_store.Text ?? "{\"Version\": 2, \"Games\": []}", out _);

    private string Caption => Rt.Find("BtnContinueText")!.Text!.Value;

    /// <summary>
    /// False both for an object that is not found and for one found but not shown.
    /// </summary>
    private bool Shown(string name) => Rt.Find(name)?.IsShown ?? false;

    [Fact]
    public void Every_accepted_drop_saves_the_game_at_once()
    {
        Run("click BtnClassic");
        _script.RunUntilSceneStarted();
        for (int i = 1; i <= 2; i++)
        {
            // The count must rise by exactly one with the drag itself, then stay there through the
            // following 0.3 seconds.
            int before = _store.SaveCount;
            Run("tray I1 I1 I1", "drag 1 " + (i * 2));
            Assert.Equal(before + 1, _store.SaveCount);
            Run("step 0.3");
            Assert.Equal(before + 1, _store.SaveCount);
            Assert.Equal(GameSession.Of(Rt).Score, Shelf.Of(GameMode.Classic)!.Score);
            Assert.Equal(i, Shelf.Of(GameMode.Classic)!.AcceptedDrops);
        }
    }

    [Fact]
    public void Each_mode_keeps_its_own_saved_game_and_the_menu_offers_each()
    {
        int classic = PlayAndLeave("BtnClassic", 0, 2);
        int survival = PlayAndLeave("BtnSurvival", 0);

        // The game saved last comes first, and the main continue button offers that one.
        Assert.Equal(new[] { GameModes.Survival, GameModes.Classic }, Shelf.Games.Select(g => g.Mode));
        Assert.Equal($"CONTINUE SURVIVAL  ·  {survival}", Caption);
        Assert.True(Shown("BtnContinueSurvival"));
        Assert.True(Shown("BtnContinueClassic"));
        Assert.False(Shown("BtnContinueTimeAttack"));
        Assert.Equal($"Saved game  ·  score {classic}", Rt.Find("BtnClassicHint")!.Text!.Value);
        // Time Attack has no saved game, so it keeps its ordinary hint instead of a score.
        Assert.Equal("Beat the 30-second clock", Rt.Find("BtnTimeAttackHint")!.Text!.Value);

        // The older game is reached from its mode's own play button, exactly as it was left.
        Run("click BtnContinueClassic");
        _script.RunUntilSceneStarted();
        Run("step 0.3");
        Assert.Equal(SceneNames.Gameplay, Rt.CurrentScene);
        Assert.Equal(classic, GameSession.Of(Rt).Score);
        Assert.Equal(classic.ToString(), Rt.Find("CurrentScore")!.Text!.Value);
    }

    [Fact]
    public void A_mode_with_a_saved_game_asks_before_a_new_game_and_keeps_it_unless_told()
    {
        int classic = PlayAndLeave("BtnClassic", 0, 2);
        // A second mode's save, there to show that replacing the Classic one leaves it alone.
        PlayAndLeave("BtnTimeAttack", 0);
        // Comparing the whole text later catches any change to either game, not just a missing
        // one.
        string saved = _store.Text!;

        // "Keep it", and the back key, leave everything as it was.
        Run("click BtnClassic", "step 0.3");
        Assert.Equal(ScreenNames.ReplaceSave, Rt.Prefs.Get(Keys.ScreenName));
        Assert.Equal($"CLASSIC  ·  {classic}", Rt.Find("ReplaceSaveMode")!.Text!.Value);
        Assert.Equal("Start a new game?", Rt.Find("ReplaceSaveQuestion")!.Text!.Value);
        Assert.Equal("Your saved game will be lost.", Rt.Find("ReplaceSaveWarning")!.Text!.Value);
        Run("click BtnReplaceNo", "step 0.3");
        Assert.Equal(ScreenNames.MainMenu, Rt.Prefs.Get(Keys.ScreenName));
        Run("click BtnClassic", "step 0.3", "back", "step 0.3");
        Assert.Equal(ScreenNames.MainMenu, Rt.Prefs.Get(Keys.ScreenName));
        // The back key is used up by closing the question and must not bring up the quit panel as
        // well.
        Assert.Null(Rt.Find("QuitConfirmPanel(Clone)"));
        Assert.Equal(SceneNames.MainMenu, Rt.CurrentScene);
        Assert.Equal(saved, _store.Text);

        // A new game: the Classic save goes, the Time Attack one stays.
        Run("click BtnClassic", "step 0.3", "click BtnReplaceYes");
        _script.RunUntilSceneStarted();
        Assert.Equal(SceneNames.Gameplay, Rt.CurrentScene);
        Assert.Equal(0, GameSession.Of(Rt).Score);
        // Classic is gone as soon as the new game has started, before any drop is made in it.
        Assert.Equal(new[] { GameModes.TimeAttack }, Shelf.Games.Select(g => g.Mode));
    }

    [Fact]
    public void A_mode_without_a_saved_game_starts_at_once()
    {
        PlayAndLeave("BtnSurvival", 0);
        // No answer is given to a question here, so the board can only come up if the Survival
        // save does not make Classic ask.
        Run("click BtnClassic");
        _script.RunUntilSceneStarted();
        Assert.Equal(SceneNames.Gameplay, Rt.CurrentScene);
    }

    [Fact]
    public void The_tutorial_goes_back_to_the_menu_and_leaves_the_saved_game_alone()
    {
        int classic = PlayAndLeave("BtnClassic", 0, 2, 4);
        // What the first game's redirect left behind: the tutorial used to go on into a new Classic game.
        Rt.Prefs.Set(Keys.ModeAfterTutorial, GameModes.Classic);
        string saved = _store.Text!;

        Run("click BtnTutorial");
        _script.RunUntilSceneStarted();
        Assert.Equal(SceneNames.Tutorial, Rt.CurrentScene);
        Run("step 1", "click ButtonClose");
        _script.RunUntilSceneStarted();
        _script.RunUntilSceneStarted();
        Run("step 0.5");

        Assert.Equal(SceneNames.MainMenu, Rt.CurrentScene);
        // The text must be identical, so even rewriting the save with other contents during the
        // tutorial would fail.
        Assert.Equal(saved, _store.Text);
        Assert.Equal($"CONTINUE CLASSIC  ·  {classic}", Caption);
    }

    [Fact]
    public void A_game_with_no_drop_made_is_neither_saved_nor_put_in_place_of_a_saved_one()
    {
        Run("click BtnClassic");
        _script.RunUntilSceneStarted();
        GoHome();
        // Leaving without a drop must not write even an empty shelf: the store still has no text.
        Assert.Null(_store.Text);
        Assert.False(Shown("BtnContinue"));

        int classic = PlayAndLeave("BtnClassic", 0);
        string saved = _store.Text!;
        Run("click BtnClassic", "step 0.3", "click BtnReplaceYes");
        _script.RunUntilSceneStarted();
        // Leaving the new game before its first drop keeps nothing of it.
        GoHome();
        // Saying yes dropped the old game and the new one was never saved, so the store is back to
        // no text.
        Assert.Null(_store.Text);
        Assert.False(Shown("BtnContinue"));
        // Shows that the first game really scored and was saved; otherwise the empty store above
        // would prove nothing.
        Assert.NotEqual(0, classic);
        Assert.NotEqual("", saved);
    }

    [Fact]
    public void A_save_of_the_single_game_form_is_offered_and_kept_beside_the_next_game_of_another_mode()
    {
        int classic = PlayAndLeave("BtnClassic", 0, 2);
        // Taken before the store's text is overwritten below, and kept for the comparison at the
        // end.
        var game = Shelf.Of(GameMode.Classic)!;
        // Shares both the preferences and the saved games with the first host, as a second launch
        // on one device does.
        var relaunch = new HeadlessHost(_host.Storage, seed: 5, savedGames: _store);
        // What the game wrote before it kept one game per mode: one game, version 1.
        _store.Text = game.ToJson();
        TesseraGame.Install(relaunch.Runtime);
        var script = new ScriptRunner(relaunch, new StringWriter());
        script.RunUntilSceneStarted();
        Assert.Equal($"CONTINUE CLASSIC  ·  {classic}", relaunch.Runtime.Find("BtnContinueText")!.Text!.Value);
        // The older form must be read as a valid save, not put aside as unreadable.
        Assert.Empty(_store.SetAsideReasons);

        script.Execute("click BtnSurvival");
        script.RunUntilSceneStarted();
        script.Execute("tray I1 I1 I1");
        script.Execute("drag 1 0");
        // The first Survival drop writes both games, so the one read from the older form has to be
        // carried over, unchanged as the next assert shows.
        Assert.Equal(new[] { GameModes.Survival, GameModes.Classic }, Shelf.Games.Select(g => g.Mode));
        Assert.Equal(game.ToJson(), Shelf.Of(GameMode.Classic)!.ToJson());
    }

    [Fact]
    public void A_single_game_save_in_which_no_drop_was_made_is_not_offered()
    {
        // A blank board of ten rows with ten dots each and a full tray, with no drop count set.
        var text = new SavedGame { Mode = GameModes.Classic, Rows = Enumerable.Repeat(string.Join(' ', Enumerable.Repeat(".", 10)), 10).ToArray(), Tray = new[] { "I1", "I1", "I1" } }.ToJson();
        // Proves that the text can be read, so the missing offer below comes from there being no
        // drop and not from a parse failure.
        Assert.NotNull(SavedGame.Parse(text, out _));
        _store.Text = text;
        var relaunch = new HeadlessHost(new MemoryPreferenceStorage(), savedGames: _store);
        TesseraGame.Install(relaunch.Runtime);
        new ScriptRunner(relaunch, new StringWriter()).RunUntilSceneStarted();
        Assert.False(relaunch.Runtime.Find("BtnContinue")?.IsShown ?? false);
    }

    [Fact]
    public void Continuing_a_saved_game_on_settings_that_never_played_does_not_detour_through_the_tutorial()
    {
        int classic = PlayAndLeave("BtnClassic", 0, 2);
        // New preferences with the old store: nothing says that a game was ever played, yet a
        // saved game exists.
        var relaunch = new HeadlessHost(new MemoryPreferenceStorage(), seed: 5, savedGames: _store);
        var scenes = new List<string>();
        // Subscribed before the install, so scenes from the launch onwards are recorded and a
        // brief pass through the tutorial would show too.
        relaunch.Runtime.SceneLoaded += scenes.Add;
        TesseraGame.Install(relaunch.Runtime);
        var script = new ScriptRunner(relaunch, new StringWriter());
        script.RunUntilSceneStarted();
        script.Execute("click BtnContinue");
        script.RunUntilSceneStarted();
        script.Execute("step 0.5");
        Assert.DoesNotContain(SceneNames.Tutorial, scenes);
        Assert.Equal(SceneNames.Gameplay, relaunch.Runtime.CurrentScene);
        Assert.Equal(classic, GameSession.Of(relaunch.Runtime).Score);
    }
}
