using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>
/// The excavator digs and reaches as a 20-t class machine does, played through the host with the player's controls:
/// the teeth go 5.5 m below the tracks on the dig site and 9 m out from the swing centre, and a bucket pressed on hard
/// ground rocks the machine up on the rear of its tracks instead of passing through.
/// </summary>
public sealed class ExcavatorReachTests : IDisposable
{
    private readonly GamePlayRun _run = new(13);

    public void Dispose() => _run.Dispose();

    private FreeLookCam Cab => _run.Object("ExcavatorRig").GetComponent<FreeLookCam>()!;

    private FreeLookCam1 Joints => _run.Object("ExcavatorRig").GetComponent<FreeLookCam1>()!;

    private Transform Machine => ExcavatorManager.instance!.Excavator.Transform;

    private Transform Tip => Machine.Find("Cab/Boom/Arm/Bucket/BucketTip")!;

    /// <summary>Holds the controls towards a pose as a player would, until it is reached or the time is up.</summary>
    private void HoldPose(float? swing, float? boom, float? arm, float? bucket, float seconds = 12f, float tolerance = 1f)
    {
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            bool there = Autoplay.HoldTowardsPose(_run.Host.Input, Cab, Joints, swing, boom, arm, bucket, tolerance);
            _run.Step();
            if (there) break;
        }
        foreach (var axis in new[] { "Mouse X", "Joystick Move X", "Mouse Y", "Joystick Move Y", "Horizontal" }) _run.Host.Input.SetAxis(axis, 0);
        _run.Step(30);
    }

    /// <summary>The lowest point of the machine's tracks (the track base).</summary>
    private float TrackBase => Machine.Position.Y;

    private static float Pitch(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.Y, MathF.Sqrt(f.X * f.X + f.Z * f.Z)) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void A_dig_at_full_depth_takes_the_teeth_five_and_a_half_metres_below_the_tracks_and_the_pit_as_deep()
    {
        _run.Play();
        float home = Cab.m_LookAngle;
        // Arm out over the pit and the bucket open, boom down, then the arm in until it stands nearly upright with the
        // teeth pointing down: the deepest the teeth go in the middle of the dig zone.
        HoldPose(home, 0, -70, -64);
        HoldPose(home, 20, -70, -64);
        float deepest = float.MaxValue;
        for (int i = 0; i <= 22; i++)
        {
            HoldPose(home, 20, -70 + i * 2f, -64, seconds: 1f);
            deepest = MathF.Min(deepest, Tip.Position.Y);
        }
        float below = TrackBase - deepest;
        Assert.True(below >= 5.5f, $"the teeth went {below:0.00} m below the tracks");
        // The dig site can be dug that deep there: the hard ground lies deeper still.
        float hard = Machine.GameObject.GetComponent<BucketGround>()!.HardGround(Tip.Position);
        Assert.True(TrackBase - hard >= 5.5f, $"the hard ground is {TrackBase - hard:0.00} m below the tracks under the teeth");
        Assert.True(MathF.Abs(Pitch(Machine)) < 2f, $"the machine stands pitched {Pitch(Machine):0.0}° while digging its own pit");
    }

    [Fact]
    public void At_full_reach_the_teeth_are_nine_metres_from_the_swing_centre()
    {
        _run.Play();
        // Swung away from the site to the open yard on the left, boom level, arm and bucket reached out.
        HoldPose(Cab.m_LookAngle - 90, -20, null, null);
        HoldPose(null, -20, -70, -70);
        HoldPose(null, 5, -70, -70);
        var centre = Machine.Find("Cab")!.Position;
        var tip = Tip.Position;
        float reach = Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(tip.X, tip.Z));
        Assert.True(reach >= 9f, $"the teeth are {reach:0.00} m from the swing centre");
    }

    [Theory]
    // where the bucket presses: swung onto the dig site outside its dig zone (its floor is the yard), and behind the
    // machine onto the open yard
    [InlineData(-90f)]
    [InlineData(180f)]
    public void Pressing_the_bucket_on_hard_ground_lifts_the_tracks_under_it_and_holds_them_steady(float swing)
    {
        _run.Play();
        HoldPose(Cab.m_LookAngle + swing, -20, -40, 0);
        var ground = Machine.GameObject.GetComponent<BucketGround>()!;
        // The edge of the tracks on the bucket's side.
        var cab = Machine.Find("Cab")!;
        Vector3 Side() => Machine.TransformPoint(Machine.InverseTransformDirection(Vector3.Normalize(new Vector3(cab.Forward.X, 0, cab.Forward.Z))) * 1.6f);
        float before = Side().Y;
        // Boom down onto the ground and on: the ground pushes back on the bucket.
        HoldPose(null, 20, null, null, seconds: 6f);
        float rose = Side().Y - before;
        Assert.True(rose > 0.15f, $"the tracks under the bucket rose {rose:0.00} m");
        Assert.True(ground.Press < 0.4f, $"the bucket went {ground.Press:0.00} m into hard ground");

        // Held there, it stays still: no jitter, no creeping.
        var samples = new List<float>();
        for (int i = 0; i < 120; i++) { _run.Step(); samples.Add(Side().Y); }
        Assert.True(samples.Max() - samples.Min() < 0.03f, $"the lifted tracks moved between {samples.Min():0.000} m and {samples.Max():0.000} m");

        // Boom up again: the machine comes back down on its tracks.
        HoldPose(null, -20, null, null, seconds: 6f);
        _run.Step(120);
        Assert.True(MathF.Abs(Side().Y - before) < 0.03f, $"the tracks stay {Side().Y - before:0.00} m up after the bucket came up");
        Assert.True(ground.Lift < 0.5f, $"the machine stays {ground.Lift:0.0}° off the level");
    }
}
