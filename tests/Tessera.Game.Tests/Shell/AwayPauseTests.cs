/*
 * Checks that play stops when the window loses the focus or the pause menu cuts in. The tests
 * drive a ModeGame with script commands such as "focus off", then compare the screen, the clock
 * text, the board or the dragged piece with what was read before the interruption.
 */
using Tessera.Game.Board;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Modes;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell;

public class AwayPauseTests
{
    private static string Clock(ModeGame game) => game.Rt.Find("TextCountDown")!.Text!.Value;

    [Fact]
    public void A_time_attack_game_that_loses_the_focus_pauses_and_its_clock_does_not_move()
    {
        var game = new ModeGame(GameModes.TimeAttack);
        game.Step(2.5);
        var shown = Clock(game);
        game.Run("focus off");
        Assert.Equal(ScreenNames.PauseMenu, ScreenState.Current(game.Rt));
        game.Step(10);
        Assert.Equal(shown, Clock(game));

        // Coming back leaves the pause menu up: the player resumes when ready.
        game.Run("focus on", "step 3");
        Assert.Equal(ScreenNames.PauseMenu, ScreenState.Current(game.Rt));
        Assert.Equal(shown, Clock(game));
        // 2.2 s of play is more than enough for a clock shown in whole seconds to change.
        game.Run("click BtnResume", "step 2.2");
        Assert.NotEqual(shown, Clock(game));
    }

    [Fact]
    public void The_revive_countdown_stands_still_behind_another_window()
    {
        var game = new ModeGame(GameModes.Classic);
        // The I1 fills the only gap and leaves two Sq9 in the tray, which brings up the revive
        // offer.
        game.Run("fill 0-99", "empty 0", "tray I1 Sq9 Sq9", "drag 1 0", "step 2");
        Assert.Equal(ScreenNames.ReviveOffer, ScreenState.Current(game.Rt));
        // 20 s is far longer than the 8 s that end the offer below once the focus is back, so a
        // running countdown would have reached GameOver here.
        game.Run("focus off", "step 20");
        Assert.Equal("Gameplay", game.Rt.CurrentScene);
        Assert.Equal(ScreenNames.ReviveOffer, ScreenState.Current(game.Rt));
        game.Run("focus on", "step 8");
        Assert.Equal("GameOver", game.Rt.CurrentScene);
    }

    [Theory]
    [InlineData("key Escape")]
    [InlineData("focus off")]
    public void A_drag_cut_short_by_the_pause_menu_puts_the_piece_back_and_its_release_changes_nothing(string interruption)
    {
        var game = new ModeGame(GameModes.Classic);
        game.Run("tray I1 I1 I1");
        var board = game.Run("board");
        var piece = game.Rt.FindWithTag(Tray.TagOf(1))!;
        var home = piece.LocalPosition;
        var cell = BoardCells.Centre(44);
        // Picks the piece up from slot 1, holds it over cell 44 and interrupts while the pointer
        // is still down.
        game.Run($"press {home.X} {Tray.SlotY - 35}", $"move {cell.X} {cell.Y}", "step 0.2", interruption);
        Assert.Equal(ScreenNames.PauseMenu, ScreenState.Current(game.Rt));
        // Cell 44 is where the held piece would have been dropped, so the unchanged board and
        // score show that the release was ignored.
        game.Run($"release {cell.X} {cell.Y}", "step 0.5");

        Assert.Equal(board, game.Run("board"));
        Assert.Equal(home, piece.LocalPosition);
        Assert.Equal(Tray.ScaleFor(piece).X, piece.LocalScale.X);
        Assert.Equal(0, game.Session.Score);
    }
}
