using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// A gate's number on a plate, in bars like a road sign's digits, on both faces (each reading the right way round
/// from its side): the order of a course reads from the shape, not from a colour.
/// </summary>
public static class GateNumber
{
    private static readonly Color Plate = Color.FromHex("#14181F");
    private static readonly Color Ink = Color.FromHex("#FFFFFF");

    // The seven bars: top, upper right, lower right, bottom, lower left, upper left, middle.
    private static readonly int[] Masks = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    /// <summary>The bars of <paramref name="digit"/>, as (which bar) for a digit of the given height.</summary>
    public static IEnumerable<int> Bars(int digit)
    {
        int mask = Masks[Math.Clamp(digit, 0, 9)];
        for (int bar = 0; bar < 7; bar++)
            if ((mask & (1 << bar)) != 0) yield return bar;
    }

    /// <summary>A plate with <paramref name="number"/> (1 to 99) on it, centred at <paramref name="at"/>, facing along local z.</summary>
    public static GameObject Build(Transform parent, int number, Vector3 at, float height, float yaw = 0f)
    {
        var digits = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float h = height * 0.7f, w = h * 0.58f, t = h * 0.14f, gap = w * 0.45f;
        float width = digits.Length * w + (digits.Length - 1) * gap;
        var plate = MachineModels.Box(parent, $"GateNumber{number}", at, new Vector3(width + height * 0.45f, height, 0.08f), Plate, 0.1f);
        plate.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        plate.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        // The plate's box is scaled; the bars hang under an unscaled holder.
        var holder = new GameObject("Digits", parent);
        holder.Transform.LocalPosition = at;
        holder.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        foreach (float side in new[] { 1f, -1f })
        {
            for (int i = 0; i < digits.Length; i++)
            {
                // Seen from its own side, each face reads left to right.
                float x = (-width * 0.5f + w * 0.5f + i * (w + gap)) * side;
                foreach (int bar in Bars(digits[i] - '0'))
                {
                    var (centre, size) = bar switch
                    {
                        0 => (new Vector2(0, h * 0.5f - t * 0.5f), new Vector2(w, t)),
                        1 => (new Vector2(w * 0.5f - t * 0.5f, h * 0.25f), new Vector2(t, h * 0.5f)),
                        2 => (new Vector2(w * 0.5f - t * 0.5f, -h * 0.25f), new Vector2(t, h * 0.5f)),
                        3 => (new Vector2(0, -h * 0.5f + t * 0.5f), new Vector2(w, t)),
                        4 => (new Vector2(-w * 0.5f + t * 0.5f, -h * 0.25f), new Vector2(t, h * 0.5f)),
                        5 => (new Vector2(-w * 0.5f + t * 0.5f, h * 0.25f), new Vector2(t, h * 0.5f)),
                        _ => (new Vector2(0, 0), new Vector2(w, t)),
                    };
                    var b = MachineModels.Box(holder.Transform, "Bar", new Vector3(x + centre.X * side, centre.Y, 0.05f * side), new Vector3(size.X, size.Y, 0.03f), Ink, 0.1f);
                    b.GetComponent<MeshRenderer>()!.Material.Unlit = true;
                }
            }
        }
        return plate;
    }
}
