using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Ads;

/// <summary>One request the game made of the advertising layer: what, where (placement, when there is one) and when (unscaled seconds).</summary>
public readonly record struct AdRequest(string Operation, int? Placement, double Time);

/// <summary>How the house advertising behaves.</summary>
public sealed class HouseAdsOptions
{
    /// <summary>Off: requests are still recorded, but nothing is ever ready and nothing is drawn.</summary>
    public bool HouseContent { get; init; } = true;

    /// <summary>Unscaled seconds from a load request (or the initialisation) to ready.</summary>
    public float LoadDelaySeconds { get; init; } = 1.5f;

    /// <summary>Seconds a rewarded card stays up unless closed first.</summary>
    public float RewardedSeconds { get; init; } = 4f;

    public IReadOnlyList<string> Tips { get; init; } = DefaultTips;

    public static readonly IReadOnlyList<string> DefaultTips = new[]
    {
        "Tip: curl the bucket in before you lift, and the load stays in.",
        "Tip: park the truck close to the dig and you swing less.",
        "Tip: the wheel loader fills best driving straight into the snow.",
        "Tip: tip the bed only at the tipping place, or the load is lost.",
        "Tip: on a drive level, slow down before the turns; the clock forgives less than the walls.",
    };
}

/// <summary>The banner slot a caller shows and hides its banner through.</summary>
public sealed class BannerView
{
    public int? Placement { get; internal set; }
    public bool Requested { get; internal set; }
}

/// <summary>
/// An advertising SDK for a desktop build with no ad network: it serves the game's own house content. Loads
/// complete after a short unscaled delay, so both "ready" and "not ready" happen; a banner is a slim strip at
/// the bottom edge with a tip; an interstitial is a card with a tip that closes at once (Escape, a click,
/// gamepad B); a rewarded video is a short card that grants nothing. Every request goes into the journal.
/// </summary>
public sealed class HouseAds
{
    public const int JournalCapacity = 2000;

    private readonly List<AdRequest> _journal = new();
    private double _interstitialReadyAt = double.NaN;
    private double _rewardedReadyAt = double.NaN;
    private double _initialisedAt = double.NaN;
    private bool _initEventRaised;
    private BannerView? _bannerView;
    private int _tip;
    private HouseAdsOverlay? _overlay;

    public HouseAds(HouseAdsOptions? options = null) => Options = options ?? new HouseAdsOptions();

    public HouseAdsOptions Options { get; }
    public IReadOnlyList<AdRequest> Journal => _journal;
    public bool IsInitialised => !double.IsNaN(_initialisedAt);
    public bool? Consent { get; private set; }

    public event Action? InitializationSucceeded;
    public event Action<int>? InterstitialShown;
    public event Action? NativeAdShown;
    public event Action? NativeAdClicked;
    public event Action<int>? RewardedVideoCompleted;

    /// <summary>The placement of the interstitial on screen, if one is.</summary>
    public int? InterstitialOnScreen { get; private set; }
    public int? RewardedOnScreen { get; private set; }

    /// <summary>The placement of the banner on screen (null while none is requested).</summary>
    public int? BannerOnScreen => _bannerView is { Requested: true } v ? v.Placement : null;

    public string CurrentTip => Options.Tips.Count == 0 ? "" : Options.Tips[_tip % Options.Tips.Count];

    private static double Now => GameHost.Current.Clock.UnscaledTime;

    public void Initialize(bool consent)
    {
        Record("initialize", null);
        Consent = consent;
        // Each initialisation (one per scene that shows ads) reports success once more, after the delay.
        _initialisedAt = Now;
        _initEventRaised = false;
        EnsureOverlay();
    }

    public void LoadInterstitial()
    {
        Record("loadInterstitial", null);
        if (double.IsNaN(_interstitialReadyAt)) _interstitialReadyAt = Now + Options.LoadDelaySeconds;
    }

    public bool IsInterstitialReady(int placement)
    {
        Record("isInterstitialReady", placement);
        return Ready(_interstitialReadyAt);
    }

