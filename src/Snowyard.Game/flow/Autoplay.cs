using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>
/// A demonstration driver: plays the current level to its end with only what a player has — the named
/// axes, the keys and clicks on shown buttons. It looks at the game (joint angles, where the machine is,
/// what the panels show) as a player looks at the screen, and never writes game state.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030",
    Justification = "Allowed name lookup: like a player reading the screen, the driver finds the buttons and panels it clicks and watches by the names they show.")]
public sealed partial class Autoplay
{
    private readonly GameHost _host;
    private readonly List<Func<bool>> _steps = new();
    private int _step;
    private double _stepStarted = -1;
    private bool _clickedPlay;
    private float _homeYaw = float.NaN;
    private int _loads;
    private int _digs;

    // The bucket takes what its edge cuts, so each dig goes in beside the last one's pit, overlapping its rim:
    // the loads widen one bowl rather than leave pits side by side.
    private static readonly float[] DigOffsets = [0f, 9f, -9f, 18f, -18f];

    private float DigYaw => _homeYaw + DigOffsets[_digs % DigOffsets.Length];
    private bool _sawCheckpoint;

    public Autoplay(GameHost host)
    {
        _host = host;
        // What the level asks is read from its level file, as a player reads the mission.
        var file = LevelTable.Shared[GlobalScripts.CurrLevelIndex];
        if (!AddSnowSteps(file))
            switch (file?.Kind)
            {
                case LevelKind.DigLoad:
                    for (int i = 0; i < 3; i++) AddLoadCycle();
                    break;
                case LevelKind.Forklift:
                    AddPalletTask();
                    break;
                case LevelKind.Tip:
                    _steps.Add(DriveRoute);
                    _steps.Add(TipBed);
                    break;
                default:
                    _steps.Add(DriveRoute);
                    break;
            }
        _steps.Add(() => false); // then wait for the result dialog
    }

    /// <summary>What the driver is doing now (for the log and tests).</summary>
    public int Step => _step;

    public bool Finished { get; private set; }

    /// <summary>Told of each button the driver presses (a recording of the play).</summary>
    public Action<GameObject>? Clicked { get; init; }

    private bool Click(GameObject button)
    {
        if (!UiEvents.Click(button)) return false;
        Clicked?.Invoke(button);
        return true;
    }

    private InputState Input => _host.Input;
    private double Now => _host.Clock.UnscaledTime;
    private double StepTime => _stepStarted < 0 ? 0 : Now - _stepStarted;

    /// <summary>Sets this frame's inputs; call before each Step.</summary>
    public void BeforeFrame()
    {
        if (Finished) return;
        var scene = _host.Scenes.ActiveScene;
        if (scene.Name != GameScenes.GamePlay) return;
        Watch(scene);
        if (Shown("successPanel") is not null || Shown("failedPanel") is not null)
        {
            Release();
            Finished = true;
            return;
        }
        if (!_clickedPlay)
        {
            var play = Shown("PlayButton");
            if (play is not null && Click(play)) { _clickedPlay = true; _stepStarted = Now; }
            return;
        }
        if (_host.Clock.TimeScale == 0f) return;
        // A hint panel covers the view: dismiss it as a player would.
        if (Shown("StartOk") is { } ok) Click(ok);
        if (_step < _steps.Count && _steps[_step]())
        {
            Release();
            _step++;
            _stepStarted = Now;
            _host.Log.Info($"Autoplay step {_step}");
        }
    }

    private void Release()
    {
        foreach (var axis in Axes) Input.SetAxis(axis, 0);
        foreach (var key in Keys) Input.SetKey(key, false);
    }

    // ------------------------------------------------------------------ the excavator

    private FreeLookCam? Cab => ExcavatorManager.instance?.ExcavatorObjs[2].GetComponent<FreeLookCam>();
    private FreeLookCam1? ArmRig => ExcavatorManager.instance?.ExcavatorObjs[2].GetComponent<FreeLookCam1>();

    /// <summary>
    /// Moves the joints towards a pose by holding each control in the right direction, as a player holding
    /// the sticks and buttons would; true once every joint is within a few degrees.
    /// </summary>
    private bool Pose(float? swing, float? boom, float? arm, float? bucket, float tolerance = 2.5f, float bucketStick = 1f)
    {
        var cab = Cab;
        var rig = ArmRig;
        return cab is not null && rig is not null && HoldTowardsPose(Input, cab, rig, swing, boom, arm, bucket, tolerance, bucketStick);
    }

