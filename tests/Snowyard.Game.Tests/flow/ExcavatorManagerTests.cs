using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Setup;

public sealed class ExcavatorManagerTests : IDisposable
{
    private sealed class FakeVehicle : IVehicleControl
    {
        public bool CanControl { get; set; } = true;
        public float MaxSpeed { get; set; } = 60;
        public float BrakeTorque { get; set; } = 500;
        public float MaxEngineSoundVolume { get; set; } = 1;
        public float BrakeInput { get; set; }
        public bool EngineRunning { get; set; } = true;
        public float Speed => 0;
        public int Direction => 1;
        public int Toggles;
        public void ToggleEngine() { EngineRunning = !EngineRunning; Toggles++; }
    }

    private sealed class FakeCamera : IVehicleCamera
    {
        public GameObject? Target;
        public int CameraMode { get; set; }
        public (float H, float V)? Orbit;
        public void SetTarget(GameObject target) => Target = target;
        public void RemoveTarget() => Target = null;
        public void SetOrbitAngles(float horizontal, float vertical) => Orbit = (horizontal, vertical);
    }

    private sealed class FakeFollower : IShowcaseFollower
    {
        public GameObject? Target { get; set; }
        public bool Enabled { get; set; }
    }

    private sealed class FakeSelector : IControlStyleSelector
    {
        public List<int> Calls { get; } = new();
        public void SetStyle(int index) => Calls.Add(index);
    }

    private readonly Dictionary<GameObject, FakeVehicle> _vehicles = new();
    private readonly Dictionary<GameObject, float> _distances = new();
    private readonly FakeCamera _camera = new();
    private readonly FakeFollower _follower = new();
    private readonly FakeSelector _selector = new();
    private GameHost? _host;
    private ExcavatorManager _m = null!;
    private GameObject _excavatorRig = null!, _truckRig = null!, _armTarget = null!;

    public void Dispose()
    {
        _host?.Dispose();
    }

    /// <summary>A gameplay scene with the five machines, the mode arrays and buttons, and markers for every level.</summary>
    private void Start(int level, bool flags = true, int snowscene = 1, Action? arrange = null)
    {
        _host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GlobalScripts.CurrLevelIndex = level;
        VehicleKit.Controller = go => _vehicles.TryGetValue(go, out var v) ? v : null;
        VehicleKit.Camera = _ => _camera;
        VehicleKit.Follower = _ => _follower;
        VehicleKit.StyleSelector = _ => _selector;
        VehicleKit.SetCameraDistance = (go, d) => _distances[go] = d;
        _host.Settings.SetInt("snowscene", snowscene);
        arrange?.Invoke(); // what the previous level or the player left on the new host's blackboard
        _host.Scenes.AddToBuild(new SceneDefinition("GamePlay", _ =>
        {
            GameObject Machine(string name, float yaw)
            {
                var go = new GameObject(name);
                go.Transform.EulerAngles = new Vector3(0, yaw, 0);
                _vehicles[go] = new FakeVehicle();
                return go;
            }
            var ex = Machine("Excavator", 10);
            var tr = Machine("Truck", 20);
            var lo = Machine("Wheel Loader", 30);
            var bt = Machine("Big_Truck", 40);
            var fl = Machine("Forklifter", 50);
            GameObject[] Objs(string prefix, int n) => Enumerable.Range(0, n).Select(i => new GameObject($"{prefix}{i}")).ToArray();
            var rcc = Objs("RCC", 4);
            var exObjs = Objs("Ex", 3);
            var trObjs = Objs("Tr", 2);
            var loObjs = Objs("Lo", 1);
            _excavatorRig = exObjs[2];
            _truckRig = trObjs[1];
            _armTarget = new GameObject("ArmTarget");
            _armTarget.Transform.EulerAngles = new Vector3(0, 77, 0);
            _excavatorRig.AddComponent<FreeLookCam>();
            _excavatorRig.AddComponent<FreeLookCam1>(c => c.Target2 = _armTarget);
            _truckRig.AddComponent<FreeLookCam1>(c => c.Target2 = _armTarget);
            loObjs[0].AddComponent<FreeLookCam1>();

            var levels = new ExcavatorManager.Positions[LevelTable.LevelCount];
            var markers = new GameObject("Markers").Transform;
            for (int i = 0; i < levels.Length; i++)
            {
                Transform Marker(string n, float x)
                {
                    var t = new GameObject($"L{i}{n}", markers).Transform;
                    t.Position = new Vector3(x, 0, i);
                    t.EulerAngles = new Vector3(0, 90, 0);
                    return t;
                }
                levels[i] = new ExcavatorManager.Positions
                {
                    UsingExcavatorPosition = flags, UsingTruckPosition = flags, UsingWheelLoaderPosition = flags,
                    Usingbigtruckposition = flags, UsingForklifterPosition = flags,
                    ExcavatorPosition = Marker("Ex", 100), TruckPosition = Marker("Tr", 200), WheelLoaderPosition = Marker("Lo", 300),
                    BigTruckPosition = Marker("Bt", 400), forklifter = Marker("Fl", 500),
                };
            }
            var manager = new GameObject("Manager") { Tag = "ExcavatorManager" };
            manager.SetActive(false); // fields first, then wake, as the scene builder does
            _m = manager.AddComponent<ExcavatorManager>(m =>
            {
                m.Excavator = ex; m.truck = tr; m.Loader = lo; m.Big_Truck = bt; m.forklifter = fl;
                m.RCCCmara = new GameObject("RCCCmara"); m.RCCCanvas = new GameObject("RCCCanvas");
                m.RCCObjs = rcc; m.ExcavatorObjs = exObjs; m.TruckObjs = trObjs; m.LoaderObjs = loObjs;
                m.RCCUIbtn = new GameObject("RCCUIbtn"); m.ExcavatorUIbtn = new GameObject("ExcavatorUIbtn");
                m.TruckUIbtn = new GameObject("TruckUIbtn"); m.LoaderUIbtn = new GameObject("LoaderUIbtn");
                m.levelfourSuccessPosition = new GameObject("TipPlace14").Transform;
                m.levelEightSuccessPosition = new GameObject("TipPlace18").Transform;
                m.levelfourSuccessPosition.Position = new Vector3(7, 0, 7);
                m.cutscene = new GameObject("cutscene");
                m.cutscene.SetActive(false);
                m.Levels = levels;
            });
            manager.SetActive(true);
        }));
        _host.Scenes.LoadScene(0);
        _host.Step(1f / 60);
    }

