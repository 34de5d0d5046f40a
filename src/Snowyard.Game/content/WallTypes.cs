namespace Snowyard.Game;

/// <summary>The kinds of wall a level can place.</summary>
public static class WallTypes
{
    public const string Barrier = "barrier", Cones = "cones", Rock = "rock", Parked = "parked";
    public static readonly string[] All = [Barrier, Cones, Rock, Parked];
}
