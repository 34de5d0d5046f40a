using System.Numerics;
using Snowyard.Engine;
using EngineTerrain = Snowyard.Engine.Terrain;

namespace Snowyard.Game;

/// <summary>
/// The excavator's bucket on hard ground: where the teeth or the heel of the bucket go below the ground that cannot
/// be dug (the yard, a site that is not the level's dig site, the hard ground under the dig site:
/// <see cref="DigSiteFloor"/>), the ground pushes back on the machine's body at that point, a stiff, damped spring,
/// so pressing the bucket down rocks the machine up on the rear of its tracks instead of the bucket passing
/// through. The joints meet a relief (<see cref="HoldsBack"/>): once the machine is lifted as far as the bucket can
/// lift it, a joint can no longer press the bucket deeper.
/// </summary>
public sealed class BucketGround : Behaviour
{
    /// <summary>The machine's body.</summary>
    public RigidBody? Body;

    /// <summary>The points of the bucket that meet the ground (the teeth and the heel).</summary>
    public Transform[] Probes = [];

    /// <summary>The ground's stiffness (N a metre pressed in) and damping (N a metre a second).</summary>
    public float Stiffness = 2.5e5f, Damping = 8.0e3f;

    /// <summary>The most the ground pushes, as a share of the machine's weight.</summary>
    public float MaxShare = 0.4f;

    /// <summary>How far the machine may rock up (degrees) and the bucket press in (m) before the joints stop.</summary>
    public float MaxLift = 9f, MaxPress = 0.2f;

    /// <summary>
    /// A probe deeper than this under the hard ground is not pressing on it: the ground came up round the bucket
    /// (a dig site hidden at the end of a level, and the yard under it levelled again).
    /// </summary>
    public const float Reach = 1f;

    private RaiseLowerTerrain? _ground;

    private float Depth(Vector3 at) => HardGround(at) - at.Y;

    /// <summary>How far the deepest probe in hard ground is below it now, m (0 when none is).</summary>
    public float Press
    {
        get
        {
            float press = 0f;
            foreach (var p in Probes)
                if (p is not null && Depth(p.Position) is var d && d <= Reach) press = MathF.Max(press, d);
            return press;
        }
    }

    /// <summary>How far the machine is rocked off the level, whichever way, degrees.</summary>
    public float Lift => Body is null ? 0f : MathF.Acos(Math.Clamp(Body.Transform.Up.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    private readonly float[] _before = new float[4];

    /// <summary>Notes how deep each probe is, before a joint moves.</summary>
    public void Before()
    {
        for (int i = 0; i < Probes.Length && i < _before.Length; i++)
            _before[i] = Probes[i] is { } p ? Depth(p.Position) : 0f;
    }

    /// <summary>
    /// Since <see cref="Before"/>, a probe in hard ground went deeper while the machine can give no more (it is
    /// rocked up as far as it goes, or the bucket is pressed in further than the ground's give): a joint must not
    /// press it deeper. A probe that was already buried deeper than <see cref="Reach"/> (the ground came up round
    /// it) is let out freely.
    /// </summary>
    public bool HoldsBack()
    {
        for (int i = 0; i < Probes.Length && i < _before.Length; i++)
        {
            if (Probes[i] is not { } p) continue;
            float was = _before[i], now = Depth(p.Position);
            if (was <= Reach && now > 0f && now > was + 1e-4f && (now > MaxPress || Lift > MaxLift)) return true;
        }
        return false;
    }

    protected override void Awake() => Body ??= GetComponent<RigidBody>();

    protected override void FixedUpdate()
    {
        Body ??= GetComponent<RigidBody>();
        if (Body is null || Body.IsKinematic) return;
        // The deepest point of the bucket takes the push; all of it together never more than the cap, so the bucket
        // can rock the machine up but never throw it.
        Transform? deepest = null;
        float depth = 0f;
        foreach (var p in Probes)
        {
            if (p is null) continue;
            float d = Depth(p.Position);
            if (d > depth && d <= Reach) { depth = d; deepest = p; }
        }
        if (deepest is null) return;
        // The ground pushes along its own normal: up off a floor, outwards off a pit's wall.
        var at = deepest.Position;
        const float e = 0.1f;
        var normal = Vector3.Normalize(new Vector3(
            -(HardGround(at + new Vector3(e, 0, 0)) - HardGround(at - new Vector3(e, 0, 0))) / (2 * e), 1f,
            -(HardGround(at + new Vector3(0, 0, e)) - HardGround(at - new Vector3(0, 0, e))) / (2 * e)));
        float cap = MaxShare * Body.Mass * 9.81f;
        float push = Math.Clamp(Stiffness * depth * normal.Y - Damping * Vector3.Dot(Body.GetPointVelocity(at), normal), 0f, cap);
        Body.AddForceAtPosition(normal * push, at);
    }

    /// <summary>World height of the ground that cannot be dug under a point (−∞ where there is no ground).</summary>
    public float HardGround(Vector3 at)
    {
        var terrain = EngineTerrain.ActiveUnder(at);
        if (terrain is null) return float.NegativeInfinity;
        _ground ??= ExcavatorManager.instance?.GetComponent<RaiseLowerTerrain>();
        if (_ground?.myTerrain == terrain)
            return terrain.GetComponent<DigSiteFloor>() is { } floor ? floor.FloorAt(at.X, at.Z) : terrain.Origin.Y;
        return terrain.SampleHeight(at);
    }
}
