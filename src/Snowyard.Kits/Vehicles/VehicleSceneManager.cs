using Snowyard.Engine;

namespace Snowyard.Kits.Vehicles;

/// <summary>Which machine the player drives in the current host's scene.</summary>
public static class VehicleSceneManager
{
    /// <summary>The per-host record: the active vehicle and who listens for its change.</summary>
    public sealed class State
    {
        internal VehicleController? Active;
        public event Action<VehicleController?>? ActivePlayerVehicleChanged;
        internal void Raise(VehicleController? vehicle) => ActivePlayerVehicleChanged?.Invoke(vehicle);
    }

    private static readonly HostSlot<State> Slot = new(_ => new State());

    /// <summary>The current host's record (its change event is per host).</summary>
    public static State Current => Slot.Current;

    public static VehicleController? ActivePlayerVehicle =>
        GameHost.CurrentOrNull is { } host && Slot.Of(host).Active is { IsDestroyed: false } active ? active : null;

    /// <summary>Raised on the current host when its active player vehicle changes.</summary>
    public static event Action<VehicleController?>? ActivePlayerVehicleChanged
    {
        add => Slot.Current.ActivePlayerVehicleChanged += value;
        remove => Slot.Current.ActivePlayerVehicleChanged -= value;
    }

    public static void RegisterPlayerVehicle(VehicleController? vehicle)
    {
        // With no host on this thread there is no vehicle to clear (a fresh host starts with none).
        if (vehicle is null && GameHost.CurrentOrNull is null) return;
        var state = Slot.Current;
        if (ReferenceEquals(state.Active, vehicle)) return;
        state.Active = vehicle;
        state.Raise(vehicle);
    }

    public static void UnregisterPlayerVehicle(VehicleController vehicle)
    {
        if (ReferenceEquals(Slot.Current.Active, vehicle)) RegisterPlayerVehicle(null);
    }
}
