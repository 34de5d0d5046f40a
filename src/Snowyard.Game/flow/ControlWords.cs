using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Game;

/// <summary>
/// How a hint names a control: while the driving controls are on screen, the widget of the style shown (the Gas
/// pedal, the wheel, the stick); while they are folded into the key strip, and for the operating levers and the
/// forks, the player's own keys (the first keyboard key of each binding, as the settings have them now). A name
/// is made again only when the style, the fold or the settings change, so asking every frame costs nothing.
/// </summary>
public static class ControlWords
{
    private sealed class Cache
    {
        public int Style = -1, Version = -1;
        public bool OnScreen;
        public LeverPattern Pattern;
        public Strings? Table;
        public readonly Dictionary<Tutorial.Control, string> Words = new();
    }

    private static readonly HostSlot<Cache> Caches = new(_ => new Cache());

    /// <summary>The name of <paramref name="control"/> for the hint shown now, with the scene's driving canvas.</summary>
    public static string Of(Tutorial.Control control) =>
        Of(control, GameHost.Current.Scenes.ActiveScene.FindObjectOfType<DrivingControls>(includeInactive: true));

    /// <summary>The name of <paramref name="control"/> for the hint shown now, with <paramref name="controls"/> the driving canvas.</summary>
    public static string Of(Tutorial.Control control, DrivingControls? controls)
    {
        var cache = Caches.Current;
        var settings = PlayerSettings.Current;
        var (style, onScreen) = Driving(controls);
        var table = Strings.Current;
        if (cache.Style != style || cache.OnScreen != onScreen || cache.Version != settings.Version || cache.Pattern != settings.LeverPattern
            || !ReferenceEquals(cache.Table, table))
        {
            cache.Words.Clear();
            (cache.Style, cache.OnScreen, cache.Version, cache.Pattern, cache.Table) = (style, onScreen, settings.Version, settings.LeverPattern, table);
        }
        if (!cache.Words.TryGetValue(control, out var word)) cache.Words[control] = word = Make(control, (DrivingStyle)style, onScreen, settings);
        return word;
    }

    /// <summary>The style of the driving canvas and whether its widgets are on screen (shown and not folded).</summary>
    public static (int Style, bool OnScreen) Driving(DrivingControls? controls)
    {
        if (controls is null) return (0, false);
        bool folded = controls.GameObject.GetComponent<CompactDrivingStrip>() is { Compact: true };
        return (controls.Style, controls.GameObject.ActiveInHierarchy && !folded);
    }

    private static string Make(Tutorial.Control control, DrivingStyle style, bool onScreen, PlayerSettings settings)
    {
        var bindings = settings.Bindings;
        string Key(string binding, BindingHalf half) => FirstKey(bindings.Get(binding), half);
        string Pair(string binding, BindingHalf first, BindingHalf second) => Strings.Format("tutorial.key_pair", Key(binding, first), Key(binding, second));
        var layout = LeverPatterns.Of(settings.LeverPattern);
        // The half of a lever that runs its joint the way a hint asks (a lever with scale -1 runs it the other way).
        string Lever(ExcavatorJoint joint, string fallback, BindingHalf along)
        {
            var d = layout.Of(joint);
            if (d is null) return Key(fallback, along);
            return Key(d.Binding, d.Scale > 0 ? along : Opposite(along));
        }
        switch (control)
        {
            case Tutorial.Control.Throttle:
                if (!onScreen) return Key(BindingNames.Throttle, BindingHalf.Positive);
                return Strings.Text(style == DrivingStyle.Joystick ? "tutorial.on_stick_up" : "tutorial.on_gas");
            case Tutorial.Control.Brake:
                if (!onScreen) return Key(BindingNames.Brake, BindingHalf.Positive);
                return Strings.Text(style == DrivingStyle.Joystick ? "tutorial.on_stick_down" : "tutorial.on_brake");
            case Tutorial.Control.Steer:
                if (!onScreen) return Pair(BindingNames.Steer, BindingHalf.Negative, BindingHalf.Positive);
                return Strings.Text(style switch
                {
                    DrivingStyle.Wheel => "tutorial.on_steer_wheel",
                    DrivingStyle.Tilt => "tutorial.on_steer_tilt",
                    DrivingStyle.Joystick => "tutorial.on_steer_stick",
                    _ => "tutorial.on_steer_buttons",
                });
            case Tutorial.Control.LowerBoom:
                return Lever(ExcavatorJoint.Boom, ControlAxes.MouseY, BindingHalf.Negative);
            case Tutorial.Control.Swing:
                var swing = layout.Of(ExcavatorJoint.Swing);
                return Pair(swing?.Binding ?? ControlAxes.MouseX, BindingHalf.Negative, BindingHalf.Positive);
            case Tutorial.Control.CurlBucket:
                return Lever(ExcavatorJoint.Bucket, ControlAxes.Horizontal, BindingHalf.Negative);
            case Tutorial.Control.ForksUp:
                return Key(BindingNames.PageUp, BindingHalf.Positive);
            case Tutorial.Control.ForksDown:
                return Key(BindingNames.PageDown, BindingHalf.Positive);
            default:
                return "";
        }
    }

    private static BindingHalf Opposite(BindingHalf h) => h == BindingHalf.Negative ? BindingHalf.Positive : BindingHalf.Negative;

    /// <summary>The first keyboard key of one half of a binding ("—" when it has none).</summary>
    public static string FirstKey(InputBinding? binding, BindingHalf half)
    {
        if (binding is null) return "—";
        foreach (var k in half == BindingHalf.Negative ? binding.Negative : binding.Positive)
            if (!Rebinding.IsPadButton(k)) return Rebinding.KeyName(k);
        return "—";
    }
}
