using Tessera.Rules.Protocol;

namespace Tessera.Game.Online;

/// <summary>The game's reading of the replies that are lists: a leaderboard reply as the rows it shows.</summary>
public static class ServerReply
{
    /// <summary>The rows of a leaderboard reply, in reply order, as the protocol reads its records.</summary>
    public static List<UserModel> Leaderboard(string? reply) =>
        LeaderboardReply.Read(reply).ConvertAll(r => new UserModel(r.UserId, r.Score, r.Name, r.Rank));
}
