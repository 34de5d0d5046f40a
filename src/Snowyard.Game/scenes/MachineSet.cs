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

    /// <summary>Each machine's root by its level-file name, in the order of <see cref="MachineDescriptors.All"/>.</summary>
    public Dictionary<string, GameObject> Roots { get; } = new(StringComparer.Ordinal);

    /// <summary>Each machine as built, with its descriptor, in the order of <see cref="MachineDescriptors.All"/>.</summary>
    public List<(MachineDescriptor Descriptor, MachineModels.Machine Machine)> Built { get; } = new();

    /// <summary>Builds every machine of <see cref="MachineDescriptors.All"/>, switched on and parked.</summary>
    public static MachineSet Build()
    {
        var set = new MachineSet();
        foreach (var d in MachineDescriptors.All)
        {
            var m = d.Build(set);
            set.Roots[d.Name] = m.Root;
            set.Built.Add((d, m));
        }
        return set;
    }
}
