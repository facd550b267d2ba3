using System.Numerics;
using Tessera.Game.Online.Achievements;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Online;

/// <summary>An account the test logs in or out, with the friends and share link it answers; replies come a frame later.</summary>
public sealed class FakeSocial(Func<Runtime> runtime) : ISocialClient
{
    public bool IsLoggedIn { get; set; }
    public string UserId => IsLoggedIn ? "u1" : "";
    public IReadOnlyList<SocialProfile>? Friends { get; set; } = Array.Empty<SocialProfile>();
    public string? ShareLink { get; set; } = "https://share.example/u1";
    public int FriendRequests { get; private set; }

    public void LogIn(string name, string password, Action<SocialLogin> onResult) => onResult(new(SocialLoginStatus.Failed));
    public void SignUp(string name, string password, string? inviteCode, Action<SocialLogin> onResult) => onResult(new(SocialLoginStatus.Failed));
    public void LogOut() => IsLoggedIn = false;
    public void GetMe(Action<SocialProfile?> onReply) => runtime().Post(() => onReply(null));

    public void GetFriends(Action<IReadOnlyList<SocialProfile>?> onReply)
    {
        FriendRequests++;
        var friends = Friends;
        runtime().Post(() => onReply(friends));
    }

    public void InviteByName(string name, Action<bool> onResult) => onResult(false);
    public void CreateInviteCode(Action<string?> onReply) => onReply(null);
    public void Share(Action<string?> onReply) { var link = ShareLink; runtime().Post(() => onReply(link)); }
    public void GetPicture(string userId, int width, int height, Action<byte[]?> onReply) => onReply(null);

    public static IReadOnlyList<SocialProfile> Some(int n) => Enumerable.Range(0, n).Select(i => new SocialProfile("f" + i, "F" + i)).ToList();
}

/// <summary>What the achievement code asked of the account controller.</summary>
public sealed class RecordingAccount : IAccountActions
{
    public List<string> Calls { get; } = new();
    public void PushProfileAndCounters() => Calls.Add("push");
    public void PushCounters() => Calls.Add("counters");
    public void LogIn() => Calls.Add("login");
    public void LogInFromAchievements() => Calls.Add("login from achievements");
    public void InviteFriends() => Calls.Add("invite");
}

/// <summary>
/// The game in a runtime of its own, with an account, a network switch, a scripted game server, a clipboard
/// and a URL opener the test can see, run in exact 1/60 s frames.
/// </summary>
public sealed class OnlineGame
{
    public OnlineGame(bool network = false, bool loggedIn = false)
    {
        Social = new FakeSocial(() => Rt!);
        Poster = new FakeFormPoster(() => Rt!);
        Network.HasNetwork = network;
        Social.IsLoggedIn = loggedIn;
        var services = new Services
        {
            Audio = new RecordingAudio(), Analytics = new RecordingAnalytics(), Log = new ListLog(), Random = new SplitMixRandom(1),
            Application = new ManualApplication(), Network = Network, FormPoster = Poster, UrlOpener = Urls, Clipboard = Clipboard,
            Social = Social,
        };
        Rt = new Runtime(services, new Preferences(new MemoryPreferenceStorage()));
        Rt.SetScreenSize(720, 1280);
        Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(Rt);
        Frames(2);
        // The menu's account controller installs itself as the account; these tests watch the calls instead.
        AccountActions.Use(Rt, Account);
    }

    public Runtime Rt { get; }
    public Preferences Prefs => Rt.Prefs;
    public FakeSocial Social { get; }
    public FakeFormPoster Poster { get; }
    public SwitchableNetwork Network { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    public MemoryClipboard Clipboard { get; } = new();
    public RecordingAccount Account { get; } = new();

    private Vector2 _pointer;

    public void Frame(bool down = false, bool up = false, bool back = false) =>
        Rt.Step(HeadlessHost.FrameTime, new InputState.Sample(_pointer, down, down, up, back));

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public void Step(double seconds) => Frames((int)Math.Round(seconds / HeadlessHost.FrameTime));

    public void Back() => Frame(back: true);

    /// <summary>Loads a scene and runs until its behaviours have started (and their first frame ran).</summary>
    public void Load(string scene)
    {
        Rt.LoadScene(scene);
        Frames(2);
    }

    /// <summary>Clicks the centre of a shown button once its panel has settled; fails the test if it cannot.</summary>
    public void Click(string name)
    {
        var o = Rt.Find(name);
        Assert.True(o is { Button: not null, IsShown: true }, $"{name} is not a shown button");
        var p = o!.WorldPosition;
        _pointer = new Vector2(p.X, p.Y);
        Assert.Same(o, Rt.ButtonAt(_pointer));
        // A button just shown takes no press for a moment, as a player's hand could not be that quick.
        for (int i = 0; i < 60 && Rt.IsTooNewToClick(o); i++) Frame();
        int before = o.Button!.Clicks;
        Frame(down: true);
        Frame(up: true);
        Assert.Equal(before + 1, o.Button.Clicks);
    }

    /// <summary>A press and release at a layout point, whatever is there.</summary>
    public void Tap(Vector2 at)
    {
        _pointer = at;
        Frame(down: true);
        Frame(up: true);
    }

    public string Text(string name) => Rt.Find(name)?.Text?.Value ?? $"({name} missing)";

    /// <summary>The names of the items the four containers show (a hidden container shows "-").</summary>
    public string Shown(string container)
    {
        var c = Rt.Hierarchy().FirstOrDefault(o => o.Name == container && !o.IsDestroyed);
        if (c == null) return "(missing)";
        if (!c.ActiveSelf) return "-";
        return string.Join(",", c.Children.Where(x => !x.IsDestroyPending).Select(x => x.Name));
    }
}
