using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The yard behind the machine on show: snow, a gravel heap, a parked truck, a fence and pines.</summary>
public static class MenuYard
{
    public static GameObject Build()
    {
        var root = new GameObject("Envirement");
        var ground = Primitives.CreateObject(PrimitiveType.Cube, "Snow", root.Transform, Props.SnowWhite);
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 30);
        ground.Transform.LocalScale = new Vector3(240, 1, 200);
        var pad = Primitives.CreateObject(PrimitiveType.Cylinder, "Turntable", root.Transform, MachineModels.DarkSteel);
        pad.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        pad.Transform.LocalScale = new Vector3(9, 0.1f, 9);

        foreach (var (at, size, color) in new[]
        {
            (new Vector3(9, 0.4f, 14), new Vector3(4.2f, 1.5f, 3.6f), Props.Granite),
            (new Vector3(8.4f, 0.55f, 14.3f), new Vector3(2.6f, 1.3f, 2.3f), Props.GraniteLight),
            (new Vector3(9.7f, 0.45f, 13.6f), new Vector3(2.4f, 1.2f, 2.1f), Props.GraniteDark),
        })
        {
            var lump = Primitives.CreateObject(PrimitiveType.Sphere, "Gravel", root.Transform, color);
            lump.Transform.LocalPosition = at;
            lump.Transform.LocalScale = size;
        }
        var truck = MachineModels.DumpTruck("ParkedTruck");
        truck.Machine.Root.Transform.SetParent(root.Transform, worldPositionStays: false);
        truck.Machine.Root.Transform.LocalPosition = new Vector3(-13, 0, 16);
        truck.Machine.Root.Transform.LocalEulerAngles = new Vector3(0, 70, 0);

        for (int i = 0; i < 14; i++)
        {
            var post = Primitives.CreateObject(PrimitiveType.Cube, "FencePost", root.Transform, MachineModels.DarkSteel);
            post.Transform.LocalPosition = new Vector3(-30 + i * 5, 0.8f, 28);
            post.Transform.LocalScale = new Vector3(0.15f, 1.6f, 0.15f);
        }
        var rail = Primitives.CreateObject(PrimitiveType.Cube, "FenceRail", root.Transform, MachineModels.Steel);
        rail.Transform.LocalPosition = new Vector3(2.5f, 1.4f, 28);
        rail.Transform.LocalScale = new Vector3(65, 0.1f, 0.08f);

        var rng = new Random(7);
        for (int i = 0; i < 18; i++)
        {
            var at = new Vector3(-45 + i * 5.5f + rng.NextSingle() * 2f, 0, 36 + rng.NextSingle() * 14f);
            float h = 5f + rng.NextSingle() * 4f;
            var trunk = Primitives.CreateObject(PrimitiveType.Cylinder, "PineTrunk", root.Transform, Props.Bark);
            trunk.Transform.LocalPosition = at + new Vector3(0, 0.6f, 0);
            trunk.Transform.LocalScale = new Vector3(0.4f, 0.6f, 0.4f);
            for (int k = 0; k < 3; k++)
            {
                var crown = Primitives.CreateObject(PrimitiveType.Sphere, "PineCrown", root.Transform, k == 2 ? Props.SnowWhite : Props.PineGreen);
                float s = (1f - k * 0.3f) * h * 0.45f;
                crown.Transform.LocalPosition = at + new Vector3(0, 1.6f + k * h * 0.28f, 0);
                crown.Transform.LocalScale = new Vector3(s, h * 0.42f, s);
            }
        }
        return root;
    }
}
