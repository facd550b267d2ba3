using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>What a change of screen does to the game clock.</summary>
public enum ClockChange
{
    Keep,
    Run,
    Freeze,
}
