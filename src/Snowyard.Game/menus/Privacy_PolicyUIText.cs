using System.Collections;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Shows the privacy text in its texts. The text is requested once per run of the game and kept in
/// <see cref="result"/>; a component that starts later shows the kept text without reading the file again.
/// </summary>
public sealed class Privacy_PolicyUIText : Behaviour
{
    public Text[] privacyUI = Array.Empty<Text>();
    private string filePath = "";

    /// <summary>The deciphered privacy text; empty until it has arrived.</summary>
    public static string result { get => GameServices.Current.privacyResult; set => GameServices.Current.privacyResult = value; }

    /// <summary>True once the text was requested in this run.</summary>
    public static bool check { get => GameServices.Current.privacyCheck; set => GameServices.Current.privacyCheck = value; }

    // The request of this run while it is on its way, so a component that starts meanwhile waits for it.
    private static Coroutine? pending { get => GameServices.Current.privacyPending; set => GameServices.Current.privacyPending = value; }

    // The file the kept text came from: the player's language's ("UserContent.de.txt") or the English one.
    private static string requestedPath = "";

    protected override void Start()
    {
        filePath = AssetPath.ForLanguage(PrivacyText.FileName);
        // A text kept in another language than the one now chosen is read again, in this one.
        if (check && requestedPath != filePath && pending is not { IsRunning: true }) check = false;
        if (GameObject.Scene?.BuildIndex != GameScenes.SplashPosition)
        {
            if (check)
            {
                if (pending is { IsRunning: true }) StartCoroutine(WaitForPending());
                else Show();
            }
            else
            {
                check = true;
                Request();
            }
        }
        else if (!check && SavedKeys.ReadInt(SavedKeys.ConsentAd) == 0)
        {
            check = true;
            Request();
        }
    }

    public void PrivacyEnd() => Log.Info("PrivacyEnd");

    public void OnPrivacyClick() { }

    private void Request()
    {
        requestedPath = filePath;
        pending = StartCoroutine(PrivacyText.Request(filePath, text =>
        {
            result = text;
            Show();
        }));
    }

    private IEnumerator WaitForPending()
    {
        while (pending is { IsRunning: true }) yield return null;
        Show();
    }

    private void Show()
    {
        foreach (var t in privacyUI) t.Content = result;
    }
}
