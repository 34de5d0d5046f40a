using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>On the exit confirmation: shown, the exit interstitial and banner; hidden, the gameplay banner.</summary>
public sealed class AppExitAd : Behaviour
{
    protected override void OnEnable()
    {
        AdsInitialize.Instance.HideBanner();
        AdsInitialize.Instance.ShowInterstitialAd(AdPlacements.AppExit);
        AdsInitialize.Instance.Banner(AdPlacements.AppExit);
    }

    protected override void OnDisable()
    {
        if (AdHookSupport.SceneEnding(this)) return;
        AdsInitialize.Instance.HideBanner();
        AdsInitialize.Instance.Banner(AdPlacements.Gameplay);
    }
}
