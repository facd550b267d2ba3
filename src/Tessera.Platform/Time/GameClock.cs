namespace Tessera.Platform;

/// <summary>
/// The game clock, read once per frame. <see cref="Time"/> and <see cref="DeltaTime"/> are scaled by
/// <see cref="TimeScale"/>: at 0, waits, tweens, fixed steps and overlaps all stand still.
/// </summary>
public sealed class GameClock
{
    public const double FixedStep = 0.02;
    public const int MaxFixedStepsPerFrame = 5;

    public double TimeScale { get; set; } = 1;
    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double DeltaTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    internal void BeginFrame(double dt)
    {
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
    }
}
