using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Modes;
using Tessera.Game.Modes.TimeAttack;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Session.Saving;

/// <summary>
/// Keeps the game of a scored board scene between runs: writes it after every accepted drop (a save is
/// small, and a run that ends without warning then loses nothing) and whenever <see cref="SaveNow"/> is
/// called (the window closes, the focus goes, the player goes to the menu), and when the scene starts with a
/// game to continue, puts that game back on the board exactly as it was saved. Each mode keeps its own
/// saved game (<see cref="SavedGameShelf"/>); a game in which no drop was made is not saved, so it never
/// takes the place of an earlier game of its mode. The board's rules are not touched: the keeper only reads
/// the session and writes it back whole.
/// </summary>
public sealed class GameKeeper : Behaviour
{
    public const string ObjectName = "GameKeeper";
    private int _lastDrops;

    public required BoardController Board { get; init; }

    private GameSession Session => Board.Session;

    public override void Start()
    {
        if (Session.Continuing is { } saved && saved.GameMode == Board.Policy.Mode)
        {
            Session.Continuing = null;
            Restore(saved);
        }
        _lastDrops = Board.AcceptedDrops;
    }

    public override void Update()
    {
        if (Board.AcceptedDrops == _lastDrops) return;
        _lastDrops = Board.AcceptedDrops;
        // Saved at every drop, so a crash loses at most one; the record, which takes a replay to check, is
        // written when the board is left or the window closes.
        Save(withRecord: false);
    }

    /// <summary>Saves the game of the board scene now, if one is being played; false when there is none.</summary>
    public static bool SaveNow(Runtime rt) =>
        rt.Find(ObjectName)?.GetBehaviour<GameKeeper>() is { Owner.IsDestroyPending: false } keeper && keeper.Save(withRecord: true);

    /// <summary>
    /// The window is closing: the game is saved, and a score above the mode's best is the best from now on,
    /// so it counts even if this game is never continued.
    /// </summary>
    public static void Closing(Runtime rt)
    {
        if (rt.Find(ObjectName)?.GetBehaviour<GameKeeper>() is not { Owner.IsDestroyPending: false } keeper || rt.IsSceneLoadPending) return;
        keeper.Save(withRecord: true);
        if (keeper.Board.Policy.Mode is not { } mode || keeper.Session.Score <= rt.Prefs.Get(mode.HighScore)) return;
        rt.Prefs.Set(mode.HighScore, keeper.Session.Score);
        rt.Prefs.Set(Keys.ProfileUploadPending, 1);
    }

    /// <summary>The game is over: its save goes (the saves of the other modes, and an earlier game's, stay).</summary>
    public static void GameEnded(Runtime rt)
    {
        var session = GameSession.Of(rt);
        if (session.SavedMode is not { } mode) return;
        session.SavedMode = null;
        Write(rt, Load(rt).Without(mode));
    }

    /// <summary>Forgets the saved game of a mode: the player chose to start that mode afresh.</summary>
    public static void Discard(Runtime rt, GameMode mode)
    {
        var shelf = Load(rt);
        if (shelf.Of(mode) != null) Write(rt, shelf.Without(mode.Id));
    }

    /// <summary>
    /// The saved games that can be continued. A file that cannot be used at all is set aside; one that holds
    /// some unusable games is set aside too (a copy of everything in it is kept) and written again with the
    /// games that can be used, so nothing is lost and a broken game never blocks the others.
    /// </summary>
    public static SavedGameShelf Load(Runtime rt)
    {
        var store = rt.Services.SavedGames;
        if (store.Load() is not { } text) return SavedGameShelf.Empty;
        var shelf = SavedGameShelf.Parse(text, out var problem);
        if (problem.Length == 0) return shelf;
        store.SetAside(problem);
        if (!shelf.IsEmpty) store.Save(shelf.ToJson());
        return shelf;
    }

    private static bool Write(Runtime rt, SavedGameShelf shelf)
    {
        var store = rt.Services.SavedGames;
        if (!shelf.IsEmpty) return store.Save(shelf.ToJson());
        store.Delete();
        return true;
    }

    private bool Save(bool withRecord)
    {
        // The day's challenge is played in one go: it is not kept to be continued (and leaves the mode's own save alone).
        if (Board.Policy.Mode is not { } mode || Runtime.IsSceneLoadPending || Session.DailyDate != null) return false;
        var game = Capture(mode.Id, withRecord);
        // Nothing to go back to yet: the mode's earlier game, if any, stays the one to continue.
        if (!game.HasDrops) return false;
        Session.SavedMode = mode.Id;
        return Write(Runtime, Load(Runtime).With(game));
    }

