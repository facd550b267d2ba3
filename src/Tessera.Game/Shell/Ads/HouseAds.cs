using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Shell.Ads;

/// <summary>
/// Our own advert service: it shows the game's other modes as a banner strip at the bottom of the screen and
/// as a full-screen interstitial closed with "BtnCloseAd". Each advert "loads" for a moment of real time and
/// fills only while the device has a network; an interstitial that could not fill keeps trying until it does.
/// The adverts are scene objects in front of everything else; a scene change takes them away.
/// </summary>
public sealed class HouseAds : IAdService
{
    public const string BannerName = "HouseBanner";
    public const string BannerShadeName = "HouseBannerShade";
    public const string InterstitialName = "HouseInterstitial";
    public const double BannerLoadSeconds = 0.5;
    public const double InterstitialLoadSeconds = 1.0;
    public const double RetrySeconds = 3.0;

    private static readonly (string Title, string Line, Sprite Icon)[] Offers =
    {
        ("SURVIVAL", "Bombs tick down with every drop. Clear them in time!", Sprites.Bomb),
        ("TIME ATTACK", "Thirty seconds on the clock. Every clear fills it up.", Sprites.Clock),
        ("CLASSIC", "Ten by ten, three pieces, no limits. How far can you go?", Sprites.Star),
    };

    private readonly Func<Runtime> _runtime;
    private Ticker? _ticker;
    private int _bannerGeneration, _interstitialGeneration, _offer;
    private bool _bannerLoaded, _bannerWanted, _interstitialLoading;
    private SceneObject? _banner;
    private Action? _retry;
    private int _retryGeneration;

    /// <param name="runtime">The runtime whose scene shows the adverts (it is made after the services).</param>
    public HouseAds(Func<Runtime> runtime) => _runtime = runtime;

    public bool IsInterstitialLoaded { get; private set; }
    public event Action? InterstitialLoaded;
    public event Action? InterstitialClosed;

    private Runtime Rt => _runtime();

    // ------------------------------------------------------------------ banner

    public void RequestBanner()
    {
        int generation = ++_bannerGeneration;
        _bannerLoaded = false;
        _bannerWanted = false;
        After(BannerLoadSeconds, () =>
        {
            if (generation != _bannerGeneration) return;
            // Without a network the banner does not fill and nothing is shown.
            if (!Rt.Services.Network.HasNetwork) return;
            _bannerLoaded = true;
            if (_bannerWanted) ShowBannerObject();
        });
    }

    public void ShowBanner()
    {
        _bannerWanted = true;
        if (_bannerLoaded) ShowBannerObject();
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        if (Alive(_banner)) _banner!.ActiveSelf = false;
    }

    public void DestroyBanner()
    {
        _bannerGeneration++;
        _bannerLoaded = _bannerWanted = false;
        if (Alive(_banner)) Rt.Destroy(_banner);
        _banner = null;
    }

    private void ShowBannerObject()
    {
        if (Alive(_banner)) { _banner!.ActiveSelf = true; return; }
        _banner = BuildBanner(Rt, Offers[_offer++ % Offers.Length]);
    }

    private static SceneObject BuildBanner(Runtime rt, (string Title, string Line, Sprite Icon) offer)
    {
        var root = rt.Create(BannerName);
        root.LocalPosition = new Vector3(360, 50, 0);
        root.Size = new Vector2(720, 100);
        root.Image = new Image { Sprite = null, Color = Rgba.Bytes(34, 40, 78), Roundness = 0 };
        Ui.Plate(root, BannerName + "Icon", new Vector2(-300, 0), new Vector2(70, 70), offer.Icon);
        Ui.Label(root, BannerName + "Title", new Vector2(-250, 16), "PLAY " + offer.Title, 28, Ui.Gold, TextAlign.Left);
        Ui.Label(root, BannerName + "Line", new Vector2(-250, -20), offer.Line, 20, Ui.SoftInk, TextAlign.Left);
        var tag = Ui.Plate(root, BannerName + "Tag", new Vector2(330, 28), new Vector2(44, 26), null, Rgba.Bytes(255, 206, 84));
        Ui.Label(tag, BannerName + "TagText", Vector2.Zero, "AD", 18, Ui.Night);
        // The banner lies above every panel, so a popup's dim must reach it by a plate of its own.
        var shade = Ui.Plate(root, BannerShadeName, Vector2.Zero, root.Size, null, Ui.Shade with { A = 0 });
        shade.Image!.Roundness = 0;
        shade.AddBehaviour(new CoverShade());
        return root;
    }

    // ------------------------------------------------------------------ interstitial

    public void RequestInterstitial()
    {
        if (IsInterstitialLoaded || _interstitialLoading) return;
        _interstitialLoading = true;
        int generation = ++_interstitialGeneration;
        After(InterstitialLoadSeconds, () => FinishLoad(generation));
    }

