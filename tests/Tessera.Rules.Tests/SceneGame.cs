using Tessera.Game;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Modes.TimeAttack;
using Tessera.Game.Scripting;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Rules.Tests;

/// <summary>
/// A game of one mode played through the real board scene on the headless host, with a probe in the scene
/// that notes, in frame order, every fixed step's game time (where the clock checks), every accepted drop and
/// every answer to the revive offer. Fed to the rules in that order, they see exactly what the scene saw.
/// </summary>
internal sealed class SceneGame
{
    private readonly StringWriter _out = new();
    private readonly Probe _probe;

    public SceneGame(string mode, ulong seed, int diamonds)
    {
        Host = new HeadlessHost(seed: seed);
        Rt.Prefs.Set(Keys.FirstGamePlayed, 1);
        Rt.Prefs.Set(Keys.TotalGems, diamonds);
        TesseraGame.Install(Rt);
        GameLoader.OpenMode(Rt, mode);
        Scene = GameLoader.Route(Rt, mode);
        for (int i = 0; i < 20 && Rt.CurrentScene != Scene; i++) Host.Frame();
        Assert.Equal(Scene, Rt.CurrentScene);
        Host.Frame();
        Script = new ScriptRunner(Host, _out);
        _probe = Rt.Create("RulesProbe").AddBehaviour(new Probe { Session = Session });
        StartTime = Rt.Find("TimeAttackClock")?.GetBehaviour<TimeAttackClock>()?.LastTick ?? 0;
    }

    public HeadlessHost Host { get; }
    public ScriptRunner Script { get; }
    public string Scene { get; }
    public Runtime Rt => Host.Runtime;
    public GameSession Session => GameSession.Of(Rt);
    public double StartTime { get; }
    public bool Ended => Rt.CurrentScene != Scene;
    public BoardController Controller => Rt.Find("GameController")!.GetBehaviour<BoardController>()!;

    public void Run(string line) => Script.Execute(line);

    /// <summary>What the scene did since the last call, in order.</summary>
    public List<SceneEvent> TakeEvents()
    {
        var list = new List<SceneEvent>(_probe.Events);
        _probe.Events.Clear();
        return list;
    }

    public string? PieceIn(int slot) => Rt.FindWithTag(Tray.TagOf(slot))?.Name;

    public string ClockLabel => Rt.Find("TextCountDown")?.Text?.Value ?? "";

    public bool OfferOpen => Session.Revive.IsOpen;

    internal enum EventKind { Check, Drop, Revived, Declined, Tap }

    internal readonly record struct SceneEvent(EventKind Kind, double Time);

    private sealed class Probe : Behaviour
    {
        public required GameSession Session { get; init; }
        public readonly List<SceneEvent> Events = new();
        private int _score;
        private bool _offerOpen;
        private bool _declined;
        private int _offers;

        public override void FixedUpdate()
        {
            // A video's reward arrives between frames: before this step's clock check.
            NoteOffer();
            Events.Add(new SceneEvent(EventKind.Check, Clock.Time));
        }

        // Runs after the board's own per-frame handler (it was created after it), so it sees the frame's drop.
        public override void Update()
        {
            bool dropped = Session.Score != _score;
            if (dropped)
            {
                _score = Session.Score;
                Events.Add(new SceneEvent(EventKind.Drop, Clock.Time));
            }
            NoteOffer();
            // The board handles every release after the panel's buttons: one that was no drop comes last.
            if (Input.PointerWentUp && !dropped) Events.Add(new SceneEvent(EventKind.Tap, Clock.Time));
        }

        private void NoteOffer()
        {
            bool open = Session.Revive.IsOpen;
            // A revive closes the offer; one on a board where still nothing fits opens the next at once.
            bool reopened = open && Session.ReviveOffers != _offers;
            if (_offerOpen && (!open || reopened) && !Session.Revive.Declined) Events.Add(new SceneEvent(EventKind.Revived, Clock.Time));
            _offers = Session.ReviveOffers;
            if (!_declined && Session.Revive.Declined)
            {
                _declined = true;
                Events.Add(new SceneEvent(EventKind.Declined, Clock.Time));
            }
            _offerOpen = open;
        }
    }
}
