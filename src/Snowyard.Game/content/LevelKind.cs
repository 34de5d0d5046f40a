namespace Snowyard.Game;

/// <summary>What a level asks the player to do; it picks the objective shape, the intro and the demo driver.</summary>
public enum LevelKind
{
    LoaderYard,
    BigTruck,
    Truck,
    ExcavatorDrive,
    DigLoad,
    Tip,
    LoaderSite,
    Forklift,
}
