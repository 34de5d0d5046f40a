using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The operating camera of a machine: it stands at a fixed place in the rig's frame, so it swings with the cab
/// (the rig's yaw) and follows the machine, but it does not pitch with the joints. It looks at the work
/// (<see cref="Work"/>: the bucket, the bed's end) seen against a resting aim point, leaning towards the work
/// as far as needed to keep every piece of it well inside the picture, whatever pose the joints are in.
/// Runs after the rigs (late in the frame), so it has the last word on the camera's pose.
/// </summary>
public sealed class WorkCamera : Behaviour
{
    /// <summary>The rig object whose position and yaw the camera keeps.</summary>
    public Transform? Rig;

    /// <summary>Camera position in the rig's yaw frame (metres).</summary>
    public Vector3 Offset;

    /// <summary>Where the camera looks with the work at rest, in the rig's yaw frame.</summary>
    public Vector3 Aim;

    /// <summary>What must stay in the picture.</summary>
    public Transform[] Work = [];

    /// <summary>Share of the half picture height a work point may reach from the middle (margin for the controls).</summary>
    public float Keep = 0.7f;

    public override int ExecutionOrder => 1000;

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate() => Frame();

    /// <summary>Places and aims the camera for the rig and work as they stand now.</summary>
    public void Frame()
    {
        if (Rig is null) return;
        float yaw = Rig.EulerAngles.Y;
        var turn = MathUtil.Euler(0f, yaw, 0f);
        var eye = Rig.Position + Vector3.Transform(Offset, turn);
        var rest = Rig.Position + Vector3.Transform(Aim, turn);
        var work = Vector3.Zero;
        int n = 0;
        foreach (var w in Work)
        {
            if (w is null) continue;
            work += w.Position;
            n++;
        }
        if (n > 0) work /= n;
        float tanKeep = MathF.Tan((_camera?.FieldOfView ?? 60f) * 0.5f * MathUtil.Deg2Rad) * Keep;

        // Lean from the resting aim towards the work until every work point is inside the kept frame.
        var look = rest;
        for (int step = 0; step <= 10; step++)
        {
            look = n > 0 ? Vector3.Lerp(rest, work, 0.4f + 0.06f * step) : rest;
            if (n == 0 || AllInside(eye, look, tanKeep)) break;
        }
        Transform.Position = eye;
        Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(look - eye), Vector3.UnitY);
    }

    private bool AllInside(Vector3 eye, Vector3 look, float tanKeep)
    {
        var rot = MathUtil.LookRotation(Vector3.Normalize(look - eye), Vector3.UnitY);
        var inverse = Quaternion.Inverse(rot);
        foreach (var w in Work)
        {
            if (w is null) continue;
            var local = Vector3.Transform(w.Position - eye, inverse);
            if (local.Z <= 0.1f) return false;
            // The picture is at least 4:3, so the width is never the tighter bound.
            if (MathF.Abs(local.Y / local.Z) > tanKeep || MathF.Abs(local.X / local.Z) > tanKeep * 4f / 3f) return false;
        }
        return true;
    }
}
