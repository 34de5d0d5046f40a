using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The main menu's second set of handlers: its play shows a loading panel and goes on to the selection five
/// seconds later; its exit question only opens and closes its panel.
/// </summary>
public sealed class MainMenu_CH09 : Behaviour
{
    public const float LoadDelay = 5f;

    public GameObject dialogexit = null!;
    public AudioClip? buttonSound;
    public GameObject Loading = null!;

    public void Play()
    {
        Click();
        Loading.SetActive(true);
        Invoke(nameof(loadlevel), LoadDelay);
    }

    public void loadlevel() => MenuScenes.LoadNext();

    public void Continue()
    {
        Click();
        MenuScenes.LoadNext();
    }

    public void FeedBack() => Click();

    public void moreapps() => Click();

    public void Exit()
    {
        Click();
        dialogexit.SetActive(true);
    }

    public void ButtonYes()
    {
        Click();
        Application.Quit();
    }

    public void ButtonNo()
    {
        Click();
        dialogexit.SetActive(false);
    }

    private void Click()
    {
        if (buttonSound is not null) GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
    }
}
