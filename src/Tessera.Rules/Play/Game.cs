using Tessera.Rules.Board;
using Tessera.Rules.Deal;
using Tessera.Rules.Modes;
using Tessera.Rules.Pieces;
using Tessera.Rules.Records;

namespace Tessera.Rules.Play;

/// <summary>
/// One game as plain data: the board, the tray of three, the score, the diamonds, the mode's special cells
/// and threat, the revive offer. Three calls change it, and each says what happened:
/// <see cref="Play"/> (a drop), <see cref="CheckClock"/> (game time going on, for the clock) and
/// <see cref="Revive"/> (the answer to the offer). Every call that was taken is written to <see cref="Record"/>,
/// from which <see cref="Replay"/> rebuilds the same game.
///
/// Rules of a turn, in this order: the piece leaves its slot and the slots to its right move one to the left;
/// its cells are filled one at a time, each followed by its line check; slot 3 is refilled (drawn with the
/// score from before this drop); the score grows by the piece's cells plus the line bonus; cleared gems pay
/// diamonds; the no-fit check counts the tray pieces that fit nowhere, and with three the game is lost; then
/// the mode's step: Classic's gem every 10th drop, Survival's bomb every 5th and diamond every 10th, then every
/// bomb counts down (one at 0 loses the game and starts the drop count again), Time Attack's diamond every 10th.
/// A turn allocates nothing.
/// </summary>
public sealed class Game
{
    /// <summary>The version of these rules: a record made under other rules is not replayed.</summary>
    public const int RulesVersion = 1;

    private readonly Dealer _dealer;
    private readonly PieceKind?[] _tray = new PieceKind?[3];
    private readonly int[] _cells = new int[9];
    private double _lastTick;
    private double _time;
    private double _resumedAt = double.NegativeInfinity;

    public Game(GameMode mode, ulong seed, int diamonds = 0, double startTime = 0, bool record = true, BoardState? board = null)
        : this(mode, new Dealer(seed), board ?? new BoardState(), diamonds, startTime, record ? new GameRecord(mode, seed, diamonds, startTime) : null)
    {
        Seed = seed;
    }

    /// <summary>
    /// A game on a board its host shows, dealt from the host's own draws (the same algorithm as a seeded
    /// game's, so a host that knows where its source stood can still keep a record: pass
    /// <paramref name="seed"/>).
    /// </summary>
    public Game(GameMode mode, IDraws draws, BoardState board, int diamonds = 0, double startTime = 0, ulong? seed = null)
        : this(mode, new Dealer(draws), board, diamonds, startTime, seed is { } s ? new GameRecord(mode, s, diamonds, startTime, capacity: GameRecord.PlayedGameCapacity) : null)
    {
        Seed = seed ?? 0;
    }

    private Game(GameMode mode, Dealer dealer, BoardState board, int diamonds, double startTime, GameRecord? record)
    {
        Mode = mode;
        Rules = ModeRules.Of(mode);
        Board = board;
        Diamonds = diamonds;
        _dealer = dealer;
        _time = _lastTick = startTime;
        ClockSeconds = Rules.ClockFull;
        for (int slot = 0; slot < 3; slot++) _tray[slot] = _dealer.FirstDeal();
        Record = record;
    }

    public GameMode Mode { get; }
    public ModeRules Rules { get; }
    public ulong Seed { get; }
    public BoardState Board { get; }
    public int Score { get; private set; }
    /// <summary>The player's diamonds: the balance the game started with, plus gems cleared, less revives paid.</summary>
    public int Diamonds { get; private set; }
    /// <summary>Accepted drops; Survival starts over from 0 when a bomb goes off.</summary>
    public int AcceptedDrops { get; private set; }
    public int ReviveOffers { get; private set; }
    public bool VideoReviveUsed { get; private set; }
    public bool OfferOpen { get; private set; }
    public bool IsOver { get; private set; }
    /// <summary>Tray pieces that fit nowhere, as the last no-fit check counted them; the clock stands still at 3.</summary>
    public int FitsNowhereCount { get; private set; }
    /// <summary>Seconds on the Time Attack clock; it goes below 0 while the offer of a clock game over is open.</summary>
    public int ClockSeconds { get; private set; }
    public bool LineClearedSinceTick { get; private set; }
    /// <summary>Lines cleared in this game's drops (a crossed row and column count 2); a position laid out starts it again from 0.</summary>
    public int LinesCleared { get; private set; }
    /// <summary>The game time of the last call taken.</summary>
    public double Time => _time;
    public double LastTick => _lastTick;

    /// <summary>When the clock's next tick is due: a second after the last one, or on resuming after a halt.</summary>
    public double ClockDueAt => Math.Max(_lastTick + ModeRules.TickSeconds, _resumedAt);
    public GameRecord? Record { get; }

