/*
 * Mode names are stored as text, so changing one stops saved values from matching.
 */
namespace Tessera.Game.Shell;

/// <summary>Values of the "GameMode" preference.</summary>
public static class GameModes
{
    public const string Classic = "Classic";
    public const string Survival = "Survival";
    public const string TimeAttack = "TimeAttack";
    /// <summary>
    /// MenuLink logs no leave event for this mode.
    /// </summary>
    public const string Tutorial = "Tutorial";
    public const string MainMenu = "MainMenu";
}
