
namespace Snowyard.Engine;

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
