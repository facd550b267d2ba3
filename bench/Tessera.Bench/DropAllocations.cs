namespace Tessera.Bench;

/// <summary>
/// Which accepted drops allocate, and how much: dotnet run -c Release -- --drop-allocs N. Plays N drops in the
/// process's first game, then N in a second, and lists every drop that allocated (drop number: bytes). What
/// is left is one-time set-up in the process's first drop and the game's record growing as it keeps every move.
/// </summary>
internal static class DropAllocations
{
    public static void Run(int drops)
    {
        foreach (var label in new[] { "first game", "second game" })
        {
            var game = new DropBenchmarks();
            game.Setup();
            Console.Write($"{label}:");
            for (int i = 0; i < drops; i++)
            {
                game.SetupDrop();
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.AcceptedDrop();
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                if (made > 0) Console.Write($" {i}: {made} B");
            }
            Console.WriteLine();
        }
    }
}
