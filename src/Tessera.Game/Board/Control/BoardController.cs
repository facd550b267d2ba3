using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Platform;

namespace Tessera.Game.Board.Control;

/// <summary>
/// The one board controller of every mode. Every frame it reads the primary pointer: a press in the tray
/// picks a piece up, holding drags it (lifted above the pointer by its kind's lift), and the release either
/// sends it back to its slot when the preview refused the spot, or hands the turn to the mode's
/// <see cref="ModePolicy"/>. The scored modes' turn lives here too: placement with line clears, the pop-up,
/// the refill, the score and its count-up, the gem payout and the no-fit check, which opens the revive offer
/// when no tray piece fits. The board is the session's plain data; the scene cells are its view.
/// </summary>
public sealed class BoardController : Behaviour, IBoardView
{
    public static readonly Rgba NormalLook = new(1, 1, 1, 1);
    public static readonly Rgba GreyedLook = new(0.5f, 0.5f, 0.5f, 1);

    private SceneObject? _held;
    private Vector3 _heldHome;
    // The press in progress began a drag that a panel cancelled; nothing more happens until it is released.
    private bool _pressCancelled;
    private string _screenAtPress = "";
    private int _scoreBeforeDrop;
    private Routine? _countUp;
    private bool _lastFitsNowhere;
    // The cells of the clear in progress with their flash generations, in the order they were cleared.
    private List<int>? _flashing;
    private Tessera.Rules.Deal.Dealer? _dealer;

    /// <summary>The rules' dealer, drawing from the host's random source.</summary>
    private Tessera.Rules.Deal.Dealer Dealer => _dealer ??= HostDraws.Dealer(Services.Random);

    public required BoardView View { get; init; }
    public required ModePolicy Policy { get; init; }
    /// <summary>Template of the score pop-up, created under <see cref="PopupParent"/>.</summary>
    public required SceneObject ScorePopupTemplate { get; init; }
    /// <summary>Where pop-ups and the revive panel are created.</summary>
    public required SceneObject PopupParent { get; init; }
    /// <summary>A template per piece kind, in catalogue order, for the refills.</summary>
    public SceneObject[] PieceTemplates { get; init; } = Array.Empty<SceneObject>();
    /// <summary>Template of the revive panel.</summary>
    public SceneObject? RevivePanelTemplate { get; init; }

    public GameSession Session => View.Session;
    public BoardState Board => View.Board;

    /// <summary>The piece being dragged, if any.</summary>
    public SceneObject? HeldPiece => _held;

    /// <summary>Accepted drops since the scene started (Survival starts over after a bomb).</summary>
    public int AcceptedDrops { get; set; }

    /// <summary>The score before the last drop's points: where the count-up started.</summary>
    public int ScoreBeforeDrop => _scoreBeforeDrop;

    /// <summary>Points of the piece placed last: its cell count, shown in the pop-up.</summary>
    public int PiecePoints { get; private set; }

    /// <summary>Tray pieces that fit nowhere, as the last no-fit check counted them.</summary>
    public int PiecesFittingNowhere { get; private set; }

    /// <summary>A no-fit check is running; a press waits for it.</summary>
    public bool IsCheckingFits { get; private set; }

    /// <summary>The end countdown of the open offer reached 0.</summary>
    public bool CountdownRanOut { get; private set; }

    public override void Start()
    {
        Session.EnsureLoaded(Runtime);
        Policy.Attach(this);
        Policy.PrepareBoard();
        View.Ghost.Build(Runtime);
        View.Ghost.ReleaseStartsFreshDrop = Policy.ReleaseStartsFreshDrop;
        PiecePoints = 0;

        if (Prefs.Get(Keys.MusicStoppedAtGameEnd) == 1 && Prefs.Get(Keys.MusicOn) == 1)
        {
            SoundManager.Instance(Runtime)?.PlayMusic();
            Prefs.Set(Keys.MusicStoppedAtGameEnd, 0);
        }

        if (Find("Canvas") is { } canvas) ScreenLayout.FitCanvas(canvas, Input.ScreenWidth, Input.ScreenHeight);
        Policy.Started();
    }

