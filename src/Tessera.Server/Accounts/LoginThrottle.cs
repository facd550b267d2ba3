using System.Collections.Concurrent;
using Microsoft.Extensions.Options;

namespace Tessera.Server.Accounts;

/// <summary>
/// Slows password guessing against one account: after a few failed log-ins in a row under one name, each
/// further try must wait, twice as long after every new failure, up to a cap; a good log-in clears it. Names
/// that have no account are throttled the same way, so the answers do not tell which names exist. The table
/// is bounded: entries whose wait is long over are dropped when it grows.
/// </summary>
public sealed class LoginThrottle(IOptions<ServerSettings> options, TimeProvider clock)
{
    private const int MaxEntries = 100_000;
    private static readonly TimeSpan FirstDelay = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Forget = TimeSpan.FromMinutes(15);

    private sealed record Entry(int Failures, DateTimeOffset Until, DateTimeOffset Last);

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly int _free = Math.Max(0, options.Value.FreeLoginFailures);
    private readonly TimeSpan _maxDelay = TimeSpan.FromSeconds(Math.Max(1, options.Value.MaxLoginDelaySeconds));

    /// <summary>How long a try under this name must still wait; zero when it may go ahead.</summary>
    public TimeSpan WaitFor(string nameKey)
    {
        if (!_entries.TryGetValue(nameKey, out var e)) return TimeSpan.Zero;
        var left = e.Until - clock.GetUtcNow();
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Counts a failed try; answers how many failures in a row the name now has.</summary>
    public int Failed(string nameKey)
    {
        var now = clock.GetUtcNow();
        if (_entries.Count >= MaxEntries) Sweep(now);
        var e = _entries.AddOrUpdate(nameKey,
            _ => Next(0, now),
            (_, old) => Next(now - old.Last > Forget + _maxDelay ? 0 : old.Failures, now));
        return e.Failures;
    }

    public void Succeeded(string nameKey) => _entries.TryRemove(nameKey, out _);

    public int Count => _entries.Count;

    private Entry Next(int failures, DateTimeOffset now)
    {
        int n = failures + 1;
        var delay = n <= _free ? TimeSpan.Zero : Delay(n - _free);
        return new Entry(n, now + delay, now);
    }

    private TimeSpan Delay(int over)
    {
        // 1 s, 2 s, 4 s, … up to the cap; the shift is bounded so it cannot overflow.
        var ticks = FirstDelay.Ticks << Math.Min(over - 1, 30);
        return ticks >= _maxDelay.Ticks ? _maxDelay : TimeSpan.FromTicks(ticks);
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (key, e) in _entries)
            if (e.Until <= now && now - e.Last > Forget) _entries.TryRemove(key, out _);
        // Still full of live entries: make room from the oldest, rather than let the table grow without end.
        if (_entries.Count >= MaxEntries)
            foreach (var (key, _) in _entries.OrderBy(p => p.Value.Last).Take(MaxEntries / 10)) _entries.TryRemove(key, out _);
    }
}