    /// <summary>The piece in tray slot 1 to 3.</summary>
    public PieceKind? Slot(int slot) => _tray[slot - 1];

    public int Price => ReviveRules.Price(ReviveOffers);

    // ------------------------------------------------------------------ a drop

    /// <summary>Plays one drop at game time <paramref name="time"/>; a refused move changes nothing.</summary>
    public TurnResult Play(Move move, double time = double.NaN)
    {
        var result = new TurnResult { GemCell = -1, BombCell = -1, DiamondCell = -1, BombWentOff = -1, Kind = -1, Refill = -1 };
        if (!double.IsNaN(time) && time < _time) { result.Refusal = Refusal.TimeWentBack; return result; }
        result.Refusal = Judge(move);
        if (result.Refusal != Refusal.None) return result;
        if (!double.IsNaN(time)) _time = time;
        Record?.AddMove(_time, move);

        var kind = _tray[move.Slot - 1]!;
        AcceptedDrops++;
        // The slots to the right of the used one move left; slot 3 is refilled below.
        for (int s = move.Slot - 1; s < 2; s++) _tray[s] = _tray[s + 1];
        _tray[2] = null;

        var steps = kind.StepSpan;
        for (int i = 0; i < steps.Length; i++)
        {
            _cells[i] = move.Anchor + steps[i];
            result.FilledCells |= PieceMasks.Bit(_cells[i]);
        }
        Board.StartDrop();
        Board.Place(_cells.AsSpan(0, steps.Length), kind.Colour);
        result.Kind = kind.Index;
        result.ClearedCells = Board.ClearedThisDrop;
        result.BombsDefused = Board.BombsDefusedThisDrop;
        result.Lines = Board.LinesClearedThisDrop;
        LinesCleared = SaturatingAdd(LinesCleared, result.Lines);
        result.Clears = Board.ClearsThisDrop;

        var refill = _dealer.Refill(Score);
        _tray[2] = refill;
        result.Refill = refill.Index;

        result.PiecePoints = kind.Points;
        result.LineBonus = ModeRules.LineBonus(result.Lines);
        Score = SaturatingAdd(Score, SaturatingAdd(result.PiecePoints, result.LineBonus));
        result.Score = Score;
        result.Gems = Board.GemsCollectedThisDrop;
        Diamonds = SaturatingAdd(Diamonds, result.Gems);
        if (result.Lines > 0 && Rules.ClockFull > 0) LineClearedSinceTick = true;

        CountFittingNowhere(ref result);
        if (FitsNowhereCount == 3) result.GameOver = Lose();

        ModeStep(ref result);
        return result;
    }

    /// <summary>Why a move would be refused now, or <see cref="Refusal.None"/>.</summary>
    public Refusal Judge(Move move)
    {
        if (IsOver) return Refusal.GameEnded;
        if (OfferOpen) return Refusal.OfferOpen;
        if (move.Slot is < 1 or > 3) return Refusal.NoSuchSlot;
        if (move.Anchor is < 0 or > 99) return Refusal.NoSuchCell;
        var kind = _tray[move.Slot - 1];
        // The anchor is a square of every footprint: the fit test covers its cell too.
        if (kind == null || !Board.FitsAt(kind, move.Anchor)) return Refusal.DoesNotFit;
        return Refusal.None;
    }

    private void CountFittingNowhere(ref TurnResult result)
    {
        int slots = 0, count = 0;
        for (int s = 0; s < 3; s++)
        {
            if (_tray[s] is { } k && Board.FitsNowhere(k))
            {
                slots |= 1 << s;
                count++;
            }
        }
        // A clock held while nothing fitted is due at once when something fits again.
        if (FitsNowhereCount > 2 && count <= 2) _resumedAt = _time;
        FitsNowhereCount = count;
        result.FitsNowhereSlots = slots;
        result.FitsNowhereCount = count;
    }

    private void ModeStep(ref TurnResult result)
    {
        var rules = Rules;
        if (rules.GemEvery > 0 && AcceptedDrops % rules.GemEvery == 0)
        {
            int n = _dealer.PickPlainFilled(Board);
            if (n >= 0) Board.AddGem(n);
            result.GemCell = n;
        }
        if (rules.BombEvery > 0)
        {
            if (AcceptedDrops % rules.BombEvery == 0)
            {
                int bomb = _dealer.PickPlainFilled(Board);
                if (bomb >= 0) Board.PlantBomb(bomb, rules.BombStart);
                result.BombCell = bomb;
                if (AcceptedDrops % rules.DiamondEvery == 0) result.DiamondCell = PlaceDiamond();
            }
            result.BombsTicked = Board.BombMask != CellMask.Zero;
            int off = CountBombsDown();
            if (off >= 0)
            {
                result.BombWentOff = off;
                result.GameOver |= Lose();
                // The drop count starts over whether or not this bomb opened the offer.
                AcceptedDrops = 0;
            }
        }
        else if (rules.DiamondEvery > 0 && AcceptedDrops % rules.DiamondEvery == 0) result.DiamondCell = PlaceDiamond();
    }

