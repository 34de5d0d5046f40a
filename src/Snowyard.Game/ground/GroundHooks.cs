using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The few calls the ground components make into components that live elsewhere (the level set-up, the
/// flow controller, the objective tracker, the vehicle kit). Each is filled by the component that owns the
/// operation when it is created; an empty hook is skipped, so the ground works on its own in a bare scene.
/// </summary>
public static class GroundHooks
{
    /// <summary>The showcase camera: the level's kit camera (<c>RCCCmara</c> of the <c>ExcavatorManager</c> on the given manager object) gets camera mode 2, its orbiting follower on and its follow target removed. Filled by <c>ExcavatorManager</c> (flow/) with the vehicle kit's camera.</summary>
    public static Action<GameObject>? ShowcaseCamera;

    /// <summary><c>GameManager1.instance.OnSuccessAfter()</c>. Filled by <c>GameManager1</c> (flow/).</summary>
    public static Action? OnSuccessAfter;

    /// <summary><c>ObjectiveHandler.instance.EnemyKilled()</c>. Filled by <c>ObjectiveHandler</c> (flow/).</summary>
    public static Action? EnemyKilled;
}
