namespace Tessera.Game.Shell;

/// <summary>A screen to put in front, with what that does to the game clock and the tray.</summary>
public sealed record ScreenChange(string Screen, ClockChange Clock = ClockChange.Keep, TrayChange Tray = TrayChange.Keep);
