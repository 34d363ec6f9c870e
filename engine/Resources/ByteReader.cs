using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// Reads the binary encodings of packs and templates from memory, checking every length against
/// what is left, so that a damaged or lying length fails cleanly instead of allocating.
/// </summary>
internal sealed class ByteReader(ReadOnlyMemory<byte> data, string source)
{
    private int _position;

    public int Position => _position;

    public int Remaining => data.Length - _position;

    public string Source => source;

    public PackFormatException Damaged(string what) => new($"{source}: damaged ({what} at byte {_position})");

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining) throw Damaged("data ends early");
        var span = data.Span.Slice(_position, count);
        _position += count;
        return span;
    }

    /// <summary>Checks the magic and the format version at the start; <paramref name="what"/> names the format in errors.</summary>
    public void ReadHeader(ReadOnlySpan<byte> magic, ushort version, string what)
    {
        if (Remaining < magic.Length + 2 || !data.Span.Slice(_position, magic.Length).SequenceEqual(magic))
        {
            throw new PackFormatException($"{source}: not a {what}");
        }
        _position += magic.Length;
        var found = ReadUInt16();
        if (found != version) throw new PackFormatException($"{source}: {what} format {found} is not supported");
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw Damaged("bad flag"),
    };

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A count of items each at least <paramref name="minItemSize"/> bytes long.</summary>
    public int ReadCount(int minItemSize)
    {
        var count = ReadInt32();
        if (count < 0 || (long)count * Math.Max(1, minItemSize) > Remaining) throw Damaged("bad count");
        return count;
    }

    /// <summary>A length-prefixed (7-bit encoded, as <see cref="BinaryWriter"/> writes) UTF-8 text.</summary>
    public string ReadString()
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28) throw Damaged("bad text length");
            var b = ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        try
        {
            return new UTF8Encoding(false, true).GetString(Take(length));
        }
        catch (DecoderFallbackException)
        {
            throw Damaged("bad text");
        }
    }

    public ReadOnlyMemory<byte> ReadBlock(int length)
    {
        if (length < 0 || length > Remaining) throw Damaged("data ends early");
        var block = data.Slice(_position, length);
        _position += length;
        return block;
    }

    public void Skip(int length) => ReadBlock(length);
}
