/*
 * Times turning a payload into packet bytes, parsing such bytes back, and the checksum alone, on
 * inputs prepared once per payload size.
 */
using BenchmarkDotNet.Attributes;
using Brisk_IOCP;

namespace Bench.Transport;

/// <summary>Packet writing, reading and the checksum.</summary>
[MemoryDiagnoser]
public class PacketBenchmarks
{
    private byte[] _payload = [];
    private byte[] _wire = [];
    private byte[] _block = [];

    [Params(64, 4096)]
    public int PayloadSize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same bytes in each run.
        var random = new Random(7);
        _payload = new byte[PayloadSize];
        random.NextBytes(_payload);
        _wire = new DataPacket(1, true, true, _payload).ToArray();
        // 1,048,576 bytes whatever PayloadSize is, so the checksum covers the same length in both
        // cases.
        _block = new byte[1 << 20];
        random.NextBytes(_block);
    }

    [Benchmark]
    public byte[] Encode() => new DataPacket(1, true, true, _payload).ToArray();

    [Benchmark]
    public DataPacket? Decode() => DataPacket.Format(_wire);

    /// <summary>The checksum over one MiB.</summary>
    [Benchmark]
    public byte ChecksumMiB() => Util.CreateCRC(_block);
}
