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

/// <summary>On the main menu's panel: an interstitial every time but the first in a run, then the menu banner.</summary>
public sealed class BackToMainAd : Behaviour
{
    public static bool IsBackFromGame;

    protected override void OnEnable()
    {
        if (IsBackFromGame) AdsInitialize.Instance.ShowInterstitialAd(AdPlacements.MainMenu);
        AdsInitialize.Instance.Banner(AdPlacements.MainMenu);
        IsBackFromGame = true;
    }
}

/// <summary>Shown, the gameplay banner.</summary>
public sealed class BannerAd : Behaviour
{
    protected override void OnEnable() => AdsInitialize.Instance.Banner(AdPlacements.Gameplay);
}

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

/// <summary>A rewarded-video button: a video is loaded when it shows; pressed, it plays one if ready, else loads one. Nothing is granted.</summary>
public sealed class RewardVideo : Behaviour
{
    public int placeholderName = AdPlacements.Default;

    protected override void OnEnable() => GamePlatform.Ads.LoadRewardedVideo();

    public void ShowRewarvideo()
    {
        var sdk = GamePlatform.Ads;
        if (sdk.IsRewardedVideoReady(placeholderName)) sdk.ShowRewardedVideo(placeholderName);
        else sdk.LoadRewardedVideo();
    }
}

internal static class AdHookSupport
{
    // A panel hidden because its scene is being torn down was not closed by the player: no banner is asked for.
    public static bool SceneEnding(Behaviour hook) => hook.GameObject.Scene is not { } s || s.IsUnloading;
}
