using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Kits.Tests.Controls;

public sealed class DrivingControlsTests
{
    private static readonly Vector2 ScreenMiddle = new(640, 360);

    private static ControlsTestScene Driving(out DrivingControls controls, Action<ControlStyleSelector>? hooks = null)
    {
        DrivingControls? made = null;
        var scene = new ControlsTestScene(_ =>
        {
            made = DrivingCanvasBuilder.Build();
            hooks?.Invoke(made.GetComponent<ControlStyleSelector>()!);
        });
        controls = made!;
        scene.Pointer(ScreenMiddle, false); // the tilt stand-in reads the pointer: keep it level
        return scene;
    }

    private static Vector2 CentreOf(ControlsTestScene s, DrivingControls c, string path) =>
        c.Transform.Find(path)!.GameObject.GetComponent<RectTransform>()!.GetScreenRect(s.Input.ScreenSize).Center;

    [Theory]
    [InlineData(0, KeyCode.W, 1f, 0f, 0f)]
    [InlineData(0, KeyCode.DownArrow, 0f, 1f, 0f)]
    [InlineData(0, KeyCode.A, 0f, 0f, -1f)]
    [InlineData(0, KeyCode.RightArrow, 0f, 0f, 1f)]
    [InlineData(1, KeyCode.UpArrow, 1f, 0f, 0f)]
    [InlineData(1, KeyCode.LeftArrow, 0f, 0f, -1f)]
    [InlineData(2, KeyCode.S, 0f, 1f, 0f)]
    [InlineData(2, KeyCode.D, 0f, 0f, 1f)]
    [InlineData(3, KeyCode.W, 1f, 0f, 0f)]
    [InlineData(3, KeyCode.S, 0f, 1f, 0f)]
    [InlineData(3, KeyCode.A, 0f, 0f, -1f)]
    public void The_usual_keys_drive_every_style(int style, KeyCode key, float throttle, float brake, float steer)
    {
        using var s = Driving(out var c);
        c.GetComponent<ControlStyleSelector>()!.SetStyle(style);
        s.Key(key, true);
        Assert.Equal(new DrivingCommand(throttle, brake, steer, false, false), c.Command);
        s.Key(KeyCode.Space, true);
        Assert.True(c.Command.Handbrake);
        s.Key(key, false);
        s.Key(KeyCode.Space, false);
        Assert.Equal(DrivingCommand.None, c.Command);
    }

    [Fact]
    public void With_the_driving_canvas_hidden_the_driving_keys_do_nothing()
    {
        using var s = Driving(out var c);
        s.Key(KeyCode.W, true);
        Assert.Equal(1f, c.Command.Throttle);

        c.GameObject.SetActive(false);
        s.Key(KeyCode.A, true);
        s.Key(KeyCode.Space, true);
        s.Key(KeyCode.C, true);
        Assert.Equal(DrivingCommand.None, c.Command);

        c.GameObject.SetActive(true);
        s.Frame();
        Assert.Equal(new DrivingCommand(1f, 0f, -1f, true, false), c.Command);
    }

    [Fact]
    public void The_camera_change_is_pressed_for_one_frame_per_press()
    {
        using var s = Driving(out var c);
        s.Key(KeyCode.C, true);
        Assert.True(c.Command.CameraChangePressed);
        s.Frame();
        Assert.False(c.Command.CameraChangePressed);
        s.Key(KeyCode.C, false);
        s.Pointer(CentreOf(s, c, "Camera"), true);
        Assert.True(c.Command.CameraChangePressed);
        s.Frame();
        Assert.False(c.Command.CameraChangePressed);
    }

    [Fact]
    public void Pressing_the_on_screen_pedals_and_steer_buttons_drives()
    {
        using var s = Driving(out var c);
        s.Pointer(CentreOf(s, c, "Style 0/Throttle"), true);
        Assert.Equal(1f, c.Command.Throttle);
        s.Pointer(CentreOf(s, c, "Style 0/Throttle"), false);
        s.Pointer(CentreOf(s, c, "Style 0/Left"), true);
        Assert.Equal(new DrivingCommand(0f, 0f, -1f, false, false), c.Command);
        s.Pointer(CentreOf(s, c, "Style 0/Left"), false);
        Assert.Equal(DrivingCommand.None, c.Command);
    }

