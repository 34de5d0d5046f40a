/*
 * Marks itself dirty whenever centre or radius is set, and sizes a ColliderShape on request.
 */
using System.Numerics;

namespace Snowyard.Engine;

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; MarkDirty(); } }
    public float Radius { get => _radius; set { _radius = value; MarkDirty(); } }

    internal override Vector3 LocalCenter => _center;

    /// <summary>
    /// The sign of the radius is dropped: -0.5 with MaxAbs 2 gives 1.
    /// </summary>
    internal override void ConfigureShape(ColliderShape shape, Vector3 scale) => shape.SetSphere(MathF.Abs(_radius) * MaxAbs(scale));
}
