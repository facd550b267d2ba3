/*
 * Checks that the home button of the game-over screen logs one leave event, numbered by the stored
 * end counter, and leaves that counter as it was.
 */
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;

namespace Tessera.Game.Tests.Shell.MainMenu;

public class GameOverHomeTests
{
    [Fact]
    public void Home_from_the_game_over_screen_logs_only_the_leave_of_the_game_just_ended()
    {
        var f = new MenuFixture();
        f.Prefs.Set(Keys.GameMode, "Classic");
        f.Prefs.Set(Keys.ClassicEnds, 5);
        f.Prefs.Set(Keys.HighScoreClassic, 800);
        f.Prefs.Set(Keys.RateDeclined, 1); // no rate offer over the buttons
        f.Host.LoadScene(SceneNames.GameOver);
        f.Host.Step(0.3); // a new screen's buttons take no press at first
        // Empties the event list, so the comparison below sees only what the click logs.
        f.Host.TakeEvents();

        f.Click("BtnHome");
        f.RunUntilScene(SceneNames.MainMenu);

        Assert.Equal(new[] { "classic_leave_5 highscore=800" }, f.EventNames());
        Assert.Equal(5, f.Prefs.Get(Keys.ClassicEnds));
        Assert.Equal("MainMenu", f.Prefs.Get(Keys.GameMode));
    }
}
