using Snowyard.Engine;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game;

/// <summary>Shows the level's number and task while the level intro runs.</summary>
public sealed class LevelIntroText : Behaviour
{
    public Text? Banner;

    protected override void Start()
    {
        if (Banner is null) return;
        int level = GlobalScripts.CurrLevelIndex;
        Banner.Content = $"Level {level + 1} <size=24>of 40</size>\n" + TaskOf(level);
    }

    public static string TaskOf(int level) => level switch
    {
        13 or 17 => "Dig and load the truck with three buckets",
        14 or 18 => "Drive the loaded truck to the tipping place and tip it",
        3 or 28 => "Take the loader into the dig site",
        0 or 2 or 4 or 6 or 25 or 27 => "Drive the loader to the flags",
        1 or 5 or 8 or 11 or 21 or 23 or 26 or 31 or 35 or 38 => "Deliver the load with the big truck",
        7 or 9 or 15 or 29 or 33 => "Drive the dump truck through the flags",
        10 or 12 or 16 or 19 or 30 or 32 => "Drive the excavator to the flags",
        _ => "Lift and deliver the load with the forklift",
    };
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
