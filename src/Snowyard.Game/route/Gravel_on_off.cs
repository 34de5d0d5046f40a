using Snowyard.Engine;

namespace Snowyard.Game;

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
