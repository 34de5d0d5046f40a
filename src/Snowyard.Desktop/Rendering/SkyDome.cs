/*
 * Draws the sky as a small sphere that moves with the camera. The constructor, which needs an open
 * graphics context, compiles the program, looks up its uniforms and builds the mesh once; Draw
 * then sends the current colours and sun direction and draws the sphere. Draw relies on the view
 * and projection already being set for the camera.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Snowyard.Engine.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Snowyard.Desktop.Rendering;

/// <summary>
/// The sky around the camera: gradient, sun, clouds and the hills and tree line at the horizon, drawn on the
/// far plane wherever nothing else was drawn; its horizon is the fog colour, so distant ground fades into it.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly RlMesh _mesh;
    private readonly int _zenith, _horizon, _ground, _sunDir, _sunColor, _params;

    public SkyDome()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _zenith = Raylib.GetShaderLocation(_shader, "zenithColor");
        _horizon = Raylib.GetShaderLocation(_shader, "horizonColor");
        _ground = Raylib.GetShaderLocation(_shader, "groundColor");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _params = Raylib.GetShaderLocation(_shader, "skyParams");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _mesh = Raylib.GenMeshSphere(1f, 16, 24);
    }

    public bool Valid => Raylib.IsShaderValid(_shader);

    public void Draw(SkySettings sky, Vector3 sunDir, Vector3 camPos, float near, float time)
    {
        Raylib.SetShaderValue(_shader, _zenith, ToVec3(sky.Zenith), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _horizon, ToVec3(sky.Horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ground, ToVec3(sky.BelowHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, ToVec3(sky.DefaultSunColor), ShaderUniformDataType.Vec3);
        // The wrap bounds the cloud drift: at 0.004 per second it stays below 400 noise units, so
        // the fractions the noise blends by keep their precision.
        Raylib.SetShaderValue(_shader, _params, new Vector4(time % 100000f, sky.CloudCover, sky.HorizonScenery ? 1 : 0, 0), ShaderUniformDataType.Vec4);
        // The camera sits inside the sphere and sees its triangles from behind, so culling would
        // remove them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Four times the near distance keeps the sphere clear of the near plane: 0.1 m gives a
        // radius of 0.4 m.
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(Matrix4x4.CreateScale(near * 4f) * Matrix4x4.CreateTranslation(camPos)));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector3 ToVec3(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadShader(_shader);
    }
}
