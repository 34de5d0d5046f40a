
namespace Snowyard.Game;

/// <summary>A fault in a level file: the file, the field (a path such as <c>startPoses[1].x</c>) and what is wrong.</summary>
public readonly record struct LevelProblem(string File, string Field, string Problem)
{
    public override string ToString() => $"{File}: {Field}: {Problem}";
}
