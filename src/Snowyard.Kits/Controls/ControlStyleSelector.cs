using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// Chooses the driving control style (0 buttons, 1 tilt, 2 wheel, 3 joystick) on the driving canvas and
/// shows it on the <see cref="DrivingControls"/> above it. The kit keeps no saved state of its own: the
/// game supplies <see cref="Load"/> (read once on start) and <see cref="Store"/>, and a choice is stored
/// only when <see cref="CanStore"/> is set and returns true at that moment.
/// </summary>
public sealed class ControlStyleSelector : Behaviour
{
    private static readonly string[] Names = ["Buttons", "Tilt", "Wheel", "Joystick"];
    private static readonly string[] NameKeys = ["drive.style.buttons", "drive.style.tilt", "drive.style.wheel", "drive.style.joystick"];

    private int _selected;

    public Func<bool>? CanStore { get; set; }
    public Action<int>? Store { get; set; }
    public Func<int>? Load { get; set; }

    /// <summary>The cycle button's label, kept up to date with the choice.</summary>
    public Text? Label { get; set; }

    public int SelectedStyle => _selected;

    /// <summary>Raised after the style changed (or was set again), with the new index.</summary>
    public event Action<int>? StyleChanged;

    /// <summary>Raised when a style is chosen (the cycle button, its key, the settings), not when the saved one is loaded.</summary>
    public event Action<int>? StyleChosen;

    public static string NameOf(int style) => Names[Math.Clamp(style, 0, Names.Length - 1)];

    /// <summary>The style's name as the screen shows it, in the player's language.</summary>
    public static string ShownNameOf(int style) => Strings.Text(NameKeys[Math.Clamp(style, 0, NameKeys.Length - 1)]);

    protected override void Start()
    {
        if (Load is null)
        {
            Apply(_selected);
            return;
        }
        int loaded = Load();
        if (loaded is < 0 or >= DrivingControls.StyleCount)
        {
            Log.Warning($"Control style {loaded} from the saved settings is not one of 0..{DrivingControls.StyleCount - 1}; using 0.");
            loaded = 0;
        }
        Apply(loaded);
    }

    /// <summary>Selects a style, shows it and stores it if the game allows.</summary>
    public void SetStyle(int style)
    {
        if (style is < 0 or >= DrivingControls.StyleCount)
        {
            Log.Warning($"Control style {style} is not one of 0..{DrivingControls.StyleCount - 1}; ignored.");
            return;
        }
        Apply(style);
        if (CanStore?.Invoke() == true) Store?.Invoke(style);
        StyleChosen?.Invoke(style);
    }

    /// <summary>The next style round the cycle (the selector button).</summary>
    public void Next() => SetStyle((_selected + 1) % DrivingControls.StyleCount);

    private void Apply(int style)
    {
        _selected = style;
        GameObject.GetComponentInParent<DrivingControls>()?.ShowStyle(style);
        if (Label is not null) Label.Content = Strings.Format("drive.controls", Strings.Text(NameKeys[style]));
        StyleChanged?.Invoke(style);
    }
}
