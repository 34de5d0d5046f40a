using System.Numerics;

namespace Snowyard.Desktop.Rendering;

/// <summary>One square piece of the terrain mesh with its own vertex arrays (at most 65 536 vertices for 16-bit indices).</summary>
public sealed class TerrainChunk
{
    internal TerrainChunk(int index, int x0, int y0, int width, int height)
    {
        Index = index;
        X0 = x0;
        Y0 = y0;
        Width = width;
        Height = height;
        int n = width * height;
        Positions = new float[n * 3];
        Normals = new float[n * 3];
        TexCoords = new float[n * 2];
        Colors = new byte[n * 4];
        // Pinned: the GPU mesh keeps pointing at it (raylib draws indexed only while a mesh has its index array).
        Indices = GC.AllocateArray<ushort>((width - 1) * (height - 1) * 6, pinned: true);
    }

    public int Index { get; }

    /// <summary>First height sample column and row covered (chunks share their border samples).</summary>
    public int X0 { get; }
    public int Y0 { get; }

    /// <summary>Samples along x and along y (rows).</summary>
    public int Width { get; }
    public int Height { get; }

    public int VertexCount => Width * Height;
    public int TriangleCount => (Width - 1) * (Height - 1) * 2;

    /// <summary>x, y, z per vertex in the terrain's local space (origin at sample 0, 0).</summary>
    public float[] Positions { get; }
    public float[] Normals { get; }
    public float[] TexCoords { get; }

    /// <summary>r, g, b per vertex from the surface layers; a is the share of the snow layer.</summary>
    public byte[] Colors { get; }

    /// <summary>Three per triangle, counter-clockwise on screen for the GPU (the renderer mirrors z).</summary>
    public ushort[] Indices { get; }

    /// <summary>Local bounds (min, max), kept up to date by edits.</summary>
    public Vector3 BoundsMin { get; internal set; }
    public Vector3 BoundsMax { get; internal set; }
}
