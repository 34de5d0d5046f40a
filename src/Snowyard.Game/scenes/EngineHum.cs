using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>The engine hum follows the revs of the machine it sits on (pitch and volume from the kit's sound hook).</summary>
public sealed class EngineHum : Behaviour
{
    public EngineSound? Engine;
    public AudioSource? Source;

    protected override void Update()
    {
        if (Engine is null || Source is null) return;
        Source.Pitch = Engine.EngineAudioPitch;
        Source.Volume = Engine.EngineAudioVolume;
    }
}
