using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The two calls the flow components make into components that live elsewhere. Each is filled by the side
/// that owns the operation; an empty hook is skipped, so the flow runs on its own in a bare scene.
/// </summary>
public static class FlowHooks
{
    /// <summary>The machine the vehicle kit's camera follower on <c>ExcavatorManager.instance.RCCCmara</c> follows now (its child 6 is the sound holder <c>soundoff</c> switches). Filled by <c>ExcavatorManager</c> (flow/).</summary>
    public static Func<GameObject?>? FollowedMachine;

    /// <summary><c>ResetTerrain</c> of the terrain component (<c>RaiseLowerTerrain</c>) on the given manager object. Filled by <c>RaiseLowerTerrain</c> (ground/).</summary>
    public static Action<GameObject>? ResetTerrain;
}
