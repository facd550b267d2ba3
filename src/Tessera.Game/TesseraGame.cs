using Tessera.Game.History;
using Tessera.Game.Online.Achievements;
using Tessera.Game.Scenes;
using Tessera.Game.Session;
using Tessera.Game.Session.Saving;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Keyboard;
using Tessera.Platform;

namespace Tessera.Game;

/// <summary>Puts the game into a runtime: registers every scene and opens the first one, as a launch does.</summary>
public static class TesseraGame
{
    public static void Install(Runtime rt)
    {
        var session = GameSession.Of(rt);
        foreach (var scene in SceneCatalog.All(session)) rt.RegisterScene(scene);
        // Every game start makes the friend count due for a refresh.
        session.GameLoadSteps.Add(r => AchievementProgress.Of(r).FriendCountDue = true);
        HistoryRecorder.Install(rt, session);
        // The help goes before the back key's controller: Escape closes the help and goes no further.
        rt.SceneLoaded += _ => HelpOverlay.AddTo(rt);
        rt.SceneLoaded += _ => BackKeyController.AddTo(rt);
        rt.SceneLoaded += _ => AwayPause.AddTo(rt);
        rt.SceneLoaded += _ => ButtonFocus.AddTo(rt);
        rt.SceneLoaded += _ => SaveNotice.AddTo(rt);
        rt.SceneLoaded += scene => { if (scene == SceneNames.GameOver) GameKeeper.GameEnded(rt); };
        rt.Closing += () => GameKeeper.Closing(rt);
        Launch(rt);
    }

    /// <summary>What a launch opens first: the main menu, which also creates the long-lived controllers.</summary>
    private static void Launch(Runtime rt) => rt.LoadScene(SceneNames.MainMenu);
}
