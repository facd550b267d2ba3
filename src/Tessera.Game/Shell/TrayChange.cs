using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>What a change of screen does to the tray pieces' look.</summary>
public enum TrayChange
{
    Keep,
    Dim,
    Undim,
}
