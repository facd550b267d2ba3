using Tessera.Platform;

namespace Tessera.Game.Session;

/// <summary>
/// Pointer pixels to layout units: taken from the full-screen layout rectangle and the screen size at game
/// load, and followed when the window is resized during a game (the layout itself never changes size).
/// </summary>
public sealed class ScreenScale
{
    private float _layoutHeight;
    private int _screenWidth, _screenHeight;

    /// <summary>Width of the full-screen layout rectangle in layout units.</summary>
    public float LayoutWidth { get; private set; }

    /// <summary>Layout units per screen pixel across.</summary>
    public float UnitsPerPixelX { get; private set; }

    /// <summary>Layout units per screen pixel upward.</summary>
    public float UnitsPerPixelY { get; private set; }

    public bool IsSet => LayoutWidth > 0;

    public void Set(Runtime rt, float layoutWidth, float layoutHeight)
    {
        LayoutWidth = layoutWidth;
        _layoutHeight = layoutHeight;
        _screenWidth = rt.Input.ScreenWidth;
        _screenHeight = rt.Input.ScreenHeight;
        UnitsPerPixelX = LayoutWidth / _screenWidth;
        UnitsPerPixelY = layoutHeight / _screenHeight;
    }

    /// <summary>Takes the ratios again when the screen has changed size since they were taken.</summary>
    public void Follow(Runtime rt)
    {
        if (_screenWidth == rt.Input.ScreenWidth && _screenHeight == rt.Input.ScreenHeight) return;
        Set(rt, LayoutWidth, _layoutHeight);
    }

    /// <summary>A pointer position in screen pixels, in layout units.</summary>
    public System.Numerics.Vector2 ToLayout(System.Numerics.Vector2 pixels) =>
        new(pixels.X * UnitsPerPixelX, pixels.Y * UnitsPerPixelY);
}
