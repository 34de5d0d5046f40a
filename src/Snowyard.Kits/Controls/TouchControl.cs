using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// Base of the on-screen controls. A control takes part while it is shown (its object active in the
/// hierarchy and the component enabled): only then do its pointer input and its keyboard/gamepad binding act.
/// </summary>
public abstract class TouchControl : Behaviour
{
    private long _sampledFrame = -1;
    private ControlBindings? _bindingsSeen;

    protected override void OnEnable() => GameObject.Scene.GetSystem<TouchControlSet>().Add(this);

    protected override void OnDisable()
    {
        GameObject.Scene.GetSystem<TouchControlSet>().Remove(this);
        // A control hidden under the finger must not stay pressed until it is shown again.
        ReleasePointer();
        _sampledFrame = -1;
    }

    /// <summary>Brings the control's state up to date for this frame (once a frame, whoever asks first).</summary>
    public void Sample()
    {
        var host = Host;
        long frame = host.Clock.FrameCount;
        if (_sampledFrame == frame) return;
        _sampledFrame = frame;
        // The player may change the keys while the control is live (from the pause panel): look them up again.
        var bindings = host.GetService<ControlBindings>();
        if (!ReferenceEquals(bindings, _bindingsSeen))
        {
            if (_bindingsSeen is not null) OnBindingsReplaced();
            _bindingsSeen = bindings;
        }
        OnSample(host.Input);
    }

    protected abstract void OnSample(InputState input);

    /// <summary>The host's bindings were replaced: forget the ones looked up from the old set.</summary>
    protected internal virtual void OnBindingsReplaced() { }

    /// <summary>Forgets a press in progress.</summary>
    protected abstract void ReleasePointer();

    /// <summary>Adds this frame's values to the axes and keys it drives, for those it is using now.</summary>
    internal abstract void Contribute(TouchControlSet set);

    /// <summary>A binding from the host's binding file, or none when it has no such entry.</summary>
    protected static InputBinding Lookup(string? name) =>
        name is null ? InputBinding.None : ControlBindings.ForCurrentHost().Get(name) ?? InputBinding.None;

    /// <summary>The scale from reference pixels to window pixels of the canvas this control is on.</summary>
    protected float CanvasScale(Vector2 screenSize) => UiLayout.CanvasOf(GameObject)?.ScaleFor(screenSize) ?? 1f;
}
