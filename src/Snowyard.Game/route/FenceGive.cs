using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// One section of the yard's fence, which gives on its posts: its rails are a trigger volume (tagged "Wall", so a
/// machine that can be wrecked still is at the first touch), and a machine pushing past them meets the rails'
/// yield and spring, which bring it to a stand within <see cref="Give"/> metres, and then their slow spring-back,
/// which pushes it back a little, as a rail fence bends and springs back. A solid stop stands <see cref="Give"/> beyond the rails. The rails are drawn bent out
/// as far as the deepest machine has pushed them.
/// </summary>
public sealed class FenceGive : Behaviour
{
    /// <summary>How far the rails bend out at most before the stop, m.</summary>
    public const float Give = 2f;

    /// <summary>
    /// What the rails take to bend further, N, at full pace outward (above <see cref="YieldPace"/>): with the
    /// spring, a 12 t truck at 39 km/h comes to a stand in about 1.7 m, at about 3 g.
    /// </summary>
    public const float Yield = 250_000f;

    /// <summary>The pace outward (m/s) from which the rails take their full <see cref="Yield"/>; slower, a share of it.</summary>
    public const float YieldPace = 0.5f;

    /// <summary>The rails' spring, N/m: what holds a machine pushing on at a stand, a few centimetres in.</summary>
    public const float Stiffness = 200_000f;

    /// <summary>How the rails' spring-back is slowed, N·s/m: they push a machine back at about a metre a second.</summary>
    public const float ReturnDamping = 200_000f;

    /// <summary>The way out of the yard, across the fence (world, level).</summary>
    public Vector3 Outward;

    /// <summary>Half the section's length along the fence, m.</summary>
    public float HalfLength = 5.5f;

    /// <summary>Half the rails' thickness across the fence, m.</summary>
    public float HalfThickness = 0.15f;

    /// <summary>The rails drawn bent out by the push.</summary>
    public Transform[] Rails = [];

    private readonly List<Inside> _inside = new();
    private Vector3[]? _railRest;

    private sealed class Inside(RigidBody body, BoxCollider[] boxes)
    {
        public readonly RigidBody Body = body;
        public readonly BoxCollider[] Boxes = boxes;
        public int Count = 1;
    }

    /// <summary>How far the section is pushed out now, m.</summary>
    public float Bent { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidBody is not { IsKinematic: false } body) return;
        foreach (var i in _inside)
            if (i.Body == body) { i.Count++; return; }
        var boxes = body.GameObject.GetComponentsInChildren<BoxCollider>().Where(b => !b.IsTrigger && b.AttachedRigidBody == body).ToArray();
        if (boxes.Length > 0) _inside.Add(new Inside(body, boxes));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.AttachedRigidBody is not { } body) return;
        for (int i = _inside.Count - 1; i >= 0; i--)
            if (_inside[i].Body == body && --_inside[i].Count <= 0) _inside.RemoveAt(i);
    }

    protected override void FixedUpdate()
    {
        if (_inside.Count == 0)
        {
            if (Bent != 0f) Bend(0f);
            return;
        }
        var t = Transform;
        var along = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Outward));
        var face = t.Position - Outward * HalfThickness;
        float deepest = 0f;
        for (int n = _inside.Count - 1; n >= 0; n--)
        {
            var body = _inside[n].Body;
            // A body switched off inside the volume leaves without a report.
            if (!body.IsActiveAndEnabled) { _inside.RemoveAt(n); continue; }
            if (body.IsKinematic) continue;
            float depth = 0f;
            var point = Vector3.Zero;
            foreach (var box in _inside[n].Boxes)
            {
                var half = box.Size * 0.5f;
                for (int c = 0; c < 8; c++)
                {
                    var local = box.Center + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                    var corner = box.Transform.TransformPoint(local);
                    var rel = corner - face;
                    if (MathF.Abs(Vector3.Dot(rel, along)) > HalfLength) continue;
                    float d = Vector3.Dot(rel, Outward);
                    if (d > depth) { depth = d; point = corner; }
                }
            }
            if (depth <= 0f) continue;
            deepest = MathF.Max(deepest, depth);
            // At the height of the centre of mass, so the push slows the machine without rocking it.
            var at = point with { Y = body.WorldCenterOfMass.Y };
            float toward = Vector3.Dot(body.GetPointVelocity(at), Outward);
            float push = Stiffness * MathF.Min(depth, Give);
            if (toward > 0f)
            {
                // Bending further: the rails' yield on top of their spring, never more than stops the body in this step.
                push += Yield * MathF.Min(1f, toward / YieldPace);
                push = MathF.Min(push, body.Mass * toward / Time.FixedDeltaTime);
            }
            else
            {
                push += ReturnDamping * toward;
            }
            if (push > 0f) body.AddForceAtPosition(-Outward * push, at);
        }
        Bend(MathF.Min(deepest, Give));
    }

    private void Bend(float by)
    {
        Bent = by;
        if (Rails.Length == 0) return;
        _railRest ??= Rails.Select(r => r.LocalPosition).ToArray();
        var outLocal = Transform.InverseTransformDirection(Outward);
        for (int i = 0; i < Rails.Length; i++) Rails[i].LocalPosition = _railRest[i] + outLocal * by;
    }
}
