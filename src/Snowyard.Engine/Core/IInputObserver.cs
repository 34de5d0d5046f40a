using System.Numerics;

namespace Snowyard.Engine;

/// <summary>
/// What the devices say this frame. The front end (or a test) sets held keys, axes and the pointer
/// before a frame; the host derives pressed and released from the previous frame. Every change between two
/// frames counts: a key (or the pointer) pressed and released before the next frame is seen pressed on that
/// frame and released on the one after, and one released and pressed again is seen released, then pressed.
/// </summary>
/// <summary>Hears the inputs set into an <see cref="InputState"/> from outside the frame, one change at a time.</summary>
public interface IInputObserver
{
    void KeyChanged(KeyCode key, bool held);
    void AxisChanged(string name, float value);

    /// <summary>The pointer moved to <paramref name="position"/> (<paramref name="moved"/>) or its button went to <paramref name="held"/>.</summary>
    void PointerChanged(Vector2 position, bool held, bool moved);
}
