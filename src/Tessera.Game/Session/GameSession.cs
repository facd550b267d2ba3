using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Modes.TimeAttack;
using Tessera.Platform;
using Tessera.Rules.Play;
using RulesGame = Tessera.Rules.Play.Game;
using RulesMode = Tessera.Rules.Modes.GameMode;

namespace Tessera.Game.Session;

/// <summary>
/// The game being played, alive across scenes: the rules' <see cref="Game"/> of the scored mode on the board
/// (its score, revive offers, tray, clock), the cell image table, the screen scale, the board with its line
/// counters, and the preview's verdict. The scene shows the game; it never holds what the game holds.
///
/// Rules: the loading scene resets it for every new game (<see cref="ResetForNewGame"/>); a board scene
/// opened without one (a script's "scene Gameplay") only fills in what is missing (<see cref="EnsureLoaded"/>).
/// The game's own objects get the session handed in by the scene that builds them; <see cref="Of"/> is for
/// tools outside the game (the script runner, tests, benchmarks).
/// </summary>
public sealed class GameSession
{
    private Sprite[] _cellImages = Array.Empty<Sprite>();

    private int _score;
    private int _reviveOffers;

    /// <summary>The game of a scored mode being played on <see cref="Board"/>; null before the first one and in the tutorial.</summary>
    public RulesGame? Game { get; private set; }

    /// <summary>Running score of the game being played (the game's own, once there is one).</summary>
    public int Score
    {
        get => Game?.Score ?? _score;
        set
        {
            if (Game is { } game) LayOut(game, (ref GamePosition p) => p.Score = value);
            else _score = value;
        }
    }

    /// <summary>Revive offers opened in this game; a revive costs 5 × this many diamonds.</summary>
    public int ReviveOffers
    {
        get => Game?.ReviveOffers ?? _reviveOffers;
        set
        {
            if (Game is { } game) LayOut(game, (ref GamePosition p) => p.ReviveOffers = value);
            else _reviveOffers = value;
        }
    }

    private delegate void PositionChange(ref GamePosition position);

    private static void LayOut(RulesGame game, PositionChange change)
    {
        var position = game.Position;
        change(ref position);
        game.LayOut(position);
    }

    /// <summary>
    /// How far the game's time is ahead of the runtime's clock: 0 for a game begun in this run; a game
    /// continued from its record goes on from the game time it had reached.
    /// </summary>
    public double TimeOffset { get; private set; }

    /// <summary>The game time now: the runtime's scaled clock, so the game stands still while it is paused.</summary>
    public double GameTime(Runtime rt) => rt.Clock.Time + TimeOffset;

    /// <summary>
    /// A new game of the mode on this session's board, dealt from the host's random source. It goes on from
    /// the score and offers the session shows (a board opened by itself keeps them, as a script expects), and a
    /// Time Attack game from the last one's held clock.
    /// </summary>
    public RulesGame StartGame(RulesMode mode, IRandom random, int diamonds, double time)
    {
        int score = Score, offers = ReviveOffers;
        // A game the server started and answered in time deals from the server's seed, on a source of its own.
        if (Ticket?.TakeSeed(mode) is { } serverSeed) random = new SplitMixRandom(serverSeed);
        // The host's source runs the rules' own algorithm: where it stands now is the seed of this game's record.
        ulong? seed = random is SplitMixRandom split ? split.State : null;
        var game = new RulesGame(mode, new Board.HostDraws(random), Board, diamonds, time, seed);
        var carried = mode == RulesMode.TimeAttack ? TimeAttack.Game : null;
        LayOut(game, (ref GamePosition p) =>
        {
            p.Score = score;
            p.ReviveOffers = offers;
            if (carried == null) return;
            p.FitsNowhereCount = carried.FitsNowhereCount;
            p.LineClearedSinceTick = carried.LineClearedSinceTick;
        });
        if (mode == RulesMode.TimeAttack) TimeAttack.Game = game;
        Game = game;
        Ticket?.Dealt(game);
        TimeOffset = 0;
        return game;
    }

    /// <summary>
    /// Goes on with a game rebuilt from its record (on this session's board): its time goes on from
    /// <paramref name="gameTimeNow"/>, the game time the runtime's clock stands for from here.
    /// </summary>
    public void ContinueGame(RulesGame game, Runtime rt, double gameTimeNow)
    {
        if (game.Board != Board) throw new ArgumentException("a game on another board", nameof(game));
        if (game.Mode == RulesMode.TimeAttack) TimeAttack.Game = game;
        Game = game;
        TimeOffset = gameTimeNow - rt.Clock.Time;
    }

    public ScreenScale Screen { get; } = new();

    public BoardState Board { get; } = new();

    public PreviewVerdict Preview { get; } = new();

    public TimeAttackState TimeAttack { get; } = new();

    /// <summary>The revive offer of this game, open or not.</summary>
    public ReviveOffer Revive { get; } = new();

    /// <summary>True once a game load (or a board opened by itself) has set the board up; until then there are no counters to show.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The cell image table: entry 0 the empty look, 1 to 7 the piece colours.</summary>
    public IReadOnlyList<Sprite> CellImages => _cellImages;

    public Sprite EmptyCellImage => _cellImages.Length > 0 ? _cellImages[0] : Sprites.Elements[0];

    /// <summary>A saved game the next board scene of its mode continues instead of dealing a new one.</summary>
    public Saving.SavedGame? Continuing { get; set; }

    /// <summary>
    /// The mode whose saved game is this game's (written or continued by it), so this game's end removes that
    /// save and no other; null while this game has no save.
    /// </summary>
    public string? SavedMode { get; set; }

    /// <summary>Steps of the game-load reset that other parts of the game add (friend check, upload).</summary>
    public List<Action<Runtime>> GameLoadSteps { get; } = new();

    /// <summary>
    /// Steps run once when a scored game ends, before the game-over screen loads, with the game as it ended
    /// (its record is complete then). Other parts of the game add them: sending the game, keeping its history.
    /// </summary>
    public List<Action<Runtime, RulesGame>> GameEndSteps { get; } = new();

    /// <summary>The server's start of the game being loaded, when one was asked for (logged in and online).</summary>
    public GameTicket? Ticket { get; set; }

    /// <summary>The UTC day (yyyy-MM-dd) of the daily challenge this game is; null for every other game.</summary>
    public string? DailyDate { get; set; }

    /// <summary>Runs the game-end steps for the game being played, if there is one.</summary>
    public void NotifyGameEnded(Runtime rt)
    {
        if (Game is not { } game) return;
        foreach (var step in GameEndSteps) step(rt, game);
    }

    public static GameSession Of(Runtime rt) => rt.ClassState<GameSession>();

    /// <summary>The score and the board of a new game; the revive count is reset separately, first.</summary>
    public void ResetForNewGame(Runtime rt, float layoutWidth, float layoutHeight)
    {
        Screen.Set(rt, layoutWidth, layoutHeight);
        Game = null;
        _score = 0;
        SavedMode = null;
        Board.Reset();
        _cellImages = Sprites.Elements.ToArray();
        IsLoaded = true;
    }

    /// <summary>What a board scene needs when no game load came before it.</summary>
    public void EnsureLoaded(Runtime rt)
    {
        if (!IsLoaded) Board.Reset();
        if (_cellImages.Length < 8) _cellImages = Sprites.Elements.ToArray();
        if (!Screen.IsSet) Screen.Set(rt, 720, 1280);
        IsLoaded = true;
    }
}
