/*
 * Builds a bare runtime with one canvas, a button, a popup closed at scale 0 and its backdrop,
 * then drives the popup's scale with tweens. Between steps the tests read the backdrop's
 * rectangle, its strength and which button a point hits. The second test follows the separate
 * shade over the banner, which lies above the panels and so needs dimming of its own.
 */
using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell;

/// <summary>A popup's dim covers the whole screen from the popup's first frame, fades with it, and reaches the banner.</summary>
public sealed class ScreenCoverTests
{
    private readonly Runtime _rt;
    private readonly HouseAds _ads;
    private readonly SceneObject _panel, _shade, _below;

    public ScreenCoverTests()
    {
        Runtime? rt = null;
        // The ads need the runtime and the runtime needs the ads, so the ads get a lambda that
        // reads the local variable when called. It must not be called before the next statement
        // has assigned rt.
        _ads = new HouseAds(() => rt!);
        rt = new Runtime(new Services
        {
            Audio = new RecordingAudio(), Analytics = new RecordingAnalytics(), Log = new ListLog(), Random = new SplitMixRandom(1),
            Application = new ManualApplication(), Network = new SwitchableNetwork { HasNetwork = true }, Ads = _ads,
        }, new Preferences(new MemoryPreferenceStorage()));
        _rt = rt;
        var canvas = rt.Create("Canvas");
        canvas.Size = new Vector2(720, 1280);
        _below = Ui.Button(canvas, "BtnBelow", new Vector2(60, 1220), new Vector2(100, 100), Tessera.Game.Assets.Sprites.ButtonGreen);
        _below.Button!.OnClick(() => { });
        // A popup off the screen's centre, closed at scale 0, as the game's panels are.
        _panel = Ui.Node(canvas, "Popup", new Vector2(300, 700), new Vector2(500, 400));
        _panel.LocalScale = Vector3.Zero;
        _shade = Ui.Backdrop(_panel, "PopupShade");
        Ui.Plate(_panel, "PopupCard", Vector2.Zero, new Vector2(500, 400), null);
        Frames(1);
    }

    private void Frames(int n)
    {
        // Steps of 1/60 s with an idle pointer: a 0.2 s tween takes 12 frames and a 0.15 s tween
        // 9.
        for (int i = 0; i < n; i++) _rt.Step(1 / 60.0, new InputState.Sample(Vector2.Zero, false, false, false, false));
    }

    private void AssertCoversTheScreen()
    {
        var (x0, y0, x1, y1) = _shade.WorldRect;
        Assert.True(x0 <= 0 && y0 <= 0 && x1 >= 720 && y1 >= 1280, $"the dim covers ({x0}, {y0})-({x1}, {y1})");
        // Both points lie outside the popup, which at full size spans x 50 to 550 and y 500 to
        // 900. A hit on the shade there shows that it blocks the screen beyond the popup,
        // including the button below.
        Assert.Same(_shade, _rt.ButtonAt(new Vector2(60, 1220)));
        Assert.Same(_shade, _rt.ButtonAt(new Vector2(715, 5)));
    }

    [Fact]
    public void A_growing_popup_is_dimmed_behind_and_modal_from_its_first_frame()
    {
        Assert.Same(_below, _rt.ButtonAt(new Vector2(60, 1220)));
        _rt.Tweens.ScaleTo(_panel, Vector3.One, 0.2);
        Frames(1);
        AssertCoversTheScreen();
        float first = _shade.GetBehaviour<ScreenCover>()!.Strength;
        Assert.InRange(first, 0.15f, 0.5f); // the dim fades in ahead of the popup
        // Six frames in, the popup is about half grown; the backdrop has to make up for its
        // parent's scale and still reach the edges.
        Frames(5);
        AssertCoversTheScreen();
        // Sixteen frames are past the tween's end, so the rectangle must now match the screen
        // exactly instead of merely covering it.
        Frames(10);
        AssertCoversTheScreen();
        var (x0, y0, x1, y1) = _shade.WorldRect;
        Assert.Equal((0f, 0f, 720f, 1280f), (x0, y0, x1, y1));
        Assert.Equal(1f, _shade.GetBehaviour<ScreenCover>()!.Strength);

        _rt.Tweens.ScaleTo(_panel, Vector3.Zero, 0.15);
        Frames(12);
        // Back at scale 0 the shade must stop catching clicks, or the closed popup would block the
        // menu.
        Assert.Same(_below, _rt.ButtonAt(new Vector2(60, 1220)));
    }

    [Fact]
    public void The_banner_above_every_panel_is_dimmed_as_much_as_the_screen_under_the_popup()
    {
        _ads.RequestBanner();
        _ads.ShowBanner();
        Frames(40);
        var bannerShade = _rt.Find(HouseAds.BannerShadeName)!;
        // Without an open popup the banner's shade exists but is fully transparent.
        Assert.Equal(0f, bannerShade.Image!.Color.A);

        _rt.Tweens.ScaleTo(_panel, Vector3.One, 0.2);
        Frames(20);
        Assert.Equal(Ui.Shade.A, ScreenCover.DimOver(_rt), 3);
        Assert.Equal(Ui.Shade.A, bannerShade.Image.Color.A, 3);
        var (x0, y0, x1, y1) = bannerShade.WorldRect;
        // The shade has to match the banner's rectangle, or part of the banner would stay bright
        // or the screen around it would be dimmed twice.
        Assert.Equal(_rt.Find(HouseAds.BannerName)!.WorldRect, (x0, y0, x1, y1));

        _rt.Tweens.ScaleTo(_panel, Vector3.Zero, 0.15);
        Frames(15);
        Assert.Equal(0f, bannerShade.Image.Color.A);
    }
}
