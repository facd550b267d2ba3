/*
 * Builds a canvas that holds a GameLoader and a centred "Loading…" label; the loader carries the
 * scene's logic.
 */
using System.Numerics;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>The loading scene: a full-screen layout whose controller resets the game and routes by "GameMode".</summary>
public sealed class LoadingClassicScene : ISceneBuilder
{
    private readonly GameSession _session;

    public LoadingClassicScene(GameSession session) => _session = session;

    public string Name => SceneNames.LoadingClassic;

    public void Build(Runtime rt)
    {
        var canvas = rt.Create("Canvas");
        canvas.Size = new Vector2(720, 1280);
        // The loader works on the session given to the constructor, so it must be the same
        // instance the board scenes use for the reset to reach them.
        canvas.AddBehaviour(new GameLoader { Session = _session });
        var label = rt.Create("LoadingText", canvas);
        label.LocalPosition = new Vector3(360, 640, 0);
        label.Size = new Vector2(400, 60);
        label.Text = new Text { Value = "Loading…", Size = 44 };
    }
}