    private FakeVehicle V(GameObject go) => _vehicles[go];

    [Fact]
    public void Level_13_starts_the_excavator_in_operating_mode_with_a_silent_truck_and_swings_the_camera_after_two_seconds()
    {
        Start(13);
        Assert.True(_m.Excavator.ActiveSelf && _m.truck.ActiveSelf);
        Assert.False(_m.Loader!.ActiveSelf || _m.Big_Truck.ActiveSelf || _m.forklifter.ActiveSelf);
        Assert.Same(_m.Excavator, _m.currentplayer);
        Assert.Same(_m.Excavator, _camera.Target);
        Assert.Same(_m.Excavator, _follower.Target);
        Assert.False(GlobalScripts.OnRCC);
        Assert.True(_m.RCCUIbtn.ActiveSelf);
        Assert.False(_m.ExcavatorUIbtn.ActiveSelf || _m.TruckUIbtn.ActiveSelf);
        Assert.All(_m.ExcavatorObjs, o => Assert.True(o.ActiveSelf));
        Assert.All(_m.RCCObjs, o => Assert.False(o.ActiveSelf));
        var truck = V(_m.truck);
        Assert.Equal((0f, false, false, 1), (truck.MaxEngineSoundVolume, truck.EngineRunning, truck.CanControl, truck.Toggles));
        Assert.Equal(15f, _distances[_m.Excavator]);
        Assert.Equal(new Vector3(100, 0, 13), _m.Excavator.Transform.Position);
        Assert.Equal(new Vector3(200, 0, 13), _m.truck.Transform.Position);
        Assert.Equal(90f, _m.truck.Transform.EulerAngles.Y, 2);
        Assert.Equal(_selector.Calls, new[] { 0 });
        Assert.True(_host!.Log.Contains("13"));

        _host.Run(1.9f);
        Assert.Null(_camera.Orbit);
        _host.Run(0.2f);
        Assert.Equal((0f, 10f), _camera.Orbit);
    }

    [Fact]
    public void Level_3_shows_three_machines_and_only_the_loader_drives_at_a_top_speed_of_10()
    {
        Start(3);
        Assert.True(_m.Excavator.ActiveSelf && _m.truck.ActiveSelf && _m.Loader!.ActiveSelf);
        Assert.Same(_m.Loader, _m.currentplayer);
        Assert.True(GlobalScripts.OnRCC);
        Assert.False(V(_m.Excavator).CanControl);
        Assert.False(V(_m.truck).CanControl);
        Assert.True(V(_m.Loader!).CanControl);
        Assert.Equal(10f, V(_m.Loader!).MaxSpeed);
        Assert.All(new[] { _m.RCCUIbtn, _m.ExcavatorUIbtn, _m.TruckUIbtn, _m.LoaderUIbtn! }, b => Assert.False(b.ActiveSelf));
        Assert.Equal(new Vector3(300, 0, 3), _m.Loader!.Transform.Position);
    }

