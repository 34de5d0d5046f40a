namespace Snowyard.Game;

/// <summary>Seconds left on the clock that a win needs for three and for two stars.</summary>
public readonly record struct StarTimes(float Three, float Two);
