using Snowyard.Engine;

// The design names this class in lower case.
#pragma warning disable CS8981
namespace Snowyard.Game;

/// <summary>Opens and closes the privacy panel.</summary>
public sealed class privacypolicy : Behaviour
{
    public GameObject scrollview = null!;
    public GameObject crossbt = null!;
    public GameObject privacyButton = null!;

    public void OnPrivacyButtonClicked()
    {
        scrollview.SetActive(true);
        crossbt.SetActive(true);
        privacyButton.SetActive(false);
    }

    // Escape (gamepad B) closes the open panel, as its close button does.
    protected override void Update()
    {
        if (!scrollview.ActiveSelf || !(Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))) return;
        OnExitButtonClicked();
        GameHost.Current.Input.ConsumeKeyDown(KeyCode.Escape);
        GameHost.Current.Input.ConsumeKeyDown(KeyCode.JoystickButton1);
    }

    public void OnExitButtonClicked()
    {
        scrollview.SetActive(false);
        crossbt.SetActive(false);
        privacyButton.SetActive(true);
    }
}
