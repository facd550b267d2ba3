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
