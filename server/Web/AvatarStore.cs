using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Hall.Server.Web;

/// <summary>
/// Uploaded avatars of the run, in memory. Each upload gets a new file name ("id_n.jpg"), so an image
/// cache that keys on the address fetches the new picture. Only whole PNG and JPEG pictures are kept
/// (<see cref="IsPicture"/>), so what the avatar address serves as a picture is one.
/// </summary>
internal sealed partial class AvatarStore
{
    public const int MaxBytes = 12 * 1024 * 1024; // a full-size photo re-encoded as JPEG fits
    public const string Folder = "/face/";

    /// <summary>The most pixels an avatar may have; a larger picture is refused before it is decoded.</summary>
    public const long MaxPixels = 4096L * 4096;

    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private int _uploads;

    /// <summary>Keeps a picture of an account and returns its file name; the account's older pictures go.</summary>
    public string Add(int accountId, byte[] data)
    {
        var prefix = accountId.ToString(CultureInfo.InvariantCulture) + "_";
        lock (_files)
        {
            var name = prefix + (++_uploads).ToString(CultureInfo.InvariantCulture) + ".jpg";
            foreach (var old in _files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)))
            {
                _files.TryRemove(old, out _);
            }
            _files[name] = data;
            return name;
        }
    }

    public byte[]? Find(string fileName) =>
        FileName().IsMatch(fileName) && _files.TryGetValue(fileName, out var data) ? data : null;

    /// <summary>
    /// Whether the bytes are a whole PNG or JPEG picture of at most <see cref="MaxPixels"/> pixels;
    /// <paramref name="why"/> says what is wrong otherwise.
    /// </summary>
    public static bool IsPicture(byte[] data, out string why) => PictureCheck.Check(data, MaxPixels, out why) is not null;

    /// <summary>The content type of a picture by its signature; JPEG unless it is plainly a PNG.</summary>
    public static string ContentTypeOf(byte[] data) =>
        data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) ? "image/png" : "image/jpeg";

    [GeneratedRegex("^[0-9]{1,10}_[0-9]{1,10}\\.jpg$")]
    private static partial Regex FileName();
}
