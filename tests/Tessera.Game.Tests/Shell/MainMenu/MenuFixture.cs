using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell.MainMenu;

/// <summary>
/// A headless game installed as a launch does, with stand-ins for the scenes that are not part of the menu
/// and may be missing (the loading scene and the boards are built elsewhere).
/// </summary>
public sealed class MenuFixture
{
    public HeadlessHost Host { get; } = new();
    public Runtime Rt => Host.Runtime;
    public Preferences Prefs => Rt.Prefs;

    public MenuFixture(bool network = false)
    {
        Host.Network.HasNetwork = network;
        TesseraGame.Install(Rt);
        foreach (var name in new[] { SceneNames.LoadingClassic, SceneNames.Gameplay, SceneNames.GameOver })
            if (!Rt.HasScene(name)) Rt.RegisterScene(new EmptyScene(name));
    }

    /// <summary>Opens the main menu and runs until its start steps have run.</summary>
    public MenuFixture OpenMenu()
    {
        Host.LoadScene(SceneNames.MainMenu);
        return this;
    }

    /// <summary>Runs frames until the named scene is up and its behaviours have started.</summary>
    public void RunUntilScene(string name)
    {
        for (int i = 0; i < 30 && Rt.CurrentScene != name; i++) Host.Frame();
        Assert.Equal(name, Rt.CurrentScene);
        Host.Frame();
    }

    /// <summary>Builds a scene by code (registered under the given name) and runs until it has started.</summary>
    public void OpenScene(string name, Action<Runtime> build)
    {
        Rt.RegisterScene(new LambdaScene(name, build));
        Host.LoadScene(name);
    }

    public SceneObject Obj(string name) => Rt.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object \"{name}\"");

    public string Screen => Prefs.Get(Keys.ScreenName);

    public void Click(string name) => Assert.True(Host.Click(name), $"\"{name}\" could not be clicked");

    public void Seconds(double s) => Host.Step(s);

    public int Count(string call) => Host.Ads.Calls.Count(c => c == call);

    public List<string> EventNames() => Host.TakeEvents().Select(e => e.ToString()).ToList();

    private sealed class EmptyScene(string name) : ISceneBuilder
    {
        public string Name => name;
        public void Build(Runtime rt) => rt.Create("Canvas").Size = new(720, 1280);
    }

    private sealed class LambdaScene(string name, Action<Runtime> build) : ISceneBuilder
    {
        public string Name => name;
        public void Build(Runtime rt) => build(rt);
    }
}
