using Tessera.Platform.Headless;

namespace Tessera.Desktop.Tests.Online;

/// <summary>
/// Runs headless frames until a condition holds (bounded, so a lost reply fails the test instead of hanging),
/// and tells whether code runs inside one of those frames on the test's thread.
/// </summary>
public sealed class FramePump
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private bool _inFrame;

    public HeadlessHost Host { get; } = new();

    public bool OnFrameLoop => _inFrame && Environment.CurrentManagedThreadId == _thread;

    public void Until(Func<bool> done)
    {
        for (int i = 0; i < 3000 && !done(); i++)
        {
            _inFrame = true;
            try { Host.Frame(); }
            finally { _inFrame = false; }
            if (!done()) Thread.Sleep(5);
        }
        Assert.True(done(), "no reply arrived");
    }

    /// <summary>Starts a call and answers its callback's value, checking that it came on the frame loop.</summary>
    public T Await<T>(Action<Action<T>> call)
    {
        bool got = false, onLoop = false;
        T value = default!;
        call(v => { value = v; onLoop = OnFrameLoop; got = true; });
        Until(() => got);
        Assert.True(onLoop, "the reply arrived outside the frame loop");
        return value;
    }
}
