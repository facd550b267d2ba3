using System.Globalization;
using System.Numerics;
using System.Text;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Scripting;

// Commands that read or change the board: fill, empty, gem, tray, drag, board, state.
public sealed partial class ScriptRunner
{
    private void RegisterBoardCommands()
    {
        Register("fill", (a, rest) => SetCells(rest, "fill CELLS", filled: true));
        Register("empty", (a, rest) => SetCells(rest, "empty CELLS", filled: false));
        Register("gem", (a, _) =>
        {
            Expect(a, 1, "gem CELL");
            int n = ParseCell(a[0]);
            RequireCell(n);
            var view = BoardViewOrNull()!;
            // A gem is a filled cell carrying it; the modes whose gem is a diamond make a diamond cell.
            view.Board.Set(n, BoardControllerOrNull()?.Policy.GemIsDiamond == true ? CellKind.Diamond : CellKind.Filled, 0, gem: true);
            view.Board.RecountLines();
            view.ShowCell(n);
        });
        Register("tray", (a, _) =>
        {
            Expect(a, 3, "tray K1 K2 K3");
            var kinds = a.Select(k => PieceCatalog.Lookup(k)
                ?? throw new ScriptError($"{InputEcho.Quoted(k)} is not a piece kind (kinds: {string.Join(" ", PieceCatalog.Names)})")).ToArray();
            // A board scene loaded in the last frame deals its first pieces when it starts: the tray set here
            // must come after that deal, or the deal would replace it in the game.
            for (int guard = 0; guard < 10 && BoardControllerOrNull() is { Game: null, Policy.Mode: not null }; guard++) _host.Frame();
            var parent = Rt.FindWithTag(Tray.TagOf(1))?.Parent ?? Rt.Find("Tray")
                ?? throw new ScriptError("this scene has no tray");
            var layoutWidth = GameSession.Of(Rt).Screen.LayoutWidth;
            for (int slot = 1; slot <= 3; slot++)
            {
                var template = Rt.Template(kinds[slot - 1].Name)
                    ?? throw new ScriptError($"this scene has no template for {InputEcho.Quoted(kinds[slot - 1].Name)}");
                // The old piece keeps being found by its tag until the end of the frame: untag it first.
                foreach (var old in Rt.FindAllWithTag(Tray.TagOf(slot)))
                {
                    old.Tag = "Untagged";
                    Rt.Destroy(old);
                }
                Tray.CreatePiece(Rt, template, parent, slot, new Vector3(Tray.SlotX(layoutWidth, slot), Tray.SlotY, 0));
                BoardControllerOrNull()?.Game?.SetSlot(slot, kinds[slot - 1]);
            }
        });
        Register("drag", (a, _) =>
        {
            Expect(a, 2, "drag SLOT CELL");
            int slot = ParseInt(a[0], "SLOT");
            if (slot is < 1 or > 3) throw new ScriptError($"SLOT must be 1, 2 or 3, not {slot}");
            int cell = ParseCell(a[1]);
            Drag(slot, cell);
        });
        Register("board", (a, _) =>
        {
            Expect(a, 0, "board");
            foreach (var line in BoardLines()) _out.WriteLine(line);
        });
        Register("state", (a, _) =>
        {
            Expect(a, 0, "state");
            _out.WriteLine(State());
        });
    }

    /// <summary>
    /// Presses on the slot's piece, moves the pointer so the piece's anchor probe rests on the centre of the
    /// cell for at least three fixed steps, releases there and runs one more frame.
    /// </summary>
    private void Drag(int slot, int cell)
    {
        RequireCell(cell);
        var screen = GameSession.Of(Rt).Screen;
        // While the tray is still sliding two pieces can stand at the same x and a press takes the later
        // slot's; let the slides end first so the press takes the piece of the slot asked for.
        for (int guard = 0; guard < 30 && !TraySettled(screen.LayoutWidth); guard++) _host.Frame();
        var piece = Rt.FindWithTag(Tray.TagOf(slot)) ?? throw new ScriptError($"tray slot {slot} holds no piece");

        var press = new Vector2(piece.LocalPosition.X, Tray.SlotY - 35);
        _host.PointerDown(press);
        _host.Frame();

        // Where the pointer must be for the held piece's probe to sit on the cell's centre.
        var probe = piece.Collider?.Offset ?? Vector2.Zero;
        float lift = PieceCatalog.Lookup(piece.Name)?.Lift ?? PieceKind.DefaultLift;
        var target = BoardCells.Centre(cell) - probe * Tray.HeldScale;
        float ry = screen.UnitsPerPixelY <= 0 ? 1 : screen.UnitsPerPixelY;
        target.Y -= lift / ry;
        _host.PointerMove(target);
        _host.Frame();

        // Three fixed steps of 0.02 s with the piece in place (a paused clock runs none: the drop is then refused).
        double start = Rt.Clock.Time;
        for (int guard = 0; guard < 30 && Rt.Clock.Time - start < 0.065; guard++) _host.Frame();

        _host.PointerUp(target);
        _host.Frame();
        _host.Frame();
    }

