using System.Collections;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Reads and deciphers "UserContent.txt" off the main thread. The pass phrase is a setting: the file
/// "privacy-passphrase.txt" at the top of the asset folder. Every failure is one log line and leaves the
/// caller's text as it was.
/// </summary>
public static class PrivacyText
{
    public const string FileName = "UserContent.txt";
    public const string PassPhraseFile = "privacy-passphrase.txt";

    /// <summary>A routine that reads the text and hands it to <paramref name="onText"/> on the main thread (not at all on failure).</summary>
    public static IEnumerator Request(string path, Action<string> onText)
    {
        string passPath = AssetPath.Setting(PassPhraseFile);
        var job = BackgroundJob<(bool Ok, string Text, string Error)>.Run(() => ReadAndDecipher(path, passPath));
        while (!job.IsDone) yield return null;
        if (job.Error is { } e)
        {
            Log.Warning("filenotfound " + e.Message);
            yield break;
        }
        var (ok, text, error) = job.Result;
        if (!ok)
        {
            Log.Warning(error);
            yield break;
        }
        onText(text);
    }

    /// <summary>The file's plain text, or the reason it could not be had (a missing file throws, as a failed fetch does).</summary>
    public static (bool Ok, string Text, string Error) ReadAndDecipher(string path, string passPath)
    {
        string fileText = File.ReadAllText(path);
        string pass;
        try { pass = File.ReadAllText(passPath).TrimEnd('\r', '\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (false, "", $"The privacy pass phrase could not be read ({e.Message})");
        }
        return PrivacyCipher.TryDecipher(fileText, pass, out string plain, out string error)
            ? (true, plain, "")
            : (false, "", $"The privacy text could not be deciphered: {error}");
    }
}

/// <summary>
/// Shows the privacy text in its texts. The text is requested once per run of the game and kept in
/// <see cref="result"/>; a component that starts later shows the kept text without reading the file again.
/// </summary>
public sealed class Privacy_PolicyUIText : Behaviour
{
    public Text[] privacyUI = Array.Empty<Text>();
    private string filePath = "";

    /// <summary>The deciphered privacy text; empty until it has arrived.</summary>
    public static string result = "";

    /// <summary>True once the text was requested in this run.</summary>
    public static bool check;

    // The request of this run while it is on its way, so a component that starts meanwhile waits for it.
    private static Coroutine? pending;

    protected override void Start()
    {
        filePath = AssetPath.For(PrivacyText.FileName);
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

    private void Request() => pending = StartCoroutine(PrivacyText.Request(filePath, text =>
    {
        result = text;
        Show();
    }));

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

/// <summary>The loading screen's privacy text and splash picture, loaded when asked.</summary>
public sealed class PrivacyTextGetter : Behaviour
{
    private string filePath = "";
    private string imagePath = "";
    public GameObject? G_loadingsplash;
    public Texture2D? tempaddsprite;

    public static string privacy_Content = "";

    public void onloadprivacycontent()
    {
        filePath = AssetPath.For(PrivacyText.FileName);
        imagePath = AssetPath.For("UserSplash.jpg");
        StartCoroutine(PrivacyText.Request(filePath, text => privacy_Content = text));
        if (G_loadingsplash is not null) PictureLoader.LoadPath(this, imagePath, G_loadingsplash);
    }
}
