using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Modes.Revive;
using Tessera.Platform;

namespace Tessera.Game.Session;

/// <summary>
/// The game being played, alive across scenes: the running score, the revive offers made, the cell image
/// table, the screen scale, the board with its line counters, and the preview's verdict.
///
/// Rules: the loading scene resets it for every new game (<see cref="ResetForNewGame"/>); a board scene
/// opened without one (a script's "scene Gameplay") only fills in what is missing (<see cref="EnsureLoaded"/>).
/// The game's own objects get the session handed in by the scene that builds them; <see cref="Of"/> is for
/// tools outside the game (the script runner, tests, benchmarks).
/// </summary>
public sealed class GameSession
{
    private Sprite[] _cellImages = Array.Empty<Sprite>();

    /// <summary>Running score of the game being played, in every mode.</summary>
    public int Score { get; set; }

    /// <summary>Revive offers opened in this game; a revive costs 5 × this many diamonds.</summary>
    public int ReviveOffers { get; set; }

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

    public static GameSession Of(Runtime rt) => rt.ClassState<GameSession>();

    /// <summary>The score and the board of a new game; the revive count is reset separately, first.</summary>
    public void ResetForNewGame(Runtime rt, float layoutWidth, float layoutHeight)
    {
        Screen.Set(rt, layoutWidth, layoutHeight);
        Score = 0;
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
