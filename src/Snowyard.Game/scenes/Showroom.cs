/*
 * Sets up a static scene of sun, ground, five posed machines and a camera, with no play logic
 * attached here. Each machine comes from MachineModels as a set of parts: its root is placed and
 * turned in the world, while joints such as the boom or the truck's bed are posed locally.
 */
using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>A look at every machine side by side on a snowy pad; used for checking the models by eye.</summary>
internal static class Showroom
{
    public static void Build(Scene scene)
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.1f; });
        sun.Transform.EulerAngles = new Vector3(50, -35, 0);

        var ground = new GameObject("Ground");
        var data = new TerrainData(65, new Vector3(120, 10, 120), 64, 4);
        ground.AddComponent<Terrain>(t => t.Data = data);
        // A terrain extends from its corner, so this centres the 120 m pad on x = 0 and runs it
        // from z = -40 to 80, under both the machines and the camera.
        ground.Transform.Position = new Vector3(-60, 0, -40);

        var ex = MachineModels.Excavator();
        ex.Machine.Root.Transform.Position = new Vector3(-12, 0, 8);
        ex.Machine.Root.Transform.EulerAngles = new Vector3(0, 30, 0);
        ex.Boom.LocalEulerAngles = new Vector3(-15, 0, 0);
        ex.Arm.LocalEulerAngles = new Vector3(30, 0, 0);
        var tr = MachineModels.DumpTruck();
        tr.Machine.Root.Transform.Position = new Vector3(-3, 0, 10);
        tr.Bed.LocalEulerAngles = new Vector3(-20, 0, 0);
        var lo = MachineModels.WheelLoader();
        lo.Machine.Root.Transform.Position = new Vector3(4, 0, 8);
        lo.Machine.Root.Transform.EulerAngles = new Vector3(0, -20, 0);
        var fo = MachineModels.Forklift();
        fo.Machine.Root.Transform.Position = new Vector3(10, 0, 6);
        // Added to the carriage's rest position, so the forks rise by 1 from wherever the model
        // puts them.
        fo.Carriage.LocalPosition += new Vector3(0, 1, 0);
        var bt = MachineModels.BigTruck();
        // Stands behind the others, turned side-on to show its length.
        bt.Machine.Root.Transform.Position = new Vector3(2, 0, 24);
        bt.Machine.Root.Transform.EulerAngles = new Vector3(0, 90, 0);

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 55; c.FarClipPlane = 500; });
        cam.Transform.Position = new Vector3(-2, 7, -8);
        // Needs the position set first, as the direction is worked out from where the camera
        // stands.
        cam.Transform.LookAt(new Vector3(0, 1.5f, 12));
    }
}
