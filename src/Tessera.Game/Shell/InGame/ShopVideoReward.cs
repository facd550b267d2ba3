using System.Globalization;
using Tessera.Platform;

namespace Tessera.Game.Shell.InGame;

/// <summary>The shop's video button: a finished rewarded video pays 5 diamonds, as often as the player likes.</summary>
public sealed class ShopVideoReward : Behaviour
{
    public const string Placement = "rewardedVideo";

    /// <summary>The shop's diamond balance ("GemShop").</summary>
    public SceneObject? Balance { get; set; }

    public void WatchVideo()
    {
        if (!Services.RewardedVideo.IsReady(Placement)) return;
        EventLog.Log(Runtime, "click_ads_in_shop");
        Services.RewardedVideo.Show(Placement, OnVideoResult);
    }

    public void OnVideoResult(AdResult result)
    {
        switch (result)
        {
            case AdResult.Failed: Services.Log.Error("The ad failed to be shown."); break;
            case AdResult.Skipped: Services.Log.Warn("The ad was skipped before reaching the end."); break;
            case AdResult.Finished: AddDiamonds(5); break;
        }
    }

    public void AddDiamonds(int count)
    {
        int total = Prefs.Add(Keys.TotalGems, count);
        // The player may have left the shop while the video played; the diamonds are theirs all the same.
        if (Balance is { IsDestroyed: false, Text: { } t }) t.Value = total.ToString(CultureInfo.InvariantCulture);
        Prefs.Set(Keys.ProfileUploadPending, 1);
    }
}
