using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The board rules every mode's controller shares: placing a piece cell by cell with the line check after
/// each cell, the row and column clears with their clear animation, the fit test and the no-fit check.
/// A controller owns one instance and reads the per-drop results (<see cref="times"/>, <see cref="eatGems"/>,
/// <see cref="blurItems"/>) from it. Clear animations run as routines of the owning controller, so they end
/// with its scene.
/// </summary>
public sealed class BoardRules
{
    private readonly Behaviour _owner;

    public BoardRules(Behaviour owner) => _owner = owner;

    private Runtime Rt => _owner.Runtime;
    private LoadDataClassic.Shared Data => LoadDataClassic.Of(_owner.Runtime);

    // Images and sound of the clears.
    public Sprite gems_sprite = Sprites.Gem;
    public Sprite effect_sprite1 = Sprites.Effect1;
    public Sprite effect_sprite2 = Sprites.Effect2;
    public AudioClip clearobject = Clips.Clear;

    // Per-drop values.
    /// <summary>Columns cleared so far in this drop by the column-only step; the row test subtracts it.</summary>
    public int remind4ClearY;
    /// <summary>Rows cleared so far in this drop by the row-only step; the column test subtracts it.</summary>
    public int remind4ClearX;
    /// <summary>Lines cleared by this drop (a combined clear counts 2).</summary>
    public int times;
    /// <summary>Gems found in the cells this drop cleared.</summary>
    public int eatGems;

    /// <summary>Runs for every cell of a cleared line, before it becomes empty (a mode's own cell kinds).</summary>
    public Action<SceneObject>? ClearingCell;

    /// <summary>Runs at the end of every row, column or combined clear.</summary>
    public Action? LineCleared;

    // Placeability.
    public bool checkBlur;
    public int blurItems;
    public bool waiting;

    public static readonly Rgba NormalLook = new(1, 1, 1, 1);
    public static readonly Rgba GreyedLook = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Rgba EndLook = new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>What every pointer release resets before the drop is judged.</summary>
    public void BeginRelease()
    {
        remind4ClearY = 0;
        remind4ClearX = 0;
        blurItems = 0;
        eatGems = 0;
    }

    /// <summary>15 points per cleared line, a combined clear counting 2.</summary>
    public static int LineBonus(int times) => times >= 1 ? (int)Math.Truncate(times * 1.5 * 10) : 0;

    // ------------------------------------------------------------------ placement

    /// <summary>
    /// Fills the listed cells one at a time with the kind's colour, running the line check after each cell
    /// before the next is filled. Returns the kind's points.
    /// </summary>
    public int Place(PieceKind kind, IReadOnlyList<string> cells)
    {
        foreach (var name in cells)
        {
            var cell = Rt.Find(name);
            if (cell == null) continue;
            FillCell(cell, kind.Colour);
            CheckFullfill(name);
        }
        return kind.Points;
    }

    /// <summary>The only way a piece puts a cell on the board: image first, then the tag.</summary>
    public void FillCell(SceneObject cell, int colour)
    {
        SetImage(cell, Data.listSprite[colour]);
        cell.Tag = BoardCells.FullSlot;
    }

    // ------------------------------------------------------------------ line check

    /// <summary>
    /// The line check for a cell that has just been filled. The offsets count the lines this drop already
    /// cleared with a single-line step: each such clear emptied one cell of every crossing line and raised
    /// its counter, so the crossing test subtracts them to see the piece's own cells as still filled.
    /// </summary>
    public void CheckFullfill(string nameSlot)
    {
        var checkx = Data.checkx;
        var checky = Data.checky;
        int n = BoardCells.NumberOf(nameSlot);
        if (n < 0) return;
        int c = n % 10, r = n / 10;

        if (checky[c] - remind4ClearX == 1)
        {
            if (checkx[r] - remind4ClearY == 1)
            {
                SetDefaultSlotYX(c, r);
                return;
            }
            SetDefaultSlotY(c, r);
            remind4ClearY += 1;
            return;
        }
        if (checkx[r] - remind4ClearY == 1)
        {
            SetDefaultSlotX(r, c);
            remind4ClearX += 1;
            return;
        }
        checkx[r] -= 1;
        checky[c] -= 1;
    }

    /// <summary>Clears column j; row is the row of the cell that completed it.</summary>
    public void SetDefaultSlotY(int j, int row)
    {
        PlayClearSound();
        for (int r = 0; r < 10; r++) ClearCell(j + 10 * r);
        var checkx = Data.checkx;
        Data.checky[j] = 10;
        for (int i = 0; i < 10; i++)
            if (i != row && checkx[i] <= 9) checkx[i] += 1;
        times += 1;
        LineCleared?.Invoke();
    }

