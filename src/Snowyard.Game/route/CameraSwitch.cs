using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The spot in front of the load: the forklift rolling in is put exactly on the spot's pose and held, the
/// fixed work camera takes over from the chase camera, and half a second of game time later the forklift is
/// free to creep forward under the pallet (the work camera stays on). It fires once.
/// </summary>
public sealed class Camswitch : Behaviour
{
    public static Camswitch? Instance;

    public GameObject? cam;
    public GameObject? rcccamera;
    public GameObject? player;

    /// <summary>Scaled seconds the forklift is held on the spot.</summary>
    public const float HoldSeconds = 0.5f;

    protected override void OnEnable() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => cam?.SetActive(false);

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    public void Entered(GameObject other)
    {
        if (!other.CompareTag(CameraSwitch.PlayerTag)) return;
        CameraSwitch.SetKinematic(player, true);
        cam?.SetActive(true);
        CameraSwitch.SetChaseCamera(rcccamera, false);
        Invoke(nameof(kinematicfalse), HoldSeconds);
        CameraSwitch.CloseVolume(GameObject);
        CameraSwitch.PutOnSpot(player, Transform);
    }

    public void kinematicfalse() => CameraSwitch.SetKinematic(player, false);
}

/// <summary>
/// The spot at the drop zone: the forklift rolling in is put on the spot's pose and held there, the work
/// camera takes over and the fork controls come up with the down hint. The drop zone's own trigger releases
/// it once the load is down. It fires once, and only for a forklift that brings the load.
/// </summary>
public sealed class Camswitchfinal : Behaviour
{
    public static Camswitchfinal? Instance;

    public GameObject? cam;
    public GameObject? rcccamera;
    public GameObject? player;

    protected override void OnEnable() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => cam?.SetActive(false);

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    public void Entered(GameObject other)
    {
        if (!other.CompareTag(CameraSwitch.PlayerTag)) return;
        var final = ForkLifterFinal.instance;
        // Held with nothing to set down, the forklift would wait here for ever.
        if (final is not null && !final.Carrying) return;
        CameraSwitch.SetKinematic(player, true);
        cam?.SetActive(true);
        CameraSwitch.SetChaseCamera(rcccamera, false);
        if (final is not null)
        {
            final.rcc_canvas?.SetActive(false);
            final.Forklifter_controls?.SetActive(true);
            final.lowerhand?.SetActive(true);
            final.buttons();
        }
        CameraSwitch.CloseVolume(GameObject);
        CameraSwitch.PutOnSpot(player, Transform);
    }

    /// <summary>Lets the forklift move again (the drop zone releases it itself).</summary>
    public void kinematicfalse() => CameraSwitch.SetKinematic(player, false);
}

/// <summary>What the camera switches and the fork task do to the vehicle and the cameras.</summary>
public static class CameraSwitch
{
    public const string PlayerTag = "Player";

    public static void SetKinematic(GameObject? vehicle, bool kinematic)
    {
        if (vehicle?.GetComponent<RigidBody>() is { } body) body.IsKinematic = kinematic;
    }

    /// <summary>Switches the camera component on the chase-camera object, leaving the object itself on.</summary>
    public static void SetChaseCamera(GameObject? rcccamera, bool on)
    {
        if (rcccamera?.GetComponent<Camera>() is { } c) c.Enabled = on;
    }

    /// <summary>Switches off the spot's box volume, so it fires only once.</summary>
    public static void CloseVolume(GameObject spot)
    {
        if (spot.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    public static void PutOnSpot(GameObject? vehicle, Transform spot)
    {
        if (vehicle is null) return;
        vehicle.Transform.SetPositionAndRotation(spot.Position, spot.Rotation);
        if (vehicle.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }
}

/// <summary>
/// A volume that, whenever a "Gravel" object enters it, hands the load spot back to driving: the work camera
/// off, the chase camera and the driving controls on, the fork controls off, the forklift released. It stays
/// armed, so every entry repeats the switch.
/// </summary>
public sealed class Gravel_on_off : Behaviour
{
    public const string GravelTag = "Gravel";

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    public void Entered(GameObject other)
    {
        if (!other.CompareTag(GravelTag)) return;
        Log.Info("trigger");
        var sw = Camswitch.Instance;
        var pick = ForkLifterPickups.instance;
        if (sw is null || pick is null)
        {
            Log.Warning($"Gravel volume '{Name}': the level has no pallet task to hand back.");
            return;
        }
        sw.cam?.SetActive(false);
        CameraSwitch.SetChaseCamera(sw.rcccamera, true);
        pick.rcc_canvas?.SetActive(true);
        pick.Forklifter_controls?.SetActive(false);
        CameraSwitch.SetKinematic(sw.player, false);
        Log.Info("trigger");
    }
}

/// <summary>
/// Keeps <see cref="SpawnObj"/> at the player's pose: at the start, and each time the player's machine leaves
/// this volume.
/// </summary>
public sealed class Spawncontrol : Behaviour
{
    public GameObject? SpawnObj;
    public GameObject? Player;

    protected override void Start() => Take();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(CameraSwitch.PlayerTag)) Log.Info("Spawner ON");
    }

    protected override void OnTriggerExit(Collider other) => Left(other.GameObject);

    public void Left(GameObject other)
    {
        if (!other.CompareTag(CameraSwitch.PlayerTag)) return;
        Take();
        Log.Info("Spawner off");
    }

    private void Take()
    {
        if (SpawnObj is null || Player is null) return;
        SpawnObj.Transform.SetPositionAndRotation(Player.Transform.Position, Player.Transform.Rotation);
    }
}
