
namespace Snowyard.Kits.Ads;

/// <summary>The banner slot a caller shows and hides its banner through.</summary>
public sealed class BannerView
{
    public int? Placement { get; internal set; }
    public bool Requested { get; internal set; }
}
