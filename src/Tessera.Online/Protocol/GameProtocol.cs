using System.Globalization;
using System.Text;
using Tessera.Online.Accounts;
using Tessera.Online.Games;
using Tessera.Online.Storage;
using Tessera.Rules.Protocol;

namespace Tessera.Online.Protocol;

/// <summary>
/// The game server's one endpoint: a form of text fields in ("action" names the request), reply text out,
/// fields joined by "&lt;/next&gt;". Rules:
/// - Every request naming a "userId" must carry that player's session "token"; a token of another player, or
///   none, is refused with 403 and an empty reply, as is a wrong shared "hash".
/// - A write's numbers must be whole numbers from 0 up, digits only (no sign, no spaces); anything else is
///   refused (400) and nothing is written.
/// - A request the server does not know, or one missing a field, gets 400 and an empty reply.
/// - With verified scores on, a write claims no more than the player's verified games and the diamond ledger
///   account for (see <see cref="VerifiedCaps"/>); a banned player's writes get 403.
/// </summary>
public sealed partial class GameProtocol(IGameStore store, SessionTokens tokens, OnlineSettings settings, TimeProvider clock)
{
    private static readonly ServiceReply Done = ServiceReply.Text(WireText.Yes);
    private static readonly ServiceReply BadRequest = ServiceReply.Text("", 400);
    private readonly GameService _games = new(store, settings, clock);
    private readonly VerifiedCaps _caps = new(store, settings, clock);

    public GameService Games => _games;

    // The writes carry their values in the order of the matching reply, which is the stored records' order too.
    private static readonly string[] ProfileNames = [.. ReplyLayouts.Profile.Order.Select(ProtocolFields.Of)];
    private static readonly string[] CounterNames = [.. ReplyLayouts.Counters.Order.Select(ProtocolFields.Of)];

    private enum Hash { None, Shared, Leaderboard }

    public async Task<ServiceReply> HandleAsync(FormFields form, CancellationToken ct = default)
    {
        var action = form[ProtocolFields.Action];
        if (action == ProtocolActions.UpdateSignal) return UpdateSignal();
        var check = action switch
        {
            ProtocolActions.InsertInfo or ProtocolActions.AchievementLogin or ProtocolActions.WriteProfile or ProtocolActions.WriteCounters
                or ProtocolActions.StartGame or ProtocolActions.SubmitGame => Hash.Shared,
            ProtocolActions.LeaderboardClassic or ProtocolActions.LeaderboardSurvival or ProtocolActions.LeaderboardTimeAttack
                or ProtocolActions.LeaderboardDaily or ProtocolActions.LeaderboardAround or ProtocolActions.GetRecord => Hash.Leaderboard,
            ProtocolActions.GetProfile or ProtocolActions.GetCounters or ProtocolActions.GetLevels or ProtocolActions.GetDaily => Hash.None,
            _ => (Hash?)null,
        };
        if (check == null) return BadRequest;
        if (!HashAccepted(check.Value, form[ProtocolFields.Hash])) return ServiceReply.Forbidden;
        var userId = form[ProtocolFields.UserId];
        if (string.IsNullOrEmpty(userId)) return BadRequest;
        if (await tokens.UserOfAsync(form[ProtocolFields.Token], ct) != userId) return ServiceReply.Forbidden;
        if (action is ProtocolActions.WriteProfile or ProtocolActions.WriteCounters or ProtocolActions.StartGame or ProtocolActions.SubmitGame
            && await store.IsBannedAsync(userId, ct))
            return ServiceReply.Forbidden;

        switch (action)
        {
            case ProtocolActions.InsertInfo:
                // The account's sign-up made the player; this notice only confirms it.
                return Done;
            case ProtocolActions.AchievementLogin:
                await store.RecordLoginAsync(userId, clock.GetUtcNow(), ct);
                return Done;
            case ProtocolActions.GetProfile:
            {
                var p = await store.GetProfileAsync(userId, ct) ?? PlayerProfile.Empty;
                return ServiceReply.Text(ReplyLayouts.Profile.WriteNumbers(p.Value));
            }
            case ProtocolActions.GetCounters:
            {
                var c = await store.GetCountersAsync(userId, ct) ?? AchievementCounters.Empty;
                return ServiceReply.Text(ReplyLayouts.Counters.WriteNumbers(c.Value));
            }
            case ProtocolActions.GetLevels:
            {
                var c = await store.GetCountersAsync(userId, ct) ?? AchievementCounters.Empty;
                return ServiceReply.Text(ReplyLayouts.Levels.WriteNumbers(c.Value));
            }
            case ProtocolActions.WriteProfile:
            {
                if (Numbers(form, ProfileNames) is not { } n) return BadRequest;
                // "name" is not taken from here: the boards show the account's cleaned name, and a push can carry an empty one.
                var profile = new PlayerProfile(n[0], n[1], n[2], n[3], n[4] != 0);
                if (settings.VerifiedScores) profile = await _caps.CapAsync(userId, profile, ct);
                await store.SaveProfileAsync(userId, profile, clock.GetUtcNow(), ct);
                return Done;
            }
            case ProtocolActions.WriteCounters:
            {
                if (Numbers(form, CounterNames) is not { } n) return BadRequest;
                var counters = new AchievementCounters(n[0], n[1], n[2], n[3], n[4], n[5], n[6], n[7]);
                if (settings.VerifiedScores) counters = await _caps.CapAsync(userId, counters, ct);
                await store.SaveCountersAsync(userId, counters, ct);
                return Done;
            }
            case ProtocolActions.StartGame:
            {
                if (form[ProtocolFields.Mode] == BoardNames.Daily) return await StartDailyAsync(userId, ct);
                if (GameService.ParseMode(form[ProtocolFields.Mode]) is not { } mode) return BadRequest;
                var game = await _games.StartAsync(userId, mode, ct);
                return ServiceReply.Text(game.GameId + WireText.Separator + game.Seed.ToString(CultureInfo.InvariantCulture));
            }
            case ProtocolActions.SubmitGame:
            {
                if (form[ProtocolFields.Record] is not { } record) return BadRequest;
                var outcome = await _games.SubmitAsync(userId, form[ProtocolFields.GameId], record, ct);
                if (outcome.Game is not { } done) return ServiceReply.Text("refused: " + outcome.Refusal, 422);
                return ServiceReply.Text(done.Score.ToString(CultureInfo.InvariantCulture) + WireText.Separator + (done.Offline ? WireText.PlayedOffline : WireText.PlayedOnline));
            }
            case ProtocolActions.GetDaily:
                return await DailyAsync(userId, ct);
            case ProtocolActions.LeaderboardDaily:
                return await DailyBoardAsync(form, userId, ct);
            case ProtocolActions.LeaderboardAround:
                return await AroundAsync(form, userId, ct);
            case ProtocolActions.GetRecord:
                return await RecordAsync(form, ct);
            default:
                return await LeaderboardAsync(action switch
                {
                    ProtocolActions.LeaderboardClassic => Board.Classic,
                    ProtocolActions.LeaderboardSurvival => Board.Survival,
                    _ => Board.TimeAttack,
                }, userId, ct);
        }
    }

