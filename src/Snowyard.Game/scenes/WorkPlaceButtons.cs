using Snowyard.Engine;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>
/// Shows a machine's operate button once it stands still in driving mode (it has reached its work
/// place), and hides it again when it moves off.
/// </summary>
public sealed class WorkPlaceButtons : Behaviour
{
    private const float StillSpeed = 1.5f;

    protected override void Update()
    {
        var m = ExcavatorManager.instance;
        if (m?.currentplayer is not { } player || !GlobalScripts.OnRCC) return;
        var button = player == m.Excavator ? m.ExcavatorUIbtn : player == m.truck ? m.TruckUIbtn : player == m.Loader ? m.LoaderUIbtn : null;
        if (button is null) return;
        // On the tipping levels the bed is worked at the tipping place only, where the checkpoint hands it over.
        if (button == m.TruckUIbtn && LevelTable.Current is { TipsTruck: true }) return;
        var vehicle = player.GetComponent<VehicleController>();
        // Not before play has begun (the play button is the only thing to press then), nor once a result is up.
        bool playing = GameManager1.instance is { HasStarted: true } && GameDialogs.instance is not { ResultShown: true };
        bool still = playing && (vehicle is null || vehicle.Speed < StillSpeed);
        if (button.ActiveSelf != still) button.SetActive(still);
    }
}
