using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// On a desktop the on-screen driving controls start folded into one strip of key hints along the bottom, and
/// fold again once the keyboard or a gamepad drives; they come back when the mouse is pressed on the strip or on
/// a folded control, or when a style is chosen (the style button, its key, the settings). Folding only makes the
/// widgets see-through: they stay shown for the driving code, so every key keeps working exactly where its
/// control belongs, and a click on a folded control both works and brings the controls back.
/// </summary>
public sealed class CompactDrivingStrip : Behaviour
{
    private static readonly string[] DrivingBindings =
        [BindingNames.Throttle, BindingNames.Brake, BindingNames.Steer, BindingNames.Handbrake];

    private readonly List<Graphic> _folded = new();
    private Color[] _colours = [];
    private InputBinding?[]? _bindings;

    /// <summary>False (a touch screen) keeps the controls as they are.</summary>
    public bool Desktop { get; set; } = true;

    /// <summary>The strip shown while folded (<see cref="CreateStrip"/> makes it).</summary>
    public GameObject? Strip { get; set; }

    public bool Compact { get; private set; }

    protected override void Awake() => Strip?.SetActive(false);

    private ControlStyleSelector? _selector;
    private bool _started;

    protected override void Start()
    {
        // Every graphic of the canvas but the strip's, shown now or later.
        foreach (var g in GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (Strip is null || !g.Transform.IsChildOf(Strip.Transform)) _folded.Add(g);
        _colours = new Color[_folded.Count];
        _selector = GameObject.GetComponentInChildren<ControlStyleSelector>(includeInactive: true);
        if (_selector is not null) _selector.StyleChosen += OnStyleChosen;
        _started = true;
        if (Desktop && GameObject.ActiveInHierarchy) SetCompact(true);
    }

    protected override void OnEnable()
    {
        // Each time the driving controls come back (a machine switched to, play resumed) a desktop starts folded.
        if (_started && Desktop) SetCompact(true);
    }

    protected override void OnDestroy()
    {
        if (_selector is not null) _selector.StyleChosen -= OnStyleChosen;
    }

    private void OnStyleChosen(int style) => SetCompact(false);

    protected override void OnDisable() => SetCompact(false);

    protected override void Update()
    {
        if (!Desktop) return;
        var input = Host.Input;
        if (input.PointerPressed) { if (Compact && OnStripOrControl(input)) SetCompact(false); }
        else if (!Compact && KeysDriving(input)) SetCompact(true);
    }

    // The pointer went down on the strip, or on one of the folded widgets a player could press.
    private bool OnStripOrControl(InputState input)
    {
        var at = input.PointerPosition;
        var screen = input.ScreenSize;
        if (Strip is not null && Strip.ActiveInHierarchy && Ui.Rect(Strip).GetScreenRect(screen).Contains(at)) return true;
        for (int i = 0; i < _folded.Count; i++)
        {
            var g = _folded[i];
            if (g is Image { RaycastTarget: true } && g.IsActiveAndEnabled && Ui.Rect(g.GameObject).GetScreenRect(screen).Contains(at)) return true;
        }
        return false;
    }

    // After the widgets have set their own colours for the frame (a held button turns amber), before drawing.
    protected override void LateUpdate()
    {
        if (!Compact) return;
        for (int i = 0; i < _folded.Count; i++)
        {
            var c = _folded[i].Color;
            if (c.A == 0f) continue;
            _colours[i] = c;
            _folded[i].Color = c.WithAlpha(0f);
        }
    }

    private bool KeysDriving(InputState input)
    {
        if (_bindings is null)
        {
            var file = ControlBindings.ForCurrentHost();
            _bindings = new InputBinding?[DrivingBindings.Length];
            for (int i = 0; i < DrivingBindings.Length; i++) _bindings[i] = file.Get(DrivingBindings[i]);
        }
        for (int i = 0; i < _bindings.Length; i++)
            if (_bindings[i] is { } b && b.ReadAxis(input) != 0f) return true;
        return false;
    }

    /// <summary>Folds the controls into the strip or brings them back.</summary>
    public void SetCompact(bool compact)
    {
        if (Compact == compact) return;
        Compact = compact;
        for (int i = 0; i < _folded.Count; i++)
        {
            if (compact) { _colours[i] = _folded[i].Color; _folded[i].Color = _colours[i].WithAlpha(0f); }
            else if (_folded[i].Color.A == 0f) _folded[i].Color = _colours[i];
        }
        Strip?.SetActive(compact);
    }

    /// <summary>The strip of key hints at the bottom centre of the driving canvas.</summary>
    public static GameObject CreateStrip(Transform canvas, string hints)
    {
        var strip = new GameObject("Key Strip", canvas);
        Ui.Rect(strip).At(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(820, 44));
        strip.AddComponent<Image>(i => { i.Color = DrivingCanvasBuilder.Backing; i.CornerRadius = 10; i.RaycastTarget = false; });
        Ui.Label(strip.Transform, "Text", hints, 18, Color.White).Bold = true;
        return strip;
    }
}
