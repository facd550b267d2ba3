using Tessera.Platform;

namespace Tessera.Desktop.Online;

/// <summary>
/// The game's online services for a run whose server can change while it runs (a script's "server URL"):
/// every call goes to the services of the moment, and each request is counted from its sending until its
/// reply has been handed to the game on the frame loop, so a script can wait for the network to settle.
/// </summary>
public sealed class SwitchableOnline : ISocialClient, IFormPoster, INetworkStatus, IScriptOnline, IAsyncDisposable
{
    private readonly string _dataDir;
    private readonly ILog _log;
    private readonly Func<Runtime> _runtime;
    private readonly Action<string> _endpointChanged;
    private OnlineServices _current;
    private int _inFlight;

    /// <param name="endpointChanged">Told the game's endpoint setting whenever the server changes.</param>
    public SwitchableOnline(Uri? server, string dataDir, ILog log, Func<Runtime> runtime, Action<string> endpointChanged)
    {
        _dataDir = dataDir;
        _log = log;
        _runtime = runtime;
        _endpointChanged = endpointChanged;
        _current = OnlineServices.Start(server, dataDir, log, runtime);
    }

    public string Endpoint => _current.Endpoint;

    public int RequestsInFlight => Volatile.Read(ref _inFlight);

    public string? UseServer(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return "server takes an http:// or https:// address";
        var old = _current;
        _current = OnlineServices.Start(uri, _dataDir, _log, _runtime);
        _endpointChanged(_current.Endpoint);
        // A script goes on at once: its next frames must already know whether this server answers.
        _current.CheckNetworkAsync().Wait(TimeSpan.FromSeconds(6));
        // Requests still out on the old server finish there; it is closed in the background.
        _ = old.DisposeAsync().AsTask().ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
        return null;
    }

    /// <summary>Starts opening the in-process server behind the first frames (a no-op for a remote one).</summary>
    public Task Open() => _current.Open();

    /// <summary>Waits for the health check of a server just chosen, so the first frames already see it.</summary>
    public Task CheckNetworkAsync() => _current.CheckNetworkAsync();

    private Action<T> Counted<T>(Action<T> reply)
    {
        Interlocked.Increment(ref _inFlight);
        return value =>
        {
            try { reply(value); }
            finally { Interlocked.Decrement(ref _inFlight); }
        };
    }

    public bool HasNetwork => _current.Network.HasNetwork;

    public void Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, Action<string> onReply) =>
        _current.Poster.Post(url, fields, Counted(onReply));

    public bool IsLoggedIn => _current.Social.IsLoggedIn;
    public string UserId => _current.Social.UserId;
    public void LogIn(string name, string password, Action<SocialLogin> onResult) => _current.Social.LogIn(name, password, Counted(onResult));
    public void SignUp(string name, string password, string? inviteCode, Action<SocialLogin> onResult) =>
        _current.Social.SignUp(name, password, inviteCode, Counted(onResult));
    public void LogOut() => _current.Social.LogOut();
    public void GetMe(Action<SocialProfile?> onReply) => _current.Social.GetMe(Counted(onReply));
    public void GetFriends(Action<IReadOnlyList<SocialProfile>?> onReply) => _current.Social.GetFriends(Counted(onReply));
    public void InviteByName(string name, Action<bool> onResult) => _current.Social.InviteByName(name, Counted(onResult));
    public void GetFriendRequests(Action<IReadOnlyList<SocialProfile>?> onReply) => _current.Social.GetFriendRequests(Counted(onReply));
    public void AnswerFriendRequest(string userId, bool accept, Action<bool> onResult) => _current.Social.AnswerFriendRequest(userId, accept, Counted(onResult));
    public void RemoveFriend(string userId, Action<bool> onResult) => _current.Social.RemoveFriend(userId, Counted(onResult));
    public void CreateInviteCode(Action<string?> onReply) => _current.Social.CreateInviteCode(Counted(onReply));
    public void Share(Action<string?> onReply) => _current.Social.Share(Counted(onReply));
    public void GetPicture(string userId, int width, int height, Action<byte[]?> onReply) =>
        _current.Social.GetPicture(userId, width, height, Counted(onReply));

    public ValueTask DisposeAsync() => _current.DisposeAsync();
}
