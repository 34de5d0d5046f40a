using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>On the privacy text: no banner while it is read; closed, the banner at its placement.</summary>
public sealed class PrivacyPolicyAd : Behaviour
{
    public int placeholderName = AdPlacements.Default;
    private bool _shown;

    protected override void OnEnable()
    {
        _shown = true;
        Log.Error("Add Scene Index in PrivacyPolicyAd");
        AdsInitialize.Instance.HideBanner();
    }

    protected override void OnDisable()
    {
        if (!_shown || AdHookSupport.SceneEnding(this)) return;
        AdsInitialize.Instance.Banner(placeholderName);
    }
}
