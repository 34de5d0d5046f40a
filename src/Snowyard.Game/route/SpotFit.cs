using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// How far a spot may correct the machine the player drives onto it. A spot that takes over (the forklift's
/// spots, the tipping place) sets the machine on its exact pose only when the player has brought it within
/// <see cref="MaxShift"/> metres and <see cref="MaxTurn"/> degrees of it; a machine short of it or badly lined
/// up is left where it is and the spot shows its hint, so the placing stays the player's.
/// </summary>
public static class SpotFit
{
    public const float MaxShift = 1f;
    public const float MaxTurn = 10f;

    /// <summary>Ground distance (metres) and heading difference (degrees, unsigned) from a machine to a spot.</summary>
    public static (float Shift, float Turn) Offset(Transform machine, Transform spot)
    {
        var d = spot.Position - machine.Position;
        d.Y = 0;
        return (d.Length(), MathF.Abs(MathUtil.SignedAngle(Yaw(spot) - Yaw(machine))));
    }

    /// <summary>True when the spot may put the machine on its pose.</summary>
    public static bool Fits(Transform machine, Transform spot)
    {
        var (shift, turn) = Offset(machine, spot);
        return shift <= MaxShift && turn <= MaxTurn;
    }

    private static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>The top object of a collider's machine.</summary>
    public static Transform Root(Transform t)
    {
        while (t.Parent is not null) t = t.Parent;
        return t;
    }
}
