/*
 * Starts a Classic game from the menu and presses back twice, checking that the first press pauses
 * and the second resumes. Each press is followed by one frame, and then the screen name, pause
 * panel, time scale and tray colours must all agree.
 */
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell;

public class BackKeyInPlayTests
{
    [Fact]
    public void Back_during_play_pauses_with_the_tray_dimmed_and_back_again_resumes()
    {
        var f = new MenuFixture();
        f.Prefs.Set(Keys.FirstGamePlayed, 1);
        f.OpenMenu();
        f.Click("BtnClassic");
        f.RunUntilScene(SceneNames.Gameplay);
        f.Host.Frames(2);
        Assert.Equal("ActionPhase", f.Screen);
        // Collects the images of all three tray pieces and their children before pausing, so the
        // same objects are checked dimmed and then restored.
        var pieces = Enumerable.Range(1, 3).SelectMany(i => f.Rt.FindAllWithTag("MovingItem" + i))
            .SelectMany(p => p.SelfAndDescendants()).Where(o => o.Image != null).ToList();
        // Assert.All passes on an empty list, so the colour checks would prove nothing without
        // this.
        Assert.NotEmpty(pieces);

        f.Host.Back();
        f.Host.Frame();
        Assert.Equal("IGM", f.Screen);
        Assert.NotNull(f.Rt.Find("IGMPanel(Clone)"));
        Assert.Equal(0, f.Rt.Clock.TimeScale);
        Assert.All(pieces, o => Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 0.5f), o.Image!.Color));

        f.Host.Back();
        f.Host.Frame();
        Assert.Equal("ActionPhase", f.Screen);
        Assert.Null(f.Rt.Find("IGMPanel(Clone)"));
        Assert.Equal(1, f.Rt.Clock.TimeScale);
        Assert.All(pieces, o => Assert.Equal(Rgba.White, o.Image!.Color));
    }
}
