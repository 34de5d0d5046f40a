using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Game.Tests.GamePlay;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.Machines;

/// <summary>A stuck machine put back upright, at rest, at its last even stand, for ten seconds of the clock.</summary>
public sealed class MachineResetTests : IDisposable
{
    private GamePlayRun? _run;

    public MachineResetTests()
    {
        VehicleSceneManager.RegisterPlayerVehicle(null);
    }

    public void Dispose()
    {
        _run?.Dispose();
    }

    private static float UpY(GameObject m) => Vector3.Transform(Vector3.UnitY, m.Transform.Rotation).Y;

    [Theory]
    [InlineData(7, false)]   // dump truck, the key
    [InlineData(20, true)]   // forklift, the pause panel's button
    public void A_machine_laid_on_its_side_stands_up_at_rest_with_ten_seconds_off_the_clock(int level, bool fromPausePanel)
    {
        _run = new GamePlayRun(level);
        var run = _run;
        run.Play();
        run.Run(2f);
        var machine = GameManager1.instance!.FollowedMachine!.Invoke()!;
        var reset = MachineReset.instance!;
        var safe = reset.SafePose!.Value;
        int progress = SavedSettings.GetInt(SavedKeys.Tank1);

        // Laid on its side on the ground, turning over and sliding a little.
        machine.Transform.Position += new Vector3(0, 1.2f, 0);
        machine.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) * machine.Transform.Rotation;
        run.Step(6);
        machine.GetComponent<RigidBody>()!.AngularVelocity = new Vector3(0.5f, 0, 0.3f);
        Assert.True(UpY(machine) < 0.5f, $"the machine was not tipped (up {UpY(machine)})");
        Assert.Equal(safe, reset.SafePose!.Value); // a tipped machine is no safe stand

        var clock = ExcavatorManager.instance!.GetComponent<TimeController>()!;
        float before = clock.timeToCompleteLevel;
        if (fromPausePanel)
        {
            run.Tap("PauseBtn");
            before = clock.timeToCompleteLevel;
            run.Tap("ResetMachineBtn");
            Assert.False(run.Object("pausedPanel").ActiveSelf);
        }
        else run.Press(KeyCode.Backspace);
        Assert.Equal(1, reset.Count);
        Assert.True(run.Object("ResetNotice").ActiveSelf);
        Assert.InRange(clock.timeToCompleteLevel, before - MachineReset.PenaltySeconds - 0.1f, before - MachineReset.PenaltySeconds + 0.01f);
        Assert.Contains(run.Host.Log.Lines, l => l.Text.StartsWith("Machine reset: '", StringComparison.Ordinal));

        run.Run(2f);
        Assert.True(UpY(machine) > MathF.Cos(MachineReset.MaxTilt * MathF.PI / 180f), $"not upright (up {UpY(machine)})");
        var body = machine.GetComponent<RigidBody>()!;
        Assert.True(body.Velocity.Length() < MachineReset.RestSpeed, $"not at rest ({body.Velocity.Length()} m/s)");
        Assert.True(Vector3.Distance(machine.Transform.Position, safe.Position) < 1f, "not at its last stand");
        Assert.Equal(progress, SavedSettings.GetInt(SavedKeys.Tank1));
        Assert.Empty(run.Errors);

        // The notice goes after a few seconds; the key does nothing behind a result.
        run.Run(MachineReset.NoticeSeconds);
        Assert.False(run.Object("ResetNotice").ActiveSelf);
    }

    [Fact]
    public void The_key_does_nothing_before_play_starts_nor_once_the_time_is_up()
    {
        _run = new GamePlayRun(7);
        _run.WaitForPlay();
        _run.Press(KeyCode.Backspace);
        Assert.Equal(0, MachineReset.instance!.Count);

        _run.Play();
        _run.Run(1f);
        _run.Press(KeyCode.Backspace);
        Assert.Equal(1, MachineReset.instance!.Count);
        Assert.True(_run.Object("ResetNotice").ActiveSelf);
        ExcavatorManager.instance!.GetComponent<TimeController>()!.timeToCompleteLevel = 0.01f;
        _run.Step(3);
        Assert.True(TimeController.isTimeOver);
        Assert.False(_run.Object("ResetNotice").ActiveSelf); // the time-up notice takes its place
        Assert.False(_run.Object("TutorialPanel").ActiveSelf);
        _run.Press(KeyCode.Backspace);
        Assert.Equal(1, MachineReset.instance!.Count);
    }
}
