using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Rules.Protocol;

namespace Tessera.Game.Online.Account;

/// <summary>The account's requests to the game server, with the values read from the preferences.</summary>
public static class ProfileRequests
{
    public static KeyValuePair<string, string>[] InsertInfo(Preferences p, string hash) => ProtocolRequests.InsertInfo(p.Get(Keys.UserId), hash);

    public static KeyValuePair<string, string>[] AchievementLogin(Preferences p, string hash) => ProtocolRequests.AchievementLogin(p.Get(Keys.UserId), hash);

    public static KeyValuePair<string, string>[] GetProfile(Preferences p) => ProtocolRequests.GetProfile(p.Get(Keys.UserId));

    public static KeyValuePair<string, string>[] GetCounters(Preferences p) => ProtocolRequests.GetCounters(p.Get(Keys.UserId));

    /// <summary>The profile write: a board's score goes only when its flag says so (0 means "no new value"), diamonds always.</summary>
    public static KeyValuePair<string, string>[] WriteProfile(Preferences p, string hash, bool survival, bool classic, bool timeAttack, bool rated) =>
        ProtocolRequests.WriteProfile(p.Get(Keys.UserId), p.Get(Keys.UserName), field => field switch
        {
            ProfileField.SurvivalScore => survival ? p.Get(ProtocolKeys.Of(field)) : 0,
            ProfileField.ClassicScore => classic ? p.Get(ProtocolKeys.Of(field)) : 0,
            ProfileField.TimeAttackScore => timeAttack ? p.Get(ProtocolKeys.Of(field)) : 0,
            ProfileField.Rated => rated ? 1 : 0,
            _ => p.Get(ProtocolKeys.Of(field)),
        }, hash);

    /// <summary>
    /// The push of local changes: every board's true best, and the rate flag as it stands. Sending a board's
    /// score only behind its update flag would send a best the end countdown set as "no new value", and a
    /// session that lasts across runs would keep it off the boards; the server keeps the higher score, so
    /// sending a best it already holds changes nothing.
    /// </summary>
    public static KeyValuePair<string, string>[] PushProfile(Preferences p, string hash) =>
        WriteProfile(p, hash, true, true, true, p.Get(Keys.Rated) == 1);

    public static KeyValuePair<string, string>[] PushCounters(Preferences p, string hash) =>
        ProtocolRequests.WriteCounters(p.Get(Keys.UserId), field => p.Get(ProtocolKeys.Of(field)), hash);

    public static KeyValuePair<string, string>[] Leaderboard(Preferences p, string action, string token) =>
        ProtocolRequests.Leaderboard(action, p.Get(Keys.UserId), token);
}
