using Tessera.Game.Modes;
using Tessera.Game.Scripting;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform.Headless;

namespace Tessera.Game.Board.Control;

/// <summary>
/// Plays accepted drops on the board of a throwaway host, each with the frames that animate it: a drop that
/// clears two lines, slides both other pieces and brings a refill, every other one with the tenth drop's gem.
/// Run at start-up on a host of its own, it has the runtime compile the turn's code (and, after a few dozen
/// turns, optimise it) before the player's first drop, which would otherwise wait for that.
/// </summary>
public static class TurnRehearsal
{
    /// <summary>Plays up to <paramref name="turns"/> drops; stops early when the host shows no scored board.</summary>
    public static void Play(HeadlessHost host, int turns)
    {
        var rt = host.Runtime;
        if (turns <= 0) return;
        if (rt.Find("GameController")?.GetBehaviour<BoardController>() is not { Policy.Mode: not null })
        {
            // A Classic board, as a player past the first game opens it (a first game would be the tutorial's).
            rt.Prefs.Set(Keys.FirstGamePlayed, 1);
            GameLoader.OpenMode(rt, GameModes.Classic);
            for (int i = 0; i < 20 && rt.CurrentScene != SceneNames.Gameplay; i++) host.Frame();
            host.Frame();
        }
        var script = new ScriptRunner(host, TextWriter.Null);
        for (int i = 0; i < turns; i++)
        {
            if (rt.Find("GameController")?.GetBehaviour<BoardController>() is not { Policy.Mode: not null } controller) return;
            script.Execute("empty 0-99");
            // The drop loop's board: a crowded rest, so the no-fit check and every tenth drop's gem have work to do.
            script.Execute("fill 30-33,35-39,40-43,45-49,60-99");
            script.Execute("tray I21 Sq9 I52");
            host.Frame();
            if (rt.FindWithTag(Tray.TagOf(1)) is not { } piece) return;
            controller.PickUp(piece);
            var preview = controller.Session.Preview;
            preview.Cells.Clear();
            // The upright two-bar on 34 and 44 completes rows 3 and 4.
            preview.Cells.Add(34);
            preview.Cells.Add(44);
            preview.IsRefused = false;
            // Every other drop is a tenth one, whose gem goes on a filled cell: that step would otherwise run
            // too seldom here to be optimised before the player's game.
            if (i % 2 == 1) controller.AcceptedDrops = 9;
            controller.Release();
            host.Step(0.5);
        }
    }
}
