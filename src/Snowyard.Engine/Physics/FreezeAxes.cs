using JBody = Jitter2.Dynamics.RigidBody;

namespace Snowyard.Engine;

[Flags]
public enum FreezeAxes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
