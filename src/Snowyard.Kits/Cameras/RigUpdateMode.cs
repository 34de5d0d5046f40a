
namespace Snowyard.Kits.Cameras;

/// <summary>When a camera rig runs its follow operation.</summary>
public enum RigUpdateMode
{
    /// <summary>Once per physics step, with the fixed step: for targets moved by physics.</summary>
    FixedUpdate,

    /// <summary>Once per frame after the per-frame callbacks, with the frame's scaled time.</summary>
    LateUpdate,

    /// <summary>Only when someone calls <see cref="PivotBasedCameraRig.FollowManually"/>.</summary>
    Manual,
}
