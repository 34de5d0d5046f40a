using System.Numerics;
using Raylib_cs;
using Snowyard.Engine;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// Draws the scene's particle emitters and the snow falling around the camera as soft camera-facing discs
/// in one batch, blended over the lit scene. Nothing is allocated per frame: the emitters keep their own
/// pools and the snowflakes are placed from their index and the time alone.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private const int Quads = 0x0007; // RL_QUADS
    private const float SnowBox = 36f;
    private readonly Raylib_cs.Texture2D _disc;
    private readonly List<ParticleEmitter> _emitters = new();
    private int _live;

    public ParticleRenderer()
    {
        var img = Raylib.GenImageGradientRadial(32, 32, 0.15f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _disc = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_disc, TextureFilter.Bilinear);
    }

    /// <summary>Particles drawn at most, over all emitters (the rest are skipped evenly).</summary>
    public int Budget { get; set; } = 600;

    /// <summary>Snowflakes in the air around the camera; 0 for none.</summary>
    public int Snowflakes { get; set; } = 250;

    /// <summary>Whether it snows (a scene may turn it off).</summary>
    public bool Snowing { get; set; } = true;

    private float _time;

    /// <summary>Finds this frame's emitters of the scene (call before <see cref="Draw"/>).</summary>
    public void Prepare(Scene scene, Vector3 camPos, Quaternion camRot, float time, float dt)
    {
        _time = time;
        _emitters.Clear();
        _live = 0;
        var all = ParticleEmitter.All;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e.IsDestroyed || !e.IsActiveAndEnabled || e.Count == 0 || e.GameObject.Scene != scene) continue;
            _emitters.Add(e);
            _live += e.Count;
        }
    }

    /// <summary>Draws the particles, and the falling snow under an open sky; returns how many were drawn. The view matrices must be set.</summary>
    public int Draw(Vector3 camPos, Quaternion camRot, Vector3 sunColor, bool snowfall)
    {
        int flakes = Snowing && snowfall ? Snowflakes : 0;
        if (_live == 0 && flakes == 0) return 0;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        // Lit roughly like the ground: sky light plus some sun.
        float light = Math.Clamp(0.55f + 0.35f * MathF.Min(1.2f, (sunColor.X + sunColor.Y + sunColor.Z) / 3f), 0.4f, 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(Quads);
        int drawn = 0;
        int stride = _live > Budget && Budget > 0 ? (_live + Budget - 1) / Budget : 1;
        if (Budget > 0)
            foreach (var e in _emitters)
            {
                var c = e.Color;
                for (int i = 0; i < e.Count; i += stride)
                {
                    float t = e.AgeOf(i);
                    float alpha = c.A + (e.EndAlpha - c.A) * t;
                    // Fade in over the first tenth of the life so particles do not pop.
                    alpha *= MathF.Min(1f, t * 10f);
                    float shade = light * (0.85f + 0.3f * e.SeedOf(i));
                    Quad(e.PositionOf(i), e.SizeOf(i) * 0.5f, right, up, c.R * shade, c.G * shade, c.B * shade, alpha);
                    drawn++;
                }
            }
        for (int i = 0; i < flakes; i++)
        {
            // Each flake falls through a box that follows the camera, wrapping at its faces.
            float hx = Hash(i * 3 + 1), hy = Hash(i * 3 + 2), hz = Hash(i * 3 + 3);
            float fall = 0.9f + hx * 0.8f;
            float y = Wrap(hy * SnowBox - _time * fall - camPos.Y, SnowBox) + camPos.Y - SnowBox * 0.5f;
            float sway = MathF.Sin(_time * (0.7f + hz) + i) * 0.35f;
            float x = Wrap(hx * SnowBox + sway - camPos.X, SnowBox) + camPos.X - SnowBox * 0.5f;
            float z = Wrap(hz * SnowBox + _time * 0.3f - camPos.Z, SnowBox) + camPos.Z - SnowBox * 0.5f;
            Quad(new Vector3(x, y, z), 0.035f + 0.03f * hy, right, up, 1f, 1f, 1f, 0.85f);
            drawn++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    private static void Quad(Vector3 p, float h, Vector3 right, Vector3 up, float r, float g, float b, float a)
    {
        Rlgl.Color4ub(B(r), B(g), B(b), B(a));
        var rx = right * h;
        var uy = up * h;
        V(p - rx - uy, 0, 1);
        V(p + rx - uy, 1, 1);
        V(p + rx + uy, 1, 0);
        V(p - rx + uy, 0, 0);
    }

    private static void V(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static float Wrap(float v, float size)
    {
        v %= size;
        return v < 0 ? v + size : v;
    }

    private static float Hash(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / 16777216f;
    }

    public void Dispose() => Raylib.UnloadTexture(_disc);
}
