using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>One builder per scene name.</summary>
public static class SceneCatalog
{
    public static IEnumerable<ISceneBuilder> All()
    {
        yield return new LoadingClassicScene();
        yield return new GameplayScene();
        yield return new GameplaySurvivalScene();
        yield return new GameplayTimeAttackScene();
        yield return new TutorialScene();
        yield return new GameOverScene();
        yield return new MainMenuScene();
    }
}
