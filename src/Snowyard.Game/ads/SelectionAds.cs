using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>On the selection: shown, an interstitial and a banner at its placement; its buttons go to play or back.</summary>
public sealed class SelectionAds : Behaviour
{
    public int placeholderName = AdPlacements.Default;

    protected override void OnEnable()
    {
        AdsInitialize.Instance.ShowInterstitialAd(placeholderName);
        AdsInitialize.Instance.Banner(placeholderName);
    }

    public void GamePlay() => Invoke(nameof(loadnext), 5f);

    public void loadnext() => GameHost.Current.Scenes.LoadScene("gameplay");

    public void bACK() => GameHost.Current.Scenes.LoadScene("mainMenu");
}
