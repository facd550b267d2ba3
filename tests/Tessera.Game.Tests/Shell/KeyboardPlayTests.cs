/*
 * Checks that the game can be played from the keyboard: menu focus, picking up and dropping tray
 * pieces, the board cursor, Escape and the help overlay. Two tests drive a HeadlessHost with the
 * game installed, one of them through a whole game; the others run short command scripts on a
 * ModeGame. A drop takes three steps in order: a number key picks the slot, the arrows move the
 * cursor, and Enter drops the piece there. The tests then read the session, the controller or the
 * screen state to see whether the keys were obeyed.
 */
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Keyboard;
using Tessera.Game.Tests.Modes;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell;

public class KeyboardPlayTests
{
    /// <summary>
    /// Looks the behaviour up again on each call, so it belongs to the scene that is loaded now and
    /// not to an earlier one.
    /// </summary>
    private static KeyboardPlay Keyboard(Runtime rt) => rt.Find("KeyboardPlay")!.GetBehaviour<KeyboardPlay>()!;

    /// <summary>Arrow presses that take the cursor from where it is to the cell.</summary>
    private static void MoveCursor(HeadlessHost host, int cell)
    {
        // A cell is row times 10 plus column, with Up leading to higher rows. From 44 to 13 this
        // presses Down three times, reaching 14, then Left once. The loops end only when the
        // cursor arrives, so the cell must be on the board, 0 to 99.
        var keys = Keyboard(host.Runtime);
        while (keys.CursorCell / 10 < cell / 10) host.Key(Key.Up);
        while (keys.CursorCell / 10 > cell / 10) host.Key(Key.Down);
        while (keys.CursorCell % 10 < cell % 10) host.Key(Key.Right);
        while (keys.CursorCell % 10 > cell % 10) host.Key(Key.Left);
    }

    [Fact]
    public void A_whole_classic_game_is_played_with_keys_only_from_the_menu_to_the_game_over()
    {
        // The fixed seed makes the run repeatable, so a failure can be played again.
        var host = new HeadlessHost(seed: 11);
        var rt = host.Runtime;
        rt.Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(rt);
        host.Step(0.5);
        var focus = rt.Find(ButtonFocus.ObjectName)!.GetBehaviour<ButtonFocus>()!;
        // The limit of 30 presses ends the search if the focus never reaches the button; the
        // assertion below then reports it.
        for (int i = 0; i < 30 && focus.Focused?.Name != "BtnClassic"; i++) host.Key(Key.Tab);
        Assert.Equal("BtnClassic", focus.Focused?.Name);
        host.Key(Key.Enter);
        host.Step(0.5);
        Assert.Equal("Gameplay", rt.CurrentScene);
        Assert.Equal(KeyboardPlay.StartCell, Keyboard(rt).CursorCell);

        var session = GameSession.Of(rt);
        int drops = 0;
        for (int turn = 0; turn < 300 && rt.CurrentScene == "Gameplay"; turn++)
        {
            if (ScreenState.Current(rt) != ScreenNames.Playing)
            {
                host.Step(1); // the revive offer's countdown runs out by itself
                continue;
            }
            // Finds the first legal move: for slots 1 to 3 in turn, the lowest empty cell where
            // the piece fits and its anchor is in range. Empty slots are dropped by the null
            // check, and slot 0 means that no piece fits anywhere.
            var move = Enumerable.Range(1, 3)
                .Select(slot => (slot, kind: PieceCatalog.Lookup(rt.FindWithTag(Tray.TagOf(slot))?.Name)))
                .Where(p => p.kind != null)
                .SelectMany(p => Enumerable.Range(0, 100).Where(a => session.Board.IsEmpty(a) && session.Board.FitsAt(p.kind!, a) && p.kind!.AnchorInRange(a)).Take(1)
                    .Select(a => (slot: p.slot, a)))
                .FirstOrDefault((slot: 0, a: -1));
            if (move.slot == 0)
            {
                // With no move to make, time has to pass for the game to go on by itself.
                host.Step(1);
                continue;
            }
            // A rising score is the proof that the drop was accepted, since a refused one leaves
            // the score as it was.
            int score = session.Score;
            host.Key(move.slot switch { 1 => Key.One, 2 => Key.Two, _ => Key.Three });
            MoveCursor(host, move.a);
            host.Key(Key.Enter);
            host.Step(0.3);
            Assert.True(session.Score > score, $"the drop of slot {move.slot} on {move.a} was not taken");
            drops++;
        }
        Assert.Equal("GameOver", rt.CurrentScene);
        // Guards against a game that ends early: reaching the last scene counts only if at least
        // 10 pieces were really dropped.
        Assert.True(drops >= 10, $"only {drops} drops");
    }

