using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// An image in memory: encoded bytes (PNG or JPEG) or raw RGBA pixels, with its size. The window
/// backend uploads it and keeps its own handle in <see cref="BackendHandle"/>. Raw pixels may be
/// replaced in place (<see cref="SetPixels"/>, a video's frames): <see cref="Version"/> counts the
/// changes, and the backend uploads the texture again when it changed.
/// </summary>
public sealed class Texture2D
{
    private Texture2D(int width, int height, string name)
    {
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[]? EncodedBytes { get; private init; }

    /// <summary>Raw pixels, 4 bytes each, rows from the top.</summary>
    public byte[]? Rgba { get; private init; }

    public string Name { get; set; }

    public object? BackendHandle { get; set; }

    /// <summary>The window's decoding ahead of a first draw (<see cref="Prepare"/>); none without a window.</summary>
    internal static Action<Texture2D>? DecodeAhead { get; set; }

    /// <summary>
    /// Has the window decode the picture now, off the frame, so that its first draw only uploads it: a show
    /// calls it a little before it shows a large picture. Raw pixels, a picture already drawn and a texture
    /// without a window are left as they are.
    /// </summary>
    public void Prepare()
    {
        if (EncodedBytes is not null) DecodeAhead?.Invoke(this);
    }

    /// <summary>How often the pixels were replaced since the texture was made.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the raw pixels (RGBA, rows from the top) with a copy of <paramref name="rgba"/> of the same size.</summary>
    /// <exception cref="InvalidOperationException">The texture holds encoded bytes, not raw pixels.</exception>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (Rgba is not { } own) throw new InvalidOperationException($"texture {Name} holds an encoded picture, not raw pixels");
        if (rgba.Length != own.Length) throw new ArgumentException($"{rgba.Length} bytes do not hold {Width}x{Height} RGBA pixels", nameof(rgba));
        rgba.CopyTo(own);
        Version++;
    }

    /// <summary>
    /// The picture as PNG bytes: raw pixels are encoded (RGBA, or RGB when <paramref name="withAlpha"/>
    /// is false); a texture made from PNG bytes gives those bytes.
    /// </summary>
    /// <exception cref="InvalidOperationException">The texture holds a JPEG picture.</exception>
    public byte[] EncodeToPng(bool withAlpha = true)
    {
        if (Rgba is { } rgba)
        {
            if (withAlpha) return PngEncoder.Encode(rgba, Width, Height, 4);
            var rgb = new byte[Width * Height * 3];
            for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
            {
                rgb[j] = rgba[i];
                rgb[j + 1] = rgba[i + 1];
                rgb[j + 2] = rgba[i + 2];
            }
            return PngEncoder.Encode(rgb, Width, Height, 3);
        }
        if (EncodedBytes is { Length: > 8 } bytes && bytes[0] == 0x89 && bytes[1] == (byte)'P') return (byte[])bytes.Clone();
        throw new InvalidOperationException($"texture {Name} holds a JPEG picture; it is not encoded again");
    }

    /// <summary>A texture from PNG or JPEG bytes; the size is read from the header.</summary>
    public static Texture2D FromEncoded(byte[] pngOrJpeg, string name = "")
    {
        ArgumentNullException.ThrowIfNull(pngOrJpeg);
        var (w, h) = ReadSize(pngOrJpeg);
        return new Texture2D(w, h, name) { EncodedBytes = pngOrJpeg };
    }

    public static Texture2D FromRgba(int w, int h, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (w <= 0 || h <= 0) throw new ArgumentOutOfRangeException(nameof(w), $"texture size {w}x{h} must be positive");
        if (rgba.Length != (long)w * h * 4) throw new ArgumentException($"{rgba.Length} bytes do not hold {w}x{h} RGBA pixels", nameof(rgba));
        return new Texture2D(w, h, "") { Rgba = rgba };
    }

    /// <summary>Width and height from a PNG or JPEG header; anything else is refused.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length >= 24 && data[..8].SequenceEqual(png) && data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            var w = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
            var h = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
            if (w > 0 && h > 0) return (w, h);
            throw new FormatException("PNG header with an invalid size");
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            var i = 2;
            while (i + 4 <= data.Length)
            {
                if (data[i] != 0xFF) { i++; continue; }
                var marker = data[i + 1];
                if (marker == 0xFF) { i++; continue; }
                if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
                if (marker == 0xD9 || marker == 0xDA) break;
                var length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 2, 2));
                var isFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
                if (isFrame && i + 9 <= data.Length)
                {
                    int h = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 5, 2));
                    int w = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(i + 7, 2));
                    if (w > 0 && h > 0) return (w, h);
                    break;
                }
                i += 2 + length;
            }
            throw new FormatException("JPEG data without a frame header");
        }
        throw new FormatException("not a PNG or JPEG image");
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
