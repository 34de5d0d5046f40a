using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>How the machines of the gameplay scene drive and brake under a player's keys.</summary>
public sealed class MachineDrivingTests : IDisposable
{
    private GamePlayRun? _run;

    public MachineDrivingTests()
    {
        VehicleSceneManager.RegisterPlayerVehicle(null);
    }

    public void Dispose()
    {
        _run?.Dispose();
    }


    private GamePlayRun Start(int level)
    {
        _run = new GamePlayRun(level);
        _run.Play();
        _run.Step(30);
        return _run;
    }

    private static VehicleController Vehicle(GameObject machine) => machine.GetComponent<VehicleController>()!;

    /// <summary>
    /// The truck's foot brake on the tipping levels, whose set-up gives it a brake torque of 1000: from its
    /// speed the S key stops it within a firm distance (about half a g or better).
    /// </summary>
    [Theory]
    [InlineData(14, 18f, 4f)]
    [InlineData(18, 30f, 9f)]
    public void The_foot_brake_stops_the_truck_on_a_tipping_level_within_a_firm_distance(int level, float from, float within)
    {
        var run = Start(level);
        var m = ExcavatorManager.instance!;
        var truck = Vehicle(m.truck);
        Assert.Equal(1000f, truck.BrakeTorque);

        run.Host.Input.SetKey(KeyCode.W, true);
        for (int i = 0; i < 20 * 60 && truck.Speed < from; i++) run.Step();
        run.Host.Input.SetKey(KeyCode.W, false);
        Assert.True(truck.Speed >= from, $"the truck only reached {truck.Speed} km/h");

        var at = m.truck.Transform.Position;
        run.Host.Input.SetKey(KeyCode.S, true);
        int frames = 0;
        for (; frames < 20 * 60 && truck.Speed > 0.5f; frames++) run.Step();
        run.Host.Input.SetKey(KeyCode.S, false);
        float distance = Vector3.Distance(at, m.truck.Transform.Position);
        Assert.True(distance <= within, $"from {from} km/h the truck took {distance:F1} m and {frames} frames to stop");
    }

    public static TheoryData<int, string, float, float> Machines => new()
    {
        // level, machine, believable top speed range (km/h)
        { 10, "Excavator", 5f, 12f },
        { 7, "truck", 30f, 50f },
        { 0, "Loader", 20f, 40f },
        { 34, "forklifter", 12f, 25f },
        { 1, "Big_Truck", 25f, 80f }, // its pull tails off, and the yard ends before it reaches its 50 km/h
    };

    /// <summary>
    /// Held full throttle, every machine pulls away at a believable rate (no sports-car start for a
    /// tracked excavator or a laden truck) and tops out at a believable speed for its kind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Machines))]
    public void Every_machine_pulls_away_and_tops_out_at_a_believable_pace(int level, string machine, float topMin, float topMax)
    {
        var run = Start(level);
        var m = ExcavatorManager.instance!;
        var go = machine switch
        {
            "Excavator" => m.Excavator,
            "truck" => m.truck,
            "Loader" => m.Loader!,
            "forklifter" => m.forklifter,
            _ => m.Big_Truck,
        };
        var vehicle = Vehicle(go);
        Assert.True(vehicle.CanControl);

        run.Host.Input.SetKey(KeyCode.W, true);
        run.Step(60);
        float afterOneSecond = vehicle.Speed;
        float top = afterOneSecond;
        // The pull tails off toward the top, so the big truck takes a while to get there.
        for (int i = 0; i < 14 * 60; i++)
        {
            run.Step();
            top = MathF.Max(top, vehicle.Speed);
        }
        run.Host.Input.SetKey(KeyCode.W, false);

        // 0.4 to 3 m/s² over the first second.
        Assert.InRange(afterOneSecond, 0.4f * 3.6f, 3f * 3.6f);
        Assert.InRange(top, topMin, topMax);
    }
}

/// <summary>Grip follows the ground under the wheels: how far the truck brakes, and what the terrain's paint grips with.</summary>
public sealed class GroundGripTests : IDisposable
{
    private GamePlayRun? _run;

    public GroundGripTests() => VehicleSceneManager.RegisterPlayerVehicle(null);

    public void Dispose() => _run?.Dispose();

