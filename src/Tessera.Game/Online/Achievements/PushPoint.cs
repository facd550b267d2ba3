using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Achievements;

/// <summary>
/// A moment at which progress made since the last upload goes to the game server: only with a network, a
/// logged-in account and something to send ("SaveToPost" = 1), and then the flag is cleared at once.
/// </summary>
public static class PushPoint
{
    public static void Run(Runtime rt)
    {
        if (!rt.Services.Network.HasNetwork || !rt.Services.Social.IsLoggedIn) return;
        if (rt.Prefs.Get(Keys.ProfileUploadPending) != 1) return;
        AccountActions.Of(rt).PushProfileAndCounters();
        rt.Prefs.Set(Keys.ProfileUploadPending, 0);
    }
}
