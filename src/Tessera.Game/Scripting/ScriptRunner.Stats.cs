using Tessera.Game.History;
using Tessera.Game.Stats;

namespace Tessera.Game.Scripting;

public sealed partial class ScriptRunner
{
    private void RegisterStatsCommands()
    {
        // The figures of the statistics screen, every mode's, counted from the history as the screen counts them.
        Register("stats", (a, _) =>
        {
            Expect(a, 0, "stats");
            foreach (var line in HistoryFigures.Lines(GameHistory.Of(Rt).Games(Rt))) _out.WriteLine(line);
        });
    }
}