    /// <summary>Clears row j; col is the column of the cell that completed it.</summary>
    public void SetDefaultSlotX(int j, int col)
    {
        PlayClearSound();
        for (int c = 0; c < 10; c++) ClearCell(10 * j + c);
        var checky = Data.checky;
        Data.checkx[j] = 10;
        for (int i = 0; i < 10; i++)
            if (i != col && checky[i] <= 9) checky[i] += 1;
        times += 1;
        LineCleared?.Invoke();
    }

    /// <summary>Clears column y and row x together; the crossing cell is visited twice.</summary>
    public void SetDefaultSlotYX(int y, int x)
    {
        PlayClearSound();
        var checkx = Data.checkx;
        var checky = Data.checky;
        for (int r = 0; r < 10; r++) ClearCell(y + 10 * r);
        checky[y] = 10;
        for (int c = 0; c < 10; c++) ClearCell(10 * x + c);
        checkx[x] = 10;
        for (int i = 0; i < 10; i++)
            if (i != y && checky[i] <= 9) checky[i] += 1;
        for (int i = 0; i < 10; i++)
            if (i != x && checkx[i] <= 9) checkx[i] += 1;
        times += 2;
        LineCleared?.Invoke();
    }

    private void ClearCell(int n)
    {
        var cell = BoardCells.Find(Rt, n);
        if (cell == null) return;
        if (cell.Image?.Sprite == gems_sprite) eatGems += 1;
        ClearingCell?.Invoke(cell);
        _owner.StartRoutine(Wait(cell));
        cell.Tag = BoardCells.EmptySlot;
    }

    private void PlayClearSound() => SoundManager.Instance(Rt)?.Play1Song(clearobject);

    /// <summary>
    /// The clear animation of one cell. It stops for good as soon as the cell is filled again, so a new
    /// piece's colour is never painted over, and yields to a newer clear of the same cell.
    /// </summary>
    public IEnumerator<Wait?> Wait(SceneObject cell)
    {
        var highlight = cell.GetBehaviour<HightlightOnboard>();
        int generation = highlight != null ? ++highlight.clearGeneration : 0;
        bool Current() => !cell.IsDestroyed && cell.Tag == BoardCells.EmptySlot
                          && (highlight == null || highlight.clearGeneration == generation);

        SetImage(cell, effect_sprite1);
        yield return Platform.Wait.Seconds(0.1);
        if (!Current()) yield break;
        SetImage(cell, effect_sprite2);
        yield return Platform.Wait.Seconds(0.1);
        if (!Current()) yield break;
        SetImage(cell, Data.element_default);
    }

    // ------------------------------------------------------------------ placeability

    /// <summary>
    /// Fit test of one piece over the whole board: true when it fits nowhere. Only tags are read, once per
    /// cell for this call; a name that is no piece leaves the previous result.
    /// </summary>
    public bool CheckBlur(SceneObject? piece)
    {
        var kind = PieceCatalog.Lookup(piece?.Name);
        if (kind == null) return checkBlur;
        if (kind.Name == "I1")
        {
            checkBlur = false;
            return false;
        }
        Span<bool> empty = stackalloc bool[100];
        for (int n = 0; n < 100; n++) empty[n] = BoardCells.IsEmpty(BoardCells.Find(Rt, n));
        return CheckBlur(kind, empty);
    }

    private bool CheckBlur(PieceKind kind, ReadOnlySpan<bool> empty)
    {
        var steps = kind.Steps;
        for (int r = kind.MinRow; r <= kind.MaxRow; r++)
        for (int c = kind.MinCol; c <= kind.MaxCol; c++)
        {
            int a = r * 10 + c;
            bool fits = true;
            for (int i = 0; i < steps.Count; i++)
                if (!empty[a + steps[i]]) { fits = false; break; }
            if (fits)
            {
                checkBlur = false;
                return false;
            }
            checkBlur = true;
        }
        return true;
    }

    /// <summary>
    /// The no-fit check after an accepted drop: greys every tray piece that fits nowhere, restores the others,
    /// and counts the greyed ones into <see cref="blurItems"/>.
    /// </summary>
    public int CheckGameOver()
    {
        waiting = true;
        for (int k = 1; k <= 3; k++)
        {
            var piece = Rt.FindWithTag(Tray.TagOf(k));
            if (piece == null) continue;
            CheckBlur(piece);
            if (checkBlur)
            {
                SetLook(piece, GreyedLook);
                blurItems += 1;
            }
            else SetLook(piece, NormalLook);
        }
        waiting = false;
        return blurItems;
    }

    /// <summary>Sets the colour multiplier of every square image of a piece.</summary>
    public static void SetLook(SceneObject piece, Rgba look)
    {
        foreach (var o in piece.SelfAndDescendants())
            if (o.Image != null) o.Image.Color = look;
    }

    private static void SetImage(SceneObject cell, Sprite sprite)
    {
        cell.Image ??= new Image();
        cell.Image.Sprite = sprite;
    }
}
