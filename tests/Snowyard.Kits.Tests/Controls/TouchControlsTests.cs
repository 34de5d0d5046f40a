using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Kits.Tests.Controls;

public sealed class TouchControlsTests
{
    private static readonly Vector2 Centre = new(640, 360); // a 1280x720 window: canvas scale 1

    private static ControlsTestScene StickScene(out TouchStick stick, Action<TouchStick>? configure = null)
    {
        TouchStick? made = null;
        var scene = new ControlsTestScene(canvas =>
        {
            made = TouchStick.Create(canvas, "Stick", new Vector2(0.5f, 0.5f), Vector2.Zero, radius: 100f)
                .OutputX(ControlAxes.JoystickMoveX)
                .OutputY(ControlAxes.JoystickMoveY);
            configure?.Invoke(made);
        });
        stick = made!;
        return scene;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]         // held on the centre
    [InlineData(100f, 0f, 1f, 0f)]       // right edge of the circle
    [InlineData(-50f, 0f, -0.5f, 0f)]
    [InlineData(0f, -50f, 0f, 0.5f)]     // up the screen is up the stick
    [InlineData(300f, 0f, 1f, 0f)]       // beyond the circle: clamped
    [InlineData(200f, 200f, 0.70711f, -0.70711f)] // beyond on a diagonal: clamped to the circle, not the square
    public void Dragging_the_stick_sets_its_axes_for_this_frames_components(float dx, float dy, float x, float y)
    {
        using var s = StickScene(out var stick);
        s.Pointer(Centre, true);
        s.Pointer(Centre + new Vector2(dx, dy), true);

        Assert.Equal(x, s.Axis(ControlAxes.JoystickMoveX), 4);
        Assert.Equal(y, s.Axis(ControlAxes.JoystickMoveY), 4);
        // A machine reading the axis in its own Update this same frame sees the new value.
        Assert.Equal(x, s.Probe.UpdateAxes[ControlAxes.JoystickMoveX], 4);
        Assert.Equal(new Vector2(x, y) * stick.Radius, stick.Knob!.AnchoredPosition, new Vector2Comparer(0.01f));

        s.Pointer(Centre + new Vector2(dx, dy), false);
        Assert.Equal(0f, s.Axis(ControlAxes.JoystickMoveX));
        Assert.Equal(0f, s.Axis(ControlAxes.JoystickMoveY));
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
    }

    [Fact]
    public void Fixed_step_components_see_the_stick_in_the_frame_it_moves()
    {
        using var s = StickScene(out _);
        s.Input.SetPointer(Centre, true);
        s.Host.Step(0.02f);
        s.Input.SetPointer(Centre + new Vector2(60, 0), true);
        s.Host.Step(0.02f); // exactly one fixed step
        Assert.Equal(0.6f, s.Probe.FixedAxes[ControlAxes.JoystickMoveX], 4);
    }

    [Fact]
    public void A_press_in_the_corner_outside_the_circle_is_not_a_drag()
    {
        using var s = StickScene(out var stick);
        s.Pointer(Centre + new Vector2(95, -95), true);
        s.Pointer(Centre + new Vector2(50, 0), true);
        Assert.False(stick.IsDragging);
        Assert.Equal(0f, s.Axis(ControlAxes.JoystickMoveX));
    }

    [Fact]
    public void One_stick_drives_several_axes_with_their_scales_by_finger_and_by_key()
    {
        using var s = new ControlsTestScene(canvas =>
            TouchStick.Create(canvas, "Swing", new Vector2(0.5f, 0.5f), Vector2.Zero, 100f)
                .OutputX(ControlAxes.MouseX)
                .OutputX(ControlAxes.Horizontal, -1f));
        s.Pointer(Centre, true);
        s.Pointer(Centre + new Vector2(50, 0), true);
        Assert.Equal((0.5f, -0.5f), (s.Axis(ControlAxes.MouseX), s.Axis(ControlAxes.Horizontal)));
        s.Pointer(Centre, false);

        s.Key(KeyCode.A, true); // the binding of the first X axis, Mouse X: A is negative
        Assert.Equal((-1f, 1f), (s.Axis(ControlAxes.MouseX), s.Axis(ControlAxes.Horizontal)));
        s.Key(KeyCode.A, false);
        Assert.Equal((0f, 0f), (s.Axis(ControlAxes.MouseX), s.Axis(ControlAxes.Horizontal)));
    }

