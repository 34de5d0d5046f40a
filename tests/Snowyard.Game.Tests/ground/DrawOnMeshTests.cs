using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Ground;

public sealed class DrawOnMeshTests : IDisposable
{
    private static readonly Color32 Black = DrawOnMesh.Ink;
    private static readonly Vector2 Centre = new(640, 360);

    private GameHost _host = null!;
    private Texture2D _texture = null!;
    private DrawOnMesh _painter = null!;
    private GameObject _surface = null!;


    public void Dispose()
    {
        _host?.Dispose();
    }

    /// <summary>A camera at the origin looking along +z at a 2 m surface 4 m away, facing it; its collider as given.</summary>
    private void Build(string collider, bool withButton = false)
    {
        _host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        _host.Scenes.AddToBuild(new SceneDefinition("Paint", _ =>
        {
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>();
            _painter = cam.AddComponent<DrawOnMesh>();
            _texture = new Texture2D(256, 256, "board");
            var quad = Primitives.Get(PrimitiveType.Quad);
            _surface = new GameObject("Board");
            _surface.Transform.Position = new Vector3(0, 0, 4);
            _surface.Transform.LocalScale = new Vector3(2, 2, 1);
            _surface.AddComponent<MeshRenderer>(r => { r.Mesh = quad; r.Material = new Material(Color.White) { MainTexture = _texture }; });
            switch (collider)
            {
                case "mesh": _surface.AddComponent<MeshCollider>(c => c.Mesh = quad); break;
                case "convex mesh": _surface.AddComponent<MeshCollider>(c => { c.Mesh = quad; c.Convex = true; }); break;
                case "box": _surface.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 0.02f)); break;
                case "mesh under a body":
                    _surface.AddComponent<RigidBody>(b => b.IsKinematic = true);
                    _surface.AddComponent<MeshCollider>(c => c.Mesh = Primitives.Get(PrimitiveType.Cube));
                    break;
            }
            if (withButton)
            {
                var canvas = Ui.Canvas("Canvas");
                Ui.Button(canvas.Transform, "Stick", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), Color.Green, () => { });
            }
        }));
        _host.Scenes.LoadScene(0);
        _host.Step(1f / 60);
        _host.Step(1f / 60);
        _texture.TakeDirtyRows();
    }

    private int Painted() => _texture.Pixels.Count(p => p == Black);

    private void Frame(Vector2 pointer, bool held)
    {
        _host.Input.SetPointer(pointer, held);
        _host.Step(1f / 60);
    }

    [Fact]
    public void A_hit_at_the_middle_of_a_256_square_texture_paints_pixels_128_to_137_both_ways()
    {
        Build("mesh");
        var collider = _surface.GetComponent<MeshCollider>()!;
        Assert.True(_painter.Paint(new RaycastHit(new Vector3(0, 0, 4), -Vector3.UnitZ, 4, collider, new Vector2(0.5f, 0.5f), 0)));
        Assert.Equal(100, Painted());
        for (int y = 126; y < 140; y++)
            for (int x = 126; x < 140; x++)
                Assert.Equal(x is >= 128 and <= 137 && y is >= 128 and <= 137, _texture.GetPixel(x, y) == Black);
        Assert.Equal(new TextureRows(128, 10), _texture.TakeDirtyRows());
    }

    [Fact]
    public void Holding_the_pointer_on_the_surface_paints_under_it_each_frame_and_a_drag_leaves_a_trail()
    {
        Build("mesh");
        Frame(Centre, held: false);
        Assert.Equal(0, Painted());

        Frame(Centre, held: true);
        Assert.Equal(100, Painted());
        // The block's corner is the pixel under the screen's middle: the surface's middle.
        int minX = 256, minY = 256;
        for (int i = 0; i < _texture.Pixels.Length; i++)
            if (_texture.Pixels[i] == Black) { minX = Math.Min(minX, i % 256); minY = Math.Min(minY, i / 256); }
        Assert.InRange(minX, 127, 128);
        Assert.InRange(minY, 127, 128);
        var rows = _texture.TakeDirtyRows();
        Assert.Equal(10, rows.Count);

        // Drag right and up on screen: right and up on the texture, in a trail of squares.
        for (int i = 1; i <= 6; i++) Frame(Centre + new Vector2(i * 20, -i * 10), held: true);
        int trail = Painted();
        Assert.True(trail > 400, $"a drag of six frames painted only {trail} pixels");
        // The last square: 120 × 60 pixels of screen at 4 m are about 98 × 49 texels of the 2 m surface.
        Assert.Equal(Black, _texture.GetPixel(minX + 102, minY + 53));
        Assert.NotEqual(Black, _texture.GetPixel(minX + 120, minY + 53));
        Frame(Centre + new Vector2(-200, 0), held: false);
        Frame(Centre + new Vector2(-200, 0), held: false);
        Assert.Equal(trail, Painted());
    }

    [Theory]
    [InlineData("box")]
    [InlineData("convex mesh")]
    [InlineData("mesh under a body")] // collides as its hull, without texture coordinates
    public void A_surface_whose_collider_gives_no_texture_coordinate_is_never_painted(string collider)
    {
        Build(collider);
        for (int i = 0; i < 5; i++) Frame(Centre, held: true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit), "the ray does reach the surface");
        Assert.Equal(_surface, hit.GameObject);
        Assert.Equal(0, Painted());
        Assert.True(_texture.TakeDirtyRows().IsEmpty);
    }

    [Fact]
    public void A_press_on_a_control_in_front_of_the_surface_paints_nothing()
    {
        Build("mesh", withButton: true);
        for (int i = 0; i < 5; i++) Frame(Centre, held: true);
        Assert.Equal(0, Painted());
        Frame(Centre, held: false);
        // Beside the control the same surface takes paint.
        Frame(Centre + new Vector2(0, 140), held: true);
        Assert.Equal(100, Painted());
    }
}
