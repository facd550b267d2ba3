using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// Keeps the write-ahead log small whatever the write load. A thread of its own copies the log into the
/// database file on a connection of its own (a passive checkpoint: it never holds up a write), back to back
/// while the log is large, which does nearly all of the copying and flushing. But while writes keep coming such
/// a checkpoint never reaches the end of the log, and the log would only grow; so once the log passes
/// <see cref="RestartBytes"/> and a passive pass has just finished, the writer itself, between two groups of
/// writes, copies the little that came since and resets the log (a restarting checkpoint, which
/// finishes since no write runs meanwhile). The next write then writes the file over from its start, which
/// costs less than cutting it and growing it again; so the file keeps the size it reached, at most
/// <see cref="HardBytes"/> and one group, and journal_size_limit cuts a larger one (an older file) back to that.
/// Past <see cref="HardBytes"/> the writer resets the log at once, whatever the passive pass is doing.
/// The same thread also looks now and then whether the database file is still the one at its path.
/// </summary>
internal sealed class WalKeeper : IDisposable
{
    public const long PassiveBytes = 4L << 20, RestartBytes = 32L << 20, HardBytes = 48L << 20, JournalSizeLimit = HardBytes;
    private static readonly TimeSpan Idle = TimeSpan.FromMilliseconds(250);
    private static readonly long LookEvery = Stopwatch.Frequency / 200; // the log's size, at most every 5 ms

    private readonly string _walPath;
    private readonly SqliteSession _session;
    private readonly WriteHealth _health;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly object _checkpointGate = new();
    private long _lastLook;
    private SqliteNative.WalHook? _hook; // kept alive here while SQLite holds it
    private volatile int _frames;
    private long _frameBytes;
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

    /// <summary>Resets of the log the writer has made (for tests and benchmarks).</summary>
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

    /// <summary>
    /// Follows the writer's commits: SQLite then says how full the log is after each, and the log can be reset
    /// and written over from its start (cheaper than cutting the file and growing it again). Without the hook,
    /// the file's size is the measure and the log is cut back to nothing instead.
    /// </summary>
    public void Watch(SqliteSession writer)
    {
        _frameBytes = writer.Scalar("PRAGMA page_size") + 24;
        SqliteNative.WalHook hook = (_, _, _, frames) =>
        {
            _frames = frames;
            return 0;
        };
        if (SqliteNative.SetWalHook(writer.Connection, hook)) _hook = hook;
    }

    /// <summary>How much of the log holds frames: from SQLite after the last commit when watched, else the file's size.</summary>
    private long Filled() => _hook != null ? _frames * _frameBytes : WalBytes();

    /// <summary>Called by the writer between groups.</summary>
    public void AfterWrites(SqliteSession writer)
    {
        long now = Stopwatch.GetTimestamp();
        if (now - _lastLook < LookEvery) return;
        _lastLook = now;
        long bytes = Filled();
        if (bytes >= PassiveBytes) _wake.Set();
        if (bytes < RestartBytes || (!_passedSinceRestart && bytes < HardBytes)) return;
        // Below the hard size, only between two passive passes; past it, waiting for the pass in progress.
        bool hard = bytes >= HardBytes;
        if (!hard && !Monitor.TryEnter(_checkpointGate)) return;
        if (hard) Monitor.Enter(_checkpointGate);
        try
        {
            // The first column is 1 when readers kept the checkpoint from finishing: the next group tries again.
            if (writer.Scalar(_hook != null ? "PRAGMA wal_checkpoint(RESTART)" : "PRAGMA wal_checkpoint(TRUNCATE)") == 0)
            {
                _frames = 0;
                _passedSinceRestart = false;
                Restarts++;
            }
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
                pause = Filled() >= PassiveBytes ? TimeSpan.FromMilliseconds(10) : Idle;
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
