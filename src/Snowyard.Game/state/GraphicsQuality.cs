
namespace Snowyard.Game;

/// <summary>Graphics quality the player picked; Auto lets the renderer choose.</summary>
public enum GraphicsQuality { Low = 0, Medium = 1, High = 2, Auto = 3 }
