using System.Reflection;
using System.Runtime.ExceptionServices;
using Tessera.Online.Storage;

namespace Tessera.Server.Tests;

/// <summary>
/// A real store behind a proxy that reports whatever health the test sets and, when told to, fails every
/// write with the given exception (as a full disk or a vanished file would), whatever methods the store has.
/// </summary>
public class FaultyStore : DispatchProxy, IStoreHealthSource
{
    private IGameStore _inner = null!;

    public StoreHealth Health { get; set; } = new(true, null, 0);

    public Exception? WriteFault { get; set; }

    public static (IGameStore Store, FaultyStore Control) Over(IGameStore inner)
    {
        var store = Create<IGameStore, FaultyStore>();
        var control = (FaultyStore)(object)store;
        control._inner = inner;
        return (store, control);
    }

    public StoreHealth CheckHealth() => Health;

    private static bool Writes(string method) =>
        method.StartsWith("Save", StringComparison.Ordinal) || method.StartsWith("Add", StringComparison.Ordinal)
        || method.StartsWith("Create", StringComparison.Ordinal) || method.StartsWith("Record", StringComparison.Ordinal);

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        if (WriteFault is { } fault && Writes(method!.Name)) throw fault;
        try
        {
            return method!.Invoke(_inner, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
            throw;
        }
    }
}
