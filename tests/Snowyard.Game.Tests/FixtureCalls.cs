using Snowyard.Engine;

namespace Snowyard.Game.Tests;

/// <summary>
/// What the flow fixture wires into the flow components it builds, in place of the scene builder's
/// references: a test sets the recorder or fake it needs; an empty one is skipped.
/// </summary>
internal static class FlowCalls
{
    public static Func<GameObject?>? FollowedMachine;
    public static Action<GameObject>? ResetTerrain;
}

/// <summary>What the dig fixture wires into the terrain component it builds, in place of the scene builder's references.</summary>
internal static class GroundCalls
{
    public static Action<GameObject>? ShowcaseCamera;
    public static Action? OnSuccessAfter;
    public static Action? EnemyKilled;
}
