using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// Controllers that live for the whole run (the account, the adverts): the first copy to start keeps itself
/// across scene loads and becomes the run's instance; a later copy, built by the next scene that holds one,
/// removes itself.
/// </summary>
public static class LongLived
{
    /// <returns>True when <paramref name="behaviour"/> is the run's instance; false when it is removing itself.</returns>
    public static bool Claim<T>(T behaviour, ref T? instance) where T : Behaviour
    {
        if (instance != null && instance != behaviour)
        {
            behaviour.Runtime.Destroy(behaviour.Owner);
            return false;
        }
        instance = behaviour;
        behaviour.Runtime.DontDestroyOnLoad(behaviour.Owner);
        return true;
    }
}
