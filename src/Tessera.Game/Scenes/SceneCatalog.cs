/*
 * Lists the game's scene builders and hands one shared session to those that take it, so a game
 * carries over between scenes.
 */
using Tessera.Game.Modes.Classic;
using Tessera.Game.Modes.Survival;
using Tessera.Game.Modes.TimeAttack;
using Tessera.Game.Modes.Tutorial;
using Tessera.Game.Session;
using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>One builder per scene name.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// A lazy iterator: each enumeration creates new builders around the same session, and a scene
    /// missing here is not listed.
    /// </summary>
    public static IEnumerable<ISceneBuilder> All(GameSession session)
    {
        yield return new LoadingClassicScene(session);
        yield return new GameplayScene(session);
        yield return new GameplaySurvivalScene(session);
        yield return new GameplayTimeAttackScene(session);
        yield return new TutorialScene(session);
        yield return new GameOverScene(session);
        yield return new MainMenuScene();
        yield return new ReplayScene();
        yield return new StatsScene();
    }
}