    [Fact]
    public void The_tutorials_guided_drop_can_be_made_with_keys()
    {
        var host = new HeadlessHost();
        TesseraGame.Install(host.Runtime);
        host.LoadScene("Tutorial");
        host.Step(0.5);
        host.Key(Key.One);
        // Cell 13 is row 1, column 3, the spot where the tutorial accepts this drop.
        MoveCursor(host, 13);
        host.Key(Key.Enter);
        host.Step(0.3);
        var controller = host.Runtime.Find("GameController")!.GetBehaviour<BoardController>()!;
        Assert.Equal(1, controller.AcceptedDrops);
        Assert.Equal("Sq9", host.Runtime.FindWithTag(Tray.TagOf(1))?.Name); // the script's next piece
    }

    [Fact]
    public void Escape_puts_a_key_piece_back_without_pausing_and_a_refused_spot_keeps_it_in_hand()
    {
        var game = new ModeGame(GameModes.Classic);
        game.Run("fill 44", "tray I1 I1 I1");
        var piece = game.Rt.FindWithTag(Tray.TagOf(2))!;
        var home = piece.LocalPosition;
        var controller = game.Controller<BoardController>();

        // Slot 2's piece is taken, and Enter tries to drop it on the cursor's starting cell, 44,
        // which the script has filled.
        game.Run("key Two", "key Enter", "step 0.2");
        Assert.Same(piece, controller.HeldPiece); // 44 is filled: nothing dropped
        Assert.Equal(0, game.Session.Score);

        // The first Escape only returns the piece to its place in the tray, so the screen state
        // must still be the playing one.
        game.Run("key Escape");
        Assert.Null(controller.HeldPiece);
        Assert.Equal(home, piece.LocalPosition);
        Assert.Equal(ScreenNames.Playing, ScreenState.Current(game.Rt));

        // With nothing in hand Escape is the back key again.
        game.Run("key Escape");
        Assert.Equal(ScreenNames.PauseMenu, ScreenState.Current(game.Rt));
    }

    [Fact]
    public void A_piece_asked_for_while_the_tray_slides_is_taken_once_it_is_home_and_dropped_as_asked()
    {
        var game = new ModeGame(GameModes.Classic);
        game.Run("tray I1 I1 I1", "key One", "step 0.1", "key Enter", "step 0.1");
        // Slot 2's piece is sliding into slot 1 now; the keys do not wait for it.
        game.Run("key One", "key Right", "key Enter", "step 0.6");
        // The first piece lies on 44 and the second on 45, one step to the right. The 0.6 s lets
        // the slide finish and the waiting pick-up and drop be carried out.
        Assert.False(game.Session.Board.IsEmpty(44));
        Assert.False(game.Session.Board.IsEmpty(45));
        var piece = game.Rt.FindWithTag(Tray.TagOf(1))!;
        Assert.Equal(Tray.SlotX(720, 1), piece.LocalPosition.X); // what is left is at home, not pulled around
    }

    [Fact]
    public void The_cursor_shows_only_while_keys_are_in_use()
    {
        var game = new ModeGame(GameModes.Classic);
        var cursor = game.Rt.Find(KeyboardPlay.CursorName);
        Assert.Null(cursor); // not shown: find skips inactive objects
        game.Run("key Left");
        Assert.True(game.Rt.Find(KeyboardPlay.CursorName)!.IsShown);
        Assert.Equal(KeyboardPlay.StartCell - 1, Keyboard(game.Rt).CursorCell);
        // Moving the pointer hides the cursor again, so Find returns null as it did before the
        // first key.
        game.Run("move 100 100");
        Assert.Null(game.Rt.Find(KeyboardPlay.CursorName));
    }

    [Fact]
    public void F1_or_a_typed_question_mark_shows_the_keys_and_stops_the_clock_until_it_closes()
    {
        // Time attack has a countdown on screen, whose text serves as the witness for a stopped or
        // running clock.
        var game = new ModeGame(GameModes.TimeAttack);
        game.Run("key F1");
        Assert.True(game.Rt.Find(HelpOverlay.PanelName)!.IsShown);
        Assert.Equal(ScreenNames.Help, ScreenState.Current(game.Rt));
        var clock = game.Rt.Find("TextCountDown")!.Text!.Value;
        game.Run("step 3");
        Assert.Equal(clock, game.Rt.Find("TextCountDown")!.Text!.Value);
        game.Run("key Escape");
        Assert.Null(game.Rt.Find(HelpOverlay.PanelName));
        Assert.Equal(ScreenNames.Playing, ScreenState.Current(game.Rt)); // Escape closed the help, not the game
        game.Run("type ?");
        Assert.True(game.Rt.Find(HelpOverlay.PanelName)!.IsShown);
        // The second question mark closes the overlay. The 2.2 s that follow are enough for the
        // countdown to show another value.
        game.Run("type ?", "step 2.2");
        Assert.NotEqual(clock, game.Rt.Find("TextCountDown")!.Text!.Value);
    }
}