    /// <summary>
    /// One frame of holding the excavator's controls towards a pose of its joints (a joint left null is let go):
    /// the swing and boom of <paramref name="cab"/>, the arm and bucket of <paramref name="rig"/>; true once every
    /// joint is within <paramref name="tolerance"/> degrees. The bucket's control goes at most
    /// <paramref name="bucketStick"/> of the way (a slow curl through the ground).
    /// </summary>
    public static bool HoldTowardsPose(InputState input, FreeLookCam cab, FreeLookCam1 rig,
        float? swing, float? boom, float? arm, float? bucket, float tolerance = 2.5f, float bucketStick = 1f)
    {
        bool done = true;
        float Drive(float? target, float current, float sign)
        {
            if (target is not float t) return 0;
            float d = t - current;
            if (MathF.Abs(d) <= tolerance) return 0;
            done = false;
            // Ease off close to the target so the joint does not overshoot.
            return sign * Math.Clamp(d / 8f, -1f, 1f);
        }
        float x = Drive(swing, cab.m_LookAngle, 1f);
        // The swing stick drives both yaw axes together; so does the player's A/D.
        input.SetAxis("Mouse X", x);
        input.SetAxis("Joystick Move X", x);
        input.SetAxis("Mouse Y", Drive(boom, cab.m_TiltAngle, -1f));
        input.SetAxis("Joystick Move Y", Drive(arm, rig.m_TiltAngle, 1f));
        input.SetAxis("Horizontal", Drive(bucket, rig.TiltAngle1, -1f) * bucketStick);
        return done;
    }

    // The arm's angle is on the boom and the bucket's on the arm, so each pose below is given link by link.
    private void AddLoadCycle()
    {
        // Reach out over the dig face with the bucket open, teeth down.
        _steps.Add(() =>
        {
            if (float.IsNaN(_homeYaw) && Cab is { } c) _homeYaw = c.m_LookAngle;
            return Pose(DigYaw, -1, -52, -30);
        });
        // Down into the ground, then pull the arm in and curl the bucket slowly through the earth (it fills on the
        // way, from where its edge goes) before lifting it out; each load is dug beside the last pit.
        _steps.Add(() => Pose(DigYaw, 5, -52, -30) || StepTime > 8);
        _steps.Add(() =>
        {
            bool there = Pose(DigYaw, 5, -14, 20, bucketStick: 0.35f);
            if (!GlobalScripts.bucketfilled && !there && StepTime <= 10) return false;
            _digs++;
            return true;
        });
        _steps.Add(() => Pose(DigYaw, -25, -20, 50));
        // Over the bed, the bucket held curled high enough to clear its sides.
        _steps.Add(() => Pose(_homeYaw + 90, -25, -8, 50));
        // Open the bucket until the load has gone.
        _steps.Add(() =>
        {
            if (!GlobalScripts.bucketfilled) { _loads++; return true; }
            Pose(_homeYaw + 90, -25, -8, -66);
            return StepTime > 10;
        });
        _steps.Add(() => Pose(_homeYaw, -17, -40, -30));
    }

    // ------------------------------------------------------------------ driving

    private GameObject? Driven => ExcavatorManager.instance?.currentplayer;

    /// <summary>Steers the current machine to the active checkpoint or delivery spot with W and A/D.</summary>
    private bool DriveToCheckpoint()
    {
        var machine = Driven;
        if (machine is null) return false;
        if (!GlobalScripts.OnRCC) return true; // a checkpoint handed the machine over (tipping place)
        var target = FirstShown(_markers);
        // The flags appear when the level intro ends; once they have all been reached the drive is over.
        if (target is null) return _sawCheckpoint;
        _sawCheckpoint = true;
        // The tipping place takes the truck only lined up on it.
        if (ExcavatorManager.instance?.TippingMarker is { } place) return LineUpOnto(place);
        SteerAt(machine, target.Transform.Position, deadband: 6, sharp: 45, slowAbove: 8, top: 18);
        return false;
    }

    /// <summary>How far the machine must turn to face a point on the ground (degrees, + to the right), and its speed.</summary>
    private static (float Turn, float Speed) Bearing(GameObject machine, Vector3 point)
    {
        var to = point - machine.Transform.Position;
        var fwd = machine.Transform.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg;
        float turn = MathUtil.SignedAngle(MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg - heading);
        return (turn, machine.GetComponent<VehicleController>()?.Speed ?? 0);
    }

    /// <summary>W and A/D toward a point: steers outside a dead band, brakes into a sharp turn taken fast, keeps under a top speed.</summary>
    private void SteerAt(GameObject machine, Vector3 point, float deadband, float sharp, float slowAbove, float top)
    {
        var (turn, speed) = Bearing(machine, point);
        Input.SetKey(KeyCode.D, turn > deadband);
        Input.SetKey(KeyCode.A, turn < -deadband);
        bool slow = MathF.Abs(turn) > sharp && speed > slowAbove;
        Input.SetKey(KeyCode.W, !slow && speed < top);
        Input.SetKey(KeyCode.S, slow);
    }

    private bool TipBed()
    {
        var rig = ExcavatorManager.instance?.TruckObjs[1].GetComponent<FreeLookCam1>();
        if (rig is null || GlobalScripts.OnRCC) return false;
        // Up on the stick raises the bed; hold it at the top while the load slides out.
        Input.SetAxis("Joystick Move Y", rig.m_TiltAngle > -44 ? 1 : 0);
        return false;
    }
}