    private int PlaceDiamond()
    {
        int n = _dealer.PickPlainFilled(Board);
        if (n >= 0) Board.MakeDiamond(n);
        return n;
    }

    /// <summary>Every bomb counts down by one in cell order; the first to reach 0 is returned (the rest keep their value), else −1.</summary>
    private int CountBombsDown()
    {
        var bombs = Board.BombMask;
        while (bombs != CellMask.Zero)
        {
            int n = CellMask.TrailingZeroCount(bombs);
            bombs = bombs.WithoutLowest();
            if (Board.CountBombDown(n) == 0) return n;
        }
        return -1;
    }

    /// <summary>The game is lost: the offer opens, unless one is open already. True when it opened.</summary>
    private bool Lose()
    {
        if (OfferOpen) return false;
        OfferOpen = true;
        ReviveOffers++;
        return true;
    }

    // ------------------------------------------------------------------ the clock

    /// <summary>
    /// Game time has reached <paramref name="now"/>: the clock ticks when more than a second has passed since
    /// its last tick and not every tray piece fits nowhere. A tick after a clear fills it; otherwise it loses a
    /// second, and at 0 the game is lost. It goes on below 0 while the offer is open.
    /// </summary>
    public ClockResult CheckClock(double now)
    {
        var result = new ClockResult { Refusal = ClockRefusal(now), Seconds = ClockSeconds };
        if (result.Refusal is Refusal.ClockNotDue or Refusal.ClockHalted) _time = now;
        if (result.Refusal != Refusal.None) return result;
        Tick(now, ref result);
        return result;
    }

    /// <summary>Game time goes on by <paramref name="elapsed"/> seconds (a frame, a fixed step): <see cref="CheckClock"/> at the new time.</summary>
    public ClockResult AdvanceTime(double elapsed) => CheckClock(_time + Math.Max(0, elapsed));

    /// <summary>Why the clock would not tick at <paramref name="now"/>, or <see cref="Refusal.None"/>.</summary>
    public Refusal ClockRefusal(double now)
    {
        if (Rules.ClockFull == 0) return Refusal.NoClock;
        if (IsOver) return Refusal.GameEnded;
        if (now < _time) return Refusal.TimeWentBack;
        if (FitsNowhereCount > 2) return Refusal.ClockHalted;
        if (!(now - _lastTick > ModeRules.TickSeconds)) return Refusal.ClockNotDue;
        return Refusal.None;
    }

    private void Tick(double now, ref ClockResult result)
    {
        _time = _lastTick = now;
        Record?.AddTick(now);
        if (LineClearedSinceTick)
        {
            ClockSeconds = Rules.ClockFull;
            LineClearedSinceTick = false;
        }
        else ClockSeconds--;
        result.Ticked = true;
        result.Seconds = ClockSeconds;
        if (ClockSeconds == 0) result.GameOver = Lose();
    }

    /// <summary>
    /// A tap or click that was no drop (on the revive panel, say), at game time <paramref name="time"/>. A
    /// clock that stood still because nothing fitted runs on from here. False (and nothing recorded) when
    /// it changed nothing.
    /// </summary>
    public bool Tap(double time)
    {
        if (Rules.ClockFull == 0 || IsOver || FitsNowhereCount <= 2 || time < _time) return false;
        _time = time;
        Record?.AddTap(time);
        FitsNowhereCount = 0;
        _resumedAt = time;
        return true;
    }

    // ------------------------------------------------------------------ the revive offer

    /// <summary>The player's answer to the open offer, at game time <paramref name="time"/>.</summary>
    public ReviveResult Revive(ReviveChoice choice, double time = double.NaN)
    {
        var result = new ReviveResult { Refusal = JudgeRevive(choice) };
        if (result.Refusal == Refusal.None && !double.IsNaN(time) && time < _time) result.Refusal = Refusal.TimeWentBack;
        if (result.Refusal != Refusal.None) return result;
        if (!double.IsNaN(time)) _time = time;
        Record?.AddRevive(_time, choice);

        if (choice is ReviveChoice.Decline or ReviveChoice.Expire)
        {
            OfferOpen = false;
            IsOver = true;
            result.GameEnded = true;
            return result;
        }
        if (choice == ReviveChoice.Diamonds) Diamonds -= Price;
        else VideoReviveUsed = true;
        OfferOpen = false;
        result.Revived = true;

        for (int n = ReviveRules.FirstClearedCell; n < BoardState.CellCount; n++) Board.EmptyForRevive(n);
        if (Board.BombMask != CellMask.Zero)
            Board.DefuseBombs(choice == ReviveChoice.Diamonds ? ReviveRules.ColourAfterDiamonds : ReviveRules.ColourAfterVideo);
        if (Rules.ClockFull > 0) ClockSeconds = Rules.ClockFull;

        // Three empty rows can still leave no room for any tray piece: then the game is lost again at once.
        var dummy = new TurnResult();
        CountFittingNowhere(ref dummy);
        if (FitsNowhereCount == 3) result.GameOverAgain = Lose();
        return result;
    }

