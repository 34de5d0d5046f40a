using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

public class HydraulicCylinderTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    [InlineData(25f)]
    public void The_barrel_and_rod_stay_pinned_at_both_ends_and_slide_as_the_joint_turns(float boomPitch)
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        HydraulicCylinder? ram = null;
        Transform? boom = null;
        host.Scenes.AddToBuild(new SceneDefinition("Rig", _ =>
        {
            var body = new GameObject("Body").Transform;
            boom = MachineModels.Node(body, "Boom", new Vector3(0, 1, 0));
            ram = MachineModels.Ram("TestRam", body, new Vector3(0, 0.2f, 0.6f), boom, new Vector3(0, 0.8f, 1.4f), 0.9f, 0.9f, 0.2f, MachineModels.Yellow);
        }));
        host.Scenes.LoadScene(0);
        host.Step(1f / 60);
        float closed = Vector3.Distance(ram!.Barrel!.Position, ram.Rod!.Position);
        boom!.LocalEulerAngles = new Vector3(boomPitch, 0, 0);
        host.Step(1f / 60);

        var a = ram.BasePin!.Position;
        var b = ram.EndPin!.Position;
        var dir = Vector3.Normalize(b - a);
        // Both parts lie on the line between the pins, the barrel's end on the base pin, the rod's on the end pin.
        foreach (var part in new[] { ram.Barrel, ram.Rod })
        {
            var axis = Vector3.Transform(Vector3.UnitY, part.Rotation);
            Assert.True(Vector3.Dot(axis, dir) > 0.9999f, $"{part.GameObject.Name} points {axis}, the pins {dir}");
        }
        Assert.True(Vector3.Distance(ram.Barrel.Position - dir * 0.45f, a) < 1e-3f);
        Assert.True(Vector3.Distance(ram.Rod.Position + dir * 0.45f, b) < 1e-3f);
        // The two overlap as long as the pins are closer than barrel and rod together, and slide with the pin distance.
        float apart = Vector3.Distance(ram.Barrel.Position, ram.Rod.Position);
        Assert.Equal(Vector3.Distance(a, b) - 0.9f, apart, 3);
        if (boomPitch != 0) Assert.NotEqual(closed, apart, 2);
    }
}
