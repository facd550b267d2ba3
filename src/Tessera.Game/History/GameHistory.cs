using Tessera.Platform;

namespace Tessera.Game.History;

/// <summary>
/// The player's finished games, oldest first, as read from the host's history store on first use and kept
/// up to date as games end. A line that is not a game is skipped (it stays in the store) and said once in the
/// log; the good lines around it all count.
///
/// Bound: <see cref="MaxGames"/> games (about 7 MB of lines: a hundred games a day for more than a year).
/// Past that, the store is rewritten with the newest <see cref="KeptWhenTrimmed"/>, so trimming is rare.
/// </summary>
public sealed class GameHistory
{
    public const int MaxGames = 50_000;
    public const int KeptWhenTrimmed = 45_000;

    private List<FinishedGame>? _games;
    // Games this run could not write before the history was read: they still count in this run's figures.
    private List<FinishedGame>? _unsaved;
    private bool _appendFailed;

    public static GameHistory Of(Runtime rt) => rt.ClassState<GameHistory>();

    /// <summary>The games of the history, oldest first.</summary>
    public IReadOnlyList<FinishedGame> Games(Runtime rt) => Loaded(rt);

    /// <summary>
    /// Keeps a game that has just ended, in the store and, once the history has been read, in this run's
    /// figures. Until then it is only appended, so a game's end never waits for the whole history to be read.
    /// </summary>
    public void Add(Runtime rt, FinishedGame game)
    {
        if (_games == null)
        {
            if (rt.Services.History.Append(HistoryLine.Write(game))) return;
            (_unsaved ??= new()).Add(game);
            Failed(rt);
            return;
        }
        _games.Add(game);
        if (_games.Count > MaxGames) Trim(rt);
        else if (!rt.Services.History.Append(HistoryLine.Write(game))) Failed(rt);
    }

    private void Trim(Runtime rt)
    {
        _games!.RemoveRange(0, _games.Count - KeptWhenTrimmed);
        if (rt.Services.History.Rewrite(_games.Select(HistoryLine.Write).ToArray()))
            rt.Services.Log.Info($"The game history reached {MaxGames} games; the newest {KeptWhenTrimmed} are kept.");
        else Failed(rt);
    }

    private void Failed(Runtime rt)
    {
        // Said once: the game still counts in this run's figures, and the next game tries the store again.
        if (!_appendFailed) rt.Services.Log.Error("A finished game could not be added to the game history; it counts only until the game is closed.");
        _appendFailed = true;
    }

    private List<FinishedGame> Loaded(Runtime rt)
    {
        if (_games != null) return _games;
        var lines = rt.Services.History.Load();
        _games = new List<FinishedGame>(lines.Count + 16);
        int skipped = 0;
        string? first = null;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            if (HistoryLine.Read(lines[i], out var why) is { } game) _games.Add(game);
            else if (skipped++ == 0) first = $"line {i + 1}: {why}";
        }
        if (skipped > 0)
            rt.Services.Log.Warn($"The game history has {skipped} line(s) that are not games ({first}); they are skipped and left in place.");
        if (_unsaved != null) _games.AddRange(_unsaved);
        _unsaved = null;
        if (_games.Count > MaxGames) Trim(rt);
        return _games;
    }
}
