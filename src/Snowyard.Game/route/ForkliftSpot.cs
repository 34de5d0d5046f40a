using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// What the forklift's two spots (<see cref="Camswitch"/> at the load, <see cref="Camswitchfinal"/> at the drop
/// zone) share: the work camera is off until the forklift rolls in; then the forklift is held, the work camera
/// takes over from the chase camera, the spot closes and puts the forklift on its pose.
/// </summary>
public abstract class ForkliftSpot : Behaviour
{
    public GameObject? cam;
    public GameObject? rcccamera;
    public GameObject? player;

    protected override void Start() => cam?.SetActive(false);

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    /// <summary>What an object's collider entering the spot does.</summary>
    public abstract void Entered(GameObject other);

    /// <summary>Holds the forklift and gives the view to the work camera.</summary>
    protected void HoldUnderWorkCamera()
    {
        CameraSwitch.SetKinematic(player, true);
        cam?.SetActive(true);
        CameraSwitch.SetChaseCamera(rcccamera, false);
    }

    /// <summary>Closes the spot (it fires once) and puts the forklift exactly on its pose.</summary>
    protected void CloseOnSpot()
    {
        CameraSwitch.CloseVolume(GameObject);
        CameraSwitch.PutOnSpot(player, Transform);
    }

    /// <summary>Lets the forklift move again.</summary>
    public void kinematicfalse() => CameraSwitch.SetKinematic(player, false);
}
