using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Platform;
using Tessera.Rules.Board;

namespace Tessera.Game.Board.Control;

// The board's turn as the scene shows it: the held piece leaves the tray, the game plays the move, and its
// result is animated (cells, clears, pop-up, refill, score count-up, gems, the no-fit look).
public sealed partial class BoardController
{
    /// <summary>
    /// Takes the held piece off the tray: it is removed (and untagged at once, as the removal waits for the
    /// end of the frame), and the pieces right of its slot slide one slot left when <paramref name="slideTray"/>.
    /// </summary>
    private (string Name, SceneObject? TrayParent, string SlotTag) TakeHeldPiece(bool slideTray)
    {
        var piece = _held!;
        var name = piece.Name;
        var tag = piece.Tag;
        var parent = piece.Parent;
        // The removal ends the probe's overlap, which resets the preview at the end of the frame.
        Runtime.Destroy(piece);
        _held = null;

        if (FindWithTag(tag) is { } tagged) tagged.Tag = "Untagged";
        if (slideTray)
        {
            int slot = Tray.SlotOfTag(tag);
            if (slot == 1) StartRoutine(_slides.Next().From(Runtime, Session, 2));
            if (slot is 1 or 2) StartRoutine(_slides.Next().From(Runtime, Session, 3));
        }
        return (name, parent, tag);
    }