    private SavedGame Capture(string mode, bool withRecord)
    {
        var clock = Find("TimeAttackClock")?.GetBehaviour<TimeAttackClock>();
        var ta = Session.TimeAttack;
        return new SavedGame
        {
            Mode = mode,
            Score = Session.Score,
            ReviveOffers = Session.ReviveOffers,
            AcceptedDrops = Board.AcceptedDrops,
            Rows = SavedGame.RowsOf(Session.Board),
            Tray = Enumerable.Range(1, 3).Select(k => Board.Game?.Slot(k)?.Name ?? "").ToArray(),
            OfferOpen = Session.Revive.IsOpen,
            VideoRevivePending = Session.Revive.VideoPending,
            VideoReviveUsed = Prefs.Get(Keys.VideoReviveUsed) == 1,
            Clock = clock != null ? ta.Seconds.ToString(CultureInfo.InvariantCulture) : "",
            SecondsSinceTick = clock != null ? Math.Clamp(Clock.Time - clock.LastTick, 0, 1.5) : 0,
            LineClearedSinceTick = clock != null && ta.LineClearedSinceTick,
            PiecesFittingNowhere = clock != null ? ta.PiecesFittingNowhere : 0,
            Record = withRecord ? FaithfulRecord() : null,
        };
    }

    /// <summary>
    /// The text of the game's record when replaying it gives this very game; null for a game it cannot
    /// rebuild (one continued from a save without a record, or a board laid out by a script or a test).
    /// </summary>
    private string? FaithfulRecord()
    {
        if (Board.Game is not { Record: { } record } game) return null;
        var replay = Tessera.Rules.Play.Game.Replay(record);
        return replay.Succeeded && SamePosition(replay.Game, game) ? Tessera.Rules.Records.GameRecordText.Write(record) : null;
    }

    private static bool SamePosition(Tessera.Rules.Play.Game a, Tessera.Rules.Play.Game b)
    {
        if (a.Score != b.Score || a.AcceptedDrops != b.AcceptedDrops || a.ReviveOffers != b.ReviveOffers || a.OfferOpen != b.OfferOpen
            || a.VideoReviveUsed != b.VideoReviveUsed || a.ClockSeconds != b.ClockSeconds || a.FitsNowhereCount != b.FitsNowhereCount)
            return false;
        for (int slot = 1; slot <= 3; slot++)
            if (a.Slot(slot) != b.Slot(slot)) return false;
        for (int n = 0; n < BoardState.CellCount; n++)
            if (a.Board.KindAt(n) != b.Board.KindAt(n) || a.Board.HasGem(n) != b.Board.HasGem(n) || a.Board.ColourAt(n) != b.Board.ColourAt(n)
                || a.Board.BombCountdownAt(n) != b.Board.BombCountdownAt(n))
                return false;
        return true;
    }

    private void Restore(SavedGame saved)
    {
        if (saved.Record is { } record && Replayed(saved, record) is { } game) ShowReplayed(saved, game);
        else LayOut(saved);
        if (Find("CurrentScore")?.Text is { } score) score.Value = Session.Score.ToString(CultureInfo.InvariantCulture);
        Prefs.Set(Keys.VideoReviveUsed, Board.Game?.VideoReviveUsed ?? saved.VideoReviveUsed ? 1 : 0);
        Session.Revive.SetVideoPending(Prefs, saved.VideoRevivePending);
        if (Find("TimeAttackClock")?.GetBehaviour<TimeAttackClock>() is { } clock) TimeAttackClock.Show(clock.Label, Session.TimeAttack.Seconds);
        Session.SavedMode = saved.Mode;
        if (Board.Game?.OfferOpen ?? saved.OfferOpen) Board.OpenReviveOffer();
    }

    /// <summary>
    /// The saved game rebuilt from its record on the session's board, or null (and a warning in the log) when
    /// the record does not replay to the game the save shows; the save's values then carry the game.
    /// </summary>
    private Tessera.Rules.Play.Game? Replayed(SavedGame saved, string text)
    {
        if (!Tessera.Rules.Records.GameRecordText.TryParse(text, out var record, out var error))
        {
            Services.Log.Warn($"The saved {saved.Mode} game's record cannot be read ({error}); it goes on from its saved position.");
            return null;
        }
        var result = Tessera.Rules.Play.Game.Replay(record!, Session.Board);
        if (result.Succeeded && record!.Mode == Board.Policy.Mode?.Rules && result.Game.Score == saved.Score) return result.Game;
        Services.Log.Warn($"The saved {saved.Mode} game's record does not rebuild it ({result.Error ?? "another game"}); it goes on from its saved position.");
        return null;
    }

