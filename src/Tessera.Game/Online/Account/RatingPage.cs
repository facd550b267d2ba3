using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>
/// Rating the game: its page is opened, or, when the system cannot open it, its link is copied and the player
/// is told so on screen. The first rating pays its diamonds once the page was opened or its link copied, and
/// the player sees what was paid.
/// </summary>
public static class RatingPage
{
    public const int Reward = 20;

    /// <summary>Opens the page (or copies its link) and pays the first rating.</summary>
    public static void Open(Runtime rt)
    {
        var url = GameSettings.Of(rt).StorePageUrl;
        bool opened = rt.Services.UrlOpener.TryOpen(url);
        if (!opened)
        {
            rt.Services.Clipboard.Text = url;
            rt.Services.Log.Warn($"Could not open the rating page; its link {url} is copied to the clipboard.");
        }
        bool pays = rt.Prefs.Get(Keys.Rated) == 0;
        if (pays)
        {
            rt.Prefs.Set(Keys.Rated, 1);
            rt.Prefs.Set(Keys.TotalGems, Saturating.Add(rt.Prefs.Get(Keys.TotalGems), Reward));
            rt.Prefs.Set(Keys.ProfileUploadPending, 1);
        }
        if (opened && pays) Toast.Show(rt, $"Thank you! +{Reward} diamonds", "The game's page is open in your browser.");
        else if (!opened)
            Toast.Show(rt, pays ? $"Link copied · +{Reward} diamonds" : "Link copied to the clipboard",
                "The page did not open: paste the link in a browser.");
    }
}
