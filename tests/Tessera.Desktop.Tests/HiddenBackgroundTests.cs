/*
 * Builds small scenes on a headless runtime and asks HiddenBackground.By whether each one covers
 * the viewport. The theory takes a scene's name from Cases, builds it in the switch with the local
 * Panel helper, and compares the answer with the expected one. A last test asks the same of the
 * real main menu, after the game has been installed and run for two frames.
 */
using System.Numerics;
using Tessera.Desktop.Drawing;
using Tessera.Desktop.Window;
using Tessera.Game;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The background is left out only under a scene whose first drawn thing hides all of it: anything that lets
/// a pixel of it through (a corner, a see-through colour, a picture, a smaller panel, something drawn before)
/// keeps it.
/// </summary>
public sealed class HiddenBackgroundTests
{
    private static readonly Rgba Night = Rgba.Bytes(18, 22, 44);

    /// <summary>
    /// The names are keys into the switch of the test below: a name without a case there would
    /// leave the canvas empty and test nothing but that.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "opaque full panel", true },
        { "opaque full panel, letterboxed window", true },
        { "inactive full panel, then nothing", false },
        { "inactive full panel, then an opaque full panel", true },
        { "see-through full panel", false },
        { "rounded full panel", false },
        { "full picture", false },
        { "panel one unit short", false },
        { "a text before the panel", false },
        { "a small panel before the full one", false },
        { "a clear panel before the full one", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_first_drawn_opaque_plain_panel_over_the_whole_viewport_hides_it(string scene, bool hidden)
    {
        var rt = new HeadlessHost().Runtime;
        var canvas = rt.Create("Canvas");
        SceneObject Panel(string name, float width = 720, Rgba? colour = null, float roundness = 0, Sprite? sprite = null)
        {
            var o = rt.Create(name, canvas);
            // Half of 720 x 1280, so a panel of the default size is centred on the point and spans
            // 0 to 720 by 0 to 1280.
            o.LocalPosition = new Vector3(360, 640, 0);
            o.Size = new Vector2(width, 1280);
            o.Image = new Image { Color = colour ?? Night, Roundness = roundness, Sprite = sprite };
            return o;
        }
        // 540 x 960 has the panel's own 9:16 shape (720 x 0.75 by 1280 x 0.75), so there are no
        // bars; the letterboxed case replaces it with a wider window.
        var vp = Viewport.Fit(540, 960);
        switch (scene)
        {
            case "opaque full panel": Panel("Bg"); break;
            case "opaque full panel, letterboxed window": Panel("Bg"); vp = Viewport.Fit(900, 960); break;
            case "inactive full panel, then nothing": Panel("Bg").ActiveSelf = false; break;
            // Creation order matters: the inactive panel comes first and must be passed over, not
            // end the search.
            case "inactive full panel, then an opaque full panel": Panel("Off").ActiveSelf = false; Panel("Bg"); break;
            case "see-through full panel": Panel("Bg", colour: Night with { A = 0.9f }); break;
            case "rounded full panel": Panel("Bg", roundness: 0.05f); break;
            case "full picture": Panel("Bg", sprite: new Sprite("panel")); break;
            case "panel one unit short": Panel("Bg", width: 719); break;
            case "a text before the panel":
                rt.Create("Title", canvas).Text = new Tessera.Platform.Text { Value = "Tessera", Size = 40 };
                Panel("Bg");
                break;
            case "a small panel before the full one": Panel("Small", width: 100); Panel("Bg"); break;
            // With alpha 0 the first panel leaves no mark, so the opaque one behind it in order
            // still counts as the first drawn.
            case "a clear panel before the full one": Panel("Clear", colour: Night with { A = 0 }); Panel("Bg"); break;
        }
        Assert.Equal(hidden, HiddenBackground.By(rt, vp));
    }

    [Fact]
    public void The_main_menu_hides_it()
    {
        var host = new HeadlessHost();
        TesseraGame.Install(host.Runtime);
        host.Frames(2);
        // Checked first, so that a different scene on show fails here and is not mistaken for a
        // wrong answer about the menu.
        Assert.Equal(SceneNames.MainMenu, host.Runtime.CurrentScene);
        Assert.True(HiddenBackground.By(host.Runtime, Viewport.Fit(540, 960)));
    }
}
