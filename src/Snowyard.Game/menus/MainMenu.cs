using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The main menu's buttons: play and continue go on to the selection, feedback and more games give the click,
/// exit asks first and yes ends the game. While the exit question is open the play, feedback and exit buttons
/// and the showcase machine step aside.
/// </summary>
public sealed class MainMenu : ExitQuestionMenu
{
    public GameObject play = null!;
    public GameObject ContinueBtn = null!;
    public GameObject feedback = null!;
    public GameObject exitbt = null!;
    public GameObject playerobj1 = null!;
    public Text? gamename;

    // Handles of a platform exit bridge; this desktop game ends through the application itself.
    public object? exitBridge;
    public object? exitBridgeContext;

    public static bool ads { get => GameServices.Current.ads; set => GameServices.Current.ads = value; }
    public static bool mainmenufirst { get => GameServices.Current.mainmenufirst; set => GameServices.Current.mainmenufirst = value; }
    public static bool adsalternative { get => GameServices.Current.adsalternative; set => GameServices.Current.adsalternative = value; }

#pragma warning disable CS0414 // kept with the component's fields; nothing reads it
    private bool Exitadd;
#pragma warning restore CS0414

    protected override void OnEnable() => Exitadd = false;

    public void Play()
    {
        Click();
        MenuScenes.LoadNext();
    }

    public void Continue()
    {
        Click();
        mainmenufirst = false;
        MenuScenes.LoadNext();
    }

    /// <summary>Kept for the rewarded-video slot of the menu; it does nothing, not even the click.</summary>
    public void mopubrewardedvideo() { }

    /// <summary>The play, feedback and exit buttons and the showcase machine step aside for the exit question.</summary>
    protected override void ShowBehindQuestion(bool shown)
    {
        play.SetActive(shown);
        feedback.SetActive(shown);
        exitbt.SetActive(shown);
        playerobj1.SetActive(shown);
    }

    /// <summary>True while the exit question is open.</summary>
    public bool Confirming => dialogexit.ActiveSelf;
}
