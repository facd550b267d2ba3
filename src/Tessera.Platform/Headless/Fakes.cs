namespace Tessera.Platform.Headless;

/// <summary>One thing an audio source was asked to do, in order.</summary>
public readonly record struct AudioEvent(string Source, string Op, string? Clip);

/// <summary>Audio that plays nothing and remembers every request.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    public List<AudioEvent> Events { get; } = new();

    public IAudioSource CreateSource(string name) => new Source(name, this);

    private sealed class Source(string name, RecordingAudio owner) : IAudioSource
    {
        public string Name => name;
        public AudioClip? Clip { get; set; }
        public bool Loop { get; set; }
        public bool IsPlaying { get; private set; }
        public void Play() { IsPlaying = true; owner.Events.Add(new(name, "play", Clip?.Name)); }
        public void Stop() { IsPlaying = false; owner.Events.Add(new(name, "stop", Clip?.Name)); }
        public void PlayOneShot(AudioClip clip) => owner.Events.Add(new(name, "oneshot", clip.Name));
    }
}

public sealed record LoggedEvent(string Name, int? Highscore)
{
    public override string ToString() => Highscore is { } h ? $"{Name} highscore={h}" : Name;
}

public sealed class RecordingAnalytics : IAnalytics
{
    public List<LoggedEvent> Events { get; } = new();
    public void LogEvent(string name, int? highscore = null) => Events.Add(new(name, highscore));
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

public sealed class SwitchableNetwork : INetworkStatus
{
    public bool HasNetwork { get; set; }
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

/// <summary>Banner and interstitial requests recorded; an interstitial loads when a test says it fills.</summary>
public sealed class ScriptedAds : IAdService
{
    private readonly Func<Runtime> _runtime;

    public ScriptedAds(Func<Runtime> runtime) => _runtime = runtime;

    public List<string> Calls { get; } = new();
    public bool InterstitialFills { get; set; } = true;
    public bool IsInterstitialLoaded { get; private set; }
    public event Action? InterstitialLoaded;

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
