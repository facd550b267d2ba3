using Tessera.Game.Session.Saving;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// What happens when the player goes to another window or minimises the game: the game in progress is saved,
/// a game being played opens its pause menu, and any other running clock (the revive countdown, a panel's
/// animation) stands still until the focus comes back, so nothing is decided behind the player's back.
/// </summary>
public sealed class AwayPause : Behaviour
{
    public const string ObjectName = "AwayPause";

    private bool _frozeClock;

    public override void Update()
    {
        if (Input.FocusWentAway) WentAway();
        else if (Input.FocusCameBack && _frozeClock)
        {
            _frozeClock = false;
            // Only if nothing opened since: a pause menu keeps the clock stopped until it is resumed.
            if (ScreenState.Current(Runtime) != ScreenNames.PauseMenu) ScreenState.Apply(Runtime, ClockChange.Run);
        }
    }

    private void WentAway()
    {
        GameKeeper.SaveNow(Runtime);
        if (ScreenState.Current(Runtime) == ScreenNames.Playing
            && Find("InGameBar")?.GetBehaviour<InGameBarController>() is { } bar && !GamePanels.AnyOpen(Runtime))
        {
            bar.OpenPauseMenu();
            return;
        }
        if (Clock.TimeScale != 0)
        {
            ScreenState.Apply(Runtime, ClockChange.Freeze);
            _frozeClock = true;
        }
    }

    /// <summary>Called after every scene load: one watcher per scene.</summary>
    public static void AddTo(Runtime rt) => rt.Create(ObjectName).AddBehaviour(new AwayPause());
}
