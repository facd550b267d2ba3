using System.Globalization;
using Tessera.Game.Online.Account;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Rules.Protocol;

namespace Tessera.Game.Online.Games;

/// <summary>
/// The day's challenge as the game knows it: the last "get_daily" answer (the day, the time left until the
/// next one, counted down here from the answer, and the player's streaks), and the start of the day's game,
/// a Classic game the server deals from the day's seed for everyone.
/// </summary>
public sealed class DailyChallenge
{
    public const string NeedsServer = "The daily challenge needs the server";
    public const string NeedsServerDetail = "Log in with a connection to play the day's deal.";
    /// <summary>An answer that did not come is asked again after this long, not every frame.</summary>
    public const double AskAgainSeconds = 60;

    /// <summary>A "get_daily" answer, with the unscaled time it was read at.</summary>
    public sealed record Day(string Date, ulong Seed, int SecondsLeft, int Streak, int LongestStreak, bool PlayedToday, double ReadAt);

    private sealed class Holder { public DailyChallenge? Value; }

    private readonly Runtime _rt;
    private bool _asking;
    private double _askedAt = double.NegativeInfinity;
    private string _askedFor = "";

    private DailyChallenge(Runtime rt) => _rt = rt;

    public static DailyChallenge Of(Runtime rt) => rt.ClassState<Holder>().Value ??= new DailyChallenge(rt);

    /// <summary>The last answer for the account logged in now; null before one came, or for another account.</summary>
    public Day? Today => _today is { } day && _todayFor == UserId ? day : null;

    private Day? _today;
    private string _todayFor = "";

    /// <summary>The day's game was asked for and its answer is not in yet.</summary>
    public bool Starting { get; private set; }

    private string UserId => _rt.Prefs.Get(Keys.UserId);

    /// <summary>Logged in, with a network: the daily challenge can be asked for.</summary>
    public bool CanAsk => UserId.Length > 0 && _rt.Services.Network.HasNetwork && AccountSync.LoggedIn(_rt);

    /// <summary>Seconds until the next day's challenge, counted down from the answer; null without one.</summary>
    public int? SecondsLeft => Today is { } day ? (int)Math.Max(0, day.SecondsLeft - (_rt.Clock.UnscaledTime - day.ReadAt)) : null;

    /// <summary>
    /// Asks for the day when it is due: no answer yet for this account (or the last one was for another),
    /// or the day it answered is over. An ask that got nothing waits <see cref="AskAgainSeconds"/>.
    /// </summary>
    public void AskIfDue(Behaviour owner)
    {
        if (_asking || !CanAsk) return;
        bool due = _askedFor != UserId || Today == null || SecondsLeft == 0;
        if (due && (_askedFor != UserId || _rt.Clock.UnscaledTime - _askedAt >= AskAgainSeconds)) Ask(owner);
    }

    /// <summary>Asks now (the menu's start: the streak may have changed with the last game).</summary>
    public void Ask(Behaviour owner)
    {
        if (_asking || !CanAsk) return;
        _asking = true;
        var user = UserId;
        _askedFor = user;
        _askedAt = _rt.Clock.UnscaledTime;
        ServerRequest.Send(owner, ProtocolRequests.GetDaily(user), reply =>
        {
            _asking = false;
            if (Read(reply, _rt.Clock.UnscaledTime) is { } day)
            {
                _today = day;
                _todayFor = user;
            }
        });
    }

    /// <summary>A whole "get_daily" answer, or null (a failure, a server without the daily challenge, a garbled reply).</summary>
    public static Day? Read(string reply, double readAt)
    {
        var r = ReplyLayouts.Daily.Read(reply);
        if (!r.Complete || !BoardNames.TryDate(r.Text(DailyField.Date), out _)) return null;
        if (!ulong.TryParse(r.Text(DailyField.Seed), NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) return null;
        if (!Number(r, DailyField.SecondsLeft, out var left) || !Number(r, DailyField.Streak, out var streak)
            || !Number(r, DailyField.LongestStreak, out var longest))
            return null;
        return new Day(r.Text(DailyField.Date), seed, left, streak, longest, r.IsYes(DailyField.PlayedToday), readAt);
    }

    private static bool Number(ReplyReading<DailyField> r, DailyField field, out int value) =>
        WireText.TryDigits(r.Text(field), out value);

    /// <summary>
    /// Starts the day's game: "start_game" for the daily board, then a Classic game dealt from the answer's
    /// seed, counted for the answer's day. Offline, logged out, or with no usable answer, the player is told
    /// the daily challenge needs the server.
    /// </summary>
    public void Start(Behaviour owner)
    {
        if (Starting) return;
        if (!CanAsk)
        {
            Toast.Show(_rt, NeedsServer, NeedsServerDetail);
            return;
        }
        Starting = true;
        var ticket = new GameTicket(BoardName.Daily);
        ServerRequest.Send(owner, ProtocolRequests.StartGame(UserId, BoardNames.Daily, GameSettings.Of(_rt).HashString), reply =>
        {
            Starting = false;
            if (!ticket.Answer(reply))
            {
                Toast.Show(_rt, NeedsServer, NeedsServerDetail);
                return;
            }
            GameSends.StartAnswered(_rt, ticket);
            GameLoader.OpenMode(_rt, GameModes.Classic);
        });
    }

    /// <summary>"5h 12m", "12m", "0m": the time until the next challenge, whole minutes.</summary>
    public static string TimeLeft(int seconds)
    {
        int minutes = Math.Max(0, seconds) / 60;
        return minutes >= 60
            ? string.Create(CultureInfo.InvariantCulture, $"{minutes / 60}h {minutes % 60}m")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes}m");
    }

    /// <summary>"3-day streak", or "" without one.</summary>
    public static string StreakText(int streak) => streak > 0 ? string.Create(CultureInfo.InvariantCulture, $"{streak}-day streak") : "";
}
