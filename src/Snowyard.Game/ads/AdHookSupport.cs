using Snowyard.Engine;

namespace Snowyard.Game;

internal static class AdHookSupport
{
    // A panel hidden because its scene is being torn down was not closed by the player: no banner is asked for.
    public static bool SceneEnding(Behaviour hook) => hook.GameObject.Scene is not { } s || s.IsUnloading;
}
