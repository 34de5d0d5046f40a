using Snowyard.Game;

namespace Snowyard.Tools;

/// <summary>
/// Enciphers a plain privacy text into the file the game reads:
/// <c>privacy-cipher PLAIN.txt PASSPHRASE-FILE OUT.txt</c>. The pass phrase is the first line of its file,
/// the same setting the game reads from its asset folder. A fresh salt and vector are drawn each time.
/// </summary>
public static class PrivacyCipherTool
{
    public const string Usage = "usage: privacy-cipher PLAIN.txt PASSPHRASE-FILE OUT.txt";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length != 3)
        {
            stderr.WriteLine(Usage);
            return 2;
        }
        string plain, pass;
        try
        {
            plain = File.ReadAllText(args[0]);
            pass = File.ReadAllText(args[1]).TrimEnd('\r', '\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"privacy-cipher: {e.Message}");
            return 1;
        }
        if (pass.Length == 0)
        {
            stderr.WriteLine("privacy-cipher: the pass phrase file is empty");
            return 1;
        }
        string text = PrivacyCipher.Encipher(plain, pass);
        // Check the round trip before writing, so a broken file never replaces a good one.
        if (!PrivacyCipher.TryDecipher(text, pass, out string back, out string error) || back != plain)
        {
            stderr.WriteLine($"privacy-cipher: the enciphered text does not read back ({error})");
            return 1;
        }
        try { File.WriteAllText(args[2], text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"privacy-cipher: {e.Message}");
            return 1;
        }
        stdout.WriteLine($"privacy-cipher: {plain.Length} characters enciphered into {args[2]}");
        return 0;
    }
}
