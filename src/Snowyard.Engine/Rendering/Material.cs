using System.Numerics;

namespace Snowyard.Engine;

/// <summary>Surface look: colour, main texture, tiling and offset (scrolling tracks move the offset).</summary>
public sealed class Material
{
    public Material(Color color, string name = "material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Glass, water and effects: drawn after opaque objects, blended by the colour's alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>0 matte, 1 shiny (painted metal, glass).</summary>
    public float Gloss { get; set; } = 0.2f;

    /// <summary>Drawn without lighting (lamps, markers, sky objects).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
