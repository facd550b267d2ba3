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
/// The one board controller of every mode: input and animation. Every frame it reads the primary pointer: a
/// press in the tray picks a piece up, holding drags it (lifted above the pointer by its kind's lift), and the
/// release either sends it back to its slot when the preview refused the spot, or hands the turn to the
/// mode's <see cref="ModePolicy"/>. A scored mode's drop is a move the rules' <see cref="Game"/> plays; what
/// the turn did (cells filled and cleared, points, the refill, gems, the no-fit check, the mode's special
/// cells, the end of the game) is shown from its result. The scene is never read back into the game.
/// </summary>
public sealed partial class BoardController : Behaviour, IBoardView
{
    public static readonly Rgba NormalLook = new(1, 1, 1, 1);
    public static readonly Rgba GreyedLook = new(0.5f, 0.5f, 0.5f, 1);

    private SceneObject? _held;
    private Vector3 _heldHome;
    // The press in progress began a drag that a panel cancelled; nothing more happens until it is released.
    private bool _pressCancelled;
    private string _screenAtPress = "";
    private int _scoreBeforeDrop;
    // The flash of the clear in progress, which gathers its cells as they clear.
    private ClearFlash? _flashing;
    private int _tutorialDrops;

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
    /// <summary>"CurrentScore", which counts up to the score.</summary>
    public SceneObject? ScoreLabel { get; init; }
    /// <summary>"TotalGems", the diamond balance.</summary>
    public SceneObject? GemsLabel { get; init; }

    public GameSession Session => View.Session;
    public BoardState Board => View.Board;

    /// <summary>The piece being dragged, if any.</summary>
    public SceneObject? HeldPiece => _held;

    /// <summary>The scored game this board plays (the session's, from the first deal or a continued save); null in the tutorial and until the board starts.</summary>
    public Tessera.Rules.Play.Game? Game => _playsGame ? Session.Game : null;

    private bool _playsGame;

    /// <summary>Accepted drops since the scene started (Survival starts over after a bomb).</summary>
    public int AcceptedDrops
    {
        get => Game?.AcceptedDrops ?? _tutorialDrops;
        set
        {
            if (Game is not { } game)
            {
                _tutorialDrops = value;
                return;
            }
            var position = game.Position;
            position.AcceptedDrops = value;
            game.LayOut(position);
        }
    }

    /// <summary>The score before the last drop's points: where the count-up started.</summary>
    public int ScoreBeforeDrop => _scoreBeforeDrop;

    /// <summary>Points of the piece placed last: its cell count, shown in the pop-up.</summary>
    public int PiecePoints { get; private set; }

    /// <summary>Tray pieces that fit nowhere, as the last no-fit check counted them.</summary>
    public int PiecesFittingNowhere { get; private set; }

    /// <summary>The end countdown of the open offer reached 0.</summary>
    public bool CountdownRanOut { get; private set; }

    public override void Start()
    {
        Session.EnsureLoaded(Runtime);
        _playsGame = Policy.Mode != null;
        Policy.Attach(this);
        Policy.PrepareBoard();
        View.Ghost.Build(Runtime);
        View.Ghost.ReleaseStartsFreshDrop = Policy.ReleaseStartsFreshDrop;
        PiecePoints = 0;
        FillPools();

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
        if (Input.PointerWentDown && !Session.Revive.IsOpen) Press();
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

    public void PlayEffectOnce(AudioClip clip)
    {
        if (Prefs.Get(Keys.EffectsOn) == 1) SoundManager.Instance(Runtime)?.PlayOneShot(clip);
    }

    /// <summary>The end sequence of this board's mode, once its game is lost; false when an offer is already open (one at a time).</summary>
    public bool OpenReviveOffer() =>
        Session.Revive.Open(this, this, Policy.Mode!, RevivePanelTemplate!, PopupParent, ranOut => CountdownRanOut = ranOut);
}
