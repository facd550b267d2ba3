using Tessera.Game.Scenes;
using Tessera.Game.Shell;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Scenes;

public class GameOverSceneTests
{
    // The screen shows the best score of the mode just played, and "Play again" replays that mode.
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
        host.LoadScene(SceneNames.GameOver);

        var best = mode switch { "Survival" => "22", "TimeAttack" => "33", _ => "11" };
        Assert.Equal(best, host.Runtime.Find("BestScore")!.Text!.Value);
        Assert.True(host.Click("BtnPlayAgain"));
        host.Frames(4);
        Assert.Equal(board, host.Runtime.CurrentScene);
    }
}
