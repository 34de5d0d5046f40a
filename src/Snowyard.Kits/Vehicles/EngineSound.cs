using Snowyard.Engine;

namespace Snowyard.Kits.Vehicles;

/// <summary>Engine sound hook on a machine: pitch and volume follow the revs of the vehicle on the same object.</summary>
public sealed class EngineSound : Behaviour
{
    private VehicleController? _vehicle;

    public float EngineAudioPitch { get; private set; }
    public float EngineAudioVolume { get; private set; }

    protected override void Update()
    {
        _vehicle ??= GetComponent<VehicleController>() ?? GameObject.GetComponentInParent<VehicleController>();
        if (_vehicle is null) return;
        EngineAudioPitch = _vehicle.EngineAudioPitch;
        EngineAudioVolume = _vehicle.EngineAudioVolume;
    }
}
