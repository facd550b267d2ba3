using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Modes;

/// <summary>
/// A game of one mode on the headless host, entered the way the menu enters it, with the script runner for
/// set-ups ("fill 30-34", "tray I1 I1 I1", "drag 1 35") and readers for cells, texts and preferences.
/// </summary>
public sealed class ModeGame
{
    private readonly StringWriter _out = new();

    public ModeGame(string mode, Action<Preferences>? prefs = null, IRandom? random = null, ISavedGameStore? savedGames = null)
    {
        Host = new HeadlessHost(random: random, savedGames: savedGames);
        // A player who has been through the first game already: no tutorial redirect.
        Rt.Prefs.Set(Keys.FirstGamePlayed, 1);
        prefs?.Invoke(Rt.Prefs);
        TesseraGame.Install(Rt);
        GameLoader.OpenMode(Rt, mode);
        string scene = GameLoader.Route(Rt, mode);
        for (int i = 0; i < 20 && Rt.CurrentScene != scene; i++) Host.Frame();
        Host.Frame();
        Assert.Equal(scene, Rt.CurrentScene);
        Script = new ScriptRunner(Host, _out);
    }

    private ModeGame(HeadlessHost host)
    {
        Host = host;
        Script = new ScriptRunner(Host, _out);
    }

    /// <summary>A game already running on a host (one continued from the menu), seen through the same readers.</summary>
    public static ModeGame Attach(HeadlessHost host) => new(host);

    public HeadlessHost Host { get; }
    public ScriptRunner Script { get; }
    public Runtime Rt => Host.Runtime;
    public GameSession Session => GameSession.Of(Rt);
    public int[] Rows => Session.Board.EmptyInRows.ToArray();
    public int[] Columns => Session.Board.EmptyInColumns.ToArray();
    public Preferences Prefs => Rt.Prefs;
    public T Controller<T>() where T : class => Rt.Find("GameController")!.GetBehaviour<T>()!;

    public string[] Run(params string[] lines)
    {
        _out.GetStringBuilder().Clear();
        foreach (var l in lines) Script.Execute(l);
        return _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(s => s.TrimEnd('\r')).ToArray();
    }

    /// <summary>
    /// One I1 drop on a cell from a tray of three I1, then 0.3 s so the tray's slides are over before the
    /// next set-up replaces its pieces.
    /// </summary>
    public void DropI1(int cell) => Drop("I1", cell);

    public void Drop(string kind, int cell)
    {
        Run($"tray {kind} I1 I1", $"drag 1 {cell}");
        Step(0.3);
    }

    public SceneObject Cell(int n) => BoardCells.Find(Rt, n)!;
    public string Image(int n) => Cell(n).Image!.Sprite!.Name;
    public string Text(string name) => Rt.Find(name)?.Text?.Value ?? "<missing>";
    public string Screen => Prefs.Get(Keys.ScreenName);
    public SceneObject? Panel => Rt.Find(Tessera.Game.Modes.Revive.RevivePanel.CloneName);
    /// <summary>A part of the open revive panel, also when it is hidden (which Find does not see).</summary>
    public SceneObject PanelPart(string name) => Panel!.Descendants().First(o => o.Name == name);

    public void Step(double seconds) => Host.Step(seconds);
    public List<string> Events() => Host.TakeEvents().Select(e => e.ToString()).ToList();

    /// <summary>Clicks a shown button; fails the test when it cannot be clicked.</summary>
    public void Click(string name) => Run("click " + name);

    /// <summary>
    /// Loses the game: the board full but 88, 98 and 99, a tray of I21, T1 and I1, and the I1 dropped on 98.
    /// With the refill drawn from the top of its range (Z4) nothing fits any more. The frame of the release
    /// is t = 0 of the end sequence. Needs a game made with <see cref="Board.TopRandom"/>.
    /// </summary>
    public void Lose(Action? beforeDrop = null)
    {
        Run("fill 0-99", "empty 88,98,99", "tray I21 T1 I1");
        beforeDrop?.Invoke();
        Run("drag 3 98");
    }

    public void AssertCountersMatchTags()
    {
        for (int i = 0; i < 10; i++)
        {
            int row = Enumerable.Range(0, 10).Count(c => Cell(i * 10 + c).Tag == BoardCells.EmptySlot);
            int col = Enumerable.Range(0, 10).Count(r => Cell(r * 10 + i).Tag == BoardCells.EmptySlot);
            Assert.Equal(row, Rows[i]);
            Assert.Equal(col, Columns[i]);
        }
    }

    /// <summary>Puts a bomb showing <paramref name="countdown"/> on cell n, as the Survival board plants one.</summary>
    public void PlantBomb(int n, int countdown)
    {
        var view = Controller<BoardController>().View;
        view.Paint(n, Tessera.Game.Assets.Sprites.Bomb);
        Session.Board.PlantBomb(n, countdown);
        view.ShowKind(n);
        view.SetBombLabel(n, countdown.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
