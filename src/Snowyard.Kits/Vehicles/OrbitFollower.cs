/*
 * Adds to one stored angle in each LateUpdate and rebuilds the position from that angle and the
 * target's drawn pose, so the previous position never matters.
 */
using System.Numerics;
using Snowyard.Engine;
using EngineInput = Snowyard.Engine.Input;

namespace Snowyard.Kits.Vehicles;

/// <summary>The showcase follower: circles an object at a distance and height, looking at it.</summary>
public sealed class OrbitFollower : Behaviour
{
    private float _angle;

    public GameObject? Target { get; set; }

    /// <summary>Degrees per second around the target.</summary>
    public float Speed { get; set; } = 20f;

    public float Distance { get; set; } = 10f;
    public float Height { get; set; } = 4f;

    public float Angle
    {
        get => _angle;
        set => _angle = MathUtil.Wrap360(value);
    }

    protected override void LateUpdate()
    {
        var target = Target;
        // Without a live target the angle stands still too, so the circling resumes where it
        // stopped.
        if (target is null || target.IsDestroyed) return;
        _angle = MathUtil.Wrap360(_angle + Speed * Time.DeltaTime);
        var focus = RigidBody.DrawnPose(target.Transform).Position;
        float r = _angle * MathUtil.Deg2Rad;
        var t = Transform;
        // World axes, whatever the target's heading: angle 0 is Distance along +Z, 90 is along +X.
        t.Position = focus + new Vector3(MathF.Sin(r) * Distance, Height, MathF.Cos(r) * Distance);
        t.LookAt(focus);
    }
}
