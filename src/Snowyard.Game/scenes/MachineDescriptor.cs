using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// One machine of the gameplay scene: the name level files use, the name players read, the name of its
/// collider object (checkpoints know machines by it), its kit tuning (mass, body, top speed, wheels or tracks,
/// pull), where it is parked while switched off, and how its model and sounds are built. The scene builder
/// loops over <see cref="MachineDescriptors.All"/>.
/// </summary>
public abstract record MachineDescriptor(string Name, string Title, string ColliderName, MachineRigging.Spec Kit, Vector3 ParkedAt)
{
    /// <summary>The operating rig of a machine with working joints (its camera, limits, speeds and joint profile); null: driven only.</summary>
    public OperatingRig? Operating { get; init; }

    /// <summary>Builds the model, rigs it on the physics and the vehicle kit, adds its sounds and parks it.</summary>
    public abstract MachineModels.Machine Build(MachineSet set);

    /// <summary>The steps every machine shares, around its own model and sounds.</summary>
    protected MachineModels.Machine Rig(MachineModels.Machine m)
    {
        m.ColliderObject.Name = ColliderName;
        MachineRigging.Rig(m, Kit);
        return m;
    }

    protected void Park(MachineModels.Machine m) => m.Root.Transform.Position = ParkedAt;
}

/// <summary>A machine whose model has parts of its own (<typeparamref name="T"/>) that the scene wires further.</summary>
public sealed record MachineDescriptor<T>(string Name, string Title, string ColliderName, MachineRigging.Spec Kit, Vector3 ParkedAt,
    Func<T> Model, Func<T, MachineModels.Machine> MachineOf, Action<T> Sounds, Action<MachineSet, T> Keep)
    : MachineDescriptor(Name, Title, ColliderName, Kit, ParkedAt) where T : class
{
    public override MachineModels.Machine Build(MachineSet set)
    {
        var parts = Model();
        Keep(set, parts);
        var m = Rig(MachineOf(parts));
        Sounds(parts);
        Park(m);
        return m;
    }
}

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

/// <summary>
/// The game's machines, one descriptor each. Top speeds and pull as a player expects of each: a tracked
/// excavator crawls, the trucks and the loader are brisk. Every machine root keeps the same first children
/// (0 body, 1 collider object, 2 wheels, 3 lights, 4 camera target, 5 effects, 6 sounds).
/// </summary>
public static class MachineDescriptors
{
    private static Vector3 Parked(float x) => new(x, 0.05f, -20);

