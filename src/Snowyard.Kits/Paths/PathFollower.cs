using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Paths;

/// <summary>
/// Moves its object along a path of world points (or of transforms, read every tick so they may move) at
/// <see cref="Speed"/> metres per second of scaled time, facing the direction of travel.
/// </summary>
/// <remarks>
/// It moves in <see cref="Behaviour.Update"/> by default, so it is smooth at any frame rate and stops with
/// the time scale; set <see cref="MoveInFixedUpdate"/> for an object that physics pushes against (a
/// kinematic body), so it moves in step with the physics world. On start (and on <see cref="Restart"/> or
/// new points) it jumps to the first point and heads for the second. With <see cref="Loop"/> it closes the path (last point back to the first) and
/// goes round for ever; without, it stops on the last point and raises <see cref="Finished"/> once.
/// </remarks>
public sealed class PathFollower : Behaviour
{
    private readonly List<Vector3> _points = new();
    private readonly List<Transform> _waypoints = new();
    private int _target;
    private bool _snapPending = true;
    private bool _live;

    /// <summary>Metres per second along the path.</summary>
    public float Speed { get; set; } = 5f;

    public bool Loop { get; set; }

    /// <summary>Turn to face the direction of travel.</summary>
    public bool FaceTravel { get; set; } = true;

    /// <summary>Degrees per second the heading may turn; 0 or less turns at once.</summary>
    public float TurnSpeed { get; set; }

    /// <summary>Keep the object upright (turn about world Y only) instead of pitching up and down slopes.</summary>
    public bool KeepUpright { get; set; }

    public bool MoveInFixedUpdate { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>True once a non-looping follower has reached its last point.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Index of the point the follower is heading for.</summary>
    public int TargetIndex => _target;

    public int PointCount => _waypoints.Count > 0 ? _waypoints.Count : _points.Count;

    /// <summary>Raised once when a non-looping follower arrives at its last point.</summary>
    public event Action? Finished;

    /// <summary>Follows these world points from the first; replaces any waypoints.</summary>
    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        _waypoints.Clear();
        _points.Clear();
        for (int i = 0; i < points.Count; i++) _points.Add(points[i]);
        Restart();
    }

    /// <summary>Follows these transforms' positions from the first; replaces any points.</summary>
    public void SetWaypoints(IReadOnlyList<Transform> waypoints)
    {
        _points.Clear();
        _waypoints.Clear();
        for (int i = 0; i < waypoints.Count; i++) _waypoints.Add(waypoints[i]);
        Restart();
    }

    /// <summary>Back on the first point, heading for the second.</summary>
    public void Restart()
    {
        _snapPending = true;
        IsFinished = false;
        _target = 0;
        // Before Start the waypoints may not be placed yet, so the jump waits for Start.
        if (_live) Snap();
    }

    protected override void Start()
    {
        _live = true;
        if (_snapPending) Snap();
    }

    private void Snap()
    {
        _snapPending = false;
        int count = PointCount;
        if (count == 0) return;
        Transform.Position = Point(0);
        _target = count > 1 ? 1 : 0;
        if (count > 1) Face(Point(1) - Point(0), 0f, snap: true);
        else if (!Loop) Finish();
    }

    /// <summary>Stops where it is; nothing about the pose changes until <see cref="Resume"/>.</summary>
    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    protected override void Update()
    {
        if (!MoveInFixedUpdate) Advance(Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (MoveInFixedUpdate) Advance(Time.DeltaTime);
    }

    private Vector3 Point(int i) => _waypoints.Count > 0 ? _waypoints[i].Position : _points[i];

    /// <summary>Moves <paramref name="dt"/> seconds' worth along the path.</summary>
    private void Advance(float dt)
    {
        if (IsPaused || IsFinished) return;
        int count = PointCount;
        if (count == 0) return;
        if (_snapPending)
        {
            Snap();
            if (IsFinished) return;
        }
        var t = Transform;
        var pos = t.Position;
        float budget = MathF.Max(0f, Speed) * dt;
        var heading = Vector3.Zero;
        // A few segments at most per tick even at a high speed; the cap guards against a path of
        // coincident points looping for ever.
        for (int guard = 0; guard < count + 2 && budget > 0f; guard++)
        {
            var goal = Point(_target);
            var delta = goal - pos;
            float dist = delta.Length();
            if (dist > 1e-6f) heading = delta;
            if (dist > budget)
            {
                pos += delta / dist * budget;
                budget = 0f;
                break;
            }
            pos = goal;
            budget -= dist;
            if (_target == count - 1 && !Loop)
            {
                t.Position = pos;
                if (heading != Vector3.Zero) Face(heading, dt, snap: false);
                Finish();
                return;
            }
            _target = (_target + 1) % count;
        }
        t.Position = pos;
        if (heading != Vector3.Zero) Face(heading, dt, snap: false);
    }

    private void Finish()
    {
        IsFinished = true;
        Finished?.Invoke();
    }

    private void Face(Vector3 direction, float dt, bool snap)
    {
        if (!FaceTravel) return;
        if (KeepUpright) direction.Y = 0f;
        if (direction.LengthSquared() < 1e-10f) return;
        var want = MathUtil.LookRotation(direction, Vector3.UnitY);
        var t = Transform;
        if (snap || TurnSpeed <= 0f)
        {
            t.Rotation = want;
            return;
        }
        var now = t.Rotation;
        float angle = MathUtil.Angle(now, want);
        float step = TurnSpeed * dt;
        t.Rotation = angle <= step || angle < 1e-3f ? want : Quaternion.Slerp(now, want, step / angle);
    }
}
