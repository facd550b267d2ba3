using System.Numerics;
using Tessera.Desktop.Window;

namespace Tessera.Desktop.Tests;

public class ViewportTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly 9:16
    [InlineData(1280, 1024, 352, 0, 576, 1024)] // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller than 9:16: bars above and below
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_game_is_letterboxed_at_9_16_and_centred(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Viewport(x, y, w, h), Viewport.Fit(ww, wh));
    }

    [Theory]
    [InlineData(352 + 288, 512, 288, 512)]   // centre of the picture
    [InlineData(352, 1024, 0, 0)]            // bottom-left corner of the picture
    [InlineData(10, -50, 0, 1024)]           // left of and above the picture: clamped
    [InlineData(2000, 5000, 576, 0)]         // right of and below: clamped
    public void The_mouse_maps_to_screen_pixels_from_the_bottom_left_clamped_to_the_picture(float mx, float my, float sx, float sy)
    {
        var vp = Viewport.Fit(1280, 1024);
        Assert.Equal(new Vector2(sx, sy), vp.WindowToScreen(new Vector2(mx, my)));
    }

    [Fact]
    public void Layout_units_map_into_the_picture_with_y_flipped()
    {
        var vp = Viewport.Fit(540, 960);
        Assert.Equal(new Vector2(0, 960), vp.LayoutToWindow(0, 0));
        Assert.Equal(new Vector2(540, 0), vp.LayoutToWindow(720, 1280));
        Assert.Equal(new Vector2(0.75f * 63, 960 - 0.75f * 293), vp.LayoutToWindow(63, 293));
    }
}

public class FitWithinTests
{
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]   // fits: unchanged
    [InlineData(540, 960, 1366, 691, 388, 691)]    // a short laptop screen: shrinks, keeps 9:16
    [InlineData(3000, 1000, 1500, 2000, 1500, 500)]
    [InlineData(540, 960, 50, 50, 90, 90)]         // never below the smallest window
    public void A_window_too_big_for_the_screen_shrinks_keeping_its_shape(int w, int h, int bw, int bh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowSettings.FitWithin((w, h), (bw, bh)));
    }
}
