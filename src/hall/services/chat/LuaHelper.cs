using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;

namespace Game.Default;

/// <summary>
/// Native services of the chat scripts: recorded sound as 16-bit PCM and voice files and back,
/// FastLZ buffers with a length footer, files, pictures from buffers, uploads and downloads (in
/// <c>LuaHelper.Transfer.cs</c>), chat times, half- and full-width text and quitting.
/// </summary>
/// <remarks>
/// Every file path a script gives must lie inside the data folder (a relative one is taken from
/// there); any other is refused with a log line and nothing is read or written.
/// </remarks>
public partial class LuaHelper
{
    public const string NoClipLog = "GetClipData audio.clip is null";
    public const string NoDataLog = "GetClipData intData is null";
    public const string UnknownFormatLog = "Unknown wav code format:";
    public const string DepthError = " bit depth is not supported.";

    /// <summary>The compression level of voice files.</summary>
    public const int VoiceLevel = 2;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // ---- sound ----------------------------------------------------------------------------------

    /// <summary>
    /// The clip's samples as 16-bit PCM bytes (each value × 32767, cut toward zero, low byte first), or
    /// none (logged) without a clip or without samples.
    /// </summary>
    public static byte[]? GetClipData(AudioClip? clip)
    {
        if (clip is null)
        {
            Log.Error(NoClipLog);
            return null;
        }
        var samples = clip.Samples;
        if (samples is null || samples.Length == 0)
        {
            Log.Error(NoDataLog);
            return null;
        }
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // values beyond -1..1 (8-bit data is read unscaled) saturate instead of wrapping round
            var value = (short)Math.Clamp((int)(samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), value);
        }
        return bytes;
    }

    /// <summary>
    /// Writes the voice file of PCM bytes: the WAV header of the given numbers and the bytes,
    /// compressed at level 2 with the footer. Nothing is written when that fails.
    /// </summary>
    public static void WriteAudio(byte[] b, string path, int frequencey, int channels, int samples)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (ScriptPath(path, nameof(WriteAudio)) is not { } full)
            return;
        var wav = new byte[MicPhone.HeaderLength + b.Length];
        MicPhone.FillHeader(wav, wav.Length, frequencey, channels, samples);
        b.CopyTo(wav, MicPhone.HeaderLength);
        var packed = Compress(wav, VoiceLevel);
        if (packed.Length == 0)
            return;
        File.WriteAllBytes(full, packed);
    }

    /// <summary>The voice file of a clip's PCM bytes; nothing without a clip or samples.</summary>
    public static void WriteHeader_Audio(AudioClip? audioClip, string path, int frequencey, int channels, int samples)
    {
        if (GetClipData(audioClip) is { } data)
            WriteAudio(data, path, frequencey, channels, samples);
    }

    /// <summary>The voice file of a stream's first bytes, decompressed first when <paramref name="isZip"/>.</summary>
    public static void WriteHeader_Memory(MemoryStream ms, int len, string path, int frequencey, int channels, int samples, bool isZip)
    {
        var data = GetByte(ms, len);
        if (isZip && !TryDecompress(data, out data))
        {
            Log.Error("WriteHeader_Memory: the buffer does not decompress");
            return;
        }
        WriteAudio(data, path, frequencey, channels, samples);
    }

    /// <summary>The clip of a voice file.</summary>
    /// <exception cref="InvalidDataException">The file does not decompress or is not WAV data this reads.</exception>
    public static AudioClip LoadVoice(string path, string name)
    {
        var full = ScriptPath(path, nameof(LoadVoice)) ?? throw new ArgumentException("the voice file path leaves the data folder: " + path);
        if (!TryDecompress(File.ReadAllBytes(full), out var wav))
            throw new InvalidDataException("the voice file does not decompress: " + path);
        return ToAudioClip(wav, 0, name);
    }

    /// <summary>
    /// A clip from WAV bytes: the format block's numbers are taken as stated and the data read as
    /// plain samples of the stated depth. <paramref name="offsetSamples"/> is not read.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are too short, the depth is not 8, 16, 24 or 32
    /// bits, or the channels or rate cannot make a clip.</exception>
    [SuppressMessage("Style", "IDE0060", Justification = "The Lua scripts call it with this argument.")]
    public static AudioClip ToAudioClip(byte[] fileBytes, int offsetSamples, string name)
    {
        ArgumentNullException.ThrowIfNull(fileBytes);
        var span = fileBytes.AsSpan();
        if (span.Length < 36)
            throw new InvalidDataException("the WAV data is too short for its format block");
        var blockLength = BinaryPrimitives.ReadInt32LittleEndian(span[16..]);
        int code = BinaryPrimitives.ReadUInt16LittleEndian(span[20..]);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(span[22..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(span[24..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(span[34..]);
        var format = code switch
        {
            1 => "PCM",
            2 => "ADPCM",
            3 => "IEEE",
            7 => "μ-law",
            65534 => "WaveFormatExtensable",
            _ => null,
        };
        if (format is null)
            Log.Warning(UnknownFormatLog + code.ToString(Invariant));
        else
            Log.Debug("wav format: " + format);

        var lengthAt = 24L + blockLength;
        if (blockLength < 0 || lengthAt + 4 > span.Length)
            throw new InvalidDataException("the WAV data ends before its data length");
        var dataLength = BinaryPrimitives.ReadInt32LittleEndian(span[(int)lengthAt..]);
        var data = span[((int)lengthAt + 4)..];
        // a data length beyond what is there reads what is there
        if (dataLength >= 0 && dataLength < data.Length)
            data = data[..dataLength];

        float[] values;
        switch (bits)
        {
            case 16:
                values = new float[data.Length / 2];
                for (var i = 0; i < values.Length; i++)
                    values[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32767f;
                break;
            case 24:
                values = new float[data.Length / 3];
                for (var i = 0; i < values.Length; i++)
                {
                    var at = i * 3;
                    var v = (data[at] << 8) | (data[at + 1] << 16) | (data[at + 2] << 24);
                    values[i] = (float)(v / 2147483648.0);
                }
                break;
            case 32:
                values = new float[data.Length / 4];
                for (var i = 0; i < values.Length; i++)
                    values[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(data[(i * 4)..]) / 2147483648.0);
                break;
            case 8:
                values = new float[data.Length];
                for (var i = 0; i < values.Length; i++)
                    values[i] = data[i] / 127f;
                break;
            default:
                throw new InvalidDataException(bits.ToString(Invariant) + DepthError);
        }
        if (channels is < 1 or > 8 || rate <= 0)
            throw new InvalidDataException($"the WAV data states {channels} channels at {rate} Hz");
        // a last frame that the data cuts short is filled with silence
        var frames = (values.Length + channels - 1) / channels;
        if (frames * channels != values.Length)
            Array.Resize(ref values, frames * channels);
        return AudioClip.Create(name, values, channels, rate);
    }

    // ---- buffers and files ----------------------------------------------------------------------

    /// <summary>
    /// Writes a stream's first bytes to the path, compressed with the footer when <paramref name="iszip"/>;
    /// a failed compression writes nothing. The footer is always written.
    /// </summary>
    public static void SaveZipFile(MemoryStream ms, int len, string path, bool iszip, int level, bool useFooter) =>
        SaveZipFile(GetByte(ms, len), path, iszip, level, useFooter);

    /// <summary>The same for a byte array.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "The Lua scripts call it with this argument.")]
    public static void SaveZipFile(byte[] data, string path, bool iszip, int level, bool useFooter)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (ScriptPath(path, nameof(SaveZipFile)) is not { } full)
            return;
        var bytes = data;
        if (iszip)
        {
            bytes = Compress(data, level);
            if (bytes.Length == 0)
                return;
        }
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Writes the bytes to the path; the file holds exactly them afterwards.</summary>
    public static void Write(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (ScriptPath(path, nameof(Write)) is not { } full)
            return;
        using var file = new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write);
        file.Write(bytes);
        // an older, longer file must not leave its tail behind the new bytes
        file.SetLength(bytes.Length);
    }

    /// <summary>
    /// A new array of <paramref name="len"/> bytes read from the stream's start; what the stream does
    /// not have stays 0.
    /// </summary>
    public static byte[] GetByte(MemoryStream ms, int len)
    {
        ArgumentNullException.ThrowIfNull(ms);
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        var bytes = new byte[len];
        ms.Position = 0;
        var read = 0;
        while (read < len)
        {
            var n = ms.Read(bytes, read, len - read);
            if (n == 0)
                break;
            read += n;
        }
        return bytes;
    }

    /// <summary>
    /// A picture from the stream's first bytes (decompressed first when <paramref name="z"/>; none
    /// when that fails). Bytes that are not a PNG or JPEG picture give a blank 2 × 2 picture.
    /// </summary>
    /// <remarks><paramref name="noneRead"/> changes nothing here: pictures never hand their pixels back.</remarks>
    [SuppressMessage("Style", "IDE0060", Justification = "The Lua scripts call it with this argument.")]
    public static Texture2D? LoadImage(MemoryStream ms, int len, bool z, bool noneRead)
    {
        var bytes = GetByte(ms, len);
        if (z && !TryDecompress(bytes, out bytes))
        {
            Log.Error("LoadImage: the buffer does not decompress");
            return null;
        }
        if (DecodePicture(bytes, "") is { } picture)
            return picture;
        Log.Warning("LoadImage: the bytes are not a PNG or JPEG picture");
        return Texture2D.FromRgba(2, 2, new byte[2 * 2 * 4]);
    }

    /// <summary>A picture of PNG or JPEG bytes that decode whole, or none.</summary>
    private static Texture2D? DecodePicture(byte[] bytes, string name)
    {
        try
        {
            Texture2D.ReadSize(bytes);
            PictureRequest.DecodeOrThrow(bytes).Dispose();
            return Texture2D.FromEncoded(bytes, name);
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or ArgumentException)
        {
            return null;
        }
    }

    // ---- compressed buffers ---------------------------------------------------------------------

    /// <summary>
    /// The FastLZ block of the input followed by the input's length (32-bit little-endian); a level
    /// below 1 is taken as 1, above 2 as 2. Empty when the input has no compressed form.
    /// </summary>
    internal static byte[] Compress(ReadOnlySpan<byte> input, int level)
    {
        level = Math.Clamp(level, 1, 2);
        if (input.IsEmpty || input.Length > FastLZ.MaxInputLength)
            return [];
        var output = new byte[FastLZ.MaxCompressedLength(input.Length) + FastLZFile.FooterLength];
        if (!FastLZ.TryCompress(level, input, output, out var written))
            return [];
        BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(written), input.Length);
        Array.Resize(ref output, written + FastLZFile.FooterLength);
        return output;
    }

    /// <summary>
    /// The input of a compressed buffer; false for a damaged one or one whose footer is out of bounds
    /// (over 64 MiB or 255 times the buffer).
    /// </summary>
    internal static bool TryDecompress(byte[] packed, out byte[] data) => FastLZFile.TryUnpack(packed, out data);

    // ---- paths ----------------------------------------------------------------------------------

    /// <summary>
    /// The full path of a script's file path when it lies inside the data folder; none (logged)
    /// otherwise.
    /// </summary>
    internal static string? ScriptPath(string? path, string operation)
    {
        if (!string.IsNullOrWhiteSpace(path))
        {
            try
            {
                var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Paths.DataFolder));
                var full = Path.GetFullPath(path, root);
                var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
                if (full.Length > root.Length + 1 && full.StartsWith(root, comparison)
                    && (full[root.Length] == Path.DirectorySeparatorChar || full[root.Length] == Path.AltDirectorySeparatorChar))
                    return full;
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                // not a path at all: refused below
            }
        }
        Log.Error(operation + ": refused a path outside the data folder: " + path);
        return null;
    }

    // ---- texts ----------------------------------------------------------------------------------

    /// <summary>The chat lists' text of a date and time given as text, or none (logged) when it is not one.</summary>
    public static string? GetChatMessageDate(string str)
    {
        try
        {
            return SQLiteHelper.ChatTimeText(DateTime.Parse(str, Invariant));
        }
        catch (Exception ex) when (ex is FormatException or ArgumentNullException)
        {
            Log.Error("GetChatMessageDate: " + str + " " + ex.Message);
            return null;
        }
    }

    /// <summary>Full-width form: a space becomes U+3000 and every code unit up to U+007E moves up by U+FEE0.</summary>
    public static string ToSBC(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return string.Create(input.Length, input, static (chars, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                chars[i] = c == ' ' ? '\u3000' : c <= '\u007E' ? (char)(c + 0xFEE0) : c;
            }
        });
    }

    /// <summary>Half-width form: U+3000 becomes a space and U+FF01 to U+FF5E move down by U+FEE0.</summary>
    public static string ToDBC(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return string.Create(input.Length, input, static (chars, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                var c = text[i];
                chars[i] = c == '\u3000' ? ' ' : c is >= '\uFF01' and <= '\uFF5E' ? (char)(c - 0xFEE0) : c;
            }
        });
    }

    // ---- app ------------------------------------------------------------------------------------

    /// <summary>The platform name the chat scripts go by.</summary>
    public static string RuntimePlatform() => "android";

    public static void QuitGame() => Platform.Quit.RequestQuit();

    /// <summary>Removes every click listener of a button.</summary>
    internal static void Remove(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick.RemoveAllListeners();
    }
}
