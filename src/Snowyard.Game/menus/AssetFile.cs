using System.Text;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Reading the game's asset files (the settings files at the top of the asset folder, the privacy text, the
/// pictures): each is read only when it is a regular file under the cap of its kind, checked before a byte is
/// read, so a pipe in a file's place cannot block the game, a link to a device cannot fill the memory and an
/// outsized file is not read whole. A file that is refused throws, with the reason, the same exception a
/// missing one does (<see cref="IOException"/>), so each reader's own single log line reports it.
/// </summary>
public static class AssetFile
{
    /// <summary>"ads.json", "store-links.json", the privacy pass phrase: a few lines each.</summary>
    public const long SettingCap = 256L << 10;

    /// <summary>The enciphered privacy text.</summary>
    public const long PrivacyTextCap = 1L << 20;

    /// <summary>A start-up or consent picture.</summary>
    public const long PictureCap = PictureLoader.MaxFileBytes;

    /// <summary>The bytes of the file, or an <see cref="IOException"/> that says why it is not read.</summary>
    public static byte[] ReadAllBytes(string path, long cap)
    {
        if (RegularFile.TryRead(path, cap, out byte[] bytes, out string problem))
            return bytes;
        if (RegularFile.KindOf(path) == PathKind.Missing)
            throw new FileNotFoundException($"Could not find file '{path}'.", path);
        throw new IOException($"'{path}' is not read: {problem}");
    }

    /// <summary>The file as UTF-8 text (a byte-order mark dropped), read as <see cref="ReadAllBytes"/> does.</summary>
    public static string ReadAllText(string path, long cap)
    {
        byte[] bytes = ReadAllBytes(path, cap);
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        return Encoding.UTF8.GetString(text);
    }
}
