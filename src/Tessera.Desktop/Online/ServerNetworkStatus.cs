using Tessera.Platform;

namespace Tessera.Desktop.Online;

/// <summary>Whether the game server answers its health check, asked in the background every few seconds.</summary>
public sealed class ServerNetworkStatus : INetworkStatus, IDisposable
{
    private static readonly TimeSpan Every = TimeSpan.FromSeconds(5);
    private readonly IOnlineBackend _backend;
    private readonly Timer _timer;
    private volatile bool _has;
    private int _checking;

    public ServerNetworkStatus(IOnlineBackend backend)
    {
        _backend = backend;
        _timer = new Timer(_ => Check(), null, TimeSpan.Zero, Every);
    }

    public bool HasNetwork => _has;

    /// <summary>Asks now; the answer is what <see cref="HasNetwork"/> says afterwards.</summary>
    public async Task CheckNowAsync() => _has = await _backend.HealthAsync();

    private async void Check()
    {
        if (Interlocked.Exchange(ref _checking, 1) == 1) return;
        try
        {
            _has = await _backend.HealthAsync();
        }
        catch (Exception)
        {
            _has = false;
        }
        finally
        {
            Volatile.Write(ref _checking, 0);
        }
    }

    public void Dispose() => _timer.Dispose();
}
