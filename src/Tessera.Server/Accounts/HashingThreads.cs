using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Tessera.Server.Accounts;

/// <summary>
/// The threads password hashes run on: a fixed set, each at a lower scheduling priority than the request
/// threads, so that while they are all busy the processor still goes first to the players' other requests.
/// Work handed to a thread runs there to the end: its continuations come back to the same thread (its own
/// synchronization context), so the hash inside never lands on a request thread.
/// </summary>
public sealed class HashingThreads : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread[] _threads;

    public HashingThreads(int count)
    {
        _threads = Enumerable.Range(0, count).Select(i => new Thread(Loop) { IsBackground = true, Name = $"password hashing {i + 1}" }).ToArray();
        foreach (var t in _threads) t.Start();
    }

    /// <summary>Runs the work on one of the threads; the caller makes sure one is free (the pool's slots).</summary>
    public Task<T> RunAsync<T>(Func<Task<T>> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            var context = new ThreadContext();
            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(context);
            try
            {
                Task<T> task;
                try
                {
                    task = work();
                }
                catch (Exception e)
                {
                    task = Task.FromException<T>(e);
                }
                context.RunUntil(task);
                if (task.IsCompletedSuccessfully) done.SetResult(task.Result);
                else if (task.IsCanceled) done.SetCanceled();
                else done.SetException(task.Exception!.InnerExceptions);
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        });
        return done.Task;
    }

    private void Loop()
    {
        LowerPriority();
        try
        {
            foreach (var item in _work.GetConsumingEnumerable()) item();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose() => _work.CompleteAdding();

    private static void LowerPriority()
    {
        try
        {
            // On Linux a thread is its own scheduling entity: a higher nice value for this thread alone.
            if (OperatingSystem.IsLinux()) _ = SetPriority(0, GetTid(), 10);
            else Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException)
        {
            // Without it the slots still bound the hashing; only the preference is lost.
        }
    }

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    /// <summary>A one-thread context: continuations posted to it run on the thread that waits in RunUntil.</summary>
    private sealed class ThreadContext : SynchronizationContext
    {
        private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _posted = new();

        public override void Post(SendOrPostCallback d, object? state) => _posted.Add((d, state));

        public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

        public void RunUntil(Task task)
        {
            task.ContinueWith(_ => _posted.CompleteAdding(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            foreach (var (callback, state) in _posted.GetConsumingEnumerable()) callback(state);
        }
    }
}
