/*
 * Runs the opened menu frame by frame and samples two decorations: the stepped pulse of the glow
 * and the title's landing with its squeeze. Time moves only when the test advances the host, so
 * the frame counts decide how much of each animation is seen.
 */
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell.MainMenu;

public class TitleDecorationTests
{
    [Fact]
    public void The_icon_pulses_through_three_sizes_from_the_first_second_on()
    {
        var f = new MenuFixture().OpenMenu();
        var icon = f.Obj("TitleGlow");
        var seen = new List<float>();
        for (int i = 0; i < 140; i++)
        {
            f.Host.Frame();
            // Recording only changes folds the frames of a held size into one entry; a gradual
            // tween would add in-between values and fail the comparison.
            if (seen.Count == 0 || seen[^1] != icon.LocalScale.X) seen.Add(icon.LocalScale.X);
        }
        // 1 s to the first step, then one step every 0.25 s: 1.0 (unchanged), 0.7, 0.8, 1.0, 0.7, 0.8, 1.0
        Assert.Equal(new[] { 1f, 0.7f, 0.8f, 1f, 0.7f, 0.8f, 1f }, seen);
    }

    [Fact]
    public void The_title_lands_at_its_height_then_squeezes_and_settles()
    {
        var f = new MenuFixture().OpenMenu();
        var title = f.Obj("GameName");
        f.Seconds(1.05);
        Assert.Equal(1000, title.WorldPosition.Y, 1);
        // Starting at 1 makes a title that never shrinks fail the 0.8 check.
        float smallest = 1;
        for (int i = 0; i < 66; i++)
        {
            f.Host.Frame();
            smallest = MathF.Min(smallest, title.LocalScale.X);
        }
        Assert.Equal(0.8f, smallest, 3);
        Assert.Equal(1f, title.LocalScale.X, 3);
        Assert.Equal(1000, title.WorldPosition.Y, 1);
    }
}
