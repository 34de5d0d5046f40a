using Snowyard.Engine;
using Snowyard.Kits.Ads;

namespace Snowyard.Game;

/// <summary>A simpler start-up for the same SDK: registers itself and listens; initialises only when its button asks.</summary>
public sealed class AdsBootstrap : Behaviour
{
    public bool userConsent = true;
    private readonly BannerView bannerView = new();
    private static AdsBootstrap? _instance { get => GameServices.Current.AdsBootstrap; set => GameServices.Current.AdsBootstrap = value; }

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
