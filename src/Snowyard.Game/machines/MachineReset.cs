using System.Globalization;
using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>
/// The way out for a stuck machine: Backspace, the gamepad's right stick click or the pause panel's button
/// put the machine the camera follows back upright at the last pose where it stood at rest on even ground,
/// with <see cref="PenaltySeconds"/> taken off the level clock. The level's load, terrain and objectives are
/// left as they are. The keys differ from every play key (R raises the forks, X restarts behind a panel).
/// </summary>
public sealed class MachineReset : Behaviour
{
    public const float PenaltySeconds = 10f;
    public const string NoticeText = "Machine reset: \u201310 s";

    /// <summary>Tilt from upright, degrees, under which the ground counts as even.</summary>
    public const float MaxTilt = 8f;

    /// <summary>Speed, m/s, and turn rate, rad/s, under which the machine counts as at rest.</summary>
    public const float RestSpeed = 0.3f, RestTurn = 0.15f;

    /// <summary>Unscaled seconds the notice stays up.</summary>
    public const float NoticeSeconds = 3f;

    public static readonly KeyCode[] Keys = { KeyCode.Backspace, KeyCode.JoystickButton9 };

    /// <summary>The scene's reset.</summary>
    public static MachineReset? instance { get => GameServices.Current.MachineReset; set => GameServices.Current.MachineReset = value; }

    /// <summary>The HUD notice shown after a reset.</summary>
    public GameObject? Notice;

    /// <summary>The pause panel: the keys press its reset button while it is up.</summary>
    public GameObject? PausedPanel;

    private GameObject? tracked;
    private bool haveSafe;
    private Vector3 safePosition;
    private float safeYaw;
    private float noticeUntil = float.NegativeInfinity;

    /// <summary>How many resets this level has seen.</summary>
    public int Count { get; private set; }

    /// <summary>The pose a reset would put the machine in, when one is known.</summary>
    public (Vector3 Position, float Yaw)? SafePose => haveSafe ? (safePosition, safeYaw) : null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void FixedUpdate()
    {
        var machine = GameManager1.instance?.FollowedMachine?.Invoke();
        if (machine != tracked)
        {
            tracked = machine;
            haveSafe = false;
        }
        if (machine is null) return;
        var t = machine.Transform;
        // The pose the level put the machine in is the first safe one; after that only a still, level stand.
        if (!haveSafe || StandsAtRest(machine)) Remember(t);
    }

    protected override void Update()
    {
        // The notice goes after its time, or at once when the time-up notice takes its place.
        if (Notice is not null && Notice.ActiveSelf && (Time.UnscaledSinceStart >= noticeUntil || TimeController.isTimeOver)) Notice.SetActive(false);
        for (int i = 0; i < Keys.Length; i++)
        {
            if (!Input.GetKeyDown(Keys[i])) continue;
            if (CanReset) ResetMachine();
            else if (PausedPanel is { ActiveInHierarchy: true }) FromPausePanel();
            return;
        }
    }

    /// <summary>True while the level is played: started, no panel or result up, time left and running.</summary>
    public bool CanReset =>
        GameManager1.instance is { LevelInPlay: true } && GameDialogs.instance is not { ResultShown: true }
        && !TimeController.isTimeOver && Time.TimeScale > 0f && !GameObject.Scene.IsBeingReplaced;

    /// <summary>The pause panel's button: resumes play, then resets.</summary>
    public void FromPausePanel()
    {
        GameManager1.instance?.OnTapResume();
        if (CanReset) ResetMachine();
    }

    /// <summary>Puts the followed machine upright at its last safe pose, at rest, and takes the time off the clock.</summary>
    public bool ResetMachine()
    {
        var machine = GameManager1.instance?.FollowedMachine?.Invoke();
        if (machine is null || !haveSafe || machine != tracked)
        {
            Log.Warning("Machine reset: no machine with a known safe pose to put back.");
            return false;
        }
        var t = machine.Transform;
        t.Position = safePosition + new Vector3(0, 0.05f, 0);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, safeYaw * MathF.PI / 180f);
        foreach (var body in machine.GetComponentsInChildren<RigidBody>())
        {
            if (body.IsKinematic) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        var clock = GetComponent<TimeController>();
        if (clock is not null) clock.timeToCompleteLevel = Math.Max(0f, clock.timeToCompleteLevel - PenaltySeconds);
        Count++;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Machine reset: '{machine.Name}' put upright at ({safePosition.X:0.0}, {safePosition.Y:0.0}, {safePosition.Z:0.0}), {PenaltySeconds:0} s taken off the clock"));
        if (Notice is not null)
        {
            Notice.SetActive(true);
            noticeUntil = Time.UnscaledSinceStart + NoticeSeconds;
        }
        return true;
    }

    private void Remember(Transform t)
    {
        safePosition = t.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        safeYaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        haveSafe = true;
    }

    /// <summary>Upright within <see cref="MaxTilt"/>, still, and (for a wheeled machine) on its wheels.</summary>
    public static bool StandsAtRest(GameObject machine)
    {
        var t = machine.Transform;
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        if (up.Y < MathF.Cos(MaxTilt * MathF.PI / 180f)) return false;
        var body = machine.GetComponent<RigidBody>();
        if (body is not null && (body.Velocity.Length() > RestSpeed || body.AngularVelocity.Length() > RestTurn)) return false;
        var vehicle = machine.GetComponent<VehicleController>();
        if (vehicle is null || vehicle.Wheels.Count == 0) return true;
        int grounded = 0;
        foreach (var w in vehicle.Wheels) if (w.IsGrounded) grounded++;
        return grounded * 2 >= vehicle.Wheels.Count;
    }
}
