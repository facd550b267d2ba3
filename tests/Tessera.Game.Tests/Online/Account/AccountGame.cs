using Tessera.Game.Online.Account;
using Tessera.Game.Online.Achievements;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Online.Account;

/// <summary>The whole game on a headless host whose account service and game server are the test's fakes, online, in the main menu.</summary>
public sealed class AccountGame
{
    public AccountGame(MemoryPreferenceStorage? storage = null, Action<Preferences>? before = null, Action<FakeSocial>? social = null, ulong seed = 1)
    {
        HeadlessHost host = null!;
        Social = new FakeSocial(() => host.Runtime);
        social?.Invoke(Social);
        Poster = new HeldPoster(() => host.Runtime);
        Host = host = new HeadlessHost(storage, seed, online: new HeadlessHost.OnlineParts(Social, Poster));
        Host.Network.HasNetwork = true;
        before?.Invoke(Prefs);
        Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(Host.Runtime);
        // The achievement panel's own once-a-game friend count would add a request of its own to every log-in
        // here; these tests follow the account's requests alone.
        AchievementProgress.Of(Host.Runtime).FriendCountDue = false;
        Script = new ScriptRunner(Host, Output);
        Script.RunUntilSceneStarted();
    }

    public HeadlessHost Host { get; }
    public FakeSocial Social { get; }
    public HeldPoster Poster { get; }
    public StringWriter Output { get; } = new();
    public ScriptRunner Script { get; }
    public Runtime Rt => Host.Runtime;
    public Preferences Prefs => Host.Runtime.Prefs;
    public AccountSync Account => AccountSync.Instance(Rt)!;

    public void Run(params string[] lines)
    {
        foreach (var l in lines) Script.Execute(l);
    }

    public void Frames(int n = 3) => Host.Frames(n);

    public LoginDialog? Dialog => Rt.Find(LoginDialog.ObjectName) is { IsDestroyPending: false } d ? d.GetBehaviour<LoginDialog>() : null;

    /// <summary>Logs in through the dialog as a player would, and lets every reply arrive.</summary>
    public void LogIn()
    {
        Run("login ann password1");
        Frames();
    }
}