    public override void Update()
    {
        HandlePointer();
        Policy.AfterPointer();
    }

    public void HandlePointer()
    {
        Session.Screen.Follow(Runtime);
        if (AdvertCover.InFront(Runtime))
        {
            // The pointer belongs to the advert; a piece in hand goes back to the tray.
            if (_held != null) Tray.PutBack(_held, _heldHome);
            _held = null;
            return;
        }
        if (_held != null && ScreenState.Current(Runtime) != _screenAtPress && PanelInFront(Runtime))
        {
            // A panel opened mid-drag (Esc, the focus going): the piece goes home, and the release that ends
            // this press, behind the panel, must not act on the board.
            CancelDrag();
            _pressCancelled = Input.PointerDown && !Input.PointerWentUp;
            return;
        }
        if (_pressCancelled)
        {
            if (Input.PointerWentUp || !Input.PointerDown) _pressCancelled = false;
            return;
        }

        // While the revive offer is open the game is over until it is answered: no piece is picked up.
        if (Input.PointerWentDown && !Session.Revive.IsOpen && !(Policy.PressWaitsForFitCheck && IsCheckingFits)) Press();
        if (Input.PointerDown && _held != null) Hold();
        if (Input.PointerWentUp) Release();
    }

    /// <summary>The screens that stand in front of the board: one opening mid-drag takes the piece from the pointer.</summary>
    public static bool PanelInFront(Runtime rt) => ScreenState.Current(rt) is
        ScreenNames.PauseMenu or ScreenNames.Shop or ScreenNames.ReviveShop or ScreenNames.ReviveOffer or ScreenNames.Help;

    /// <summary>The piece in hand, if any, goes back to its slot without a drop.</summary>
    public void CancelDrag()
    {
        if (_held == null) return;
        Tray.PutBack(_held, _heldHome);
        _held = null;
    }

    private void Press()
    {
        var at = Session.Screen.ToLayout(Input.PointerPosition);
        for (int slot = 1; slot <= Policy.Slots; slot++)
        {
            var piece = FindWithTag(Tray.TagOf(slot));
            if (piece == null || !(at.Y < 200)) continue;
            float d = at.X - piece.LocalPosition.X;
            if (-50 < d && d < 50)
            {
                _held = piece;
                _heldHome = Policy.HomeOf(slot);
            }
        }
        if (_held == null) return;
        _screenAtPress = ScreenState.Current(Runtime);
        _held.LocalScale = new Vector3(Tray.HeldScale, Tray.HeldScale, 1);
        // Drawn above the other tray pieces while held.
        _held.SetSiblingIndex(int.MaxValue);
    }

    /// <summary>Takes a tray piece in hand as a press on it would (for measurements that skip the pointer).</summary>
    internal void PickUp(SceneObject piece)
    {
        _held = piece;
        _screenAtPress = ScreenState.Current(Runtime);
        _heldHome = Policy.HomeOf(Tray.SlotOfTag(piece.Tag));
    }

    private void Hold()
    {
        float lift = PieceCatalog.Lookup(_held!.Name)?.Lift ?? PieceKind.DefaultLift;
        var screen = Session.Screen;
        _held.LocalPosition = new Vector3(
            Input.PointerPosition.X * screen.UnitsPerPixelX,
            Input.PointerPosition.Y * screen.UnitsPerPixelY + lift / screen.UnitsPerPixelY,
            0);
    }

    internal void Release()
    {
        Policy.StartRelease();
        if (Session.Preview.IsRefused)
        {
            if (_held != null) SendHeldPieceBack();
            return;
        }
        Policy.Accept();
    }

    private void SendHeldPieceBack()
    {
        PlayEffectOnce(Clips.RefusedMove);
        Tray.PutBack(_held!, _heldHome);
        _held = null;
    }

