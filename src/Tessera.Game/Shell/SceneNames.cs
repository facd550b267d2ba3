/*
 * Fixes the scene names as compile-time strings; "MainMenu", "Tutorial" and "GameOver" are also
 * panel values in ScreenNames, so the compiler cannot catch a mix-up between the two sets.
 */
namespace Tessera.Game.Shell;

/// <summary>The scene names of the game.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string LoadingClassic = "LoadingClassic";
    public const string Gameplay = "Gameplay";
    public const string GameplaySurvival = "GameplaySurvival";
    public const string GameplayTimeAttack = "GameplayTimeAttack";
    public const string Tutorial = "Tutorial";
    public const string GameOver = "GameOver";
}
