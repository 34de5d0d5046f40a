using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Game;

/// <summary>
/// The player's choice of view, over whichever camera the mode uses (the chase camera while driving, the
/// operating rig's camera while working): the mode's own view, a view from the cab seat, a close view of the
/// work (the bucket, the fork, the bed) and a free orbit around the machine. V or the on-screen view button
/// steps through them in every mode; dragging with the right mouse button orbits from wherever the camera is,
/// the mouse wheel brings the orbit closer or further, and while driving the right gamepad stick orbits too
/// (while operating that stick works the joints, so there the orbit is the mouse's only). It also gives the
/// camera a short shake when a joint reaches its end with a clank and when a load lands in the truck.
/// Runs after every other camera (late in the frame), so it has the last word.
/// </summary>
public sealed class CameraViews : Behaviour
{
    /// <summary>One machine as the views see it.</summary>
    public sealed class Machine
    {
        public GameObject Root = null!;
        /// <summary>Where the driver's eyes are; the view looks along its forward.</summary>
        public Transform? Seat;
        /// <summary>The working end shown by the close view, or none.</summary>
        public Transform? Work;
        /// <summary>The operating rig, with its camera, when the machine has an operating mode.</summary>
        public GameObject? Rig;
    }

    public const float MinOrbitDistance = 4f, MaxOrbitDistance = 40f;
    private const float ShakeTime = 0.35f;

    public Camera DrivingCamera = null!;
    public Machine[] Machines = [];

    /// <summary>The on-screen view button, shown exactly while <see cref="ShowButtonWith"/> is (the pause button: in play, no dialog up).</summary>
    public GameObject? ViewButton;
    public GameObject? ShowButtonWith;

    public float OrbitDistance = 14f;
    public float OrbitSensitivity = 0.3f;
    public float StickOrbitSpeed = 120f;

    private float _yaw, _pitch = 20f;
    private Vector2 _lastPointer;
    private bool _rightWas;
    private float _shake;
    private readonly bool[] _limitWas = new bool[7];
    private int _loadsWas = -1;

    public override int ExecutionOrder => 1100;

    public CameraView View { get; private set; }

    /// <summary>The camera placed this frame, and the machine it shows.</summary>
    public Camera? ActiveCamera { get; private set; }
    public Machine? ActiveMachine { get; private set; }

    public float ShakeLeft => _shake;

    /// <summary>The next view round the cycle (V, the view button); the close view only where there is work to show.</summary>
    public void NextView()
    {
        var m = ActiveMachine ?? Current(out _);
        var next = View switch
        {
            CameraView.Standard => CameraView.Cab,
            CameraView.Cab => m?.Work is not null ? CameraView.Close : CameraView.Orbit,
            CameraView.Close => CameraView.Orbit,
            _ => CameraView.Standard,
        };
        SetView(next);
    }

    public void SetView(CameraView view)
    {
        if (view == CameraView.Orbit && View != CameraView.Orbit && ActiveCamera is { } cam && ActiveMachine is { } m)
        {
            // The orbit starts where the camera is.
            var d = cam.Transform.Position - Focus(m);
            if (d.LengthSquared() > 1e-4f)
            {
                _yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg + 180f;
                _pitch = Math.Clamp(MathF.Asin(Math.Clamp(d.Y / d.Length(), -1f, 1f)) * MathUtil.Rad2Deg, -5f, 80f);
                OrbitDistance = Math.Clamp(d.Length(), MinOrbitDistance, MaxOrbitDistance);
            }
        }
        View = view;
    }

    /// <summary>Starts a short shake of the camera.</summary>
    public void Shake() => _shake = ShakeTime;

    protected override void Update()
    {
        var input = Host.Input;
        if (ViewButton is not null && ShowButtonWith is not null && ViewButton.ActiveSelf != ShowButtonWith.ActiveInHierarchy)
            ViewButton.SetActive(ShowButtonWith.ActiveInHierarchy);
        if (Time.TimeScale <= 0f) { _rightWas = false; return; }
        if (input.GetKeyDown(KeyCode.V)) NextView();

        bool right = input.GetKey(KeyCode.Mouse1);
        var p = input.PointerPosition;
        if (right && _rightWas)
        {
            var d = p - _lastPointer;
            if (d != Vector2.Zero)
            {
                if (View != CameraView.Orbit) SetView(CameraView.Orbit);
                _yaw += d.X * OrbitSensitivity;
                _pitch = Math.Clamp(_pitch + d.Y * OrbitSensitivity, -5f, 80f);
            }
        }
        _rightWas = right;
        _lastPointer = p;

        if (input.ScrollDelta != 0f && View == CameraView.Orbit && GameObject.Scene.TryGetSystem<UiEvents>()?.PointerOverUi != true)
            OrbitDistance = Math.Clamp(OrbitDistance * MathF.Pow(0.88f, input.ScrollDelta), MinOrbitDistance, MaxOrbitDistance);

        if (GlobalScripts.OnRCC)
        {
            float sx = input.GetAxisRaw(GamepadAxes.RightX), sy = input.GetAxisRaw(GamepadAxes.RightY);
            if (MathF.Abs(sx) > 0.2f || MathF.Abs(sy) > 0.2f)
            {
                if (View != CameraView.Orbit) SetView(CameraView.Orbit);
                _yaw += sx * StickOrbitSpeed * Time.UnscaledDeltaTime;
                _pitch = Math.Clamp(_pitch - sy * StickOrbitSpeed * 0.5f * Time.UnscaledDeltaTime, -5f, 80f);
            }
        }
        WatchForShakes();
    }

