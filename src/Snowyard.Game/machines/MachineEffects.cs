using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>
/// The particles a machine throws up, on its "Effects" child: snow (or mud) sprayed from the wheels or tracks
/// at speed, smoke from each exhaust stack that thickens and darkens with the throttle, and dust where its
/// bucket bites into the ground. The emitters are made once at start and only retuned each frame.
/// </summary>
public sealed class MachineEffects : Behaviour
{
    /// <summary>Speed (m/s) above which the wheels throw snow.</summary>
    public const float SprayFromSpeed = 2.5f;

    /// <summary>Where the bucket digs, and whether it is digging now; null for machines without one.</summary>
    public Transform? DigPoint;
    public Func<bool>? Digging;

    private static readonly Color SnowSpray = new(0.97f, 0.98f, 1f, 0.75f);
    private static readonly Color MudSpray = new(0.42f, 0.31f, 0.22f, 0.8f);
    private VehicleController? _vehicle;
    private RigidBody? _body;
    private readonly List<(VehicleWheel Wheel, ParticleEmitter Emitter)> _sprays = new();
    private readonly List<ParticleEmitter> _smoke = new();
    private ParticleEmitter? _dust;

    protected override void Start()
    {
        var root = Transform.Parent;
        if (root is null) return;
        _vehicle = root.GameObject.GetComponent<VehicleController>();
        _body = root.GameObject.GetComponent<RigidBody>();
        if (_vehicle is not null)
            foreach (var w in _vehicle.Wheels)
                _sprays.Add((w, Emitter("WheelSpray", Transform, e =>
                {
                    e.Capacity = 48; e.Rate = 0; e.Lifetime = 0.7f; e.Speed = 2.2f; e.Spread = 0.45f;
                    e.Gravity = 5f; e.Drag = 1.2f; e.StartSize = 0.12f; e.EndSize = 0.55f; e.Color = SnowSpray;
                    e.EmitBox = new Vector3(0.4f, 0.1f, 0.2f);
                })));
        FindExhausts(root);
        if (DigPoint is not null)
            _dust = Emitter("DigDust", DigPoint, e =>
            {
                e.Capacity = 40; e.Rate = 0; e.Lifetime = 1.4f; e.Speed = 0.6f; e.Spread = 1f; e.Gravity = -0.15f;
                e.Drag = 0.8f; e.StartSize = 0.3f; e.EndSize = 1.4f; e.Color = new Color(0.58f, 0.48f, 0.38f, 0.45f);
                e.EmitBox = new Vector3(0.8f, 0.2f, 0.4f);
            }, up: true);
    }

    private void FindExhausts(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == "ExhaustTip")
                _smoke.Add(Emitter("ExhaustSmoke", c, e =>
                {
                    e.Capacity = 40; e.Rate = 5; e.Lifetime = 1.8f; e.Speed = 1.4f; e.Spread = 0.2f; e.Gravity = -0.4f;
                    e.Drag = 0.9f; e.StartSize = 0.12f; e.EndSize = 1.1f; e.Color = new Color(0.55f, 0.56f, 0.58f, 0.3f);
                    e.EmitBox = new Vector3(0.05f, 0.05f, 0.05f);
                }, up: true));
            else if (c != Transform) FindExhausts(c);
        }
    }

    private static ParticleEmitter Emitter(string name, Transform parent, Action<ParticleEmitter> setup, bool up = false)
    {
        var go = new GameObject(name, parent);
        if (up) go.Transform.LocalEulerAngles = new Vector3(-90, 0, 0); // forward pointing up
        return go.AddComponent(setup);
    }

    protected override void LateUpdate()
    {
        var v = _vehicle;
        // A rigged machine's engine always runs; only the one being driven opens the throttle.
        float throttle = v is { CanControl: true } ? MathF.Abs(v.Input.Throttle) : 0f;
        bool running = v is not null;
        foreach (var s in _smoke)
        {
            // Idle puffs; at full throttle a thick dark plume.
            s.Emitting = running;
            s.Rate = 4f + 26f * throttle;
            s.Speed = 1.2f + 2.2f * throttle;
            float g = 0.58f - 0.3f * throttle;
            s.Color = new Color(g, g, g + 0.02f, 0.25f + 0.3f * throttle);
        }
        var velocity = _body?.Velocity ?? Vector3.Zero;
        float speed = new Vector2(velocity.X, velocity.Z).Length();
        foreach (var (w, e) in _sprays)
        {
            if (!w.IsGrounded || speed < SprayFromSpeed) { e.Emitting = false; continue; }
            e.Emitting = true;
            bool snow = OnSnow(w);
            e.Color = snow ? SnowSpray : MudSpray;
            e.Rate = Math.Min(70f, (speed - SprayFromSpeed) * (snow ? 9f : 5f));
            // Thrown back and up off the tyre, carried a little by the machine.
            var back = -velocity / MathF.Max(speed, 0.01f);
            var dir = Vector3.Normalize(back + new Vector3(0, 0.9f, 0));
            e.Transform.Position = w.ContactPoint + new Vector3(0, 0.1f, 0);
            e.Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
            e.BaseVelocity = velocity * 0.35f;
            e.Speed = 1.5f + speed * 0.25f;
            e.FloorY = w.ContactPoint.Y;
        }
        if (_dust is not null)
        {
            bool digging = Digging?.Invoke() ?? false;
            _dust.Emitting = digging;
            _dust.Rate = digging ? 18f : 0f;
        }
    }

    /// <summary>Whether the ground under a wheel is mostly snow (the first surface layer).</summary>
    private static bool OnSnow(VehicleWheel w)
    {
        var terrain = w.Ground?.GameObject.GetComponent<Terrain>();
        if (terrain is null) return true;
        var d = terrain.Data;
        var local = w.ContactPoint - terrain.Transform.Position;
        int x = (int)(local.X / MathF.Max(d.Size.X, 1e-3f) * (d.AlphamapResolution - 1) + 0.5f);
        int y = (int)(local.Z / MathF.Max(d.Size.Z, 1e-3f) * (d.AlphamapResolution - 1) + 0.5f);
        return d.GetAlpha(x, y, 0) >= 0.5f;
    }
}