    public Refusal JudgeRevive(ReviveChoice choice)
    {
        if (IsOver) return Refusal.GameEnded;
        if (!OfferOpen) return Refusal.NoOfferOpen;
        if (choice == ReviveChoice.Diamonds && Diamonds < Price) return Refusal.NotEnoughDiamonds;
        if (choice == ReviveChoice.Video && VideoReviveUsed) return Refusal.VideoAlreadyUsed;
        return Refusal.None;
    }

    // ------------------------------------------------------------------ positions

    /// <summary>
    /// Makes this game stand exactly where <paramref name="other"/> stands (board, tray, score, the deal's
    /// generator, the offer, the clock), so play goes on the same from here. The record is not copied.
    /// </summary>
    public void CopyFrom(Game other)
    {
        if (other.Mode != Mode) throw new ArgumentException("a game of another mode", nameof(other));
        Board.CopyFrom(other.Board);
        other._tray.CopyTo(_tray, 0);
        _dealer.State = other._dealer.State;
        _lastTick = other._lastTick;
        _time = other._time;
        _resumedAt = other._resumedAt;
        Score = other.Score;
        Diamonds = other.Diamonds;
        AcceptedDrops = other.AcceptedDrops;
        ReviveOffers = other.ReviveOffers;
        VideoReviveUsed = other.VideoReviveUsed;
        OfferOpen = other.OfferOpen;
        IsOver = other.IsOver;
        FitsNowhereCount = other.FitsNowhereCount;
        ClockSeconds = other.ClockSeconds;
        LineClearedSinceTick = other.LineClearedSinceTick;
    }

    /// <summary>Puts a piece in a tray slot: for laid-out positions (tests, tools, a continued game), not for play.</summary>
    public void SetSlot(int slot, PieceKind? kind) => _tray[slot - 1] = kind;

    /// <summary>
    /// Lays out where a game stands, for a game continued from a save or set up by a tool; none of it is
    /// recorded, so a game laid out this way replays only from where its record starts.
    /// </summary>
    public void LayOut(in GamePosition at)
    {
        Score = at.Score;
        AcceptedDrops = at.AcceptedDrops;
        ReviveOffers = at.ReviveOffers;
        VideoReviveUsed = at.VideoReviveUsed;
        OfferOpen = at.OfferOpen;
        ClockSeconds = at.ClockSeconds;
        LineClearedSinceTick = at.LineClearedSinceTick;
        FitsNowhereCount = at.FitsNowhereCount;
        _lastTick = at.LastTick;
        if (at.LastTick > _time) _time = at.LastTick;
    }

    /// <summary>Where this game stands, as <see cref="LayOut"/> takes it.</summary>
    public GamePosition Position => new()
    {
        Score = Score,
        AcceptedDrops = AcceptedDrops,
        ReviveOffers = ReviveOffers,
        VideoReviveUsed = VideoReviveUsed,
        OfferOpen = OfferOpen,
        ClockSeconds = ClockSeconds,
        LineClearedSinceTick = LineClearedSinceTick,
        FitsNowhereCount = FitsNowhereCount,
        LastTick = _lastTick,
    };

    /// <summary>The player's balance as the host keeps it (diamonds bought in the shop come in here).</summary>
    public void SetDiamonds(int diamonds) => Diamonds = diamonds;

    // ------------------------------------------------------------------ replay

    /// <summary>
    /// Rebuilds a game from its record: every entry is played as it was; the first one the rules refuse (or
    /// a record made under other rules) stops the replay with the reason.
    /// </summary>
    public static ReplayResult Replay(GameRecord record) => Replayer.Run(record);

    /// <summary>Rebuilds a game from its record on a board its host shows (the board is reset first); the game goes on from there with its own deal.</summary>
    public static ReplayResult Replay(GameRecord record, BoardState board)
    {
        board.Reset();
        return Replayer.Run(record, board);
    }

    private static int SaturatingAdd(int a, int b)
    {
        long sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
