namespace Tessera.Platform;

/// <summary>The diagnostic log: for developers and bug reports, never shown to the player as an error.</summary>
public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message);
}

/// <summary>The one seeded random source of a run.</summary>
public interface IRandom
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
    double NextDouble();
}

/// <summary>An audio channel: one current clip that can be played from the start or stopped, plus overlapping one-shots.</summary>
public interface IAudioSource
{
    string Name { get; }
    AudioClip? Clip { get; set; }
    bool Loop { get; set; }
    /// <summary>Loudness from 0 (silent) to 1 (full), for what plays from now on and what is playing.</summary>
    float Volume { get; set; }
    bool IsPlaying { get; }
    void Play();
    void Stop();
    void PlayOneShot(AudioClip clip);
}

public interface IAudioOutput
{
    IAudioSource CreateSource(string name);
}

public interface IAnalytics
{
    void LogEvent(string name, int? highscore = null);
}

/// <summary>Posts a form of text fields to a URL; the callback gets the reply text, or "" on any failure.</summary>
public interface IFormPoster
{
    void Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, Action<string> onReply);
}

public interface INetworkStatus
{
    bool HasNetwork { get; }
}

public enum AdResult { Finished, Skipped, Failed }

public interface IRewardedVideo
{
    bool IsReady(string placement);
    void Show(string placement, Action<AdResult> onResult);
}

public interface IAdService
{
    void RequestBanner();
    void ShowBanner();
    void HideBanner();
    void DestroyBanner();
    void RequestInterstitial();
    bool IsInterstitialLoaded { get; }
    void ShowInterstitial();
    /// <summary>Raised (on the frame-loop thread) when a requested interstitial has loaded.</summary>
    event Action? InterstitialLoaded;
    /// <summary>Raised (on the frame-loop thread) when a shown interstitial has been closed by the player.</summary>
    event Action? InterstitialClosed { add { } remove { } }
}

public interface IUrlOpener
{
    void Open(string url);

    /// <summary>
    /// Opens the link and says whether it was handed to something that opens it (false when, say, the
    /// system has no browser launcher); an opener that cannot tell says true.
    /// </summary>
    bool TryOpen(string url)
    {
        Open(url);
        return true;
    }
}

public interface IClipboard
{
    string Text { get; set; }
}

public interface IApplication
{
    /// <summary>Ends the run after the current frame, once the preferences are saved.</summary>
    void Quit();
    bool QuitRequested { get; }
}

/// <summary>
/// The services the game calls, as one bundle handed to the runtime by its host. Replies and callbacks are
/// delivered on the frame-loop thread between frames, through <see cref="Runtime.Post"/>.
/// </summary>
public sealed class Services
{
    public required IAudioOutput Audio { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required ILog Log { get; init; }
    public required IRandom Random { get; init; }
    public required IApplication Application { get; init; }
    public IFormPoster FormPoster { get; init; } = NullServices.Poster;
    public INetworkStatus Network { get; init; } = NullServices.Offline;
    public IRewardedVideo RewardedVideo { get; init; } = NullServices.NoVideo;
    public IAdService Ads { get; init; } = NullServices.NoAds;
    public IUrlOpener UrlOpener { get; init; } = NullServices.NoUrls;
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();
    /// <summary>The width a text is drawn at, to fit names into their rows.</summary>
    public ISocialClient Social { get; init; } = NullServices.NoSocial;
    /// <summary>The game in progress, kept between runs.</summary>
    public ISavedGameStore SavedGames { get; init; } = new MemorySavedGameStore();
    /// <summary>The player's finished games, kept between runs.</summary>
    public IGameHistoryStore History { get; init; } = new MemoryGameHistoryStore();
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

/// <summary>Stand-ins for services a host does not provide: offline, nothing to show, every post fails.</summary>
public static class NullServices
{
    public static readonly IFormPoster Poster = new NullPoster();
    public static readonly INetworkStatus Offline = new Fixed(false);
    public static readonly IRewardedVideo NoVideo = new NullVideo();
    public static readonly IAdService NoAds = new NullAds();
    public static readonly IUrlOpener NoUrls = new NullUrls();
    public static readonly ISocialClient NoSocial = new NullSocial();

    private sealed class NullPoster : IFormPoster
    {
        public void Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, Action<string> onReply) => onReply("");
    }

    private sealed class Fixed(bool has) : INetworkStatus { public bool HasNetwork => has; }

    private sealed class NullVideo : IRewardedVideo
    {
        public bool IsReady(string placement) => false;
        public void Show(string placement, Action<AdResult> onResult) => onResult(AdResult.Failed);
    }

    private sealed class NullAds : IAdService
    {
        public void RequestBanner() { }
        public void ShowBanner() { }
        public void HideBanner() { }
        public void DestroyBanner() { }
        public void RequestInterstitial() { }
        public bool IsInterstitialLoaded => false;
        public void ShowInterstitial() { }
        public event Action? InterstitialLoaded { add { } remove { } }
    }

    private sealed class NullUrls : IUrlOpener { public void Open(string url) { } }

    private sealed class NullSocial : ISocialClient
    {
        public bool IsLoggedIn => false;
        public string UserId => "";
        public void LogIn(string name, string password, Action<SocialLogin> onResult) => onResult(new(SocialLoginStatus.Failed));
        public void SignUp(string name, string password, string? inviteCode, Action<SocialLogin> onResult) => onResult(new(SocialLoginStatus.Failed));
        public void LogOut() { }
        public void GetMe(Action<SocialProfile?> onReply) => onReply(null);
        public void GetFriends(Action<IReadOnlyList<SocialProfile>?> onReply) => onReply(null);
        public void InviteByName(string name, Action<bool> onResult) => onResult(false);
        public void CreateInviteCode(Action<string?> onReply) => onReply(null);
        public void Share(Action<string?> onReply) => onReply(null);
        public void GetPicture(string userId, int width, int height, Action<byte[]?> onReply) => onReply(null);
    }
}
