using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell.Ads;
using Tessera.Platform;

namespace Tessera.Game.Shell.Video;

/// <summary>Plays the house video on unscaled time and keeps its overlay in front of every other root.</summary>
internal sealed class HouseVideoPlayer : Behaviour
{
    public Action<AdResult> Done { get; set; } = null!;
    public AdvertCover Cover { get; set; } = null!;
    /// <summary>"HouseVideoProgress", growing from the left.</summary>
    public SceneObject Progress { get; set; } = null!;
    /// <summary>"HouseVideoTime".</summary>
    public SceneObject TimeLeft { get; set; } = null!;
    private double _played;
    private bool _over;

    public override void Update()
    {
        if (_over) return;
        Owner.SetSiblingIndex(int.MaxValue);
        _played += Clock.UnscaledDeltaTime;
        float w = 560f * (float)Math.Min(1, _played / HouseRewardedVideo.Length);
        Progress.Size = new Vector2(w, 24);
        Progress.LocalPosition = new Vector3(-280 + w / 2, -220, 0);
        TimeLeft.Text!.Value = "Reward in " + Math.Max(1, (int)Math.Ceiling(HouseRewardedVideo.Length - _played - 1e-9)) + " s";
        if (_played + 1e-9 >= HouseRewardedVideo.Length) Finish(AdResult.Finished);
    }

    public void Skip() => Finish(AdResult.Skipped);

    // Taken away without an end (the run is over): the game must not stay frozen behind nothing.
    public override void OnDestroy() => Cover.Lift();

    private void Finish(AdResult result)
    {
        if (_over) return;
        _over = true;
        Done(result);
    }
}
