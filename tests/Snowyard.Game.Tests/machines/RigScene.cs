using System.Numerics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Machines;

public enum Machine { Excavator, Loader, Truck }

/// <summary>
/// A machine with its joint rig, built the way the gameplay scene builds one: a rig object with a pivot and
/// a camera under it, and the machine's parts as plain objects. The excavator is cab → boom → arm → bucket,
/// the truck a bed with a ram rod, the loader an arm with a bucket. Frames are run at 1/60 s with the
/// control axes held as given.
/// </summary>
internal sealed class RigScene : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>The camera pivot is built with a slight roll, which the rig carries onto the joints.</summary>
    public const float PivotRoll = 3f;

    public GameHost Host { get; }
    public GameObject Rig { get; private set; } = null!;
    public GameObject Pivot { get; private set; } = null!;
    public GameObject Cab { get; private set; } = null!;
    public GameObject Boom { get; private set; } = null!;

    /// <summary>The first pitch joint (Target2): the excavator arm, the loader arm, the truck bed.</summary>
    public GameObject Joint1 { get; private set; } = null!;

    /// <summary>The second pitch joint (the rig's target): the bucket, or the bed's tip.</summary>
    public GameObject Joint2 { get; private set; } = null!;
    public GameObject Rod { get; private set; } = null!;
    public FreeLookCam1 Cam1 { get; private set; } = null!;
    public FreeLookCam? Cam { get; private set; }

    private RigScene(Machine machine, Action<FreeLookCam1>? tune1, Action<FreeLookCam>? tune, bool withCabRig, bool withArmRig = true)
    {
        Host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        Host.Scenes.AddToBuild(new SceneDefinition("Rigs", _ => Build(machine, tune1, tune, withCabRig, withArmRig)));
        Host.Scenes.LoadScene(0);
    }

    /// <summary>The excavator's arm-and-bucket rig (and with <paramref name="withCabRig"/> its cab-and-boom rig on the same object).</summary>
    public static RigScene Excavator(Action<FreeLookCam1>? tune = null, bool withCabRig = false, Action<FreeLookCam>? tuneCab = null) =>
        new(Machine.Excavator, tune, tuneCab, withCabRig);

    public static RigScene Loader(Action<FreeLookCam1>? tune = null) => new(Machine.Loader, tune, null, false);

    public static RigScene Truck(Action<FreeLookCam1>? tune = null) => new(Machine.Truck, tune, null, false);

    public static RigScene For(Machine machine, Action<FreeLookCam1>? tune = null) => new(machine, tune, null, false);

    /// <summary>Only the cab-and-boom rig.</summary>
    public static RigScene CabAndBoom(Action<FreeLookCam>? tune = null) => new(Machine.Excavator, null, tune, withCabRig: true, withArmRig: false);

    private void Build(Machine machine, Action<FreeLookCam1>? tune1, Action<FreeLookCam>? tune, bool withCabRig, bool withArmRig)
    {
        Rig = new GameObject("Rig");
        Pivot = new GameObject("Pivot", Rig.Transform);
        Pivot.Transform.LocalPosition = new Vector3(0, 2, 0);
        Pivot.Transform.LocalEulerAngles = new Vector3(0, 0, PivotRoll);
        var cameraObject = new GameObject("Camera", Pivot.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -8);
        cameraObject.AddComponent<Camera>();

        switch (machine)
        {
            case Machine.Excavator:
                var excavator = new GameObject("Excavator");
                Cab = new GameObject("Cab", excavator.Transform);
                Boom = new GameObject("Boom", Cab.Transform);
                Joint1 = new GameObject("Arm", Boom.Transform);
                Joint2 = new GameObject("Bucket", Joint1.Transform);
                Joint2.Transform.LocalPosition = new Vector3(0, -1, 6);
                break;
            case Machine.Loader:
                var loader = new GameObject("wheel loader");
                Joint1 = new GameObject("LoaderArm", loader.Transform);
                Joint2 = new GameObject("LoaderBucket", Joint1.Transform);
                Joint2.Transform.LocalPosition = new Vector3(0, 0, 4);
                break;
            case Machine.Truck:
                var truck = new GameObject("Truck");
                Joint1 = new GameObject("Bed", truck.Transform);
                Joint2 = new GameObject("BedTip", Joint1.Transform);
                Joint2.Transform.LocalPosition = new Vector3(0, 0, -5);
                Rod = new GameObject("RamRod", truck.Transform);
                Rod.Transform.LocalScale = new Vector3(0.3f, 5f, 0.4f);
                break;
        }

        if (withCabRig)
        {
            Cam = Rig.AddComponent<FreeLookCam>(c =>
            {
                c.Target = Cab.Transform;
                c.Target2 = Boom;
                tune?.Invoke(c);
            });
        }
        if (!withArmRig) return;

        Cam1 = Rig.AddComponent<FreeLookCam1>(c =>
        {
            c.Target = Joint2.Transform;
            c.Target2 = Joint1;
            switch (machine)
            {
                case Machine.Excavator:
                    c.checkforExcavatoronly = true;
                    c.m_TiltMax = 10; c.m_TiltMin = 70; c.TiltMax1 = 50; c.TiltMin1 = 70;
                    break;
                case Machine.Loader:
                    c.checkforWheelLoaderonly = true;
                    c.m_TiltMax = 5; c.m_TiltMin = 70; c.TiltMax1 = 5; c.TiltMin1 = 80;
                    break;
                case Machine.Truck:
                    c.checkfortruckonly = true;
                    c.m_TiltMax = 0; c.m_TiltMin = 45;
                    c.rode = Rod;
                    break;
            }
            tune1?.Invoke(c);
        });
    }

    /// <summary>Holds the joystick axes (x swing, y first joint, h second joint) and runs one frame.</summary>
    public void Step(float y = 0, float h = 0, float x = 0)
    {
        Host.Input.SetAxis("Joystick Move X", x);
        Host.Input.SetAxis("Joystick Move Y", y);
        Host.Input.SetAxis("Horizontal", h);
        Host.Step(Frame);
    }

    /// <summary>Holds the cab and boom axes ("Mouse X" swing, "Mouse Y" boom) and runs one frame.</summary>
    public void StepCab(float x = 0, float y = 0)
    {
        Host.Input.SetAxis("Mouse X", x);
        Host.Input.SetAxis("Mouse Y", y);
        Host.Step(Frame);
    }

    public void Repeat(int frames, float y = 0, float h = 0, float x = 0)
    {
        for (int i = 0; i < frames; i++) Step(y, h, x);
    }

    /// <summary>A joint's world pitch in (-180, 180].</summary>
    public static float Pitch(GameObject part) => MathUtil.SignedAngle(part.Transform.EulerAngles.X);

    public static float Yaw(GameObject part) => MathUtil.SignedAngle(part.Transform.EulerAngles.Y);

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts how often a blackboard flag changes value across frames.</summary>
internal sealed class FlagWatch(Func<bool> read)
{
    private bool _last = read();

    public int Rises { get; private set; }
    public int Falls { get; private set; }

    public void Sample()
    {
        bool now = read();
        if (now && !_last) Rises++;
        if (!now && _last) Falls++;
        _last = now;
    }
}

/// <summary>Blackboard flags by name, for tables of cases.</summary>
internal static class Board
{
    public static bool Get(string name) => (bool)Field(name).GetValue(GlobalScripts.Current)!;

    public static void Set(string name, bool value) => Field(name).SetValue(GlobalScripts.Current, value);

    /// <summary>Every sound-trigger flag that is true now.</summary>
    public static string[] RaisedSoundFlags() =>
        typeof(Blackboard).GetFields().Where(f => f.Name.Contains("Audio") && f.GetValue(GlobalScripts.Current) is true).Select(f => f.Name).OrderBy(n => n).ToArray();

    private static System.Reflection.FieldInfo Field(string name) =>
        typeof(Blackboard).GetField(name) ?? throw new ArgumentException($"No blackboard flag {name}");
}
