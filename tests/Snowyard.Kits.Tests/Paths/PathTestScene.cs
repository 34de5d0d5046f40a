using Snowyard.Engine;

namespace Snowyard.Kits.Tests.Paths;

/// <summary>A host with one scene built by the test, loaded and started (one frame of zero length).</summary>
internal static class PathTestScene
{
    public static GameHost Start(Action build)
    {
        var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        host.Scenes.AddToBuild(new SceneDefinition("Paths", _ => build()));
        host.Scenes.LoadScene(0);
        host.Step(0f);
        return host;
    }

    public static void Frames(this GameHost host, int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) host.Step(dt);
    }
}

/// <summary>A behaviour with nothing of its own, to own routines.</summary>
internal sealed class RoutineOwner : Behaviour;
