/*
 * Compares PictureCheck's verdict with SkiaSharp's on the same bytes, so the expected result is
 * mostly not written down but asked of the decoder. Pictures holds makers by name, Samples pairs
 * the names with kinds of damage, and Damaged applies one to freshly made bytes. Some samples come
 * from SkiaSharp's encoder; Png builds the interlaced, palette and 16 bit ones by hand. A second
 * table lists files that must be refused with a given reason, and the last test stands on the edge
 * of the pixel limit.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Hall.Server.Web;
using SkiaSharp;
using Tests.Hall;

namespace Tests.Server;

/// <summary>
/// The servers' own check of uploaded pictures, held against a real decoder: for every sample, whole or
/// damaged, the check passes exactly the PNG and JPEG pictures that SkiaSharp decodes to the end (but
/// for damage inside a JPEG's coded scan data, which it does not decode).
/// </summary>
public sealed class PictureCheckTests
{
    /// <summary>
    /// 16,777,216 pixels in all; the product counts, not the sides.
    /// </summary>
    private const long MaxPixels = 4096L * 4096;

    /// <summary>A PNG made by hand: every row filtered with its own filter type, optionally interlaced.</summary>
    private static byte[] Png(int width, int height, int depth, int colour, bool interlaced)
    {
        // Samples per pixel for the PNG colour types: grey 1, RGB 3, palette 1, grey with alpha 2,
        // RGBA 4. RGB at 16 bits thus takes 48 bits a pixel.
        var samples = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bits = depth * samples;
        // First column, column step, first row and row step of the seven Adam7 passes; a picture
        // that is not interlaced is one pass over all pixels.
        var passes = interlaced
            ? new (int X0, int Dx, int Y0, int Dy)[] { (0, 8, 0, 8), (4, 8, 0, 8), (0, 4, 4, 8), (2, 4, 0, 4), (0, 2, 2, 4), (1, 2, 0, 2), (0, 1, 1, 2) }
            : [(0, 1, 0, 1)];
        using var raw = new MemoryStream();
        // Filler that wraps at 256. Any byte is valid under any filter, and the palette made below
        // has an entry for every index of its depth.
        var value = (byte)7;
        foreach (var (x0, dx, y0, dy) in passes)
        {
            // Division rounded up: width 11 in the second pass (from 4, step 8) gives (11 - 4 + 7)
            // / 8 = 1 column. A pass that starts beyond the width has none.
            var columns = width > x0 ? (width - x0 + dx - 1) / dx : 0;
            var rows = height > y0 ? (height - y0 + dy - 1) / dy : 0;
            // A pass without columns must not write filter bytes either. In a 1 by 1 picture the
            // second pass has one row but no column, and would leave a stray byte.
            if (columns == 0) continue;
            for (var r = 0; r < rows; r++)
            {
                raw.WriteByte((byte)(r % 5));
                for (var b = 0; b < (columns * bits + 7) / 8; b++) raw.WriteByte(value += 31);
            }
        }
        using var packed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so it must end before
        // packed is read; leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        // Bytes 10 and 11, the compression and filter methods, stay 0, the only values PNG
        // defines.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9], header[12]) = ((byte)depth, (byte)colour, (byte)(interlaced ? 1 : 0));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        // Three bytes for each of the 2^depth entries: 48 at 4 bits. The palette has to precede
        // the pixel data.
        if (colour == 3) Chunk(png, "PLTE", [.. Enumerable.Range(0, 3 << depth).Select(i => (byte)(i * 11))]);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Appends length, type, data and checksum. The length counts the data alone, while the
    /// checksum covers type and data, so an empty IEND still takes 12 bytes.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        var four = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        png.Write(four);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, PictureCheck.Crc32(typed));
        png.Write(four);
    }

    private static byte[] Encoded(SKColorType colourType, SKEncodedImageFormat format, int width = 9, int height = 7)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, colourType, SKAlphaType.Premul));
        bitmap.Erase(new SKColor(40, 180, 90, 200));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>Whether SkiaSharp decodes every pixel of the bytes.</summary>
    private static bool Decodes(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        // No codec means that the header was not recognised or is broken.
        if (codec is null) return false;
        using var bitmap = new SKBitmap(codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Premul));
        return codec.GetPixels(bitmap.Info, bitmap.GetPixels()) == SKCodecResult.Success;
    }

    /// <summary>
    /// The names matter: their "png" or "jpeg" start selects the expected type and the damage to
    /// leave out.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Pictures = new()
    {
        ["png rgba"] = () => Encoded(SKColorType.Rgba8888, SKEncodedImageFormat.Png),
        ["png grey"] = () => Encoded(SKColorType.Gray8, SKEncodedImageFormat.Png, 13, 2),
        ["jpeg"] = () => Encoded(SKColorType.Rgba8888, SKEncodedImageFormat.Jpeg, 33, 21),
        ["jpeg grey"] = () => Encoded(SKColorType.Gray8, SKEncodedImageFormat.Jpeg),
        ["png palette 4 bit"] = () => Png(10, 6, 4, 3, false),
        ["png rgb 16 bit"] = () => Png(5, 4, 16, 2, false),
        ["png interlaced rgba"] = () => Png(11, 9, 8, 6, true),
        ["png interlaced 1 bit grey"] = () => Png(13, 3, 1, 0, true),
        ["png interlaced 1 by 1"] = () => Png(1, 1, 8, 4, true),
    };

    /// <summary>
    /// Nine pictures by six conditions, less the flipped byte for the two JPEGs: 52 rows.
    /// </summary>
    public static TheoryData<string, string> Samples()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in Pictures.Keys)
        {
            foreach (var damage in new[] { "whole", "cut to a quarter", "cut in half", "last byte cut", "a byte flipped inside", "trailing bytes" })
            {
                // the check does not decode a JPEG's coded scan data, so a byte changed there goes unseen
                if (damage == "a byte flipped inside" && name.StartsWith("jpeg", StringComparison.Ordinal)) continue;
                data.Add(name, damage);
            }
        }
        return data;
    }

    /// <summary>
    /// The flipped byte is the 30th from the end, ahead of a PNG's last 16 bytes (the pixel data's
    /// checksum and IEND); XOR with a value other than zero is sure to change it. An unknown damage
    /// name leaves the picture whole.
    /// </summary>
    private static byte[] Damaged(byte[] whole, string damage) => damage switch
    {
        "cut to a quarter" => whole[..(whole.Length / 4)],
        "cut in half" => whole[..(whole.Length / 2)],
        "last byte cut" => whole[..^1],
        // a byte of the pixel data (PNG: inside the IDAT chunk; JPEG: inside the coded scan)
        "a byte flipped inside" => [.. whole[..(whole.Length - 30)], (byte)(whole[^30] ^ 0x5A), .. whole[(whole.Length - 29)..]],
        "trailing bytes" => [.. whole, 1, 2, 3],
        _ => whole,
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_check_passes_what_a_decoder_decodes_whole_and_nothing_else(string picture, string damage)
    {
        var bytes = Damaged(Pictures[picture](), damage);

        var type = PictureCheck.Check(bytes, MaxPixels, out var why);

        // Without this, a badly made sample that both sides refuse would pass unnoticed in the
        // else branch.
        if (damage == "whole") Assert.True(Decodes(bytes), "the sample itself does not decode");
        if (Decodes(bytes))
        {
            Assert.True(type is not null, why);
            Assert.Equal(picture.StartsWith("png", StringComparison.Ordinal) ? PictureCheck.Png : PictureCheck.Jpeg, type);
        }
        else
        {
            Assert.Null(type);
            Assert.NotEmpty(why);
        }
    }

    /// <summary>
    /// The last column is a part of the reason expected. The overlong JPEG segment claims 0x0102 =
    /// 258 bytes in a file of 11, and 4097 by 4096 is a single column over the limit.
    /// </summary>
    public static TheoryData<string, byte[], string> Refusals => new()
    {
        { "html", "<html><script>alert(1)</script></html>"u8.ToArray(), "not a PNG or JPEG" },
        { "webp", Encoded(SKColorType.Rgba8888, SKEncodedImageFormat.Webp), "not a PNG or JPEG" },
        { "empty", [], "not a PNG or JPEG" },
        { "a JPEG start and end only", [0xFF, 0xD8, 0xFF, 0xD9], "no frame" },
        { "a JPEG with a segment longer than the file", [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4, 5, 0xFF, 0xD9], "past the end" },
        { "a JPEG of 20000 by 20000", TestPictures.HugeJpeg(20000, 20000), "20000x20000 pixels" },
        { "a JPEG of 4097 by 4096", TestPictures.HugeJpeg(4097, 4096), "4097x4096 pixels" },
        { "a PNG of 5000 by 4000", Png(5000, 4000, 1, 0, false), "5000x4000 pixels" },
        { "a PNG signature only", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10], "no pixel data" },
        { "a palette PNG without its palette", PngWithoutChunk(Png(4, 4, 8, 3, false), "PLTE"), "palette" },
    };

    private static byte[] PngWithoutChunk(byte[] png, string type)
    {
        // The type name stands 4 bytes after the chunk's start, behind the length. The first match
        // is taken; a type that is absent makes the index negative and the slice throws.
        var at = png.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(type)) - 4;
        var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        // 12 is the length, type and checksum around the data: a palette of 768 bytes takes 780
        // away.
        return [.. png[..at], .. png[(at + 12 + length)..]];
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Other_files_and_pictures_of_too_many_pixels_are_refused_with_the_reason(string what, byte[] bytes, string reason)
    {
        Assert.Null(PictureCheck.Check(bytes, MaxPixels, out var why));
        Assert.Contains(reason, why, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void A_picture_of_exactly_the_most_pixels_passes()
    {
        // Exactly 4096 * 4096 still passes; one row more, 4096 pixels over, does not.
        Assert.Equal(PictureCheck.Png, PictureCheck.Check(Png(4096, 4096, 1, 0, false), MaxPixels, out var why));
        Assert.Equal("", why);
        Assert.Null(PictureCheck.Check(Png(4096, 4097, 1, 0, false), MaxPixels, out _));
    }
}
