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
        string fileText = AssetFile.ReadAllText(path, AssetFile.PrivacyTextCap);
        string pass;
        try { pass = AssetFile.ReadAllText(passPath, AssetFile.SettingCap).TrimEnd('\r', '\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (false, "", $"The privacy pass phrase could not be read ({e.Message})");
        }
        return PrivacyCipher.TryDecipher(fileText, pass, out string plain, out string error)
            ? (true, plain, "")
            : (false, "", $"The privacy text could not be deciphered: {error}");
    }
}
