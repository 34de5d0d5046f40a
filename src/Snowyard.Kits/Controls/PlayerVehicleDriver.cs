using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Kits.Controls;

/// <summary>
/// Hands the driving controls' command to the active player vehicle every frame, and the camera button to
/// the chase camera. It sits on the driving canvas, so hiding the canvas stops the driving; the vehicle's
/// input is cleared then, so a machine never drives on by itself.
/// </summary>
public sealed class PlayerVehicleDriver : Behaviour
{
    private VehicleController? _driven;

    public DrivingControls? Controls { get; set; }
    public ChaseCamera? Camera { get; set; }

    // After the driving controls have read their widgets and keys for this frame.
    public override int ExecutionOrder => -90;

    protected override void Update()
    {
        var controls = Controls ?? GameObject.GetComponent<DrivingControls>();
        var vehicle = VehicleSceneManager.ActivePlayerVehicle;
        if (_driven is not null && _driven != vehicle) _driven.Input = default;
        _driven = vehicle;
        if (controls is null || vehicle is null) return;
        var c = controls.Command;
        vehicle.Input = new VehicleInput(c.Throttle, c.Brake, c.Steer, c.Handbrake);
        if (c.CameraChangePressed) Camera?.NextMode();
    }

    protected override void OnDisable()
    {
        if (_driven is not null) _driven.Input = default;
        _driven = null;
    }
}