    [Fact]
    public void The_wheel_turns_with_the_drag_and_spins_back_when_let_go()
    {
        using var s = Driving(out var c);
        c.GetComponent<ControlStyleSelector>()!.SetStyle(2);
        s.Frame();
        var centre = CentreOf(s, c, "Style 2/Wheel");
        s.Pointer(centre + new Vector2(0, -100), true);   // grab at the top
        s.Pointer(centre + new Vector2(100, 0), true);    // a quarter turn clockwise
        Assert.Equal(0.5f, c.Command.Steer, 3);
        s.Pointer(centre + new Vector2(0, 100), true);    // half a turn: full lock
        s.Pointer(centre + new Vector2(-100, 10), true);  // past the bottom: held at full lock, no jump round
        Assert.Equal(1f, c.Command.Steer, 3);
        s.Pointer(centre + new Vector2(-100, 10), false);
        Assert.InRange(c.Command.Steer, 0.5f, 0.99f);     // on its way back
        for (int i = 0; i < 30; i++) s.Frame();
        Assert.Equal(0f, c.Command.Steer);
    }

    [Fact]
    public void The_joystick_style_steers_across_and_drives_up_and_down()
    {
        using var s = Driving(out var c);
        c.GetComponent<ControlStyleSelector>()!.SetStyle(3);
        s.Frame();
        var centre = CentreOf(s, c, "Style 3/Stick");
        s.Pointer(centre, true);
        s.Pointer(centre + new Vector2(65, -65 * MathF.Sqrt(3)), true); // up and to the right, on the rim
        Assert.Equal(0.5f, c.Command.Steer, 3);
        Assert.Equal(0.866f, c.Command.Throttle, 3);
        Assert.Equal(0f, c.Command.Brake);
        s.Pointer(centre + new Vector2(0, 65), true);
        Assert.Equal((0f, 0.5f), (c.Command.Throttle, c.Command.Brake));
    }

    [Fact]
    public void Tilt_steers_from_the_pointer_stand_in_only_while_switched_on()
    {
        using var s = Driving(out var c);
        c.GetComponent<ControlStyleSelector>()!.SetStyle(1);
        s.Pointer(ScreenMiddle + new Vector2(640f / 3f, 0), false); // a third of the way to the right edge
        Assert.Equal(0.5f, c.Command.Steer, 3);
        Assert.True(UiEvents.Click(c.Transform.Find("Style 1/Tilt Toggle")!.GameObject));
        s.Frame();
        Assert.Equal(0f, c.Command.Steer);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_style_is_stored_only_when_the_game_allows(bool? canStore, int expectedStores)
    {
        var stored = new List<int>();
        using var s = Driving(out var c, sel =>
        {
            sel.Store = stored.Add;
            if (canStore is { } allow) sel.CanStore = () => allow;
        });
        var selector = c.GetComponent<ControlStyleSelector>()!;
        selector.SetStyle(2);
        s.Frame();

        Assert.Equal(2, selector.SelectedStyle);
        Assert.Equal(2, c.Style);
        Assert.True(c.Transform.Find("Style 2")!.GameObject.ActiveSelf);
        Assert.False(c.Transform.Find("Style 0")!.GameObject.ActiveSelf);
        Assert.Equal(Enumerable.Repeat(2, expectedStores), stored);
    }

    [Fact]
    public void The_cycle_button_steps_through_the_styles_and_the_hook_decides_each_time()
    {
        var stored = new List<int>();
        bool allow = false;
        using var s = Driving(out var c, sel => { sel.Store = stored.Add; sel.CanStore = () => allow; });
        var cycle = c.Transform.Find("Control Style")!.GameObject;
        UiEvents.Click(cycle);
        allow = true;
        UiEvents.Click(cycle);
        Assert.Equal(2, c.Style);
        Assert.Equal([2], stored);
        Assert.Equal("Controls: Wheel", cycle.GetComponentInChildren<Text>()!.Content);
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(7, 0, true)]
    [InlineData(-1, 0, true)]
    public void A_loaded_style_is_shown_at_start_without_storing_and_a_bad_one_falls_back(int loaded, int shown, bool warned)
    {
        var stored = new List<int>();
        using var s = Driving(out var c, sel => { sel.Load = () => loaded; sel.Store = stored.Add; sel.CanStore = () => true; });
        Assert.Equal(shown, c.Style);
        Assert.Empty(stored);
        Assert.Equal(warned, s.Host.Log.Contains("is not one of 0..3"));
    }
}
