namespace Tessera.LoadTest;

/// <summary>
/// How hard and how long to load the servers. The run stops by itself: at the end of Duration or once every
/// client has played SessionsPerClient sessions, whichever comes first.
/// </summary>
public sealed record LoadPlan
{
    public int Clients { get; init; } = 64;
    public TimeSpan Duration { get; init; } = TimeSpan.FromSeconds(60);
    public int SessionsPerClient { get; init; } = int.MaxValue;

    /// <summary>Things done to the system while the load runs, each at its time from the start.</summary>
    public IReadOnlyList<Fault> Faults { get; init; } = [];
}

/// <summary>A named action at a time into the run (kill an instance, restart the database).</summary>
public sealed record Fault(string Name, TimeSpan At, Func<Task> Act);
