using Tessera.Game.Modes;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Session;

/// <summary>
/// The loading scene's controller: when it starts it resets the session for a new game and opens the board
/// of the mode stored in "GameMode".
/// </summary>
public sealed class GameLoader : Behaviour
{
    public required GameSession Session { get; init; }

    /// <summary>Starts a game of a mode the way every mode choice does: write "GameMode", open the loading scene.</summary>
    public static void OpenMode(Runtime rt, string mode)
    {
        rt.Prefs.Set(Keys.GameMode, mode);
        rt.LoadScene(SceneNames.LoadingClassic);
    }

    public override void Start()
    {
        Session.ReviveOffers = 0;

        Prefs.Set(Keys.ShareScorePending, 0);
        Prefs.Set(Keys.VideoReviveUsed, 0);
        Session.Revive.SetVideoPending(Prefs, false);

        // The friend-achievement check and the pending upload belong to the online controllers; they add
        // themselves to the game-load steps.
        foreach (var step in Session.GameLoadSteps.ToArray()) step(Runtime);

        Session.ResetForNewGame(Runtime, Owner.Size.X, Owner.Size.Y);
        Runtime.LoadScene(Route(Runtime, Prefs.Get(Keys.GameMode)));
    }

    /// <summary>The board scene of a "GameMode" value; anything that is not a mode goes to the main menu.</summary>
    public static string Route(Runtime rt, string mode)
    {
        var scene = GameMode.SceneOf(mode) ?? SceneNames.MainMenu;
        if (rt.HasScene(scene)) return scene;
        // A build without that scene yet must not crash on a stored mode: fall back to what exists.
        var fallback = rt.HasScene(SceneNames.MainMenu) ? SceneNames.MainMenu : SceneNames.Gameplay;
        rt.Services.Log.Warn($"scene \"{scene}\" is not part of this build; opening \"{fallback}\" instead");
        return fallback;
    }
}
