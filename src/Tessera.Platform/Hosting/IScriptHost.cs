using System.Numerics;
using Tessera.Platform.Headless;

namespace Tessera.Platform;

/// <summary>
/// What the script runner drives: a host that runs exact 1/60 s frames on demand and feeds them pointer and
/// back-key input in layout units. Headless and windowed hosts both provide it; the scripted service
/// stand-ins exist only where the host has them (null otherwise).
/// </summary>
public interface IScriptHost
{
    Runtime Runtime { get; }

    /// <summary>Runs one frame of 1/60 s (drawing it, in a window).</summary>
    void Frame();

    void PointerDown(Vector2 at);
    void PointerMove(Vector2 at);
    void PointerUp(Vector2 at);
    void BackKey();
    /// <summary>A key press (down and up) before the next frame, with these modifiers held.</summary>
    void KeyPress(Key key, KeyModifiers modifiers);
    /// <summary>The window gains or loses the focus (a script's stand-in for another window coming in front).</summary>
    void Focus(bool focused);
    /// <summary>Characters typed before the next frame.</summary>
    void TypeText(string text);

    /// <summary>Saves what the window shows as PNG; false where there is no window.</summary>
    bool Screenshot(string path, out string error);

    /// <summary>Events and sounds since the last call.</summary>
    IReadOnlyList<LoggedEvent> TakeEvents();
    IReadOnlyList<AudioEvent> TakeSounds();

    ScriptedRewardedVideo? Video { get; }
    SwitchableNetwork? Network { get; }
    ScriptedAds? Ads { get; }

    /// <summary>The run's game-server connection, where the host has one.</summary>
    IScriptOnline? Online => null;

    /// <summary>Mouse-wheel notches before the next frame.</summary>
    void Wheel(float notches) { }
}
