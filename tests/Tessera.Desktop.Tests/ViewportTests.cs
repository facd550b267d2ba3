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
