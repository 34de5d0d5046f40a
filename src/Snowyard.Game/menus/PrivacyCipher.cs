using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Snowyard.Game;

/// <summary>
/// The enciphering of the privacy text: Base64 of a 32-byte salt, a 32-byte initialisation vector and the
/// cipher text; the key is 32 bytes of PBKDF2 with HMAC-SHA1 over the pass phrase and the salt, 1000
/// rounds; the cipher is Rijndael with a 256-bit block in CBC mode with PKCS#7 padding (.NET's own AES has
/// only the 128-bit block); the plain text is UTF-8.
/// </summary>
public static class PrivacyCipher
{
    public const int SaltBytes = 32;
    public const int IvBytes = 32;
    public const int KeyBytes = 32;
    public const int Iterations = 1000;

    public static byte[] DeriveKey(string passPhrase, byte[] salt, int iterations = Iterations, int length = KeyBytes) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase), salt, iterations, HashAlgorithmName.SHA1, length);

    /// <summary>The file text for <paramref name="plain"/>, with a given salt and vector (the tool draws them at random).</summary>
    public static string Encipher(string plain, string passPhrase, byte[] salt, byte[] iv)
    {
        if (salt.Length != SaltBytes || iv.Length != IvBytes) throw new ArgumentException("The salt and the vector are 32 bytes each.");
        var cipher = Cipher(true, DeriveKey(passPhrase, salt), iv);
        byte[] body = cipher.DoFinal(Encoding.UTF8.GetBytes(plain));
        var all = new byte[SaltBytes + IvBytes + body.Length];
        salt.CopyTo(all, 0);
        iv.CopyTo(all, SaltBytes);
        body.CopyTo(all, SaltBytes + IvBytes);
        return Convert.ToBase64String(all);
    }

    public static string Encipher(string plain, string passPhrase) =>
        Encipher(plain, passPhrase, RandomNumberGenerator.GetBytes(SaltBytes), RandomNumberGenerator.GetBytes(IvBytes));

    /// <summary>Deciphers file text; false with the reason for bad Base64, a short file, a wrong pass phrase or bad padding.</summary>
    public static bool TryDecipher(string fileText, string passPhrase, out string plain, out string error)
    {
        plain = "";
        byte[] all;
        try { all = Convert.FromBase64String(fileText.Trim()); }
        catch (FormatException) { error = "the file is not Base64"; return false; }
        if (all.Length < SaltBytes + IvBytes + 32)
        {
            error = $"the file holds {all.Length} bytes, fewer than a salt, a vector and one block";
            return false;
        }
        byte[] salt = all[..SaltBytes], iv = all[SaltBytes..(SaltBytes + IvBytes)];
        try
        {
            var cipher = Cipher(false, DeriveKey(passPhrase, salt), iv);
            byte[] bytes = cipher.DoFinal(all, SaltBytes + IvBytes, all.Length - SaltBytes - IvBytes);
            plain = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            error = "";
            return true;
        }
        catch (Exception e) when (e is CryptoException or DataLengthException or ArgumentException or DecoderFallbackException)
        {
            error = "it does not decipher with this pass phrase (" + e.Message + ")";
            return false;
        }
    }

    private static PaddedBufferedBlockCipher Cipher(bool encipher, byte[] key, byte[] iv)
    {
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(256)), new Pkcs7Padding());
        cipher.Init(encipher, new ParametersWithIV(new KeyParameter(key), iv));
        return cipher;
    }
}
