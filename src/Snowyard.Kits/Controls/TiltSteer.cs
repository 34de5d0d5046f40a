using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// Steering by tilting the device. The game on a desktop has no accelerometer, so while the tilt is
/// switched on (<see cref="TiltOn"/>, the style's toggle button) the pointer's horizontal offset from the
/// middle of the window stands in for it, reaching full lock 1/<see cref="Sensitivity"/> of the way to the edge.
/// A host with a real sensor supplies <see cref="Source"/> (-1..1) instead. The steer keys act too in this
/// style (they stand for tilting), and win when held.
/// </summary>
public sealed class TiltSteer : BoundControl
{
    public TiltSteer() : base(BindingNames.Steer) { }

    public bool TiltOn { get; set; } = true;

    /// <summary>Pointer stand-in gain: full lock at 1/Sensitivity of the way from the middle to the edge.</summary>
    public float Sensitivity { get; set; } = 1.5f;

    /// <summary>A real tilt reading, -1..1 (right positive); null uses the pointer stand-in.</summary>
    public Func<float>? Source { get; set; }

    /// <summary>The toggle's label, kept up to date with the switch.</summary>
    public Text? Label { get; set; }

    public float Steer { get; private set; }

    public void Toggle() => TiltOn = !TiltOn;

    protected override void OnSample(InputState input)
    {
        float keys = CurrentBinding.ReadAxis(input);
        float tilt = 0f;
        if (TiltOn)
        {
            if (Source is not null) tilt = Source();
            else
            {
                float half = input.ScreenSize.X * 0.5f;
                if (half > 0f) tilt = (input.PointerPosition.X - half) / half * Sensitivity;
            }
        }
        Steer = Math.Clamp(keys != 0f ? keys : tilt, -1f, 1f);
        if (Label is not null) Label.Content = TiltOn ? Strings.Text("drive.tilt_on") : Strings.Text("drive.tilt_off");
    }

    protected override void ReleasePointer() => Steer = 0f;

    internal override void Contribute(TouchControlSet set) { }
}
