using Tessera.Platform;

namespace Tessera.Game.Shell.InGame;

/// <summary>The way out of a game to the main menu, which owns the operation.</summary>
public static class MenuLink
{
    public static void OpenClassic(Runtime rt, string gameMode)
    {
        // Until the main menu's own operation is in, leave the way it will: log the leave, reset the mode,
        // run the clock again and go through the loading scene.
        if (gameMode == "MainMenu")
        {
            switch (rt.Prefs.Get(Keys.GameMode))
            {
                case GameModes.Classic: EventLog.LogLeavegameEvent(rt, Keys.ClassicEnd, rt.Prefs.Get(Keys.HighScoreClassic)); break;
                case GameModes.Survival: EventLog.LogLeavegameEvent(rt, Keys.BombEnd, rt.Prefs.Get(Keys.HighScoreSurvival)); break;
                case GameModes.TimeAttack: EventLog.LogLeavegameEvent(rt, Keys.RushEnd, rt.Prefs.Get(Keys.HighScoreTimeAttack)); break;
            }
            rt.Prefs.Set(Keys.GameMode, GameModes.MainMenu);
        }
        rt.Clock.TimeScale = 1;
        if (rt.HasScene(SceneNames.LoadingClassic)) rt.LoadScene(SceneNames.LoadingClassic);
    }
}
