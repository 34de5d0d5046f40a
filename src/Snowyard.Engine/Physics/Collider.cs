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
