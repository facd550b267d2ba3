namespace Tessera.Rules.Protocol;

/// <summary>A player's profile as the server keeps it: diamonds, the three best scores, whether the game was rated.</summary>
public enum ProfileField { Diamonds, SurvivalScore, ClassicScore, TimeAttackScore, Rated }

/// <summary>A player's achievement counters: per track, the rewards claimed and the level reached.</summary>
public enum CounterField
{
    FriendClaimed, FriendLevel, SurvivalClaimed, SurvivalLevel,
    ClassicClaimed, ClassicLevel, TimeAttackClaimed, TimeAttackLevel,
}

/// <summary>The update check: must this version be replaced, may it be, and the current release's version text.</summary>
public enum UpdateSignalField { Required, Offered, Version }

/// <summary>The answer to "start_game": the game's id and its seed; a daily game adds the day it counts for.</summary>
public enum StartGameField { GameId, Seed, Date }

/// <summary>The answer to "submit_game": the verified score, and whether the game counts as played online or offline.</summary>
public enum SubmitGameField { Score, Played }

/// <summary>
/// The answer to "get_daily": the UTC day and its seed, the seconds until the next day's challenge, the asking
/// player's streak of days in a row with a daily game (counting today only once played), the longest streak,
/// and whether today's challenge was played.
/// </summary>
public enum DailyField { Date, Seed, SecondsLeft, Streak, LongestStreak, PlayedToday }
