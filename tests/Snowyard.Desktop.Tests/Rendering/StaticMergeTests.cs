using System.Numerics;
using Snowyard.Desktop.Rendering;
using Snowyard.Engine;

namespace Snowyard.Desktop.Tests;

/// <summary>The merging of still parts, driven frame by frame as the renderer drives it.</summary>
public class StaticMergeTests
{
    private sealed class Yard : IDisposable
    {
        public readonly GameHost Host = new(new GameHostOptions { RethrowExceptions = true });
        public readonly List<MeshRenderer> Props = new();
        public readonly StaticMerge Merge = new();
        public MeshRenderer Spinning = null!, Glass = null!, OnTruck = null!;

        public Yard()
        {
            Host.Scenes.AddToBuild(new SceneDefinition("Yard", _ =>
            {
                // Eight props in one paint, each its own mesh (fence pieces of different lengths, say), in one square.
                var paint = new Material(new Color(0.8f, 0.2f, 0.1f));
                for (int i = 0; i < 8; i++)
                {
                    var go = new GameObject("Prop" + i);
                    go.Transform.Position = new Vector3(i * 3f, 0, 5);
                    Props.Add(go.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cube(1f + i * 0.1f); r.Material = paint; }));
                }
                var spin = new GameObject("Coin");
                spin.Transform.Position = new Vector3(2, 1, 2);
                Spinning = spin.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(); r.Material = paint; });
                var glass = new GameObject("Glass");
                Glass = glass.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Quad(); r.Material = new Material(Color.White) { Transparent = true }; });
                var truck = new GameObject("Truck");
                truck.Transform.Position = new Vector3(10, 0, 10);
                var bed = new GameObject("Bed", truck.Transform);
                OnTruck = bed.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cube(2f); r.Material = paint; });
            }));
            Host.Scenes.LoadScene(0);
            Host.Step(1f / 60);
        }

        /// <summary>One frame: offers what the renderer would walk (active, enabled parts); returns those a merged mesh draws.</summary>
        public HashSet<MeshRenderer> Frame()
        {
            Spinning.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Host.Clock.FrameCount * 0.1f);
            Host.Step(1f / 60);
            var merged = new HashSet<MeshRenderer>();
            Merge.BeginFrame();
            foreach (var r in (MeshRenderer[])[.. Props, Spinning, Glass, OnTruck])
            {
                if (!r.IsActiveAndEnabled) continue;
                bool underBody = r == OnTruck;
                if (Merge.Offer(r, r.Mesh!, r.Transform.Version, r.Transform.LocalToWorld, mayMerge: !underBody)) merged.Add(r);
            }
            Merge.EndFrame();
            return merged;
        }

        public int MergedVertices => Merge.Active.Sum(b => b.Parts.Sum(p => p.Vertices.Length));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Still_parts_of_one_look_become_one_mesh_and_moving_see_through_or_simulated_parts_stay_apart()
    {
        using var yard = new Yard();
        for (int f = 0; f < StaticMerge.SettleFrames - 1; f++) Assert.Empty(yard.Frame());
        var merged = yard.Frame();

        Assert.Equal(yard.Props.ToHashSet(), merged);
        var batch = Assert.Single(yard.Merge.Active);
        var part = Assert.Single(batch.Parts);
        Assert.Equal(yard.Props.Sum(p => p.Mesh!.Vertices.Length), part.Vertices.Length);
        // In world space: the last prop's corner sits where its transform put it.
        Assert.Contains(part.Vertices, v => Vector3.Distance(v, new Vector3(21 + 0.85f, 0.85f, 5.85f)) < 1e-4f);
        for (int f = 0; f < 100; f++) Assert.Equal(8, yard.Frame().Count);
        Assert.Equal(1, yard.Merge.Rebuilds);
    }

    public static TheoryData<string> Changes => new() { "hidden", "switched off", "destroyed", "moved", "repainted" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_merged_part_that_goes_or_changes_leaves_the_merged_mesh_the_same_frame(string change)
    {
        using var yard = new Yard();
        for (int f = 0; f < StaticMerge.SettleFrames + 5; f++) yard.Frame();
        var gone = yard.Props[3];
        int before = yard.MergedVertices;
        var oldMesh = yard.Merge.Active[0].Parts[0];

        switch (change)
        {
            case "hidden": gone.GameObject.SetActive(false); break;
            case "switched off": gone.Enabled = false; break;
            case "destroyed": GameObject.Destroy(gone.GameObject); break;
            case "moved": gone.Transform.Position += new Vector3(0, 0.5f, 0); break;
            case "repainted": gone.Material = new Material(Color.Blue); break;
        }
        var merged = yard.Frame();

        Assert.DoesNotContain(gone, merged);
        Assert.Equal(7, merged.Count);
        Assert.Equal(before - gone.Mesh!.Vertices.Length, yard.MergedVertices);
        Assert.Contains(oldMesh, yard.Merge.Retired); // the renderer frees the old mesh's GPU copy
        // A part that changed once is drawn on its own from then on, even when it is back as it was.
        if (change == "hidden") gone.GameObject.SetActive(true);
        if (change == "switched off") gone.Enabled = true;
        for (int f = 0; f < StaticMerge.SettleFrames * 2; f++) Assert.DoesNotContain(gone, yard.Frame());
        Assert.Equal(7, yard.Frame().Count);
    }

    [Fact]
    public void Every_merged_part_gone_leaves_no_merged_mesh_and_a_new_scene_starts_clean()
    {
        using var yard = new Yard();
        for (int f = 0; f < StaticMerge.SettleFrames + 1; f++) yard.Frame();
        foreach (var p in yard.Props) p.GameObject.SetActive(false);
        Assert.Empty(yard.Frame());
        Assert.Empty(yard.Merge.Active);

        foreach (var p in yard.Props) p.GameObject.SetActive(true);
        yard.Merge.Reset();
        for (int f = 0; f < StaticMerge.SettleFrames; f++) yard.Frame();
        Assert.Equal(8, yard.Frame().Count);
    }

    [Fact]
    public void Many_copies_of_one_mesh_are_left_to_the_instanced_draws()
    {
        var merge = new StaticMerge();
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        var cones = new List<MeshRenderer>();
        host.Scenes.AddToBuild(new SceneDefinition("Cones", _ =>
        {
            var mesh = Primitives.Cube();
            var orange = new Material(new Color(1f, 0.5f, 0f));
            for (int i = 0; i < InstanceBatches.MinInstances; i++)
            {
                var go = new GameObject("Cone" + i);
                go.Transform.Position = new Vector3(i, 0, 0);
                cones.Add(go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = orange; }));
            }
        }));
        host.Scenes.LoadScene(0);
        for (int f = 0; f < StaticMerge.SettleFrames * 2; f++)
        {
            merge.BeginFrame();
            foreach (var c in cones) Assert.False(merge.Offer(c, c.Mesh!, c.Transform.Version, c.Transform.LocalToWorld, mayMerge: true));
            merge.EndFrame();
        }
        Assert.Empty(merge.Active);
    }

    [Fact]
    public void A_mirrored_part_keeps_its_faces_outward_and_the_steady_frame_allocates_nothing()
    {
        using var yard = new Yard();
        yard.Props[0].Transform.LocalScale = new Vector3(-1, 1, 1);
        for (int f = 0; f < StaticMerge.SettleFrames + 2; f++) yard.Frame();
        var part = yard.Merge.Active[0].Parts[0];
        var cube = yard.Props[0].Mesh!;
        // The first triangle of the mirrored cube: its winding still agrees with its (mirrored) normal.
        var a = part.Vertices[part.Triangles[0]];
        var b = part.Vertices[part.Triangles[1]];
        var c = part.Vertices[part.Triangles[2]];
        var n = part.Normals[part.Triangles[0]];
        var srcA = cube.Vertices[cube.Triangles[0]];
        var srcFace = Vector3.Cross(cube.Vertices[cube.Triangles[1]] - srcA, cube.Vertices[cube.Triangles[2]] - srcA);
        float srcSign = MathF.Sign(Vector3.Dot(srcFace, cube.Normals[cube.Triangles[0]]));
        Assert.Equal(srcSign, MathF.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), n)));

        var renderers = yard.Props.ToArray();
        var merge = yard.Merge;
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                merge.BeginFrame();
                foreach (var r in renderers) merge.Offer(r, r.Mesh!, r.Transform.Version, r.Transform.LocalToWorld, mayMerge: true);
                merge.EndFrame();
            }
        }
        Frames(600); // past the first sweeps for parts gone for good (the coin, no longer offered)
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }
}
