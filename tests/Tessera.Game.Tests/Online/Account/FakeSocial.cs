using Tessera.Platform;

namespace Tessera.Game.Tests.Online.Account;

/// <summary>
/// An account service a test drives: who logs in, the profile and friends it answers, and whether replies
/// come on the next frame or are held for the test to release in an order of its choosing.
/// </summary>
public sealed class FakeSocial(Func<Runtime> runtime) : ISocialClient
{
    private readonly List<(string Kind, Action Reply)> _held = new();

    public bool IsLoggedIn { get; set; }
    public string UserId { get; set; } = "";
    public SocialProfile? Me { get; set; } = new("u1", "Ann");
    public List<SocialProfile>? Friends { get; set; } = new();
    public SocialLoginStatus NextLogin { get; set; } = SocialLoginStatus.LoggedIn;
    public string? InviteCode { get; set; } = "CODE234567";
    public bool Hold { get; set; }

    /// <summary>The saved session is one the server no longer takes: the next profile request ends it.</summary>
    public bool SessionExpired { get; set; }
    public List<string> Calls { get; } = new();

    public IReadOnlyList<string> HeldKinds => _held.Select(h => h.Kind).ToList();

    /// <summary>Releases the first held reply of that kind; it runs on the next frame.</summary>
    public void Release(string kind, int nth = 0)
    {
        int i = _held.Select((h, k) => (h, k)).Where(x => x.h.Kind == kind).Select(x => x.k).Skip(nth).DefaultIfEmpty(-1).First();
        Assert.True(i >= 0, $"no held {kind} reply (held: {string.Join(", ", HeldKinds)})");
        var reply = _held[i].Reply;
        _held.RemoveAt(i);
        runtime().Post(reply);
    }

    private void Deliver(string kind, Action reply)
    {
        Calls.Add(kind);
        if (Hold) _held.Add((kind, reply));
        else runtime().Post(reply);
    }

    public void LogIn(string name, string password, Action<SocialLogin> onResult) => Deliver("login", () =>
    {
        if (NextLogin == SocialLoginStatus.LoggedIn)
        {
            IsLoggedIn = true;
            UserId = Me?.Id ?? "u1";
        }
        onResult(new SocialLogin(NextLogin, UserId));
    });

    public void SignUp(string name, string password, string? inviteCode, Action<SocialLogin> onResult) => LogIn(name, password, onResult);

    public void LogOut()
    {
        Calls.Add("logout");
        IsLoggedIn = false;
        UserId = "";
    }

    public void GetMe(Action<SocialProfile?> onReply) => Deliver("me", () =>
    {
        if (SessionExpired) IsLoggedIn = false;
        onReply(IsLoggedIn ? Me : null);
    });
    public void GetFriends(Action<IReadOnlyList<SocialProfile>?> onReply) => Deliver("friends", () => onReply(Friends));
    public void InviteByName(string name, Action<bool> onResult) => Deliver("invite", () => onResult(true));
    public List<SocialProfile>? FriendRequests { get; set; } = new();
    public bool AnswersFail { get; set; }
    public List<(string UserId, bool Accept)> Answers { get; } = new();

    public void GetFriendRequests(Action<IReadOnlyList<SocialProfile>?> onReply) => Deliver("requests", () => onReply(FriendRequests?.ToList()));
    public void AnswerFriendRequest(string userId, bool accept, Action<bool> onResult) => Deliver("answer", () =>
    {
        if (!AnswersFail)
        {
            Answers.Add((userId, accept));
            FriendRequests?.RemoveAll(r => r.Id == userId);
        }
        onResult(!AnswersFail);
    });
    public void CreateInviteCode(Action<string?> onReply) => Deliver("code", () => onReply(InviteCode));
    public void Share(Action<string?> onReply) => Deliver("share", () => onReply("https://tessera.example/play"));
    public void GetPicture(string userId, int width, int height, Action<byte[]?> onReply) => Deliver("picture", () => onReply([137, 80, 78, 71]));
}
