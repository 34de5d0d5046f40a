using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The consent screens from the keyboard and a gamepad: Space (gamepad X) ticks or unticks the box, Enter
/// (gamepad A) presses OK once the box is ticked, N (gamepad B) says "Not now" on the first screen.
/// </summary>
public sealed class ConsentKeys : Behaviour
{
    public AdsConsentFirstController controller = null!;

    protected override void Update()
    {
        bool toggle = Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.JoystickButton2);
        bool ok = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0);
        bool notNow = Input.GetKeyDown(KeyCode.N) || Input.GetKeyDown(KeyCode.JoystickButton1);
        if (controller.consentad_untickpanel.ActiveInHierarchy)
        {
            if (toggle) controller.On_tickbutton();
            else if (notNow) controller.On_consentnotnowbutton();
        }
        else if (controller.consenttad_tickpanel.ActiveInHierarchy)
        {
            if (ok) controller.On_consentokbutton();
            else if (toggle) controller.On_Untickbutton();
        }
    }
}
