using Snowyard.Engine;
using EngineInput = Snowyard.Engine.Input;

namespace Snowyard.Kits.Vehicles;

/// <summary>Per-vehicle camera distance: when present on the followed machine it overrides the camera's own.</summary>
public sealed class VehicleCameraDistance : Behaviour
{
    public float Distance { get; set; } = 8f;
    public float Height { get; set; } = 3f;
}
