using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Kits.Tests.Controls;

/// <summary>The steering wheel, the tilt steer and the hold button read their keys through one binding.</summary>
public sealed class BoundControlTests
{
    public enum Kind { Wheel, Tilt, Hold }

    // Steer on J (left) and L (right) in place of the file's A/D and arrows.
    private static readonly InputBinding JL = new() { Negative = [KeyCode.J], Positive = [KeyCode.L] };

    private static ControlsTestScene Scene(Kind kind, out BoundControl control, out Func<float> reading)
    {
        BoundControl? made = null;
        var scene = new ControlsTestScene(canvas =>
        {
            switch (kind)
            {
                case Kind.Wheel:
                    made = SteeringWheel.Create(canvas, "Wheel", new Vector2(0.5f, 0.5f), Vector2.Zero, 140f);
                    break;
                case Kind.Tilt:
                    made = new GameObject("Tilt", canvas).AddComponent<TiltSteer>(t => t.TiltOn = false);
                    TouchControls.Ensure(canvas.GameObject);
                    break;
                default:
                    var b = HoldButton.Create(canvas, "SteerLeft", "Left", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
                    b.BindingName = BindingNames.Steer;
                    b.BindingHalf = BindingHalf.Negative;
                    made = b;
                    break;
            }
        });
        control = made!;
        var c = made!;
        // Each reads -1 for "steer left": the wheel and the tilt as their steer, the left button as its press.
        reading = c switch
        {
            SteeringWheel w => () => w.Steer,
            TiltSteer t => () => t.Steer,
            _ => () => -((HoldButton)c).Amount,
        };
        return scene;
    }

    private static float Held(ControlsTestScene s, Func<float> reading, KeyCode key)
    {
        s.Key(key, true);
        float v = reading();
        s.Key(key, false);
        s.Frame();
        return v;
    }

    [Theory]
    [InlineData(Kind.Wheel)]
    [InlineData(Kind.Tilt)]
    [InlineData(Kind.Hold)]
    public void A_control_takes_the_new_keys_when_the_bindings_are_replaced(Kind kind)
    {
        using var s = Scene(kind, out _, out var reading);
        Assert.Equal(-1f, Held(s, reading, KeyCode.A));
        Assert.Equal(0f, Held(s, reading, KeyCode.J));

        s.Host.SetService(ControlBindings.Defaults().With([new(BindingNames.Steer, JL)]));
        Assert.Equal(-1f, Held(s, reading, KeyCode.J));
        Assert.Equal(0f, Held(s, reading, KeyCode.A));
    }

    [Theory]
    [InlineData(Kind.Wheel)]
    [InlineData(Kind.Tilt)]
    [InlineData(Kind.Hold)]
    public void A_binding_set_in_code_outlasts_replaced_bindings(Kind kind)
    {
        using var s = Scene(kind, out var control, out var reading);
        control.Binding = kind == Kind.Hold ? JL.NegativeHalf() : JL;
        Assert.Equal(-1f, Held(s, reading, KeyCode.J));

        s.Host.SetService(ControlBindings.Defaults());
        Assert.Equal(-1f, Held(s, reading, KeyCode.J));
        Assert.Equal(0f, Held(s, reading, KeyCode.A));
    }
}
