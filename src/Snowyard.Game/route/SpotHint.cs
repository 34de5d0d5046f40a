using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The HUD line a spot uses to tell the player what is still to do before it takes over ("Line up with the
/// tipping place"). Shown while asked for, it fades out a moment after the last ask.
/// </summary>
public sealed class SpotHint : Behaviour
{
    public static string TippingPlace => Strings.Text("hint.line_up_tipping_place");
    public static string Pallet => Strings.Text("hint.forks_under_pallet");
    public static string DropZone => Strings.Text("hint.line_up_drop_zone");

    /// <summary>Seconds the hint stays after the last ask.</summary>
    public const float Linger = 1.5f;

    public static SpotHint? Instance { get => GameServices.Current.SpotHint; set => GameServices.Current.SpotHint = value; }

    public GameObject? Panel;
    public Text? Label;

    private float _left;

    /// <summary>The hint shown now, or null.</summary>
    public string? Showing => Panel is { ActiveSelf: true } ? Label?.Content : null;

    protected override void OnEnable() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows <paramref name="text"/> (or keeps it up).</summary>
    public static void Show(string text)
    {
        if (Instance is not { } hint) return;
        if (hint.Label is { } label) label.Content = text;
        hint.Panel?.SetActive(true);
        hint._left = Linger;
    }

    /// <summary>Takes the hint down at once (the spot took over).</summary>
    public static void Hide()
    {
        if (Instance is not { } hint) return;
        hint._left = 0;
        hint.Panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0) Panel?.SetActive(false);
    }
}
