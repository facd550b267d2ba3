using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Board;

/// <summary>
/// A Classic game on the headless host, opened the way a launch opens it, with the script commands for
/// set-ups ("fill 30-34", "tray I1 T1 Sq9", "drag 1 35") and readers for the board, texts and counters.
/// </summary>
public sealed class BoardGame
{
    private readonly StringWriter _out = new();

    public BoardGame(ulong seed = 1, IRandom? random = null, Action<Preferences>? prefs = null)
    {
        Host = new HeadlessHost(seed: seed, random: random);
        // A player who has been through the first game already: no tutorial redirect.
        Host.Runtime.Prefs.Set(Keys.FirstGamePlayed, 1);
        prefs?.Invoke(Host.Runtime.Prefs);
        TesseraGame.Install(Host.Runtime);
        // The launch opens the main menu; a Classic game is one choice away.
        GameLoader.OpenMode(Host.Runtime, GameModes.Classic);
        for (int i = 0; i < 20 && Rt.CurrentScene != SceneNames.Gameplay; i++) Host.Frame();
        Host.Frame();
        Script = new ScriptRunner(Host, _out);
        Assert.Equal(SceneNames.Gameplay, Rt.CurrentScene);
    }

    public HeadlessHost Host { get; }
    public ScriptRunner Script { get; }
    public Runtime Rt => Host.Runtime;
    public GameSession Session => GameSession.Of(Rt);
    public int[] Rows => Session.Board.EmptyInRows.ToArray();
    public int[] Columns => Session.Board.EmptyInColumns.ToArray();
    public BoardController Controller => Rt.Find("GameController")!.GetBehaviour<BoardController>()!;

    /// <summary>Runs script lines; returns what they printed.</summary>
    public string[] Run(params string[] lines)
    {
        _out.GetStringBuilder().Clear();
        foreach (var l in lines) Script.Execute(l);
        return _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(s => s.TrimEnd('\r')).ToArray();
    }

    /// <summary>
    /// Sets the board from ten rows, row 9 first: '.' empty, '#' filled, 'G' a gem. Counters are recounted.
    /// </summary>
    public void SetBoard(params string[] rows)
    {
        Assert.Equal(10, rows.Length);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(10, rows[i].Length);
            for (int c = 0; c < 10; c++)
            {
                int n = (9 - i) * 10 + c;
                var cmd = rows[i][c] switch { '.' => "empty", '#' => "fill", 'G' => "gem", var ch => throw new ArgumentException($"bad board char {ch}") };
                Run($"{cmd} {n}");
            }
        }
    }

    /// <summary>Fills every cell except the given ones.</summary>
    public void FillAllBut(params int[] empty)
    {
        Run("fill 0-99");
        if (empty.Length > 0) Run("empty " + string.Join(",", empty));
    }

    public string[] Board() => Run("board");

    public SceneObject Cell(int n) => BoardCells.Find(Rt, n)!;
    public string Image(int n) => Cell(n).Image!.Sprite!.Name;
    public string Text(string name) => Rt.Find(name)!.Text!.Value;
    public SceneObject? Slot(int k) => Rt.FindWithTag(Tray.TagOf(k));

    public void Step(double seconds) => Host.Step(seconds);

    /// <summary>Every line counter equals the number of "EmptySlot" cells of its line.</summary>
    public void AssertCountersMatchTags()
    {
        for (int i = 0; i < 10; i++)
        {
            int row = Enumerable.Range(0, 10).Count(c => Cell(i * 10 + c).Tag == BoardCells.EmptySlot);
            int col = Enumerable.Range(0, 10).Count(r => Cell(r * 10 + i).Tag == BoardCells.EmptySlot);
            Assert.True(Rows[i] == row, $"checkx[{i}] = {Rows[i]}, row has {row} empty cells");
            Assert.True(Columns[i] == col, $"checky[{i}] = {Columns[i]}, column has {col} empty cells");
        }
    }

    /// <summary>Presses on a tray slot's piece and moves so its anchor probe rests on the cell's centre.</summary>
    public void HoldOver(int slot, int cell)
    {
        var piece = Slot(slot)!;
        Host.Press(piece.LocalPosition.X, 100);
        MoveOver(piece, cell);
    }

    public void MoveOver(SceneObject piece, int cell)
    {
        int lift = PieceCatalog.Lookup(piece.Name)?.Lift ?? 150;
        var target = BoardCells.Centre(cell) - piece.Collider!.Offset * Tray.HeldScale - new Vector2(0, lift);
        Host.Move(target.X, target.Y);
        Host.Frames(4);
    }

    public IEnumerable<string> SoundsPlayed() => Host.TakeSounds().Select(s => s.Op + " " + s.Clip);
}