    private void FinishLoad(int generation)
    {
        if (generation != _interstitialGeneration) return;
        if (!Rt.Services.Network.HasNetwork)
        {
            // Offline this retries every few seconds for as long as the game runs: one retry per load, made once.
            if (_retryGeneration != generation || _retry == null)
            {
                _retryGeneration = generation;
                _retry = () => FinishLoad(generation);
            }
            After(RetrySeconds, _retry);
            return;
        }
        _interstitialLoading = false;
        IsInterstitialLoaded = true;
        InterstitialLoaded?.Invoke();
    }

    public void ShowInterstitial()
    {
        if (!IsInterstitialLoaded) return;
        IsInterstitialLoaded = false;
        var view = BuildInterstitial(Rt, Offers[_offer++ % Offers.Length]);
        view.Cover = AdvertCover.Begin(Rt);
        view.Closed = () => InterstitialClosed?.Invoke();
    }

    private static InterstitialView BuildInterstitial(Runtime rt, (string Title, string Line, Sprite Icon) offer)
    {
        var root = rt.Create(InterstitialName);
        root.LocalPosition = new Vector3(360, 640, 0);
        root.Size = new Vector2(720, 1280);
        var view = root.AddBehaviour(new InterstitialView());
        Ui.Backdrop(root, InterstitialName + "Shade", new Rgba(0.01f, 0.02f, 0.05f, 0.9f));
        var card = Ui.Plate(root, InterstitialName + "Card", new Vector2(0, 0), new Vector2(600, 760), Sprites.Panel);
        var tag = Ui.Plate(card, InterstitialName + "Tag", new Vector2(-250, 340), new Vector2(60, 32), null, Ui.Gold);
        Ui.Label(tag, InterstitialName + "TagText", Vector2.Zero, "AD", 22, Ui.Night);
        Ui.Plate(card, InterstitialName + "Glow", new Vector2(0, 150), new Vector2(300, 300), Sprites.Effect2);
        // A disc behind the icon, so the sparkle's centre never shows through an outline icon such as the clock.
        var disc = Ui.Plate(card, InterstitialName + "Disc", new Vector2(0, 150), new Vector2(190, 190), null, Rgba.Bytes(40, 46, 92));
        disc.Image!.Roundness = 1f;
        Ui.Plate(card, InterstitialName + "Icon", new Vector2(0, 150), new Vector2(200, 200), offer.Icon);
        Ui.Label(card, InterstitialName + "Title", new Vector2(0, -60), offer.Title, 64, Ui.Gold);
        var sentences = offer.Line.Split(". ", 2);
        Ui.Label(card, InterstitialName + "Line", new Vector2(0, -135), sentences[0] + (sentences.Length > 1 ? "." : ""), 28, Ui.SoftInk);
        if (sentences.Length > 1) Ui.Label(card, InterstitialName + "Line2", new Vector2(0, -175), sentences[1], 28, Ui.SoftInk);
        Ui.Label(card, InterstitialName + "Call", new Vector2(0, -260), "Pick it from the main menu", 30);
        var close = Ui.IconRowButton(card, "BtnCloseAd", new Vector2(250, 330), new Vector2(76, 76), Sprites.ButtonGrey, icon: Sprites.Close);
        close.Button!.Bind(view, v => v.Close());
        return view;
    }

    /// <summary>
    /// The full-screen advert: closed by its button or the back key; a scene change closes it too. It stays the
    /// last root, so nothing created after it comes in front of it.
    /// </summary>
    private sealed class InterstitialView : Behaviour
    {
        public Action? Closed;
        public AdvertCover? Cover;
        private bool _closed;

        public override void Update()
        {
            Owner.SetSiblingIndex(int.MaxValue);
            if (Input.BackWentDown) Close();
        }

        public void Close()
        {
            Runtime.Destroy(Owner);
        }

        public override void OnDestroy()
        {
            if (_closed) return;
            _closed = true;
            Cover?.Lift();
            Closed?.Invoke();
        }
    }

    // ------------------------------------------------------------------ real-time waits

    private static bool Alive(SceneObject? o) => o is { IsDestroyed: false, IsDestroyPending: false };

    /// <summary>Runs an action after that much real time; adverts load while the game clock is frozen too.</summary>
    private void After(double seconds, Action action)
    {
        if (_ticker == null || _ticker.Owner.IsDestroyed)
        {
            var o = Rt.Create("HouseAds");
            Rt.DontDestroyOnLoad(o);
            _ticker = o.AddBehaviour(new Ticker());
        }
        _ticker.Add(seconds, action);
    }

    private sealed class Ticker : Behaviour
    {
        private readonly List<(double Left, Action Action)> _waits = new();
        private readonly List<(double, Action)> _added = new();
        private readonly List<Action> _due = new();

        public void Add(double seconds, Action action) => _added.Add((seconds, action));

        public override void Update()
        {
            _waits.AddRange(_added);
            _added.Clear();
            double dt = Clock.UnscaledDeltaTime;
            var due = _due;
            due.Clear();
            for (int i = _waits.Count - 1; i >= 0; i--)
            {
                var (left, action) = _waits[i];
                left -= dt;
                if (left <= 1e-9) { due.Add(action); _waits.RemoveAt(i); }
                else _waits[i] = (left, action);
            }
            for (int i = due.Count - 1; i >= 0; i--) due[i]();
            due.Clear();
        }
    }
}
