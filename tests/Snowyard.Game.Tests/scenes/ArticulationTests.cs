using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The wheel loader steers by bending at its hitch, its bucket swinging with the front frame.</summary>
public sealed class ArticulationTests : IDisposable
{
    private readonly GamePlayRun _run;

    public ArticulationTests()
    {
        VehicleSceneManager.RegisterPlayerVehicle(null);
        _run = new GamePlayRun(0);
        _run.Play();
        _run.Step(30);
    }

    public void Dispose() => _run.Dispose();

    private static GameObject Loader => ExcavatorManager.instance!.Loader!;

    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathUtil.Rad2Deg;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Holds a steering key and creeps at a walk (about 5 km/h) for a number of frames.</summary>
    private void Creep(KeyCode steer, int frames, Action? everyFrame = null)
    {
        var vehicle = Loader.GetComponent<VehicleController>()!;
        _run.Host.Input.SetKey(steer, true);
        for (int i = 0; i < frames; i++)
        {
            _run.Host.Input.SetKey(KeyCode.W, vehicle.Speed < 5f);
            _run.Step();
            everyFrame?.Invoke();
        }
        _run.Host.Input.SetKey(KeyCode.W, false);
        _run.Host.Input.SetKey(steer, false);
    }

    /// <summary>
    /// On full lock either way the front frame stands 40° from the rear one toward the key held, the arm and the
    /// bucket turn with the front frame, and the machine's heading (the frames' mean) lies halfway between.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.D, 1f)]
    [InlineData(KeyCode.A, -1f)]
    public void On_full_lock_the_front_frame_turns_from_the_rear_and_carries_the_bucket(KeyCode key, float side)
    {
        var m = Loader;
        var joint = m.GetComponent<VehicleController>()!.Articulation;
        Assert.NotNull(joint);
        var front = joint.FrontFrame!;
        var rear = joint.RearFrame!;
        var bucket = m.Transform.Find("Body/FrontHalf/LoaderArm/LoaderBucket")!;
        Assert.Equal(0f, MathUtil.SignedAngle(Yaw(front) - Yaw(rear)), 1);

        Creep(key, 60);
        float bend = MathUtil.SignedAngle(Yaw(front) - Yaw(rear));
        // Within half a degree: the body rolls a little in the turn, which tilts the frames' headings as seen from above.
        Assert.InRange(bend * side, 39.5f, 40.5f);
        Assert.InRange(MathUtil.SignedAngle(Yaw(bucket) - Yaw(front)), -0.5f, 0.5f);
        Assert.InRange(MathUtil.SignedAngle(Yaw(m.Transform) - (Yaw(front) + Yaw(rear)) * 0.5f), -0.5f, 0.5f);
        // The front wheels stand square to the front frame, the rear ones to the rear frame.
        foreach (var w in m.GetComponent<VehicleController>()!.Wheels)
        {
            bool onFront = m.Transform.InverseTransformPoint(w.Anchor.Position).Z > 0;
            Assert.Equal(20f * side * (onFront ? 1 : -1), w.SteerAngle, 1);
        }

        // Let go, and the steering comes back to straight.
        _run.Step(60);
        Assert.Equal(0f, MathUtil.SignedAngle(Yaw(front) - Yaw(rear)), 1);
    }

    /// <summary>
    /// A full circle on full lock at a walk: both axles run in one track (an articulated machine has no cut-in),
    /// and the outside of the tyres sweeps the circle of a loader of this size.
    /// </summary>
    [Fact]
    public void A_full_circle_on_full_lock_keeps_both_axles_in_one_track_and_the_class_turning_circle()
    {
        var m = Loader;
        var t = m.Transform;
        var fronts = new List<Vector2>();
        var rears = new List<Vector2>();
        var outerTyre = new List<Vector2>();
        var vehicle = m.GetComponent<VehicleController>()!;
        float turned = 0f, last = Yaw(t);
        Creep(KeyCode.D, 90);
        Creep(KeyCode.D, 30 * 60, () =>
        {
            float yaw = Yaw(t);
            turned += MathF.Abs(MathUtil.SignedAngle(yaw - last));
            last = yaw;
            if (turned > 360f) return;
            var wheels = vehicle.Wheels;
            // Wheels 0 and 1 are the front pair, 2 and 3 the rear; turning right, the left ones run outside.
            fronts.Add(Flat((wheels[0].Anchor.Position + wheels[1].Anchor.Position) * 0.5f));
            rears.Add(Flat((wheels[2].Anchor.Position + wheels[3].Anchor.Position) * 0.5f));
            var frontLeft = wheels[0].Anchor.Position;
            var outward = Vector3.Normalize(frontLeft - wheels[1].Anchor.Position);
            outerTyre.Add(Flat(frontLeft + outward * 0.3f));
        });
        Assert.True(turned > 360f, $"the loader turned only {turned:F0}°");

        var centre = Vector2.Zero;
        foreach (var p in fronts) centre += p;
        centre /= fronts.Count;
        float Radius(List<Vector2> path) => path.Average(p => Vector2.Distance(p, centre));
        float front = Radius(fronts), rearR = Radius(rears), outside = Radius(outerTyre);
        Assert.True(MathF.Abs(front - rearR) < 0.25f, $"front axle circled at {front:F2} m, rear at {rearR:F2} m");
        // A 15-18 t loader with a 40° bend turns with the outside of its tyres on a radius of about 5.5-6.5 m.
        Assert.True(outside is > 5.2f and < 6.6f, $"the outside of the tyres circled at {outside:F2} m (axles at {front:F2} / {rearR:F2} m)");
    }
}
