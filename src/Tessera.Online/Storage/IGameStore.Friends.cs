namespace Tessera.Online.Storage;

/// <summary>
/// Friends by consent: a player asks, the other accepts (both become friends) or declines (the request is
/// gone), and either may end a friendship. A player asking one who has already asked them is an acceptance.
/// Requests are bounded: a player keeps at most a few open requests and receives at most so many; past
/// either bound a request is dropped without a word, so that a refusal tells the asker nothing.
/// </summary>
public partial interface IGameStore
{
    ValueTask<FriendRequestOutcome> RequestFriendAsync(string fromUserId, string toUserId, DateTimeOffset now, FriendRequestLimits limits, CancellationToken ct = default);

    /// <summary>The players asking to be this player's friends, oldest request first, at most count.</summary>
    ValueTask<IReadOnlyList<AccountName>> FriendRequestsAsync(string userId, int count, CancellationToken ct = default);

    /// <summary>Accepts or declines the request fromUserId made to userId; false when there is no such request.</summary>
    ValueTask<bool> AnswerFriendRequestAsync(string userId, string fromUserId, bool accept, CancellationToken ct = default);

    /// <summary>Ends the friendship both ways; false when they were not friends.</summary>
    ValueTask<bool> RemoveFriendAsync(string userId, string friendUserId, CancellationToken ct = default);
}

/// <summary>What became of a friend request.</summary>
public enum FriendRequestOutcome
{
    /// <summary>The request waits for the other player.</summary>
    Asked,
    /// <summary>The other player had asked too: they are friends now.</summary>
    Befriended,
    /// <summary>Nothing changed: already friends, already asked, or past a bound.</summary>
    Unchanged,
}

/// <summary>Open requests a player may have made, and requests a player may be waiting to answer.</summary>
public sealed record FriendRequestLimits(int MaxSent, int MaxReceived)
{
    public static FriendRequestLimits Default { get; } = new(20, 100);
}
