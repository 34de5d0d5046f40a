using Snowyard.Engine;

namespace Snowyard.Kits.Cameras;

/// <summary>
/// Base of camera rigs built as rig → pivot → camera: the rig object follows a target, the pivot (the
/// camera's parent) tilts, the camera sits at the end. On waking it finds the camera among its children and
/// takes the camera's parent as the pivot; then it calls <see cref="FollowTarget"/> once per physics step
/// (or per frame, or on demand, see <see cref="UpdateMode"/>).
/// </summary>
/// <remarks>
/// With <see cref="AutoTargetPlayer"/> on (the default) a rig whose target is missing or inactive takes the
/// active object tagged <see cref="PlayerTag"/> as its target before following.
/// </remarks>
public abstract class PivotBasedCameraRig : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>The object the rig follows.</summary>
    public Transform? Target { get; set; }

    /// <summary>Retarget to the object tagged "Player" when the target is missing or inactive.</summary>
    public bool AutoTargetPlayer { get; set; } = true;

    public RigUpdateMode UpdateMode { get; set; } = RigUpdateMode.FixedUpdate;

    /// <summary>The camera found among the rig's children on waking; null when there is none.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The camera's parent; null when there is no camera.</summary>
    public Transform? Pivot { get; private set; }

    /// <summary>Moves the rig after its target; <paramref name="deltaTime"/> is the step's (or frame's) scaled time.</summary>
    protected abstract void FollowTarget(float deltaTime);

    public virtual void SetTarget(Transform? target) => Target = target;

    protected override void Awake()
    {
        // Inactive children count too: a rig may be built with its camera switched off and enabled later.
        Camera = GetComponentInChildren<Camera>(includeInactive: true);
        Pivot = Camera?.Transform.Parent;
        if (Camera is null)
            Log.Warning($"Camera rig '{Name}' has no camera among its children; it follows without a pivot.");
    }

    protected override void FixedUpdate()
    {
        if (UpdateMode != RigUpdateMode.FixedUpdate) return;
        RetargetIfNeeded();
        FollowTarget(Time.DeltaTime);
    }

    protected override void LateUpdate()
    {
        if (UpdateMode != RigUpdateMode.LateUpdate) return;
        RetargetIfNeeded();
        FollowTarget(Time.DeltaTime);
    }

    /// <summary>Runs one follow of <paramref name="deltaTime"/> seconds; for rigs in <see cref="RigUpdateMode.Manual"/>.</summary>
    public void FollowManually(float deltaTime)
    {
        RetargetIfNeeded();
        FollowTarget(deltaTime);
    }

    private void RetargetIfNeeded()
    {
        if (!AutoTargetPlayer) return;
        if (Target is not null && Target.GameObject.ActiveInHierarchy && !Target.GameObject.IsDestroyed) return;
        var player = FindActiveWithTag(GameObject.Scene.RootObjects, PlayerTag);
        if (player is not null) SetTarget(player.Transform);
    }

    // A plain walk instead of the scene's tag search, which allocates an iterator; this runs every step
    // for as long as the target is missing.
    private static GameObject? FindActiveWithTag(IReadOnlyList<GameObject> roots, string tag)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindActiveWithTag(roots[i].Transform, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindActiveWithTag(Transform t, string tag)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        if (go.Tag == tag) return go;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindActiveWithTag(t.GetChild(i), tag);
            if (found is not null) return found;
        }
        return null;
    }
}
