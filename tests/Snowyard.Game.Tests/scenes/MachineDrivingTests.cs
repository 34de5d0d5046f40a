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
        { 1, "Big_Truck", 30f, 80f },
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
        for (int i = 0; i < 6 * 60; i++)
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
