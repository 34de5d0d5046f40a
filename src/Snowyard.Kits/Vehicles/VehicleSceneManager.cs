
namespace Snowyard.Kits.Vehicles;

/// <summary>Which machine the player drives in the current scene.</summary>
public static class VehicleSceneManager
{
    private static VehicleController? _active;

    public static VehicleController? ActivePlayerVehicle =>
        _active is { IsDestroyed: false } ? _active : null;

    public static event Action<VehicleController?>? ActivePlayerVehicleChanged;

    public static void RegisterPlayerVehicle(VehicleController? vehicle)
    {
        if (ReferenceEquals(_active, vehicle)) return;
        _active = vehicle;
        ActivePlayerVehicleChanged?.Invoke(vehicle);
    }

    public static void UnregisterPlayerVehicle(VehicleController vehicle)
    {
        if (ReferenceEquals(_active, vehicle)) RegisterPlayerVehicle(null);
    }
}
