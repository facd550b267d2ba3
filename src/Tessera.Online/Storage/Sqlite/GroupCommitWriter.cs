using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// The one writer of the database file, on a thread of its own. Writes that arrive together share one
/// transaction and one commit: the writer takes every write waiting (waiting a short window for more once
/// it has one), runs them in order inside BEGIN IMMEDIATE … COMMIT, and answers each caller only after that
/// commit, so an answered write is on disk like a write committed alone. A write that fails in a shared
/// transaction costs the others nothing: the group is rolled back and each of its writes is run again in a
/// transaction of its own. A fault of the file itself (disk full, read-only, I/O error, the file deleted)
/// fails the whole group with <see cref="StoreUnavailableException"/> and is reported to the health once.
/// Between groups the writer has the write-ahead log reset when it has grown (see <see cref="WalKeeper"/>),
/// which only the writer can bring to its end while writes keep coming.
/// </summary>
internal sealed class GroupCommitWriter : IDisposable
{
    public const int MaxGroup = 256;

    private readonly SqliteSession _session;
    private readonly SqliteConnection _connection;
    private readonly WriteHealth _health;
    private readonly WalKeeper _wal;
    private long _windowTicks;
    private readonly BlockingCollection<PendingWrite> _queue = new();
    private readonly Thread _thread;
    private readonly List<PendingWrite> _group = new(MaxGroup);

    public GroupCommitWriter(SqliteSession session, WriteHealth health, WalKeeper wal, TimeSpan window)
    {
        _session = session;
        _connection = session.Connection;
        _health = health;
        _wal = wal;
        Window = window;
        _thread = new Thread(Loop) { IsBackground = true, Name = "tessera-sqlite-writer" };
        _thread.Start();
    }

    /// <summary>How long the writer, holding one write, waits for others (changeable while running, for benchmarks).</summary>
    public TimeSpan Window
    {
        get => TimeSpan.FromSeconds((double)Volatile.Read(ref _windowTicks) / Stopwatch.Frequency);
        set => Volatile.Write(ref _windowTicks, (long)(value.TotalSeconds * Stopwatch.Frequency));
    }

    /// <summary>Groups committed so far, and the writes in them (for benchmarks and tests).</summary>
    public long Groups { get; private set; }
    public long Writes { get; private set; }

    public Task<T> Enqueue<T>(Func<SqliteSession, PendingWrite, T> work, bool alone = false)
    {
        var pending = new PendingWrite<T>(work) { Alone = alone };
        try
        {
            _queue.Add(pending);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(SqliteGameStore));
        }
        return pending.Task;
    }

    private void Loop()
    {
        foreach (var first in _queue.GetConsumingEnumerable())
        {
            try
            {
                if (first.Alone)
                {
                    RunAlone(first);
                    continue;
                }
                _group.Add(first);
                Gather();
                var alone = _group.Count > 1 && _group[^1].Alone ? _group[^1] : null;
                if (alone != null) _group.RemoveAt(_group.Count - 1);
                RunGroup();
                _group.Clear();
                if (alone != null) RunAlone(alone);
                _wal.AfterWrites(_session);
            }
            catch (Exception e)
            {
                // Never reached by a write's own failure (each is answered where it fails); whatever else goes
                // wrong here must not leave callers waiting forever, nor end the writer.
                FailAll(e);
                _group.Clear();
                first.Fail(e);
            }
        }
    }

    /// <summary>Takes the writes waiting now, then any that come within the window, up to a group's size.</summary>
    private void Gather()
    {
        long deadline = Stopwatch.GetTimestamp() + Volatile.Read(ref _windowTicks);
        var spin = new SpinWait();
        while (_group.Count < MaxGroup)
        {
            if (_queue.TryTake(out var next))
            {
                _group.Add(next);
                if (next.Alone) return; // it runs after this group, by itself
                continue;
            }
            if (Stopwatch.GetTimestamp() >= deadline) return;
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    private void RunGroup()
    {
        if (Refused() is { } refused)
        {
            foreach (var w in _group) w.Fail(refused);
            return;
        }
        try
        {
            _session.Execute("BEGIN IMMEDIATE");
            foreach (var w in _group) w.Run(_session);
            _session.Execute("COMMIT");
        }
        catch (SqliteException e) when (IsFileFault(e))
        {
            RollBack();
            FailAll(Fault(e));
            return;
        }
        catch (Exception) when (_group.Count > 1)
        {
            // One write failed on its own account: the others should not. Each runs again by itself.
            RollBack();
            foreach (var w in _group) RunAlone(w);
            return;
        }
        catch (Exception e)
        {
            RollBack();
            _group[0].Fail(e);
            return;
        }
        if (AfterCommit() is { } gone)
        {
            FailAll(gone);
            return;
        }
        Groups++;
        Writes += _group.Count;
        foreach (var w in _group) w.Committed();
    }

    /// <summary>One write in a transaction of its own (or, for a bulk load, with transactions of its own).</summary>
    private void RunAlone(PendingWrite w)
    {
        if (Refused() is { } refused)
        {
            w.Fail(refused);
            return;
        }
        try
        {
            if (w.Alone) w.Run(_session);
            else
            {
                _session.Execute("BEGIN IMMEDIATE");
                w.Run(_session);
                _session.Execute("COMMIT");
            }
        }
        catch (SqliteException e) when (IsFileFault(e))
        {
            RollBack();
            w.Fail(Fault(e));
            return;
        }
        catch (Exception e)
        {
            RollBack();
            w.Fail(e);
            return;
        }
        if (AfterCommit() is { } gone)
        {
            w.Fail(gone);
            return;
        }
        Groups++;
        Writes++;
        w.Committed();
    }

    private StoreUnavailableException? Refused() =>
        _health.Gone ? new StoreUnavailableException(_health.Current.Problem ?? "the database cannot be written") : null;

    /// <summary>
    /// Checked after the commit and before any answer: a write that went into a file no longer at the database's
    /// path would be lost at the next start, so it is not acknowledged.
    /// </summary>
    private StoreUnavailableException? AfterCommit()
    {
        if (SqliteNative.HasMoved(_connection))
        {
            _health.FileGone();
            return new StoreUnavailableException(_health.Current.Problem!);
        }
        _health.Worked();
        return null;
    }

    private void FailAll(Exception e)
    {
        foreach (var w in _group) w.Fail(e);
    }

    private StoreUnavailableException Fault(SqliteException e)
    {
        _health.Failed(e.Message);
        return new StoreUnavailableException($"the database cannot be written: {e.Message}", e);
    }

    /// <summary>Rolls back what is open; after some errors SQLite has already done so, and saying it again would only hide the first error.</summary>
    private void RollBack()
    {
        if (!SqliteNative.InTransaction(_connection)) return;
        try
        {
            _session.Execute("ROLLBACK");
        }
        catch (SqliteException)
        {
            // The error that matters is the one being reported.
        }
    }

    /// <summary>Errors of the file or the disk rather than of one write's data.</summary>
    public static bool IsFileFault(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        3 /* PERM */ or 8 /* READONLY */ or 10 /* IOERR */ or 11 /* CORRUPT */ or 13 /* FULL */ or 14 /* CANTOPEN */ or 26 /* NOTADB */ => true,
        _ => false,
    };

    public void Dispose()
    {
        // Writes already queued still run; new ones are refused.
        _queue.CompleteAdding();
        _thread.Join();
        _queue.Dispose();
    }
}