    protected override void LateUpdate()
    {
        var m = Current(out var cam);
        ActiveMachine = m;
        ActiveCamera = cam;
        if (m is null || cam is null) return;
        var t = cam.Transform;
        switch (View)
        {
            case CameraView.Cab when m.Seat is { } seat:
                t.SetPositionAndRotation(seat.Position, MathUtil.LookRotation(seat.Forward - Vector3.UnitY * 0.12f, Vector3.UnitY));
                break;
            case CameraView.Close when m.Work is { } work:
                Close(m, work.Position, out var eye);
                t.SetPositionAndRotation(eye, MathUtil.LookRotation(work.Position - eye, Vector3.UnitY));
                break;
            case CameraView.Orbit:
                var focus = Focus(m);
                var dir = Vector3.Transform(-Vector3.UnitZ, MathUtil.Euler(_pitch, _yaw, 0f));
                var at = focus + dir * OrbitDistance;
                at.Y = MathF.Max(at.Y, m.Root.Transform.Position.Y + 0.6f); // never under the yard
                t.SetPositionAndRotation(at, MathUtil.LookRotation(focus - at, Vector3.UnitY));
                break;
        }
        if (_shake > 0f)
        {
            float dt = Time.DeltaTime;
            _shake = MathF.Max(0f, _shake - dt);
            float a = 0.09f * (_shake / ShakeTime);
            float w = (ShakeTime - _shake) * 55f;
            t.Position += t.Right * (MathF.Sin(w) * a) + t.Up * (MathF.Sin(w * 1.37f + 1f) * a);
        }
    }

    /// <summary>The middle of what the player works on: the machine, and its working end while it is operated.</summary>
    private Vector3 Focus(Machine m)
    {
        var root = Snowyard.Engine.RigidBody.DrawnPose(m.Root.Transform).Position + Vector3.UnitY * 1.5f;
        return !GlobalScripts.OnRCC && m.Work is { } w ? Vector3.Lerp(root, w.Position, 0.5f) : root;
    }

    /// <summary>Beside and above the work, on the side of the machine it reaches out to, looking at it.</summary>
    private static void Close(Machine m, Vector3 work, out Vector3 eye)
    {
        var root = m.Root.Transform;
        var outward = work - root.Position;
        outward.Y = 0f;
        outward = outward.LengthSquared() > 0.25f ? Vector3.Normalize(outward) : root.Forward;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward));
        eye = work + side * 3.2f - outward * 1.8f + Vector3.UnitY * 2.2f;
    }

    private Machine? Current(out Camera? camera)
    {
        camera = null;
        var manager = ExcavatorManager.instance;
        if (manager is null) return null;
        if (GlobalScripts.OnRCC)
        {
            camera = DrivingCamera is { IsDestroyed: false } c && c.GameObject.ActiveInHierarchy ? c : null;
            foreach (var m in Machines) if (m.Root == manager.currentplayer) return m;
            return null;
        }
        foreach (var m in Machines)
        {
            if (m.Rig is not { ActiveInHierarchy: true } rig) continue;
            camera = rig.GetComponentInChildren<Camera>();
            return m;
        }
        return null;
    }

    private void WatchForShakes()
    {
        Span<bool> limits = stackalloc bool[]
        {
            GlobalScripts.BucketAudiofullAngle, GlobalScripts.ArmAudiofullAngle, GlobalScripts.BoomAudiofullAngle,
            GlobalScripts.TruckAudiofullAngle, GlobalScripts.LoaderArmAudiofullAngle, GlobalScripts.LoaderBucketAudiofullAngle, false,
        };
        bool clank = false;
        for (int i = 0; i < limits.Length; i++)
        {
            if (limits[i] && !_limitWas[i]) clank = true;
            _limitWas[i] = limits[i];
        }
        int loads = PlayHud.LoadsIn(ExcavatorManager.instance?.GetComponent<RaiseLowerTerrain>());
        if (_loadsWas >= 0 && loads > _loadsWas) clank = true;
        _loadsWas = loads;
        if (clank && !GlobalScripts.OnRCC) Shake();
    }

    /// <summary>A point a view keeps to, under a machine part, at a position in that part's frame.</summary>
    public static Transform Seat(Transform parent, Vector3 local)
    {
        var seat = new GameObject("CabSeat", parent);
        seat.Transform.LocalPosition = local;
        return seat.Transform;
    }
}
