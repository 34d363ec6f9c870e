using Game.Default;

namespace Tests.Hall.Services.Compression;

/// <summary>
/// The decoder, which copies in whole vectors where it has room, against a straightforward one that copies
/// byte by byte and checks every step: the same outputs, the same refusals, nothing touched beyond the output.
/// </summary>
public class FastLZDecoderFuzzTests
{
    private const byte Canary = 0xA5;

    /// <summary>The format read one byte at a time: the written count, or the reason of the refusal.</summary>
    private static (int Written, string? Refusal) Reference(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        if (src.IsEmpty) return (0, "empty");
        var level = (src[0] >> 5) switch { 0 => 1, 1 => 2, _ => 0 };
        if (level == 0) return (0, "unknown level");
        var ip = 0;
        var op = 0;
        while (ip < src.Length)
        {
            int ctrl = src[ip++];
            if (ip == 1) ctrl &= 31;
            if (ctrl < 32)
            {
                if (src.Length - ip < ctrl + 1) return (0, "cut short");
                if (dst.Length - op < ctrl + 1) return (0, "output buffer");
                for (var i = 0; i <= ctrl; i++) dst[op++] = src[ip++];
                continue;
            }
            var length = (ctrl >> 5) + 2;
            if (length == 9 && level == 1)
            {
                if (ip >= src.Length) return (0, "cut short");
                length += src[ip++];
            }
            else if (length == 9)
            {
                // Level 2: bytes of 255 add up until one below 255; a length past the room is refused at once.
                int extra;
                do
                {
                    if (ip >= src.Length) return (0, "cut short");
                    extra = src[ip++];
                    length += extra;
                    if (length > dst.Length - op) return (0, "output buffer");
                } while (extra == 255);
            }
            if (ip >= src.Length) return (0, "cut short");
            var code = ((ctrl & 31) << 8) | src[ip++];
            if (level == 2 && code == 8191)
            {
                if (src.Length - ip < 2) return (0, "cut short");
                code += (src[ip] << 8) | src[ip + 1];
                ip += 2;
            }
            var distance = code + 1;
            if (distance > op) return (0, "before the start");
            if (length > dst.Length - op) return (0, "output buffer");
            for (var i = 0; i < length; i++, op++) dst[op] = dst[op - distance];
        }
        return (op, null);
    }

    /// <summary>Decodes with both into buffers of <paramref name="room"/> bytes followed by a canary, and compares.</summary>
    private static void Agree(byte[] block, int room, string what)
    {
        var fast = new byte[room + 64];
        var slow = new byte[room + 64];
        fast.AsSpan().Fill(Canary);
        slow.AsSpan().Fill(Canary);

        var (expectedWritten, refusal) = Reference(block, slow.AsSpan(0, room));
        var decoded = FastLZ.TryDecompress(block, fast.AsSpan(0, room), out var written);

        Assert.True(refusal is null == decoded, $"{what}: the reference says {refusal ?? "decodes"}");
        Assert.All(fast[room..], b => Assert.Equal(Canary, b));
        if (refusal is not null)
        {
            var error = Assert.Throws<InvalidDataException>(() => FastLZ.Decompress(block, new byte[room]));
            Assert.Contains(refusal, error.Message);
            return;
        }
        Assert.Equal(expectedWritten, written);
        // The output, and the rest of the buffer left as it was.
        Assert.True(slow.AsSpan().SequenceEqual(fast), $"{what}: outputs differ");
    }

