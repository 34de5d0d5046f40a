
namespace Snowyard.Engine;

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
