
namespace Snowyard.Engine;

/// <summary>Yield this to wait in unscaled time (runs on while the game is paused).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
