
namespace Snowyard.Engine;

/// <summary>Custom widgets (sticks, hold buttons) receive the pointer through this.</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEventData e);
    void OnDrag(PointerEventData e);
    void OnPointerUp(PointerEventData e);
}
