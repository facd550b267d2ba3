using System.Numerics;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Modes.Tutorial;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Modes.Tutorial;

/// <summary>
/// The game on the headless host, launched as a player launches it, with the script runner ("drag 1 13",
/// "board") and readers for the tutorial's controller, hand and panels. Every scene that opens is recorded.
/// </summary>
public sealed class TutorialGame
{
    private readonly StringWriter _out = new();

    public TutorialGame(Action<Preferences>? prefs = null)
    {
        Host = new HeadlessHost();
        prefs?.Invoke(Rt.Prefs);
        Rt.SceneLoaded += name => Scenes.Add(name);
        TesseraGame.Install(Rt);
        Script = new ScriptRunner(Host, _out);
        RunUntilScene(SceneNames.MainMenu);
    }

    /// <summary>A tutorial opened the way the main menu's tutorial button opens it.</summary>
    public static TutorialGame FromMenu(Action<Preferences>? prefs = null)
    {
        var g = new TutorialGame(prefs);
        g.Click("BtnTutorial");
        g.RunUntilScene(SceneNames.Tutorial);
        g.StartTime = g.Rt.Clock.Time;
        return g;
    }

    public HeadlessHost Host { get; }
    public ScriptRunner Script { get; }
    public Runtime Rt => Host.Runtime;
    public Preferences Prefs => Rt.Prefs;
    public List<string> Scenes { get; } = new();

    /// <summary>Game time of the frame in which the tutorial started.</summary>
    public double StartTime { get; private set; }

    public BoardController Tuto => Rt.Find("GameController")!.GetBehaviour<BoardController>()!;
    public TutorialPolicy Policy => (TutorialPolicy)Tuto.Policy;
    public SceneObject Hand => Rt.Find("Hand")!;
    public SceneObject Congratulation => Rt.Find("Congratulation")!;
    public SceneObject? Piece => Rt.FindWithTag("MovingItem1");
    public SceneObject Cell(int n) => BoardCells.Find(Rt, n)!;

    public string[] Run(params string[] lines)
    {
        _out.GetStringBuilder().Clear();
        foreach (var l in lines) Script.Execute(l);
        return _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(s => s.TrimEnd('\r')).ToArray();
    }

    public string[] Board() => Run("board");

    public void Click(string name) => Assert.True(Host.Click(name), $"\"{name}\" could not be clicked");

    public void Step(double seconds) => Host.Step(seconds);

    /// <summary>Runs frames (up to a few seconds) until the named scene is up and its behaviours have started.</summary>
    public void RunUntilScene(string name)
    {
        for (int i = 0; i < 400 && Rt.CurrentScene != name; i++) Host.Frame();
        Assert.Equal(name, Rt.CurrentScene);
        Host.Frame();
    }

    /// <summary>Runs frames until the time since the tutorial started reaches t (game seconds).</summary>
    public void RunUntil(double t)
    {
        while (Rt.Clock.Time - StartTime < t - 1e-9) Host.Frame();
    }

    /// <summary>Picks the piece up and holds it so its anchor probe rests on the cell (no release).</summary>
    public Vector2 HoldOver(int cell)
    {
        var piece = Piece!;
        Host.Press(piece.LocalPosition.X, 100);
        int lift = PieceCatalog.Lookup(piece.Name)?.Lift ?? 150;
        var target = BoardCells.Centre(cell) - piece.Collider!.Offset * Tray.HeldScale - new Vector2(0, lift);
        Host.Move(target.X, target.Y);
        Host.Frames(4);
        return target;
    }

    /// <summary>The four guided drops, at the anchors the script's areas are made for.</summary>
    public static readonly int[] GuidedAnchors = { 13, 34, 64, 92 };

    public void PlayGuidedDrops(int count = 4)
    {
        foreach (var anchor in GuidedAnchors.Take(count)) Run($"drag 1 {anchor}");
    }

    public IEnumerable<string> Sounds() => Host.TakeSounds().Select(s => s.Op + " " + s.Clip);

    /// <summary>Where the hand's fingertip is, in layout units.</summary>
    public Vector2 Fingertip => new(Hand.WorldPosition.X, Hand.WorldPosition.Y);

    public bool HandShown => Hand.LocalScale.X > 0 && Hand.LocalScale.Y > 0;
}
