using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>On a panel: shown, an interstitial and a banner at its placement; hidden, the gameplay banner.</summary>
public sealed class PanelAd : Behaviour
{
    public int placeholderName = AdPlacements.Default;

    protected override void OnEnable()
    {
        AdsInitialize.Instance.ShowInterstitialAd(placeholderName);
        AdsInitialize.Instance.Banner(placeholderName);
    }

    protected override void OnDisable()
    {
        if (IsSceneEnding) return;
        AdsInitialize.Instance.HideBanner();
        AdsInitialize.Instance.Banner(AdPlacements.Gameplay);
    }

    private bool IsSceneEnding => AdHookSupport.SceneEnding(this);
}
