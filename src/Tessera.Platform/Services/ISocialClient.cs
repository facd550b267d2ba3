namespace Tessera.Platform;

/// <summary>
/// The player's account on the game's server: sign-up and log-in with a name and password, the logged-in
/// state, the player's own profile and friends, invitations, the share link and players' pictures. Every
/// callback runs on the frame-loop thread between frames (through <see cref="Runtime.Post"/>), once per call;
/// a failure of any kind (no server, a refusal, a malformed reply) arrives as a failed or null result, never
/// as an exception. The session's token stays inside the client: the form poster adds it to game requests.
/// </summary>
public partial interface ISocialClient
{
    /// <summary>Whether a session is held (a log-in succeeded and no log-out or expiry has been seen since).</summary>
    bool IsLoggedIn { get; }

    /// <summary>The logged-in player's id, or "" when logged out.</summary>
    string UserId { get; }

    void LogIn(string name, string password, Action<SocialLogin> onResult);

    /// <summary>A new account; the invite code, when given, makes its giver a friend.</summary>
    void SignUp(string name, string password, string? inviteCode, Action<SocialLogin> onResult);

    /// <summary>Ends the session at once; the server is told in the background.</summary>
    void LogOut();

    /// <summary>The player's id and first name ("/me?fields=id,first_name"); null on failure.</summary>
    void GetMe(Action<SocialProfile?> onReply);

    /// <summary>The player's friends who play ("/me/friends"); null on failure.</summary>
    void GetFriends(Action<IReadOnlyList<SocialProfile>?> onReply);

    /// <summary>Asks the player of that name to be a friend; true when the server took the request (it answers the same whether or not the name exists).</summary>
    void InviteByName(string name, Action<bool> onResult);

    /// <summary>A new invite code that a newcomer gives at sign-up; null on failure.</summary>
    void CreateInviteCode(Action<string?> onReply);

    /// <summary>The game's page link to share; null on failure.</summary>
    void Share(Action<string?> onReply);

    /// <summary>A player's picture as PNG bytes; null on failure.</summary>
    void GetPicture(string userId, int width, int height, Action<byte[]?> onReply);
}

/// <summary>How a log-in or sign-up ended.</summary>
public enum SocialLoginStatus
{
    LoggedIn,
    /// <summary>Wrong name or password.</summary>
    Rejected,
    NameTaken,
    /// <summary>The name, password or invite code was refused; <see cref="SocialLogin.Message"/> says why.</summary>
    Refused,
    /// <summary>No answer from the server.</summary>
    Failed,
}

/// <summary>The outcome of a log-in or sign-up; Message is the server's reason, for the player, when there is one.</summary>
public sealed record SocialLogin(SocialLoginStatus Status, string UserId = "", string Message = "")
{
    public bool Ok => Status == SocialLoginStatus.LoggedIn;
}

/// <summary>A player as the account service names them.</summary>
public sealed record SocialProfile(string Id, string Name);
