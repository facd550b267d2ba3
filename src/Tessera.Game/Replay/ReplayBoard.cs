using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Modes.Survival;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Rules.Board;
using Tessera.Rules.Pieces;
using Tessera.Rules.Play;
using Tessera.Rules.Records;

namespace Tessera.Game.Replay;

/// <summary>
/// The board of a watched game: it plays the requested record at 1×, 2× or 4× and shows each entry as the
/// board scene would (the drop in its colour, the clear's flash, the pop-up, the score counting up, gems,
/// bombs and their counts, revives, the Time Attack clock). Its cells show a board of its own (<see cref="Look"/>
/// is a session that no game of the player's ever uses), and it writes no preference: the player's game,
/// scores and saves stay as they were.
/// </summary>
public sealed class ReplayBoard : Behaviour
{
    public const string ObjectName = "ReplayBoard";
    public const string ScreenName = "Replay";
    public static readonly int[] Speeds = [1, 2, 4];

    /// <summary>How long an event's line ("REVIVED WITH DIAMONDS") stays at 1×.</summary>
    public const double BannerSeconds = 1.4;

    public required GameSession Look { get; init; }
    public required BoardView View { get; init; }
    public required SceneObject Canvas { get; init; }
    public required SceneObject TrayParent { get; init; }
    public required SceneObject[] PieceTemplates { get; init; }
    public required SceneObject ScorePopupTemplate { get; init; }
    public required SceneObject ScoreLabel { get; init; }
    public required SceneObject GemsLabel { get; init; }
    public required SceneObject Banner { get; init; }
    public SceneObject? ClockLabel { get; init; }
    public IReadOnlyList<SceneObject> BombLabels { get; init; } = [];

    private readonly SceneObject?[] _tray = new SceneObject?[3];
    private Routine? _countUp;
    private SceneObject? _popup;
    private int _shownScore;
    private double _bannerUntil = double.PositiveInfinity;

