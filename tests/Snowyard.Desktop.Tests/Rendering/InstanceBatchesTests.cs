/*
 * Checks how InstanceBatches.Split divides a frame's draw items: those sharing a mesh and a look
 * gather in instanced groups, while the indices of the others go into a list the caller passes in.
 * One test watches a group form and dissolve, the other gives one object a new look each frame and
 * measures allocation. Both reuse the same batches and list between calls, because what carries
 * over from frame to frame is under test.
 */
using System.Numerics;
using Snowyard.Desktop.Rendering;
using Snowyard.Engine;

namespace Snowyard.Desktop.Tests;

public class InstanceBatchesTests
{
    /// <summary>
    /// Builds a new Material per call, so items can only be grouped by comparing the look's values,
    /// not the material reference.
    /// </summary>
    private static DrawItem Item(GpuMesh mesh, Color color, float x, float gloss = 0.2f) =>
        new(mesh, new Material(color) { Gloss = gloss }, Matrix4x4.CreateTranslation(x, 0, 0), x);

    [Fact]
    public void Like_parts_go_out_together_and_the_rest_stay_single_in_their_order()
    {
        var cube = new GpuMesh(Primitives.Cube());
        var sphere = new GpuMesh(Primitives.Sphere());
        var items = new List<DrawItem>();
        for (int i = 0; i < 5; i++) items.Add(Item(cube, Color.Red, i));          // five red cubes, each its own material
        items.Add(Item(cube, Color.Red, 10, gloss: 0.9f));                          // shinier: another look
        for (int i = 0; i < 3; i++) items.Add(Item(sphere, Color.Red, 20 + i));    // too few to batch
        items.Add(Item(cube, Color.Blue, 30));

        var batches = new InstanceBatches();
        var singles = new List<int>();
        batches.Split(items, singles);

        var group = Assert.Single(batches.Instanced);
        Assert.Same(cube, group.Key.Mesh);
        Assert.Equal(5, group.Transforms.Count);
        // In the GPU's layout: the translation sits in the last column.
        Assert.Equal(new float[] { 0, 1, 2, 3, 4 }, group.Transforms.Select(m => m.M14).ToArray());
        // Index 5 is the glossy cube, 6 to 8 the spheres and 9 the blue cube.
        Assert.Equal(new[] { 5, 6, 7, 8, 9 }, singles);

        // Next frame with fewer cubes: the group falls below the mark and its parts are drawn singly.
        items.RemoveRange(0, 2);
        // Three red cubes are left among eight items. The list still holds the last frame's
        // indices, so the match below needs Split to empty it first.
        batches.Split(items, singles);
        Assert.Empty(batches.Instanced);
        Assert.Equal(Enumerable.Range(0, items.Count), singles);
    }

    [Fact]
    public void A_look_that_changes_every_frame_keeps_one_group_and_stops_allocating()
    {
        var cube = new GpuMesh(Primitives.Cube());
        var track = new Material(Color.Gray);
        var items = new List<DrawItem> { new(cube, track, Matrix4x4.Identity, 0) };
        for (int i = 0; i < 5; i++) items.Add(Item(cube, Color.Red, i + 1));
        var batches = new InstanceBatches();
        var singles = new List<int>();
        for (int frame = 0; frame < 10; frame++)
        {
            track.TextureOffset = new Vector2(0, frame * 0.05f);
            batches.Split(items, singles);
        }
        Assert.Equal(2, batches.GroupCount); // the red cubes' group and the track's current look
        Assert.Equal(5, Assert.Single(batches.Instanced).Transforms.Count);
        Assert.Equal(new[] { 0 }, singles);

        // The ten frames above let the collections reach their working size; from here a single
        // allocated byte on this thread fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 10; frame < 1000; frame++)
        {
            track.TextureOffset = new Vector2(0, frame * 0.05f);
            batches.Split(items, singles);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, batches.GroupCount);
    }
}
