
namespace Snowyard.Kits.Ads;

/// <summary>One request the game made of the advertising layer: what, where (placement, when there is one) and when (unscaled seconds).</summary>
public readonly record struct AdRequest(string Operation, int? Placement, double Time);
