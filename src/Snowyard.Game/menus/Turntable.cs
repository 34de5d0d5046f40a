using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>Turns its object slowly about the vertical axis, as a machine on show.</summary>
public sealed class Turntable : Behaviour
{
    public float DegreesPerSecond = 12f;

    protected override void Update() => Transform.Rotate(0, DegreesPerSecond * Time.DeltaTime, 0);
}
