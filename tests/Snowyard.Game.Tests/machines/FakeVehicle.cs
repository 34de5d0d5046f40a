using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

/// <summary>A machine's controls as the game sees them through the vehicle kit, set by a test: its speed, drive direction and control.</summary>
internal sealed class FakeVehicle : IVehicleControl
{
    public bool CanControl { get; set; } = true;
    public float MaxSpeed { get; set; } = 30;
    public float BrakeTorque { get; set; }
    public float MaxEngineSoundVolume { get; set; } = 1;
    public float BrakeInput { get; set; }
    public bool EngineRunning => true;
    public float Speed { get; set; }
    public int Direction { get; set; } = 1;
    public void ToggleEngine() { }
}