    /// <summary>Inputs of many shapes: runs of every short period, text, noise and mixtures of them.</summary>
    private static byte[] Input(Random random, int maxSize = 6000)
    {
        var size = random.Next(1, maxSize);
        var input = new byte[size];
        random.NextBytes(input);
        var i = 0;
        while (i < size)
        {
            var piece = Math.Min(size - i, random.Next(1, 600));
            switch (random.Next(4))
            {
                case 0:
                    // A short repeated pattern, period 1 to 40.
                    var period = random.Next(1, 41);
                    for (var k = period; k < piece; k++) input[i + k] = input[i + k - period];
                    break;
                case 1:
                    // A copy of something earlier, near or far.
                    if (i > 0)
                    {
                        var from = random.Next(Math.Max(0, i - 9000), i);
                        for (var k = 0; k < piece && from + k < i + k; k++) input[i + k] = input[from + k];
                    }
                    break;
                case 2:
                    const string text = "{\"Cmd\": 10000, \"Data\": {}}, ";
                    for (var k = 0; k < piece; k++) input[i + k] = (byte)text[k % text.Length];
                    break;
            }
            i += piece;
        }
        return input;
    }

    [Fact]
    public void Blocks_of_random_inputs_decode_alike_into_exact_and_roomy_buffers()
    {
        var random = new Random(20);
        for (var round = 0; round < 3000; round++)
        {
            var input = Input(random);
            var level = 1 + round % 2;
            var block = FastLZ.Compress(level, input);
            Agree(block, input.Length, $"round {round}, exact");
            Agree(block, input.Length + random.Next(1, 200), $"round {round}, roomy");
            Agree(block, input.Length - 1, $"round {round}, one short");
        }
    }

    [Fact]
    public void Damaged_and_made_up_blocks_are_refused_or_decoded_alike()
    {
        var random = new Random(21);
        for (var round = 0; round < 6000; round++)
        {
            byte[] block;
            if (round % 3 == 0)
            {
                // Made up from nothing: any bytes, its level bits set to 1 or 2.
                block = new byte[random.Next(1, 400)];
                random.NextBytes(block);
                block[0] = (byte)((block[0] & 31) | (random.Next(2) << 5));
            }
            else
            {
                block = FastLZ.Compress(1 + round % 2, Input(random));
                for (var flips = random.Next(1, 5); flips > 0; flips--) block[random.Next(block.Length)] = (byte)random.Next(256);
                if (random.Next(4) == 0) Array.Resize(ref block, random.Next(1, block.Length + 1));
            }
            Agree(block, random.Next(0, 8000), $"round {round}");
        }
    }

    /// <summary>
    /// A valid block written instruction by instruction, in shapes no encoder might choose: literal runs and
    /// matches of any length at any distance, in any order, ending in either.
    /// </summary>
    private static (byte[] Block, int Size) MadeUp(Random random, int level, int maxCount = 120)
    {
        var block = new List<byte>();
        var size = 0;
        var count = random.Next(1, maxCount);
        for (var n = 0; n < count; n++)
        {
            if (n == 0 || size == 0 || random.Next(3) == 0)
            {
                // Often a run of one: the dearest instruction, two input bytes for one output byte.
                var run = random.Next(3) == 0 ? 1 : random.Next(1, 33);
                block.Add((byte)(run - 1));
                for (var i = 0; i < run; i++) block.Add((byte)random.Next(256));
                size += run;
                continue;
            }
            var maxDistance = Math.Min(size, level == 1 ? 8192 : 8192 + 65535);
            var distance = random.Next(4) switch
            {
                0 => random.Next(1, Math.Min(maxDistance, 40) + 1),
                1 => random.Next(Math.Max(1, maxDistance - 100), maxDistance + 1),
                _ => random.Next(1, maxDistance + 1),
            };
            var length = random.Next(5) switch { 0 => random.Next(3, 9), 1 => random.Next(9, 40), 2 => random.Next(40, 265), 3 => 3, _ => random.Next(3, level == 1 ? 265 : 2000) };
            var code = distance - 1;
            var far = level == 2 && code >= 8191;
            var high = far ? 31 : code >> 8;
            if (length < 9)
            {
                block.Add((byte)(((length - 2) << 5) | high));
            }
            else
            {
                block.Add((byte)((7 << 5) | high));
                var extra = length - 9;
                if (level == 2)
                {
                    for (; extra >= 255; extra -= 255) block.Add(255);
                }
                block.Add((byte)extra);
            }
            if (far)
            {
                block.Add(255);
                block.Add((byte)((code - 8191) >> 8));
                block.Add((byte)(code - 8191));
            }
            else
            {
                block.Add((byte)code);
            }
            size += length;
        }
        block[0] |= (byte)((level - 1) << 5);
        return ([.. block], size);
    }

