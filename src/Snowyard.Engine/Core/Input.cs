/*
 * Forwards queries to the InputState of the calling thread's current host, whose values are
 * latched as each frame begins.
 */
using System.Numerics;

namespace Snowyard.Engine;

/// <summary>The current host's input, for components.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each use because the current host can change; throws when the thread has none.
    /// </summary>
    private static InputState S => GameHost.Current.Input;

    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static float GetAxis(string name) => S.GetAxisRaw(name);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static Vector2 PointerPosition => S.PointerPosition;
    /// <summary>
    /// Button 0 is the pointer; other numbers give false.
    /// </summary>
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleased;
    public static float ScrollDelta => S.ScrollDelta;
}