    /// <summary>Goes on with the rebuilt game: its time from the saved clock's second, the balance the player has now; the scene shows it.</summary>
    private void ShowReplayed(SavedGame saved, Tessera.Rules.Play.Game game)
    {
        game.SetDiamonds(Prefs.Get(Keys.TotalGems));
        double now = game.Rules.ClockFull > 0 ? Math.Max(game.Time, game.LastTick + saved.SecondsSinceTick) : game.Time;
        Session.ContinueGame(game, Runtime, now);
        var view = Board.View;
        for (int n = 0; n < BoardState.CellCount; n++)
        {
            view.ShowCell(n);
            view.SetBombLabel(n, game.Board.KindAt(n) == CellKind.Bomb ? game.Board.BombCountdownAt(n).ToString(CultureInfo.InvariantCulture) : "");
        }
        RestoreTray(Enumerable.Range(1, 3).Select(k => game.Slot(k)?.Name ?? "").ToArray());
    }

    /// <summary>A save without a usable record: its board, tray and values are laid out on the dealt game.</summary>
    private void LayOut(SavedGame saved)
    {
        var board = Session.Board;
        var view = Board.View;
        for (int n = 0; n < BoardState.CellCount; n++)
        {
            var cell = saved.CellAt(n);
            board.Set(n, cell.Kind, cell.Colour, cell.Gem);
            if (cell.Kind == CellKind.Bomb) board.PlantBomb(n, cell.BombCountdown);
            view.Paint(n, LookOf(cell));
            view.ShowKind(n);
            view.SetBombLabel(n, cell.Kind == CellKind.Bomb ? cell.BombCountdown.ToString(CultureInfo.InvariantCulture) : "");
        }
        board.RecountLines();
        RestoreTray(saved.Tray);

        var game = Board.Game;
        var position = game?.Position ?? default;
        position.Score = saved.Score;
        position.AcceptedDrops = saved.AcceptedDrops;
        position.VideoReviveUsed = saved.VideoReviveUsed;
        position.ReviveOffers = saved.ReviveOffers;
        position.OfferOpen = saved.OfferOpen;

        var clock = Find("TimeAttackClock")?.GetBehaviour<TimeAttackClock>();
        if (clock != null)
        {
            if (saved.Clock.Length > 0 && int.TryParse(saved.Clock, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds))
                position.ClockSeconds = seconds;
            position.LastTick = Session.GameTime(Runtime) - saved.SecondsSinceTick;
            position.LineClearedSinceTick = saved.LineClearedSinceTick;
            position.FitsNowhereCount = saved.PiecesFittingNowhere;
        }
        game?.LayOut(position);
    }

    private Sprite LookOf(SavedGame.Cell cell) => cell.Kind switch
    {
        CellKind.Empty => Session.EmptyCellImage,
        CellKind.Bomb => Sprites.Bomb,
        CellKind.Diamond => Sprites.Diamond,
        _ when cell.Gem => Sprites.Gem,
        _ => Session.CellImages[cell.Colour],
    };

    /// <summary>The dealt pieces give way to the saved ones, at their slots, greyed where they fit nowhere.</summary>
    private void RestoreTray(string[] pieces)
    {
        var parent = FindWithTag(Tray.TagOf(1))?.Parent ?? Find("Tray");
        for (int slot = 1; slot <= 3; slot++)
        {
            if (FindWithTag(Tray.TagOf(slot)) is { } dealt)
            {
                // Found by tag until the frame ends, so it gives its tag up now.
                dealt.Tag = "Untagged";
                Runtime.Destroy(dealt);
            }
            var kind = PieceCatalog.Lookup(pieces[slot - 1]);
            Board.Game?.SetSlot(slot, kind);
            if (kind == null || Runtime.Template(kind.Name) is not { } template) continue;
            Tray.CreatePiece(Runtime, template, parent, slot,
                new Vector3(Tray.SlotX(Session.Screen.LayoutWidth, slot), Tray.SlotY, 0));
        }
        Board.StartScoredRelease();
        Board.CheckTrayFits();
    }
}
