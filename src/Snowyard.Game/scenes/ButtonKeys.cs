using Snowyard.Engine;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>
/// The keyboard and gamepad way to every button of the play view: Return or A takes the button that moves
/// on (play, "Got it", resume, next level, and restart after a failure), R or X restarts, M or B leaves for
/// the main menu, Tab or X switches between driving and operating. Only one button of each kind is shown
/// at a time, so a key never presses two.
/// </summary>
public static class ButtonKeys
{
    public static readonly KeyCode[] Confirm = { KeyCode.Return, KeyCode.JoystickButton0 };
    public static readonly KeyCode[] Restart = { KeyCode.R, KeyCode.JoystickButton2 };
    public static readonly KeyCode[] MainMenu = { KeyCode.M, KeyCode.JoystickButton1 };
    public static readonly KeyCode[] SwitchMode = { KeyCode.Tab, KeyCode.JoystickButton2 };

    public static void Bind(GameObject play, GameObject gotIt, GameObject resume, GameObject next, GameObject failRestart,
        GameObject[] restarts, GameObject[] mainMenus, GameObject[] modeButtons)
    {
        foreach (var b in new[] { play, gotIt, resume, next }) ButtonShortcut.On(b, Confirm);
        ButtonShortcut.On(failRestart, Confirm.Concat(Restart).ToArray());
        foreach (var b in restarts) ButtonShortcut.On(b, Restart);
        foreach (var b in mainMenus) ButtonShortcut.On(b, MainMenu);
        foreach (var b in modeButtons) ButtonShortcut.On(b, SwitchMode);
    }
}
