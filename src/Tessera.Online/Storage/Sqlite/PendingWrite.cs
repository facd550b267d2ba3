namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// One write waiting for the writer: its work, what it changes in memory once committed, and the caller waiting
/// for its answer. The work only reads and writes the database; anything else it changes goes in
/// <see cref="OnCommit"/>, done only after the commit is on disk, so a write rolled back leaves no trace.
/// </summary>
internal abstract class PendingWrite
{
    private List<Action>? _onCommit;

    /// <summary>Run alone, outside the shared transaction (a bulk load with transactions of its own).</summary>
    public bool Alone { get; init; }

    public void OnCommit(Action change) => (_onCommit ??= new List<Action>()).Add(change);

    /// <summary>Runs the work; forgets what an earlier, rolled-back run asked to do after commit.</summary>
    public void Run(SqliteSession session)
    {
        _onCommit?.Clear();
        Work(session);
    }

    protected abstract void Work(SqliteSession session);

    /// <summary>The commit is durable: apply the changes in memory, then answer the caller.</summary>
    public void Committed()
    {
        if (_onCommit != null)
            foreach (var change in _onCommit) change();
        Answer();
    }

    protected abstract void Answer();

    public abstract void Fail(Exception e);
}

internal sealed class PendingWrite<T>(Func<SqliteSession, PendingWrite, T> work) : PendingWrite
{
    // Continuations run on the thread pool, never on the writer's own thread.
    private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private T _result = default!;

    public Task<T> Task => _done.Task;

    protected override void Work(SqliteSession session) => _result = work(session, this);

    protected override void Answer() => _done.TrySetResult(_result);

    public override void Fail(Exception e) => _done.TrySetException(e);
}
