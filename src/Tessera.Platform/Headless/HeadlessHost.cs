using System.Numerics;

namespace Tessera.Platform.Headless;

/// <summary>
/// Runs the game without a window: exact 1/60 s frames, a 720 × 1280 screen (one pixel per layout unit),
/// recorded audio and analytics, and scripted stand-ins for the network and advert services.
/// </summary>
public sealed class HeadlessHost : IScriptHost
{
    /// <summary>Real online services for a headless run (the CLI's, or a test's own fakes).</summary>
    public sealed record OnlineParts(ISocialClient Social, IFormPoster Poster, INetworkStatus? Network = null, IScriptOnline? Script = null);

    public const double FrameTime = 1.0 / 60.0;

    private readonly ScriptedInput _input = new();

    /// <param name="analyticsSink">Where events go besides the in-memory record (the events.jsonl sink of a CLI run).</param>
    /// <param name="random">A scripted random source for tests; the seeded one otherwise.</param>
    public HeadlessHost(IPreferenceStorage? storage = null, ulong seed = 1, ILog? log = null, IAnalytics? analyticsSink = null,
        IRandom? random = null, OnlineParts? online = null, ISavedGameStore? savedGames = null,
        IGameHistoryStore? history = null)
    {
        Storage = storage ?? new MemoryPreferenceStorage();
        Log = log ?? new ListLog();
        Analytics = new RecordingAnalytics(analyticsSink);
        Video = new ScriptedRewardedVideo(() => Runtime!);
        Ads = new ScriptedAds(() => Runtime!);
        Poster = new FakeFormPoster(() => Runtime!);
        var services = new Services
        {
            Audio = Audio,
            Analytics = Analytics,
            Log = Log,
            Random = random ?? new SplitMixRandom(seed),
            Application = Application,
            Network = Network,
            RewardedVideo = Video,
            Ads = Ads,
            FormPoster = online?.Poster ?? Poster,
            UrlOpener = Urls,
            Social = online?.Social ?? NullServices.NoSocial,
            SavedGames = SavedGames = savedGames ?? new MemorySavedGameStore(),
            History = History = history ?? new MemoryGameHistoryStore(),
        };
        Online = online?.Script;
        if (online?.Network is { } net) Network.Inner = net;
        Runtime = new Runtime(services, new Preferences(Storage));
        Runtime.SetScreenSize(720, 1280);
    }

    public Runtime Runtime { get; }
    public IPreferenceStorage Storage { get; }
    public ISavedGameStore SavedGames { get; }
    public IGameHistoryStore History { get; }
    public ILog Log { get; }
    public RecordingAudio Audio { get; } = new();
    public RecordingAnalytics Analytics { get; }
    public ManualApplication Application { get; } = new();
    public SwitchableNetwork Network { get; } = new();
    public ScriptedRewardedVideo Video { get; }
    public ScriptedAds Ads { get; }
    public FakeFormPoster Poster { get; }
    public RecordingUrlOpener Urls { get; } = new();
    public IScriptOnline? Online { get; }

    /// <summary>Runs one frame of exactly 1/60 s with the input given since the last frame.</summary>
    public void Frame()
    {
        Runtime.Step(FrameTime, _input.TakeSample(Runtime));
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames for that much unscaled time (rounded to whole frames).</summary>
    public void Step(double seconds) => Frames((int)Math.Round(seconds / FrameTime));

    // Pointer actions take layout units (x from the left, y from the bottom); none runs a frame by itself.
    public void PointerDown(Vector2 at) => _input.PointerDown(at);
    public void PointerMove(Vector2 at) => _input.PointerMove(at);
    public void PointerUp(Vector2 at) => _input.PointerUp(at);
    public void BackKey() => _input.BackKey();
    public void KeyPress(Key key, KeyModifiers modifiers = KeyModifiers.None) => _input.KeyPress(key, modifiers);
    public void TypeText(string text) => _input.TypeText(text);
    public void Wheel(float notches) => _input.Wheel(notches);
    public void Focus(bool focused) => _input.Focus(focused);

    public void Press(float x, float y) { PointerDown(new(x, y)); Frame(); }
    public void Move(float x, float y) { PointerMove(new(x, y)); Frame(); }
    public void Release(float x, float y) { PointerUp(new(x, y)); Frame(); }
    public void Back() { BackKey(); Frame(); }
    public void Key(Key key, KeyModifiers modifiers = KeyModifiers.None) { KeyPress(key, modifiers); Frame(); }
    public void Type(string text) { TypeText(text); Frame(); }

    /// <summary>Press and release on the centre of a shown object: a click if it is the topmost button there.</summary>
    public bool Click(string name)
    {
        var o = Runtime.Find(name);
        if (o == null || o.Button == null || !o.IsShown) return false;
        // A button that has just appeared takes no click yet: wait until it does, as a player's hand would.
        for (int i = 0; i < 60 && Runtime.IsTooNewToClick(o); i++) Frame();
        var p = o.WorldPosition;
        Press(p.X, p.Y);
        Release(p.X, p.Y);
        return true;
    }

    public bool Screenshot(string path, out string error)
    {
        error = "screenshot needs a window; this run is headless";
        return false;
    }

    public IReadOnlyList<LoggedEvent> TakeEvents() => Analytics.TakeNew();

    public IReadOnlyList<AudioEvent> TakeSounds() => Audio.TakeNew();

    ScriptedRewardedVideo? IScriptHost.Video => Video;
    SwitchableNetwork? IScriptHost.Network => Network;
    ScriptedAds? IScriptHost.Ads => Ads;

    /// <summary>Loads a scene and runs frames until its behaviours have started.</summary>
    public void LoadScene(string name)
    {
        Runtime.LoadScene(name);
        Frame(); // the load takes effect at the end of this frame
        Frame(); // the new scene's behaviours start
    }
}
