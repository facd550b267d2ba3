namespace Tessera.Rules.Protocol;

/// <summary>
/// The values of a request's "action" field, the one name that says what a form post to the game server asks.
/// Case matters: the server matches them exactly.
/// </summary>
public static class ProtocolActions
{
    public const string InsertInfo = "initInsertInfo";
    public const string AchievementLogin = "inityLogin";
    public const string GetProfile = "get_userInfo";
    public const string GetCounters = "get_availableAchie";
    public const string WriteProfile = "update_userInfo";
    public const string WriteCounters = "update_UserAchie";
    public const string GetLevels = "get_allAchie";
    public const string LeaderboardClassic = "get_lbClassic";
    public const string LeaderboardSurvival = "get_lbSurvival";
    public const string LeaderboardTimeAttack = "get_lbTime";
    public const string UpdateSignal = "get_updateSignal";

    /// <summary>A game's seed from the server, and the game's record at its end, for the server to play again.</summary>
    public const string StartGame = "start_game", SubmitGame = "submit_game";

    /// <summary>A stored game's record, the day's seeded game, and a board around the asking player.</summary>
    public const string GetRecord = "get_record", GetDaily = "get_daily", LeaderboardAround = "get_lbAround";

    /// <summary>A day's board of the daily challenge: today's, or an earlier day's named by "date".</summary>
    public const string LeaderboardDaily = "get_lbDaily";

    /// <summary>The leaderboard actions share this start, so a reader can tell a board read from the rest.</summary>
    public const string LeaderboardPrefix = "get_lb";

    /// <summary>Every action of the protocol, the fixed list a server may tag what it measures with.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        InsertInfo, AchievementLogin, GetProfile, GetCounters, WriteProfile, WriteCounters, GetLevels,
        LeaderboardClassic, LeaderboardSurvival, LeaderboardTimeAttack, LeaderboardDaily, UpdateSignal,
        StartGame, SubmitGame, GetRecord, GetDaily, LeaderboardAround,
    ];

    public static bool IsLeaderboard(string action) => action.StartsWith(LeaderboardPrefix, StringComparison.Ordinal);
}
