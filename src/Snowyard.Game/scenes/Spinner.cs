using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Paths;
using static Snowyard.Game.MachineModels;

namespace Snowyard.Game;

/// <summary>Turns its object slowly about the vertical (the coins on the waypoints).</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond = 120f;

    protected override void Update() => Transform.Rotate(0, DegreesPerSecond * Time.DeltaTime, 0, Space.Self);
}
