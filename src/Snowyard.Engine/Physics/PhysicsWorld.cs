using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Snowyard.Engine;

/// <summary>What a ray cast hit. <see cref="TextureCoord"/> is set for non-convex mesh colliders, zero otherwise.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, Vector2 textureCoord, int triangleIndex)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        TextureCoord = textureCoord;
        TriangleIndex = triangleIndex;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Collider? Collider { get; }
    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;
    public RigidBody? RigidBody => Collider?.AttachedRigidBody;
    public Vector2 TextureCoord { get; }

    /// <summary>The triangle hit on a mesh or terrain collider, −1 for other shapes.</summary>
    public int TriangleIndex { get; }
}

/// <summary>
/// A scene's physics: the Jitter2 world, the colliders and bodies of the scene, and the trigger and contact
/// reports. Each fixed step it takes the poses of static and kinematic colliders from their transforms, steps
/// the simulation on this thread (deterministic for the same inputs), writes dynamic bodies back to their
/// transforms and then calls OnTriggerEnter / OnTriggerExit / OnCollisionEnter. Report rules are in docs/physics.md.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    private const float EpaThreshold = 0.02f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<TriangleSetProxy> _proxies = new();
    private readonly Dictionary<ulong, Collider> _shapeOwner = new();
    private Dictionary<ulong, Pair> _pairs = new(256);
    private Dictionary<ulong, Pair> _nextPairs = new(256);
    private readonly List<Report> _reports = new(64);
    private readonly List<IDynamicTreeProxy> _hits = new(128);
    private readonly List<GroundEdit> _groundEdits = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private bool _topologyDirty, _needsSync, _disposed;
    private bool _rayHitTriggers;
    private RigidBody? _rayIgnore;
    private float _lastDt = 0.02f;

    public PhysicsWorld()
    {
        _world = new World();
        _world.Gravity = Physics.DefaultGravity.ToJ();
        _world.SolveMode = SolveMode.Deterministic;
        _world.BroadPhaseFilter = new BroadFilter(this);
        _rayPre = RayPre;
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>
    /// How many times a body's mass and inertia were computed from its shapes: when a body or one of its colliders
    /// is added or removed, or a collider's size, the mass or the centre of mass changes; never for a joint's motion.
    /// </summary>
    public int MassRecomputes { get; private set; }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;

    internal World Jitter => _world;

    // ---------------------------------------------------------------- registration

    /// <summary>
    /// Registers the bodies and colliders that will be enabled when a freshly built scene wakes, in the order
    /// waking would register them, so the costly shape building happens on the thread that built the scene.
    /// Their own enabling finds them registered and does nothing more.
    /// </summary>
    internal static void Prepare(Scene scene)
    {
        PhysicsWorld? world = null;
        foreach (var go in scene.AllObjects())
        {
            if (!go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody { Enabled: true } b) (world ??= scene.GetSystem<PhysicsWorld>()).Register(b);
                else if (comps[i] is Collider { Enabled: true } c) (world ??= scene.GetSystem<PhysicsWorld>()).Register(c);
            }
        }
    }

    internal void Register(Collider c)
    {
        if (c.Registered || _disposed) return;
        c.World = this;
        c.Registered = true;
        _colliders.Add(c);
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        Detach(c);
        c.Registered = false;
        c.Dirty = true;
        _colliders.Remove(c);
        // Leaving silently: the pairs it was in are forgotten without a report.
        foreach (var kv in _pairs)
            if (kv.Value.A == c || kv.Value.B == c) _pairs.Remove(kv.Key);
    }

    internal void Register(RigidBody b)
    {
        if (b.Registered || _disposed) return;
        b.World = this;
        b.Registered = true;
        var jb = _world.CreateRigidBody();
        jb.Tag = b;
        var t = b.Transform;
        jb.Position = t.TransformPoint(b.CenterOfMass).ToJ();
        jb.Orientation = t.Rotation.ToJ();
        b.JBody = jb;
        b.SeenVersion = t.Version;
        b.SettingsDirty = true;
        b.MassDirty = true;
        ApplySettings(b);
        if (!b.IsKinematic)
        {
            jb.Velocity = b.PendingVelocity.ToJ();
            jb.AngularVelocity = b.PendingAngularVelocity.ToJ();
        }
        _bodies.Add(b);
        _topologyDirty = true;
        _needsSync = true;
    }

    internal void Unregister(RigidBody b)
    {
        if (!b.Registered) return;
        var jb = b.JBody!;
        b.StoreVelocities(jb.Velocity.ToV(), jb.AngularVelocity.ToV());
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            Detach(c);
            c.Dirty = true;
        }
        b.Colliders.Clear();
        _world.Remove(jb);
        b.JBody = null;
        b.Registered = false;
        _bodies.Remove(b);
        _topologyDirty = true;
        _needsSync = true;
    }

    internal void NoteDirty() => _needsSync = true;

    internal void OnBodyShapeChanged(RigidBody b)
    {
        // The centre of mass moved: every shape's place in the body changes.
        for (int i = 0; i < b.Colliders.Count; i++) b.Colliders[i].Dirty = true;
        if (b.JBody is { } jb)
        {
            var t = b.Transform;
            jb.Position = t.TransformPoint(b.CenterOfMass).ToJ();
        }
        b.MassDirty = true;
        _needsSync = true;
    }

    internal void OnGroundChanged(TriangleSetProxy proxy, JBoundingBox box, bool grew)
    {
        // Edits come from per-frame code or reports, never from inside the Jitter2 step, so the broad phase can
        // take raised ground at once; the bodies on the patch are woken at the start of the next step.
        if (grew && proxy.Owner.Proxy == proxy) _world.DynamicTree.Update(proxy);
        _groundEdits.Add(new GroundEdit(proxy, box));
    }

    private RigidBody? ResolveBody(Collider c)
    {
        if (c is TerrainCollider) return null;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.Registered && rb.World == this) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        Detach(c);
        var body = ResolveBody(c);
        c.Dirty = false;
        c.SeenVersion = c.Transform.Version;
        if (c.UsesTriangleSet(body))
        {
            var proxy = c.CreateProxy();
            if (proxy is null) return;
            proxy.Refresh();
            proxy.IdBase = World.RequestId(Math.Max(1, proxy.TriangleCount)).Item1;
            var ground = _world.CreateRigidBody();
            ground.Tag = c;
            ground.MotionType = MotionType.Static;
            ground.Friction = c.Friction;
            ground.Restitution = c.Bounciness;
            c.OwnBody = ground;
            c.Proxy = proxy;
            _world.DynamicTree.AddProxy(proxy, false);
            proxy.OnAttached(this);
            _proxies.Add(proxy);
            return;
        }

        var shape = new ColliderShape(c);
        c.ConfigureShape(shape, c.Transform.LossyScale);
        shape.TakeGeometryChange(); // a new shape: its body's mass is marked below
        c.Shape = shape;
        c.Body = body;
        if (body is null)
        {
            var own = _world.CreateRigidBody();
            own.Tag = c;
            var t = c.Transform;
            own.Position = t.TransformPoint(c.LocalCenter).ToJ();
            own.Orientation = t.Rotation.ToJ();
            own.AddShape(shape, MassInertiaUpdateMode.Preserve);
            own.MotionType = MotionType.Static;
            own.Friction = c.Friction;
            own.Restitution = c.Bounciness;
            c.OwnBody = own;
        }
        else
        {
            LocalPose(c, body, out var offset, out var rotation);
            shape.SetLocalPose(offset, rotation);
            body.JBody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Add(c);
            body.MassDirty = true;
            ApplyMaterial(body);
        }
        _shapeOwner[shape.ShapeId] = c;
    }

    private void Detach(Collider c)
    {
        if (c.Shape is { } s)
        {
            _shapeOwner.Remove(s.ShapeId);
            if (c.Body is { } body)
            {
                if (body.JBody is { } jb && s.RigidBody == jb)
                {
                    jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                    body.MassDirty = true;
                }
                body.Colliders.Remove(c);
            }
            c.Shape = null;
        }
        if (c.Proxy is { } p)
        {
            p.OnDetached();
            _world.DynamicTree.RemoveProxy(p);
            _proxies.Remove(p);
            c.Proxy = null;
        }
        if (c.OwnBody is { } own)
        {
            _world.Remove(own);
            c.OwnBody = null;
        }
        c.Body = null;
    }

    private static void LocalPose(Collider c, RigidBody body, out Vector3 offset, out Quaternion rotation)
    {
        var bt = body.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        var bodyOrigin = bt.TransformPoint(body.CenterOfMass);
        var ct = c.Transform;
        offset = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - bodyOrigin, inv);
        rotation = Quaternion.Normalize(inv * ct.Rotation);
    }

    private static void ApplyMaterial(RigidBody b)
    {
        var jb = b.JBody!;
        float friction = -1f, bounce = 0f;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.IsTrigger) continue;
            if (friction < 0f) friction = c.Friction;
            bounce = MathF.Max(bounce, c.Bounciness);
        }
        jb.Friction = friction < 0f ? 0.6f : friction;
        jb.Restitution = bounce;
    }

    private void ApplySettings(RigidBody b)
    {
        var jb = b.JBody!;
        b.SettingsDirty = false;
        var wanted = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != wanted)
        {
            jb.MotionType = wanted;
            // Held where it is put: a body turned kinematic stops; one released starts from rest.
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            b.SeenVersion = int.MinValue;
        }
        jb.AffectedByGravity = b.UseGravity;
        jb.Damping = (Math.Clamp(b.Drag * _lastDt, 0f, 1f), Math.Clamp(b.AngularDrag * _lastDt, 0f, 1f));
        if (jb.AllowedMotion != b.AllowedMotion) jb.AllowedMotion = b.AllowedMotion;
        jb.SetActivationState(true);
    }

    private void UpdateMass(RigidBody b)
    {
        b.MassDirty = false;
        MassRecomputes++;
        var jb = b.JBody!;
        if (jb.Shapes.Count > 0)
        {
            jb.SetMassInertia(b.Mass);
        }
        else
        {
            var inertia = JSymmetricMatrix.CreateScale(0.4f * b.Mass, 0.4f * b.Mass, 0.4f * b.Mass);
            jb.SetMassInertia(inertia, b.Mass, false);
        }
    }

    // ---------------------------------------------------------------- the step

    public void FixedStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        if (dt != _lastDt)
        {
            _lastDt = dt;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].SettingsDirty = true;
        }
        Sync();
        ProcessGroundEdits();
        SyncBodies(dt);
        _world.Step(dt, false);
        WriteBack();
        DetectPairs();
        Deliver();
        StepCount++;
    }

    /// <summary>Brings colliders up to date with their transforms and settings.</summary>
    private void Sync()
    {
        _needsSync = false;
        if (_topologyDirty)
        {
            _topologyDirty = false;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (ResolveBody(c) != c.Body || (c.Shape is null && c.Proxy is null)) c.Dirty = true;
            }
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Dirty)
            {
                Attach(c);
                continue;
            }
            int version = c.Transform.Version;
            var proxy = c.Proxy;
            if (version == c.SeenVersion && (proxy is null || !proxy.NeedsRefresh)) continue;
            c.SeenVersion = version;
            if (proxy is not null)
            {
                if (proxy is TerrainProxy tp && !ReferenceEquals(tp.Data, ((TerrainCollider)c).TerrainData))
                {
                    Attach(c);
                    continue;
                }
                proxy.Refresh();
                _world.DynamicTree.Update(proxy);
                continue;
            }
            if (ResolveBody(c) != c.Body)
            {
                Attach(c);
                continue;
            }
            var shape = c.Shape;
            if (shape is null) continue;
            var t = c.Transform;
            c.ConfigureShape(shape, t.LossyScale);
            // A new scale gives the shape another size; a new place in its body (a joint turning) does not.
            if (shape.TakeGeometryChange() && c.Body is not null) c.Body.MassDirty = true;
            if (c.Body is null)
            {
                var own = c.OwnBody!;
                var pos = t.TransformPoint(c.LocalCenter).ToJ();
                var rot = t.Rotation.ToJ();
                if (!Same(own.Position, pos) || !Same(own.Orientation, rot))
                {
                    own.Position = pos;
                    own.Orientation = rot;
                }
                else
                {
                    shape.UpdateWorldBoundingBox(0f); // same pose, maybe a new scale
                    _world.DynamicTree.Update(shape);
                }
            }
            else
            {
                LocalPose(c, c.Body, out var offset, out var rotation);
                if (!shape.SameLocalPose(offset, rotation))
                {
                    // A part moved by a joint keeps the mass and inertia the body had at rest: recomputing them
                    // tessellates every shape, far too slow for each step the joint moves.
                    shape.SetLocalPose(offset, rotation);
                    var jb = c.Body.JBody!;
                    if (!jb.IsActive) jb.SetActivationState(true);
                }
            }
        }
    }

    private static bool Same(JVector a, JVector b) =>
        MathF.Abs(a.X - b.X) < 1e-6f && MathF.Abs(a.Y - b.Y) < 1e-6f && MathF.Abs(a.Z - b.Z) < 1e-6f;

    private static bool Same(JQuaternion a, JQuaternion b) =>
        MathF.Abs(a.X - b.X) < 1e-7f && MathF.Abs(a.Y - b.Y) < 1e-7f && MathF.Abs(a.Z - b.Z) < 1e-7f && MathF.Abs(a.W - b.W) < 1e-7f;

    private void ProcessGroundEdits()
    {
        if (_groundEdits.Count == 0) return;
        for (int e = 0; e < _groundEdits.Count; e++)
        {
            var edit = _groundEdits[e];
            var box = edit.Box;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var jb = _bodies[i].JBody!;
                if (jb.MotionType != MotionType.Dynamic) continue;
                var shapes = jb.Shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var sb = shapes[s].WorldBoundingBox;
                    if (!!JBoundingBox.Disjoint(sb, box)) continue;
                    // Its saved contacts still hold the old ground: drop them and let the next step find the new one.
                    jb.ClearContactCache();
                    jb.SetActivationState(true);
                    break;
                }
            }
        }
        _groundEdits.Clear();
    }

    private void SyncBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.JBody!;
            if (b.SettingsDirty) ApplySettings(b);
            if (b.MassDirty) UpdateMass(b);
            var t = b.Transform;
            int version = t.Version;
            if (b.IsKinematic)
            {
                if (version == b.SeenVersion)
                {
                    if (jb.Velocity.X != 0 || jb.Velocity.Y != 0 || jb.Velocity.Z != 0) jb.Velocity = JVector.Zero;
                    var w = jb.AngularVelocity;
                    if (w.X != 0 || w.Y != 0 || w.Z != 0) jb.AngularVelocity = JVector.Zero;
                    b.HasTarget = false;
                    continue;
                }
                b.SeenVersion = version;
                var targetRot = t.Rotation;
                var target = t.TransformPoint(b.CenterOfMass);
                var current = jb.Position.ToV();
                var currentRot = jb.Orientation.ToQ();
                // Moved by its transform: drive it there over the step so that what it pushes gets a velocity.
                jb.Velocity = ((target - current) / dt).ToJ();
                var delta = Quaternion.Normalize(targetRot * Quaternion.Conjugate(currentRot));
                if (delta.W < 0) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                jb.AngularVelocity = sin > 1e-6f ? (new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / dt)).ToJ() : JVector.Zero;
                b.Target = target;
                b.TargetRotation = targetRot;
                b.HasTarget = true;
                if (!jb.IsActive) jb.SetActivationState(true);
            }
            else if (version != b.SeenVersion)
            {
                b.SeenVersion = version;
                jb.Position = t.TransformPoint(b.CenterOfMass).ToJ();
                jb.Orientation = t.Rotation.ToJ();
                if (!jb.IsActive) jb.SetActivationState(true);
            }
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.JBody!;
            if (b.IsKinematic)
            {
                if (b.HasTarget)
                {
                    var p = b.Target.ToJ();
                    var q = b.TargetRotation.ToJ();
                    if (!Same(jb.Position, p)) jb.Position = p;
                    if (!Same(jb.Orientation, q)) jb.Orientation = q;
                }
                continue;
            }
            if (!jb.IsActive) { b.HoldStep(); continue; }
            var t = b.Transform;
            var rot = jb.Orientation.ToQ();
            var com = b.CenterOfMass * t.LossyScale;
            var fromPosition = t.Position;
            var fromRotation = t.Rotation;
            t.SetPositionAndRotation(jb.Position.ToV() - Vector3.Transform(com, rot), rot);
            b.SeenVersion = t.Version;
            b.RecordStep(fromPosition, fromRotation, t.Position, t.Rotation, t.Version);
            for (int c = 0; c < b.Colliders.Count; c++) b.Colliders[c].SeenVersion = b.Colliders[c].Transform.Version;
        }
    }

    // ---------------------------------------------------------------- reports

    private struct Pair
    {
        public Collider A, B; // A has the lower id
        public bool Trigger;
        public Vector3 Point, Normal, RelativeVelocity; // normal from B toward A, velocity of A relative to B
    }

    private enum ReportKind { TriggerEnter, TriggerExit, ContactEnter }

    private struct Report
    {
        public ReportKind Kind;
        public Pair Pair;
    }

    private readonly struct GroundEdit(TriangleSetProxy proxy, JBoundingBox box)
    {
        public readonly TriangleSetProxy Proxy = proxy;
        public readonly JBoundingBox Box = box;
    }

    private static int Compare(in Report x, in Report y)
    {
        int c = x.Pair.A.Id.CompareTo(y.Pair.A.Id);
        if (c != 0) return c;
        c = x.Pair.B.Id.CompareTo(y.Pair.B.Id);
        return c != 0 ? c : x.Kind.CompareTo(y.Kind);
    }

    /// <summary>A stable order whatever the hash sets did; insertion sort, as there are only a few per step.</summary>
    private void SortReports()
    {
        for (int i = 1; i < _reports.Count; i++)
        {
            var item = _reports[i];
            int j = i - 1;
            while (j >= 0 && Compare(_reports[j], item) > 0)
            {
                _reports[j + 1] = _reports[j];
                j--;
            }
            _reports[j + 1] = item;
        }
    }

    private static ulong Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    private void AddPair(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normalTowardA, Vector3 velocityOfA)
    {
        var pair = new Pair { Trigger = trigger };
        if (a.Id < b.Id)
        {
            pair.A = a; pair.B = b; pair.Point = point; pair.Normal = normalTowardA; pair.RelativeVelocity = velocityOfA;
        }
        else
        {
            pair.A = b; pair.B = a; pair.Point = point; pair.Normal = -normalTowardA; pair.RelativeVelocity = -velocityOfA;
        }
        _nextPairs.TryAdd(Key(a, b), pair);
    }

    private Collider? OwnerOf(ulong id)
    {
        if (_shapeOwner.TryGetValue(id, out var c)) return c;
        for (int i = 0; i < _proxies.Count; i++)
        {
            var p = _proxies[i];
            if (id >= p.IdBase && id < p.IdBase + (ulong)Math.Max(1, p.TriangleCount)) return p.Owner;
        }
        return null;
    }

    private static JBody? JitterBodyOf(Collider c) => c.Body?.JBody ?? c.OwnBody;

    private void DetectPairs()
    {
        _nextPairs.Clear();
        // Solid contacts: every arbiter of a dynamic body that holds at least one contact point.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var jb = _bodies[i].JBody!;
            if (jb.MotionType != MotionType.Dynamic) continue;
            foreach (var arbiter in jb.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if (cd.UsageMask == 0) continue;
                var ca = OwnerOf(cd.Key.Key1);
                var cb = OwnerOf(cd.Key.Key2);
                if (ca is null || cb is null || ca == cb || ca.IsTrigger || cb.IsTrigger) continue;
                if (JitterBodyOf(ca) != arbiter.Body1) (ca, cb) = (cb, ca);
                ref var contact = ref cd.Contact0;
                if ((cd.UsageMask & ContactData.MaskContact0) == 0)
                {
                    if ((cd.UsageMask & ContactData.MaskContact1) != 0) contact = ref cd.Contact1;
                    else if ((cd.UsageMask & ContactData.MaskContact2) != 0) contact = ref cd.Contact2;
                    else contact = ref cd.Contact3;
                }
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                var point = (b1.Position + contact.RelativePosition1).ToV();
                var n = contact.Normal.ToV(); // from body 1 toward body 2
                var r1 = point - b1.Position.ToV();
                var r2 = point - b2.Position.ToV();
                var v1 = b1.Velocity.ToV() + Vector3.Cross(b1.AngularVelocity.ToV(), r1);
                var v2 = b2.Velocity.ToV() + Vector3.Cross(b2.AngularVelocity.ToV(), r2);
                AddPair(ca, cb, false, point, -n, v1 - v2);
            }
        }

        // Overlaps with triggers, seen from every collider that moves with a body.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var colliders = _bodies[i].Colliders;
            for (int c = 0; c < colliders.Count; c++) QueryTriggers(colliders[c]);
        }

        foreach (var kv in _nextPairs)
            if (!_pairs.ContainsKey(kv.Key))
                _reports.Add(new Report { Kind = kv.Value.Trigger ? ReportKind.TriggerEnter : ReportKind.ContactEnter, Pair = kv.Value });
        foreach (var kv in _pairs)
            if (kv.Value.Trigger && !_nextPairs.ContainsKey(kv.Key))
                _reports.Add(new Report { Kind = ReportKind.TriggerExit, Pair = kv.Value });
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        SortReports();
    }

    private void QueryTriggers(Collider c)
    {
        var shape = c.Shape;
        if (shape is null || !c.Registered) return;
        var box = shape.WorldBoundingBox;
        _hits.Clear();
        var sink = new ProxySink(_hits);
        _world.DynamicTree.Query(ref sink, box);
        for (int h = 0; h < _hits.Count; h++)
        {
            var proxy = _hits[h];
            if (proxy is ColliderShape other)
            {
                var d = other.Owner;
                if (d == c || !d.Registered || (!c.IsTrigger && !d.IsTrigger)) continue;
                if (d.Body is not null && (d.Body == c.Body || d.Id < c.Id)) continue; // the lower id of two moving colliders asks
                if (!ShapesOverlap(shape, other)) continue;
                AddPair(c, d, true, default, default, default);
            }
            else if (proxy is TriangleSetProxy set)
            {
                var d = set.Owner;
                if (!d.Registered || (!c.IsTrigger && !d.IsTrigger)) continue;
                if (!TrianglesOverlap(set, shape)) continue;
                AddPair(c, d, true, default, default, default);
            }
        }
    }

    private static bool ShapesOverlap(ColliderShape a, ColliderShape b)
    {
        var ra = a.RigidBody;
        var rb = b.RigidBody;
        var oa = ra.Orientation;
        var ob = rb.Orientation;
        var pa = ra.Position;
        var pb = rb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private static bool TrianglesOverlap(TriangleSetProxy set, ColliderShape shape)
    {
        var rb = shape.RigidBody;
        var visitor = new OverlapVisitor { Shape = shape, Orientation = rb.Orientation, Position = rb.Position };
        var box = shape.WorldBoundingBox;
        set.VisitTriangles(box, ref visitor);
        if (visitor.Hit) return true;
        shape.GetCenter(out var local);
        var ori = rb.Orientation;
        var center = JVector.Transform(local, ori) + rb.Position;
        return set.IsBelowSurface(center);
    }

    private struct OverlapVisitor : ITriangleVisitor
    {
        public ColliderShape Shape;
        public JQuaternion Orientation;
        public JVector Position;
        public bool Hit;

        public bool Visit(int triangleId, in JVector a, in JVector b, in JVector c)
        {
            var tri = new TriangleSupport(a, b, c);
            var shape = Shape;
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            if (!NarrowPhase.Overlap(shape, tri, Orientation, identity, Position, zero)) return true;
            Hit = true;
            return false;
        }
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void Deliver()
    {
        try
        {
            DeliverAll();
        }
        finally
        {
            _reports.Clear(); // a callback that threw must not have the batch delivered again next step
        }
    }

    private void DeliverAll()
    {
        int count = _reports.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _reports[i];
            var a = r.Pair.A;
            var b = r.Pair.B;
            switch (r.Kind)
            {
                case ReportKind.TriggerEnter:
                case ReportKind.TriggerExit:
                    if (!IsLive(a) || !IsLive(b)) break;
                    Send(a, b, r.Kind, null);
                    Send(b, a, r.Kind, null);
                    break;
                default:
                    if (!IsLive(a) || !IsLive(b)) break;
                    var toA = new Collision(b, r.Pair.Point, r.Pair.Normal, r.Pair.RelativeVelocity);
                    var toB = new Collision(a, r.Pair.Point, -r.Pair.Normal, -r.Pair.RelativeVelocity);
                    Send(a, b, r.Kind, toA);
                    Send(b, a, r.Kind, toB);
                    break;
            }
        }
    }

    private static bool IsLive(Collider c) => c.Registered && c.IsActiveAndEnabled;

    /// <summary>
    /// Both sides of a report are decided before either hears it: a checkpoint that switches itself off on entry
    /// does not take the visitor's enter away. Behaviours switched off meanwhile are skipped.
    /// </summary>
    private static void Send(Collider self, Collider other, ReportKind kind, Collision? collision)
    {
        var bodyObject = self.Body?.GameObject;
        Dispatch(self.GameObject, other, kind, collision);
        if (bodyObject is not null && bodyObject != self.GameObject) Dispatch(bodyObject, other, kind, collision);
    }

    private static void Dispatch(GameObject go, Collider other, ReportKind kind, Collision? collision)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ReportKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case ReportKind.TriggerExit: b.OnTriggerExit(other); break;
                    default: b.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception e) when (go.Scene.Host is not null && e is not ComponentException)
            {
                go.Scene.Host.Lifecycle.ReportException(b, kind.ToString(), e);
            }
        }
    }

    // ---------------------------------------------------------------- terrain and mesh contacts

    private sealed class BroadFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is ColliderShape sa)
            {
                if (proxyB is ColliderShape sb) return !sa.Owner.IsTrigger && !sb.Owner.IsTrigger;
                if (proxyB is TriangleSetProxy tb) owner.CollideWithTriangles(tb, sa);
                return false;
            }
            if (proxyA is TriangleSetProxy ta && proxyB is ColliderShape sb2) owner.CollideWithTriangles(ta, sb2);
            return false;
        }
    }

    private void CollideWithTriangles(TriangleSetProxy set, ColliderShape shape)
    {
        if (set.Owner.IsTrigger || shape.Owner.IsTrigger) return;
        var rb = shape.RigidBody;
        if (rb is null || rb.MotionType != MotionType.Dynamic || !rb.IsActive) return;
        var ground = set.Owner.OwnBody;
        if (ground is null) return;
        var visitor = new ContactVisitor
        {
            World = _world, Shape = shape, Body = rb, Ground = ground, IdBase = set.IdBase,
            Orientation = rb.Orientation, Position = rb.Position,
        };
        var box = shape.WorldBoundingBox;
        set.VisitTriangles(box, ref visitor);
    }

    private struct ContactVisitor : ITriangleVisitor
    {
        public World World;
        public ColliderShape Shape;
        public JBody Body, Ground;
        public ulong IdBase;
        public JQuaternion Orientation;
        public JVector Position;

        public bool Visit(int triangleId, in JVector a, in JVector b, in JVector c)
        {
            var tri = new TriangleSupport(a, b, c);
            var shape = Shape;
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            if (!NarrowPhase.MprEpa(shape, tri, Orientation, identity, Position, zero,
                    out var onShape, out var onTriangle, out var normal, out _, EpaThreshold)) return true;
            // Jitter2's normal here points from the shape into the triangle; contacts want it from the ground
            // (body 1) toward the body (body 2).
            normal = -normal;
            World.RegisterContact(IdBase + (ulong)triangleId, Shape.ShapeId, Ground, Body, onTriangle, onShape, normal,
                ContactData.SolveMode.None);
            return true;
        }
    }

    // ---------------------------------------------------------------- queries

    private void EnsureSynced()
    {
        if (_needsSync || _topologyDirty) Sync();
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = proxy is ColliderShape s ? s.Owner : proxy is TriangleSetProxy t ? t.Owner : null;
        if (c is null || !c.Registered) return false;
        if (c.IsTrigger && !_rayHitTriggers) return false;
        return _rayIgnore is null || c.Body != _rayIgnore;
    }

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, out hit, hitTriggers, null);

    /// <summary>Like <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, bool)"/>, passing through the colliders of one body (a vehicle's own wheels ray).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers, RigidBody? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f) || _disposed) return false;
        EnsureSynced();
        maxDistance = MathF.Min(maxDistance, 1e7f);
        var dir = (direction / len).ToJ();
        var o = origin.ToJ();
        _rayHitTriggers = hitTriggers;
        _rayIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(o, dir, maxDistance, _rayPre, null, out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is null) return false;
        return MakeHit(proxy, o, dir, lambda, normal, maxDistance, out hit);
    }

    private static bool MakeHit(IDynamicTreeProxy proxy, JVector o, JVector dir, float lambda, JVector normal, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (proxy is ColliderShape s)
        {
            var n = normal.ToV();
            if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
            hit = new RaycastHit((o + dir * lambda).ToV(), n, lambda, s.Owner, Vector2.Zero, -1);
            return true;
        }
        if (proxy is TriangleSetProxy set)
        {
            if (!set.RayCastDetailed(o, dir, maxDistance * 1.0001f + 1e-4f, out float t, out var tn, out int tri, out float u, out float v)) return false;
            var uv = set is MeshProxy mp ? mp.TextureCoord(tri, u, v) : Vector2.Zero;
            hit = new RaycastHit((o + dir * t).ToV(), tn.ToV(), t, set.Owner, uv, tri);
            return true;
        }
        return false;
    }

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, bool hitTriggers = false)
    {
        results.Clear();
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0f) || _disposed) return 0;
        EnsureSynced();
        maxDistance = MathF.Min(maxDistance, 1e7f);
        var dir = (direction / len).ToJ();
        var o = origin.ToJ();
        _rayHitTriggers = hitTriggers;
        _rayIgnore = null;
        _hits.Clear();
        var sink = new ProxySink(_hits);
        _world.DynamicTree.Query(ref sink, o, dir);
        for (int i = 0; i < _hits.Count; i++)
        {
            var proxy = _hits[i];
            if (!RayPre(proxy)) continue;
            if (proxy is ColliderShape s)
            {
                if (!s.RayCast(o, dir, out var n, out float lambda) || lambda > maxDistance) continue;
                if (MakeHit(s, o, dir, lambda, n, maxDistance, out var hit)) results.Add(hit);
            }
            else if (MakeHit(proxy, o, dir, 0f, default, maxDistance, out var hit)) results.Add(hit);
        }
        results.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers = false)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, list, hitTriggers);
        return list.ToArray();
    }

    /// <summary>Colliders touching a sphere, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool hitTriggers = false)
    {
        results.Clear();
        if (!(radius > 0f) || _disposed) return 0;
        EnsureSynced();
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _hits.Clear();
        var sink = new ProxySink(_hits);
        _world.DynamicTree.Query(ref sink, box);
        var sphere = new SphereSupport { Radius = radius };
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _hits.Count; i++)
        {
            var proxy = _hits[i];
            if (proxy is ColliderShape s)
            {
                if (!s.Owner.Registered || (s.Owner.IsTrigger && !hitTriggers) || results.Contains(s.Owner)) continue;
                var rb = s.RigidBody;
                var ori = rb.Orientation;
                var pos = rb.Position;
                if (NarrowPhase.Overlap(sphere, s, identity, ori, c, pos)) results.Add(s.Owner);
            }
            else if (proxy is TriangleSetProxy set)
            {
                if (!set.Owner.Registered || (set.Owner.IsTrigger && !hitTriggers)) continue;
                var visitor = new SphereVisitor { Sphere = sphere, Center = c };
                set.VisitTriangles(box, ref visitor);
                if (visitor.Hit || set.IsBelowSurface(c)) results.Add(set.Owner);
            }
        }
        return results.Count;
    }

    private struct SphereVisitor : ITriangleVisitor
    {
        public SphereSupport Sphere;
        public JVector Center;
        public bool Hit;

        public bool Visit(int triangleId, in JVector a, in JVector b, in JVector c)
        {
            var tri = new TriangleSupport(a, b, c);
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            if (!NarrowPhase.Overlap(Sphere, tri, identity, identity, Center, zero)) return true;
            Hit = true;
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var p in _proxies) p.OnDetached();
        _proxies.Clear();
        foreach (var c in _colliders)
        {
            c.Registered = false;
            c.Shape = null;
            c.Proxy = null;
            c.OwnBody = null;
            c.Body = null;
            c.World = null;
        }
        foreach (var b in _bodies)
        {
            b.Registered = false;
            b.JBody = null;
            b.World = null;
            b.Colliders.Clear();
        }
        _colliders.Clear();
        _bodies.Clear();
        _pairs.Clear();
        _nextPairs.Clear();
        _world.Dispose();
    }
}
