using System.Numerics;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Desktop.Window;

/// <summary>
/// Runs a script in the window: each frame is exactly 1/60 s with the scripted pointer (the real mouse is
/// ignored) and is drawn, so the run can be watched and photographed. Events and sounds are recorded on the
/// way to the real sinks; the scripted stand-ins for video, network and adverts exist only headless.
/// </summary>
public sealed class WindowedHost(GameWindow window, RecordingAudio audio, RecordingAnalytics analytics) : IScriptHost
{
    public sealed class WindowClosedException : Exception;

    private Vector2 _pointer;
    private bool _down, _wentDown, _wentUp, _back;

    public Runtime Runtime => window.Runtime;

    private Func<Viewport, InputState.Sample>? _input;

    public void Frame()
    {
        if (window.CloseRequested) throw new WindowClosedException();
        window.Frame(HeadlessHost.FrameTime, _input ??= _ => TakeInput());
    }

    private InputState.Sample TakeInput()
    {
        var sample = new InputState.Sample(Runtime.LayoutToScreen(_pointer), _down, _wentDown, _wentUp, _back);
        _wentDown = _wentUp = _back = false;
        return sample;
    }

    public void PointerDown(Vector2 at) { _pointer = at; _down = true; _wentDown = true; }
    public void PointerMove(Vector2 at) => _pointer = at;
    public void PointerUp(Vector2 at) { _pointer = at; _down = false; _wentUp = true; }
    public void BackKey() => _back = true;

    public bool Screenshot(string path, out string error) => window.Screenshot(path, out error);

    public IReadOnlyList<LoggedEvent> TakeEvents() => analytics.TakeNew();

    public IReadOnlyList<AudioEvent> TakeSounds() => audio.TakeNew();

    public ScriptedRewardedVideo? Video => null;
    public SwitchableNetwork? Network => null;
    public ScriptedAds? Ads => null;
}
