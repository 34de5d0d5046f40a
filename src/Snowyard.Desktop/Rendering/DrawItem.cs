using System.Numerics;
using EngineColor = Snowyard.Engine.Color;
using EngineMaterial = Snowyard.Engine.Material;
using EngineMesh = Snowyard.Engine.Mesh;
using EngineTexture = Snowyard.Engine.Texture2D;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Snowyard.Desktop.Rendering;

/// <summary>One mesh to draw with a material at a world matrix; depth along the view for sorting.</summary>
internal readonly record struct DrawItem(GpuMesh Mesh, EngineMaterial Material, Matrix4x4 World, float Depth);