    public void ShowInterstitial(int placement)
    {
        Record("showInterstitial", placement);
        if (!Ready(_interstitialReadyAt) || InterstitialOnScreen is not null) return;
        _interstitialReadyAt = double.NaN;
        InterstitialOnScreen = placement;
        NextTip();
        EnsureOverlay()?.Refresh();
        InterstitialShown?.Invoke(placement);
    }

    public void LoadRewardedVideo()
    {
        Record("loadRewardedVideo", null);
        if (double.IsNaN(_rewardedReadyAt)) _rewardedReadyAt = Now + Options.LoadDelaySeconds;
    }

    public bool IsRewardedVideoReady(int placement)
    {
        Record("isRewardedVideoReady", placement);
        return Ready(_rewardedReadyAt);
    }

    public void ShowRewardedVideo(int placement)
    {
        Record("showRewardedVideo", placement);
        if (!Ready(_rewardedReadyAt) || RewardedOnScreen is not null) return;
        _rewardedReadyAt = double.NaN;
        RewardedOnScreen = placement;
        NextTip();
        EnsureOverlay()?.ShowRewarded(Options.RewardedSeconds);
    }

    public void ShowBanner(int placement, BannerView view)
    {
        Record("showBanner", placement);
        if (_bannerView is not null && _bannerView != view) _bannerView.Requested = false;
        _bannerView = view;
        view.Placement = placement;
        view.Requested = true;
        EnsureOverlay()?.Refresh();
    }

    public void HideBanner(BannerView view)
    {
        Record("hideBanner", view.Placement);
        view.Requested = false;
        _overlay?.Refresh();
    }

    public void NativeAdLoaded() => Record("nativeAdLoaded", null);

    /// <summary>Closes the interstitial on screen (its close button, Escape, a click, gamepad B).</summary>
    public void CloseInterstitial()
    {
        if (InterstitialOnScreen is null) return;
        InterstitialOnScreen = null;
        _overlay?.Refresh();
    }

    /// <summary>Ends the rewarded card; watching to the end raises the completed event, which grants nothing by itself.</summary>
    public void CloseRewarded(bool watchedToEnd)
    {
        if (RewardedOnScreen is not int placement) return;
        RewardedOnScreen = null;
        _overlay?.Refresh();
        if (watchedToEnd) RewardedVideoCompleted?.Invoke(placement);
    }

    /// <summary>Raises the initialisation event once its delay has passed; the overlay calls this every frame.</summary>
    public void Tick()
    {
        if (_initEventRaised || !IsInitialised || Now < _initialisedAt + Options.LoadDelaySeconds) return;
        _initEventRaised = true;
        InitializationSucceeded?.Invoke();
    }

    internal void RaiseNativeShown() => NativeAdShown?.Invoke();
    internal void RaiseNativeClicked() => NativeAdClicked?.Invoke();

    private bool Ready(double readyAt) => Options.HouseContent && !double.IsNaN(readyAt) && Now >= readyAt;

    private void NextTip() => _tip++;

    private void Record(string operation, int? placement)
    {
        if (_journal.Count >= JournalCapacity) _journal.RemoveAt(0);
        _journal.Add(new AdRequest(operation, placement, Math.Round(Now, 4)));
    }

    // The overlay belongs to the scene that is live; a scene change destroys it, and the next request builds
    // one in the new scene, showing whatever is still requested (a banner outlives its scene).
    private HouseAdsOverlay? EnsureOverlay()
    {
        var scenes = GameHost.Current.Scenes;
        if (_overlay is { IsDestroyed: false } o && o.GameObject.Scene == scenes.ActiveScene) return o;
        var go = new GameObject("HouseAds");
        _overlay = go.AddComponent<HouseAdsOverlay>(ov => ov.Ads = this);
        return _overlay;
    }
}

/// <summary>Draws the house content of <see cref="HouseAds"/> on a canvas above everything else.</summary>
public sealed class HouseAdsOverlay : Behaviour
{
    public const int SortOrder = 100;
    private static readonly Color Card = new(0.1f, 0.14f, 0.22f, 0.97f);
    private static readonly Color Strip = new(0.06f, 0.09f, 0.15f, 0.92f);
    private static readonly Color Gold = new(0.98f, 0.7f, 0.1f);

