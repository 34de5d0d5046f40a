
namespace Snowyard.Game;

/// <summary>What the game asks of a machine's vehicle controller.</summary>
public interface IVehicleControl
{
    /// <summary>Off: the machine ignores the player's driving input.</summary>
    bool CanControl { get; set; }

    float MaxSpeed { get; set; }
    float BrakeTorque { get; set; }
    float MaxEngineSoundVolume { get; set; }

    /// <summary>1 or more holds the machine.</summary>
    float BrakeInput { get; set; }

    bool EngineRunning { get; }

    /// <summary>Current speed in km/h, never negative.</summary>
    float Speed { get; }

    /// <summary>1 forward, -1 reversing.</summary>
    int Direction { get; }

    /// <summary>Running becomes stopped and stopped becomes running.</summary>
    void ToggleEngine();
}
