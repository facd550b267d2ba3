using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Modes.Revive;

/// <summary>Opens the game-over screen at the end of a game.</summary>
public static class GameOverScene
{
    public static void Load(Runtime rt)
    {
        if (rt.HasScene(SceneNames.GameOver)) rt.LoadScene(SceneNames.GameOver);
        else rt.Services.Log.Warn("the game is over but there is no \"GameOver\" scene to show");
    }
}
