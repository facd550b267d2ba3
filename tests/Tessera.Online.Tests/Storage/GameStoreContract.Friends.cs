/*
 * Sets out how a game store must handle friend requests, from asking through answering to ending
 * the friendship. A request runs one way, from the asker to the asked, and only the asked player
 * can answer it; a friendship holds for both and either can end it. Requests that change nothing,
 * or that go over a limit, are reported as Unchanged and not as an error.
 */
using Tessera.Online.Storage;

namespace Tessera.Online.Tests.Storage;

public abstract partial class GameStoreContract
{
    /// <summary>
    /// Limits roomy enough not to come into play, for the steps that are about something else.
    /// </summary>
    private static readonly FriendRequestLimits Wide = new(20, 100);

    [Fact]
    public async Task A_request_waits_until_accepted_or_declined_and_either_friend_can_end_it()
    {
        await AddPlayersAsync(("1", 0), ("2", 0), ("3", 0));
        // The asker comes first here, while AnswerFriendRequestAsync takes the answering player
        // first and the asker second.
        Assert.Equal(FriendRequestOutcome.Asked, await Store.RequestFriendAsync("1", "2", T0, Wide));
        Assert.Equal(FriendRequestOutcome.Unchanged, await Store.RequestFriendAsync("1", "2", T0.AddMinutes(1), Wide));
        Assert.Equal(FriendRequestOutcome.Asked, await Store.RequestFriendAsync("3", "2", T0.AddMinutes(2), Wide));
        Assert.Equal(FriendRequestOutcome.Unchanged, await Store.RequestFriendAsync("1", "1", T0, Wide));
        // Asking again a minute later added no second entry, and the two askers are listed in the
        // order they asked.
        Assert.Equal([new AccountName("1", "P1"), new AccountName("3", "P3")], await Store.FriendRequestsAsync("2", 10));
        Assert.Empty(await Store.FriendRequestsAsync("1", 10));
        Assert.Empty(await Store.FriendsAsync("2"));

        Assert.True(await Store.AnswerFriendRequestAsync("2", "1", accept: true));
        Assert.True(await Store.AnswerFriendRequestAsync("2", "3", accept: false));
        // Declining removed the request, so there is nothing left to accept.
        Assert.False(await Store.AnswerFriendRequestAsync("2", "3", accept: true));
        Assert.False(await Store.AnswerFriendRequestAsync("1", "2", accept: true)); // only the asked one answers
        Assert.Empty(await Store.FriendRequestsAsync("2", 10));
        Assert.Equal([new AccountName("2", "P2")], await Store.FriendsAsync("1"));
        Assert.Equal([new AccountName("1", "P1")], await Store.FriendsAsync("2"));
        Assert.Empty(await Store.FriendsAsync("3"));
        Assert.Equal(FriendRequestOutcome.Unchanged, await Store.RequestFriendAsync("2", "1", T0, Wide));

        Assert.True(await Store.RemoveFriendAsync("2", "1"));
        // The first removal ended the friendship for both sides, so the other friend finds nothing
        // to remove.
        Assert.False(await Store.RemoveFriendAsync("1", "2"));
        Assert.Empty(await Store.FriendsAsync("1"));
        Assert.Empty(await Store.FriendsAsync("2"));
    }

    [Fact]
    public async Task Asking_back_befriends_and_requests_are_bounded_on_both_sides()
    {
        await AddPlayersAsync(("a", 0), ("b", 0), ("c", 0), ("d", 0), ("e", 0));
        Assert.Equal(FriendRequestOutcome.Asked, await Store.RequestFriendAsync("a", "b", T0, Wide));
        // Player a's request is still open, so b asking back counts as accepting it. Neither
        // request is left waiting on either side.
        Assert.Equal(FriendRequestOutcome.Befriended, await Store.RequestFriendAsync("b", "a", T0, Wide));
        Assert.Empty(await Store.FriendRequestsAsync("a", 10));
        Assert.Empty(await Store.FriendRequestsAsync("b", 10));
        Assert.Equal([new AccountName("b", "Pb")], await Store.FriendsAsync("a"));

        // With two allowed each way, c's requests to a and b use up what it may send, so the one
        // to d does nothing. Those of c and d fill a's list, so e is turned away. The settled
        // request between a and b takes up no place.
        var tight = new FriendRequestLimits(MaxSent: 2, MaxReceived: 2);
        Assert.Equal(FriendRequestOutcome.Asked, await Store.RequestFriendAsync("c", "a", T0, tight));
        Assert.Equal(FriendRequestOutcome.Asked, await Store.RequestFriendAsync("c", "b", T0, tight));
        Assert.Equal(FriendRequestOutcome.Unchanged, await Store.RequestFriendAsync("c", "d", T0, tight)); // c has two open
        Assert.Equal(FriendRequestOutcome.Asked, await Store.RequestFriendAsync("d", "a", T0.AddMinutes(1), tight));
        Assert.Equal(FriendRequestOutcome.Unchanged, await Store.RequestFriendAsync("e", "a", T0, tight)); // a waits on two
        Assert.Equal(["c", "d"], (await Store.FriendRequestsAsync("a", 10)).Select(r => r.UserId));
        // A limit of 1 keeps the request that came first.
        Assert.Equal(["c"], (await Store.FriendRequestsAsync("a", 1)).Select(r => r.UserId));

        await ReopenAsync();
        Assert.Equal(["c", "d"], (await Store.FriendRequestsAsync("a", 10)).Select(r => r.UserId));
    }
}
