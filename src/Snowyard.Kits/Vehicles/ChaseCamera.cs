using System.Numerics;
using Snowyard.Engine;
using EngineInput = Snowyard.Engine.Input;

namespace Snowyard.Kits.Vehicles;

/// <summary>
/// The kit camera: follows a machine in LateUpdate, smoothly. Modes: 0 chase behind, 1 high and far,
/// 2 wheel camera (low beside a wheel, looking along the machine), 3 free orbit around the machine.
/// Orbit angles set by a drag or <see cref="SetOrbitAngles"/> drift back behind the machine after a pause.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public const int ChaseMode = 0, TopMode = 1, WheelMode = 2, OrbitMode = 3, ModeCount = 4;

    private GameObject? _target;
    private int _mode;
    private float _pitch, _yaw; // orbit angles, degrees
    private float _orbitTimer;
    private bool _snap = true;
    private bool _dragging;
    private Vector2 _lastPointer;

    private bool _targetDropped;

    /// <summary>
    /// The followed object: the one set with <see cref="SetTarget"/>, else the active player vehicle — unless
    /// the target was dropped on purpose (a showcase orbit then owns the camera).
    /// </summary>
    public GameObject? Target => _target is { IsDestroyed: false } ? _target
        : _targetDropped ? null : VehicleSceneManager.ActivePlayerVehicle?.GameObject;

    public float Distance { get; set; } = 8f;
    public float Height { get; set; } = 3f;
    public float TopDistance { get; set; } = 18f;

    /// <summary>How far ahead of the machine the chase view aims (metres), so the way ahead stays in the picture.</summary>
    public float LookAhead { get; set; }
    public float TopHeight { get; set; } = 14f;

    /// <summary>How quickly the camera closes on where it wants to be (1/s).</summary>
    public float Sharpness { get; set; } = 6f;

    /// <summary>Seconds after the last orbit input before the camera swings back behind.</summary>
    public float OrbitResetDelay { get; set; } = 3f;

    /// <summary>Degrees per second of the swing back.</summary>
    public float OrbitReturnSpeed { get; set; } = 90f;

    /// <summary>Orbit by dragging the pointer.</summary>
    public bool PointerOrbit { get; set; } = true;

    /// <summary>Degrees per pixel of drag.</summary>
    public float DragSensitivity { get; set; } = 0.3f;

    /// <summary>Dragging up tilts the orbit down instead of up.</summary>
    public bool InvertPitch { get; set; }

    public float OrbitPitch => _pitch;
    public float OrbitYaw => _yaw;
    public float OrbitResetTimer => _orbitTimer;

    public int CameraMode
    {
        get => _mode;
        set
        {
            int m = ((value % ModeCount) + ModeCount) % ModeCount;
            if (m == _mode) return;
            _mode = m;
            _snap = true;
        }
    }

    public void NextMode() => CameraMode = _mode + 1;

    public void SetTarget(GameObject? target)
    {
        _target = target;
        _targetDropped = target is null;
        _snap = true;
    }

    public void RemoveTarget() => SetTarget(null);

    /// <summary>Sets the orbit angles (pitch x, yaw y, degrees) and restarts the wait before they reset.</summary>
    public void SetOrbitAngles(float x, float y)
    {
        _pitch = Math.Clamp(x, -20f, 80f);
        _yaw = MathUtil.SignedAngle(y);
        _orbitTimer = OrbitResetDelay;
    }

    /// <summary>The distance and height in use: the followed machine's own, if it has them.</summary>
    public (float Distance, float Height) EffectiveDistance
    {
        get
        {
            var own = Target?.GetComponent<VehicleCameraDistance>();
            return own is not null && own.IsActiveAndEnabled ? (own.Distance, own.Height) : (Distance, Height);
        }
    }

    protected override void LateUpdate()
    {
        var target = Target;
        if (target is null) return;
        float dt = Time.DeltaTime;
        ReadDrag();
        if (_orbitTimer > 0f) _orbitTimer -= dt;
        else if (_mode != OrbitMode)
        {
            _pitch = MathUtil.MoveTowards(_pitch, 0f, OrbitReturnSpeed * dt);
            _yaw = MathUtil.MoveTowards(_yaw, 0f, OrbitReturnSpeed * dt);
        }

        Desired(target, out var position, out var rotation);
        var t = Transform;
        if (_snap || dt <= 0f)
        {
            t.SetPositionAndRotation(position, rotation);
            _snap = false;
            return;
        }
        float k = 1f - MathF.Exp(-Sharpness * dt);
        float kr = _mode == WheelMode ? 1f - MathF.Exp(-Sharpness * 3f * dt) : k;
        t.SetPositionAndRotation(Vector3.Lerp(t.Position, position, _mode == WheelMode ? kr : k),
            Quaternion.Slerp(t.Rotation, rotation, kr));
    }

    private void ReadDrag()
    {
        if (!PointerOrbit) return;
        bool held = EngineInput.GetMouseButton(0);
        var p = EngineInput.PointerPosition;
        // A press that lands on an on-screen control is that control's, not an orbit drag.
        if (held && !_dragging && GameObject.Scene.TryGetSystem<UiEvents>()?.PointerOverUi == true) held = false;
        if (held && _dragging)
        {
            var d = p - _lastPointer;
            if (d != Vector2.Zero) SetOrbitAngles(_pitch + (InvertPitch ? -d.Y : d.Y) * DragSensitivity, _yaw + d.X * DragSensitivity);
        }
        _dragging = held;
        _lastPointer = p;
    }

    /// <summary>Where the camera wants to be for the current mode.</summary>
    public void Desired(GameObject target, out Vector3 position, out Quaternion rotation)
    {
        var tt = target.Transform;
        // The machine as it is drawn this frame (between its last two physics steps), so the camera glides with it.
        var (focus, drawnRotation) = RigidBody.DrawnPose(tt);
        var forward = Vector3.Transform(Vector3.UnitZ, drawnRotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float heading = MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg;
        var (distance, height) = EffectiveDistance;

        switch (_mode)
        {
            case WheelMode when WheelCamera(target, out position, out rotation):
                // Carried from the machine's pose to its drawn pose.
                var shift = drawnRotation * Quaternion.Inverse(tt.Rotation);
                position = focus + Vector3.Transform(position - tt.Position, shift);
                rotation = shift * rotation;
                return;
            case TopMode:
                distance = TopDistance;
                height = TopHeight;
                break;
        }
        // Chase, top and orbit: behind the machine's heading, turned by the orbit angles.
        var orbit = MathUtil.Euler(_pitch, heading + _yaw, 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, orbit);
        position = focus + back * distance + Vector3.UnitY * height;
        var look = focus + Vector3.UnitY * (height * 0.25f);
        if (_mode == ChaseMode && LookAhead > 0f)
            look += Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, heading + _yaw, 0f)) * LookAhead;
        rotation = MathUtil.LookRotation(look - position, Vector3.UnitY);
    }

    private static bool WheelCamera(GameObject target, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        var vehicle = target.GetComponent<VehicleController>();
        if (vehicle is null || vehicle.Wheels.Count == 0) return false;
        var tt = target.Transform;
        // The front wheel on the left side: beside it, just above the ground, looking along the machine.
        VehicleWheel? best = null;
        float bestZ = float.MinValue;
        foreach (var w in vehicle.Wheels)
        {
            var local = tt.InverseTransformPoint(w.Anchor.Position);
            float score = local.Z - (local.X > 0f ? 1000f : 0f);
            if (score > bestZ) { bestZ = score; best = w; }
        }
        var anchor = best!.Anchor.Position;
        var right = tt.Right;
        var side = Vector3.Dot(anchor - tt.Position, right) >= 0f ? 1f : -1f;
        position = anchor + right * side * (best.Radius + 0.35f) - tt.Up * (best.SuspensionDistance * 0.5f) + tt.Forward * -0.5f;
        rotation = MathUtil.LookRotation(tt.Forward, tt.Up);
        return true;
    }
}
