using EngineColor = Snowyard.Engine.Color;
using EngineMaterial = Snowyard.Engine.Material;
using EngineMesh = Snowyard.Engine.Mesh;
using EngineTexture = Snowyard.Engine.Texture2D;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Snowyard.Desktop.Rendering;

/// <summary>Counters of the last drawn frame.</summary>
public struct RenderStats
{
    public int Cameras;
    public int DrawnObjects;
    public int CulledObjects;
    public int TerrainChunks;
    public int UiItems;
    public int ShadowCasters;
    public int Particles;
    public int MatricesBuilt;

    /// <summary>Draw calls that each drew a group of like parts.</summary>
    public int InstancedDraws;

    /// <summary>Draw calls that each drew a merged mesh of still parts.</summary>
    public int MergedDraws;

    /// <summary>Every 3-D draw call of the frame: objects, groups, merged meshes, ground, sky, particles and the shadow pass.</summary>
    public int DrawCalls;

    /// <summary>The draw calls of the shadow pass (part of <see cref="DrawCalls"/>).</summary>
    public int ShadowDraws;

    /// <summary>Milliseconds of the renderer's own work (walking, culling, matrices, sorting, particles), before any draw call.</summary>
    public double PrepareMs;

    /// <summary>Milliseconds of the whole 3-D draw, draw calls included (a software GPU does its vertex work in them).</summary>
    public double DrawMs;

    /// <summary>Managed bytes the 3-D draw allocated (0 in the steady state).</summary>
    public long AllocatedBytes;

    /// <summary>Pixel bytes sent to the GPU for writable textures this frame (only the rows that changed).</summary>
    public long TextureBytesUploaded;
}
