
namespace Snowyard.Game;

/// <summary>The sound groups the volume settings steer (the mixer's buses).</summary>
public static class SoundBuses
{
    public const int Effects = 0;
    public const int Engines = 1;
}
