
namespace Snowyard.Desktop.Rendering;

/// <summary>How much the renderer draws: shadows, their softness, particles, snowfall and surface detail.</summary>
public enum RenderQuality { Low, Medium, High }
