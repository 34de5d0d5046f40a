using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Keeps the play view's texts legible: a button's label is white or near-black, whichever stands out more
/// against the button's own colour (white on the orange accent reads at barely 2 : 1).
/// </summary>
public static class HudStyle
{
    public static readonly Color DarkInk = new(0.06f, 0.07f, 0.1f);

    /// <summary>Sets the label colour of every button under <paramref name="root"/> (shown or not) for its backing.</summary>
    public static void InkForButtons(Transform root)
    {
        foreach (var button in root.GameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.GameObject.GetComponent<Image>() is not { } image) continue;
            foreach (var text in button.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
                text.Color = InkOn(image.Color);
        }
    }

    /// <summary>White or dark ink, whichever has the higher contrast on an opaque <paramref name="backing"/>.</summary>
    public static Color InkOn(Color backing)
    {
        if (backing.A < 0.95f) return Color.White; // see-through backings here are all dark
        float l = Luminance(backing);
        float onWhite = 1.05f / (l + 0.05f), onDark = (l + 0.05f) / (Luminance(DarkInk) + 0.05f);
        return onWhite >= onDark ? Color.White : DarkInk;
    }

    public static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }
}
