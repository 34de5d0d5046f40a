using Snowyard.Engine;

namespace Snowyard.Game;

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
