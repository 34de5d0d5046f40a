using Snowyard.Engine;

namespace Snowyard.Game;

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
