
namespace Snowyard.Engine;

/// <summary>Yield this from a routine to wait that many seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
