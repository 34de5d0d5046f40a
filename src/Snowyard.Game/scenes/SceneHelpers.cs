using Snowyard.Engine;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>Shows the level's number and task while the level intro runs; the tasks come from the level files.</summary>
public sealed class LevelIntroText : Behaviour
{
    public Text? Banner;
    public string[] Tasks = Array.Empty<string>();

    protected override void Start()
    {
        if (Banner is null) return;
        int level = GlobalScripts.CurrLevelIndex;
        string task = level >= 0 && level < Tasks.Length ? Tasks[level] : "";
        Banner.Content = $"Level {level + 1} <size=24>of {LevelTable.LevelCount}</size>\n" + task;
    }
}

/// <summary>Escape (the gamepad's start button) is the back key: it pauses play, and resumes from the pause panel.</summary>
public sealed class BackKey : Behaviour
{
    public GameObject? PauseButton;
    public GameObject? PausedPanel;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetKeyDown(KeyCode.JoystickButton7)) return;
        var gm = GameManager1.instance;
        if (gm is null) return;
        if (PausedPanel is { ActiveSelf: true }) gm.OnTapResume();
        else if (PauseButton is { ActiveInHierarchy: true }) gm.OnTapPause();
    }
}

/// <summary>
/// Shows a machine's operate button once it stands still in driving mode (it has reached its work
/// place), and hides it again when it moves off.
/// </summary>
public sealed class WorkPlaceButtons : Behaviour
{
    private const float StillSpeed = 1.5f;

    protected override void Update()
    {
        var m = ExcavatorManager.instance;
        if (m?.currentplayer is not { } player || !GlobalScripts.OnRCC) return;
        var button = player == m.Excavator ? m.ExcavatorUIbtn : player == m.truck ? m.TruckUIbtn : player == m.Loader ? m.LoaderUIbtn : null;
        if (button is null) return;
        // On the tipping levels the bed is worked at the tipping place only, where the checkpoint hands it over.
        if (button == m.TruckUIbtn && GlobalScripts.CurrLevelIndex is 14 or 18) return;
        var vehicle = player.GetComponent<VehicleController>();
        // Not before play has begun (the play button is the only thing to press then), nor once a result is up.
        bool playing = GameManager1.instance is { HasStarted: true } && GameDialogs.instance is not { ResultShown: true };
        bool still = playing && (vehicle is null || vehicle.Speed < StillSpeed);
        if (button.ActiveSelf != still) button.SetActive(still);
    }
}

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
