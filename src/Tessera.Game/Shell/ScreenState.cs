using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// The one owner of the screen state: which panel is in front (read by the back key and the panels), the game
/// clock's time scale and the tray dimming. Every panel changes them through here, in one call, so none can be
/// left half set. The screen in front is held here for the whole run and written through to "ScreenName" for
/// saves and scripts; that key is read only once, at the first look, so a value left by an earlier launch
/// counts until the first screen is entered, as before. (A full-screen advert stops the clock on its own and
/// gives back whatever scale it found.)
/// </summary>
public static class ScreenState
{
    private sealed class Held { public string? Screen; }

    public static string Current(Runtime rt)
    {
        var held = rt.ClassState<Held>();
        return held.Screen ??= rt.Prefs.Get(Keys.ScreenName);
    }

    /// <summary>Puts <paramref name="screen"/> in front, with what it does to the clock and the tray.</summary>
    public static void Enter(Runtime rt, string screen, ClockChange clock = ClockChange.Keep, TrayChange tray = TrayChange.Keep)
    {
        rt.ClassState<Held>().Screen = screen;
        rt.Prefs.Set(Keys.ScreenName, screen);
        Apply(rt, clock, tray);
    }

    /// <summary>Changes the clock and the tray while the same screen stays in front (a panel that freezes late).</summary>
    public static void Apply(Runtime rt, ClockChange clock, TrayChange tray = TrayChange.Keep)
    {
        switch (clock)
        {
            case ClockChange.Run: rt.Clock.TimeScale = 1; break;
            case ClockChange.Freeze: rt.Clock.TimeScale = 0; break;
        }
        switch (tray)
        {
            case TrayChange.Dim: TrayLook.Dim(rt); break;
            case TrayChange.Undim: TrayLook.Undim(rt); break;
        }
    }
}
