using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell.Ads;
using Tessera.Platform;

namespace Tessera.Game.Shell.Video;

/// <summary>
/// Our own rewarded video: a full-screen overlay in front of everything that plays for 5 seconds with a
/// progress bar and a skip button ("BtnSkipVideo"). It reports Finished when it plays to the end, Skipped when
/// skipped, and Failed when asked to show while not ready. It is ready one second after start-up and one
/// second after each showing. It runs on unscaled time: the game clock stands still while it is in front.
/// </summary>
public sealed class HouseRewardedVideo : IRewardedVideo
{
    public const double Length = 5.0;
    public const double ReadyDelay = 1.0;
    public const string OverlayName = "HouseVideo";

    private readonly Func<Runtime> _runtime;
    private double _readyAt = ReadyDelay;
    private bool _showing;

    /// <summary>For hosts that build the services before the runtime exists.</summary>
    public HouseRewardedVideo(Func<Runtime> runtime) => _runtime = runtime;

    public HouseRewardedVideo(Runtime runtime) : this(() => runtime) { }

    public bool IsReady(string placement) => !_showing && _runtime().Clock.UnscaledTime + 1e-9 >= _readyAt;

    public void Show(string placement, Action<AdResult> onResult)
    {
        var rt = _runtime();
        if (!IsReady(placement))
        {
            rt.Post(() => onResult(AdResult.Failed));
            return;
        }
        _showing = true;
        var (overlay, bar, time, skip) = BuildOverlay(rt);
        var player = overlay.AddBehaviour(new HouseVideoPlayer { Cover = AdvertCover.Begin(rt), Progress = bar, TimeLeft = time });
        player.Done = result =>
        {
            _showing = false;
            _readyAt = rt.Clock.UnscaledTime + ReadyDelay;
            rt.Destroy(overlay);
            // The game has its clock back before it hears the result, so a revive that sets it wins.
            player.Cover.Lift();
            onResult(result);
        };
        skip.Button!.Bind(player, p => p.Skip());
        rt.DontDestroyOnLoad(overlay);
    }

    /// <summary>The overlay, its progress bar, its "Reward in 5 s" line and its skip button.</summary>
    private static (SceneObject Root, SceneObject Progress, SceneObject TimeLeft, SceneObject Skip) BuildOverlay(Runtime rt)
    {
        var root = rt.Create(OverlayName);
        root.LocalPosition = new Vector3(360, 640, 0);
        root.Size = new Vector2(720, 1280);
        Ui.Backdrop(root, "HouseVideoScreen", new Rgba(0.03f, 0.04f, 0.09f, 1f));
        Ui.Label(root, "HouseVideoTitle", new Vector2(0, 260), "TESSERA", 96);
        Ui.Label(root, "HouseVideoLine", new Vector2(0, 150), "Clear lines. Beat the bombs. Race the clock.", 28);
        Ui.Plate(root, "HouseVideoArt", new Vector2(0, -10), new Vector2(200, 200), Sprites.DiamondIcon);
        Ui.Plate(root, "HouseVideoTrack", new Vector2(0, -220), new Vector2(560, 24), null, new Rgba(1, 1, 1, 0.18f));
        var bar = Ui.Plate(root, "HouseVideoProgress", new Vector2(-280, -220), new Vector2(0, 24), null, Rgba.Bytes(90, 200, 120));
        bar.Image!.Roundness = 0.5f;
        var time = Ui.Label(root, "HouseVideoTime", new Vector2(0, -280), "Reward in 5 s", 34, new Rgba(1, 1, 1, 0.7f));
        var skip = Ui.Button(root, "BtnSkipVideo", new Vector2(250, 560), new Vector2(170, 70), Sprites.ButtonGrey, "SKIP");
        return (root, bar, time, skip);
    }
}