    public ReplayRequest? Request { get; private set; }
    public ReplayPlayback? Playback { get; private set; }
    /// <summary>Why the requested game cannot be shown; null while it plays.</summary>
    public string? Error { get; private set; }
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }
    /// <summary>The score as the label shows it (the count-up's place).</summary>
    public int ShownScore => _shownScore;
    /// <summary>The playback has played every entry and the score has counted up to its end.</summary>
    public bool Ended => Playback is { Finished: true } p && _shownScore == p.Game.Score;

    public event Action? Changed;

    public static ReplayBoard? Of(Runtime rt) => rt.Find(ObjectName)?.GetBehaviour<ReplayBoard>();

    public override void Start()
    {
        ScreenLayout.FitCanvas(Canvas, Input.ScreenWidth, Input.ScreenHeight);
        // The clock runs while a game is watched, whatever screen stopped it before.
        ScreenState.Enter(Runtime, ScreenName, ClockChange.Run);
        Request = ReplayRequest.Current(Runtime);
        if (Request == null)
        {
            Fail("No game to watch.");
            return;
        }
        Playback = ReplayPlayback.Open(Request.Record, Look.Board, out var error);
        if (Playback == null)
        {
            Fail("This game cannot be played back: " + error);
            return;
        }
        for (int n = 0; n < BoardState.CellCount; n++) View.ShowCell(n);
        ShowBombCounts();
        ShowTray();
        SetText(GemsLabel, Playback.Game.Diamonds);
        SetText(ScoreLabel, 0);
        if (ClockLabel != null) SetText(ClockLabel, Playback.Game.ClockSeconds);
        HideBanner();
    }

    public override void Update()
    {
        if (Clock.Time >= _bannerUntil) HideBanner();
        if (Playback == null || Paused || Playback.Finished) return;
        Playback.Advance(Clock.DeltaTime * Speed, Show);
        if (Playback.Finished) ShowEnd();
    }

    /// <summary>The next speed of 1×, 2×, 4×, then 1× again.</summary>
    public void NextSpeed() => SetSpeed(Speeds[(Array.IndexOf(Speeds, Speed) + 1) % Speeds.Length]);

    public void SetSpeed(int speed)
    {
        if (Array.IndexOf(Speeds, speed) < 0) throw new ArgumentOutOfRangeException(nameof(speed), "1, 2 or 4");
        Speed = speed;
        Changed?.Invoke();
    }

    public void SetPaused(bool paused)
    {
        if (Playback is not { Finished: false }) paused = false;
        Paused = paused;
        if (paused) ShowBanner("PAUSED", forever: true);
        else if (Playback is { Finished: false }) HideBanner();
        Changed?.Invoke();
    }

    public void TogglePause() => SetPaused(!Paused);

    /// <summary>Plays what is left of the game at once and lets the score finish counting (a script that asks for the end).</summary>
    public void RunToEnd()
    {
        if (Playback == null) return;
        Playback.RunToEnd(Show);
        StopRoutine(_countUp);
        SetScore(Playback.Game.Score);
        ShowEnd();
    }

    /// <summary>The last line stays: how the game ended (a record of a game left unfinished just ends) and its score.</summary>
    private void ShowEnd()
    {
        var game = Playback!.Game;
        ShowBanner($"{(game.IsOver ? "GAME OVER" : "END")}  ·  SCORE {game.Score.ToString(CultureInfo.InvariantCulture)}", forever: true);
    }

    // ------------------------------------------------------------------ an entry on the board

    private void Show(PlayedEntry played)
    {
        var game = Playback!.Game;
        switch (played.Entry.Kind)
        {
            case EntryKind.Move:
                ShowDrop(played.Turn);
                if (played.Turn.BombWentOff >= 0) ShowBanner("A BOMB WENT OFF");
                else if (played.Turn.GameOver) ShowBanner("NO ROOM LEFT");
                break;
            case EntryKind.Tick:
                if (ClockLabel != null) SetText(ClockLabel, played.Clock.Seconds);
                if (played.Clock.GameOver) ShowBanner("TIME'S UP");
                break;
            case EntryKind.Revive:
                if (played.Revive.Revived)
                {
                    ShowBanner(played.Entry.Choice == ReviveChoice.Diamonds ? "REVIVED WITH DIAMONDS" : "REVIVED WITH A VIDEO");
                    PlayEffect(Clips.Reward);
                }
                else if (played.Revive.GameEnded)
                {
                    ShowBanner("GAME OVER");
                    PlayEffect(Clips.GameOver);
                }
                ShowCells();
                ShowTray();
                if (ClockLabel != null) SetText(ClockLabel, game.ClockSeconds);
                break;
        }
        SetText(GemsLabel, game.Diamonds);
    }

    private void ShowDrop(in TurnResult turn)
    {
        if (!turn.Accepted) return;
        var kind = PieceCatalog.All[turn.Kind];
        var filled = turn.FilledCells;
        while (filled != CellMask.Zero)
        {
            int n = CellMask.TrailingZeroCount(filled);
            filled = filled.WithoutLowest();
            View.Paint(n, Look.CellImages[kind.Colour]);
            View.ShowKind(n);
        }
        if (turn.Clears > 0)
        {
            var sound = SoundManager.Instance(Runtime);
            for (int i = 0; i < turn.Clears; i++) sound?.PlayEffect(Clips.Clear);
            var flashing = View.RentClearFlash();
            var cleared = turn.ClearedCells;
            while (cleared != CellMask.Zero)
            {
                int n = CellMask.TrailingZeroCount(cleared);
                cleared = cleared.WithoutLowest();
                flashing.Add(View.StartFlash(n));
                View.ShowKind(n);
            }
            var step = FlashStep(Speed);
            StartRoutine(flashing.With(step, step));
        }
        ShowCells();
        // One pop-up at a time: at 4× a drop comes before the last one's pop-up has faded.
        if (_popup is { IsDestroyed: false } old) Runtime.Destroy(old);
        ScorePopupTemplate.Text!.Value = "+ " + turn.PiecePoints.ToString(CultureInfo.InvariantCulture);
        _popup = Runtime.Instantiate(ScorePopupTemplate, Canvas);
        PlayEffect(Clips.Move);
        ShowTray();
        StopRoutine(_countUp);
        _countUp = StartRoutine(CountUp(turn.Score));
    }

    /// <summary>Every cell shows what the board holds (gems, bombs, diamonds included), except those still flashing from a clear.</summary>
    private void ShowCells()
    {
        var board = Look.Board;
        for (int n = 0; n < BoardState.CellCount; n++)
        {
            if (board.IsEmpty(n) && BoardView.IsFlashImage(View.ImageAt(n))) continue;
            View.ShowCell(n);
        }
        ShowBombCounts();
    }

    private void ShowBombCounts()
    {
        var board = Look.Board;
        foreach (var label in BombLabels)
        {
            int n = Bombs.CellNumber(label.Parent!);
            label.Text!.Value = board.KindAt(n) == CellKind.Bomb ? board.BombCountdownAt(n).ToString(CultureInfo.InvariantCulture) : "";
        }
    }

    /// <summary>The tray as the game holds it; a piece that fits nowhere is greyed as in play.</summary>
    private void ShowTray()
    {
        var game = Playback!.Game;
        for (int slot = 1; slot <= 3; slot++)
        {
            if (_tray[slot - 1] is { } old) Runtime.Destroy(old);
            _tray[slot - 1] = null;
            if (game.Slot(slot) is not { } kind) continue;
            var piece = Tray.CreatePiece(Runtime, PieceTemplates[kind.Index], TrayParent, slot,
                new Vector3(Tray.SlotX(ScreenLayout.Width, slot), Tray.SlotY, 0));
            // Tray pieces are found by their slot's tag in play; here nothing may pick them up.
            piece.Tag = "Untagged";
            BoardController.SetLook(piece, Look.Board.FitsNowhere(kind) ? BoardController.GreyedLook : BoardController.NormalLook);
            _tray[slot - 1] = piece;
        }
    }

    // ------------------------------------------------------------------ labels

    private static readonly Wait[] CountSteps = [Wait.Seconds(0.05), Wait.Seconds(0.025), Wait.Seconds(0.0125)];
    private static readonly Wait[] FlashSteps = [Wait.Seconds(0.1), Wait.Seconds(0.05), Wait.Seconds(0.025)];

    private static Wait CountStep(int speed) => CountSteps[Array.IndexOf(Speeds, speed)];
    private static Wait FlashStep(int speed) => FlashSteps[Array.IndexOf(Speeds, speed)];

    private IEnumerator<Wait?> CountUp(int score)
    {
        // From what the label shows: a drop that comes while the last one still counts goes on from there.
        for (long i = _shownScore; i <= score; i++)
        {
            SetScore((int)i);
            yield return CountStep(Speed);
        }
    }

    private void SetScore(int score)
    {
        _shownScore = score;
        SetText(ScoreLabel, score);
    }

    private void ShowBanner(string text, bool forever = false)
    {
        Banner.GetChild(0).Text!.Value = text;
        Banner.ActiveSelf = true;
        _bannerUntil = forever ? double.PositiveInfinity : Clock.Time + BannerSeconds / Speed;
    }

    private void HideBanner()
    {
        if (Playback is { Finished: true }) return;
        Banner.ActiveSelf = false;
        _bannerUntil = double.PositiveInfinity;
    }

    public string BannerText => Banner.ActiveSelf ? Banner.GetChild(0).Text!.Value : "";

    private void Fail(string message)
    {
        Error = message;
        ShowBanner(message, forever: true);
        Banner.GetChild(0).Text!.Fit = TextFit.Shrink;
    }

    private void PlayEffect(AudioClip clip)
    {
        if (Prefs.Get(Keys.EffectsOn) == 1) SoundManager.Instance(Runtime)?.PlayOneShot(clip);
    }

    private static void SetText(SceneObject label, int value) => label.Text!.Value = value.ToString(CultureInfo.InvariantCulture);
}
