using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Game;

/// <summary>
/// The driving canvas's own hints, written for what the player has: the two first-drive hints name the widgets of
/// the style on screen (the pedals or the stick, the buttons, the wheel, the tilt), and the key strip names the
/// player's keys for gas, brake, steering, handbrake and camera. They are written again when the style or the
/// keys change.
/// </summary>
public sealed class DrivingHints : Behaviour
{
    public DrivingControls? Controls;
    public Text? Pedals;
    public Text? Steer;
    public Text? Strip;

    private int _style = -1, _version = -1;
    private Strings? _table;

    protected override void Update()
    {
        var settings = PlayerSettings.Current;
        int style = Controls?.Style ?? 0;
        var table = Strings.Current;
        if (style == _style && settings.Version == _version && ReferenceEquals(table, _table)) return;
        (_style, _version, _table) = (style, settings.Version, table);
        if (Pedals is not null) Pedals.Content = Strings.Text(style == (int)DrivingStyle.Joystick ? "hud.hold_stick" : "hud.hold_pedals");
        if (Steer is not null) Steer.Content = Strings.Format("hud.steer_with", OnScreenSteer((DrivingStyle)style));
        if (Strip is not null) Strip.Content = StripText(settings.Bindings);
    }

    private static string OnScreenSteer(DrivingStyle style) => Strings.Text(style switch
    {
        DrivingStyle.Wheel => "tutorial.on_steer_wheel",
        DrivingStyle.Tilt => "tutorial.on_steer_tilt",
        DrivingStyle.Joystick => "tutorial.on_steer_stick",
        _ => "tutorial.on_steer_buttons",
    });

    /// <summary>The key strip's line with the player's keys: gas, brake, steer left and right, handbrake, camera.</summary>
    public static string StripText(ControlBindings bindings)
    {
        string Key(string name, BindingHalf half) => ControlWords.FirstKey(bindings.Get(name), half);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Strings.Text("hud.key_strip"),
            Key(BindingNames.Throttle, BindingHalf.Positive), Key(BindingNames.Brake, BindingHalf.Positive),
            Key(BindingNames.Steer, BindingHalf.Negative), Key(BindingNames.Steer, BindingHalf.Positive),
            Key(BindingNames.Handbrake, BindingHalf.Positive), Key(BindingNames.Camera, BindingHalf.Positive));
    }
}
