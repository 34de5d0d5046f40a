using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Which machine a collider object belongs to: its descriptor, put there when the machine is built. Components that
/// meet a machine's collider (checkpoints) ask it what the machine is, never the object's name.
/// </summary>
public sealed class MachineIdentity : Component
{
    public MachineDescriptor Descriptor = null!;

    /// <summary>The machine a collider belongs to, or null for anything that is not a machine's collider.</summary>
    public static MachineDescriptor? Of(Collider collider) => collider.GameObject.GetComponent<MachineIdentity>()?.Descriptor;
}
