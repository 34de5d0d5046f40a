using System.Numerics;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// Whether a shadow caster matters to the picture: its shadow, from the caster down the sun's rays to the
/// ground under it (with <see cref="GroundSlack"/> metres to spare for ground that falls away, a slope or a
/// dig), must land inside the view within the shadows' reach, and the caster must span at least a texel of
/// the shadow map. A caster off the side of the view or behind the camera whose shadow cannot come into the
/// picture, or one too small to show in the map, is left out of the shadow pass.
/// </summary>
internal readonly struct ShadowReach
{
    public const float GroundSlack = 2f;

    private readonly Matrix4x4 _view;
    private readonly Vector3 _light;
    private readonly float _tanX, _tanY, _normX, _normY, _near, _reach, _sunSin, _texel;

    /// <param name="view">World to the camera's own space (+z forward).</param>
    /// <param name="towardsSun">Direction towards the sun.</param>
    /// <param name="reach">Metres from the camera that shadows are drawn.</param>
    /// <param name="texel">Size of a shadow-map texel on the ground, in metres.</param>
    public ShadowReach(in Matrix4x4 view, float tanX, float tanY, float near, float reach, Vector3 towardsSun, float texel)
    {
        _view = view;
        _tanX = tanX;
        _tanY = tanY;
        _normX = 1f / MathF.Sqrt(1 + tanX * tanX);
        _normY = 1f / MathF.Sqrt(1 + tanY * tanY);
        _near = near;
        _reach = reach;
        _light = -Vector3.Normalize(towardsSun);
        _sunSin = MathF.Max(0.1f, -_light.Y);
        _texel = texel;
    }

    /// <summary>Whether the sun is high enough for the ground test (a sun at the horizon throws shadows without end).</summary>
    public bool SunUp => -_light.Y > 0.05f;

    /// <summary>Whether a caster (bounding sphere) with the ground at <paramref name="groundY"/> under it shadows the picture.</summary>
    public bool Reaches(Vector3 centre, float radius, float groundY)
    {
        if (radius < _texel) return false;
        if (!SunUp) return true;
        float drop = MathF.Max(0f, centre.Y + radius - groundY) + GroundSlack;
        float slant = MathF.Min(drop / _sunSin, ShadowMap.CasterReach + 2f * radius);
        var mid = centre + _light * (slant * 0.5f);
        float r = radius + slant * 0.5f;
        var v = Vector3.Transform(mid, _view);
        if (v.Z + r < _near || v.Z - r > _reach) return false;
        if ((MathF.Abs(v.X) - v.Z * _tanX) * _normX > r) return false;
        if ((MathF.Abs(v.Y) - v.Z * _tanY) * _normY > r) return false;
        return true;
    }
}
