using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The spot in front of the load: the forklift rolling in is put exactly on the spot's pose and held, the
/// fixed work camera takes over from the chase camera, and half a second of game time later the forklift is
/// free to creep forward under the pallet (the work camera stays on). It fires once.
/// </summary>
public sealed class Camswitch : Behaviour
{
    public static Camswitch? Instance { get => GameServices.Current.Camswitch; set => GameServices.Current.Camswitch = value; }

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
