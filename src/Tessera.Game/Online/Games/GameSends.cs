using Tessera.Game.Modes;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Rules.Protocol;
using Tessera.Rules.Records;
using RulesGame = Tessera.Rules.Play.Game;

namespace Tessera.Game.Online.Games;

/// <summary>
/// Sends the player's games to the server, which keeps on its boards only what it has replayed itself.
/// Logged in and online, every scored game starts with "start_game": the start of the next game of each mode
/// is asked for ahead (on the menu, and at a game's end for its mode), so its answer is in hand when the
/// board deals; a game with no answer in hand asks as it loads and deals from the server's seed only if the
/// answer is in by the first deal. At its end the record is kept with the games waiting to be sent and goes
/// up with "submit_game", oldest first, one at a time. A profile write waits for the
/// sends before it (<see cref="SendThen"/>): the server raises a best only up to the games it has verified.
/// A refusal drops the game (it will never pass); no answer keeps it for the next push point, and the
/// menu's every-frame push point tries again only after <see cref="RetrySeconds"/>, doubled with each failure in a row.
/// </summary>
public sealed class GameSends
{
    public const double RetrySeconds = 30;

    /// <summary>Each failure in a row doubles the wait before the next try, up to this.</summary>
    public const double MaxRetrySeconds = 1800;

    /// <summary>The wait after the given number of failures in a row (a server without these actions never answers them).</summary>
    public static double RetryAfter(int failures) => Math.Min(MaxRetrySeconds, RetrySeconds * Math.Pow(2, Math.Max(0, failures - 1)));

    /// <summary>A start asked for ahead is used within this long (the server keeps an unplayed game a day).</summary>
    public const double AheadSeconds = 3600;

    private sealed class Holder
    {
        public IPendingGameStore? Store;
        public GameSends? Value;
    }

    private readonly Runtime _rt;
    private readonly List<Action> _waiting = new();
    private Behaviour? _owner;
    private bool _sending;
    private string _batchUser = "";
    private double _quietUntil = double.NegativeInfinity;
    private int _sendFailures;
    private int _askFailures;
    // Starts asked for ahead, one per board, for the account that asked; with the time each was asked.
    private readonly Dictionary<BoardName, (GameTicket Ticket, double AskedAt)> _ahead = new();
    private string _aheadUser = "";

    private GameSends(Runtime rt, IPendingGameStore store)
    {
        _rt = rt;
        Pending = new PendingGames(store, rt.Services.Log);
    }

    /// <summary>Keeps the games waiting to be sent in the data folder; a host calls it before the first scene starts.</summary>
    public static void UseFolder(Runtime rt, string dataFolder) => UseStore(rt, new PendingGameFolder(dataFolder, rt.Services.Log));

    public static void UseStore(Runtime rt, IPendingGameStore store) => rt.ClassState<Holder>().Store = store;

    public static GameSends Of(Runtime rt)
    {
        var holder = rt.ClassState<Holder>();
        return holder.Value ??= new GameSends(rt, holder.Store ?? new MemoryPendingGameStore());
    }

    public PendingGames Pending { get; }

    /// <summary>A submission is out and not answered yet.</summary>
    public bool Sending => _sending;

    private Preferences Prefs => _rt.Prefs;

    private string UserId => Prefs.Get(Keys.UserId);

    private bool Online(string userId) => userId.Length > 0 && _rt.Services.Network.HasNetwork && _rt.Services.Social.IsLoggedIn;

    /// <summary>
    /// Hooks the sends onto the games (once a run): <paramref name="owner"/> is the run's long-lived account
    /// controller, whose routines carry the requests across scene loads.
    /// </summary>
    public void Attach(Behaviour owner)
    {
        bool first = _owner == null;
        _owner = owner;
        if (!first) return;
        var session = GameSession.Of(_rt);
        session.GameLoadSteps.Add(StartWithServer);
        session.GameEndSteps.Add(Keep);
    }

