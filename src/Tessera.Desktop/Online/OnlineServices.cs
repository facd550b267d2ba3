using Tessera.Online;
using Tessera.Online.Storage;
using Tessera.Platform;

namespace Tessera.Desktop.Online;

/// <summary>
/// The game's online services for one run: with a server URL, that server over HTTP; without one, the same
/// core in this process on online.db in the data folder, always reachable. A database that cannot be opened
/// leaves the game offline, with a message in the log.
/// </summary>
public sealed class OnlineServices : IAsyncDisposable
{
    public const string LocalDatabase = "online.db";

    private readonly IOnlineBackend? _backend;
    private readonly ServerNetworkStatus? _health;

    private OnlineServices(IOnlineBackend? backend, string? dataDir, ILog log, Func<Runtime> runtime)
    {
        _backend = backend;
        if (backend == null) return;
        var session = new Session(dataDir, backend.Identity, log);
        var delivery = new FrameDelivery(runtime, log);
        Poster = new DesktopFormPoster(backend, session, delivery);
        Social = new DesktopSocialClient(backend, session, delivery);
        if (backend is HttpBackend)
        {
            _health = new ServerNetworkStatus(backend);
            Network = _health;
        }
        else Network = new AlwaysOnline();
    }

    public IFormPoster Poster { get; } = NullServices.Poster;
    public ISocialClient Social { get; } = NullServices.NoSocial;
    public INetworkStatus Network { get; } = NullServices.Offline;

    /// <summary>The game's endpoint setting: the server's URL, or a name for the in-process one (never posted to).</summary>
    public string Endpoint => _backend?.Identity ?? "";

    /// <summary>Asks the server's health now (a no-op in process), so the next frame already knows.</summary>
    public Task CheckNetworkAsync() => _health?.CheckNowAsync() ?? Task.CompletedTask;

    public static OnlineServices Start(Uri? server, string dataDir, ILog log, Func<Runtime> runtime)
    {
        if (server != null)
        {
            log.Info($"Online: game server {server.AbsoluteUri}");
            return new OnlineServices(new HttpBackend(server), dataDir, log, runtime);
        }
        var file = Path.Combine(dataDir, LocalDatabase);
        try
        {
            // The game's own server is private to this player: its boards take the game's writes as they are.
            var core = new OnlineCore(GameStores.Open(file), new OnlineSettings { VerifiedScores = false });
            log.Info($"Online: in-process game server on {file}");
            return new OnlineServices(new LocalBackend(core), dataDir, log, runtime);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            log.Error($"Online play is off: the game's database {file} cannot be opened ({e.Message}). Move it aside to start afresh.");
            return new OnlineServices(null, null, log, runtime);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _health?.Dispose();
        if (_backend != null) await _backend.DisposeAsync();
    }

    private sealed class AlwaysOnline : INetworkStatus
    {
        public bool HasNetwork => true;
    }
}
