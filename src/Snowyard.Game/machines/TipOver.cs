using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// A machine taken through a turn far too fast or across a slope too steep rolls onto its side: lying past
/// <see cref="TiltDegrees"/> for <see cref="LieSeconds"/> of play it has tipped over, its engine stops and the
/// level fails with the reason, <see cref="FailDelay"/> seconds later. Until then the machine reset
/// (<see cref="MachineReset"/>) puts it back on its wheels, and the HUD's hint says so.
/// </summary>
public sealed class TipOver : Behaviour
{
    /// <summary>Tilt from upright, degrees, past which a machine lies on its side.</summary>
    public const float TiltDegrees = 60f;

    /// <summary>Seconds of play a machine may lie on its side before it counts as tipped over.</summary>
    public const float LieSeconds = 3f;

    /// <summary>Scaled seconds from tipping over to the failure dialog (as after a crash).</summary>
    public const float FailDelay = 3f;

    public static string Reason => Strings.Text("failed.tipped_over");
    public static string Hint => Strings.Text("hint.tipped_over");

    private GameObject? _machine;
    private float _lying;

    /// <summary>The machine that tipped over in this level, or null.</summary>
    public GameObject? Tipped { get; private set; }

    /// <summary>Seconds the followed machine has lain on its side so far.</summary>
    public float LyingSeconds => _lying;

    /// <summary>True when <paramref name="t"/> leans more than <see cref="TiltDegrees"/> from upright.</summary>
    public static bool LiesOver(Transform t) =>
        Vector3.Transform(Vector3.UnitY, t.Rotation).Y < MathF.Cos(TiltDegrees * MathUtil.Deg2Rad);

    protected override void FixedUpdate()
    {
        if (Tipped is not null) return;
        var machine = GameManager1.instance?.FollowedMachine?.Invoke();
        if (machine != _machine)
        {
            _machine = machine;
            _lying = 0f;
        }
        bool inPlay = GameManager1.instance is { LevelInPlay: true } && GameDialogs.instance is not { ResultShown: true };
        if (machine is null || !inPlay || !LiesOver(machine.Transform))
        {
            _lying = 0f;
            return;
        }
        _lying += Time.FixedDeltaTime;
        SpotHint.Show(Hint);
        if (_lying < LieSeconds) return;

        Tipped = machine;
        Log.Info($"Tipped over: '{machine.Name}'");
        if (VehicleKit.Controller(machine) is { } vehicle)
        {
            vehicle.CanControl = false;
            if (vehicle.EngineRunning) vehicle.ToggleEngine();
        }
        GameManager1.instance?.OnFailAfter(FailDelay, Reason);
    }
}
