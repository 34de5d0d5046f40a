using Snowyard.Kits.Ads;

namespace Snowyard.Game;

/// <summary>What the game asks of the advertising SDK (placements are the SDK's integers).</summary>
public interface IAdsSdk
{
    void Initialize(bool consent);
    void LoadInterstitial();
    bool IsInterstitialReady(int placement);
    void ShowInterstitial(int placement);
    void LoadRewardedVideo();
    bool IsRewardedVideoReady(int placement);
    void ShowRewardedVideo(int placement);
    void ShowBanner(int placement, BannerView view);
    void HideBanner(BannerView view);
    void NativeAdLoaded();

    event Action? InitializationSucceeded;
    event Action<int>? InterstitialShown;
    event Action? NativeAdShown;
    event Action? NativeAdClicked;
}