    private bool TraySettled(float layoutWidth)
    {
        for (int k = 1; k <= 3; k++)
            if (Rt.FindWithTag(Tray.TagOf(k)) is { } p && Math.Abs(p.LocalPosition.X - Tray.SlotX(layoutWidth, k)) > 0.01f) return false;
        return true;
    }

    /// <summary>The cells become filled cells of the first piece colour, or empty; the board's counters are recounted and the cells show it.</summary>
    private void SetCells(string rest, string usage, bool filled)
    {
        if (rest.Length == 0) throw new ScriptError("usage: " + usage);
        var cells = ParseCells(rest);
        foreach (var n in cells) RequireCell(n);
        var view = BoardViewOrNull()!;
        foreach (var n in cells) view.Board.Set(n, filled ? CellKind.Filled : CellKind.Empty, filled ? 1 : 0);
        view.Board.RecountLines();
        foreach (var n in cells) view.ShowCell(n);
    }

    private BoardController? BoardControllerOrNull() => Rt.Find("GameController")?.GetBehaviour<BoardController>();

    private BoardView? BoardViewOrNull() => BoardControllerOrNull()?.View;

    /// <summary>Cell numbers and ranges ("30-34"), separated by spaces or commas.</summary>
    internal static List<int> ParseCells(string text)
    {
        var cells = new List<int>();
        foreach (var token in text.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = token.IndexOf('-', 1);
            if (dash > 0)
            {
                int from = ParseCell(token[..dash]), to = ParseCell(token[(dash + 1)..]);
                if (to < from) throw new ScriptError($"range {InputEcho.Quoted(token)} runs backwards");
                for (int n = from; n <= to; n++) cells.Add(n);
            }
            else cells.Add(ParseCell(token));
        }
        return cells;
    }

    private static int ParseCell(string s)
    {
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 99)
            throw new ScriptError($"{InputEcho.Quoted(s)} is not a board cell (cells are 0 to 99)");
        return n;
    }

    private SceneObject RequireCell(int n) =>
        BoardViewOrNull()?[n] ?? throw new ScriptError($"scene {InputEcho.Quoted(Rt.CurrentScene ?? "")} has no board cell X{n}");

    private IEnumerable<string> BoardLines()
    {
        var view = BoardViewOrNull() ?? throw new ScriptError($"scene {InputEcho.Quoted(Rt.CurrentScene ?? "")} has no board");
        var sb = new StringBuilder(10);
        for (int r = 9; r >= 0; r--)
        {
            sb.Clear();
            for (int c = 0; c < 10; c++)
            {
                int n = r * 10 + c;
                sb.Append(view.Board.KindAt(n) switch
                {
                    CellKind.Empty => '.',
                    CellKind.Bomb => 'B',
                    CellKind.Diamond => 'D',
                    _ => view.Board.HasGem(n) ? 'G' : '#',
                });
            }
            yield return sb.ToString();
        }
    }

    private string State()
    {
        var session = GameSession.Of(Rt);
        // The tray of the board's game; a board without one (the tutorial) and a scene without a board show their pieces.
        var game = BoardControllerOrNull()?.Game;
        var tray = Enumerable.Range(1, 3).Select(k => game != null ? game.Slot(k)?.Name ?? "-" : Rt.FindWithTag(Tray.TagOf(k))?.Name ?? "-");
        // Before the first game there are no counters to show.
        var rows = session.IsLoaded ? string.Join(",", session.Board.EmptyInRows.ToArray()) : "";
        var columns = session.IsLoaded ? string.Join(",", session.Board.EmptyInColumns.ToArray()) : "";
        return $"scene={Rt.CurrentScene} screen={Rt.Prefs.Get(Keys.ScreenName)} score={session.Score} " +
               $"revives={session.ReviveOffers} checkx={rows} checky={columns} " +
               $"replace={(session.Preview.IsRefused ? "true" : "false")} tray={string.Join(",", tray)}";
    }
}
