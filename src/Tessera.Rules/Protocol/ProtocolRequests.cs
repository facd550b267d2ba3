namespace Tessera.Rules.Protocol;

/// <summary>
/// The requests as the game sends them: "action" first, then each field in the order the server's other
/// clients send it too. Values are the caller's; numbers go as decimal text.
/// </summary>
public static class ProtocolRequests
{
    private static KeyValuePair<string, string> F(string name, string value) => new(name, value);
    private static KeyValuePair<string, string> F(string name, int value) => new(name, WireText.Number(value));
    private static KeyValuePair<string, string> Act(string action) => new(ProtocolFields.Action, action);

    public static KeyValuePair<string, string>[] InsertInfo(string userId, string hash) =>
        [Act(ProtocolActions.InsertInfo), F(ProtocolFields.UserId, userId), F(ProtocolFields.Hash, hash)];

    public static KeyValuePair<string, string>[] AchievementLogin(string userId, string hash) =>
        [Act(ProtocolActions.AchievementLogin), F(ProtocolFields.UserId, userId), F(ProtocolFields.Hash, hash)];

    public static KeyValuePair<string, string>[] GetProfile(string userId) => [Act(ProtocolActions.GetProfile), F(ProtocolFields.UserId, userId)];

    public static KeyValuePair<string, string>[] GetCounters(string userId) => [Act(ProtocolActions.GetCounters), F(ProtocolFields.UserId, userId)];

    public static KeyValuePair<string, string>[] GetLevels(string userId) => [Act(ProtocolActions.GetLevels), F(ProtocolFields.UserId, userId)];

    /// <summary>The profile write: id and name, then the profile's values in the profile reply's order, then the token.</summary>
    public static KeyValuePair<string, string>[] WriteProfile(string userId, string name, Func<ProfileField, int> value, string hash)
    {
        var layout = ReplyLayouts.Profile;
        var form = new KeyValuePair<string, string>[4 + layout.Count];
        form[0] = Act(ProtocolActions.WriteProfile);
        form[1] = F(ProtocolFields.UserId, userId);
        form[2] = F(ProtocolFields.Name, name);
        for (int i = 0; i < layout.Count; i++) form[3 + i] = F(ProtocolFields.Of(layout[i]), value(layout[i]));
        form[^1] = F(ProtocolFields.Hash, hash);
        return form;
    }

    /// <summary>The order the counters write carries the counters in (not the counters reply's), before the id and token.</summary>
    public static IReadOnlyList<CounterField> CounterWriteOrder { get; } =
    [
        CounterField.FriendLevel, CounterField.FriendClaimed, CounterField.SurvivalClaimed, CounterField.ClassicClaimed,
        CounterField.TimeAttackClaimed, CounterField.ClassicLevel, CounterField.SurvivalLevel, CounterField.TimeAttackLevel,
    ];

    public static KeyValuePair<string, string>[] WriteCounters(string userId, Func<CounterField, int> value, string hash)
    {
        var order = CounterWriteOrder;
        var form = new KeyValuePair<string, string>[3 + order.Count];
        form[0] = Act(ProtocolActions.WriteCounters);
        for (int i = 0; i < order.Count; i++) form[1 + i] = F(ProtocolFields.Of(order[i]), value(order[i]));
        form[^2] = F(ProtocolFields.UserId, userId);
        form[^1] = F(ProtocolFields.Hash, hash);
        return form;
    }

    /// <summary>A board read; <paramref name="action"/> is one of the leaderboard actions, the token the boards' own.</summary>
    public static KeyValuePair<string, string>[] Leaderboard(string action, string userId, string token) =>
        [Act(action), F(ProtocolFields.UserId, userId), F(ProtocolFields.Hash, token)];

    public static KeyValuePair<string, string>[] UpdateSignal() => [Act(ProtocolActions.UpdateSignal)];

    /// <summary>A game's start: the server answers its id and seed (<see cref="ReplyLayouts.StartGame"/>); mode is a <see cref="BoardNames"/> word.</summary>
    public static KeyValuePair<string, string>[] StartGame(string userId, string mode, string hash) =>
        [Act(ProtocolActions.StartGame), F(ProtocolFields.UserId, userId), F(ProtocolFields.Mode, mode), F(ProtocolFields.Hash, hash)];

    /// <summary>A finished game's record; gameId is empty for a game the server did not start (played offline).</summary>
    public static KeyValuePair<string, string>[] SubmitGame(string userId, string gameId, string record, string hash) =>
        [Act(ProtocolActions.SubmitGame), F(ProtocolFields.UserId, userId), F(ProtocolFields.GameId, gameId), F(ProtocolFields.Record, record), F(ProtocolFields.Hash, hash)];

    /// <summary>The day's challenge (<see cref="ReplyLayouts.Daily"/>).</summary>
    public static KeyValuePair<string, string>[] GetDaily(string userId) => [Act(ProtocolActions.GetDaily), F(ProtocolFields.UserId, userId)];

    /// <summary>
    /// The verified record behind a player's row on a board: the reply is the record's text (404 and empty when
    /// there is none); date only for the daily board. The token is the boards' own, as for a board read.
    /// </summary>
    public static KeyValuePair<string, string>[] GetRecord(string userId, string player, BoardName board, string? date, string token)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            Act(ProtocolActions.GetRecord), F(ProtocolFields.UserId, userId), F(ProtocolFields.Player, player), F(ProtocolFields.Board, BoardNames.Word(board)),
        };
        if (date != null) form.Add(F(ProtocolFields.Date, date));
        form.Add(F(ProtocolFields.Hash, token));
        return [.. form];
    }

    /// <summary>A day's daily board in the boards' record layout: the top, then the asking player's row; today's when date is null.</summary>
    public static KeyValuePair<string, string>[] LeaderboardDaily(string userId, string? date, string token) => date == null
        ? [Act(ProtocolActions.LeaderboardDaily), F(ProtocolFields.UserId, userId), F(ProtocolFields.Hash, token)]
        : [Act(ProtocolActions.LeaderboardDaily), F(ProtocolFields.UserId, userId), F(ProtocolFields.Date, date), F(ProtocolFields.Hash, token)];

    /// <summary>
    /// The players just above and below the asking one on a board (five each, the player's own row between, true
    /// ranks), in the boards' record layout; empty when the player has no row there. Date only for the daily board.
    /// </summary>
    public static KeyValuePair<string, string>[] LeaderboardAround(string userId, BoardName board, string? date, string token) => date == null
        ? [Act(ProtocolActions.LeaderboardAround), F(ProtocolFields.UserId, userId), F(ProtocolFields.Board, BoardNames.Word(board)), F(ProtocolFields.Hash, token)]
        : [Act(ProtocolActions.LeaderboardAround), F(ProtocolFields.UserId, userId), F(ProtocolFields.Board, BoardNames.Word(board)), F(ProtocolFields.Date, date), F(ProtocolFields.Hash, token)];
}