    [Fact]
    public void A_level_without_position_flags_keeps_every_machine_where_the_scene_put_it()
    {
        Start(7, flags: false);
        Assert.Equal(Vector3.Zero, _m.truck.Transform.Position);
        Assert.Equal(20f, _m.truck.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Only_the_first_switch_into_an_operating_mode_snaps_the_rig_to_the_machine()
    {
        Start(14);
        Assert.True(GlobalScripts.OnRCC);
        var truckRig = _truckRig.GetComponent<FreeLookCam1>()!;
        _m.OnTruck();
        Assert.Equal(90f, truckRig.m_LookAngle, 2); // the truck's heading at its start marker
        _m.OnRcc();
        _m.OnTruck();
        Assert.Equal(77f, truckRig.m_LookAngle, 2); // where the rig's part stands
        Assert.False(GlobalScripts.OnRCC);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(5, true)]
    [InlineData(7, false)]
    public void LevelSuccess_stops_the_machine_only_on_the_first_drive_levels(int level, bool acts)
    {
        Start(level);
        var v = V(_m.currentplayer!);
        _m.LevelSuccess();
        Assert.Equal(acts, v.BrakeInput == GameManager1.DoneBrake);
        Assert.Equal(acts, !v.CanControl);
        Assert.Equal(acts, _follower.Enabled);
        Assert.Equal(acts ? 2 : 0, _camera.CameraMode);
        Assert.Equal(acts ? 1 : 0, v.Toggles);
    }

    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(1, new int[0])]
    [InlineData(2, new[] { 2 })]
    [InlineData(3, new int[0])]
    public void Driving_mode_gives_the_selector_only_styles_0_and_2(int driveSetting, int[] calls)
    {
        Start(7, arrange: () => GlobalScripts.DriveSetting = driveSetting);
        Assert.Equal(calls, _selector.Calls);
    }

    [Fact]
    public void The_tipping_place_waits_for_the_checkpoint()
    {
        Start(14);
        _m.LevelfourSuccessPosition();
        Assert.Equal(new Vector3(200, 0, 14), _m.truck.Transform.Position);
        GlobalScripts.SuccessCondition = true;
        _m.LevelfourSuccessPosition();
        Assert.Equal(new Vector3(7, 0, 7), _m.truck.Transform.Position);
        Assert.False(GlobalScripts.OnRCC);
        Assert.Equal(2000f, V(_m.truck).BrakeInput);
        Assert.False(_m.RCCUIbtn.ActiveSelf);
        Assert.Equal(2, _camera.CameraMode);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_cut_scene_group_shows_while_the_cut_scene_is_due(int snowscene, bool shown)
    {
        Start(10, snowscene: snowscene);
        Assert.Equal(shown, _m.cutscene!.ActiveSelf);
    }

    public static TheoryData<int> DesignLevels() => Content.SetUpTableTests.DesignLevels();

    [Theory]
    [MemberData(nameof(DesignLevels))]
    public void Every_level_switches_on_its_machines_and_starts_in_its_mode_as_the_design_table_has_it(int level)
    {
        var row = Content.DesignSetUpTable.Rows[level];
        Start(level);
        var machines = new Dictionary<string, GameObject>
        {
            ["excavator"] = _m.Excavator, ["truck"] = _m.truck, ["loader"] = _m.Loader!, ["bigTruck"] = _m.Big_Truck, ["forklift"] = _m.forklifter,
        };
        foreach (var (name, go) in machines)
        {
            Assert.Equal(row.Machines.Contains(name), go.ActiveSelf);
            // Placed machines stand at their own level's marker (x says which machine's, z which level's).
            Assert.Equal(row.Placed.Contains(name), go.Transform.Position.Z == level && go.Transform.Position.X > 0);
        }
        Assert.Same(machines[row.First], _m.currentplayer);
        Assert.Same(machines[row.First], _follower.Target);
        Assert.Equal(row.Camera ? machines[row.First] : null, _camera.Target);
        Assert.Equal(row.Mode == ControlMode.Driving, GlobalScripts.OnRCC);
        Assert.Equal(row.Settings.Contains("truck: sound 0"), V(_m.truck).Toggles == 1);
    }

    [Fact]
    public void A_level_index_outside_the_table_sets_up_no_machine()
    {
        Start(LevelTable.LevelCount);
        Assert.Null(_m.currentplayer);
        Assert.False(_m.Excavator.ActiveSelf || _m.truck.ActiveSelf || _m.forklifter.ActiveSelf);
    }
}
