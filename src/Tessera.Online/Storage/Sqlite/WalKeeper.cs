using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// Keeps the write-ahead log small whatever the write load. A thread of its own copies the log into the
/// database file on a connection of its own (a passive checkpoint: it never holds up a write), back to back
/// while the log is large, which does nearly all of the copying and flushing. But while writes keep coming such
/// a checkpoint never reaches the end of the log, and the log would only grow; so once the log passes
/// <see cref="RestartBytes"/> and a passive pass has just finished, the writer itself, between two groups of
/// writes, copies the little that came since and cuts the log back to nothing (a truncating checkpoint, which
/// finishes since no write runs meanwhile). Past <see cref="HardBytes"/> the writer does so at once, whatever
/// the passive pass is doing. journal_size_limit caps what a reset log keeps on disk as a further guard.
/// The same thread also looks now and then whether the database file is still the one at its path.
/// </summary>
internal sealed class WalKeeper : IDisposable
{
    public const long PassiveBytes = 4L << 20, RestartBytes = 32L << 20, HardBytes = 48L << 20, JournalSizeLimit = 16L << 20;
    private static readonly TimeSpan Idle = TimeSpan.FromMilliseconds(250);
    private static readonly long LookEvery = Stopwatch.Frequency / 200; // the log's size, at most every 5 ms

    private readonly string _walPath;
    private readonly SqliteSession _session;
    private readonly WriteHealth _health;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly object _checkpointGate = new();
    private long _lastLook;
    private volatile bool _passedSinceRestart;
    private volatile bool _stopped;

    public WalKeeper(string databasePath, string connectionString, WriteHealth health)
    {
        _walPath = databasePath + "-wal";
        _health = health;
        _session = new SqliteSession(connectionString);
        _thread = new Thread(Loop) { IsBackground = true, Name = "tessera-sqlite-checkpoint" };
        _thread.Start();
    }

    /// <summary>Truncating checkpoints the writer has made (for tests and benchmarks).</summary>
    public long Restarts { get; private set; }

    public long WalBytes()
    {
        try
        {
            var info = new FileInfo(_walPath);
            return info.Exists ? info.Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Called by the writer between groups.</summary>
    public void AfterWrites(SqliteSession writer)
    {
        long now = Stopwatch.GetTimestamp();
        if (now - _lastLook < LookEvery) return;
        _lastLook = now;
        long bytes = WalBytes();
        if (bytes >= PassiveBytes) _wake.Set();
        if (bytes < RestartBytes || (!_passedSinceRestart && bytes < HardBytes)) return;
        // Below the hard size, only between two passive passes; past it, waiting for the pass in progress.
        bool hard = bytes >= HardBytes;
        if (!hard && !Monitor.TryEnter(_checkpointGate)) return;
        if (hard) Monitor.Enter(_checkpointGate);
        try
        {
            writer.Execute("PRAGMA wal_checkpoint(TRUNCATE)");
            _passedSinceRestart = false;
            Restarts++;
        }
        catch (SqliteException)
        {
            // Busy readers or a failing disk: the next group tries again, and a failing write reports the disk.
        }
        finally
        {
            Monitor.Exit(_checkpointGate);
        }
    }

    private void Loop()
    {
        var pause = Idle;
        while (!_stopped)
        {
            _wake.Wait(pause);
            _wake.Reset();
            if (_stopped) return;
            try
            {
                if (SqliteNative.HasMoved(_session.Connection)) _health.FileGone();
                lock (_checkpointGate) _session.Execute("PRAGMA wal_checkpoint(PASSIVE)");
                _passedSinceRestart = true;
                // While the log is large, pass after pass, with a gap in which the writer can cut it back.
                pause = WalBytes() >= PassiveBytes ? TimeSpan.FromMilliseconds(10) : Idle;
            }
            catch (SqliteException)
            {
                // Busy or closing: the next pass tries again.
            }
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _wake.Set();
        _thread.Join();
        _session.Dispose();
        _wake.Dispose();
    }
}
