using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

/// <summary>The loader's carried snow: let go where it is on the first real reverse of the active machine.</summary>
public sealed class ParentTriggerTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { RethrowExceptions = true });
    private readonly Dictionary<GameObject, FakeVehicle> _vehicles = new();
    private GameObject? _active;
    private GameObject _loader = null!, _other = null!, _box = null!, _spill = null!, _holder = null!;
    private parentTrigger _carry = null!;

    public ParentTriggerTests()
    {
        VehicleKit.Controller = go => _vehicles.TryGetValue(go, out var v) ? v : null;
        VehicleKit.ActivePlayerVehicle = () => _active is not null && _vehicles.TryGetValue(_active, out var v) ? v : null;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private void Build(bool loaderControllable = true)
    {
        _host.Scenes.AddToBuild(new SceneDefinition("GamePlay", _ =>
        {
            _loader = new GameObject("Wheel Loader");
            _other = new GameObject("Truck");
            _vehicles[_loader] = new FakeVehicle { CanControl = loaderControllable };
            _vehicles[_other] = new FakeVehicle();
            _holder = new GameObject("SnowBoxHolder", _loader.Transform);
            _holder.Transform.LocalPosition = new Vector3(0, 1, 4);
            _box = new GameObject("SnowBox", _holder.Transform);
            _spill = new GameObject("Spill", _box.Transform);
            _spill.SetActive(false);
            _carry = _box.AddComponent<parentTrigger>(p => { p.WheelLoader = _loader; p.backmesh = _spill; });
        }));
        _host.Scenes.LoadScene(0);
        Step(); // the scene is built and wakes
        _active = _loader;
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _host.Step(1f / 60);
    }

    private void Drive(GameObject machine, float speed, int direction)
    {
        _vehicles[machine].Speed = speed;
        _vehicles[machine].Direction = direction;
    }

    private bool Carried => _box.Transform.Parent == _holder.Transform;

    [Theory]
    [InlineData(3f, 1)] // forward
    [InlineData(0f, -1)] // reverse just selected, not moving yet
    [InlineData(0.9f, -1)] // creeping back below 1 km/h
    public void Driving_forward_or_reverse_selected_at_a_standstill_keeps_the_load(float speed, int direction)
    {
        Build();
        Drive(_loader, speed, direction);
        Step(30);
        Assert.True(Carried);
        Assert.False(_carry.nullparent);
        Assert.False(_spill.ActiveSelf);
        Assert.Equal(direction, _carry.direction);
    }

    [Fact]
    public void The_first_real_reverse_lets_the_load_go_where_it_is_once_and_shows_the_spill()
    {
        Build();
        _loader.Transform.Position = new Vector3(5, 0, 7);
        var at = _box.Transform.Position;
        Drive(_loader, 1.5f, -1);
        Step();
        Assert.True(_carry.nullparent);
        Assert.Null(_box.Transform.Parent);
        Assert.True(Vector3.Distance(at, _box.Transform.Position) < 1e-4f);
        Assert.True(_spill.ActiveSelf);

        // It stays behind as the loader backs off, and a later reverse changes nothing.
        _loader.Transform.Position += new Vector3(0, 0, -4);
        _spill.SetActive(false);
        Step(10);
        Assert.Null(_box.Transform.Parent);
        Assert.True(Vector3.Distance(at, _box.Transform.Position) < 1e-4f);
        Assert.False(_spill.ActiveSelf);
    }

    [Fact]
    public void Whichever_machine_is_active_its_reverse_lets_the_load_go()
    {
        Build();
        _active = _other;
        Drive(_other, 4f, -1);
        Step();
        Assert.True(_carry.nullparent);
        Assert.False(Carried);
    }

    [Fact]
    public void Without_an_active_machine_or_when_the_loader_took_no_driving_at_the_start_nothing_happens()
    {
        Build(loaderControllable: false);
        Assert.False(_carry.controable);
        _vehicles[_loader].CanControl = true; // granted later: too late
        Drive(_loader, 5f, -1);
        Step(5);
        Assert.True(Carried);

        _carry.controable = true;
        _active = null;
        Step(5);
        Assert.True(Carried);
    }

    [Fact]
    public void Taken_back_by_the_bucket_the_load_is_let_go_again_on_the_next_reverse()
    {
        Build();
        var bucket = new GameObject("BucketSensor", _loader.Transform).AddComponent<Digger>(d => { d.OBJ = _box; d.Parent = _holder; });
        Drive(_loader, 2f, -1);
        Step();
        Assert.False(Carried);
        Drive(_loader, 2f, 1);
        bucket.ContactEnter(_box);
        Assert.True(Carried);
        Assert.False(_spill.ActiveSelf);
        Step(5);
        Assert.True(Carried);
        Drive(_loader, 2f, -1);
        Step();
        Assert.False(Carried);
        Assert.True(_spill.ActiveSelf);
    }
}
