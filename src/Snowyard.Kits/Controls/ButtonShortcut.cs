using Snowyard.Engine;

namespace Snowyard.Kits.Controls;

/// <summary>
/// Keys and gamepad buttons that click the on-screen button they sit on, while it is shown and can be
/// pressed: the keyboard and gamepad way to a control that otherwise takes a pointer.
/// </summary>
public sealed class ButtonShortcut : Behaviour
{
    public KeyCode[] Keys = [];

    protected override void Update()
    {
        var button = GetComponent<Button>();
        if (button is null || !button.Interactable) return;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (!Input.GetKeyDown(Keys[i])) continue;
            button.Click();
            return;
        }
    }

    /// <summary>Adds the shortcut keys to a button object.</summary>
    public static ButtonShortcut On(GameObject button, params KeyCode[] keys) => button.AddComponent<ButtonShortcut>(s => s.Keys = keys);
}
