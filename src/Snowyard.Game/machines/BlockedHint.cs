using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>
/// Tells a player who keeps driving into something the machine cannot move (the yard's fence, a cabin, a rock)
/// how to get free: after <see cref="After"/> seconds of pushing without moving, with a solid, unmovable thing
/// just ahead in the way the machine pushes, the HUD's spot line says "Blocked: back up with S and steer round"
/// (the key the player has bound for the brake and reverse).
/// </summary>
public sealed class BlockedHint : Behaviour
{
    /// <summary>Seconds of pushing against something before the hint shows.</summary>
    public const float After = 1f;

    /// <summary>Slower than this along the way it pushes (m/s), a machine is not getting anywhere.</summary>
    public const float Stalled = 0.3f;

    /// <summary>How far past its nose (or tail) a machine looks for what holds it, m.</summary>
    public const float Reach = 0.6f;

    /// <summary>A body at least this many times the machine's mass counts as one it cannot move.</summary>
    public const float HeavierShare = 2f;

    private float _held;
    private string? _text;

    /// <summary>Seconds the played machine has been held against something so far.</summary>
    public float Held => _held;

    /// <summary>The hint's text, with the player's key for backing up.</summary>
    public static string Text => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        Strings.Text("hint.blocked"), BackKey());

    protected override void Update()
    {
        var v = VehicleSceneManager.ActivePlayerVehicle;
        if (v is null || !IsHeld(v)) { _held = 0f; _text = null; return; }
        _held += Time.DeltaTime;
        // The text is made once a hold (the player's key is looked up then), not every frame it stays up.
        if (_held >= After) SpotHint.Show(_text ??= Text);
    }

    /// <summary>Whether the machine is pushing, not moving, and something it cannot move stands right in its way.</summary>
    public static bool IsHeld(VehicleController v)
    {
        if (!v.CanControl || !v.EngineRunning || v.Body is not { IsKinematic: false } body) return false;
        float push = v.Input.Throttle > 0.1f ? 1f : v.Input.Brake > 0.1f && v.Direction < 0 ? -1f : 0f;
        if (push == 0f) return false;
        var t = v.Transform;
        var way = t.Forward * push;
        if (Vector3.Dot(body.Velocity, way) > Stalled) return false;
        if (v.GetComponentInChildren<BoxCollider>() is not { } box) return false;
        var world = v.GameObject.Scene.GetSystem<PhysicsWorld>();
        var centre = box.Transform.TransformPoint(box.Center);
        var size = box.Size;
        float half = size.Z * 0.5f;
        // Low over the ground under the body, and at its middle; across its middle, its quarters and right by its
        // sides, so a corner pressed on the corner of a cabin counts too.
        Span<float> heights = [-size.Y * 0.5f + 0.25f, 0f];
        Span<float> sides = [0f, -size.X * 0.25f, size.X * 0.25f, -size.X * 0.48f, size.X * 0.48f];
        foreach (float h in heights)
            foreach (float x in sides)
            {
                var from = centre + t.Up * h + t.Right * x;
                if (world.Raycast(from, way, half + Reach, out var hit, false, body) && CannotMove(hit.Collider, body))
                    return true;
                // The yard's fence gives before its stop: a machine pushed into its rails is held there too.
                if (world.Raycast(from, way, half + Reach, out hit, true, body) && hit.Collider?.GetComponent<FenceGive>() is { Bent: > 0f })
                    return true;
            }
        return false;
    }

    private static bool CannotMove(Collider? c, RigidBody machine) =>
        c?.AttachedRigidBody is not { } other || other.IsKinematic || other.Mass >= HeavierShare * machine.Mass;

    /// <summary>The player's first keyboard key for braking and backing up ("S" unless rebound).</summary>
    private static string BackKey()
    {
        foreach (var k in ControlBindings.ForCurrentHost().Get(BindingNames.Brake)?.Positive ?? [])
            if (!Rebinding.IsPadButton(k)) return Rebinding.KeyName(k);
        return Rebinding.KeyName(KeyCode.S);
    }
}
