using Tessera.Game.Assets;
using Tessera.Game.Session;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The 100 scene cells "X0" to "X99" as the view of the session's <see cref="BoardState"/>: each cell's tag
/// always says what the state holds there, and its image shows it. The cells are found once, when the board
/// scene is built; nothing looks a cell up by name afterwards.
/// </summary>
public sealed class BoardView
{
    private readonly SceneObject[] _cells;
    private readonly SceneObject?[] _bombLabels = new SceneObject?[BoardState.CellCount];
    private readonly int[] _flashGeneration = new int[BoardState.CellCount];

    public BoardView(GameSession session, SceneObject[] cells)
    {
        if (cells.Length != BoardState.CellCount) throw new ArgumentException("a board has 100 cells", nameof(cells));
        Session = session;
        _cells = cells;
    }

    public GameSession Session { get; }

    /// <summary>The marks a piece in hand leaves on the board: a refused footprint, the lines a drop would clear.</summary>
    public DropGhost Ghost => _ghost ??= new DropGhost(this);

    private DropGhost? _ghost;

    public BoardState Board => Session.Board;

    public SceneObject this[int n] => _cells[n];

    /// <summary>The tag that stands for a cell kind.</summary>
    public static string TagOf(CellKind kind) => kind switch
    {
        CellKind.Empty => BoardCells.EmptySlot,
        CellKind.Bomb => BoardCells.Bomb,
        CellKind.Diamond => BoardCells.Diamond,
        _ => BoardCells.FullSlot,
    };

    /// <summary>Survival's bomb labels, one per cell ("TextX" + n).</summary>
    public void UseBombLabels(IReadOnlyList<SceneObject> labels)
    {
        for (int n = 0; n < labels.Count && n < BoardState.CellCount; n++) _bombLabels[n] = labels[n];
    }

    public SceneObject? BombLabel(int n) => _bombLabels[n];

    public void SetBombLabel(int n, string text)
    {
        if (_bombLabels[n] is { Text: { } t }) t.Value = text;
    }

    /// <summary>Gives cell n the tag of what the state holds there.</summary>
    public void ShowKind(int n) => _cells[n].Tag = TagOf(Board.KindAt(n));

    public void Paint(int n, Sprite sprite) => Paint(_cells[n], sprite);

    public static void Paint(SceneObject cell, Sprite sprite)
    {
        cell.Image ??= new Image();
        cell.Image.Sprite = sprite;
    }

    public Sprite? ImageAt(int n) => _cells[n].Image?.Sprite;

    /// <summary>Cell n shows what the board holds there: its look and its tag (a laid-out cell, not a drop).</summary>
    public void ShowCell(int n)
    {
        var board = Board;
        Paint(n, board.KindAt(n) switch
        {
            CellKind.Empty => Session.EmptyCellImage,
            CellKind.Bomb => Sprites.Bomb,
            CellKind.Diamond => Sprites.Diamond,
            _ when board.HasGem(n) => Sprites.Gem,
            _ => Session.CellImages[board.ColourAt(n)],
        });
        ShowKind(n);
    }

    /// <summary>
    /// Starts the flash of cell n: shows its first frame and returns the flash's generation, which a newer
    /// flash of the same cell supersedes. A <see cref="ClearFlash"/> plays the rest.
    /// </summary>
    public int StartFlash(int n)
    {
        Paint(_cells[n], Sprites.Effect1);
        return n | (++_flashGeneration[n] << 8);
    }

    /// <summary>Paints every cell of a clear whose flash is still the current one (see <see cref="ClearFlash"/>).</summary>
    internal void PaintCurrent(List<int> started, Sprite sprite)
    {
        foreach (int packed in started)
            if (IsCurrent(packed)) Paint(_cells[packed & 0xFF], sprite);
    }

    // The clears' flashes that have played, for the next clears: every clear of a game needs one.
    private readonly Stack<ClearFlash> _clearFlashes = new();

    /// <summary>A flash with no cells yet, for the cells of a clear; it comes back once it has played.</summary>
    public ClearFlash RentClearFlash() => _clearFlashes.TryPop(out var flash) ? flash : new ClearFlash(this);

    internal void ReturnClearFlash(ClearFlash flash) => _clearFlashes.Push(flash);

    /// <summary>Makes flashes up front, so that the first clears need none.</summary>
    public void ReserveClearFlashes(int count)
    {
        while (_clearFlashes.Count < count) _clearFlashes.Push(new ClearFlash(this));
    }

    private bool IsCurrent(int packed)
    {
        var cell = _cells[packed & 0xFF];
        return !cell.IsDestroyed && cell.Tag == BoardCells.EmptySlot && _flashGeneration[packed & 0xFF] == packed >> 8;
    }

    /// <summary>
    /// A cell's flash from <paramref name="first"/> to <paramref name="second"/> and back to the empty look.
    /// It stops for good once the cell is filled again, so a new piece's colour is never painted over, and
    /// yields to a newer flash of the same cell.
    /// </summary>
    public IEnumerator<Wait?> Flash(int n, double firstSeconds, double secondSeconds)
    {
        var cell = _cells[n];
        int generation = ++_flashGeneration[n];
        bool Current() => !cell.IsDestroyed && cell.Tag == BoardCells.EmptySlot && _flashGeneration[n] == generation;

        Paint(cell, Sprites.Effect1);
        yield return Wait.Seconds(firstSeconds);
        if (!Current()) yield break;
        Paint(cell, Sprites.Effect2);
        yield return Wait.Seconds(secondSeconds);
        if (!Current()) yield break;
        Paint(cell, Session.EmptyCellImage);
    }

    public static bool IsFlashImage(Sprite? sprite) => sprite == Sprites.Effect1 || sprite == Sprites.Effect2;
}
