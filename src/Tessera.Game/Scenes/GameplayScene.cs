using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>The Classic board. (Placeholder until the board is built.)</summary>
public sealed class GameplayScene : ISceneBuilder
{
    public string Name => SceneNames.Gameplay;

    public void Build(Runtime rt)
    {
        var canvas = rt.Create("Canvas");
        canvas.Size = new(720, 1280);
        SoundManager.AddTo(rt);
    }
}
