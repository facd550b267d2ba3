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
        else Network = new LocalStatus((LocalBackend)backend);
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
        // Opened off the frame loop (SQLite and the core take a good part of a second to start cold), when the
        // window asks (see Open) or the first request needs it.
        var local = new LocalBackend(() =>
        {
            try
            {
                // Verified scores, as on a public server: the game sends its games, so its own boards show played scores too.
                // The name tables only when a name is first checked: most runs of the game never sign anyone up.
                var core = new OnlineCore(GameStores.Open(file, log.Warn), new OnlineSettings { PreloadNameTables = false });
                log.Info($"Online: in-process game server on {file}");
                return core;
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
            {
                log.Error($"Online play is off: the game's database {file} cannot be opened ({e.Message}). Move it aside to start afresh.");
                throw;
            }
        });
        return new OnlineServices(local, dataDir, log, runtime);
    }

    /// <summary>Starts opening the in-process core, if this run has one and nothing has asked for it yet.</summary>
    public Task Open() => (_backend as LocalBackend)?.Open() ?? Task.CompletedTask;

    public async ValueTask DisposeAsync()
    {
        _health?.Dispose();
        if (_backend != null) await _backend.DisposeAsync();
    }

    /// <summary>The in-process server is always there, unless its database could not be opened.</summary>
    private sealed class LocalStatus(LocalBackend backend) : INetworkStatus
    {
        public bool HasNetwork => !backend.Failed;
    }
}
