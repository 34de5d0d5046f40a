using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Vehicles;

/// <summary>
/// What the ground under a wheel or track is made of, and how well it grips: the game fills this from its own
/// table of surfaces. Called for every grounded wheel every physics step, so it must not allocate.
/// </summary>
public interface IGroundGrip
{
    /// <summary>
    /// The friction coefficient of the ground <paramref name="ground"/> at the world point <paramref name="point"/>,
    /// and the number the game gives the surface there (for a readout).
    /// </summary>
    float GripAt(Collider? ground, Vector3 point, out int surface);
}
