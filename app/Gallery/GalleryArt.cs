/*
 * Computes the gallery's textures and beep in code. The picture methods fill an RGBA byte array,
 * four bytes per pixel, row after row; the panel and the stripes go straight to
 * Texture2D.FromRgba, while the wheel passes through EncodePng and Texture2D.FromEncoded.
 * EncodePng assembles its file from Chunk, which takes each checksum from Crc32. Nothing is cached
 * here, so each call computes its data again.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Audio;
using Engine.UI;

namespace App.Gallery;

/// <summary>The gallery's generated pictures and sound.</summary>
public static class GalleryArt
{
    /// <summary>A rounded panel (white, so images tint it).</summary>
    public static Texture2D RoundedPanel(int size = 64, int radius = 14)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance outside the square of corner centres, 0 within it. With the defaults
                // that square runs from 14 to 49, so x = 0 and x = 63 both give 14.
                var dx = Math.Max(0, Math.Max(radius - x, x - (size - 1 - radius)));
                var dy = Math.Max(0, Math.Max(radius - y, y - (size - 1 - radius)));
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // The 0.5 softens the edge: halfway along a side the outermost pixel has d = 14
                // and a = 0.5, while the corner pixel has d of about 19.8 and a = 0.
                var a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                var o = (y * size + x) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = (byte)(a * 255);
            }
        }
        var t = Texture2D.FromRgba(size, size, rgba);
        t.Name = "panel";
        return t;
    }

    /// <summary>A colour wheel disc as PNG bytes, so the encoded-image path is drawn too.</summary>
    public static Texture2D WheelPng(int size = 128)
    {
        var rgba = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var r = MathF.Sqrt(dx * dx + dy * dy) / c;
                // Atan2 yields -0.5 to 0.5 turns; adding 1 before the remainder lifts negative
                // angles, so -0.25 becomes 0.75.
                var hue = (MathF.Atan2(dy, dx) / (2 * MathF.PI) + 1f) % 1f;
                var (cr, cg, cb) = Hsv(hue, Math.Clamp(r, 0, 1), 1f);
                var o = (y * size + x) * 4;
                rgba[o] = (byte)(cr * 255);
                rgba[o + 1] = (byte)(cg * 255);
                rgba[o + 2] = (byte)(cb * 255);
                rgba[o + 3] = (byte)(Math.Clamp((1f - r) * c + 0.5f, 0f, 1f) * 255);
            }
        }
        return Texture2D.FromEncoded(EncodePng(size, size, rgba), "wheel.png");
    }

    /// <summary>A horizontal rainbow strip with a checker, for the raw image.</summary>
    public static Texture2D Stripes(int w = 256, int h = 64)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (r, g, b) = Hsv(x / (float)w, 0.8f, ((x / 16 + y / 16) & 1) == 0 ? 1f : 0.7f);
                var o = (y * w + x) * 4;
                rgba[o] = (byte)(r * 255);
                rgba[o + 1] = (byte)(g * 255);
                rgba[o + 2] = (byte)(b * 255);
                rgba[o + 3] = 255;
            }
        }
        var t = Texture2D.FromRgba(w, h, rgba);
        t.Name = "stripes";
        return t;
    }

    /// <summary>A short beep: 880 Hz for 0.15 s with a soft fade.</summary>
    public static AudioClip Beep()
    {
        const int rate = 22050;
        var samples = new float[rate * 15 / 100];
        for (var i = 0; i < samples.Length; i++)
        {
            // Ramps over 400 samples (about 18 ms) at both ends, because a sudden start or stop of
            // the sine would click.
            var fade = Math.Min(1f, Math.Min(i, samples.Length - i) / 400f);
            samples[i] = MathF.Sin(2 * MathF.PI * 880 * i / rate) * 0.4f * fade;
        }
        return AudioClip.Create("beep", samples, 1, rate);
    }

    /// <summary>
    /// Expects h from 0 to 1; i picks the sixth of the colour circle and f the place in it. For h =
    /// 0.25, s = v = 1: i = 1, f = 0.5, giving (0.5, 1, 0). The remainder maps h = 1 back to red.
    /// </summary>
    private static (float, float, float) Hsv(float h, float s, float v)
    {
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
    }

    /// <summary>A plain 8-bit RGBA PNG (rows from the top).</summary>
    public static byte[] EncodePng(int w, int h, byte[] rgba)
    {
        // PNG wants a filter byte before each row, hence w * 4 + 1; the copy skips it, and its 0
        // means unfiltered.
        var raw = new byte[(w * 4 + 1) * h];
        for (var y = 0; y < h; y++) Array.Copy(rgba, y * w * 4, raw, y * (w * 4 + 1) + 1, w * 4);
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth 8 and colour type 6 (RGBA); the last three bytes stay 0 for the standard
        // compression and filtering, without interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data only, but the checksum covers type and data, so both are joined
    /// in body first. The type must be four ASCII letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(body));
        s.Write(four);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG defines it, lowest bit first. The empty IEND chunk, for example, gives
    /// 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