    public static readonly IReadOnlyList<MachineDescriptor> All =
    [
        new MachineDescriptor<MachineModels.ExcavatorParts>("excavator", "Excavator", "Excavator",
            new MachineRigging.Spec(9000, new Vector3(0, 1.3f, -0.2f), new Vector3(3.1f, 2.2f, 4.4f), 8, Tracked: true, WheelRadius: 0.45f, Acceleration: 1.0f),
            Parked(-10), () => MachineModels.Excavator(), p => p.Machine, MachineSounds.Excavator, (s, p) => s.Excavator = p)
        {
            // The camera hangs high behind the cab on the side away from the truck and looks down at the bucket. The arm
            // works between -70 (reached out) and 10 (tucked in), the bucket between -70 (open) and 50 (curled).
            Operating = new OperatingRig("ExcavatorRig", new Vector3(-5f, 8f, -6f), 45, new Vector3(0f, -0.5f, 5f),
                new OperatingRig.Limits(TiltMax: 10, TiltMin: 70, TiltMax1: 50, TiltMin1: 70, TurnSpeed: 1.2f, TurnSpeed1: 1.5f),
                () => new JointRigProfile.Excavator(),
                s => new OperatingRig.Parts(s.Excavator.Bucket, s.Excavator.Arm.GameObject, [s.Excavator.BucketTip])
                {
                    SwingTarget = s.Excavator.Cab, SwingTarget2 = s.Excavator.Boom.GameObject,
                })
            {
                Swing = new OperatingRig.Limits(TiltMax: 20, TiltMin: 25, TiltMax1: 0, TiltMin1: 0, TurnSpeed: 1.2f, MoveSpeed: 3f),
                FollowsCab = true,
            },
        },
        new MachineDescriptor<MachineModels.TruckParts>("truck", "Dump truck", "Truck",
            new MachineRigging.Spec(7000, new Vector3(0, 1.6f, 0), new Vector3(2.4f, 1.8f, 6.8f), 45, Tracked: false, WheelRadius: 0.55f, Acceleration: 1.8f),
            Parked(-4), () => MachineModels.DumpTruck(), p => p.Machine, MachineSounds.Truck, (s, p) => s.Truck = p)
        {
            // The bed tips to -45, where its full-angle flag rises; the tailgate hangs in line with the bed (its second
            // angle has no travel of its own), so it closes again as the bed comes down.
            Operating = new OperatingRig("TruckRig", new Vector3(-9, 5, -6), 12, new Vector3(0, 1f, 1.5f),
                new OperatingRig.Limits(TiltMax: 0, TiltMin: 45, TiltMax1: 0, TiltMin1: 0, TurnSpeed: 0.8f),
                () => new JointRigProfile.Truck(),
                s => new OperatingRig.Parts(s.Truck.Bed.Find("Tailgate")!, s.Truck.Bed.GameObject, [s.Truck.Bed.Find("Tailgate")!, s.Truck.BedLoadAnchor])
                {
                    Rod = s.Truck.Rod.GameObject,
                }),
        },
        new MachineDescriptor<MachineModels.LoaderParts>("loader", "Wheel loader", "wheel loader",
            new MachineRigging.Spec(6000, new Vector3(0, 1.6f, -0.4f), new Vector3(2.4f, 2.2f, 5.0f), 30, Tracked: false, WheelRadius: 0.8f, Acceleration: 2.0f),
            Parked(4), () => MachineModels.WheelLoader(), p => p.Machine, MachineSounds.Loader, (s, p) => s.Loader = p)
        {
            // The arm works between -70 (raised) and 5, the bucket between -80 (tipped) and 5: the ends of travel are
            // where the limit flags rise.
            Operating = new OperatingRig("LoaderRig", new Vector3(-7, 5, -10), 12, new Vector3(0, 0.5f, -2f),
                new OperatingRig.Limits(TiltMax: 5, TiltMin: 70, TiltMax1: 5, TiltMin1: 80, TurnSpeed: 0.8f),
                () => new JointRigProfile.Loader(),
                s => new OperatingRig.Parts(s.Loader.Bucket, s.Loader.Arm.GameObject, [s.Loader.BucketTip])),
        },
        new MachineDescriptor<MachineModels.ForkliftParts>("forklift", "Forklift", "forklifter",
            new MachineRigging.Spec(3000, new Vector3(0, 1.0f, -0.1f), new Vector3(1.3f, 1.6f, 2.6f), 20, Tracked: false, WheelRadius: 0.33f, Acceleration: 1.8f),
            Parked(10), () => MachineModels.Forklift(), p => p.Machine, p => MachineSounds.Engine(p.Machine, GameSounds.EngineForklift), (s, p) => s.Forklift = p),
        new MachineDescriptor<MachineModels.BigTruckParts>("bigTruck", "Big truck", "Truck",
            new MachineRigging.Spec(12000, new Vector3(0, 1.6f, 0), new Vector3(2.6f, 2.2f, 14f), 50, Tracked: false, WheelRadius: 0.55f, Acceleration: 1.3f),
            Parked(18), () => MachineModels.BigTruck(), p => p.Machine, p => MachineSounds.Engine(p.Machine, GameSounds.EngineBigTruck), (s, p) => s.BigTruck = p),
    ];

    /// <summary>The descriptor of a level-file machine name, or null.</summary>
    public static MachineDescriptor? Find(string? name) => All.FirstOrDefault(d => d.Name == name);
}
