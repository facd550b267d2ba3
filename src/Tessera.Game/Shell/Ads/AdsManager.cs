using Tessera.Platform;

namespace Tessera.Game.Shell.Ads;

/// <summary>
/// The one long-lived owner of the banner and the interstitial. An interstitial asked for before one has
/// loaded is either dropped or remembered and shown by the next load, whatever screen is in front by then.
/// The first manager to start becomes the instance for the whole run; a later copy removes itself.
/// </summary>
public sealed class AdsManager : Behaviour
{
    private sealed class Shared { public AdsManager? Instance; }

    // Deployment settings; the house adverts need none of them.
    public string AppId { get; set; } = "";
    public string InterstitialId { get; set; } = "";
    public string BannerId { get; set; } = "";
    private IAdService _service = null!;
    private bool _bannerView;
    private bool _showInterstitialOnLoad;
    private bool _subscribed;

    /// <summary>The live manager of this run, or null when none has started.</summary>
    public static AdsManager? Instance(Runtime rt) => rt.ClassState<Shared>().Instance;

    /// <summary>Puts an advert manager into the scene being built.</summary>
    public static SceneObject AddTo(Runtime rt)
    {
        var o = rt.Create("AdsManager");
        o.AddBehaviour(new AdsManager());
        return o;
    }

    /// <summary>Whether a banner is up (created and not yet destroyed).</summary>
    public bool HasBanner => _bannerView;

    /// <summary>Whether a request made before any interstitial had loaded is waiting to be shown.</summary>
    public bool IsInterstitialPending => _showInterstitialOnLoad;

    public override void Start()
    {
        if (!LongLived.Claim(this, ref Runtime.ClassState<Shared>().Instance)) return;

        _service = Services.Ads;
        _service.RequestInterstitial();
        _service.InterstitialLoaded += HandleInterstitialLoaded;
        // One closed handler for the whole run: each closing then triggers exactly one new load.
        _service.InterstitialClosed += HandleInterstitialClosed;
        _subscribed = true;
    }

    public override void OnDestroy()
    {
        var shared = Runtime.ClassState<Shared>();
        if (shared.Instance == this) shared.Instance = null;
        if (_subscribed)
        {
            _service.InterstitialLoaded -= HandleInterstitialLoaded;
            _service.InterstitialClosed -= HandleInterstitialClosed;
        }
    }

    public bool IsInterstitialReady() => _service.IsInterstitialLoaded;

    public void ShowInterstitial(bool showOnLoad)
    {
        if (_service.IsInterstitialLoaded)
        {
            _showInterstitialOnLoad = false;
            _service.ShowInterstitial();
        }
        else
        {
            _showInterstitialOnLoad = showOnLoad;
        }
    }

    public void ShowBanner()
    {
        _bannerView = true;
        _service.RequestBanner();
        _service.ShowBanner();
    }

    public void HideBanner()
    {
        if (!_bannerView) return;
        _service.HideBanner();
        _service.DestroyBanner();
        // Forget the destroyed banner so a second hide does not reach for it again.
        _bannerView = false;
    }

    private void HandleInterstitialLoaded()
    {
        if (!_showInterstitialOnLoad) return;
        _showInterstitialOnLoad = false;
        ShowInterstitial(false);
    }

    private void HandleInterstitialClosed() => _service.RequestInterstitial();
}
