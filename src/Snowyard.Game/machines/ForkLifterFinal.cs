using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The trigger volume at the drop zone: the forks lowering the load into it set the load down there, release
/// the forklift, bring back the chase camera and the driving controls, and show the finish point. It fires
/// once. Forks that arrive with nothing on them set nothing down, so they do not finish the delivery.
/// </summary>
public sealed class ForkLifterFinal : Behaviour
{
    public const string PickupTag = "Pickup";

    public static ForkLifterFinal? instance { get => GameServices.Current.ForkLifterFinal; set => GameServices.Current.ForkLifterFinal = value; }

    public GameObject? sack;
    public GameObject? sack1;
    public GameObject? forklifter;
    public GameObject? rcc_canvas;
    public GameObject? Forklifter_controls;
    public GameObject? finalpoint;
    public GameObject? lowerhand;
    public GameObject? downbutton1, downbutton2, upbutton1, upbutton2;

    /// <summary>True while the load rides on the forks (or the level shows no load on them at all).</summary>
    public bool Carrying => sack1 is null || sack1.ActiveSelf;

    protected override void OnEnable() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnTriggerEnter(Collider other) => Entered(other.GameObject);

    public void Entered(GameObject other)
    {
        if (!other.CompareTag(PickupTag) || !Carrying) return;
        CameraSwitch.SetKinematic(forklifter, false);
        GameObject.SetActive(false);
        finalpoint?.SetActive(true);
        sack?.SetActive(true);
        sack1?.SetActive(false);
        if (Camswitchfinal.Instance is { } sw)
        {
            sw.cam?.SetActive(false);
            CameraSwitch.SetChaseCamera(sw.rcccamera, true);
        }
        rcc_canvas?.SetActive(true);
        Forklifter_controls?.SetActive(false);
        lowerhand?.SetActive(false);
        Log.Info("Pallet delivered");
    }

    /// <summary>The fork controls as the drop zone wants them: the down control's first look, the up control's second.</summary>
    public void buttons()
    {
        downbutton1?.SetActive(true);
        upbutton2?.SetActive(true);
        downbutton2?.SetActive(false);
        upbutton1?.SetActive(false);
    }
}
