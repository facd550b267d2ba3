using Tessera.Platform;

namespace Tessera.Desktop.Online;

/// <summary>Runs a request off the frame loop and hands its result to the callback on the frame loop; a failure becomes the fallback value.</summary>
public sealed class FrameDelivery(Func<Runtime> runtime, ILog log)
{
    public void Deliver<T>(Func<Task<T>> work, T fallback, Action<T> callback)
    {
        Task<T> task;
        try
        {
            task = work();
        }
        catch (Exception e)
        {
            log.Warn($"Online request failed: {e.Message}");
            runtime().Post(() => callback(fallback));
            return;
        }
        task.ContinueWith(t =>
        {
            T result = fallback;
            if (t.IsCompletedSuccessfully) result = t.Result;
            else log.Warn($"Online request failed: {t.Exception?.GetBaseException().Message ?? "cancelled"}");
            runtime().Post(() => callback(result));
        }, TaskScheduler.Default);
    }
}
