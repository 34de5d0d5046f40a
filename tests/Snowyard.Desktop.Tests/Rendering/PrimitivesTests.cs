/*
 * Checks the geometry of the built-in meshes by recomputing it from their vertices, normals and
 * triangle indices. The basic shapes are tested for size, centring, winding and sharing; the
 * machine parts and the heap get looser tests, since they are not plain convex solids. Winding is
 * judged in both cases by the cross product of two triangle edges, compared with the stored
 * normals and with the direction away from a point inside the shape.
 */
using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Desktop.Tests;

public class PrimitivesTests
{
    /// <summary>
    /// Expected extents along x, y and z. The flat shapes have a zero: the plane has no height and
    /// the quad no depth.
    /// </summary>
    public static TheoryData<PrimitiveType, float, float, float> Sizes => new()
    {
        { PrimitiveType.Cube, 1, 1, 1 },
        { PrimitiveType.Sphere, 1, 1, 1 },
        { PrimitiveType.Cylinder, 1, 2, 1 },
        { PrimitiveType.Capsule, 1, 2, 1 },
        { PrimitiveType.Plane, 10, 0, 10 },
        { PrimitiveType.Quad, 1, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Shapes_have_their_usual_sizes_centred_on_the_origin(PrimitiveType type, float sx, float sy, float sz)
    {
        var (min, max) = Primitives.Create(type).Bounds;
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), max - min) < 1e-4f, $"{type}: size {max - min}");
        // The midpoint of the bounds must be the origin; a shape of the right size that stands on
        // the ground plane would pass the check above and fail here.
        Assert.True(((min + max) * 0.5f).Length() < 1e-4f);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Triangles_wind_clockwise_seen_from_the_front_and_face_outwards(PrimitiveType type)
    {
        var m = Primitives.Create(type);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            // In the left-handed world, clockwise seen from the front means this cross product points out of the front.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // Summing the three corner normals gives one direction for the triangle even where
            // smooth shading makes them differ. The strict comparison also rejects a triangle
            // without area, whose cross product is zero.
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0, $"{type} triangle {t / 3} faces inwards");
            // For a convex solid centred on the origin, the centroid itself points outwards, so
            // this catches faces whose winding and normals are both reversed. The plane and quad
            // contain the origin, which makes the product zero and the test meaningless for them.
            var centroid = (m.Vertices[a] + m.Vertices[b] + m.Vertices[c]) / 3f;
            if (type is not (PrimitiveType.Plane or PrimitiveType.Quad))
                Assert.True(Vector3.Dot(face, centroid) > -1e-6f, $"{type} triangle {t / 3} points into the shape");
        }
        foreach (var n in m.Normals) Assert.True(MathF.Abs(n.Length() - 1) < 1e-4f);
    }

    [Fact]
    public void The_quad_faces_a_camera_that_looks_along_plus_z()
    {
        var m = Primitives.Create(PrimitiveType.Quad);
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Shared_meshes_are_one_instance_per_shape()
    {
        Assert.Same(Primitives.Get(PrimitiveType.Cube), Primitives.Get(PrimitiveType.Cube));
        // Get hands out the shared mesh while Create builds a separate one, so a change made to a
        // created cube does not touch the cube others draw.
        Assert.NotSame(Primitives.Get(PrimitiveType.Cube), Primitives.Create(PrimitiveType.Cube));
    }

    /// <summary>
    /// The names are more than labels: the test below picks its exceptions by them, so renaming a
    /// row changes which rules apply to it.
    /// </summary>
    public static TheoryData<string, Mesh> Shaped => new()
    {
        { "tyre", Primitives.Tyre() },
        { "hub", Primitives.Hub() },
        { "track", Primitives.TrackLoop(4.4f, 0.9f, 0.6f) },
        { "tooth", Primitives.Tooth() },
        { "heap", Primitives.Heap(2.2f, 4.2f, 1.2f) },
    };

    [Theory]
    [MemberData(nameof(Shaped))]
    public void Shaped_meshes_face_outwards_with_unit_normals_and_fit_their_boxes(string name, Mesh m)
    {
        // Staying below 65536 vertices keeps every index within 16 bits.
        Assert.True(m.Vertices.Length is > 8 and < 65536, $"{name}: {m.Vertices.Length} vertices");
        int outward = 0, tris = m.Triangles.Length / 3;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // Triangles with almost no area have no dependable direction. They are skipped and
            // taken off the total, so the 90 % share below counts real faces.
            if (face.LengthSquared() < 1e-14f) { tris--; continue; }
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0, $"{name} triangle {t / 3} is wound against its normals");
            var centroid = (m.Vertices[a] + m.Vertices[b] + m.Vertices[c]) / 3f;
            // The heap is open below; its faces look up and out from a point under its middle.
            var inside = name == "heap" ? new Vector3(0, -1, 0) : Vector3.Zero;
            if (Vector3.Dot(face, centroid - inside) > 0) outward++;
        }
        // A few faces of the lugs and the teeth turn sideways; nearly all face out (the hub is bolts round a drum).
        if (name != "hub") Assert.True(outward >= tris * 0.9, $"{name}: only {outward} of {tris} faces look outwards");
        foreach (var n in m.Normals) Assert.True(MathF.Abs(n.Length() - 1) < 1e-3f, $"{name}: normal {n}");
        var (min, max) = m.Bounds;
        // The track and the heap are left out because their size comes from the arguments they are
        // built with.
        if (name is "tyre" or "hub" or "tooth")
            Assert.True(max.X - min.X <= 1.2f && max.Y - min.Y <= 1.01f && max.Z - min.Z <= 1.01f, $"{name}: {max - min}");
    }

    [Fact]
    public void The_track_loop_runs_its_texture_along_the_band_in_metres()
    {
        var m = Primitives.TrackLoop(4.4f, 0.9f, 0.6f);
        // The largest V is the length once round the band: 4.4 - 0.9 leaves 3.5 m for each
        // straight run, and 7 + 2.83 gives about 9.83 m, compared to one decimal place.
        float longest = m.Uvs.Max(uv => uv.Y);
        // Two straight runs of 3.5 m and two half rounds of radius 0.45 m.
        Assert.Equal(2 * 3.5f + MathF.PI * 0.9f, longest, 1);

        // Band and sides apart: together they are the whole loop's faces, the band's all facing along y or z.
        var band = Primitives.TrackLoop(4.4f, 0.9f, 0.6f, sides: false);
        var sides = Primitives.TrackLoop(4.4f, 0.9f, 0.6f, band: false);
        Assert.Equal(m.Triangles.Length, band.Triangles.Length + sides.Triangles.Length);
        // Normals are looked up through the triangle indices, so a vertex is checked once for each
        // triangle corner that uses it. A band normal has no x part, while a side normal lies
        // wholly along x.
        Assert.All(band.Triangles, i => Assert.Equal(0f, band.Normals[i].X, 4));
        Assert.All(sides.Triangles, i => Assert.Equal(1f, MathF.Abs(sides.Normals[i].X), 4));
    }
}