    private bool HashAccepted(Hash check, string? given) => check switch
    {
        Hash.Shared => Secrets.SameSecret(given, settings.HashString),
        Hash.Leaderboard => Secrets.SameSecret(given, settings.LeaderboardToken),
        _ => true,
    };

    /// <summary>A board's top as reply bytes, kept while the store answers the same rows.</summary>
    private sealed record TopText(IReadOnlyList<LeaderboardRow> Rows, byte[] Bytes, HashSet<string> Ids);

    private readonly TopText?[] _tops = new TopText?[Enum.GetValues<Board>().Length];

    /// <summary>The top of the board, then the asking player's own row when it is not among them.</summary>
    private async Task<ServiceReply> LeaderboardAsync(Board board, string userId, CancellationToken ct)
    {
        var rows = await store.TopAsync(board, settings.LeaderboardSize, ct);
        var top = Volatile.Read(ref _tops[(int)board]);
        if (top == null || !ReferenceEquals(top.Rows, rows))
        {
            var sb = new StringBuilder(rows.Count * 48);
            foreach (var row in rows) Append(sb, row);
            top = new TopText(rows, Encoding.UTF8.GetBytes(sb.ToString()), rows.Select(r => r.UserId).ToHashSet(StringComparer.Ordinal));
            Volatile.Write(ref _tops[(int)board], top);
        }
        if (top.Ids.Contains(userId) || await store.StandingAsync(board, userId, ct) is not { } own)
            return new ServiceReply(200, ServiceReply.PlainText, top.Bytes);
        var mine = Encoding.UTF8.GetBytes(Append(new StringBuilder(64), own).ToString());
        var body = new byte[top.Bytes.Length + mine.Length];
        top.Bytes.CopyTo(body, 0);
        mine.CopyTo(body, top.Bytes.Length);
        return new ServiceReply(200, ServiceReply.PlainText, body);
    }

    private static StringBuilder Append(StringBuilder sb, LeaderboardRow row) => LeaderboardReply.Append(sb, row.UserId, row.Name, row.Score, row.Rank);

    private ServiceReply UpdateSignal() => ServiceReply.Text(ReplyLayouts.UpdateSignal.Write(f => f switch
    {
        UpdateSignalField.Required => WireText.Flag(settings.UpdateRequired),
        UpdateSignalField.Offered => WireText.Flag(settings.UpdateOffered),
        _ => settings.CurrentVersion,
    }));

    /// <summary>The named fields as whole numbers from 0 up, or null when one is missing or is not such a number.</summary>
    private static int[]? Numbers(FormFields form, params string[] names)
    {
        var values = new int[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Digits only: " 5", "+5" and "-5" are not what a client writes, so they are not taken.
            if (!WireText.TryDigits(form[names[i]], out values[i]))
                return null;
        }
        return values;
    }
}
