using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Session;

public class ScreenScaleTests
{
    // A tall 9:20 phone: every scene that lays out a board or a menu keeps 720 units across at that aspect.
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Gameplay")]
    [InlineData("GameplaySurvival")]
    [InlineData("GameplayTimeAttack")]
    [InlineData("Tutorial")]
    [InlineData("GameOver")]
    public void Every_laid_out_scene_is_720_units_wide_at_the_screen_aspect(string scene)
    {
        var host = new HeadlessHost();
        host.Runtime.Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(host.Runtime);
        host.Frame();
        host.Runtime.SetScreenSize(1080, 2400);
        host.LoadScene(scene);
        Assert.Equal(scene, host.Runtime.CurrentScene);
        Assert.Equal(new System.Numerics.Vector2(720, 1600), host.Runtime.Find("Canvas")!.Size);
    }
}
