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

    private readonly ScriptedInput _input = new();

    public Runtime Runtime => window.Runtime;

    // Made once: a new lambda each frame would allocate.
    private Func<Viewport, InputState.Sample>? _takeSample;

    public void Frame()
    {
        if (window.CloseRequested) throw new WindowClosedException();
        window.Frame(HeadlessHost.FrameTime, _takeSample ??= _ => _input.TakeSample(Runtime));
    }

    public void PointerDown(Vector2 at) => _input.PointerDown(at);
    public void PointerMove(Vector2 at) => _input.PointerMove(at);
    public void PointerUp(Vector2 at) => _input.PointerUp(at);
    public void BackKey() => _input.BackKey();
    public void KeyPress(Key key, KeyModifiers modifiers) => _input.KeyPress(key, modifiers);
    public void TypeText(string text) => _input.TypeText(text);
    public void Wheel(float notches) => _input.Wheel(notches);
    public IScriptOnline? Online => window.Online;
    public void Focus(bool focused) => _input.Focus(focused);

    public bool Screenshot(string path, out string error) => window.Screenshot(path, out error);

    public IReadOnlyList<LoggedEvent> TakeEvents() => analytics.TakeNew();

    public IReadOnlyList<AudioEvent> TakeSounds() => audio.TakeNew();

    public ScriptedRewardedVideo? Video => null;
    public SwitchableNetwork? Network => null;
    public ScriptedAds? Ads => null;
}
