using System.Numerics;
using System.Text;

namespace Snowyard.Engine;

/// <summary>A list of handlers, as buttons and sliders bind them in a scene.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new();

    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();
    public int ListenerCount => _handlers.Count;

    public void Invoke()
    {
        foreach (var h in _handlers.ToArray()) h();
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _handlers = new();

    public void AddListener(Action<T> handler) => _handlers.Add(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke(T value)
    {
        foreach (var h in _handlers.ToArray()) h(value);
    }
}

/// <summary>Anything drawn on a canvas.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>False lets the pointer pass through to what lies behind.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}

public sealed class Image : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>Keeps the texture's aspect inside the rectangle (the whole picture, centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Draw as a filled circle (sticks, knobs) instead of a rectangle.</summary>
    public bool Round { get; set; }

    /// <summary>Corner radius in reference pixels for rectangles.</summary>
    public float CornerRadius { get; set; }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A run of text with an optional size from a &lt;size=N&gt; tag.</summary>
public readonly record struct TextRun(string Text, int? Size);

public sealed class Text : Graphic
{
    public string Content { get; set; } = "";
    public int FontSize { get; set; } = 28;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }

    public Text() => RaycastTarget = false;
}

/// <summary>Parses the one rich-text tag the game uses: &lt;size=N&gt;…&lt;/size&gt; (nestable).</summary>
public static class RichText
{
    public static IReadOnlyList<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var sizes = new Stack<int>();
        var sb = new StringBuilder();
        int i = 0;
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("size=") && int.TryParse(tag[5..].Trim('"'), out int size))
                    {
                        Flush();
                        sizes.Push(size);
                        i = close + 1;
                        continue;
                    }
                    if (tag.SequenceEqual("/size") && sizes.Count > 0)
                    {
                        Flush();
                        sizes.Pop();
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without tags.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }
}

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Base of interactive widgets: the interactable switch and state colours.</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;
    public SelectableState State { get; internal set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>The graphic tinted by the state; defaults to the Image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Graphic? ResolvedTarget => TargetGraphic ?? GameObject.GetComponent<Image>();

    public Color Tint => !Interactable ? DisabledColor : State switch
    {
        SelectableState.Pressed => PressedColor,
        SelectableState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    public SelectableState EffectiveState => Interactable ? State : SelectableState.Disabled;

    internal virtual void PointerDown(PointerEventData e) { }
    internal virtual void PointerDrag(PointerEventData e) { }
    internal virtual void PointerUp(PointerEventData e, bool inside) { }
}

public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    internal override void PointerUp(PointerEventData e, bool inside)
    {
        if (inside && Interactable) Click();
    }

    /// <summary>Fires the click as if pressed and released on the button (only when interactable and shown).</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }
}

public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * MathUtil.Clamp01(value);
    }

    internal override void PointerDown(PointerEventData e) => SetFromPointer(e);
    internal override void PointerDrag(PointerEventData e) => SetFromPointer(e);

    private void SetFromPointer(PointerEventData e)
    {
        if (!Interactable) return;
        var r = UiLayout.ScreenRect(GameObject, e.ScreenSize);
        if (r.Width > 0) NormalizedValue = (e.Position.X - r.X) / r.Width;
    }
}

/// <summary>Pointer data handed to widgets: positions in window pixels, origin top left.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 ScreenSize { get; internal set; }
}

/// <summary>Custom widgets (sticks, hold buttons) receive the pointer through this.</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnPointerUp(PointerEventData e);
}
