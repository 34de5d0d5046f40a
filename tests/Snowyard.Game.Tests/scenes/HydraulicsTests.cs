using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The excavator's joints move as hydraulics do: speed by the stick, a build-up and a stop, strokes of their class.</summary>
public sealed class HydraulicsTests : IDisposable
{
    private readonly GamePlayRun _run = new(13);

    public void Dispose() => _run.Dispose();

    private (FreeLookCam Cab, FreeLookCam1 Joints) Rig()
    {
        _run.Play();
        var rig = _run.Object("ExcavatorRig");
        return (rig.GetComponent<FreeLookCam>()!, rig.GetComponent<FreeLookCam1>()!);
    }

    [Theory]
    // axis, value, the joint's angle, the far end, the shortest and longest stroke in seconds
    [InlineData("Mouse Y", 1f, "boom", -25f, 2.5f, 4f)]
    [InlineData("Joystick Move Y", -1f, "arm", -70f, 2.5f, 4f)]
    [InlineData("Horizontal", 1f, "bucket", -70f, 1.7f, 2.8f)]
    public void A_full_stroke_takes_as_long_as_on_a_machine_of_its_class(string axis, float value, string joint, float end, float least, float most)
    {
        var (cab, joints) = Rig();
        // From the other end of the travel; the arm and bucket with the boom up, clear of the ground (let down with the
        // arm tucked in, the bucket would stand in the ground by the tracks, where the ground holds it).
        cab.m_TiltAngle = joint == "boom" ? 20 : -25; joints.m_TiltAngle = 10; joints.TiltAngle1 = 50;
        _run.Step();
        float Angle() => joint switch { "boom" => cab.m_TiltAngle, "arm" => joints.m_TiltAngle, _ => joints.TiltAngle1 };
        _run.Host.Input.SetAxis(axis, value);
        int frames = 0;
        while (Angle() != end && frames < 600) { _run.Step(); frames++; }
        _run.Host.Input.SetAxis(axis, 0);
        float seconds = frames / 60f;
        Assert.True(seconds >= least && seconds <= most, $"the {joint} took {seconds} s for its stroke");
    }

    [Theory]
    [InlineData("Mouse Y", 1f)]
    [InlineData("Joystick Move Y", 1f)]
    [InlineData("Horizontal", -1f)]
    [InlineData("Joystick Move X", 1f)]
    public void A_joint_builds_up_speed_and_let_go_at_full_speed_comes_to_rest_over_a_fifth_of_a_second_or_more(string axis, float value)
    {
        var (cab, joints) = Rig();
        cab.m_TiltAngle = 10; joints.m_TiltAngle = -50; joints.TiltAngle1 = -30;
        _run.Step();
        float Angle() => axis switch
        {
            "Mouse Y" => cab.m_TiltAngle,
            "Joystick Move Y" => joints.m_TiltAngle,
            "Horizontal" => joints.TiltAngle1,
            _ => joints.m_LookAngle,
        };
        if (axis == "Joystick Move X") _run.Host.Input.SetAxis("Mouse X", value); // the swing drives both yaw axes
        _run.Host.Input.SetAxis(axis, value);
        float a0 = Angle();
        _run.Step();
        float first = MathF.Abs(Angle() - a0);
        _run.Step(40);
        float a1 = Angle();
        _run.Step();
        float full = MathF.Abs(Angle() - a1);
        Assert.True(first < full * 0.2f, $"the first frame moved {first}, a frame at speed {full}");

        _run.Host.Input.SetAxis(axis, 0); _run.Host.Input.SetAxis("Mouse X", 0);
        int moving = 0;
        float last = Angle();
        for (int i = 0; i < 120; i++)
        {
            _run.Step();
            if (Angle() != last) moving++;
            last = Angle();
        }
        Assert.True(moving >= 12 && moving < 60, $"it went on moving {moving} frames after it was let go");
        Assert.Equal(cab.m_LookAngle, joints.m_LookAngle, 3);
    }

    [Fact]
    public void Half_stick_is_half_speed()
    {
        var (_, joints) = Rig();
        float Speed(float stick)
        {
            joints.m_TiltAngle = -60;
            _run.Host.Input.SetAxis("Joystick Move Y", stick);
            _run.Step(60);
            float a = joints.m_TiltAngle;
            _run.Step(30);
            float v = (joints.m_TiltAngle - a) / 0.5f;
            _run.Host.Input.SetAxis("Joystick Move Y", 0);
            _run.Step(60);
            return v;
        }
        float full = Speed(1f), half = Speed(0.5f);
        Assert.True(full > 20f, $"the arm ran {full} degrees a second at full stick");
        Assert.Equal(0.5f, half / full, 2);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_same_holds_move_the_joints_as_far_at_any_frame_rate(int rate)
    {
        float[] Play(int fps)
        {
            using var run = new GamePlayRun(13);
            run.Play();
            var rig = run.Object("ExcavatorRig");
            var cab = rig.GetComponent<FreeLookCam>()!;
            var joints = rig.GetComponent<FreeLookCam1>()!;
            cab.m_TiltAngle = 0; joints.m_TiltAngle = -50; joints.TiltAngle1 = -30;
            float look = joints.m_LookAngle;
            float dt = 1f / fps;
            void For(float seconds) { for (int i = 0; i < MathF.Round(seconds * fps); i++) run.Host.Step(dt); }
            foreach (var axis in new[] { "Mouse X", "Joystick Move X", "Mouse Y", "Joystick Move Y", "Horizontal" }) run.Host.Input.SetAxis(axis, 0.8f);
            For(1.0f);
            foreach (var axis in new[] { "Mouse X", "Joystick Move X", "Mouse Y", "Joystick Move Y", "Horizontal" }) run.Host.Input.SetAxis(axis, 0f);
            For(1.0f);
            return [cab.m_TiltAngle, joints.m_TiltAngle, joints.TiltAngle1, joints.m_LookAngle - look];
        }
        var reference = Play(60);
        var other = Play(rate);
        Assert.True(MathF.Abs(reference[3]) > 20f, $"the swing went {reference[3]}");
        for (int j = 0; j < 4; j++) Assert.True(MathF.Abs(reference[j] - other[j]) < 0.6f, $"joint {j}: {reference[j]} at 60 Hz, {other[j]} at {rate} Hz");
    }
}
