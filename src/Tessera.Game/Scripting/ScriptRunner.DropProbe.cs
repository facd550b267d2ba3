using System.Diagnostics;
using System.Globalization;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Shell;

namespace Tessera.Game.Scripting;

// "drop-probe N [FRAMES]": the accepted drop timed in the running game, as a player's build runs it.
public sealed partial class ScriptRunner
{
    private const int EarlyDrops = 300;

    private void RegisterDropProbeCommands()
    {
        Register("drop-probe", (a, _) =>
        {
            if (a.Length is < 1 or > 2) throw new ScriptError("usage: drop-probe DROPS [FRAMES]");
            int drops = ParseInt(a[0], "DROPS");
            int frames = a.Length > 1 ? ParseInt(a[1], "FRAMES") : 2;
            if (drops is < 1 or > 100_000 || frames is < 0 or > 120) throw new ScriptError("DROPS must be 1 to 100000 and FRAMES 0 to 120");
            ProbeDrops(drops, frames);
        });
    }

    /// <summary>
    /// Plays drops on a Classic board (opened first when none is shown), each the drop loop's: a two-bar that
    /// clears two lines of a crowded board, with <paramref name="frames"/> frames after it. Prints the time of
    /// the drop's own call (pointer release to turn shown) for the first 300 drops and for the rest.
    /// </summary>
    private void ProbeDrops(int drops, int frames)
    {
        if (BoardControllerOrNull() is not { Policy.Mode: not null })
        {
            Rt.Prefs.Set(Keys.FirstGamePlayed, 1);
            GameLoader.OpenMode(Rt, GameModes.Classic);
            RunUntilSceneStarted();
        }
        var each = new long[drops];
        long bytes = 0;
        for (int i = 0; i < drops; i++)
        {
            Execute("empty 0-99");
            Execute("fill 30-33,35-39,40-43,45-49,60-99");
            Execute("tray I21 Sq9 I52");
            _host.Frame();
            var controller = BoardControllerOrNull() ?? throw new ScriptError("the board went away during the probe");
            controller.PickUp(Rt.FindWithTag(Tray.TagOf(1)) ?? throw new ScriptError("no piece in slot 1"));
            var preview = GameSession.Of(Rt).Preview;
            preview.Cells.Clear();
            preview.Cells.Add(34);
            preview.Cells.Add(44);
            preview.IsRefused = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            controller.Release();
            each[i] = Stopwatch.GetTimestamp() - start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int f = 0; f < frames; f++) _host.Frame();
        }
        int early = Math.Min(EarlyDrops, drops);
        _out.WriteLine(DropSummary($"first {early} drops", each.AsSpan(0, early)));
        if (drops > early) _out.WriteLine(DropSummary($"drops {early + 1} to {drops}", each.AsSpan(early)));
        _out.WriteLine($"first drops: {string.Join(" ", each.Take(5).Select(t => Micro(t)))} us; {(double)bytes / drops:0} B a drop");
    }

    private static string DropSummary(string label, ReadOnlySpan<long> ticks)
    {
        var sorted = ticks.ToArray();
        Array.Sort(sorted);
        double mean = sorted.Average();
        return $"{label}: mean {Micro((long)mean)} us, median {Micro(sorted[sorted.Length / 2])}, 90th {Micro(sorted[sorted.Length * 9 / 10])}, slowest {Micro(sorted[^1])}";
    }

    private static string Micro(long ticks) => (ticks * 1e6 / Stopwatch.Frequency).ToString("0.0", CultureInfo.InvariantCulture);
}
