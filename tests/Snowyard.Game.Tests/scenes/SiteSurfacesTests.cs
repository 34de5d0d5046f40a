using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The excavator's running tracks and the first dig level's frosted board in the real gameplay scene.</summary>
public sealed class SiteSurfacesTests : IDisposable
{
    private GamePlayRun? _run;


    public void Dispose()
    {
        _run?.Dispose();
    }

    [Fact]
    public void Driving_the_excavator_forward_then_back_runs_its_tracks_one_way_then_the_other()
    {
        _run = new GamePlayRun(10);
        _run.Play();
        var tracks = ExcavatorManager.instance!.Excavator.GetComponentsInChildren<ExcavatorChainRotation>();
        Assert.Equal(2, tracks.Count);
        var material = tracks[0].GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(Vector2.Zero, material.TextureOffset);

        var vehicle = ExcavatorManager.instance.Excavator.GetComponent<VehicleController>()!;
        _run.Host.Input.SetKey(KeyCode.W, true);
        for (int i = 0; i < 600 && vehicle.Speed < 4f; i++) _run.Step();
        _run.Step(30);
        _run.Host.Input.SetKey(KeyCode.W, false);
        Assert.True(material.TextureOffset.Y < 0, $"forward: {material.TextureOffset}");

        // Brake, then reverse until the machine backs at speed.
        _run.Host.Input.SetKey(KeyCode.S, true);
        for (int i = 0; i < 900 && !(vehicle.Direction == -1 && vehicle.Speed >= 2f); i++) _run.Step();
        _run.Step(10);
        _run.Host.Input.SetKey(KeyCode.S, false);
        Assert.Equal(-1, vehicle.Direction);
        Assert.True(material.TextureOffset.Y > 0, $"reversing: {material.TextureOffset}");
        Assert.Empty(_run.Errors);
    }

    [Fact]
    public void On_the_first_dig_level_the_pointer_held_on_the_board_paints_it_and_a_level_without_one_has_no_board()
    {
        _run = new GamePlayRun(13);
        _run.Play();
        _run.Step(10);
        var face = _run.Object("BoardFace");
        var texture = face.GetComponent<MeshRenderer>()!.Material.MainTexture!;
        var cam = Camera.Main!;
        Assert.NotNull(cam.GetComponent<DrawOnMesh>());

        // The board's middle is on screen, clear of the controls; holding the pointer there paints it.
        var (point, inFront) = cam.WorldToScreenPoint(face.Transform.Position, _run.Host.Input.ScreenSize);
        Assert.True(inFront && point.X is > 0 and < 1280 && point.Y is > 0 and < 720, $"the board is at {point} on screen");
        int Black() => texture.Pixels.Count(p => p == DrawOnMesh.Ink);
        Assert.Equal(0, Black());
        // The start panel over it takes the pointer: no paint through a dialog.
        Assert.True(_run.Object("startpanal").ActiveInHierarchy);
        _run.Host.Input.SetPointer(point, true);
        _run.Step(3);
        _run.Host.Input.SetPointer(point, false);
        _run.Step();
        Assert.Equal(0, Black());
        _run.Tap("StartOk");

        _run.Host.Input.SetPointer(point, true);
        _run.Step(3);
        _run.Host.Input.SetPointer(point, false);
        _run.Step();
        Assert.Equal(100, Black()); // the same square three times: the pointer did not move
        Assert.Empty(_run.Errors);

        _run.Dispose();
        _run = new GamePlayRun(10);
        Assert.Null(_run.Scene.FindIncludingInactive("FrostBoard"));
        Assert.DoesNotContain(_run.Scene.AllObjects(), o => o.GetComponent<DrawOnMesh>() is not null);
    }
}
