using System.Numerics;

namespace Snowyard.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; MarkDirty(); } }
    public Vector3 Size { get => _size; set { _size = value; MarkDirty(); } }

    internal override Vector3 LocalCenter => _center;

    internal override void ConfigureShape(ColliderShape shape, Vector3 scale) =>
        shape.SetBox(Vector3.Abs(_size * scale) * 0.5f);
}
