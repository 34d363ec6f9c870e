/*
 * Pins the remembered-password cipher to fixed stored values and to its quiet way of failing. The
 * constructor sets a known salt and device id before each test, so GetKey, Encrypt and Decrypt
 * give repeatable results; single tests then swap the device, the salt or the resource root and
 * look at what changes. The salt is static state on PasswordCipher, so Dispose clears it for
 * whatever runs next. Bad input, a foreign device and an absent salt setting are expected to give
 * the empty text, not an exception.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Game.Default;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Hall.Login;

/// <summary>
/// The remembered-password cipher on the fake device. The expected stored values were made with the
/// openssl tool (SHA-256 of salt + device id as key, its first 16 bytes as IV, aes-256-cbc), so a change
/// of key derivation, mode, padding or text encoding shows here: stored passwords must stay readable.
/// </summary>
public sealed class PasswordCipherTests : EngineTest
{
    private const string ShippedSalt = "arcadehall.cipher.v3|";
    private const string FakeDevice = "0123456789abcdef0123456789abcdef";

    public PasswordCipherTests()
    {
        // Set directly, so the expected values do not depend on the setting being readable; the
        // tests that set the salt to null go through the setting instead.
        PasswordCipher.Salt = ShippedSalt;
        ((FakeDeviceId)Platform.DeviceId).DeviceId = FakeDevice;
    }

    public override void Dispose()
    {
        PasswordCipher.Salt = null!; // read from the setting again
        base.Dispose();
    }

    /// <summary>
    /// Takes effect at the next cipher call, because the key is derived from the device id each
    /// time.
    /// </summary>
    private static void OnDevice(string id) => ((FakeDeviceId)Platform.DeviceId).DeviceId = id;

    /// <summary>
    /// The rows cover plain ASCII, text of 9 UTF-8 bytes (two characters of three bytes plus
    /// "abc"), and exactly 16 bytes, which needs a second block.
    /// </summary>
    [Theory]
    [InlineData("123456", "UCdbf0icDpN6F3x2A1OIED==")]
    [InlineData("密码abc", "tmVM/hiRWNrOv3fswCmxYA==")]
    [InlineData("sixteen-bytes-pw", "1EgMHxv39gv2Ha4CZZ5lCvHfAo830imTvp5ePdWbWWo=")]
    public void Stored_values_match_the_reference_and_read_back(string plain, string stored)
    {
        // Both directions are held against the literal: a round trip alone would still pass if
        // Encrypt and Decrypt changed in the same way.
        Assert.Equal(stored, PasswordCipher.Encrypt(plain));
        Assert.Equal(plain, PasswordCipher.Decrypt(stored));
    }

    [Fact]
    public void Key_is_the_digest_of_salt_and_device_and_the_iv_its_first_half()
    {
        var key = PasswordCipher.GetKey(out var iv);

        Assert.Equal("2300f2fbc56ad2c388430f7eec5c94bb897cd959ac4a142ef91a9f051307e1a7", Convert.ToHexStringLower(key));
        // The IV follows from the key and is not stored with the value, which is why one password
        // on one device gives the same text each time.
        Assert.Equal(key[..16], iv);
    }

    [Theory]
    [InlineData("a")]
    [InlineData("p@ss word 12")]
    [InlineData("中文密码与emoji😀")]
    [InlineData("exactly-32-bytes-of-password-txt")]
    [InlineData("a long password that spans several blocks of the cipher, 0123456789 abcdefghijklmnopqrstuvwxyz")]
    public void Any_text_reads_back_and_enciphers_the_same_every_time(string plain)
    {
        var first = PasswordCipher.Encrypt(plain);
        var second = PasswordCipher.Encrypt(plain);

        Assert.NotEqual("", first);
        Assert.Equal(first, second);
        Assert.Equal(plain, PasswordCipher.Decrypt(first));
        // Padding adds 1 to 16 bytes, so the length goes up to the next multiple of 16, past an
        // exact one: 12 bytes give 0 * 16 + 16 = 16, and 32 bytes give 48.
        var whole = Encoding.UTF8.GetByteCount(plain) / 16 * 16 + 16;
        Assert.Equal(whole, Convert.FromBase64String(first).Length);
    }

    [Fact]
    public void Sixteen_byte_password_adds_a_whole_padding_block()
    {
        var stored = PasswordCipher.Encrypt("0123456789abcdef");

        Assert.Equal(32, Convert.FromBase64String(stored).Length);
        // Base64 turns each started group of 3 bytes into 4 characters: 32 bytes are 11 groups, so
        // 44.
        Assert.Equal(44, stored.Length);
    }

    [Theory]
    [InlineData("fedcba9876543210fedcba9876543210")]
    [InlineData("0123456789abcdef0123456789abcdee")]
    [InlineData("")]
    [InlineData("another-device")]
    public void Value_from_another_device_reads_as_empty(string otherDevice)
    {
        var stored = PasswordCipher.Encrypt("123456");
        // The value must be enciphered before the switch, so that Decrypt derives another key than
        // Encrypt did. One row differs from the first device in its last digit alone.
        OnDevice(otherDevice);

        Assert.Equal("", PasswordCipher.Decrypt(stored));
    }

    /// <summary>
    /// By chance, about one wrong-key result in 256 ends in valid padding, so 300 values make it
    /// likely that the later UTF-8 check is reached too.
    /// </summary>
    [Fact]
    public void Many_values_from_another_device_all_read_as_empty()
    {
        // a wrong key may still end in valid padding; its bytes then fail as UTF-8
        var stored = Enumerable.Range(0, 300).Select(i => PasswordCipher.Encrypt("pw" + i)).ToArray();
        OnDevice("fedcba9876543210fedcba9876543210");

        Assert.All(stored, s => Assert.Equal("", PasswordCipher.Decrypt(s)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_or_absent_input_gives_the_empty_text(string? input)
    {
        // Empty text is passed through and not enciphered; otherwise it would give a full padding
        // block of 24 characters.
        Assert.Equal("", PasswordCipher.Encrypt(input));
        Assert.Equal("", PasswordCipher.Decrypt(input));
    }

    /// <summary>
    /// The rows fail at different stages: some are not valid base64, one decodes to 15 bytes, and
    /// others are whole blocks that do not decipher to padded text.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("UCckh2jkNfK4D8b9Y5XDSA=")]          // padding cut
    [InlineData("UCckh2jkNfK4D8b9Y5XD")]             // not a whole block
    [InlineData("UCckh2jkNfK4D8b9Y5XDSQ==")]         // last byte changed
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]         // a block of zeros
    [InlineData("=")]
    public void Damaged_values_read_as_empty(string stored)
    {
        Assert.Equal("", PasswordCipher.Decrypt(stored));
    }

    [Fact]
    public void Salt_comes_from_its_shipped_setting()
    {
        PasswordCipher.Salt = null!;

        Assert.Equal(ShippedSalt, PasswordCipher.Salt);
        Assert.Equal(21, PasswordCipher.Salt.Length);
        Assert.Equal("UCdbf0icDpN6F3x2A1OIED==", PasswordCipher.Encrypt("123456"));
    }

    [Fact]
    public void Missing_salt_setting_fails_quietly_to_the_empty_text_and_is_logged()
    {
        var saved = Resources.Root;
        var empty = Directory.CreateTempSubdirectory("hall-no-salt-").FullName;
        using var log = new LogCapture();
        try
        {
            Resources.Root = empty;
            // Needed besides the moved root: the salt set by the constructor would otherwise still
            // be used and the setting never looked for.
            PasswordCipher.Salt = null!;

            Assert.Equal("", PasswordCipher.Encrypt("123456"));
            Assert.Equal("", PasswordCipher.Decrypt("UCdbf0icDpN6F3x2A1OIED=="));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(PasswordCipher.SaltSettingPath));
        }
        finally
        {
            // The root goes back before the folder is deleted, and the salt is cleared so the next
            // read uses the restored root.
            Resources.Root = saved;
            PasswordCipher.Salt = null!;
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void Key_follows_the_device_identifier_of_each_call()
    {
        var first = PasswordCipher.GetKey(out _);
        OnDevice("fedcba9876543210fedcba9876543210");
        var second = PasswordCipher.GetKey(out _);

        Assert.NotEqual(first, second);
        // The digest is computed here independently, over the UTF-8 bytes of the salt followed
        // directly by the new id.
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(ShippedSalt + "fedcba9876543210fedcba9876543210")), second);
    }
}
