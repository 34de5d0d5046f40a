using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Engine.Tests.Physics;

/// <summary>A scene loaded in the background has its physics made while it builds; it must behave as one loaded at once.</summary>
public sealed class BackgroundBuildTests
{
    private static void Build()
    {
        PhysicsFixture.FlatTerrain(new GameObject("Ground"), 17, 40, 10, 0.1f);
        var cart = new GameObject("Cart");
        cart.Transform.Position = new Vector3(2, 4, 2);
        cart.AddComponent<RigidBody>(b => b.Mass = 5);
        PhysicsFixture.Box("Chassis", new Vector3(2, 4, 2), new Vector3(2, 0.5f, 3), parent: cart.Transform);
        PhysicsFixture.Box("Cab", new Vector3(2, 4.6f, 2.8f), new Vector3(1, 0.8f, 1), parent: cart.Transform);
        PhysicsFixture.Ball("Ball", new Vector3(8, 3, 8));
        PhysicsFixture.Box("Wall", new Vector3(-4, 2, 0), new Vector3(1, 4, 8));
        PhysicsFixture.Box("Later", new Vector3(10, 1.5f, -6), new Vector3(2, 2, 2)).SetActive(false);
    }

    private static GameHost Load(bool background)
    {
        var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        host.Scenes.AddToBuild(new SceneDefinition("Empty", _ => { }));
        host.Scenes.AddToBuild(new SceneDefinition("Physics", _ => Build()));
        host.Scenes.LoadScene(0);
        host.Step(0.02f);
        if (background)
        {
            host.Scenes.LoadSceneAsync(1);
            host.Scenes.WaitForBackgroundBuild(TimeSpan.FromMinutes(1));
        }
        else host.Scenes.LoadScene(1);
        host.Step(0.02f);
        Assert.Equal("Physics", host.Scenes.ActiveScene.Name);
        return host;
    }

    [Fact]
    public void A_scene_loaded_in_the_background_registers_the_same_bodies_and_moves_exactly_as_one_loaded_at_once()
    {
        using var now = Load(background: false);
        var nowWorld = PhysicsFixture.World(now);
        (int, int) nowCounts = (nowWorld.ColliderCount, nowWorld.BodyCount);
        PhysicsFixture.Steps(now, 120);
        var expected = new[] { "Cart", "Ball" }.Select(n => now.Scenes.ActiveScene.Find(n)!.Transform.Position).ToArray();
        now.Scenes.ActiveScene.FindIncludingInactive("Later")!.SetActive(true);
        now.Step(0.02f);
        int nowAfter = nowWorld.ColliderCount;

        using var later = Load(background: true);
        var laterWorld = PhysicsFixture.World(later);
        Assert.Equal(nowCounts, (laterWorld.ColliderCount, laterWorld.BodyCount));
        PhysicsFixture.Steps(later, 120);
        var actual = new[] { "Cart", "Ball" }.Select(n => later.Scenes.ActiveScene.Find(n)!.Transform.Position).ToArray();
        Assert.Equal(expected, actual);
        // The cart came to rest on the ground; the inactive box joins only when it is shown.
        Assert.InRange(actual[0].Y, 1f, 2.5f);
        later.Scenes.ActiveScene.FindIncludingInactive("Later")!.SetActive(true);
        later.Step(0.02f);
        Assert.Equal(nowAfter, laterWorld.ColliderCount);
        Assert.Equal(nowCounts.Item1 + 1, laterWorld.ColliderCount);
        Assert.True(later.Scenes.ActiveScene.GetSystem<PhysicsWorld>().Raycast(new Vector3(10, 10, -6), -Vector3.UnitY, 20, out var hit, false));
        Assert.Equal("Later", hit.GameObject!.Name);
    }
}
