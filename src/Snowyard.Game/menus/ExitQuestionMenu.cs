using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// What both main-menu handler sets share: the click of every button, feedback and more games that only
/// click, and the exit question (exit opens it, no closes it, yes ends the game).
/// </summary>
public abstract class ExitQuestionMenu : Behaviour
{
    public GameObject dialogexit = null!;
    public AudioClip? buttonSound;

    public void FeedBack() => Click();

    public void moreapps() => Click();

    public void Exit()
    {
        Click();
        dialogexit.SetActive(true);
        ShowBehindQuestion(false);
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
        ShowBehindQuestion(true);
    }

    /// <summary>Shows or hides what steps aside while the exit question is open (nothing, unless a menu says).</summary>
    protected virtual void ShowBehindQuestion(bool shown) { }

    protected void Click()
    {
        if (buttonSound is not null) GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
    }
}