    /// <summary>Every wheel of the machine stands on one surface, wherever it is.</summary>
    private sealed class Everywhere(GroundSurface surface) : IGroundGrip
    {
        public float GripAt(Collider? ground, Vector3 point, out int s)
        {
            s = (int)surface;
            return GroundSurfaces.GripOf(surface);
        }
    }

    /// <summary>
    /// From 40 km/h on the S key the truck (its brakes as on the driving levels) stops within the distance its
    /// ground allows: 18–25 m on loose snow, about half that on the earth road, far more on ice.
    /// </summary>
    [Theory]
    [InlineData(GroundSurface.LooseSnow, 18f, 25f)]
    [InlineData(GroundSurface.EarthRoad, 8f, 13f)]
    [InlineData(GroundSurface.Ice, 30f, 90f)]
    public void The_truck_brakes_from_40_kmh_within_what_its_ground_allows(GroundSurface surface, float min, float max)
    {
        _run = new GamePlayRun(7);
        _run.Play();
        _run.Step(30);
        var m = ExcavatorManager.instance!;
        var truck = m.truck.GetComponent<VehicleController>()!;
        // The heavier truck starts braking further up the road, where the level's checkpoint would take it and
        // end the stop early: the measured stop is the brakes' and the ground's alone.
        foreach (var gate in _run.Scene.FindObjectsOfType<Checkpoint>()) gate.GameObject.SetActive(false);
        // Pull away on the earth road, then drive on the surface under test.
        _run.Host.Input.SetKey(KeyCode.W, true);
        for (int i = 0; i < 30 * 60 && truck.Speed < 40f; i++) _run.Step();
        Assert.True(truck.Speed >= 40f, $"the truck only reached {truck.Speed} km/h");
        truck.GroundGrip = new Everywhere(surface);
        _run.Host.Input.SetKey(KeyCode.W, false);

        var at = m.truck.Transform.Position;
        _run.Host.Input.SetKey(KeyCode.S, true);
        for (int i = 0; i < 30 * 60 && truck.Speed > 0.3f; i++) _run.Step();
        _run.Host.Input.SetKey(KeyCode.S, false);
        float distance = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(m.truck.Transform.Position.X, m.truck.Transform.Position.Z));
        Assert.Equal((int)surface, truck.Surface);
        Assert.InRange(distance, min, max);
    }

    /// <summary>A terrain grips by the paint at the point, blended by the layers' weights, and names its heaviest layer.</summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0.30f, GroundSurface.LooseSnow)]
    [InlineData(0f, 1f, 0f, 0f, 0.60f, GroundSurface.EarthRoad)]
    [InlineData(0f, 0f, 1f, 0f, 0.65f, GroundSurface.Gravel)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0.45f, GroundSurface.LooseSnow)]
    [InlineData(0.2f, 0.8f, 0f, 0f, 0.54f, GroundSurface.EarthRoad)]
    [InlineData(0f, 0f, 0f, 1f, 0.35f, GroundSurface.Mud)]
    public void A_terrain_grips_by_its_paint(float snow, float earth, float gravel, float mud, float grip, GroundSurface named)
    {
        var data = new TerrainData(17, new Vector3(16, 4, 16), 16, 4);
        data.SetAlpha(5, 9, [snow, earth, gravel, mud]);
        // The sample of column 5, row 9 covers x 5..6 m, z 9..10 m from the terrain's corner; its neighbours are snow.
        float at = GroundSurfaces.TerrainGrip(data, new Vector3(5.5f, 0, 9.5f), out int surface);
        Assert.Equal(grip, at, 3);
        Assert.Equal((int)named, surface);
        Assert.Equal(0.30f, GroundSurfaces.TerrainGrip(data, new Vector3(1.5f, 0, 1.5f), out _), 3);
    }
}

/// <summary>A level's speed cap is a cap: no machine goes faster than it can because a level allows more.</summary>
public sealed class SpeedCapTests : IDisposable
{
    private GamePlayRun? _run;

    public SpeedCapTests() => VehicleSceneManager.RegisterPlayerVehicle(null);

    public void Dispose() => _run?.Dispose();

    /// <summary>The excavator under a level's 40 km/h cap (levels 30 and 32) and under its own travels at 4–6 km/h.</summary>
    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    public void The_excavator_travels_at_4_to_6_kmh_whatever_the_levels_cap(int level)
    {
        _run = new GamePlayRun(level);
        _run.Play();
        _run.Step(30);
        var m = ExcavatorManager.instance!;
        var vehicle = m.Excavator.GetComponent<VehicleController>()!;
        Assert.True(vehicle.CanControl);
        float top = 0f;
        _run.Host.Input.SetKey(KeyCode.W, true);
        for (int i = 0; i < 15 * 60; i++)
        {
            _run.Step();
            top = MathF.Max(top, vehicle.Speed);
        }
        _run.Host.Input.SetKey(KeyCode.W, false);
        Assert.InRange(top, 4f, 6.1f);
    }
}

