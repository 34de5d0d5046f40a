using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Game;

/// <summary>
/// Sets the excavator's two on-screen sticks to the lever pattern chosen in the settings, and writes the keys
/// that work them into the labels beside them. The joints themselves are the rigs' as ever: the pattern only
/// says which stick and which keys drive which named axis. With the game's own layout and its own keys the
/// labels stay as they are.
/// </summary>
public sealed class ExcavatorLevers : Behaviour
{
    public TouchStick? LeftStick;
    public TouchStick? RightStick;
    public Text? LeftLabel;
    public Text? RightLabel;
    public HoldButton? BucketIn;
    public HoldButton? BucketOut;

    private string _leftDefault = "", _rightDefault = "", _inDefault = "", _outDefault = "";
    private Text? _inText, _outText;
    private int _appliedVersion = -1;
    private LeverPattern? _applied;

    protected override void Awake()
    {
        _leftDefault = LeftLabel?.Content ?? "";
        _rightDefault = RightLabel?.Content ?? "";
        _inText = BucketIn?.GameObject.GetComponentInChildren<Text>();
        _outText = BucketOut?.GameObject.GetComponentInChildren<Text>();
        _inDefault = _inText?.Content ?? "";
        _outDefault = _outText?.Content ?? "";
    }

    private PlayerSettings? _settings;
    private Action? _onChanged;

    // The labels and sticks change only when the settings do, so nothing is looked at frame by frame.
    protected override void OnEnable()
    {
        _settings = PlayerSettings.Current;
        _settings.Changed += _onChanged ??= Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_settings is not null && _onChanged is not null) _settings.Changed -= _onChanged;
        _settings = null;
    }

    private void Apply()
    {
        var s = _settings ?? PlayerSettings.Current;
        if (_applied == s.LeverPattern && _appliedVersion == s.Version) return;
        var layout = LeverPatterns.Of(s.LeverPattern);
        if (_applied != s.LeverPattern)
        {
            if (LeftStick is not null) LeverPatterns.Apply(LeftStick, layout.LeftX, layout.LeftY);
            if (RightStick is not null) LeverPatterns.Apply(RightStick, layout.RightX, layout.RightY);
            if (_applied is not null) Log.Info($"Excavator levers: {layout.Title}");
        }
        _applied = s.LeverPattern;
        _appliedVersion = s.Version;

        var bindings = s.Bindings;
        bool own = layout.Pattern == LeverPattern.Classic && layout.Directions.All(d => !s.IsRebound(d.Binding)) && !s.IsRebound(ControlAxes.Horizontal);
        if (LeftLabel is not null) LeftLabel.Content = own ? _leftDefault : Label(layout, layout.LeftX, layout.LeftY, bindings);
        if (RightLabel is not null) RightLabel.Content = own ? _rightDefault : Label(layout, layout.RightX, layout.RightY, bindings);
        Fit(LeftLabel, own, ref _leftRect);
        Fit(RightLabel, own, ref _rightRect);
        var bucket = bindings.Get(ControlAxes.Horizontal) ?? InputBinding.None;
        if (_inText is not null) _inText.Content = own ? _inDefault : Strings.Format("hud.curl_keys", Rebinding.KeysText(bucket, BindingHalf.Negative));
        if (_outText is not null) _outText.Content = own ? _outDefault : Strings.Format("hud.open_keys", Rebinding.KeysText(bucket, BindingHalf.Positive));
    }

    private (System.Numerics.Vector2 Size, System.Numerics.Vector2 At)? _leftRect, _rightRect;

    /// <summary>A pattern's label takes two lines above its stick; the game's own keeps its one line.</summary>
    private static void Fit(Text? label, bool own, ref (System.Numerics.Vector2 Size, System.Numerics.Vector2 At)? original)
    {
        if (label is null) return;
        var r = Ui.Rect(label.GameObject);
        original ??= (r.SizeDelta, r.AnchoredPosition);
        var (size, at) = original.Value;
        r.SizeDelta = own ? size : new System.Numerics.Vector2(MathF.Max(size.X, 420f), 56f);
        r.AnchoredPosition = own ? at : at + new System.Numerics.Vector2(0, 14f);
    }

    /// <summary>"ISO: A / D swing\nW / S arm out / in" — the keys of each direction and what they do, a line each.</summary>
    public static string Label(LeverLayout layout, LeverDirection? x, LeverDirection? y, ControlBindings bindings)
    {
        var parts = new List<string>();
        foreach (var (d, across) in new[] { (x, true), (y, false) })
        {
            if (d is null) continue;
            var b = bindings.Get(d.Binding) ?? InputBinding.None;
            // Across: left then right; up and down: forward (up) first.
            var (first, second) = across ? (BindingHalf.Negative, BindingHalf.Positive) : (BindingHalf.Positive, BindingHalf.Negative);
            parts.Add(Strings.Format("hud.lever_keys", Rebinding.KeysText(b, first), Rebinding.KeysText(b, second), Word(d)));
        }
        if (layout.Pattern == LeverPattern.Classic) return string.Join("   ", parts);
        return $"{layout.Title}: " + string.Join("\n", parts);
    }

    private static string Word(LeverDirection d) => d.Joint switch
    {
        ExcavatorJoint.Swing => Strings.Text("hud.word_swing"),
        ExcavatorJoint.Boom => d.Scale < 0 ? Strings.Text("hud.word_boom_down_up") : Strings.Text("hud.word_boom"),
        ExcavatorJoint.Arm => d.Scale < 0 ? Strings.Text("hud.word_arm_out_in") : Strings.Text("hud.word_arm"),
        _ => Strings.Text("hud.word_bucket"),
    };
}
