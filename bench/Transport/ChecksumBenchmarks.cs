using BenchmarkDotNet.Attributes;
using Brisk_IOCP;

namespace Bench.Transport;

/// <summary>
/// The checksum over 1 MiB: as it is defined (one table lookup at the running value plus the byte, modulo
/// 256), as the transport sums it, and four 4 KiB payloads side by side as a receive with many packets does;
/// over random bytes and over text.
/// </summary>
public class ChecksumBenchmarks
{
    private readonly byte[] _block = new byte[1 << 20];

    /// <summary>Random bytes, or the JSON messages of the FastLZ inputs over and over (text takes few byte values).</summary>
    [Params("noise", "JSON")]
    public string Bytes { get; set; } = "noise";

    [GlobalSetup]
    public void Setup()
    {
        if (Bytes == "noise")
        {
            new Random(7).NextBytes(_block);
        }
        else
        {
            var json = File.ReadAllBytes(FastLZBench.FixturePath("json-utf8.bin"));
            for (var i = 0; i < _block.Length; i++) _block[i] = json[i % json.Length];
        }
        if (ByDefinition() != Transport()) throw new InvalidOperationException("the checksums differ");
    }

    [Benchmark(Baseline = true)]
    public byte ByDefinition()
    {
        var table = Util.CRC;
        var c = 0;
        foreach (var b in _block)
            c = table[(c + b) & 0xFF];
        return (byte)c;
    }

    [Benchmark]
    public byte Transport() => Util.CreateCRC(_block);

    /// <summary>The same 1 MiB as 256 runs of four 4 KiB payloads summed side by side.</summary>
    [Benchmark]
    public int FourPayloadsAtOnce()
    {
        Span<byte> sums = stackalloc byte[4];
        var total = 0;
        for (var at = 0; at < _block.Length; at += 4 * 4096)
        {
            var span = _block.AsSpan(at, 4 * 4096);
            Util.CreateCRC4(span[..4096], span.Slice(4096, 4096), span.Slice(8192, 4096), span.Slice(12288, 4096), sums);
            total += sums[0] + sums[1] + sums[2] + sums[3];
        }
        return total;
    }
}
