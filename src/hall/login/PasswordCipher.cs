using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Platform;

namespace Game.Default;

/// <summary>
/// Enciphers remembered passwords with a key bound to this device: AES-256 in CBC mode with PKCS#7
/// padding, key = SHA-256 of the UTF-8 bytes of <see cref="Salt"/> followed by the device's identifier,
/// initialisation vector = the key's first 16 bytes. A stored value is the Base64 text of the ciphertext,
/// so it reads back only on the device that wrote it. Nothing leaves the class as an error: every failure
/// gives the empty text. Called on the main thread.
/// </summary>
public static class PasswordCipher
{
    /// <summary>
    /// The built-in setting that holds the salt (its whole text, line breaks at the end ignored). Builds
    /// that must read values written by an earlier build keep the same value there.
    /// </summary>
    public const string SaltSettingPath = "Settings/PasswordCipherSalt";

    private static string? _salt;

    /// <summary>The salt of the key, read from its setting on first use.</summary>
    public static string Salt
    {
        get => _salt ??= ReadSaltSetting();
        internal set => _salt = value;
    }

    /// <summary>The 32-byte AES key; <paramref name="iv"/> gets its first 16 bytes. Derived anew on every call.</summary>
    public static byte[] GetKey(out byte[] iv)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(Salt + Platform.DeviceId.DeviceId));
        iv = digest[..16];
        return digest;
    }

    /// <summary>The stored form of <paramref name="plain"/>; the empty text for an empty or absent input and on any failure.</summary>
    public static string Encrypt(string? plain)
    {
        if (string.IsNullOrEmpty(plain)) return "";
        try
        {
            var key = GetKey(out var iv);
            using var aes = Aes.Create();
            aes.Key = key;
            return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), iv, PaddingMode.PKCS7));
        }
        catch (Exception)
        {
            return "";
        }
    }

    /// <summary>
    /// The plain text of a stored value; the empty text for an empty or absent input and on any failure
    /// (a value from another device, a damaged value, text that is not Base64).
    /// </summary>
    public static string Decrypt(string? cipher)
    {
        if (string.IsNullOrEmpty(cipher)) return "";
        try
        {
            var key = GetKey(out var iv);
            using var aes = Aes.Create();
            aes.Key = key;
            var plain = aes.DecryptCbc(Convert.FromBase64String(cipher), iv, PaddingMode.PKCS7);
            // What Encrypt wrote is always well-formed UTF-8; bytes that are not came from another key.
            return StrictUtf8.GetString(plain);
        }
        catch (Exception)
        {
            return "";
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string ReadSaltSetting()
    {
        var text = Resources.LoadText(SaltSettingPath)?.Text.TrimEnd('\r', '\n');
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("PasswordCipher: the salt setting " + SaltSettingPath + " is missing or empty; remembered passwords cannot be read or written");
            throw new InvalidOperationException("the salt setting " + SaltSettingPath + " is missing or empty");
        }
        return text;
    }
}
