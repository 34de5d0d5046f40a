using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Shown, the gameplay banner.</summary>
public sealed class BannerAd : Behaviour
{
    protected override void OnEnable() => AdsInitialize.Instance.Banner(AdPlacements.Gameplay);
}
