using System.Globalization;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>The account's requests to the game server, with their fields in the protocol's order, read from the preferences.</summary>
public static class ProfileRequests
{
    private static KeyValuePair<string, string> F(string name, string value) => new(name, value);
    private static KeyValuePair<string, string> F(string name, int value) => new(name, value.ToString(CultureInfo.InvariantCulture));

    public static KeyValuePair<string, string>[] InsertInfo(Preferences p, string hash) =>
        [F("action", "initInsertInfo"), F("userId", p.Get(Keys.UserId)), F("hash", hash)];

    public static KeyValuePair<string, string>[] AchievementLogin(Preferences p, string hash) =>
        [F("action", "inityLogin"), F("userId", p.Get(Keys.UserId)), F("hash", hash)];

    public static KeyValuePair<string, string>[] GetProfile(Preferences p) => [F("action", "get_userInfo"), F("userId", p.Get(Keys.UserId))];

    public static KeyValuePair<string, string>[] GetCounters(Preferences p) => [F("action", "get_availableAchie"), F("userId", p.Get(Keys.UserId))];

    /// <summary>The profile write: a board's score goes only when its flag says so (0 means "no new value"), diamonds always.</summary>
    public static KeyValuePair<string, string>[] WriteProfile(Preferences p, string hash, bool survival, bool classic, bool timeAttack, bool rated) =>
    [
        F("action", "update_userInfo"), F("userId", p.Get(Keys.UserId)), F("name", p.Get(Keys.UserName)), F("diamondAmount", p.Get(Keys.TotalGems)),
        F("bombScore", survival ? p.Get(Keys.HighScoreSurvival) : 0), F("classicScore", classic ? p.Get(Keys.HighScoreClassic) : 0),
        F("rushScore", timeAttack ? p.Get(Keys.HighScoreTimeAttack) : 0), F("isRate", rated ? 1 : 0), F("hash", hash),
    ];

    /// <summary>
    /// The push of local changes: every board's true best, and the rate flag as it stands. Sending a board's
    /// score only behind its update flag would send a best the end countdown set as "no new value", and a
    /// session that lasts across runs would keep it off the boards; the server keeps the higher score, so
    /// sending a best it already holds changes nothing.
    /// </summary>
    public static KeyValuePair<string, string>[] PushProfile(Preferences p, string hash) =>
        WriteProfile(p, hash, true, true, true, p.Get(Keys.Rated) == 1);

    public static KeyValuePair<string, string>[] PushCounters(Preferences p, string hash) =>
    [
        F("action", "update_UserAchie"), F("friendAchie", p.Get(Keys.FriendAchievementLevel)), F("friendGotten", p.Get(Keys.FriendRewardsClaimed)),
        F("BombGotten", p.Get(Keys.SurvivalRewardsClaimed)), F("ClassicGotten", p.Get(Keys.ClassicRewardsClaimed)),
        F("RushGotten", p.Get(Keys.TimeAttackRewardsClaimed)), F("ClassicAchie", p.Get(Keys.ClassicAchievementLevel)),
        F("BombAchie", p.Get(Keys.SurvivalAchievementLevel)), F("RushAchie", p.Get(Keys.TimeAttackAchievementLevel)),
        F("userId", p.Get(Keys.UserId)), F("hash", hash),
    ];

    public static KeyValuePair<string, string>[] Leaderboard(Preferences p, string action, string token) =>
        [F("action", action), F("userId", p.Get(Keys.UserId)), F("hash", token)];
}