    [Fact]
    public void Made_up_valid_blocks_decode_alike()
    {
        var random = new Random(22);
        for (var round = 0; round < 6000; round++)
        {
            var (block, size) = MadeUp(random, 1 + round % 2);
            Agree(block, size, $"round {round}, exact");
            Agree(block, size + random.Next(1, 100), $"round {round}, roomy");
        }
    }

    /// <summary>
    /// Past the reach of the longest distance (8 KiB at level 1, 72 KiB at level 2) and short of the end of
    /// the output, the decoder no longer checks each match against the start and the room: blocks long enough
    /// to get there, whole, damaged there, cut there or made up, are decoded or refused alike.
    /// </summary>
    [Fact]
    public void Long_blocks_decode_alike_and_their_damage_beyond_the_longest_distance_is_refused_alike()
    {
        var random = new Random(24);
        for (var round = 0; round < 160; round++)
        {
            var level = 1 + round % 2;
            var input = Input(random, level == 1 ? 40_000 : 160_000);
            var block = FastLZ.Compress(level, input);
            Agree(block, input.Length, $"round {round}, exact");
            Agree(block, input.Length - 1, $"round {round}, one short");
            var damaged = (byte[])block.Clone();
            for (var flips = random.Next(1, 6); flips > 0; flips--) damaged[random.Next(damaged.Length / 2, damaged.Length)] = (byte)random.Next(256);
            Agree(damaged, input.Length + random.Next(0, 300), $"round {round}, damaged");
            Agree(damaged.AsSpan(0, random.Next(damaged.Length / 2, damaged.Length)).ToArray(), input.Length, $"round {round}, cut");
            var (madeUp, size) = MadeUp(random, level, 6000);
            Agree(madeUp, size, $"round {round}, made up");
            Agree(madeUp, size - 1 - random.Next(Math.Max(1, size / 10)), $"round {round}, made up, short");
        }
    }

    [Fact]
    public void A_block_ending_in_one_byte_literal_runs_leaves_the_room_beyond_its_output_untouched()
    {
        // The dearest ending there is: each run takes two input bytes for one output byte, so the end of
        // the input comes soonest after the last instruction that copied whole vectors.
        var random = new Random(23);
        foreach (var level in new[] { 1, 2 })
        {
            for (var ones = 0; ones <= 120; ones++)
            {
                var block = new List<byte>();
                for (var run = 0; run < 40; run++)
                {
                    block.Add(31);
                    for (var i = 0; i < 32; i++) block.Add((byte)random.Next(256));
                }
                // A long match and a short one, then the runs of one.
                block.AddRange([0xE0, 200, 0x00, 0x20, 0x10]);
                for (var i = 0; i < ones; i++) block.AddRange([0, (byte)random.Next(256)]);
                block[0] |= (byte)((level - 1) << 5);
                var size = 40 * 32 + 209 + 3 + ones;
                Agree([.. block], size, $"level {level}, {ones} runs of one");
                Agree([.. block], size + 64, $"level {level}, {ones} runs of one, roomy");
            }
        }
    }

    [Theory]
    [MemberData(nameof(FastLZTests.CompressedFixtures), MemberType = typeof(FastLZTests))]
    public void Reference_vectors_decode_alike(string file)
    {
        var block = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "fastlz", file));
        var size = new FileInfo(Path.Combine(AppContext.BaseDirectory, "fixtures", "fastlz", file.Split('.')[0] + ".bin")).Length;
        Agree(block, (int)size, file);
        Agree(block, (int)size + 100, file + ", roomy");
    }
}
