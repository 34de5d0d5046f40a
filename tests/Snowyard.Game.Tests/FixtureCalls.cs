using Snowyard.Engine;

namespace Snowyard.Game.Tests;

/// <summary>
/// What the flow fixture wires into the flow components it builds, in place of the scene builder's
/// references: a test sets the recorder or fake it needs; an empty one is skipped. Each test thread has its own,
/// as tests run side by side.
/// </summary>
internal static class FlowCalls
{
    [ThreadStatic] public static Func<GameObject?>? FollowedMachine;
    [ThreadStatic] public static Action<GameObject>? ResetTerrain;
}

/// <summary>What the dig fixture wires into the terrain component it builds, in place of the scene builder's references.</summary>
internal static class GroundCalls
{
    [ThreadStatic] public static Action<GameObject>? ShowcaseCamera;
    [ThreadStatic] public static Action? OnSuccessAfter;
    [ThreadStatic] public static Action? EnemyKilled;
}