    /// <summary>
    /// Takes the held piece off the tray and puts it on the board at the preview's cells, with its pop-up.
    /// Returns the piece's kind and the tray object it was a child of; null when nothing was held.
    /// </summary>
    public (PieceKind? Kind, SceneObject? TrayParent, string SlotTag)? PlaceHeldPiece(bool slideTray)
    {
        if (_held == null) return null;
        var piece = _held;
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
            if (slot == 1) StartRoutine(Tray.Slide(Runtime, Session, 2));
            if (slot is 1 or 2) StartRoutine(Tray.Slide(Runtime, Session, 3));
        }

        var kind = PieceCatalog.Lookup(name);
        PiecePoints = 0;
        if (kind != null)
        {
            BoardDrop.Place(Board, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Session.Preview.Cells), kind.Colour, this);
            PiecePoints = kind.Points;
        }
        else if (!Policy.PopupWithoutKind) return (null, parent, tag);

        // The pop-up shows the piece's points only, never the line bonus.
        ScorePopupTemplate.Text!.Value = PopupText(PiecePoints);
        Runtime.Instantiate(ScorePopupTemplate, PopupParent);
        return (kind, parent, tag);
    }

    // A piece is worth its squares (at most nine): their pop-up texts are made once, not at every drop.
    private static readonly string[] PopupTexts = Enumerable.Range(0, 10).Select(p => "+ " + p.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string PopupText(int points) =>
        (uint)points < (uint)PopupTexts.Length ? PopupTexts[points] : "+ " + points.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The turn of a scored mode after an accepted release with a piece in hand: place it, refill the tray,
    /// score, pay the gems, and check whether anything still fits.
    /// </summary>
    public void ScoredTurn()
    {
        AcceptedDrops += 1;
        var placed = PlaceHeldPiece(slideTray: true)!.Value;

        // Drawn with the score before this drop's points.
        var refill = Dealer.Refill(Session.Score);
        Tray.CreatePiece(Runtime, PieceTemplates[refill.Index], placed.TrayParent, 3,
            new Vector3(Tray.SlotX(Session.Screen.LayoutWidth, 3), Tray.SlotY, 0));

        PlayEffectOnce(Clips.Move);

        _scoreBeforeDrop = Session.Score;
        Session.Score = Saturating.Add(Session.Score, Saturating.Add(PiecePoints, Tessera.Rules.Modes.ModeRules.LineBonus(Board.LinesClearedThisDrop)));
        StartCountUp(Session.Score);

        if (Board.GemsCollectedThisDrop > 0)
        {
            int gems = Prefs.Add(Keys.TotalGems, Board.GemsCollectedThisDrop);
            if (Find("TotalGems")?.Text is { } t) t.Value = gems.ToString(CultureInfo.InvariantCulture);
            Prefs.Set(Keys.ProfileUploadPending, 1);
        }

        CheckTrayFits();
        Policy.FitsChecked(PiecesFittingNowhere);
        if (PiecesFittingNowhere == 3) OpenReviveOffer();
    }

    /// <summary>
    /// The no-fit check once a revive has emptied rows 7 to 9. Three empty rows can still leave no room for any
    /// tray piece (three upright five-bars), and then no drop is ever accepted to run the check: the game
    /// would go on for ever with nothing to play. It ends again here instead, with a new offer.
    /// </summary>
    public void CheckAfterRevive()
    {
        PiecesFittingNowhere = 0;
        CheckTrayFits();
        Policy.FitsChecked(PiecesFittingNowhere);
        if (PiecesFittingNowhere == 3) OpenReviveOffer();
    }

    /// <summary>What every scored release resets before the drop is judged.</summary>
    public void StartScoredRelease()
    {
        Board.StartDrop();
        PiecesFittingNowhere = 0;
    }

    // ------------------------------------------------------------------ no fit

    /// <summary>
    /// The no-fit check of the tray: greys every piece that fits nowhere, restores the others, and counts the
    /// greyed ones into <see cref="PiecesFittingNowhere"/>.
    /// </summary>
    public int CheckTrayFits()
    {
        IsCheckingFits = true;
        for (int slot = 1; slot <= 3; slot++)
        {
            var piece = FindWithTag(Tray.TagOf(slot));
            if (piece == null) continue;
            if (FitsNowhere(piece.Name))
            {
                SetLook(piece, GreyedLook);
                PiecesFittingNowhere += 1;
            }
            else SetLook(piece, NormalLook);
        }
        IsCheckingFits = false;
        return PiecesFittingNowhere;
    }

    /// <summary>True when the named piece fits nowhere on the board; a name that is no piece keeps the previous verdict.</summary>
    public bool FitsNowhere(string pieceName)
    {
        if (PieceCatalog.Lookup(pieceName) is { } kind) _lastFitsNowhere = Board.FitsNowhere(kind);
        return _lastFitsNowhere;
    }

    /// <summary>Sets the colour multiplier of every square image of a piece (walked without allocating: it runs every drop).</summary>
    public static void SetLook(SceneObject piece, Rgba look)
    {
        if (piece.Image != null) piece.Image.Color = look;
        var children = piece.Children;
        for (int i = 0; i < children.Count; i++) SetLook(children[i], look);
    }

    // ------------------------------------------------------------------ gems and special cells

    /// <summary>The rules' pick of a plain filled cell for a gem, a bomb or a diamond; −1 when there is none.</summary>
    public int PickPlainFilledCell() => Dealer.PickPlainFilled(Board);

    // ------------------------------------------------------------------ the board's view of a drop

    void IBoardView.CellFilled(int n, int colour)
    {
        View.Paint(n, Session.CellImages[colour]);
        View.ShowKind(n);
    }

    void IBoardView.ClearStarted()
    {
        SoundManager.Instance(Runtime)?.PlayEffect(Clips.Clear);
        _flashing = View.RentFlashList();
    }

    void IBoardView.CellClearing(int n)
    {
        Policy.CellClearing(n);
        _flashing!.Add(View.StartFlash(n));
        View[n].Tag = BoardCells.EmptySlot;
    }

    void IBoardView.ClearEnded()
    {
        // One routine flashes every cell of the clear, each as its own flash would.
        StartRoutine(View.Flash(_flashing!, FlashStep, FlashStep));
        _flashing = null;
        Policy.LineCleared();
    }

    // ------------------------------------------------------------------ score, sounds, end of game

    private void StartCountUp(int score)
    {
        // The newest count-up owns the text, so the display always ends on the latest score.
        StopRoutine(_countUp);
        _countUp = StartRoutine(CountScoreUp(score));
    }

    // A wait holds nothing but its length: one object serves every step of every count-up, every clear's flash.
    private static readonly Wait CountStep = Wait.Seconds(0.05), FlashStep = Wait.Seconds(0.1);

    private IEnumerator<Wait?> CountScoreUp(int score)
    {
        var text = Find("CurrentScore")?.Text;
        // Counted in long: a score at int.MaxValue must end the count, not wrap and count forever.
        for (long i = _scoreBeforeDrop; i <= score; i++)
        {
            if (text != null) text.Value = i.ToString(CultureInfo.InvariantCulture);
            yield return CountStep;
        }
    }

    public void PlayEffectOnce(AudioClip clip)
    {
        if (Prefs.Get(Keys.EffectsOn) == 1) SoundManager.Instance(Runtime)?.PlayOneShot(clip);
    }

    /// <summary>
    /// The end sequence of this board's mode; false when an offer is already open (one at a time).
    /// <paramref name="afterFlags"/> runs right after the revive flags are cleared.
    /// </summary>
    public bool OpenReviveOffer(Action? afterFlags = null) =>
        Session.Revive.Open(this, this, Policy.Mode!, RevivePanelTemplate!, PopupParent,
            ranOut => CountdownRanOut = ranOut, afterFlags);
}
