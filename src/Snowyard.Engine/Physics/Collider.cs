using System.Numerics;

namespace Snowyard.Engine;

/// <summary>
/// Base of every collider. A collider under a <see cref="RigidBody"/> (on its object or a child) moves with that
/// body; one without a body is static. A trigger collider reports overlaps and has no physical response.
/// The object's scale applies to the shape.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;
    private bool _isTrigger;
    private float _friction = 0.6f, _bounciness;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal ColliderShape? Shape;
    internal TriangleSetProxy? Proxy;
    internal Jitter2.Dynamics.RigidBody? OwnBody; // the static body of a collider without a rigid body
    internal int SeenVersion = int.MinValue;
    internal bool Dirty = true;
    internal bool Registered;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkDirty(); } }
    }

    /// <summary>Friction coefficient (0 slides freely).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); MarkDirty(); }
    }

    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); MarkDirty(); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Registered ? Body : null;

    /// <summary>Centre of the shape in the object's local space (before scale).</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Whether this collider is a set of triangles rather than one convex shape.</summary>
    internal virtual bool UsesTriangleSet(RigidBody? body) => false;

    /// <summary>Sets the convex shape's geometry for the object's world scale.</summary>
    internal virtual void ConfigureShape(ColliderShape shape, Vector3 scale) { }

    internal virtual TriangleSetProxy? CreateProxy() => null;

    protected void MarkDirty()
    {
        Dirty = true;
        World?.NoteDirty();
    }

    protected internal override void OnEnable() => GameObject.Scene.GetSystem<PhysicsWorld>().Register(this);
    protected internal override void OnDisable() => World?.Unregister(this);
    protected internal override void OnDestroy() => World?.Unregister(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>What a contact report carries: the other collider, its object, where and how hard.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal, pointing from the other collider toward the receiver.</summary>
    public Vector3 Normal { get; }

    /// <summary>Velocity of the receiver relative to the other collider at the contact.</summary>
    public Vector3 RelativeVelocity { get; }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; MarkDirty(); } }
    public Vector3 Size { get => _size; set { _size = value; MarkDirty(); } }

    internal override Vector3 LocalCenter => _center;

    internal override void ConfigureShape(ColliderShape shape, Vector3 scale) =>
        shape.SetBox(Vector3.Abs(_size * scale) * 0.5f);
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; MarkDirty(); } }
    public float Radius { get => _radius; set { _radius = value; MarkDirty(); } }

    internal override Vector3 LocalCenter => _center;

    internal override void ConfigureShape(ColliderShape shape, Vector3 scale) => shape.SetSphere(MathF.Abs(_radius) * MaxAbs(scale));
}

/// <summary>A capsule along a local axis: 0 = X, 1 = Y, 2 = Z. Height is the whole length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f, _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; MarkDirty(); } }
    public float Radius { get => _radius; set { _radius = value; MarkDirty(); } }
    public float Height { get => _height; set { _height = value; MarkDirty(); } }
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); MarkDirty(); } }

    internal override Vector3 LocalCenter => _center;

    internal override void ConfigureShape(ColliderShape shape, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float along = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(_radius) * across;
        shape.SetCapsule(r, MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - r), _direction);
    }
}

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