    /// <summary>
    /// The tutorial's drop, which no rules' game plays: the held piece goes on the board at the preview's
    /// cells, with its pop-up. Returns the piece's kind and the tray object it was a child of; null when
    /// nothing was held.
    /// </summary>
    public (PieceKind? Kind, SceneObject? TrayParent, string SlotTag)? PlaceHeldPiece(bool slideTray)
    {
        if (_held == null) return null;
        var (name, parent, tag) = TakeHeldPiece(slideTray);
        var kind = PieceCatalog.Lookup(name);
        PiecePoints = 0;
        if (kind != null)
        {
            BoardDrop.Place(Board, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Session.Preview.Cells), kind.Colour, this);
            PiecePoints = kind.Points;
        }
        else if (!Policy.PopupWithoutKind) return (null, parent, tag);
        ShowPopup();
        return (kind, parent, tag);
    }

    /// <summary>The pop-up shows the piece's points only, never the line bonus.</summary>
    private void ShowPopup()
    {
        ScorePopupTemplate.Text!.Value = PopupText(PiecePoints);
        CopyPool.For(ScorePopupTemplate, PopupsKept).Take(Runtime, PopupParent, Runtime.CopyNameOf(ScorePopupTemplate));
    }

    /// <summary>Pop-ups kept for use again: one lives a second, and drops come at most a few a second.</summary>
    private const int PopupsKept = 3;

    /// <summary>Makes the copies a game's turns use before the first turn, so none of them copies a template.</summary>
    private void FillPools()
    {
        CopyPool.For(ScorePopupTemplate, PopupsKept).Fill(Runtime, 2, PopupsKept, Runtime.CopyNameOf(ScorePopupTemplate));
        // Every copy a kind may need, made now (at most four pieces of a kind are in the scene at once, so
        // none is made during the game), with lookups that have room for every piece a turn brings in.
        foreach (var template in PieceTemplates)
            CopyPool.For(template, Tray.PiecesPerKind).Fill(Runtime, Tray.PiecesPerKind, Tray.PiecesAtOnce, template.Name);
        // Each cell tag can be on every cell: its lookup gets that room now rather than growing mid-game.
        foreach (var tag in new[] { BoardCells.EmptySlot, BoardCells.FullSlot, BoardCells.Bomb, BoardCells.Diamond })
            Runtime.ReserveTagLookup(tag, BoardState.CellCount);
        // A drop starts up to two slides and a clear's flash; a quick next drop, a few more.
        _slides.Reserve(4);
        View.ReserveClearFlashes(2);
    }

    // A piece is worth its squares (at most nine): their pop-up texts are made once, not at every drop.
    private static readonly string[] PopupTexts = Enumerable.Range(0, 10).Select(p => "+ " + p.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string PopupText(int points) =>
        (uint)points < (uint)PopupTexts.Length ? PopupTexts[points] : "+ " + points.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The turn of a scored mode after an accepted release with a piece in hand: the game plays the move, and
    /// the scene shows what it did. A move the game refuses sends the piece home as a refused drop does.
    /// </summary>
    public void ScoredTurn()
    {
        var game = Game;
        var cells = Session.Preview.Cells;
        if (game == null || _held == null || cells.Count == 0)
        {
            if (_held != null) SendHeldPieceBack();
            return;
        }
        _scoreBeforeDrop = game.Score;
        var turn = game.Play(new Tessera.Rules.Play.Move(Tray.SlotOfTag(_held.Tag), cells[0]), Session.GameTime(Runtime));
        if (!turn.Accepted)
        {
            SendHeldPieceBack();
            return;
        }
        var trayParent = TakeHeldPiece(slideTray: true).TrayParent;
        ShowDrop(turn);

        Tray.CreatePiece(Runtime, PieceTemplates[turn.Refill], trayParent, 3,
            new Vector3(Tray.SlotX(Session.Screen.LayoutWidth, 3), Tray.SlotY, 0));

        PlayEffectOnce(Clips.Move);
        StartCountUp(turn.Score);

        if (turn.Gems > 0)
        {
            int gems = Prefs.Add(Keys.TotalGems, turn.Gems);
            if (GemsLabel?.Text is { } t) t.Value = gems.ToString(CultureInfo.InvariantCulture);
            Prefs.Set(Keys.ProfileUploadPending, 1);
        }

        ShowFits(turn.FitsNowhereSlots);
        if (turn.GameOver && turn.FitsNowhereCount == 3) OpenReviveOffer();
        Policy.ShowTurn(turn);
    }

    /// <summary>The drop on the board: the piece's cells in its colour, then each clear with its sound and flash, and the pop-up.</summary>
    private void ShowDrop(in Tessera.Rules.Play.TurnResult turn)
    {
        var kind = PieceCatalog.All[turn.Kind];
        var filled = turn.FilledCells;
        while (filled != CellMask.Zero)
        {
            int n = CellMask.TrailingZeroCount(filled);
            filled = filled.WithoutLowest();
            ((IBoardView)this).CellFilled(n, kind.Colour);
        }
        if (turn.Clears > 0)
        {
            var sound = SoundManager.Instance(Runtime);
            for (int i = 0; i < turn.Clears; i++) sound?.PlayEffect(Clips.Clear);
            _flashing = View.RentClearFlash();
            var cleared = turn.ClearedCells;
            while (cleared != CellMask.Zero)
            {
                int n = CellMask.TrailingZeroCount(cleared);
                cleared = cleared.WithoutLowest();
                ((IBoardView)this).CellClearing(n);
            }
            ((IBoardView)this).ClearEnded();
        }
        PiecePoints = turn.PiecePoints;
        ShowPopup();
    }

    /// <summary>
    /// The no-fit check once a revive has emptied rows 7 to 9. Three empty rows can still leave no room for any
    /// tray piece (three upright five-bars): the game then lost again at once, and a new offer opens.
    /// </summary>
    public void CheckAfterRevive()
    {
        if (Game is not { } game) return;
        int slots = 0;
        for (int slot = 1; slot <= 3; slot++)
            if (game.Slot(slot) is { } kind && Board.FitsNowhere(kind)) slots |= 1 << (slot - 1);
        ShowFits(slots);
        if (game.OfferOpen) OpenReviveOffer();
    }

    /// <summary>What every scored release resets before the drop is judged.</summary>
    public void StartScoredRelease() => PiecesFittingNowhere = 0;

    // ------------------------------------------------------------------ no fit

    /// <summary>
    /// Greys every tray piece that fits nowhere (bit k − 1 of <paramref name="fitsNowhere"/> for slot k) and
    /// restores the others; <see cref="PiecesFittingNowhere"/> counts the greyed ones.
    /// </summary>
    public void ShowFits(int fitsNowhere)
    {
        PiecesFittingNowhere = 0;
        for (int slot = 1; slot <= 3; slot++)
        {
            var piece = FindWithTag(Tray.TagOf(slot));
            if (piece == null) continue;
            if ((fitsNowhere & (1 << (slot - 1))) != 0)
            {
                SetLook(piece, GreyedLook);
                PiecesFittingNowhere += 1;
            }
            else SetLook(piece, NormalLook);
        }
    }

    /// <summary>The no-fit check of the tray as it stands, shown as <see cref="ShowFits"/> does (a continued game).</summary>
    public int CheckTrayFits()
    {
        int slots = 0;
        for (int slot = 1; slot <= 3; slot++)
            if (FindWithTag(Tray.TagOf(slot)) is { } piece && PieceCatalog.Lookup(piece.Name) is { } kind && Board.FitsNowhere(kind))
                slots |= 1 << (slot - 1);
        ShowFits(slots);
        return PiecesFittingNowhere;
    }

    /// <summary>Sets the colour multiplier of every square image of a piece (walked without allocating: it runs every drop).</summary>
    public static void SetLook(SceneObject piece, Rgba look)
    {
        if (piece.Image != null) piece.Image.Color = look;
        var children = piece.Children;
        for (int i = 0; i < children.Count; i++) SetLook(children[i], look);
    }

    // ------------------------------------------------------------------ the board's view of a drop

    void IBoardView.CellFilled(int n, int colour)
    {
        View.Paint(n, Session.CellImages[colour]);
        View.ShowKind(n);
    }

    void IBoardView.ClearStarted()
    {
        SoundManager.Instance(Runtime)?.PlayEffect(Clips.Clear);
        _flashing = View.RentClearFlash();
    }

    void IBoardView.CellClearing(int n)
    {
        Policy.CellClearing(n);
        _flashing!.Add(View.StartFlash(n));
        View.ShowKind(n);
    }

    void IBoardView.ClearEnded()
    {
        // One routine flashes every cell of the clear, each as its own flash would.
        StartRoutine(_flashing!.With(FlashStep, FlashStep));
        _flashing = null;
    }

    // ------------------------------------------------------------------ score, sounds, end of game

    private void StartCountUp(int score)
    {
        // The newest count-up owns the text (starting it again starts it over), so the display always ends on the latest score.
        StartRoutine(_countUp.Count(ScoreLabel?.Text, _scoreBeforeDrop, score));
    }

    // A wait holds nothing but its length: one object serves every step of every clear's flash.
    private static readonly Wait FlashStep = Wait.Seconds(0.1);

    // The turn's animations, played again at every drop rather than made anew (slides can overlap: a drop
    // soon after another starts more before the last ones end).
    private readonly RoutinePool<TraySlide> _slides = new();
    private readonly ScoreCountUp _countUp = new();
}
