using System.Numerics;

namespace Snowyard.Engine;

/// <summary>
/// A mesh as a collider. Convex: the hull of its vertices, usable on bodies. Not convex: the static triangles
/// themselves, which ray casts hit with texture coordinates; a non-convex mesh under a body falls back to its hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;
    private bool _warned;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; MarkDirty(); } }
    public bool Convex { get => _convex; set { _convex = value; MarkDirty(); } }

    internal override bool UsesTriangleSet(RigidBody? body)
    {
        if (_convex || _mesh is null) return false;
        if (body is null) return true;
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"Mesh collider on '{Name}' is not convex but moves with a body; it collides as its convex hull.");
        }
        return false;
    }

    internal override void ConfigureShape(ColliderShape shape, Vector3 scale)
    {
        if (_mesh is null || _mesh.Vertices.Length == 0) shape.SetSphere(0.01f);
        else shape.SetHull(_mesh.Vertices, scale);
    }

    internal override TriangleSetProxy? CreateProxy() => _mesh is null ? null : new MeshProxy(this, _mesh);
}
