using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>
/// The weight of a machine shifts on its springs: the tyres push where they touch the ground, so braking pitches the
/// body forward, a turn rolls it outward, a load moves its centre of mass, and a turn that asks too much tips it over.
/// </summary>
public sealed class WeightTransferTests : IDisposable
{
    private GamePlayRun? _run;

    public WeightTransferTests() => VehicleSceneManager.RegisterPlayerVehicle(null);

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

    /// <summary>Body roll, degrees: positive with the left side down.</summary>
    private static float Roll(Transform t) => MathF.Asin(Math.Clamp(t.Right.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>Body pitch, degrees: positive nose up.</summary>
    private static float Pitch(Transform t) => MathF.Asin(Math.Clamp(t.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    private static GameObject MachineOf(string machine)
    {
        var m = ExcavatorManager.instance!;
        return machine switch
        {
            "excavator" => m.Excavator,
            "truck" => m.truck,
            "loader" => m.Loader!,
            "forklift" => m.forklifter,
            _ => m.Big_Truck,
        };
    }

    /// <summary>Starts a level and plays it, with the checkpoints and the course's cones and barriers out of the way of the measured drive.</summary>
    private GameObject Start(int level, string machine, GroundSurface? surface = null)
    {
        _run = new GamePlayRun(level);
        _run.Play();
        _run.Step(30);
        foreach (var gate in _run.Scene.FindObjectsOfType<Checkpoint>()) gate.GameObject.SetActive(false);
        _run.ClearCourse();
        var go = MachineOf(machine);
        if (surface is { } s) go.GetComponent<VehicleController>()!.GroundGrip = new Everywhere(s);
        return go;
    }

    /// <summary>Holds W until the machine is at <paramref name="kmh"/>.</summary>
    private void SpeedUp(VehicleController vehicle, float kmh)
    {
        _run!.Host.Input.SetKey(KeyCode.W, true);
        for (int i = 0; i < 30 * 60 && vehicle.Speed < kmh; i++) _run.Step();
        Assert.True(vehicle.Speed >= kmh, $"the machine only reached {vehicle.Speed:F1} km/h");
    }

    /// <summary>
    /// Full lock at 35 km/h on loose snow: the truck slides wide, and its body rolls away from the turn by a couple of
    /// degrees (to the left in a right turn) without lifting a wheel.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.D, 1f)]
    [InlineData(KeyCode.A, -1f)]
    public void The_truck_rolls_outward_at_full_lock_at_35_kmh_on_snow(KeyCode steer, float outward)
    {
        var go = Start(7, "truck", GroundSurface.LooseSnow);
        var truck = go.GetComponent<VehicleController>()!;
        SpeedUp(truck, 35f);
        float most = 0f;
        bool allGrounded = true;
        _run!.Host.Input.SetKey(steer, true);
        for (int i = 0; i < 3 * 60; i++)
        {
            _run.Host.Input.SetKey(KeyCode.W, truck.Speed < 35f);
            _run.Step();
            most = MathF.Max(most, Roll(go.Transform) * outward);
            allGrounded &= truck.Wheels.TrueForAll(w => w.IsGrounded);
        }
        Assert.InRange(most, 1.5f, 6f);
        Assert.True(allGrounded, "a wheel left the ground in a turn on snow");
    }

    /// <summary>
    /// A hard stop on the earth road pitches the body nose down on its front springs, and pulling away squats it
    /// nose up; each settles once the machine stands.
    /// </summary>
    [Theory]
    [InlineData(7, "truck", 40f, 0.6f)]
    [InlineData(1, "bigTruck", 35f, 0.15f)] // its axles stand 10.7 m apart
    [InlineData(0, "loader", 25f, 0.3f)]
    public void Braking_pitches_the_machine_forward_and_pulling_away_squats_it(int level, string machine, float from, float atLeast)
    {
        var go = Start(level, machine, GroundSurface.EarthRoad);
        var vehicle = go.GetComponent<VehicleController>()!;
        var t = go.Transform;
        _run!.Host.Input.SetKey(KeyCode.W, true);
        float squat = 0f;
        for (int i = 0; i < 60; i++)
        {
            _run.Step();
            squat = MathF.Max(squat, Pitch(t));
        }
        SpeedUp(vehicle, from);
        _run.Host.Input.SetKey(KeyCode.W, false);
        _run.Host.Input.SetKey(KeyCode.S, true);
        float dive = 0f;
        for (int i = 0; i < 20 * 60 && vehicle.Speed > 0.5f; i++)
        {
            _run.Step();
            dive = MathF.Min(dive, Pitch(t));
        }
        _run.Host.Input.SetKey(KeyCode.S, false);
        _run.Step(3 * 60);
        Assert.True(-dive >= atLeast, $"braking from {from} km/h pitched the {machine} {-dive:F2}° nose down");
        Assert.True(squat >= atLeast * 0.25f, $"pulling away squatted the {machine} {squat:F2}° nose up");
        Assert.InRange(Pitch(t), -0.2f, 0.2f);
    }

    /// <summary>
    /// The forklift on the triangle of its front wheels and steer-axle pivot, flung into full lock at 16 km/h: on the
    /// earth road the tyres hold and it rolls over; on loose snow they let go first and it slides round upright.
    /// </summary>
    [Theory]
    [InlineData(GroundSurface.EarthRoad, true)]
    [InlineData(GroundSurface.Deck, true)]
    [InlineData(GroundSurface.LooseSnow, false)]
    public void A_turn_far_too_fast_tips_the_forklift_where_the_ground_holds(GroundSurface surface, bool tips)
    {
        var go = Start(34, "forklift", surface);
        var forklift = go.GetComponent<VehicleController>()!;
        SpeedUp(forklift, 16f);
        _run!.Host.Input.SetKey(KeyCode.D, true);
        bool over = false;
        for (int i = 0; i < 3 * 60 && !over; i++)
        {
            _run.Host.Input.SetKey(KeyCode.W, forklift.Speed < 16f);
            _run.Step();
            over = TipOver.LiesOver(go.Transform);
        }
        Assert.Equal(tips, over);
    }

    /// <summary>Tips the forklift over on the earth road with a turn far too fast, and lets go of the keys.</summary>
    private GameObject TipTheForklift()
    {
        var go = Start(34, "forklift", GroundSurface.EarthRoad);
        var forklift = go.GetComponent<VehicleController>()!;
        SpeedUp(forklift, 16f);
        _run!.Host.Input.SetKey(KeyCode.D, true);
        for (int i = 0; i < 3 * 60 && !TipOver.LiesOver(go.Transform); i++) _run.Step();
        _run.Host.Input.SetKey(KeyCode.D, false);
        _run.Host.Input.SetKey(KeyCode.W, false);
        Assert.True(TipOver.LiesOver(go.Transform), "the forklift did not tip");
        return go;
    }

    /// <summary>
    /// On its side, the HUD says the reset puts it back; Backspace within the moment stands it on its wheels at its last
    /// even stand, and the level goes on.
    /// </summary>
    [Fact]
    public void A_tipped_machine_is_put_back_on_its_wheels_by_the_reset_and_the_level_goes_on()
    {
        var go = TipTheForklift();
        _run!.Step(30);
        Assert.Equal(TipOver.Hint, SpotHint.Instance!.Showing);
        _run.Press(KeyCode.Backspace);
        _run.Step(2 * 60);
        var t = go.Transform;
        Assert.True(t.Up.Y > MathF.Cos(5f * MathUtil.Deg2Rad), $"the forklift leans {MathF.Acos(t.Up.Y) * MathUtil.Rad2Deg:F1}° after the reset");
        Assert.True(go.GetComponent<VehicleController>()!.Wheels.TrueForAll(w => w.IsGrounded), "it is not on its wheels");
        _run.Step((int)((TipOver.LieSeconds + TipOver.FailDelay + 2f) * 60));
        Assert.Null(_run.Scene.Find("failedPanel"));
        Assert.Null(_run.Scene.FindObjectOfType<TipOver>()!.Tipped);
        Assert.True(go.GetComponent<VehicleController>()!.CanControl, "the reset forklift does not answer its keys");
    }

    /// <summary>Left lying on its side, the machine has tipped over: its engine stops and the level fails, saying why.</summary>
    [Fact]
    public void A_machine_left_on_its_side_fails_the_level_with_the_reason()
    {
        var go = TipTheForklift();
        _run!.Step((int)((TipOver.LieSeconds + TipOver.FailDelay + 1f) * 60));
        var failed = _run.Scene.Find("failedPanel");
        Assert.NotNull(failed);
        Assert.Contains(failed!.GetComponentsInChildren<Text>(), x => x.GameObject.Name == "Body" && x.Content == TipOver.Reason);
        Assert.Equal("Tipped over: the machine rolled onto its side.", TipOver.Reason);
        Assert.False(go.GetComponent<VehicleController>()!.EngineRunning);
        Assert.Equal(1, _run.Host.Log.Count("Tipped over: 'Forklifter'"));
    }

    /// <summary>
    /// Parked with no key held, every machine stands still on its springs for ten seconds: it does not creep, sink,
    /// rock or turn.
    /// </summary>
    [Theory]
    [InlineData(7, "truck")]
    [InlineData(10, "excavator")]
    [InlineData(0, "loader")]
    [InlineData(34, "forklift")]
    [InlineData(1, "bigTruck")]
    public void A_parked_machine_stands_still_for_ten_seconds(int level, string machine)
    {
        var go = Start(level, machine);
        var t = go.Transform;
        var body = go.GetComponent<RigidBody>()!;
        _run!.Step(60);
        var at = t.Position;
        var facing = t.Rotation;
        float fastest = 0f, spin = 0f;
        for (int i = 0; i < 10 * 60; i++)
        {
            _run.Step();
            fastest = MathF.Max(fastest, body.Velocity.Length());
            spin = MathF.Max(spin, body.AngularVelocity.Length());
        }
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(facing, t.Rotation)), 0f, 1f)) * MathUtil.Rad2Deg;
        Assert.True(Vector3.Distance(at, t.Position) < 0.005f, $"the {machine} moved {Vector3.Distance(at, t.Position) * 1000:F1} mm");
        Assert.True(turned < 0.05f, $"the {machine} turned {turned:F3}°");
        Assert.True(fastest < 0.01f && spin < 0.01f, $"the {machine} shook: {fastest:F4} m/s, {spin:F4} rad/s at most");
    }

    /// <summary>
    /// The load's mass moves the centre of mass: a laden bed lifts the truck's and draws it back over the rear axle;
    /// the pallet on the forks adds its tonne to the forklift and draws its centre forward, higher as the forks rise.
    /// </summary>
    [Fact]
    public void A_full_bed_and_a_raised_load_move_the_centre_of_mass()
    {
        var go = Start(7, "truck");
        var body = go.GetComponent<RigidBody>()!;
        var centre = go.GetComponent<LoadCentre>()!;
        var empty = body.CenterOfMass;
        Assert.Equal(centre.EmptyCentre, empty);
        // A full bed in the ledger: the truck takes on its laden mass, which sits in the bed.
        _run!.Scene.FindObjectsOfType<RaiseLowerTerrain>().First().Ledger.IntoBed(LooseMaterial.Earth, RaiseLowerTerrain.BedCapacity);
        _run.Step(2);
        Assert.True(body.Mass > centre.EmptyMass + 4000f, $"laden mass {body.Mass:F0} kg");
        var laden = body.CenterOfMass;
        Assert.True(laden.Y > empty.Y + 0.15f && laden.Z < empty.Z - 0.15f, $"laden centre {laden}, empty {empty}");
        // It settles on its springs, nose up with the weight behind, and stands.
        _run.Step(3 * 60);
        Assert.True(Pitch(go.Transform) > 0.2f, $"pitch {Pitch(go.Transform):F2}°");
        _run.Dispose();

        var fork = Start(34, "forklift");
        var forkBody = fork.GetComponent<RigidBody>()!;
        var forkCentre = fork.GetComponent<LoadCentre>()!;
        var load = _run!.Object("PalletOnForks");
        var carriage = fork.GetComponent<ForkController>()!.fork!;
        load.SetActive(true);
        _run.Step(2);
        Assert.Equal(forkCentre.EmptyMass + ForkliftScene.PalletMass, forkBody.Mass);
        var low = forkBody.CenterOfMass;
        Assert.True(low.Z > forkCentre.EmptyCentre.Z + 0.2f, $"centre {low} with the pallet on the forks");
        carriage.LocalPosition = ForkliftScene.ForksUp;
        _run.Step(2);
        Assert.True(forkBody.CenterOfMass.Y > low.Y + 0.2f, $"centre {forkBody.CenterOfMass} with the forks up, {low} down");
        load.SetActive(false);
        _run.Step(2);
        Assert.Equal(forkCentre.EmptyMass, forkBody.Mass);
        Assert.Equal(forkCentre.EmptyCentre, forkBody.CenterOfMass);
    }
}