    public HouseAds Ads = null!;
    private GameObject _banner = null!, _interstitial = null!, _rewarded = null!;
    private Text _bannerText = null!, _interstitialText = null!, _rewardedText = null!;
    private float _rewardedLeft;

    public override int ExecutionOrder => -1000; // closes on Escape before the scene's own Escape handling sees the key

    protected override void Awake()
    {
        GameObject.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        var root = Transform;

        _banner = new GameObject("AdBanner", root);
        Ui.Rect(_banner).At(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 30));
        var br = Ui.Rect(_banner);
        br.AnchorMin = new Vector2(0, 0); br.AnchorMax = new Vector2(1, 0); br.Pivot = new Vector2(0.5f, 0);
        _banner.AddComponent<Image>(i => { i.Color = Strip; i.RaycastTarget = false; });
        _bannerText = Ui.Label(_banner.Transform, "Text", "", 18, new Color(0.95f, 0.97f, 1f));
        Ui.Label(_banner.Transform, "Badge", "Snowyard", 16, Gold, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(110, 30), TextAnchor.MiddleLeft).Bold = true;

        _interstitial = Ui.FullPanel(root, "AdInterstitial", new Color(0, 0, 0, 0.6f));
        _interstitial.AddComponent<Button>().OnClick.AddListener(Ads.CloseInterstitial);
        var card = Ui.Panel(_interstitial.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 300), Card);
        card.GetComponent<Image>()!.CornerRadius = 20;
        Ui.Label(card.Transform, "Title", "From the yard", 34, Gold, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(560, 50)).Bold = true;
        _interstitialText = Ui.Label(card.Transform, "Tip", "", 26, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 120));
        Ui.Button(card.Transform, "AdCloseButton", "Close", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(200, 60), Gold.WithAlpha(0.95f), Ads.CloseInterstitial, 28);

        _rewarded = Ui.FullPanel(root, "AdRewarded", new Color(0, 0, 0, 0.6f));
        _rewarded.AddComponent<Button>().OnClick.AddListener(() => Ads.CloseRewarded(false));
        var rcard = Ui.Panel(_rewarded.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 300), Card);
        rcard.GetComponent<Image>()!.CornerRadius = 20;
        Ui.Label(rcard.Transform, "Title", "A word from the yard", 34, Gold, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(560, 50)).Bold = true;
        _rewardedText = Ui.Label(rcard.Transform, "Tip", "", 26, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(560, 120));
        Ui.Button(rcard.Transform, "AdCloseButton", "Close", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(200, 60), Gold.WithAlpha(0.95f), () => Ads.CloseRewarded(false), 28);
        Refresh();
    }

    public void Refresh()
    {
        if (_banner is null) return;
        bool content = Ads.Options.HouseContent;
        _banner.SetActive(content && Ads.BannerOnScreen is not null);
        _interstitial.SetActive(content && Ads.InterstitialOnScreen is not null);
        _rewarded.SetActive(content && Ads.RewardedOnScreen is not null);
        _bannerText.Content = Ads.CurrentTip;
        _interstitialText.Content = Ads.CurrentTip;
        _rewardedText.Content = Ads.CurrentTip;
    }

    public void ShowRewarded(float seconds)
    {
        _rewardedLeft = seconds;
        Refresh();
    }

    protected override void Update()
    {
        Ads.Tick();
        var input = Host.Input;
        bool back = input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.JoystickButton1);
        if (Ads.InterstitialOnScreen is not null && back)
        {
            Ads.CloseInterstitial();
            Swallow(input);
        }
        else if (Ads.RewardedOnScreen is not null)
        {
            if (back)
            {
                Ads.CloseRewarded(false);
                Swallow(input);
            }
            else if ((_rewardedLeft -= Host.Clock.UnscaledDeltaTime) <= 0f) Ads.CloseRewarded(true);
        }
    }

    // The key that closed the card is used up, so the panel behind it does not also go back.
    private static void Swallow(InputState input)
    {
        input.ConsumeKeyDown(KeyCode.Escape);
        input.ConsumeKeyDown(KeyCode.JoystickButton1);
    }
}