    /// <summary>
    /// The game-load step: a new game of a scored mode asks the server for its id and seed. A daily game the
    /// menu has started already keeps its ticket; a continued game has its deal already and asks nothing.
    /// </summary>
    private void StartWithServer(Runtime rt)
    {
        var session = GameSession.Of(rt);
        if (session.Ticket is { Board: BoardName.Daily, Answered: true, Game: null }) return;
        session.Ticket = null;
        session.DailyDate = null;
        var user = UserId;
        if (session.Continuing != null || !Online(user) || _owner == null) return;
        if (GameMode.ById(Prefs.Get(Keys.GameMode)) is not { } mode) return;
        var board = BoardNames.Of(mode.Rules);
        if (TakeAhead(board, user) is { } ready)
        {
            session.Ticket = ready;
            // The game deals from this seed: kept with its id, so a game saved and continued later still goes up as the server's.
            Prefs.SetString(StartedKey(board), ready.GameId + " " + ready.Seed!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else session.Ticket = Ask(board, user);
    }

    /// <summary>"GAMEID SEED" of the last game of a board the server dealt, until that game ends.</summary>
    public static string StartedKey(BoardName board) => "serverGame" + BoardNames.Word(board);

    /// <summary>The server's id of a game continued from a save: the one kept for its board, if the seed is that game's.</summary>
    private string StartedIdOf(RulesGame game)
    {
        var key = StartedKey(BoardNames.Of(game.Mode));
        var kept = Prefs.GetString(key).Split(' ');
        Prefs.SetString(key, "");
        return kept.Length == 2 && kept[1] == game.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture) ? kept[0] : "";
    }

    /// <summary>The menu's push point: a start in hand for the next game of every mode.</summary>
    public void AskAhead()
    {
        // Run on every menu frame: indexed, so no enumerator is allocated.
        var modes = GameMode.All;
        for (int i = 0; i < modes.Count; i++) AskAhead(BoardNames.Of(modes[i].Rules));
    }

    private void AskAhead(BoardName board)
    {
        var user = UserId;
        if (!Online(user) || _owner == null) return;
        if (_aheadUser != user)
        {
            _ahead.Clear();
            _aheadUser = user;
        }
        double now = _rt.Clock.UnscaledTime;
        if (_ahead.TryGetValue(board, out var held) && !held.Ticket.Failed && now - held.AskedAt < AheadSeconds) return;
        // A failed ask is not repeated every frame: it waits as a failed send does.
        if (held.Ticket is { Failed: true } && now - held.AskedAt < RetryAfter(_askFailures)) return;
        _ahead[board] = (Ask(board, user), now);
    }

    private GameTicket? TakeAhead(BoardName board, string user)
    {
        if (_aheadUser != user || !_ahead.Remove(board, out var held)) return null;
        return held.Ticket.Answered && _rt.Clock.UnscaledTime - held.AskedAt < AheadSeconds ? held.Ticket : null;
    }

    private GameTicket Ask(BoardName board, string user)
    {
        var ticket = new GameTicket(board);
        var log = _rt.Services.Log;
        ServerRequest.Send(_owner!, ProtocolRequests.StartGame(user, BoardNames.Word(board), GameSettings.Of(_rt).HashString), reply =>
        {
            if (ticket.Answer(reply)) _askFailures = 0;
            else
            {
                _askFailures++;
                log.Info("The server did not start a game; a game without its answer is played on a seed of its own and sent as played offline.");
            }
        });
        return ticket;
    }

    /// <summary>
    /// Starts a game the menu asked the server for (the daily challenge): the loading scene keeps the ticket
    /// and the board deals from its seed.
    /// </summary>
    public static void StartAnswered(Runtime rt, GameTicket ticket)
    {
        var session = GameSession.Of(rt);
        session.Ticket = ticket;
        session.DailyDate = ticket.Date;
    }

    /// <summary>The game-end step: the finished game's record joins the games waiting to be sent, and the sends start.</summary>
    private void Keep(Runtime rt, RulesGame game)
    {
        var session = GameSession.Of(rt);
        var ticket = session.Ticket;
        session.Ticket = null;
        // A game dealt from a source that is not the rules' own (a test's scripted draws) has no record to send.
        if (game.Record is not { } record) return;
        var user = _rt.Services.Social.IsLoggedIn ? UserId : "";
        var kept = session.DailyDate == null ? StartedIdOf(game) : "";
        var id = ticket?.IdFor(game) is { Length: > 0 } dealt ? dealt : kept;
        Pending.Add(new PendingGame(user, id, GameRecordText.Write(record)));
        _quietUntil = double.NegativeInfinity;
        SendThen(null);
        // "Play again" goes from the game-over screen straight to the same mode.
        if (ticket != null) AskAhead(ticket.Board == BoardName.Daily ? BoardName.Classic : ticket.Board);
    }

    /// <summary>
    /// Whether the menu's push point has games to send now: some wait for this account, nothing is out, and
    /// the last failure is <see cref="RetryAfter"/> behind.
    /// </summary>
    public bool Due => !_sending && _rt.Clock.UnscaledTime >= _quietUntil && Online(UserId) && Pending.NextFor(UserId) != null;

    /// <summary>
    /// Sends the games waiting for the account (now, or after the sends already out), then runs
    /// <paramref name="then"/>: at once when there is nothing to send or no way to send it.
    /// </summary>
    /// <param name="userId">The account to send for; the logged-in one when null (a log-out names it, as its wipe clears it).</param>
    public void SendThen(Action? then, string? userId = null)
    {
        if (then != null) _waiting.Add(then);
        if (_sending) return;
        _batchUser = userId ?? UserId;
        if (!SendNext()) RunWaiting();
    }

    private bool SendNext()
    {
        var user = _batchUser;
        if (_owner is not { Owner.IsDestroyed: false } owner || !Online(user) || Pending.NextFor(user) is not { } game) return false;
        _sending = true;
        ServerRequest.Send(owner, ProtocolRequests.SubmitGame(user, game.GameId, game.Record, GameSettings.Of(_rt).HashString), reply => Submitted(game, reply));
        return true;
    }

    private void Submitted(PendingGame game, string reply)
    {
        _sending = false;
        var log = _rt.Services.Log;
        var outcome = SubmitOutcome.Of(reply);
        switch (outcome.Result)
        {
            case SubmitOutcome.Kind.Verified:
                _sendFailures = 0;
                Pending.Remove(game);
                log.Info($"A finished game was verified by the server: score {outcome.Score}, played {outcome.Detail}.");
                // The board takes a verified best with the next profile write (one already waiting carries it).
                if (_waiting.Count == 0) Prefs.Set(Keys.ProfileUploadPending, 1);
                break;
            case SubmitOutcome.Kind.Refused:
                _sendFailures = 0;
                Pending.Remove(game);
                log.Warn($"The server refused a finished game ({outcome.Detail}); it is not sent again.");
                break;
            default:
                _quietUntil = _rt.Clock.UnscaledTime + RetryAfter(++_sendFailures);
                log.Info("A finished game could not be sent; it waits for the next push point.");
                RunWaiting();
                return;
        }
        if (!SendNext()) RunWaiting();
    }

    private void RunWaiting()
    {
        if (_waiting.Count == 0) return;
        var due = _waiting.ToArray();
        _waiting.Clear();
        foreach (var then in due) then();
    }
}