/// <summary>The forklift stands and steers as a counterbalance forklift does.</summary>
public sealed class ForkliftStanceTests : IDisposable
{
    private readonly GamePlayRun _run;

    public ForkliftStanceTests()
    {
        VehicleSceneManager.RegisterPlayerVehicle(null);
        _run = new GamePlayRun(34);
        _run.Play();
    }

    public void Dispose() => _run.Dispose();

    private static GameObject Forklift => ExcavatorManager.instance!.forklifter;

    private static float Pitch(Transform t) => MathF.Asin(Math.Clamp(t.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>At rest the forklift stands level on its wheels, its fork tips clear of the ground.</summary>
    [Fact]
    public void At_rest_the_forklift_stands_level_with_its_forks_clear_of_the_ground()
    {
        _run.Step(3 * 60);
        var t = Forklift.Transform;
        Assert.InRange(Pitch(t), -1f, 1f);
        var forks = Forklift.GetComponent<ForkController>()!.fork!;
        // The tips lie 1.1 m ahead of the carriage along the machine's heading.
        var tip = forks.Position + t.Forward * 1.1f;
        float ground = Terrain.ActiveUnder(tip)!.SampleHeight(tip);
        Assert.True(tip.Y - ground > 0.03f, $"the fork tips are {tip.Y - ground:F2} m over the ground");
    }

    /// <summary>
    /// Full lock at a walk: the rear wheels steer (the other way), the front wheels drive, and the machine
    /// swings about its front axle, which moves far less than its tail.
    /// </summary>
    [Fact]
    public void On_full_lock_the_forklift_turns_about_its_front_axle()
    {
        _run.Step(30);
        var vehicle = Forklift.GetComponent<VehicleController>()!;
        foreach (var w in vehicle.Wheels)
        {
            bool front = Forklift.Transform.InverseTransformPoint(w.Anchor.Position).Z > 0;
            Assert.Equal(front, w.Powered);
            Assert.Equal(!front, w.Steering);
        }
        var t = Forklift.Transform;
        Vector3 FrontAxle() => t.TransformPoint(new Vector3(0, 0, 0.6f));
        Vector3 Tail() => t.TransformPoint(new Vector3(0, 0, -0.85f));
        _run.Host.Input.SetKey(KeyCode.D, true);
        _run.Host.Input.SetKey(KeyCode.W, true);
        _run.Step(60);
        _run.Host.Input.SetKey(KeyCode.W, false);
        var axle0 = FrontAxle();
        var tail0 = Tail();
        float yaw0 = t.EulerAngles.Y;
        _run.Host.Input.SetKey(KeyCode.W, true);
        for (int i = 0; i < 60; i++)
        {
            _run.Host.Input.SetKey(KeyCode.W, vehicle.Speed < 5f);
            _run.Step();
        }
        _run.Host.Input.SetKey(KeyCode.W, false);
        _run.Host.Input.SetKey(KeyCode.D, false);
        float turned = MathF.Abs(MathUtil.SignedAngle(t.EulerAngles.Y - yaw0));
        float axleMoved = Vector3.Distance(axle0, FrontAxle()), tailMoved = Vector3.Distance(tail0, Tail());
        Assert.True(turned > 15f, $"turned only {turned:F1}°");
        // About a centre on the front axle's line a wheelbase (1.45 m) and a bit from the tail: the tail swings
        // out on a wider circle than the front axle, which circles within a couple of metres.
        float axleRadius = axleMoved / (2f * MathF.Sin(turned * MathUtil.Deg2Rad * 0.5f));
        Assert.True(tailMoved > 1.4f * axleMoved, $"front axle moved {axleMoved:F2} m, tail {tailMoved:F2} m");
        Assert.True(axleRadius < 2f, $"the front axle circled at {axleRadius:F2} m (turned {turned:F0}°)");
        Assert.True(vehicle.Wheels.Exists(w => !w.Powered && w.SteerAngle < -30f), "the rear wheels did not turn the other way");
    }
}
