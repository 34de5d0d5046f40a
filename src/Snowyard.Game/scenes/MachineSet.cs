using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The machines of one gameplay scene, with the parts the scene wires to rigs, sensors and loads.</summary>
public sealed class MachineSet
{
    public MachineModels.ExcavatorParts Excavator = null!;
    public MachineModels.TruckParts Truck = null!;
    public MachineModels.LoaderParts Loader = null!;
    public MachineModels.ForkliftParts Forklift = null!;
    public MachineModels.BigTruckParts BigTruck = null!;

    /// <summary>Each machine's root by its level-file name.</summary>
    public Dictionary<string, GameObject> Roots { get; } = new(StringComparer.Ordinal);

    /// <summary>Builds every machine of <see cref="MachineDescriptors.All"/>, switched on and parked.</summary>
    public static MachineSet Build()
    {
        var set = new MachineSet();
        foreach (var d in MachineDescriptors.All) set.Roots[d.Name] = d.Build(set).Root;
        return set;
    }
}
