namespace Snowyard.Game;

/// <summary>
/// What a machine is to the game's components: the set-up's design fields, the operating modes and the loads know
/// machines by it, never by an object's name. A machine that is only driven takes <see cref="Driven"/>.
/// </summary>
public enum MachineRole
{
    Excavator,
    Truck,
    Loader,
    Forklift,
    BigTruck,
    Driven,
}
