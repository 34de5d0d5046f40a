using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The excavator bucket's linkage, a four-bar on the arm: a rocker turning on the arm (<see cref="Rocker"/>) and a
/// link to the bucket (<see cref="BucketPin"/>) meet at <see cref="Joint"/>, where the bucket ram pushes. Each frame,
/// after the bucket has turned, it puts the joint where both bars reach with their own lengths, on the side of the
/// arm the ram works from, so the ram, rocker and link follow the bucket through its whole travel. Only looks.
/// </summary>
public sealed class BucketLinkage : Behaviour
{
    public Transform? Arm;
    public Transform? Rocker;
    public Transform? Joint;
    public Transform? BucketPin;
    public float RockerLength = 0.65f;
    public float LinkLength = 0.75f;

    /// <summary>Before the rams line up between their pins.</summary>
    public override int ExecutionOrder => 990;

    protected override void Start() => Solve();

    protected override void LateUpdate() => Solve();

    /// <summary>Moves the joint to where the rocker and the link meet for the bucket's pose now.</summary>
    public void Solve()
    {
        if (Arm is null || Rocker is null || Joint is null || BucketPin is null) return;
        // In the arm's frame, in its plane (z forward, y up).
        var r3 = Rocker.LocalPosition;
        var k3 = Arm.InverseTransformPoint(BucketPin.Position);
        var r = new Vector2(r3.Z, r3.Y);
        var k = new Vector2(k3.Z, k3.Y);
        var rk = k - r;
        float d = rk.Length();
        if (d < 1e-4f) return;
        // The bars cannot reach: the joint stays on the line between the pins, as far as the rocker reaches.
        d = Math.Clamp(d, MathF.Abs(RockerLength - LinkLength) + 1e-4f, RockerLength + LinkLength - 1e-4f);
        var along = rk / rk.Length();
        float a = (RockerLength * RockerLength - LinkLength * LinkLength + d * d) / (2f * d);
        float h = MathF.Sqrt(MathF.Max(0f, RockerLength * RockerLength - a * a));
        var p = r + along * a + new Vector2(-along.Y, along.X) * h;
        Joint.LocalPosition = new Vector3(r3.X, p.Y, p.X);
    }
}
