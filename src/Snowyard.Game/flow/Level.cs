
namespace Snowyard.Game;

/// <summary>The objectives of one level, in the order they are played.</summary>
public sealed class Level
{
    public Objective[] All = Array.Empty<Objective>();

    public Level() { }

    public Level(params Objective[] all) => All = all;
}
