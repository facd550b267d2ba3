using System.Numerics;

namespace Tessera.Desktop.Window;

/// <summary>
/// The game's 9:16 picture inside a window of any shape: as large as fits, centred, the rest left to calm
/// bars. X and Y are the top-left corner in window pixels (y down, as the window counts).
/// </summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public const float LayoutWidth = 720, LayoutHeight = 1280;

    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)Math.Round(w * 16.0 / 9.0);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = Math.Max(1, (int)Math.Round(h * 9.0 / 16.0));
        }
        return new((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public float ScaleX => Width / LayoutWidth;
    public float ScaleY => Height / LayoutHeight;

    /// <summary>A window pixel to the game's screen pixels: origin bottom-left, clamped to the picture.</summary>
    public Vector2 WindowToScreen(Vector2 window) =>
        new(Math.Clamp(window.X - X, 0, Width), Math.Clamp(Height - (window.Y - Y), 0, Height));

    /// <summary>A layout point (y up) to window pixels (y down).</summary>
    public Vector2 LayoutToWindow(float x, float y) => new(X + x * ScaleX, Y + (LayoutHeight - y) * ScaleY);
}
