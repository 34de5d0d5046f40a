using System.Numerics;
using Raylib_cs;
using Snowyard.Engine;
using EngineColor = Snowyard.Engine.Color;
using EngineMaterial = Snowyard.Engine.Material;
using EngineMesh = Snowyard.Engine.Mesh;
using EngineTexture = Snowyard.Engine.Texture2D;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Snowyard.Desktop.Rendering;

/// <summary>Counters of the last drawn frame.</summary>
public struct RenderStats
{
    public int Cameras;
    public int DrawnObjects;
    public int CulledObjects;
    public int TerrainChunks;
    public int UiItems;
}

/// <summary>
/// Draws the active scene: every enabled camera in depth order, the meshes and terrains it sees with the lit
/// program, the sky, then transparent surfaces back to front. The world is left-handed (+z forward); the GPU
/// is right-handed, so the view mirrors z, which keeps +x on the right of the picture.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly DiagnosticLog _log;
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TerrainData, GpuTerrain> _terrains = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<TerrainItem> _terrainItems = new();
    private readonly HashSet<TerrainData> _seenTerrains = new(ReferenceEqualityComparer.Instance);
    private readonly List<TerrainData> _dropTerrains = new();
    private readonly Shader _lit, _sky;
    private RlMaterial _litMaterial, _skyMaterial;
    private readonly RlMesh _skyMesh;
    private readonly Locations _loc;
    private readonly int _skyZenith, _skyHorizon, _skyGround, _skySunDir, _skySunColor;
    private readonly Raylib_cs.Texture2D _white;
    private long _frame;

    // Per-camera view state, in the world's own (left-handed) coordinates.
    private Matrix4x4 _view;
    private Vector3 _camPos;
    private float _tanX, _tanY, _near, _far, _normX, _normY;

    public SceneRenderer(DiagnosticLog log)
    {
        _log = log;
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(_lit) || !Raylib.IsShaderValid(_sky))
            log.Error("The lit or sky shader failed to build; the GPU driver said why in the lines above.");
        _loc = new Locations(_lit);
        _skyZenith = Raylib.GetShaderLocation(_sky, "zenithColor");
        _skyHorizon = Raylib.GetShaderLocation(_sky, "horizonColor");
        _skyGround = Raylib.GetShaderLocation(_sky, "groundColor");
        _skySunDir = Raylib.GetShaderLocation(_sky, "sunDir");
        _skySunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _white = _litMaterial.Maps[0].Texture;
        _skyMesh = Raylib.GenMeshSphere(1f, 16, 24);
    }

    /// <summary>Look of the sky and the light that fills shadows; the game's scenes may change it.</summary>
    public SkySettings Sky { get; } = new();

    public RenderStats Stats;

    /// <summary>Bytes the terrains sent to the GPU for edits since the renderer started.</summary>
    public long TerrainEditBytes
    {
        get
        {
            long n = 0;
            foreach (var t in _terrains.Values) n += t.EditBytesUploaded;
            return n;
        }
    }

    /// <summary>The GPU copy of a terrain (for measurements), if it has been drawn.</summary>
    internal GpuTerrain? TerrainFor(TerrainData data) => _terrains.GetValueOrDefault(data);

    /// <summary>Draws the 3-D part of a frame (call between BeginDrawing and EndDrawing, before the UI).</summary>
    public void Draw(Scene scene, int width, int height)
    {
        _frame++;
        Stats = default;
        CollectCameras(scene);
        var sun = FindSun(scene, out var sunColor);
        bool cleared = false;
        foreach (var cam in _cameras)
        {
            Stats.Cameras++;
            if (!cleared || cam.ClearFlags != CameraClear.DepthOnly)
            {
                var bg = cam.ClearFlags == CameraClear.SolidColor ? cam.BackgroundColor : Sky.Horizon;
                Raylib.ClearBackground(ToRl(bg));
            }
            else
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            cleared = true;
            DrawCamera(scene, cam, width, height, sun, sunColor);
        }
        if (!cleared) Raylib.ClearBackground(new Raylib_cs.Color(16, 18, 24, 255));
        if ((_frame & 255) == 0) DropUnused();
    }

    private void CollectCameras(Scene scene)
    {
        _cameras.Clear();
        var all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.GameObject.Scene == scene) _cameras.Add(c);
        }
        // Lowest depth first, so the main camera (highest depth) ends on top.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var item = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > item.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = item;
        }
    }

    private Vector3 FindSun(Scene scene, out Vector3 color)
    {
        var light = FindLight(scene.RootObjects);
        if (light is not null)
        {
            var c = light.Color;
            color = ToLinear(c) * light.Intensity * Sky.SunStrength;
            return -light.Transform.Forward;
        }
        color = ToLinear(Sky.DefaultSunColor) * Sky.SunStrength;
        return -Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(50, -30, 0));
    }

    private static Light? FindLight(IReadOnlyList<GameObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var found = FindLight(objects[i]);
            if (found is not null) return found;
        }
        return null;
    }

    private static Light? FindLight(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Light { Enabled: true, Type: LightType.Directional } l) return l;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindLight(t.GetChild(i).GameObject);
            if (found is not null) return found;
        }
        return null;
    }

    private void DrawCamera(Scene scene, Camera cam, int width, int height, Vector3 sunDir, Vector3 sunColor)
    {
        float aspect = width / MathF.Max(1f, height);
        _near = MathF.Max(0.01f, cam.NearClipPlane);
        _far = MathF.Max(_near + 0.1f, cam.FarClipPlane);
        _tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        _tanX = _tanY * aspect;
        _normX = 1f / MathF.Sqrt(1 + _tanX * _tanX);
        _normY = 1f / MathF.Sqrt(1 + _tanY * _tanY);
        _view = cam.ViewMatrix;
        _camPos = cam.Transform.Position;

        _opaque.Clear();
        _transparent.Clear();
        _terrainItems.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Perspective(_tanX, _tanY, _near, _far)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(_view * MirrorZ));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetFrameUniforms(sunDir, sunColor, cam);

        SortByDepth(_opaque, frontToBack: true);
        foreach (var d in _opaque) DrawItemNow(d);
        DrawTerrains();
        if (cam.ClearFlags == CameraClear.Skybox) DrawSky(sunDir, sunColor);
        if (_transparent.Count > 0)
        {
            SortByDepth(_transparent, frontToBack: false);
            Rlgl.DisableDepthMask();
            foreach (var d in _transparent) DrawItemNow(d);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void Walk(GameObject go, Matrix4x4 parentWorld)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var t = go.Transform;
        var (position, rotation) = (t.LocalPosition, t.LocalRotation);
        // A simulated machine is drawn between its last two physics steps, so it glides at any frame rate.
        if (t.Parent is null && go.GetComponent<RigidBody>() is { IsActiveAndEnabled: true } body &&
            body.TryGetInterpolatedPose(Time.FixedInterpolation, out var p, out var q))
            (position, rotation) = (p, q);
        var world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(rotation) *
                    Matrix4x4.CreateTranslation(position) * parentWorld;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is MeshRenderer { Enabled: true, IsDestroyed: false } r && r.Mesh is not null) Collect(r, world);
            else if (comps[i] is Terrain { Enabled: true, IsDestroyed: false } terrain) CollectTerrain(terrain, world);
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, world);
    }

    private void Collect(MeshRenderer r, Matrix4x4 world)
    {
        var mesh = r.Mesh!;
        if (!_meshes.TryGetValue(mesh, out var gpu)) _meshes[mesh] = gpu = new GpuMesh(mesh);
        if (!gpu.Sync(_log)) return;
        var center = Vector3.Transform(gpu.Center, world);
        float scale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23,
                world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
        if (!SphereVisible(center, gpu.Radius * scale, out float depth)) { Stats.CulledObjects++; return; }
        var item = new DrawItem(gpu, r.Material, world, depth);
        if (r.Material.Transparent) _transparent.Add(item);
        else _opaque.Add(item);
    }

    private void CollectTerrain(Terrain terrain, Matrix4x4 world)
    {
        var data = terrain.Data;
        if (!_terrains.TryGetValue(data, out var gpu)) _terrains[data] = gpu = new GpuTerrain(data);
        gpu.Sync();
        // Terrains are placed by position only.
        var origin = new Vector3(world.M41, world.M42, world.M43);
        var chunks = gpu.Builder.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            var center = origin + (c.BoundsMin + c.BoundsMax) * 0.5f;
            float radius = (c.BoundsMax - c.BoundsMin).Length() * 0.5f;
            if (!SphereVisible(center, radius, out float depth)) { Stats.CulledObjects++; continue; }
            _terrainItems.Add(new TerrainItem(gpu, i, origin, depth));
        }
    }

    /// <summary>Bounding sphere against the view frustum, in the camera's own space (+z forward).</summary>
    private bool SphereVisible(Vector3 worldCenter, float radius, out float depth)
    {
        var v = Vector3.Transform(worldCenter, _view);
        depth = v.Z;
        if (v.Z + radius < _near || v.Z - radius > _far) return false;
        if ((MathF.Abs(v.X) - v.Z * _tanX) * _normX > radius) return false;
        if ((MathF.Abs(v.Y) - v.Z * _tanY) * _normY > radius) return false;
        return true;
    }

    private void SetFrameUniforms(Vector3 sunDir, Vector3 sunColor, Camera cam)
    {
        Raylib.SetShaderValue(_lit, _loc.ViewPos, _camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.SunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.SkyAmbient, ToLinear(Sky.SkyAmbient) * Sky.AmbientStrength, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.GroundAmbient, ToLinear(Sky.GroundAmbient) * Sky.AmbientStrength, ShaderUniformDataType.Vec3);
        var fog = cam.ClearFlags == CameraClear.SolidColor ? cam.BackgroundColor : Sky.Horizon;
        float density = Sky.FogDistance > 0 ? 1f / Sky.FogDistance : 0f;
        var fogLin = ToLinear(fog);
        Raylib.SetShaderValue(_lit, _loc.Fog, new Vector4(fogLin, density), ShaderUniformDataType.Vec4);
    }

    private void DrawItemNow(in DrawItem d)
    {
        var m = d.Material;
        var tex = m.MainTexture is { } t ? TextureFor(t) : _white;
        _litMaterial.Maps[0].Texture = tex;
        Raylib.SetShaderValue(_lit, _loc.BaseColor, m.Color.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _loc.TexTransform, new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _loc.Surface, new Vector4(MathUtil.Clamp01(m.Gloss), m.Unlit ? 1 : 0, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.DrawMesh(d.Mesh.Mesh, _litMaterial, Matrix4x4.Transpose(d.World));
        Stats.DrawnObjects++;
    }

    private void DrawTerrains()
    {
        if (_terrainItems.Count == 0) return;
        // Front to back as well: near chunks hide far ones cheaply.
        for (int i = 1; i < _terrainItems.Count; i++)
        {
            var item = _terrainItems[i];
            int j = i - 1;
            while (j >= 0 && _terrainItems[j].Depth > item.Depth) { _terrainItems[j + 1] = _terrainItems[j]; j--; }
            _terrainItems[j + 1] = item;
        }
        _litMaterial.Maps[0].Texture = _white;
        Raylib.SetShaderValue(_lit, _loc.BaseColor, Vector4.One, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _loc.TexTransform, new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _loc.Surface, new Vector4(Sky.SnowGloss, 0, 0, 0), ShaderUniformDataType.Vec4);
        foreach (var t in _terrainItems)
        {
            Raylib.DrawMesh(t.Terrain.ChunkMesh(t.Chunk), _litMaterial, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(t.Origin)));
            Stats.TerrainChunks++;
        }
    }

    private void DrawSky(Vector3 sunDir, Vector3 sunColor)
    {
        Raylib.SetShaderValue(_sky, _skyZenith, ToVec3(Sky.Zenith), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyHorizon, ToVec3(Sky.Horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyGround, ToVec3(Sky.BelowHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skySunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skySunColor, ToVec3(Sky.DefaultSunColor), ShaderUniformDataType.Vec3);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(_skyMesh, _skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(_near * 4f) * Matrix4x4.CreateTranslation(_camPos)));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private Raylib_cs.Texture2D TextureFor(EngineTexture t)
    {
        if (!_textures.TryGetValue(t, out var gpu)) _textures[t] = gpu = new GpuTexture(t);
        return gpu.Sync();
    }

    /// <summary>The GPU texture of an engine texture (used by the UI pass too).</summary>
    internal Raylib_cs.Texture2D Texture(EngineTexture t) => TextureFor(t);

    private void DropUnused()
    {
        // Terrains whose data no longer appears in the scene free their buffers (scene changes).
        _seenTerrains.Clear();
        foreach (var t in _terrainItems) _seenTerrains.Add(t.Terrain.Data);
        _dropTerrains.Clear();
        foreach (var (data, gpu) in _terrains)
            if (!_seenTerrains.Contains(data) && Terrain.ActiveTerrain?.Data != data) _dropTerrains.Add(data);
        foreach (var d in _dropTerrains)
        {
            _terrains[d].Dispose();
            _terrains.Remove(d);
        }
    }

    private static void SortByDepth(List<DrawItem> items, bool frontToBack)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && (frontToBack ? items[j].Depth > item.Depth : items[j].Depth < item.Depth)) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }

    /// <summary>OpenGL-style perspective for a right-handed view looking down -z (row-vector form).</summary>
    internal static Matrix4x4 Perspective(float tanX, float tanY, float near, float far) => new(
        1f / tanX, 0, 0, 0,
        0, 1f / tanY, 0, 0,
        0, 0, (far + near) / (near - far), -1,
        0, 0, 2f * far * near / (near - far), 0);

    internal static Vector3 ToLinear(EngineColor c) => new(MathF.Pow(c.R, 2.2f), MathF.Pow(c.G, 2.2f), MathF.Pow(c.B, 2.2f));

    private static Vector3 ToVec3(EngineColor c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        foreach (var t in _textures.Values) t.Dispose();
        foreach (var t in _terrains.Values) t.Dispose();
        _meshes.Clear();
        _textures.Clear();
        _terrains.Clear();
        Raylib.UnloadMesh(_skyMesh);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_sky);
    }

    private readonly record struct DrawItem(GpuMesh Mesh, EngineMaterial Material, Matrix4x4 World, float Depth);

    private readonly record struct TerrainItem(GpuTerrain Terrain, int Chunk, Vector3 Origin, float Depth);

    private readonly struct Locations(Shader s)
    {
        public readonly int BaseColor = Raylib.GetShaderLocation(s, "baseColor");
        public readonly int TexTransform = Raylib.GetShaderLocation(s, "texTransform");
        public readonly int Surface = Raylib.GetShaderLocation(s, "surface");
        public readonly int ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        public readonly int SunDir = Raylib.GetShaderLocation(s, "sunDir");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int SkyAmbient = Raylib.GetShaderLocation(s, "skyAmbient");
        public readonly int GroundAmbient = Raylib.GetShaderLocation(s, "groundAmbient");
        public readonly int Fog = Raylib.GetShaderLocation(s, "fogColor");
    }
}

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
}
