using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.GamePlay;

/// <summary>
/// Every level loaded and played for a minute untouched, headless. The levels are dealt to <see cref="LevelParts.Count"/>
/// test classes, which run side by side (the cases of one class run one after another).
/// </summary>
public abstract class EveryLevelMinuteTests : IDisposable
{
    private GamePlayRun? _run;

    public void Dispose() => _run?.Dispose();

    /// <summary>
    /// One level's minute. Each part below declares the test with its own levels: a theory's data is looked up on
    /// the class that declares the method, so a theory declared here would run part 0's levels in every part.
    /// </summary>
    protected void PlaysAMinute(int level)
    {
        var run = _run = new GamePlayRun(level);
        run.Play();
        if (level is 13 or 17) run.Tap("StartOk"); // the dig levels' start panel: play begins when it closes
        Assert.False(run.Object("PlayButton").ActiveSelf);
        Assert.True(run.Object("PauseBtn").ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);

        var machine = (ExcavatorManager.instance ?? throw new InvalidOperationException("no level set-up")).currentplayer;
        Assert.NotNull(machine);
        Assert.True(machine.ActiveInHierarchy);
        Assert.Same(machine.GetComponent<VehicleController>(), VehicleSceneManager.ActivePlayerVehicle);
        var startAt = machine.Transform.Position;
        var physics = run.Scene.GetSystem<PhysicsWorld>();
        int massBefore = physics.MassRecomputes;

        run.Run(60f);

        Assert.Empty(run.Errors);
        // The clock ran the whole minute of play and not the half second before play.
        var timer = run.Component<TimeController>(GamePlayScene.ManagerName);
        float played = LevelTable.Shared[level]!.TimeLimit - timer.timeToCompleteLevel;
        Assert.InRange(played, 60f, 60.1f);
        // Left alone, the machine stays where it was put: it neither sinks into the ground nor rolls away.
        var at = machine.Transform.Position;
        // Nothing changed shape: no body's mass and inertia were computed again (parts on joints rock with the body).
        Assert.True(physics.MassRecomputes == massBefore, $"level {level}: {physics.MassRecomputes - massBefore} mass recomputes untouched");
        Assert.True(Vector3.Distance(startAt, at) < 1f, $"level {level}: '{machine.Name}' moved from {startAt} to {at} untouched");
        Assert.True(machine.Transform.Up.Y > 0.95f, $"level {level}: '{machine.Name}' tipped over (up {machine.Transform.Up})");
        var wheels = machine.GetComponent<VehicleController>()!.Wheels;
        Assert.True(wheels.All(w => w.IsGrounded), $"level {level}: '{machine.Name}' has wheels in the air ({string.Join("", wheels.Select(w => w.IsGrounded ? "1" : "0"))})");
    }
}

public sealed class EveryLevelMinuteTests0 : EveryLevelMinuteTests
{
    public static TheoryData<int> Levels => LevelParts.Part(0);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_starts_and_plays_a_minute_with_its_machine_on_the_ground_and_no_error(int level) => PlaysAMinute(level);
}

public sealed class EveryLevelMinuteTests1 : EveryLevelMinuteTests
{
    public static TheoryData<int> Levels => LevelParts.Part(1);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_starts_and_plays_a_minute_with_its_machine_on_the_ground_and_no_error(int level) => PlaysAMinute(level);
}

public sealed class EveryLevelMinuteTests2 : EveryLevelMinuteTests
{
    public static TheoryData<int> Levels => LevelParts.Part(2);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_starts_and_plays_a_minute_with_its_machine_on_the_ground_and_no_error(int level) => PlaysAMinute(level);
}

public sealed class EveryLevelMinuteTests3 : EveryLevelMinuteTests
{
    public static TheoryData<int> Levels => LevelParts.Part(3);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_starts_and_plays_a_minute_with_its_machine_on_the_ground_and_no_error(int level) => PlaysAMinute(level);
}
