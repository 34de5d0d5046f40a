using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// Applies the shown on-screen controls to the host's input each frame, before game components read it.
/// </summary>
/// <remarks>
/// The rule for who writes an axis or key: a control drives its axes only while it is in use (dragged or
/// pressed, or its key/gamepad binding reads non-zero); the axis then reads the sum of the controls in use
/// on it, clamped to -1..1. In the frame the last of them stops, the axis is set to 0 once; after that it is
/// left alone, so values the front end or an input script sets (InputState.SetAxis) stand while the
/// on-screen controls are at rest. An emulated key is held the same way: held while a control holds it,
/// released once when none does, otherwise untouched. Values are written with
/// <see cref="InputState.SetFrameAxis"/> and <see cref="InputState.SetFrameKey"/> in whichever comes first
/// of this component's FixedUpdate and Update (order -100), so components reading the input in either
/// phase of this frame see them.
/// </remarks>
public sealed class TouchControls : Behaviour
{
    public override int ExecutionOrder => -100;

    protected override void FixedUpdate() => Apply();

    protected override void Update() => Apply();

    private void Apply() => GameObject.Scene.GetSystem<TouchControlSet>().Apply(Host);

    /// <summary>The name of the root object the scene's TouchControls is made on.</summary>
    public const string ObjectName = "TouchControls";

    /// <summary>
    /// The scene of <paramref name="holder"/>'s TouchControls, made if there is none yet. It sits on a root
    /// object of its own: on one control's canvas it would stop applying every other canvas's controls as soon
    /// as that canvas is hidden (the joint controls went dead whenever the driving canvas was off).
    /// </summary>
    public static TouchControls Ensure(GameObject holder)
    {
        var set = holder.Scene.GetSystem<TouchControlSet>();
        if (set.Applier is { IsDestroyed: false } existing) return existing;
        var own = holder.GetComponent<TouchControls>();
        if (own is null)
        {
            var root = new GameObject(ObjectName);
            own = root.AddComponent<TouchControls>();
        }
        set.Applier = own;
        return own;
    }
}
