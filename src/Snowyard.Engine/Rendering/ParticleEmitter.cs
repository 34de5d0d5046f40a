using System.Numerics;

namespace Snowyard.Engine;

/// <summary>
/// A pooled particle effect: sprays, smoke, dust, falling earth. Particles are born at the object's position
/// (within <see cref="EmitBox"/>), fly along the object's forward direction with some spread, fall with
/// <see cref="Gravity"/>, slow down with <see cref="Drag"/>, grow and fade over their life. The pool is
/// fixed when the emitter wakes; nothing is allocated while it runs. Runs on scaled time, so a paused game
/// freezes its particles. A renderer draws <see cref="All"/> as camera-facing soft discs.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Vector3[] _pos = Array.Empty<Vector3>(), _vel = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>(), _life = Array.Empty<float>(), _seed = Array.Empty<float>();
    private int _count;
    private float _carry;
    private uint _rng = 0x9E3779B9u;

    /// <summary>Largest number of live particles (the pool size); set before the emitter wakes.</summary>
    public int Capacity { get; set; } = 64;

    /// <summary>Particles born per second while <see cref="Emitting"/>.</summary>
    public float Rate { get; set; } = 20f;

    public bool Emitting { get; set; } = true;

    /// <summary>Seconds a particle lives (each one gets 70 to 130 % of it).</summary>
    public float Lifetime { get; set; } = 1.5f;

    /// <summary>Start speed (m/s) along the object's forward axis, and the sideways spread as a share of it.</summary>
    public float Speed { get; set; } = 1f;
    public float Spread { get; set; } = 0.3f;

    /// <summary>Extra world-space velocity every particle starts with (for instance the machine's own).</summary>
    public Vector3 BaseVelocity { get; set; }

    /// <summary>Size of the box (local) particles are born in.</summary>
    public Vector3 EmitBox { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>m/s² downwards (negative rises, like warm smoke).</summary>
    public float Gravity { get; set; }

    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; } = 0.5f;

    /// <summary>Diameter in metres at birth and at death.</summary>
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 1f;

    /// <summary>Colour as displayed; the alpha fades to <see cref="EndAlpha"/> over the life.</summary>
    public Color Color { get; set; } = new(1, 1, 1, 0.6f);
    public float EndAlpha { get; set; }

    /// <summary>Particles stop falling at this world height (the ground), or never when NaN.</summary>
    public float FloorY { get; set; } = float.NaN;

    public int Count => _count;

    /// <summary>Every enabled emitter on an active object.</summary>
    public static IReadOnlyList<ParticleEmitter> All => GameHost.Current.Particles;

    public Vector3 PositionOf(int i) => _pos[i];

    /// <summary>0 at birth to 1 at death.</summary>
    public float AgeOf(int i) => _age[i] / _life[i];

    /// <summary>A fixed random number of the particle, 0 to 1 (for varied shades and sizes).</summary>
    public float SeedOf(int i) => _seed[i];

    public float SizeOf(int i)
    {
        float t = AgeOf(i);
        return (StartSize + (EndSize - StartSize) * t) * (0.75f + 0.5f * _seed[i]);
    }

    protected internal override void Awake()
    {
        int n = Math.Max(1, Capacity);
        _pos = new Vector3[n];
        _vel = new Vector3[n];
        _age = new float[n];
        _life = new float[n];
        _seed = new float[n];
        _rng ^= (uint)GameObject.Name.GetHashCode() | 1u;
    }

    protected internal override void OnEnable() { if (!Host.Particles.Contains(this)) Host.Particles.Add(this); }

    protected internal override void OnDisable()
    {
        Host.Particles.Remove(this);
        _count = 0;
        _carry = 0;
    }

    protected internal override void OnDestroy() => Host.Particles.Remove(this);

    /// <summary>Births <paramref name="n"/> particles at once (as far as the pool allows).</summary>
    public void Burst(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves, ages and births particles over <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0 || _pos.Length == 0) return;
        float drag = MathF.Max(0f, 1f - Drag * dt);
        var g = new Vector3(0, -Gravity * dt, 0);
        bool floor = !float.IsNaN(FloorY);
        for (int i = 0; i < _count;)
        {
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                // The last live particle takes the dead one's place.
                _count--;
                _pos[i] = _pos[_count]; _vel[i] = _vel[_count]; _age[i] = _age[_count]; _life[i] = _life[_count]; _seed[i] = _seed[_count];
                continue;
            }
            _vel[i] = _vel[i] * drag + g;
            _pos[i] += _vel[i] * dt;
            if (floor && _pos[i].Y < FloorY) { _pos[i].Y = FloorY; _vel[i] = new Vector3(_vel[i].X * 0.3f, 0, _vel[i].Z * 0.3f); }
            i++;
        }
        if (!Emitting || Rate <= 0) { _carry = 0; return; }
        _carry += Rate * dt;
        while (_carry >= 1f) { _carry -= 1f; Spawn(); }
    }

    private void Spawn()
    {
        if (_count >= _pos.Length) return;
        var t = Transform;
        var local = new Vector3((Next() - 0.5f) * EmitBox.X, (Next() - 0.5f) * EmitBox.Y, (Next() - 0.5f) * EmitBox.Z);
        var dir = new Vector3((Next() - 0.5f) * 2f * Spread, (Next() - 0.5f) * 2f * Spread, 1f);
        int i = _count++;
        _pos[i] = t.TransformPoint(local);
        _vel[i] = t.TransformDirection(dir) * Speed + BaseVelocity;
        _age[i] = 0;
        _life[i] = MathF.Max(0.05f, Lifetime * (0.7f + 0.6f * Next()));
        _seed[i] = Next();
    }

    private float Next()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }
}
