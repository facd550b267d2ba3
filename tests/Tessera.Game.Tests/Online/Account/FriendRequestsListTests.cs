/*
 * Checks the friend request card in the settings panel against a fake account service that holds
 * the requests. Each test opens the panel by script, runs frames so the replies arrive, and reads
 * the card through the helpers below. Those helpers skip objects that are waiting to be destroyed,
 * because a rebuilt list can leave its old rows in the scene for a while.
 */
using Tessera.Game.Online.Account;
using Tessera.Platform;

namespace Tessera.Game.Tests.Online.Account;

public sealed class FriendRequestsListTests
{
    /// <summary>
    /// Starts with a saved session instead of a log-in. The askers get the ids f0, f1 and so on in
    /// order, which the recorded answers refer to.
    /// </summary>
    private static AccountGame LoggedIn(params string[] askers) => new(social: s =>
    {
        s.IsLoggedIn = true;
        s.UserId = "u1";
        s.FriendRequests = askers.Select((name, i) => new SocialProfile("f" + i, name)).ToList();
    });

    private static SceneObject Part(AccountGame g, string name) =>
        g.Rt.Find(FriendRequestsList.ObjectName)!.Descendants().First(o => o.Name == name && !o.IsDestroyPending);

    private static SceneObject Card(AccountGame g) => Part(g, "FriendRequestsCard");

    private static string[] Shown(AccountGame g) =>
        Card(g).Descendants().Where(o => o.Name == "FriendRequestName" && !o.IsDestroyPending).Select(o => o.Text!.Value).ToArray();

    private static SceneObject Button(AccountGame g, int row, string name) =>
        Card(g).Descendants().First(o => o.Name == "FriendRequest" + row && !o.IsDestroyPending).Descendants().First(o => o.Name == name);

    [Fact]
    public void The_settings_panel_lists_the_requests_and_accepting_or_declining_one_takes_it_off()
    {
        var g = LoggedIn("Bob", "Cy", "Di");
        g.Run("click BtnSetting");
        g.Frames();
        Assert.True(Card(g).ActiveInHierarchy);
        // Only one request is shown and the others are counted, so three askers give one name and
        // "+2 more".
        Assert.Equal(["Bob"], Shown(g));
        Assert.Equal("+2 more", Part(g, "FriendRequestsMore").Text!.Value);

        g.Run("click FriendRequest0/BtnAcceptFriend");
        g.Frames();
        Assert.Equal(["Cy"], Shown(g));
        Assert.Equal("+1 more", Part(g, "FriendRequestsMore").Text!.Value);
        // The next request has moved up into row 0, so the same row is clicked again, now for f1.
        g.Run("click FriendRequest0/BtnDeclineFriend");
        g.Frames();
        Assert.Equal([("f0", true), ("f1", false)], g.Social.Answers);
        Assert.Equal(["Di"], Shown(g));
        Assert.Equal("", Part(g, "FriendRequestsMore").Text!.Value);
        Assert.False(Part(g, "FriendRequestsNone").ActiveSelf);
    }

    [Fact]
    public void A_failed_answer_keeps_the_request_and_its_buttons()
    {
        var g = LoggedIn("Bob");
        g.Social.AnswersFail = true;
        g.Run("click BtnSetting");
        g.Frames();
        g.Run("click FriendRequest0/BtnAcceptFriend");
        g.Frames();
        Assert.Equal(["Bob"], Shown(g));
        // The button has to be usable again after the failure, so the player can retry.
        Assert.True(Button(g, 0, "BtnAcceptFriend").Button!.Interactable);
        Assert.Empty(g.Social.Answers);
    }

    [Fact]
    public void Logged_out_there_is_no_list_and_with_no_requests_it_says_so()
    {
        var g = new AccountGame();
        g.Run("click BtnSetting");
        g.Frames();
        Assert.False(Card(g).ActiveInHierarchy);
        // The list must not even be requested without a session.
        Assert.DoesNotContain("requests", g.Social.Calls);

        var h = LoggedIn();
        h.Run("click BtnSetting");
        h.Frames();
        Assert.True(Card(h).ActiveInHierarchy);
        Assert.Empty(Shown(h));
        Assert.True(Part(h, "FriendRequestsNone").ActiveSelf);
    }
}
