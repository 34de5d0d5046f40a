using Snowyard.Engine;
using Snowyard.Kits.Ads;

namespace Snowyard.Game;

/// <summary>The advertising SDK's placement identifiers.</summary>
public static class AdPlacements
{
    public const int Default = 27;
    public const int MainMenu = 1;
    public const int SelectionScene = 2;
    public const int FinalScene = 3;
    public const int OnSuccess = 4;
    public const int OnFailure = 5;
    public const int OnPause = 6;
    public const int StoreScene = 7;
    public const int Gameplay = 8;
    public const int MidScene1 = 9;
    public const int MidScene2 = 10;
    public const int MidScene3 = 11;
    public const int AppExit = 12;
    public const int LoadingScene1 = 13;
    public const int LoadingScene2 = 14;
    public const int onReward = 15;
}

/// <summary>
/// The game's advertising wrapper, one per scene that shows ads: initialises the SDK when its scene starts,
/// keeps an interstitial and a rewarded video on the way, and takes every banner and interstitial request.
/// </summary>
public sealed class AdsInitialize : Behaviour
{
    public bool userConsent = true;
    private readonly BannerView bannerView = new();
    private readonly BannerView bannerView2 = new();

    private static AdsInitialize? _instance;

    /// <summary>The registered wrapper; when none is, the one in the current scene (or a bare one).</summary>
    public static AdsInitialize Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false }) return _instance;
            try
            {
                _instance = GameHost.Current.Scenes.ActiveScene.FindObjectOfType<AdsInitialize>()
                    ?? throw new InvalidOperationException("no AdsInitialize in the scene");
            }
            catch (Exception e) when (e is InvalidOperationException)
            {
                Log.Info(e.Message);
                _instance = new GameObject("AdsInitialize").AddComponent<AdsInitialize>();
            }
            return _instance;
        }
    }

    private static IAdsSdk Sdk => GamePlatform.Ads;

    protected override void Awake()
    {
        if (_instance is null || _instance.IsDestroyed) _instance = this;
        else if (_instance != this) GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        var sdk = Sdk;
        sdk.InitializationSucceeded -= onAdsInitializationSuccess;
        sdk.InterstitialShown -= onInterstitialAdShownEvent;
        sdk.NativeAdShown -= onNativeAdShownEvent;
        sdk.NativeAdClicked -= onNativeAdClickEvent;
    }

    protected override void Start()
    {
        initializeAds();
        var sdk = Sdk;
        sdk.InitializationSucceeded += onAdsInitializationSuccess;
        sdk.InterstitialShown += onInterstitialAdShownEvent;
        sdk.NativeAdShown += onNativeAdShownEvent;
        sdk.NativeAdClicked += onNativeAdClickEvent;
    }

    public void initializeAds()
    {
        Log.Info("intialized done");
        try
        {
            var sdk = Sdk;
            sdk.Initialize(userConsent);
            sdk.LoadInterstitial();
            sdk.LoadRewardedVideo();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Info("error");
            Log.Error(e.Message);
        }
    }

    public void ShowInterstitialAd(int placement)
    {
        var sdk = Sdk;
        if (sdk.IsInterstitialReady(placement)) sdk.ShowInterstitial(placement);
        else sdk.LoadInterstitial();
    }

    public void Banner(int placement)
    {
        Log.Info("banner");
        Sdk.ShowBanner(placement, bannerView);
    }

    public void HideBanner() => Sdk.HideBanner(bannerView);

    public void onAdsInitializationSuccess()
    {
        Sdk.LoadInterstitial();
        Sdk.LoadRewardedVideo();
        Log.Info("Ads initialised");
    }

    public void onInterstitialAdShownEvent(int placement) => Sdk.LoadInterstitial();

    public void onNativeAdShownEvent() => Sdk.NativeAdLoaded();

    // What a click on a native ad does is not decided; the house content has no native ads.
    public void onNativeAdClickEvent() { }

    internal BannerView UnusedBannerView => bannerView2;
}

/// <summary>A simpler start-up for the same SDK: registers itself and listens; initialises only when its button asks.</summary>
public sealed class AdsBootstrap : Behaviour
{
    public bool userConsent = true;
    private readonly BannerView bannerView = new();
    private static AdsBootstrap? _instance;

    public static AdsBootstrap? Instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        _instance = this;
        GamePlatform.Ads.InitializationSucceeded += onAdsInitializationSuccess;
        GamePlatform.Ads.InterstitialShown += onInterstitialAdShownEvent;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        GamePlatform.Ads.InitializationSucceeded -= onAdsInitializationSuccess;
        GamePlatform.Ads.InterstitialShown -= onInterstitialAdShownEvent;
    }

    public void IntializeAds()
    {
        try { GamePlatform.Ads.Initialize(userConsent); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error(e.Message); }
    }

    public void Banner() => GamePlatform.Ads.ShowBanner(AdPlacements.MainMenu, bannerView);

    public void onAdsInitializationSuccess()
    {
        GamePlatform.Ads.LoadInterstitial();
        GamePlatform.Ads.LoadRewardedVideo();
        Log.Info("Ads initialised");
    }

    public void onInterstitialAdShownEvent(int placement) => GamePlatform.Ads.LoadInterstitial();

    public void onRewardedVideoAdCompletedEvent() { }
}
