
namespace Snowyard.Kits.Ads;

/// <summary>How the house advertising behaves.</summary>
public sealed class HouseAdsOptions
{
    /// <summary>Off: requests are still recorded, but nothing is ever ready and nothing is drawn.</summary>
    public bool HouseContent { get; init; } = true;

    /// <summary>Unscaled seconds from a load request (or the initialisation) to ready.</summary>
    public float LoadDelaySeconds { get; init; } = 1.5f;

    /// <summary>Seconds a rewarded card stays up unless closed first.</summary>
    public float RewardedSeconds { get; init; } = 4f;

    public IReadOnlyList<string> Tips { get; init; } = DefaultTips;

    /// <summary>Unscaled seconds from one interstitial card to the next one that may be drawn.</summary>
    public float InterstitialSpacingSeconds { get; init; } = 240f;

    public static readonly IReadOnlyList<string> DefaultTips = new[]
    {
        "Tip: curl the bucket in before you lift, and the load stays in.",
        "Tip: park the truck close to the dig and you swing less.",
        "Tip: the wheel loader fills best driving straight into the snow.",
        "Tip: tip the bed only at the tipping place, or the load is lost.",
        "Tip: on a drive level, slow down before the turns; the clock forgives less than the walls.",
    };
}
