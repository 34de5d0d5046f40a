namespace Snowyard.Game;

/// <summary>A per-level tweak of one machine's kit settings; a field left out keeps the machine's own value.</summary>
public sealed record MachineSetting(string Machine)
{
    public bool ControlOff { get; init; }
    public float? MaxSpeed { get; init; }
    public float? BrakeTorque { get; init; }
    public float? MaxEngineSoundVolume { get; init; }
    public bool EngineOff { get; init; }
    public float? CameraDistance { get; init; }
}
