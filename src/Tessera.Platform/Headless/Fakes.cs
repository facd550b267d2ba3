namespace Tessera.Platform.Headless;

/// <summary>One thing an audio source was asked to do, in order.</summary>
public readonly record struct AudioEvent(string Source, string Op, string? Clip);

/// <summary>Remembers every audio request; passes it on to a real output when given one.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly IAudioOutput? _inner;

    public RecordingAudio(IAudioOutput? inner = null) => _inner = inner;

    private int _taken;

    public List<AudioEvent> Events { get; } = new();

    /// <summary>The requests since the last call, for a script's "sounds".</summary>
    public IReadOnlyList<AudioEvent> TakeNew()
    {
        var list = Events.Skip(_taken).ToList();
        _taken = Events.Count;
        return list;
    }

    public IAudioSource CreateSource(string name) => new Source(name, this, _inner?.CreateSource(name));

    private sealed class Source(string name, RecordingAudio owner, IAudioSource? inner) : IAudioSource
    {
        private AudioClip? _clip;
        private bool _loop, _playing;

        public string Name => name;
        public AudioClip? Clip { get => _clip; set { _clip = value; if (inner != null) inner.Clip = value; } }
        public bool Loop { get => _loop; set { _loop = value; if (inner != null) inner.Loop = value; } }
        public float Volume { get => _volume; set { _volume = value; if (inner != null) inner.Volume = value; } }
        private float _volume = 1;
        public bool IsPlaying => inner?.IsPlaying ?? _playing;
        public void Play() { _playing = true; owner.Events.Add(new(name, "play", _clip?.Name)); inner?.Play(); }
        public void Stop() { _playing = false; owner.Events.Add(new(name, "stop", _clip?.Name)); inner?.Stop(); }
        public void PlayOneShot(AudioClip clip) { owner.Events.Add(new(name, "oneshot", clip.Name)); inner?.PlayOneShot(clip); }
    }
}

public sealed record LoggedEvent(string Name, int? Highscore)
{
    public override string ToString() => Highscore is { } h ? $"{Name} highscore={h}" : Name;
}

/// <summary>Remembers every event; passes it on to a real sink when given one.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly IAnalytics? _inner;

    public RecordingAnalytics(IAnalytics? inner = null) => _inner = inner;

    private int _taken;

    public List<LoggedEvent> Events { get; } = new();

    /// <summary>The events since the last call, for a script's "events".</summary>
    public IReadOnlyList<LoggedEvent> TakeNew()
    {
        var list = Events.Skip(_taken).ToList();
        _taken = Events.Count;
        return list;
    }

    public void LogEvent(string name, int? highscore = null)
    {
        Events.Add(new(name, highscore));
        _inner?.LogEvent(name, highscore);
    }
}

public sealed class ListLog : ILog
{
    public List<string> Lines { get; } = new();
    public void Info(string message) => Lines.Add("info: " + message);
    public void Warn(string message) => Lines.Add("warning: " + message);
    public void Error(string message) => Lines.Add("error: " + message);
}

public sealed class ManualApplication : IApplication
{
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

/// <summary>A network a test or script switches on and off; over a real one (Inner), both must say online.</summary>
public sealed class SwitchableNetwork : INetworkStatus
{
    private bool _on;

    public INetworkStatus? Inner { get; set; }

    public bool HasNetwork
    {
        get => _on && (Inner?.HasNetwork ?? true);
        set => _on = value;
    }
}

/// <summary>
/// A rewarded video whose readiness and next result a test or script sets. The result arrives one frame after
/// the showing starts, as a real service's would.
/// </summary>
public sealed class ScriptedRewardedVideo : IRewardedVideo
{
    private readonly Func<Runtime> _getRuntime;

    public ScriptedRewardedVideo(Func<Runtime> runtime) => _getRuntime = runtime;

    public bool Ready { get; set; } = true;
    public AdResult NextResult { get; set; } = AdResult.Finished;
    public List<string> Shown { get; } = new();

    public bool IsReady(string placement) => Ready;

    public void Show(string placement, Action<AdResult> onResult)
    {
        Shown.Add(placement);
        var result = Ready ? NextResult : AdResult.Failed;
        _getRuntime().Post(() => onResult(result));
    }
}

/// <summary>
/// Banner and interstitial requests recorded; an interstitial loads when a test says it fills. A shown
/// interstitial is closed at the start of the next frame, as if the player closed it at once.
/// </summary>
public sealed class ScriptedAds : IAdService
{
    private readonly Func<Runtime> _runtime;

    public ScriptedAds(Func<Runtime> runtime) => _runtime = runtime;

    public List<string> Calls { get; } = new();
    public bool InterstitialFills { get; set; } = true;
    public bool IsInterstitialLoaded { get; private set; }
    public event Action? InterstitialLoaded;
    public event Action? InterstitialClosed;

    public void RequestBanner() => Calls.Add("RequestBanner");
    public void ShowBanner() => Calls.Add("ShowBanner");
    public void HideBanner() => Calls.Add("HideBanner");
    public void DestroyBanner() => Calls.Add("DestroyBanner");

    public void RequestInterstitial()
    {
        Calls.Add("RequestInterstitial");
        if (!InterstitialFills) return;
        _runtime().Post(() => { IsInterstitialLoaded = true; InterstitialLoaded?.Invoke(); });
    }

    public void ShowInterstitial()
    {
        Calls.Add("ShowInterstitial");
        IsInterstitialLoaded = false;
        _runtime().Post(() => InterstitialClosed?.Invoke());
    }
}

/// <summary>Answers form posts from a test's function; the reply arrives at the start of the next frame.</summary>
public sealed class FakeFormPoster : IFormPoster
{
    private readonly Func<Runtime> _runtime;

    public FakeFormPoster(Func<Runtime> runtime) => _runtime = runtime;

    public Func<string, IReadOnlyList<KeyValuePair<string, string>>, string> Reply { get; set; } = (_, _) => "";
    public List<(string Url, IReadOnlyList<KeyValuePair<string, string>> Fields)> Posts { get; } = new();

    public void Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, Action<string> onReply)
    {
        Posts.Add((url, fields));
        var reply = Reply(url, fields);
        _runtime().Post(() => onReply(reply));
    }
}

/// <summary>Remembers every URL the game asked to open.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>False: like a system with no browser launcher, nothing opens and <see cref="TryOpen"/> says so.</summary>
    public bool CanOpen { get; set; } = true;

    public void Open(string url) => TryOpen(url);

    public bool TryOpen(string url)
    {
        if (!CanOpen) return false;
        Opened.Add(url);
        return true;
    }
}
