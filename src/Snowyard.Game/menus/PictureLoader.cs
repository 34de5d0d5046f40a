using System.Collections;
using Snowyard.Engine;
using StbImageSharp;

namespace Snowyard.Game;

/// <summary>
/// Loads a picture from the game's asset folder onto an image: the file is read and decoded off the main
/// thread, then shown whole and centred. A missing file writes "filenotfound" and the error to the log, a
/// damaged one a line of its own; either way the image keeps what it showed.
/// </summary>
public static class PictureLoader
{
    /// <summary>Starts loading <paramref name="fileName"/> onto <paramref name="target"/>'s image; <paramref name="done"/> runs with true once it shows.</summary>
    public static Coroutine Load(Behaviour owner, string fileName, GameObject target, Action<bool>? done = null) =>
        LoadPath(owner, AssetPath.For(fileName), target, done);

    public static Coroutine LoadPath(Behaviour owner, string path, GameObject target, Action<bool>? done = null) =>
        owner.StartCoroutine(Run(path, target, done));

    private static IEnumerator Run(string path, GameObject target, Action<bool>? done)
    {
        var job = BackgroundJob<Texture2D>.Run(() => Decode(AssetFile.ReadAllBytes(path, AssetFile.PictureCap), Path.GetFileName(path)));
        while (!job.IsDone) yield return null;
        if (job.Error is { } e)
        {
            if (e is IOException or UnauthorizedAccessException) Log.Warning("filenotfound " + e.Message);
            else Log.Warning($"The picture {Path.GetFileName(path)} could not be decoded: {e.Message}");
            done?.Invoke(false);
            yield break;
        }
        var image = target.GetComponent<Image>() ?? target.AddComponent<Image>();
        image.Texture = job.Result;
        image.Color = Color.White;
        image.PreserveAspect = true;
        image.Enabled = true;
        done?.Invoke(true);
    }

    public const int MaxFileBytes = 32 << 20;

    /// <summary>
    /// A PNG signature with its header chunk, or a JPEG whose segments up to the start of the scan all fit in
    /// the file and include a frame header. The decoder can spin for ever on a few stray bytes after a JPEG
    /// start marker, so nothing less reaches it.
    /// </summary>
    public static bool LooksWhole(byte[] b)
    {
        int n = b.Length;
        if (n >= 33 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47 && b[12] == (byte)'I' && b[13] == (byte)'H')
            return true;
        if (n < 4 || b[0] != 0xFF || b[1] != 0xD8) return false;
        int i = 2;
        bool frame = false;
        while (i + 4 <= n)
        {
            if (b[i] != 0xFF) return false;
            int marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) { i += 2; continue; }
            int length = (b[i + 2] << 8) | b[i + 3];
            if (length < 2 || i + 2 + length > n) return false;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC) frame = true;
            if (marker == 0xDA) return frame && i + 2 + length < n;
            i += 2 + length;
        }
        return false;
    }

    /// <summary>Decodes a JPEG or PNG file into a texture (row 0 at the bottom). Throws on a damaged file.</summary>
    public static Texture2D Decode(byte[] bytes, string name)
    {
        if (bytes.Length > MaxFileBytes) throw new InvalidDataException($"the file is larger than {MaxFileBytes >> 20} MB");
        if (!LooksWhole(bytes)) throw new InvalidDataException("not a whole JPEG or PNG file");
        ImageResult img;
        try { img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException(e.Message, e); }
        if (img is null || img.Width < 1 || img.Height < 1 || img.Data.Length < img.Width * img.Height * 4)
            throw new InvalidDataException("not a picture");
        var tex = new Texture2D(img.Width, img.Height, name);
        var px = tex.Pixels;
        var d = img.Data;
        int w = img.Width, h = img.Height;
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4, dst = y * w;
            for (int x = 0; x < w; x++, src += 4) px[dst + x] = new Color32(d[src], d[src + 1], d[src + 2], d[src + 3]);
        }
        tex.Apply();
        return tex;
    }
}
