using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The trigger volume at the load: the forks' "Pickup" collider arriving under the pallet holds the forklift,
/// shows the load on the forks and swaps the driving controls for the fork controls with the up hint.
/// It fires once: it switches its own object off, and the pallet standing at the spot with it.
/// </summary>
public sealed class ForkLifterPickups : Behaviour
{
    public const string PickupTag = "Pickup";

    public static ForkLifterPickups? instance { get => GameServices.Current.ForkLifterPickups; set => GameServices.Current.ForkLifterPickups = value; }

    public GameObject? sack;
    public GameObject? forklifter;
    public GameObject? rcc_canvas;
    public GameObject? Forklifter_controls;
    public GameObject? finaldest;
    public GameObject? upperhand;
    public GameObject? down_Button1, down_button2;

    protected override void OnEnable() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    public void Entered(GameObject other)
    {
        if (!other.CompareTag(PickupTag)) return;
        CameraSwitch.SetKinematic(forklifter, true);
        GameObject.SetActive(false);
        sack?.SetActive(true);
        rcc_canvas?.SetActive(false);
        Forklifter_controls?.SetActive(true);
        upperhand?.SetActive(true);
        down_Button1?.SetActive(true);
        down_button2?.SetActive(false);
        Log.Info("Pallet picked up");
    }
}
