using System.Numerics;
using Tessera.Game.Online.Account;
using Tessera.Game.Online.Achievements;
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Online.GameOver;

/// <summary>
/// The share and rate offers of the game-over screen. After a new best it offers to share the game's link;
/// otherwise, until the player has rated the game or declined for good, it offers to rate it for 20 diamonds.
/// Rating pays once: the reward goes with the first rating only, however often the button is pressed.
/// </summary>
public sealed class ShareAndRate : Behaviour
{
    public const int RateReward = RatingPage.Reward;
    public const double PopupSeconds = 0.15;

    public required SceneObject SharePopup { get; init; }
    public required SceneObject RatePopup { get; init; }
    public required SceneObject ConnectionPopupTemplate { get; init; }
    /// <summary>The "Link copied" notice.</summary>
    public required SceneObject LinkCopied { get; init; }
    /// <summary>The game just ended offers the share ("IsPostFB" was 1 when the screen was built).</summary>
    public required bool ShareOffered { get; init; }

    public override void Start()
    {
        if (ShareOffered)
        {
            Runtime.Tweens.ScaleTo(SharePopup, Vector3.One, PopupSeconds);
            ScreenState.Enter(Runtime, ScreenNames.SharePopup);
        }
        else if (Prefs.Get(Keys.Rated) == 0 && Prefs.Get(Keys.RateDeclined) == 0)
        {
            Runtime.Tweens.ScaleTo(RatePopup, Vector3.One, PopupSeconds);
            ScreenState.Enter(Runtime, ScreenNames.RatePopup);
        }
        else ScreenState.Enter(Runtime, ScreenNames.GameOver);
    }

    /// <summary>
    /// Copies the game's link to the clipboard: the one the account service hands out when logged in with a
    /// network (a failed share leaves the popup open to try again), else the game's page.
    /// </summary>
    public void Share()
    {
        // Logged out or offline, sharing turns into a log-in (which shows the no-connection popup offline);
        // no share follows that log-in, the popup stays for the player to press again.
        if (!Services.Social.IsLoggedIn || !Services.Network.HasNetwork)
        {
            AccountActions.Of(Runtime).LogIn();
            return;
        }
        Services.Social.Share(link =>
        {
            if (link == null || Owner.IsDestroyed) return;
            Shared(link);
        });
    }

    private void Shared(string link)
    {
        Services.Clipboard.Text = link;
        Runtime.Tweens.ScaleTo(SharePopup, Vector3.Zero, PopupSeconds);
        ScreenState.Enter(Runtime, ScreenNames.GameOver);
        StartRoutine(ShowBriefly(LinkCopied));
    }

    private IEnumerator<Wait?> ShowBriefly(SceneObject toast)
    {
        Runtime.Tweens.ScaleTo(toast, Vector3.One, 0.2);
        yield return Wait.Seconds(2.5);
        Runtime.Tweens.ScaleTo(toast, Vector3.Zero, 0.2);
    }

    public void CloseShare()
    {
        Runtime.Tweens.ScaleTo(SharePopup, Vector3.Zero, PopupSeconds);
        Prefs.Set(Keys.ShareScorePending, 0);
        ScreenState.Enter(Runtime, ScreenNames.GameOver);
    }

    /// <summary>Opens the game's page (or copies its link) and pays the reward, once; offline it says so and keeps the offer open.</summary>
    public void Rate()
    {
        if (!Services.Network.HasNetwork)
        {
            ConnectionPopup.Show(Runtime, ConnectionPopupTemplate);
            ScreenState.Enter(Runtime, ScreenNames.GameOverRateNoConnection);
            return;
        }
        // When the page cannot be opened its link is copied instead, and the screen says so; either pays.
        RatingPage.Open(Runtime);
        Runtime.Tweens.ScaleTo(RatePopup, Vector3.Zero, PopupSeconds);
        ScreenState.Enter(Runtime, ScreenNames.GameOver);
    }

    /// <summary>Declined for good: the offer never comes back on this device.</summary>
    public void IgnoreRate()
    {
        Prefs.Set(Keys.RateDeclined, 1);
        Runtime.Tweens.ScaleTo(RatePopup, Vector3.Zero, PopupSeconds);
        ScreenState.Enter(Runtime, ScreenNames.GameOver);
    }

    /// <summary>Not now: the offer comes back after the next game without a new best.</summary>
    public void CloseRate()
    {
        Runtime.Tweens.ScaleTo(RatePopup, Vector3.Zero, PopupSeconds);
        ScreenState.Enter(Runtime, ScreenNames.GameOver);
    }
}
