namespace Tessera.Rules.Protocol;

/// <summary>The layouts of the replies made of fields; the leaderboards' records are <see cref="LeaderboardReply"/>.</summary>
public static class ReplyLayouts
{
    /// <summary>The answer to "get_userInfo".</summary>
    public static ReplyLayout<ProfileField> Profile { get; } = new(
        ProfileField.Diamonds, ProfileField.SurvivalScore, ProfileField.ClassicScore, ProfileField.TimeAttackScore, ProfileField.Rated);

    /// <summary>The answer to "get_availableAchie": the eight counters, claimed before level, track by track.</summary>
    public static ReplyLayout<CounterField> Counters { get; } = new(
        CounterField.FriendClaimed, CounterField.FriendLevel, CounterField.SurvivalClaimed, CounterField.SurvivalLevel,
        CounterField.ClassicClaimed, CounterField.ClassicLevel, CounterField.TimeAttackClaimed, CounterField.TimeAttackLevel);

    /// <summary>The answer to "get_allAchie": the four levels the server holds.</summary>
    public static ReplyLayout<CounterField> Levels { get; } = new(
        CounterField.FriendLevel, CounterField.SurvivalLevel, CounterField.ClassicLevel, CounterField.TimeAttackLevel);

    /// <summary>The answer to "get_updateSignal".</summary>
    public static ReplyLayout<UpdateSignalField> UpdateSignal { get; } = new(
        UpdateSignalField.Required, UpdateSignalField.Offered, UpdateSignalField.Version);

    /// <summary>The answer to "start_game"; "Date" only for a daily game.</summary>
    public static ReplyLayout<StartGameField> StartGame { get; } = new(StartGameField.GameId, StartGameField.Seed, StartGameField.Date);

    /// <summary>The answer to "submit_game" when the game was verified (a refusal is status 422 with "refused: REASON").</summary>
    public static ReplyLayout<SubmitGameField> SubmitGame { get; } = new(SubmitGameField.Score, SubmitGameField.Played);

    /// <summary>The answer to "get_daily".</summary>
    public static ReplyLayout<DailyField> Daily { get; } = new(
        DailyField.Date, DailyField.Seed, DailyField.SecondsLeft, DailyField.Streak, DailyField.LongestStreak, DailyField.PlayedToday);
}
