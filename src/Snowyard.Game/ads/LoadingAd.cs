using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>On a loading panel: the loading banner while it shows.</summary>
public sealed class LoadingAd : Behaviour
{
    protected override void OnEnable() => AdsInitialize.Instance.Banner(AdPlacements.LoadingScene1);

    protected override void OnDisable()
    {
        if (AdHookSupport.SceneEnding(this)) return;
        AdsInitialize.Instance.HideBanner();
    }
}
