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
    public static readonly StringKey GameMode1 = new("GameMode1");
    public static readonly StringKey GameVer = new("GameVer");

    // Sound
    public static readonly IntKey IsPlayBgMusic = new("IsPlayBgMusic");
    public static readonly IntKey IsPlaySoundSfx = new("IsPlaySoundSfx");
    public static readonly IntKey StopMusic = new("StopMusic");

    // Progress
    public static readonly IntKey HighScoreClassic = new("HighScoreClassic");
    public static readonly IntKey HighScoreSurvival = new("HighScoreSurvival");
    public static readonly IntKey HighScoreTimeAttack = new("HighScoreTimeAttack");
    public static readonly IntKey TotalGems = new("TotalGems");

    // Achievements
    public static readonly IntKey ClassicNumAchie = new("ClassicNumAchie");
    public static readonly IntKey BombNumAchie = new("BombNumAchie");
    public static readonly IntKey RushNumAchie = new("RushNumAchie");
    public static readonly IntKey FriendNumAchie = new("FriendNumAchie");
    public static readonly IntKey ClassicGotten = new("ClassicGotten");
    public static readonly IntKey BombGotten = new("BombGotten");
    public static readonly IntKey RushGotten = new("RushGotten");
    public static readonly IntKey FriendGotten = new("FriendGotten");
    public static readonly IntKey NumberFriend = new("numberfriend");

    // Account
    public static readonly StringKey UserId = new("userId");
    public static readonly StringKey UserName = new("userName");

    // Upload and rating
    public static readonly IntKey SaveToPost = new("SaveToPost");
    public static readonly IntKey UpdateClassic = new("updateClassic");
    public static readonly IntKey UpdateBomb = new("updateBomb");
    public static readonly IntKey UpdateRush = new("updateRush");
    public static readonly IntKey IsRate = new("isRate");
    public static readonly IntKey IsIgnoreRate = new("isIgnoreRate");

    // Pending social actions
    public static readonly IntKey ShareFB = new("shareFB");
    public static readonly IntKey InviteFriend = new("inviteFriend");
    public static readonly IntKey LoginInAchie = new("loginInAchie");

    // End of game and revive
    public static readonly IntKey IsPostFB = new("IsPostFB");
    public static readonly IntKey IsPressRivive = new("IsPressRivive");
    public static readonly IntKey SkipCountDown = new("SkipCountDown");
    public static readonly IntKey PressAds = new("PressAds");
    public static readonly IntKey ViewedAds = new("ViewedAds");

    // First run and update prompt
    public static readonly IntKey AlreadyPlayGame1 = new("AlreadyPlayGame1");
    public static readonly IntKey SkipUpdate = new("SkipUpdate");

    // Event counters
    public static readonly IntKey ClassicStart = new("ClassicStart");
    public static readonly IntKey BombStart = new("BombStart");
    public static readonly IntKey RushStart = new("RushStart");
    public static readonly IntKey ClassicEnd = new("classic_end");
    public static readonly IntKey BombEnd = new("bomb_end");
    public static readonly IntKey RushEnd = new("rush_end");

    public static IEnumerable<IntKey> AllInts => typeof(Keys).GetFields().Select(f => f.GetValue(null)).OfType<IntKey>();
    public static IEnumerable<StringKey> AllStrings => typeof(Keys).GetFields().Select(f => f.GetValue(null)).OfType<StringKey>();

    /// <summary>Looks a key up by its stored name, for the script runner and tools.</summary>
    public static object? ByName(string name) =>
        (object?)AllInts.FirstOrDefault(k => k.Name == name) ?? AllStrings.FirstOrDefault(k => k.Name == name);
}
