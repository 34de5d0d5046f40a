using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>On the main menu's panel: an interstitial every time but the first in a run, then the menu banner.</summary>
public sealed class BackToMainAd : Behaviour
{
    public static bool IsBackFromGame { get => GameServices.Current.IsBackFromGame; set => GameServices.Current.IsBackFromGame = value; }

    protected override void OnEnable()
    {
        if (IsBackFromGame) AdsInitialize.Instance.ShowInterstitialAd(AdPlacements.MainMenu);
        AdsInitialize.Instance.Banner(AdPlacements.MainMenu);
        IsBackFromGame = true;
    }
}
