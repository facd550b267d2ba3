using Microsoft.Extensions.Options;
using Tessera.Server.Operations;

namespace Tessera.Server.Accounts;

/// <summary>
/// Where log-ins and sign-ups run: a fixed number of slots (each computes one deliberately slow password
/// hash) and a short queue in front of them. Past the queue a request is turned away at once instead of
/// waiting, so a flood of log-ins can take at most the slots' share of the processor and every other request
/// keeps the rest; the slots' threads also run at a lower priority (see <see cref="HashingThreads"/>). Waiting
/// requests hold no thread.
/// </summary>
public sealed class PasswordWorkPool : IDisposable
{
    private readonly SemaphoreSlim _slots;
    private readonly HashingThreads _threads;
    private readonly int _queueLimit;
    private int _queued;

    public PasswordWorkPool(IOptions<ServerSettings> options, ServerMetrics metrics)
    {
        Workers = options.Value.HashWorkersOrDefault();
        _queueLimit = Math.Max(0, options.Value.HashQueueLimit);
        _slots = new SemaphoreSlim(Workers, Workers);
        _threads = new HashingThreads(Workers);
        metrics.ObserveHashQueue(() => Queued, () => Running);
    }

    public int Workers { get; }

    public int QueueLimit => _queueLimit;

    public int Queued => Volatile.Read(ref _queued);

    public int Running => Workers - _slots.CurrentCount;

    /// <summary>Runs the work in a slot, after a wait in the queue if need be; null when the queue is full.</summary>
    public async Task<T?> TryRunAsync<T>(Func<Task<T>> work, CancellationToken ct) where T : class
    {
        if (!_slots.Wait(0))
        {
            if (Interlocked.Increment(ref _queued) > _queueLimit)
            {
                Interlocked.Decrement(ref _queued);
                return null;
            }
            try
            {
                await _slots.WaitAsync(ct);
            }
            finally
            {
                Interlocked.Decrement(ref _queued);
            }
        }
        try
        {
            // Each slot has its thread, so the work starts at once.
            return await _threads.RunAsync(work);
        }
        finally
        {
            _slots.Release();
        }
    }

    public void Dispose() => _threads.Dispose();
}
