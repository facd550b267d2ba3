using Tessera.Platform;

namespace Tessera.Game.Shell.InGame;

/// <summary>
/// Which game panels are open. A panel that has begun to shrink is on screen a moment longer but is no longer
/// open: the back key, the bar and a later panel look only at open ones, so a quick press after a close acts on
/// the game, not on the panel that is going.
/// </summary>
public static class GamePanels
{
    /// <summary>The first object of that name, in hierarchy order, that is not a panel on its way out.</summary>
    public static SceneObject? FindOpen(Runtime rt, string name) =>
        rt.Hierarchy().FirstOrDefault(o => o.Name == name && !o.IsDestroyPending && !IsClosing(o));

    public static bool AnyOpen(Runtime rt) =>
        rt.Hierarchy().Any(o => !o.IsDestroyPending && o.Behaviours.OfType<IGamePanel>().Any(p => !p.IsClosing));

    /// <summary>
    /// Removes every panel still shrinking, so a new panel never has an old one frozen half-way behind it
    /// (the new one may stop the clock the shrink runs on). A removed shop never writes its late state.
    /// </summary>
    public static void DropClosing(Runtime rt, SceneObject keep)
    {
        foreach (var o in rt.Hierarchy().ToList())
            if (o != keep && !o.IsDestroyPending && IsClosing(o))
                rt.Destroy(o);
    }

    private static bool IsClosing(SceneObject o) => o.Behaviours.OfType<IGamePanel>().Any(p => p.IsClosing);
}
