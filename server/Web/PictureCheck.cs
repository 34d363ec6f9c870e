using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

namespace Hall.Server.Web;

/// <summary>
/// Tells whether uploaded bytes are a whole PNG or JPEG picture of a sane size, without a picture library
/// (the servers use none). A PNG is taken apart chunk by chunk, each checked against its check sum, and
/// its pixel data inflated and measured against what its header promises, row filters included. A JPEG
/// is walked marker by marker from its start to its end marker, through a frame header, tables and
/// scans; its coded scan data is not decoded, so a damaged byte inside a scan goes unseen (it shows as
/// a smudge, the file is still a picture). The size is read from the header and checked before any
/// pixel data is looked at.
/// </summary>
internal static class PictureCheck
{
    /// <summary>The content type of a picture that passes.</summary>
    public const string Png = "image/png", Jpeg = "image/jpeg";

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10];

    /// <summary>
    /// The content type of a whole PNG or JPEG picture of at most <paramref name="maxPixels"/> pixels, or
    /// null with <paramref name="why"/> saying what is wrong.
    /// </summary>
    public static string? Check(byte[] data, long maxPixels, out string why)
    {
        if (data.AsSpan().StartsWith(PngSignature)) return CheckPng(data, maxPixels, out why) ? Png : null;
        if (data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return CheckJpeg(data, maxPixels, out why) ? Jpeg : null;
        why = "not a PNG or JPEG picture";
        return null;
    }

    private static bool SaneSize(long width, long height, long maxPixels, out string why)
    {
        why = width < 1 || height < 1 || width * height > maxPixels
            ? string.Create(CultureInfo.InvariantCulture, $"a picture of {width}x{height} pixels")
            : "";
        return why.Length == 0;
    }

    // ---- PNG ------------------------------------------------------------------------------------------

    private static bool CheckPng(byte[] data, long maxPixels, out string why)
    {
        var at = PngSignature.Length;
        var first = true;
        var seenEnd = false;
        var palette = false;
        int width = 0, height = 0, depth = 0, colour = 0, interlace = 0;
        using var pixels = new MemoryStream();
        // A decoder stops once it has every row: a file cut after the pixel data (in the end chunk, say)
        // still shows whole, one cut inside them does not, which the pixel check below finds.
        while (at + 12 <= data.Length && !seenEnd)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            if (length > (uint)(data.Length - at - 12)) break;
            var body = data.AsSpan(at + 8, (int)length);
            if (Crc32(data.AsSpan(at + 4, (int)length + 4)) != BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8 + (int)length)))
            {
                why = "a PNG chunk fails its check sum";
                return false;
            }
            if (first != (type == "IHDR"))
            {
                why = "the PNG does not start with its header";
                return false;
            }
            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                    {
                        why = "the PNG header is not 13 bytes";
                        return false;
                    }
                    width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body), int.MaxValue);
                    height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[4..]), int.MaxValue);
                    (depth, colour, interlace) = (body[8], body[9], body[12]);
                    if (!SaneSize(width, height, maxPixels, out why)) return false;
                    if (SamplesOf(colour) == 0 || !DepthFits(colour, depth) || body[10] != 0 || body[11] != 0 || interlace > 1)
                    {
                        why = "the PNG header names no known pixel format";
                        return false;
                    }
                    break;
                case "PLTE":
                    palette = true;
                    break;
                case "IDAT":
                    pixels.Write(body);
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
            }
            first = false;
            at += 12 + (int)length;
        }
        if (first || pixels.Length == 0 || (colour == 3 && !palette))
        {
            why = "the PNG has no header, no pixel data or no palette it needs";
            return false;
        }
        return PixelDataFits(pixels, width, height, depth * SamplesOf(colour), interlace == 1, out why);
    }

    private static int SamplesOf(int colour) => colour switch
    {
        0 => 1, // grey
        2 => 3, // RGB
        3 => 1, // palette index
        4 => 2, // grey and alpha
        6 => 4, // RGBA
        _ => 0,
    };

    private static bool DepthFits(int colour, int depth) => colour switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        _ => depth is 8 or 16,
    };

    /// <summary>Inflates the pixel data and checks it holds every row of every pass, each with a known filter.</summary>
    private static bool PixelDataFits(MemoryStream compressed, int width, int height, int bitsPerPixel, bool interlaced, out string why)
    {
        // the rows of the image, or of the seven passes of an interlaced one: (row count, pixels a row)
        var passes = interlaced
            ? new (int Rows, int Columns)[]
            {
                (Span(height, 0, 8), Span(width, 0, 8)), (Span(height, 0, 8), Span(width, 4, 8)),
                (Span(height, 4, 8), Span(width, 0, 4)), (Span(height, 0, 4), Span(width, 2, 4)),
                (Span(height, 2, 4), Span(width, 0, 2)), (Span(height, 0, 2), Span(width, 1, 2)),
                (Span(height, 1, 2), Span(width, 0, 1)),
            }
            : [(height, width)];
        compressed.Position = 0;
        using var inflated = new ZLibStream(compressed, CompressionMode.Decompress);
        var row = Array.Empty<byte>();
        try
        {
            foreach (var (rows, columns) in passes)
            {
                if (rows == 0 || columns == 0) continue;
                var rowBytes = 1 + (int)(((long)columns * bitsPerPixel + 7) / 8);
                if (row.Length < rowBytes) row = new byte[rowBytes];
                for (var r = 0; r < rows; r++)
                {
                    inflated.ReadExactly(row, 0, rowBytes);
                    if (row[0] > 4)
                    {
                        why = "a PNG row has no known filter";
                        return false;
                    }
                }
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            why = "the PNG pixel data ends early or does not inflate";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>The CRC-32 of PNG chunks (the polynomial of ISO 3309), over a chunk's type and data.</summary>
    internal static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    // Pixels of an interlace pass along one side: those from start, every step.
    private static int Span(int size, int start, int step) => size > start ? (size - start + step - 1) / step : 0;

    // ---- JPEG -----------------------------------------------------------------------------------------

    private static bool CheckJpeg(byte[] data, long maxPixels, out string why)
    {
        var at = 2;
        var frame = false;
        var scans = 0;
        while (true)
        {
            // markers may be padded with extra FF bytes
            while (at < data.Length && data[at] == 0xFF && at + 1 < data.Length && data[at + 1] == 0xFF) at++;
            if (at + 1 >= data.Length || data[at] != 0xFF)
            {
                why = "the JPEG ends before its end marker";
                return false;
            }
            var marker = data[at + 1];
            at += 2;
            if (marker == 0xD9)
            {
                why = frame && scans > 0 ? "" : "the JPEG has no frame or no scan";
                return why.Length == 0;
            }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD8))
            {
                why = "the JPEG has a marker out of place";
                return false;
            }
            if (at + 2 > data.Length)
            {
                why = "the JPEG ends inside a segment";
                return false;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
            if (length < 2 || at + length > data.Length)
            {
                why = "a JPEG segment runs past the end";
                return false;
            }
            var body = data.AsSpan(at + 2, length - 2);
            if (IsFrame(marker))
            {
                if (body.Length < 6 || body[5] is < 1 or > 4 || body.Length != 6 + body[5] * 3)
                {
                    why = "the JPEG frame header is damaged";
                    return false;
                }
                if (!SaneSize(BinaryPrimitives.ReadUInt16BigEndian(body[3..]), BinaryPrimitives.ReadUInt16BigEndian(body[1..]), maxPixels, out why)) return false;
                frame = true;
            }
            at += length;
            if (marker != 0xDA) continue;
            if (!frame)
            {
                why = "the JPEG has a scan before its frame";
                return false;
            }
            scans++;
            // the scan's coded data runs to the next marker that is neither a stuffed FF nor a restart
            var coded = 0;
            while (at + 1 < data.Length && !(data[at] == 0xFF && data[at + 1] is not (0x00 or (>= 0xD0 and <= 0xD7) or 0xFF)))
            {
                at++;
                coded++;
            }
            if (coded == 0)
            {
                why = "a JPEG scan holds no data";
                return false;
            }
        }
    }

    // Start-of-frame markers: C0 to CF but for C4 (Huffman tables), C8 (reserved) and CC (arithmetic conditioning).
    private static bool IsFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
}
