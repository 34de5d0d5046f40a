using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The spot at the drop zone: the forklift rolled onto it (within a metre and ten degrees) is put on the spot's pose and held there, the work
/// camera takes over and the fork controls come up with the down hint. The drop zone's own trigger releases
/// it once the load is down. It fires once, and only for a forklift that brings the load.
/// </summary>
public sealed class Camswitchfinal : ForkliftSpot
{
    public static Camswitchfinal? Instance { get => GameServices.Current.Camswitchfinal; set => GameServices.Current.Camswitchfinal = value; }

    protected override string Hint => SpotHint.DropZone;

    protected override void OnEnable() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Entered(GameObject other)
    {
        if (!other.CompareTag(CameraSwitch.PlayerTag)) return;
        var final = ForkLifterFinal.instance;
        // Held with nothing to set down, the forklift would wait here for ever.
        if (final is not null && !final.Carrying) return;
        if (!LinedUp(other)) return;
        HoldUnderWorkCamera();
        if (final is not null)
        {
            final.rcc_canvas?.SetActive(false);
            final.Forklifter_controls?.SetActive(true);
            final.lowerhand?.SetActive(true);
            final.buttons();
        }
        CloseOnSpot();
    }
}
