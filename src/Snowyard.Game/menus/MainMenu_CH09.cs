using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The main menu's second set of handlers: its play shows a loading panel and goes on to the selection five
/// seconds later; its exit question only opens and closes its panel.
/// </summary>
public sealed class MainMenu_CH09 : ExitQuestionMenu
{
    public const float LoadDelay = 5f;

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
}
