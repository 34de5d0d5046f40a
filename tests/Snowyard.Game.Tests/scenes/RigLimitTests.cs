using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>The operating rigs of the gameplay scene: their ends of travel agree with their flags.</summary>
public sealed class RigLimitTests : IDisposable
{
    private readonly GamePlayRun _run;

    public RigLimitTests()
    {
        _run = new GamePlayRun(7);
    }

    public void Dispose()
    {
        _run.Dispose();
    }

    public static TheoryData<string, bool, float, float> Ends => new()
    {
        // rig, second joint?, lower end threshold (flag at or below; NaN: none), upper end threshold (at or above)
        { "ExcavatorRig", false, -70f, 10f },
        { "ExcavatorRig", true, -70f, 50f },
        { "LoaderRig", false, -70f, 5f },
        { "LoaderRig", true, -80f, 5f },
        { "TruckRig", false, -45f, float.NaN },
    };

    /// <summary>
    /// Each joint's travel ends exactly at the angle where its limit flag rises: the flag is not raised
    /// mid-travel, and the end of travel is reachable so the clank always plays there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void Each_joint_travels_exactly_to_the_angles_where_its_limit_flags_rise(string rig, bool second, float low, float high)
    {
        var cam = _run.Object(rig).GetComponent<FreeLookCam1>()!;
        float min = second ? -cam.TiltMin1 : -cam.m_TiltMin;
        float max = second ? cam.TiltMax1 : cam.m_TiltMax;
        Assert.Equal(low, min);
        if (float.IsNaN(high)) Assert.Equal(0f, max); // the bed's rest
        else Assert.Equal(high, max);
    }

    [Fact]
    public void The_tailgate_closes_again_when_the_bed_is_lowered()
    {
        _run.Play();
        var m = ExcavatorManager.instance!;
        _run.Host.Input.SetKey(KeyCode.Space, true);
        for (int i = 0; i < 600 && !_run.Object("TruckUIbtn").ActiveInHierarchy; i++) _run.Step();
        _run.Host.Input.SetKey(KeyCode.Space, false);
        _run.Tap("TruckUIbtn");
        var bed = _run.Object("Tailgate").Transform.Parent!;
        var tailgate = _run.Object("Tailgate").Transform;

        _run.Hold(KeyCode.UpArrow, 800);
        Assert.True(GlobalScripts.TruckAudiofullAngle, "the bed did not reach its full angle");
        _run.Hold(KeyCode.DownArrow, 800);
        _run.Step();

        Assert.Equal(0f, _run.Object("TruckRig").GetComponent<FreeLookCam1>()!.m_TiltAngle);
        float gap = MathUtil.SignedAngle(tailgate.LocalEulerAngles.X);
        Assert.True(MathF.Abs(gap) < 0.5f, $"the tailgate stands {gap} degrees open with the bed down");
        Assert.Same(bed, tailgate.Parent);
    }
}
