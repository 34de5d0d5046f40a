using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Game;

/// <summary>
/// Keyboard and gamepad for a menu canvas: the arrow keys or the d-pad / left stick move a focus frame to the
/// nearest button in that direction, Enter or A presses it, Escape or B goes back. The first move only shows
/// the frame; a mouse press hides it again. While a modal panel is open only its buttons can be reached.
/// </summary>
public sealed class MenuNavigation : Behaviour
{
    private const float StickThreshold = 0.5f;
    private const float FramePadding = 6f;
    private const float FrameThickness = 5f;

    /// <summary>What Escape / B does (may be left unset).</summary>
    public Action? Back;

    /// <summary>The button the frame starts on when nothing usable has the focus (first usable wins).</summary>
    public Func<Button?>? Default;

    /// <summary>Panels that, while shown, keep the focus among their own buttons.</summary>
    public GameObject?[] Modals = Array.Empty<GameObject?>();

    private Button[] _buttons = Array.Empty<Button>();
    private Canvas? _canvas;
    private GameObject? _frame;
    private RectTransform? _frameRect;
    private Button? _current;
    private bool _shown;
    private int _lastStickX, _lastStickY;

    /// <summary>The button that has the focus, if the frame is shown.</summary>
    public Button? Focused => _shown ? _current : null;

    protected override void Start()
    {
        _canvas = GetComponent<Canvas>();
        _buttons = GameObject.GetComponentsInChildren<Button>(includeInactive: true).ToArray();
        _frame = new GameObject("FocusFrame", Transform);
        _frameRect = Ui.Rect(_frame);
        _frameRect.At(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        var colour = Color.White;
        Bar("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, FrameThickness), colour);
        Bar("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, FrameThickness), colour);
        Bar("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(FrameThickness, 0), colour);
        Bar("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(FrameThickness, 0), colour);
        _frame.SetActive(false);
    }

    private void Bar(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Color colour)
    {
        var bar = new GameObject(name, _frame!.Transform);
        var r = Ui.Rect(bar);
        r.AnchorMin = min; r.AnchorMax = max; r.Pivot = pivot; r.SizeDelta = size; r.AnchoredPosition = Vector2.Zero;
        bar.AddComponent<Image>(i => { i.Color = colour; i.RaycastTarget = false; });
    }

    private static bool AnyDown(InputState input, KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (input.GetKeyDown(keys[i])) return true;
        return false;
    }

    protected override void Update()
    {
        var input = GameHost.Current.Input;
        if (input.PointerPressed) _shown = false;

        // The menus' keys are the player's (the settings' key page), the gamepad's stick and A as well.
        var keys = GameHost.Current.GetService<ControlBindings>() ?? ControlBindings.ForCurrentHost();
        var across = keys.Get(BindingNames.MenuX) ?? InputBinding.None;
        var upDown = keys.Get(BindingNames.MenuY) ?? InputBinding.None;
        var select = keys.Get(BindingNames.MenuSelect) ?? InputBinding.None;
        int stickX = Step(across.Gamepad.Length > 0 ? across.ReadPad(input) : input.GetAxisRaw(GamepadAxes.LeftX));
        int stickY = Step(upDown.Gamepad.Length > 0 ? upDown.ReadPad(input) : input.GetAxisRaw(GamepadAxes.LeftY));
        int dx = 0, dy = 0; // screen directions: +x right, +y down
        if (AnyDown(input, across.Negative) || (stickX < 0 && _lastStickX >= 0)) dx = -1;
        else if (AnyDown(input, across.Positive) || (stickX > 0 && _lastStickX <= 0)) dx = 1;
        else if (AnyDown(input, upDown.Positive) || (stickY > 0 && _lastStickY <= 0)) dy = -1;
        else if (AnyDown(input, upDown.Negative) || (stickY < 0 && _lastStickY >= 0)) dy = 1;
        _lastStickX = stickX;
        _lastStickY = stickY;
        bool confirm = AnyDown(input, select.Positive);
        bool back = input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.JoystickButton1);

        var scope = OpenModal();
        // While the frame is hidden the focus waits on the default, so it appears where the player expects it.
        if (!_shown || _current is null || !Usable(_current, scope)) _current = Pick(scope);

        if (dx != 0 || dy != 0)
        {
            if (!_shown) _shown = _current is not null;
            else if (_current is not null) _current = Nearest(_current, dx, dy, scope) ?? _current;
        }
        else if (confirm)
        {
            if (!_shown) _shown = _current is not null;
            else _current?.Click();
        }
        else if (back) Back?.Invoke();

        PlaceFrame();
    }

    private static int Step(float v) => v > StickThreshold ? 1 : v < -StickThreshold ? -1 : 0;

    private GameObject? OpenModal()
    {
        for (int i = 0; i < Modals.Length; i++)
            if (Modals[i] is { ActiveInHierarchy: true } m) return m;
        return null;
    }

    private static bool Usable(Button b, GameObject? scope)
    {
        if (!b.IsActiveAndEnabled || !b.Interactable || b.IsDestroyed) return false;
        return scope is null || b.Transform.IsChildOf(scope.Transform);
    }

    private Button? Pick(GameObject? scope)
    {
        var d = Default?.Invoke();
        if (d is not null && Usable(d, scope)) return d;
        for (int i = 0; i < _buttons.Length; i++)
            if (Usable(_buttons[i], scope)) return _buttons[i];
        return null;
    }

    /// <summary>The usable button nearest in a direction, favouring ones straight ahead over ones off to the side.</summary>
    private Button? Nearest(Button from, int dx, int dy, GameObject? scope)
    {
        var screen = GameHost.Current.Input.ScreenSize;
        var c = Ui.Rect(from.GameObject).GetScreenRect(screen).Center;
        var dir = new Vector2(dx, dy);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Length; i++)
        {
            var b = _buttons[i];
            if (b == from || !Usable(b, scope)) continue;
            var p = Ui.Rect(b.GameObject).GetScreenRect(screen).Center - c;
            float along = Vector2.Dot(p, dir);
            if (along <= 1f) continue;
            float side = MathF.Abs(p.X * dir.Y - p.Y * dir.X);
            float score = along + side * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private void PlaceFrame()
    {
        if (_frame is null || _frameRect is null) return;
        bool show = _shown && _current is not null && _canvas is not null;
        if (_frame.ActiveSelf != show) _frame.SetActive(show);
        if (!show) return;
        var screen = GameHost.Current.Input.ScreenSize;
        float scale = _canvas!.ScaleFor(screen);
        var r = Ui.Rect(_current!.GameObject).GetScreenRect(screen);
        float canvasH = screen.Y / scale;
        var min = new Vector2(r.X / scale - FramePadding, canvasH - (r.Y + r.Height) / scale - FramePadding);
        _frameRect.AnchoredPosition = min;
        _frameRect.SizeDelta = new Vector2(r.Width / scale + 2 * FramePadding, r.Height / scale + 2 * FramePadding);
    }
}
