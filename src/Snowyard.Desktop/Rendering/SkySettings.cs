using EngineColor = Snowyard.Engine.Color;
using EngineMaterial = Snowyard.Engine.Material;
using EngineMesh = Snowyard.Engine.Mesh;
using EngineTexture = Snowyard.Engine.Texture2D;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Snowyard.Desktop.Rendering;

/// <summary>Colours of the sky gradient and the light (as displayed), fog distance in metres.</summary>
public sealed class SkySettings
{
    public EngineColor Zenith { get; set; } = new(0.29f, 0.52f, 0.85f);
    public EngineColor Horizon { get; set; } = new(0.80f, 0.87f, 0.95f);
    public EngineColor BelowHorizon { get; set; } = new(0.88f, 0.90f, 0.93f);
    public EngineColor SkyAmbient { get; set; } = new(0.70f, 0.78f, 0.92f);
    public EngineColor GroundAmbient { get; set; } = new(0.62f, 0.62f, 0.66f);
    public EngineColor DefaultSunColor { get; set; } = new(1.0f, 0.96f, 0.88f);
    public float SunStrength { get; set; } = 1.1f;
    public float AmbientStrength { get; set; } = 0.55f;

    /// <summary>Distance at which fog has taken about two thirds of the colour; 0 turns fog off.</summary>
    public float FogDistance { get; set; } = 420f;

    public float SnowGloss { get; set; } = 0.08f;

    /// <summary>How much of the sky the clouds cover, 0 to 1.</summary>
    public float CloudCover { get; set; } = 0.45f;

    /// <summary>Hills and a tree line at the horizon.</summary>
    public bool HorizonScenery { get; set; } = true;
}
