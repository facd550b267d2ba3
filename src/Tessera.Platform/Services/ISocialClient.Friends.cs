namespace Tessera.Platform;

// Friends by consent: the requests waiting for the player, their answer, and ending a friendship. A client
// without an account service answers each with a failure.
public partial interface ISocialClient
{
    /// <summary>The players asking to be the player's friends, oldest first ("/me/friends/requests"); null on failure.</summary>
    void GetFriendRequests(Action<IReadOnlyList<SocialProfile>?> onReply) => onReply(null);

    /// <summary>Accepts (both become friends) or declines that player's request; true when done.</summary>
    void AnswerFriendRequest(string userId, bool accept, Action<bool> onResult) => onResult(false);

    /// <summary>Ends the friendship with that player, for both; true when done.</summary>
    void RemoveFriend(string userId, Action<bool> onResult) => onResult(false);
}