    [Fact]
    public void With_toggling_chosen_a_held_control_switches_on_with_one_press_and_off_with_the_next()
    {
        HoldButton? button = null, plain = null;
        using var s = new ControlsTestScene(canvas =>
        {
            button = HoldButton.Create(canvas, "Raise", "Up", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
            button.EmulatedKey = KeyCode.PageUp; // bound to R
            button.MayToggle = true;
            plain = HoldButton.Create(canvas, "Lower", "Down", new Vector2(0, 0), new Vector2(100, 100), new Vector2(80, 80));
            plain.EmulatedKey = KeyCode.PageDown; // bound to F; not one of the held controls
        });
        s.Host.SetService(new HeldControlMode(Toggle: true));

        s.Key(KeyCode.R, true);
        s.Key(KeyCode.R, false);
        s.Frame();
        Assert.True(s.Probe.PageUpHeld, "one press switched it on");
        s.Frame();
        Assert.True(button!.Latched && s.Probe.PageUpHeld);
        s.Pointer(Centre, true);
        s.Pointer(Centre, false);
        s.Frame();
        Assert.False(s.Probe.PageUpHeld, "the next press, by the pointer, switched it off");

        // A control not marked for toggling still acts only while held.
        s.Key(KeyCode.F, true);
        s.Key(KeyCode.F, false);
        s.Frame();
        Assert.False(plain!.IsHeld);

        // Hidden, it lets go; shown again it is off until pressed.
        s.Key(KeyCode.R, true);
        s.Key(KeyCode.R, false);
        button.GameObject.SetActive(false);
        s.Frame();
        button.GameObject.SetActive(true);
        s.Frame();
        Assert.False(s.Probe.PageUpHeld);

        // Back to holding: released means off.
        s.Host.SetService(new HeldControlMode(Toggle: false));
        s.Key(KeyCode.R, true);
        Assert.True(s.Probe.PageUpHeld);
        s.Key(KeyCode.R, false);
        Assert.False(s.Probe.PageUpHeld);
    }

    [Fact]
    public void A_hold_button_and_its_key_act_only_while_it_is_shown()
    {
        HoldButton? button = null;
        using var s = new ControlsTestScene(canvas =>
        {
            button = HoldButton.Create(canvas, "Raise", "Up", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
            button.EmulatedKey = KeyCode.PageUp; // bound to R
        });

        s.Key(KeyCode.R, true);
        Assert.True(s.Probe.PageUpHeld);
        Assert.True(s.Probe.PageUpDown);
        s.Frame();
        Assert.True(s.Probe.PageUpHeld);
        Assert.False(s.Probe.PageUpDown);
        s.Key(KeyCode.R, false);
        Assert.False(s.Probe.PageUpHeld);

        button!.GameObject.SetActive(false);
        s.Key(KeyCode.R, true);
        Assert.False(s.Probe.PageUpHeld);
        s.Pointer(Centre, true);
        Assert.False(s.Probe.PageUpHeld);
        s.Pointer(Centre, false);

        button.GameObject.SetActive(true);
        s.Frame(); // R is still down
        Assert.True(s.Probe.PageUpHeld);
        s.Key(KeyCode.R, false);
        s.Pointer(Centre, true);
        Assert.True(s.Probe.PageUpHeld);
        s.Pointer(Centre + new Vector2(200, 0), true); // slid off the button
        Assert.False(s.Probe.PageUpHeld);
    }

    [Fact]
    public void An_axis_button_drives_its_value_while_held_and_zero_while_up()
    {
        using var s = new ControlsTestScene(canvas =>
        {
            var b = HoldButton.Create(canvas, "Left", "<", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
            b.Axis = ControlAxes.Horizontal;
            b.AxisValue = -1f;
            b.Binding = new InputBinding { Positive = [KeyCode.Q] };
        });
        s.Pointer(Centre, true);
        Assert.Equal(-1f, s.Axis(ControlAxes.Horizontal));
        s.Pointer(Centre, false);
        Assert.Equal(0f, s.Axis(ControlAxes.Horizontal));
        s.Key(KeyCode.Q, true);
        Assert.Equal(-1f, s.Axis(ControlAxes.Horizontal));
        s.Key(KeyCode.Q, false);
        Assert.Equal(0f, s.Axis(ControlAxes.Horizontal));
    }

    [Fact]
    public void Controls_at_rest_leave_their_axes_to_other_input()
    {
        using var s = StickScene(out _);
        s.Input.SetAxis(ControlAxes.JoystickMoveY, 1f); // as an input script or the front end does
        s.Frame();
        s.Frame();
        Assert.Equal(1f, s.Axis(ControlAxes.JoystickMoveY));
        Assert.Equal(1f, s.Probe.UpdateAxes[ControlAxes.JoystickMoveY]);

        s.Pointer(Centre, true);
        s.Pointer(Centre + new Vector2(0, 50), true); // the finger takes over
        Assert.Equal(-0.5f, s.Axis(ControlAxes.JoystickMoveY));
        s.Pointer(Centre, false);
        Assert.Equal(0f, s.Axis(ControlAxes.JoystickMoveY));
    }

    [Fact]
    public void A_hidden_control_zeroes_its_axis_once_and_then_leaves_it_to_other_code()
    {
        using var s = StickScene(out var stick);
        s.Pointer(Centre, true);
        s.Pointer(Centre + new Vector2(100, 0), true);
        Assert.Equal(1f, s.Axis(ControlAxes.JoystickMoveX));

        stick.GameObject.SetActive(false); // hidden under the finger
        s.Frame();
        Assert.Equal(0f, s.Axis(ControlAxes.JoystickMoveX));
        s.Input.SetAxis(ControlAxes.JoystickMoveX, 0.3f); // the front end's own value
        s.Frame();
        s.Frame();
        Assert.Equal(0.3f, s.Axis(ControlAxes.JoystickMoveX));

        stick.GameObject.SetActive(true); // shown again: not stuck at the old drag, and at rest it says nothing
        s.Frame();
        Assert.False(stick.IsDragging);
        Assert.Equal(0.3f, s.Axis(ControlAxes.JoystickMoveX));
    }

    [Fact]
    public void The_stick_and_button_draw_through_the_ui()
    {
        using var s = new ControlsTestScene(canvas =>
        {
            TouchStick.Create(canvas, "Stick", new Vector2(0, 0), new Vector2(150, 150), 100f).OutputX(ControlAxes.MouseX);
            HoldButton.Create(canvas, "Raise", "Up", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(120, 100));
        });
        var items = new List<UiDrawItem>();
        UiDraw.Collect(s.Host.Scenes.ActiveScene, s.Input.ScreenSize, items);
        var names = items.Select(i => (i.Source.Name, i.Kind)).ToList();
        Assert.Equal([("Stick", UiDrawKind.Image), ("Knob", UiDrawKind.Image), ("Raise", UiDrawKind.Image), ("Label", UiDrawKind.Text)], names);
        Assert.Equal(new Rect(50, 470, 200, 200), items[0].Rect); // bottom-left corner, y down on screen
        Assert.True(items[0].Round);
    }
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector2 v) => 0;
}
