using System.Numerics;

namespace Tessera.Platform;

/// <summary>
/// Input sampled once at the start of a frame. Pointer positions are in screen pixels of the game's viewport,
/// origin at the bottom-left corner.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public bool BackWentDown { get; private set; }

    /// <summary>Screen size in pixels (the letterboxed viewport).</summary>
    public int ScreenWidth { get; internal set; } = 720;
    public int ScreenHeight { get; internal set; } = 1280;

    /// <summary>What the host saw during the last frame. A press and release within one frame count as both.</summary>
    public readonly record struct Sample(Vector2 Position, bool Down, bool WentDown, bool WentUp, bool Back);

    internal void Apply(Sample s)
    {
        PointerPosition = s.Position;
        PointerDown = s.Down;
        PointerWentDown = s.WentDown;
        PointerWentUp = s.WentUp;
        BackWentDown = s.Back;
    }
}
