using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>The grounds a machine drives on, each with its grip (the friction coefficient of a tyre on it).</summary>
public enum GroundSurface
{
    LooseSnow,
    PackedSnow,
    Ice,
    EarthRoad,
    Gravel,
    Mud,
    Deck,
}

/// <summary>
/// The one table of surfaces and their grip (sources in docs/physics.md), and the vehicle kit's look-up of the
/// ground under a wheel: a terrain grips by its paint layers at the point (snow, earth, gravel, mud, blended by
/// their weights), anything else a machine stands on (a pallet, a deck, a ramp) grips as a deck.
/// </summary>
public sealed class GroundSurfaces : IGroundGrip
{
    /// <summary>The one look-up; it holds nothing of a host, so every host shares it.</summary>
    public static readonly GroundSurfaces Instance = new();

    /// <summary>Grip of each <see cref="GroundSurface"/>, in its order.</summary>
    public static readonly float[] Grip = [0.30f, 0.35f, 0.10f, 0.60f, 0.65f, 0.35f, 0.70f];

    /// <summary>The small word the speed readout shows for each <see cref="GroundSurface"/>.</summary>
    // Keys of the strings files, in the order of the surfaces.
    private static readonly string[] Words = ["surface.loose_snow", "surface.packed_snow", "surface.ice", "surface.earth_road", "surface.gravel", "surface.mud", "surface.deck"];

    /// <summary>The surface of each terrain paint layer, in the layers' order (snow, earth, gravel, mud).</summary>
    public static readonly GroundSurface[] Layers = [GroundSurface.LooseSnow, GroundSurface.EarthRoad, GroundSurface.Gravel, GroundSurface.Mud];

    public static float GripOf(GroundSurface s) => Grip[(int)s];

    public static string WordOf(int surface) => Strings.Text(Words[Math.Clamp(surface, 0, Words.Length - 1)]);

    public float GripAt(Collider? ground, Vector3 point, out int surface)
    {
        if (ground is TerrainCollider tc && tc.TerrainData is { } data)
            return TerrainGrip(data, point - tc.Transform.Position, out surface);
        surface = (int)GroundSurface.Deck;
        return GripOf(GroundSurface.Deck);
    }

    /// <summary>The grip of a terrain's paint at a point given relative to its origin corner, and the layer that weighs most there.</summary>
    public static float TerrainGrip(TerrainData data, Vector3 local, out int surface)
    {
        int res = data.AlphamapResolution;
        int x = (int)(local.X / MathF.Max(0.001f, data.Size.X) * res), y = (int)(local.Z / MathF.Max(0.001f, data.Size.Z) * res);
        int layers = data.AlphamapLayers;
        float grip = 0f, weights = 0f, heaviest = -1f;
        surface = (int)Layers[0];
        for (int l = 0; l < layers; l++)
        {
            float w = data.GetAlpha(x, y, l);
            if (w <= 0f) continue;
            var s = Layers[l % Layers.Length];
            grip += w * GripOf(s);
            weights += w;
            if (w > heaviest) { heaviest = w; surface = (int)s; }
        }
        return weights > 0f ? grip / weights : GripOf(GroundSurface.LooseSnow);
    }
}
