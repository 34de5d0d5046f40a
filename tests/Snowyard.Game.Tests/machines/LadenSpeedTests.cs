using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

/// <summary>
/// A full bucket and laden forks move slower than empty ones: each machine of the gameplay scene, set up for its
/// level, has its control held for the same time empty and then with a full load (the ledger's bucket, the pallet
/// on the forks), and the motion is compared — at several frame rates, since the slowing must not depend on them.
/// </summary>
public sealed class LadenSpeedTests
{
    /// <summary>One joint: its level, how the player takes it over, the control held and what it reads.</summary>
    public sealed record Joint(string Name, int Level, Action<ExcavatorManager> TakeOver, Action<InputState, bool> Hold,
        Func<ExcavatorManager, float> Read, Action<ExcavatorManager, RaiseLowerTerrain> Load, double LadenShare);

    private static FreeLookCam Cab(ExcavatorManager m) => m.ExcavatorObjs[2].GetComponent<FreeLookCam>()!;
    private static FreeLookCam1 ExArm(ExcavatorManager m) => m.ExcavatorObjs[2].GetComponent<FreeLookCam1>()!;
    private static FreeLookCam1 LoArm(ExcavatorManager m) => m.LoaderObjs[0].GetComponent<FreeLookCam1>()!;
    private static ForkController Forks(ExcavatorManager m) => m.forklifter!.GetComponent<ForkController>()!;

    private static void FullExcavatorBucket(ExcavatorManager _, RaiseLowerTerrain dig) =>
        dig.Ledger.CutIntoBucket(LooseMaterial.Earth, loader: false, RaiseLowerTerrain.ExcavatorCapacity);

    private static readonly Joint[] Joints =
    [
        new("excavator boom", 13, m => m.OnExcavator(), (i, on) => i.SetAxis("Mouse Y", on ? 1 : 0), m => Cab(m).m_TiltAngle,
            FullExcavatorBucket, 0.85),
        new("excavator arm", 13, m => m.OnExcavator(), (i, on) => i.SetAxis("Joystick Move Y", on ? -1 : 0), m => ExArm(m).m_TiltAngle,
            FullExcavatorBucket, 0.85),
        new("excavator bucket", 13, m => m.OnExcavator(), (i, on) => i.SetAxis("Horizontal", on ? 1 : 0), m => ExArm(m).TiltAngle1,
            FullExcavatorBucket, 0.85),
        new("loader arm", 0, m => m.OnLoader(), (i, on) => i.SetAxis("Joystick Move Y", on ? 1 : 0), m => LoArm(m).m_TiltAngle,
            (_, dig) => dig.Ledger.Scoop(LooseMaterial.Snow, RaiseLowerTerrain.LoaderCapacity, RaiseLowerTerrain.LoaderCapacity), 0.85),
        new("forks", 20, _ => { }, (i, on) => i.SetKey(KeyCode.PageUp, on), m => Forks(m).fork!.LocalPosition.Y,
            (m, _) => Forks(m).load!.SetActive(true), ForkliftScene.LadenForkSpeed / ForkliftScene.ForkSpeed),
    ];

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var j in Joints) data.Add(j.Name);
        return data;
    }

    /// <summary>How far the joint moves in <paramref name="seconds"/> of its control held from rest, at frame time <paramref name="dt"/>.</summary>
    private static float Motion(Joint joint, bool laden, float dt, float seconds = 0.8f)
    {
        string dir = Directory.CreateTempSubdirectory("snowyard-laden-").FullName;
        try
        {
            using var host = new GameHost(new GameHostOptions { DataFolder = dir, RethrowExceptions = true });
            host.Settings.SetInt("Tank1", joint.Level + 1);
            GlobalScripts.CurrLevelIndex = joint.Level;
            GameScenes.Register(host);
            host.Scenes.LoadScene(GameScenes.GamePlay);
            host.Step(1f / 60);
            // The demonstration driver presses play, as a player would; from then on the test holds the controls.
            var driver = new Snowyard.Game.Autoplay(host);
            for (int f = 0; f < 1200 && GameManager1.instance is not { HasStarted: true }; f++)
            {
                driver.BeforeFrame();
                host.Step(1f / 60);
            }
            Assert.True(GameManager1.instance is { HasStarted: true }, "play never began");
            foreach (var key in new[] { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.PageUp, KeyCode.PageDown })
                host.Input.SetKey(key, false);
            foreach (var axis in new[] { "Mouse X", "Mouse Y", "Joystick Move X", "Joystick Move Y", "Horizontal", "Vertical" })
                host.Input.SetAxis(axis, 0);
            var m = ExcavatorManager.instance!;
            var dig = m.GetComponent<RaiseLowerTerrain>()!;
            joint.TakeOver(m);
            if (laden) joint.Load(m, dig);
            for (int f = 0; f < 30; f++) host.Step(1f / 60);
            float start = joint.Read(m);
            joint.Hold(host.Input, true);
            int frames = (int)MathF.Round(seconds / dt);
            for (int f = 0; f < frames; f++) host.Step(dt);
            joint.Hold(host.Input, false);
            for (int f = 0; f < (int)MathF.Round(0.8f / dt); f++) host.Step(dt);
            return MathF.Abs(joint.Read(m) - start);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_full_load_slows_the_joint_to_its_laden_share_at_any_frame_rate(string name)
    {
        var joint = Joints.First(j => j.Name == name);
        float empty = Motion(joint, laden: false, 1f / 60);
        float laden = Motion(joint, laden: true, 1f / 60);
        Assert.True(empty > 1e-3f, $"{name}: did not move empty");
        Assert.InRange(laden / empty, joint.LadenShare - 0.02, joint.LadenShare + 0.02);
        // The same motion at 30 and 144 frames a second.
        foreach (float dt in new[] { 1f / 30, 1f / 144 })
        {
            float at = Motion(joint, laden: true, dt);
            Assert.True(MathF.Abs(at - laden) <= 0.03f * laden, $"{name} at {1 / dt:F0} Hz moved {at:F3} against {laden:F3} at 60 Hz");
        }
    }

    [Fact]
    public void Laden_forks_rise_within_the_class_speed()
    {
        var forks = Joints.First(j => j.Name == "forks");
        // Held 0.8 s from rest: the forks move at their speed all the way (they have no ramp), metres a second.
        float speed = Motion(forks, laden: true, 1f / 60) / 0.8f;
        Assert.InRange(speed, 0.4f, 0.55f);
    }
}
