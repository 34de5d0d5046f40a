using Snowyard.Engine;
using Snowyard.Kits.Ads;

namespace Snowyard.Game;

/// <summary>
/// The game's advertising wrapper, one per scene that shows ads: initialises the SDK when its scene starts,
/// keeps an interstitial and a rewarded video on the way, and takes every banner and interstitial request.
/// </summary>
public sealed class AdsInitialize : Behaviour
{
    public bool userConsent = true;
    private readonly BannerView bannerView = new();
    private readonly BannerView bannerView2 = new();

    private static AdsInitialize? _instance { get => GameServices.Current.AdsInitialize; set => GameServices.Current.AdsInitialize = value; }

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
