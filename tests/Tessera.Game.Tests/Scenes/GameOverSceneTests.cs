using Tessera.Game.Scenes;
using Tessera.Game.Shell;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Scenes;

public class GameOverSceneTests
{
    // The screen shows the best score of the mode just played (none for what is not a mode), and "Play again" replays that mode.
    [Theory]
    [InlineData("Classic", "Gameplay")]
    [InlineData("Survival", "GameplaySurvival")]
    [InlineData("TimeAttack", "GameplayTimeAttack")]
    [InlineData("Tutorial", "Gameplay")]
    public void Play_again_replays_the_mode_just_played(string mode, string board)
    {
        var host = new HeadlessHost();
        var p = host.Runtime.Prefs;
        p.Set(Keys.FirstGamePlayed, 1);
        p.Set(Keys.HighScoreClassic, 11);
        p.Set(Keys.HighScoreSurvival, 22);
        p.Set(Keys.HighScoreTimeAttack, 33);
        TesseraGame.Install(host.Runtime);
        p.Set(Keys.GameMode, mode);
        p.Set(Keys.Rated, 1); // no offer in front of the buttons
        host.LoadScene(SceneNames.GameOver);

        var best = mode switch { "Survival" => "22", "TimeAttack" => "33", _ => "11" };
        Assert.Equal(mode == "Tutorial" ? "0" : best, host.Runtime.Find("HighScore")!.Text!.Value);
        Assert.True(host.Click("BtnPlayAgain"));
        host.Frames(4);
        Assert.Equal(board, host.Runtime.CurrentScene);
    }
}
