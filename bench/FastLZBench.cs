/*
 * Measures FastLZ on fixture files, once for each pairing of input and level. The set-up loads the
 * file and prepares a compressed block and both output buffers, so the measured methods reuse
 * them. After the runs, a custom column turns each mean time into throughput, using the fixture's
 * length on disk.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Game.Default;

namespace Bench;

/// <summary>
/// FastLZ block compression and decompression speed at both levels on a UTF-8 JSON message list and
/// an update file list (the reference vectors in tests/fixtures/fastlz). The MB/s column is input
/// bytes (uncompressed) per second.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ThroughputConfig))]
public class FastLZBench
{
    [Params("json-utf8", "files-list")]
    public string Input { get; set; } = "json-utf8";

    [Params(1, 2)]
    public int Level { get; set; } = 1;

    private byte[] _input = [];
    private byte[] _block = [];
    private byte[] _compressed = [];
    private byte[] _output = [];

    [GlobalSetup]
    public void Setup()
    {
        _input = File.ReadAllBytes(FixturePath(Input + ".bin"));
        _compressed = new byte[FastLZ.MaxCompressedLength(_input.Length)];
        // Decompression reads this separate block, not the buffer that the compression benchmark
        // overwrites.
        _block = FastLZ.Compress(Level, _input);
        _output = new byte[_input.Length];
    }

    [Benchmark]
    public int Compress()
    {
        FastLZ.TryCompress(Level, _input, _compressed, out var written);
        return written;
    }

    [Benchmark]
    public int Decompress() => FastLZ.Decompress(_block, _output);

    /// <summary>
    /// Climbs from the program's directory towards the root until the fixture turns up, so the
    /// depth of the build output does not matter.
    /// </summary>
    internal static string FixturePath(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "fixtures", "fastlz", file);
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException("FastLZ bench input not found above " + AppContext.BaseDirectory, file);
    }

    private sealed class ThroughputConfig : ManualConfig
    {
        public ThroughputConfig() => AddColumn(new ThroughputColumn());
    }

    /// <summary>Uncompressed megabytes (10^6 bytes) per second of the measured mean.</summary>
    private sealed class ThroughputColumn() : FigureColumn("FastLZ.MBps", "MB/s", "Uncompressed input megabytes per second")
    {
        private static readonly Dictionary<string, long> s_sizes = new();

        public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            // A case without results, or without a text input parameter, shows a dash.
            if (stats == null || benchmarkCase.Parameters["Input"] is not string input)
                return "-";
            long size;
            // The lock guards the shared cache, so each file's length is looked up only once.
            lock (s_sizes)
            {
                if (!s_sizes.TryGetValue(input, out size))
                    s_sizes[input] = size = new FileInfo(FixturePath(input + ".bin")).Length;
            }
            // The mean is in nanoseconds: 1,000,000 bytes in 2,000,000 ns is 0.002 s, giving 500.
            return (size / (stats.Mean / 1e9) / 1e6).ToString("F0");
        }
    }
}
