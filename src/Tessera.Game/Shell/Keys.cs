using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// Every preference key of the game, with its type. The key strings are stored data: never rename one.
/// Game code reads and writes preferences only through these.
/// </summary>
public static class Keys
{
    // Screen and mode
    public static readonly StringKey ScreenName = new("ScreenName");
    public static readonly StringKey GameMode = new("GameMode");
    public static readonly StringKey ModeAfterTutorial = new("GameMode1");
    public static readonly StringKey GameVersion = new("GameVer");

    // Sound
    public static readonly IntKey MusicOn = new("IsPlayBgMusic");
    public static readonly IntKey EffectsOn = new("IsPlaySoundSfx");
    public static readonly IntKey MusicStoppedAtGameEnd = new("StopMusic");
    /// <summary>0 to 100 %; absent means 100.</summary>
    public static readonly IntKey MusicVolume = new("MusicVolume");
    public static readonly IntKey EffectsVolume = new("EffectsVolume");

    // Look
    /// <summary>1: every piece colour also carries its own glyph.</summary>
    public static readonly IntKey ColourBlindTiles = new("ColourBlindTiles");

    // Progress
    public static readonly IntKey HighScoreClassic = new("HighScoreClassic");
    public static readonly IntKey HighScoreSurvival = new("HighScoreSurvival");
    public static readonly IntKey HighScoreTimeAttack = new("HighScoreTimeAttack");
    public static readonly IntKey TotalGems = new("TotalGems");

    // Achievements
    public static readonly IntKey ClassicAchievementLevel = new("ClassicNumAchie");
    public static readonly IntKey SurvivalAchievementLevel = new("BombNumAchie");
    public static readonly IntKey TimeAttackAchievementLevel = new("RushNumAchie");
    public static readonly IntKey FriendAchievementLevel = new("FriendNumAchie");
    public static readonly IntKey ClassicRewardsClaimed = new("ClassicGotten");
    public static readonly IntKey SurvivalRewardsClaimed = new("BombGotten");
    public static readonly IntKey TimeAttackRewardsClaimed = new("RushGotten");
    public static readonly IntKey FriendRewardsClaimed = new("FriendGotten");
    public static readonly IntKey FriendCount = new("numberfriend");

    // Account
    public static readonly StringKey UserId = new("userId");
    public static readonly StringKey UserName = new("userName");

    // Upload and rating
    public static readonly IntKey ProfileUploadPending = new("SaveToPost");
    public static readonly IntKey ClassicBestChanged = new("updateClassic");
    public static readonly IntKey SurvivalBestChanged = new("updateBomb");
    public static readonly IntKey TimeAttackBestChanged = new("updateRush");
    public static readonly IntKey Rated = new("isRate");
    public static readonly IntKey RateDeclined = new("isIgnoreRate");

    // Pending social actions
    public static readonly IntKey ScoreShared = new("shareFB");
    public static readonly IntKey FriendInvited = new("inviteFriend");
    public static readonly IntKey LoginFromAchievements = new("loginInAchie");

    // End of game and revive
    public static readonly IntKey ShareScorePending = new("IsPostFB");
    public static readonly IntKey RevivePressed = new("IsPressRivive");
    public static readonly IntKey ReviveDeclined = new("SkipCountDown");
    public static readonly IntKey VideoRevivePending = new("PressAds");
    public static readonly IntKey VideoReviveUsed = new("ViewedAds");

    // First run and update prompt
    public static readonly IntKey FirstGamePlayed = new("AlreadyPlayGame1");
    public static readonly IntKey OptionalUpdateSkipped = new("SkipUpdate");

    // Event counters
    public static readonly IntKey ClassicStarts = new("ClassicStart");
    public static readonly IntKey SurvivalStarts = new("BombStart");
    public static readonly IntKey TimeAttackStarts = new("RushStart");
    public static readonly IntKey ClassicEnds = new("classic_end");
    public static readonly IntKey SurvivalEnds = new("bomb_end");
    public static readonly IntKey TimeAttackEnds = new("rush_end");

    public static IEnumerable<IntKey> AllInts => typeof(Keys).GetFields().Select(f => f.GetValue(null)).OfType<IntKey>();
    public static IEnumerable<StringKey> AllStrings => typeof(Keys).GetFields().Select(f => f.GetValue(null)).OfType<StringKey>();

    /// <summary>Looks a key up by its stored name, for the script runner and tools.</summary>
    public static object? ByName(string name) =>
        (object?)AllInts.FirstOrDefault(k => k.Name == name) ?? AllStrings.FirstOrDefault(k => k.Name == name);
}
