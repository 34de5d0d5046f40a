using System.Numerics;

namespace Snowyard.Game;

/// <summary>
/// One machine of the gameplay scene: the name level files use, the name players read, the name of its
/// collider object (checkpoints know machines by it), its kit tuning (mass, body, top speed, wheels or tracks,
/// pull), where it is parked while switched off, and how its model and sounds are built. The scene builder
/// loops over <see cref="MachineDescriptors.All"/>.
/// </summary>
public abstract record MachineDescriptor(string Name, string Title, string ColliderName, MachineRigging.Spec Kit, Vector3 ParkedAt)
{
    /// <summary>The colour of the level entries in the selection whose first machine this is: the machine's paint.</summary>
    public Engine.Color EntryColor { get; init; } = MachineModels.Steel;

    /// <summary>What the machine is to the game's components (the set-up, the modes, the loads).</summary>
    public required MachineRole Role { get; init; }

    /// <summary>A checkpoint counts this machine driving in (every machine but the forklift, whose task is the pallet).</summary>
    public bool CountsAtCheckpoints { get; init; } = true;

    /// <summary>
    /// The views of the machine (<see cref="CameraViews"/>): the part the cab seat rides on with the eye's offset on it,
    /// and the working end the close view watches (null: none). Left out: a seat over the middle of the body.
    /// </summary>
    public Func<MachineSet, MachineView>? View { get; init; }

    /// <summary>
    /// The machine's mass with a full load, kg (its empty mass is the kit's <see cref="MachineRigging.Spec.Mass"/>);
    /// null: it carries no load of loose material.
    /// </summary>
    public float? LadenMass { get; init; }

    /// <summary>The operating rig of a machine with working joints (its camera, limits, speeds and joint profile); null: driven only.</summary>
    public OperatingRig? Operating { get; init; }

    /// <summary>Builds the model, rigs it on the physics and the vehicle kit, adds its sounds and parks it.</summary>
    public abstract MachineModels.Machine Build(MachineSet set);

    /// <summary>The steps every machine shares, around its own model and sounds.</summary>
    protected MachineModels.Machine Rig(MachineModels.Machine m)
    {
        m.ColliderObject.Name = ColliderName;
        m.ColliderObject.AddComponent<MachineIdentity>(i => i.Descriptor = this);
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
