
namespace Snowyard.Desktop.Rendering;

/// <summary>Vertices of one chunk that changed and must be sent to the GPU again.</summary>
/// <param name="Chunk">Index into <see cref="TerrainMeshBuilder.Chunks"/>.</param>
/// <param name="FirstVertex">First changed vertex (whole rows, so one contiguous range).</param>
/// <param name="VertexCount">Number of vertices from there.</param>
/// <param name="Geometry">Positions and normals changed (height edit); otherwise only colours (alpha edit).</param>
public readonly record struct TerrainVertexRange(int Chunk, int FirstVertex, int VertexCount, bool Geometry);
