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
}
