/*
 * Checks a block codec in both directions: stored reference blocks must decompress to their stored
 * inputs, and inputs compressed here must come back unchanged at levels 1 and 2. Theory rows come
 * from the files in the fixtures folder, from chosen distances and lengths, and from broken blocks
 * that BadBlocks builds by hand or through AfterLiterals. The refusal tests decode into a slice of
 * a larger zeroed buffer and then check that the bytes past the slice are still zero, which
 * exposes a write out of bounds. Random data comes from fixed seeds, so a failure repeats.
 */
using Game.Default;

namespace Tests.Hall.Services.Compression;

/// <summary>
/// The FastLZ block codec against the reference vectors in fixtures/fastlz (each NAME.bin with the
/// reference library's NAME.l1.fastlz and NAME.l2.fastlz), plus hand-made bad blocks.
/// </summary>
public class FastLZTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "fixtures", "fastlz");

    private static byte[] Fixture(string file) => File.ReadAllBytes(Path.Combine(Folder, file));

    /// <summary>
    /// Cuts at the first dot, so "json-utf8.l1.fastlz" and "json-utf8.bin" both give "json-utf8". A
    /// fixture's base name must hold no dot itself, or its blocks no longer find their input.
    /// </summary>
    private static string NameOf(string file) => Path.GetFileName(file).Split('.')[0];

    public static TheoryData<string> CompressedFixtures()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the ordinal sort keeps the rows the same on every
        // machine.
        foreach (var file in Directory.GetFiles(Folder, "*.fastlz").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    public static TheoryData<string, int> Inputs()
    {
        var data = new TheoryData<string, int>();
        foreach (var file in Directory.GetFiles(Folder, "*.bin").Order(StringComparer.Ordinal))
        {
            // An empty input has no compressed form, so a row for it would fail in Compress;
            // EmptyInputHasNoCompressedForm covers that case.
            if (new FileInfo(file).Length == 0)
                continue;
            data.Add(Path.GetFileName(file), 1);
            data.Add(Path.GetFileName(file), 2);
        }
        return data;
    }

    [Fact]
    public void EveryInputHasBothReferenceBlocks()
    {
        // The theories take their rows from whatever lies in the folder, so a lost fixture would
        // just drop rows without a failure. The floor of ten names and the check for both blocks
        // of each name catch that.
        var names = Directory.GetFiles(Folder, "*.bin").Select(NameOf).Where(n => n != "empty").ToList();
        Assert.True(names.Count >= 10);
        foreach (var name in names)
        {
            Assert.True(File.Exists(Path.Combine(Folder, name + ".l1.fastlz")), name);
            Assert.True(File.Exists(Path.Combine(Folder, name + ".l2.fastlz")), name);
        }
    }

    [Theory]
    [MemberData(nameof(CompressedFixtures))]
    public void ReferenceBlocksDecompressToTheirInput(string file)
    {
        var block = Fixture(file);
        var expected = Fixture(NameOf(file) + ".bin");
        // The level is read from the block itself and must agree with the file name.
        Assert.Equal(file.Contains(".l1.") ? 1 : 2, FastLZ.LevelOf(block));

        // Exactly the right room, and plenty of room, give the same bytes.
        var exact = new byte[expected.Length];
        Assert.Equal(expected.Length, FastLZ.Decompress(block, exact));
        Assert.Equal(expected, exact);

        // With 100 bytes to spare, the count must be the decoded length and not the room offered.
        var roomy = new byte[expected.Length + 100];
        Assert.True(FastLZ.TryDecompress(block, roomy, out var written));
        Assert.Equal(expected.Length, written);
        Assert.Equal(expected, roomy.AsSpan(0, written).ToArray());
    }

    [Theory]
    [MemberData(nameof(CompressedFixtures))]
    public void ReferenceBlockIntoOneByteTooFewIsRefused(string file)
    {
        var block = Fixture(file);
        var size = Fixture(NameOf(file) + ".bin").Length;
        // The slice ends one byte before the full size, so nine bytes behind it must stay zero:
        // the one that did not fit and eight more. Bytes inside the slice are not checked, since a
        // refused block may already have written there.
        var buffer = new byte[size + 8];
        var tooSmall = buffer.AsSpan(0, size - 1);

        Assert.False(FastLZ.TryDecompress(block, tooSmall, out var written));
        Assert.Equal(0, written);
        // The slice is taken again because a lambda cannot capture a span local such as tooSmall.
        var error = Assert.Throws<InvalidDataException>(() => FastLZ.Decompress(block, buffer.AsSpan(0, size - 1)));
        Assert.Contains("output buffer", error.Message);
        Assert.All(buffer[(size - 1)..], b => Assert.Equal(0, b));
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void CompressedInputsComeBack(string file, int level)
    {
        var input = Fixture(file);
        var block = FastLZ.Compress(level, input);

        Assert.Equal(level, FastLZ.LevelOf(block));
        Assert.InRange(block.Length, 1, FastLZ.MaxCompressedLength(input.Length));
        var output = new byte[input.Length];
        Assert.Equal(input.Length, FastLZ.Decompress(block, output));
        Assert.Equal(input, output);

        // The span form writes the same block, into a buffer of exactly its size too, and refuses a
        // buffer one byte short without writing into it.
        var span = new byte[FastLZ.MaxCompressedLength(input.Length)];
        Assert.True(FastLZ.TryCompress(level, input, span, out var written));
        Assert.Equal(block, span[..written]);
        var exact = new byte[block.Length];
        Assert.True(FastLZ.TryCompress(level, input, exact, out written));
        Assert.Equal(block, exact);
        var shortBuffer = new byte[block.Length - 1];
        Assert.False(FastLZ.TryCompress(level, input, shortBuffer, out written));
        Assert.Equal(0, written);
        Assert.All(shortBuffer, b => Assert.Equal(0, b));
    }

    /// <summary>
    /// The ratios follow from what one match can cover. A level-1 match takes three bytes for at
    /// most 264, about 0.0114 of the input, which fits under 0.02. Level 2 can go on lengthening
    /// one match at 255 bytes per length byte, about 0.0039, which is how the zeros get under
    /// 0.005.
    /// </summary>
    [Theory]
    [InlineData("json-utf8.bin", 1, 0.20)]
    [InlineData("json-utf8.bin", 2, 0.20)]
    [InlineData("files-list.bin", 1, 0.70)]
    [InlineData("files-list.bin", 2, 0.70)]
    [InlineData("zeros-100k.bin", 1, 0.02)]
    [InlineData("zeros-100k.bin", 2, 0.005)]
    [InlineData("long-runs.bin", 2, 0.02)]
    public void CompressibleInputsShrink(string file, int level, double maxRatio)
    {
        var input = Fixture(file);
        var block = FastLZ.Compress(level, input);
        Assert.True(block.Length <= input.Length * maxRatio, $"{block.Length} of {input.Length}");
    }

    /// <summary>
    /// Level 1 reaches back 8192 bytes and covers up to 264 in one match, so 265 and 266 leave one
    /// or two bytes over. Level 2 has a far form that ends at 8191 + 65535 + 1 = 73727, so 73728 is
    /// out of reach. The test asks just for a round trip, so a row holds whether or not the
    /// compressor takes the match.
    /// </summary>
    public static TheoryData<int, int, int> Repeats() => new()
    {
        // distance, match length, level: the edges of every distance and length code
        { 1, 3, 1 }, { 1, 264, 1 }, { 1, 265, 1 }, { 1, 266, 1 }, { 1, 100_000, 1 },
        { 3, 524, 1 }, { 3, 525, 2 }, { 2, 10_000, 2 },
        { 256, 8, 1 }, { 256, 9, 2 },
        { 8191, 20, 1 }, { 8192, 20, 1 }, { 8193, 20, 1 },
        { 8191, 20, 2 }, { 8192, 20, 2 }, { 8193, 5, 2 }, { 8193, 4, 2 }, { 8193, 600, 2 },
        { 65536, 40, 2 }, { 73727, 40, 2 }, { 73728, 40, 2 },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void RepeatsAtEveryDistanceAndLengthCodeComeBack(int distance, int length, int level)
    {
        // Random bytes, then `length` bytes repeating what stood `distance` back, then a random tail.
        var random = new Random(distance * 31 + length);
        var input = new byte[distance + length + 50];
        random.NextBytes(input);
        // Must run upwards: when the distance is shorter than the length, the copy reads bytes it
        // has just written. Distance 1 with length 3 repeats the first byte three times.
        for (var i = distance; i < distance + length; i++)
            input[i] = input[i - distance];

        var block = FastLZ.Compress(level, input);
        var output = new byte[input.Length];
        Assert.Equal(input.Length, FastLZ.Decompress(block, output));
        Assert.Equal(input, output);
    }

    [Fact]
    public void ShortAndPatternedInputsComeBackAtBothLevels()
    {
        // Positions 0-19, 40-59 and so on hold 0,1,2,3,4 over and over, and the rest stays random.
        // Inputs up to 20 bytes are thus all pattern, and longer ones switch between matches and
        // literals, with the end of the input falling at each point of that cycle.
        var random = new Random(7);
        for (var size = 1; size <= 300; size++)
        {
            var input = new byte[size];
            random.NextBytes(input);
            // Some patterned stretches so that the short inputs carry matches too.
            for (var i = 0; i < size; i++)
                if (i % 40 < 20)
                    input[i] = (byte)(i % 5);
            foreach (var level in new[] { 1, 2 })
            {
                var block = FastLZ.Compress(level, input);
                Assert.True(block.Length <= FastLZ.MaxCompressedLength(size), $"size {size}");
                var output = new byte[size];
                Assert.Equal(size, FastLZ.Decompress(block, output));
                Assert.Equal(input, output);
            }
        }
    }

    [Fact]
    public void EmptyInputHasNoCompressedForm()
    {
        Assert.Throws<ArgumentException>(() => FastLZ.Compress(1, ReadOnlySpan<byte>.Empty));
        // The two forms differ here: Compress throws, while TryCompress returns false with a zero
        // count even though the buffer has room.
        Assert.False(FastLZ.TryCompress(2, ReadOnlySpan<byte>.Empty, new byte[16], out var written));
        Assert.Equal(0, written);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void OnlyLevelsOneAndTwoCompress(int level)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => FastLZ.Compress(level, new byte[] { 1, 2, 3 }));
    }

    /// <summary>
    /// <paramref name="literals"/> bytes of literal runs, then <paramref name="tail"/>, then more literal runs:
    /// the tail comes where the decoder runs its wide loops, past the start or past the reach of every distance.
    /// </summary>
    private static byte[] AfterLiterals(int level, int literals, params byte[] tail)
    {
        // The literals count must be above zero, because the level is put into the first opcode,
        // which has to belong to a run and not to the tail.
        var block = new List<byte>();
        void Runs(int count)
        {
            // A run holds at most 32 bytes and its opcode is the count less one, with the top
            // three bits clear. 5000 literals become 156 runs of 32 (opcode 0x1F) and one of 8
            // (opcode 0x07).
            for (; count > 0; count -= 32)
            {
                var run = Math.Min(32, count);
                block.Add((byte)(run - 1));
                for (var i = 0; i < run; i++) block.Add((byte)('a' + i % 26));
            }
        }
        Runs(literals);
        block.AddRange(tail);
        Runs(600);
        // The top three bits of a block's first byte carry the level less one, so level 2 turns
        // 0x1F into 0x3F. The low five bits still give the run length.
        block[0] |= (byte)((level - 1) << 5);
        return [.. block];
    }

    public static TheoryData<string, byte[], int, string> BadBlocks()
    {
        // One literal, then a level-2 match whose length bytes are all 255 and have no end. The
        // block is cut short as well, but the room of 1000 is passed by the fourth 255, and
        // "output buffer" is the reason expected.
        var giantLength = new byte[3 + 20_000];
        giantLength[0] = 0x20;
        giantLength[1] = (byte)'a';
        giantLength[2] = 0xE0;
        giantLength.AsSpan(3).Fill(255);

        // Each row gives a label, the block, the room and words the error must contain. Distances
        // are stored less one: in 00 01 20 01 one literal is followed by a match at distance 2,
        // one byte before the start. In the farthest row the distance is 73727 with 73726 bytes
        // written, again one too many.
        return new()
        {
            { "empty block", Array.Empty<byte>(), 100, "empty" },
            { "level bits 2", new byte[] { 0x40, (byte)'a' }, 100, "unknown level" },
            { "level bits 7", new byte[] { 0xE0, (byte)'a' }, 100, "unknown level" },
            { "literal run cut short", new byte[] { 0x04, 1, 2, 3 }, 100, "cut short" },
            { "literal opcode without its byte", new byte[] { 0x00, 1, 0x00 }, 100, "cut short" },
            { "match without distance byte", new byte[] { 0x00, 1, 0x20 }, 100, "cut short" },
            { "level-1 long match without length byte", new byte[] { 0x00, 1, 0xE0 }, 100, "cut short" },
            { "level-1 long match without distance byte", new byte[] { 0x00, 1, 0xE0, 0x00 }, 100, "cut short" },
            { "level-2 length bytes cut short", new byte[] { 0x20, 1, 0xE0, 0xFF, 0xFF }, 10_000, "cut short" },
            { "level-2 far distance cut short", new byte[] { 0x20, 1, 0x3F, 0xFF, 0x00 }, 100, "cut short" },
            { "match before the start", new byte[] { 0x00, 1, 0x20, 0x01 }, 100, "before the start" },
            { "match far before the start", new byte[] { 0x00, 1, 0x3F, 0xFF }, 100, "before the start" },
            { "level-2 far match before the start", new byte[] { 0x20, 1, 0x3F, 0xFF, 0x00, 0x00 }, 100_000, "before the start" },
            { "literals beyond the output", new byte[] { 0x03, 1, 2, 3, 4 }, 3, "output buffer" },
            { "match beyond the output", new byte[] { 0x00, 1, 0xE0, 0xF0, 0x00 }, 100, "output buffer" },
            { "level-2 length running past any output", giantLength, 1000, "output buffer" },
            // far into the block, where most matches cannot reach before the start any more
            { "level-1 match before the start after 5000 bytes", AfterLiterals(1, 5000, 0x3F, 0xFF), 10_000, "before the start" },
            { "level-2 far match before the start after 10000 bytes", AfterLiterals(2, 10_000, 0x3F, 0xFF, 0x4E, 0x20), 20_000, "before the start" },
            { "level-2 farthest match just before the start", AfterLiterals(2, 73_726, 0x3F, 0xFF, 0xFF, 0xFF), 80_000, "before the start" },
            { "level-2 length bytes far into the block, past any output", AfterLiterals(2, 80_000, [0xE0, .. Enumerable.Repeat((byte)255, 400), 0, 0]), 90_000, "output buffer" },
            { "level-1 match past the output far into the block", AfterLiterals(1, 20_000, 0xE0, 0xFF, 0x00), 20_100, "output buffer" },
        };
    }

    [Theory]
    [MemberData(nameof(BadBlocks))]
    public void BadBlocksAreRefused(string what, byte[] block, int room, string reason)
    {
        // The 16 bytes after the room stay zero unless the decoder writes past its slice.
        var buffer = new byte[room + 16];
        var output = buffer.AsSpan(0, room);
        Assert.False(FastLZ.TryDecompress(block, output, out var written), what);
        Assert.Equal(0, written);
        var error = Assert.Throws<InvalidDataException>(() => FastLZ.Decompress(block, buffer.AsSpan(0, room)));
        Assert.Contains(reason, error.Message);
        Assert.All(buffer[room..], b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData("json-utf8.l1.fastlz")]
    [InlineData("json-utf8.l2.fastlz")]
    [InlineData("long-runs.l1.fastlz")]
    [InlineData("long-runs.l2.fastlz")]
    [InlineData("far-matches.l2.fastlz")]
    public void EveryCutOfABlockIsRefusedOrGivesAPrefix(string file)
    {
        // A block cut between two instructions is itself a valid, shorter block; a cut anywhere else
        // must be refused. Either way nothing outside the output is touched.
        var block = Fixture(file);
        var expected = Fixture(NameOf(file) + ".bin");
        var buffer = new byte[expected.Length + 16];
        var refused = 0;
        // Starts at 1 because a cut at 0 is the empty block, which BadBlocks already has.
        for (var cut = 1; cut < block.Length; cut++)
        {
            // Without clearing, correct bytes left by the previous cut could stand in for bytes
            // this decode failed to write.
            Array.Clear(buffer);
            if (FastLZ.TryDecompress(block.AsSpan(0, cut), buffer.AsSpan(0, expected.Length), out var written))
                Assert.Equal(expected.AsSpan(0, written).ToArray(), buffer.AsSpan(0, written).ToArray());
            else
                refused++;
            Assert.All(buffer[expected.Length..], b => Assert.Equal(0, b));
        }
        // Keeps the test from passing on a decoder that accepts each cut.
        Assert.True(refused > 0);
    }

    [Theory]
    [InlineData("json-utf8.l1.fastlz")]
    [InlineData("files-list.l2.fastlz")]
    public void CorruptedBlocksNeverReachOutsideTheirBuffers(string file)
    {
        var original = Fixture(file);
        var size = Fixture(NameOf(file) + ".bin").Length;
        var buffer = new byte[size + 16];
        var random = new Random(11);
        for (var round = 0; round < 2000; round++)
        {
            // Each round damages a fresh copy, so changes do not add up. One to three bytes are
            // overwritten, and a draw may hit the same value or place again, so some rounds change
            // less.
            var block = (byte[])original.Clone();
            for (var flips = random.Next(1, 4); flips > 0; flips--)
                block[random.Next(block.Length)] = (byte)random.Next(256);
            Array.Clear(buffer);
            // Only a clean refusal or a decoded block may come out; any other exception fails the test.
            try
            {
                // The decoded bytes are not compared, because a damaged block can still be well
                // formed and give other data.
                FastLZ.Decompress(block, buffer.AsSpan(0, size));
            }
            catch (InvalidDataException)
            {
            }
            Assert.All(buffer[size..], b => Assert.Equal(0, b));
        }
    }
}
