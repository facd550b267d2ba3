using Tessera.Game.Session;
using Tessera.Platform;
using Tessera.Rules.Records;
using RulesGame = Tessera.Rules.Play.Game;

namespace Tessera.Game.History;

/// <summary>
/// The lines cleared in the game being played. The rules game counts lines per drop only (the board's count
/// of the drop just played), so this looks at the game once a frame: for each drop its record gained, it adds
/// that drop's lines. A game first seen with entries already in its record (one continued from its save) starts
/// from its record played again up to there. A game continued from a save without a record starts at 0: the
/// save does not say how many lines came before; a game without a record counts none.
/// </summary>
public sealed class LineTally
{
    private RulesGame? _game;
    private int _seenEntries;
    private int _lines;

    public static LineTally Of(Runtime rt) => rt.ClassState<LineTally>();

    /// <summary>The lines <paramref name="game"/> has cleared so far.</summary>
    public int LinesOf(RulesGame game)
    {
        Observe(game);
        return _lines;
    }

    public void Observe(RulesGame? game)
    {
        if (game == null) return;
        var entries = game.Record?.Entries;
        if (game != _game)
        {
            _game = game;
            _seenEntries = entries?.Count ?? 0;
            _lines = HistoryRecorder.LinesCleared(game.Record, _seenEntries);
            return;
        }
        // A game without a record (a test host's own random draws) shows no drops to count.
        if (entries == null) return;
        if (entries.Count == _seenEntries) return;
        bool dropped = false;
        for (int i = _seenEntries; i < entries.Count; i++) dropped |= entries[i].Kind == EntryKind.Move;
        _seenEntries = entries.Count;
        // The pointer releases a piece at most once a frame, so this is the only drop since the last look.
        if (dropped) _lines += game.Board.LinesClearedThisDrop;
    }

    /// <summary>The behaviour that looks once a frame, on an object that outlives the scenes.</summary>
    internal sealed class Watcher : Behaviour
    {
        public const string ObjectName = "HistoryLineTally";

        public required GameSession Session { get; init; }

        public static void AddTo(Runtime rt, GameSession session)
        {
            if (rt.Roots.Any(r => r.Name == ObjectName && !r.IsDestroyed)) return;
            var o = rt.Create(ObjectName);
            o.AddBehaviour(new Watcher { Session = session });
            rt.DontDestroyOnLoad(o);
        }

        public override void Update() => Of(Runtime).Observe(Session.Game);
    }
}
