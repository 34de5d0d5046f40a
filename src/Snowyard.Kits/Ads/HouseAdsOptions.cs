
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

    /// <summary>The game's own tips, as keys of its string files (a tip the settings give is shown as written).</summary>
    public static readonly IReadOnlyList<string> DefaultTips = new[]
    {
        "ads.tip.curl", "ads.tip.park", "ads.tip.loader", "ads.tip.tip_bed", "ads.tip.slow_down",
    };
}
