using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Game.Default;

namespace Bench;

/// <summary>
/// FastLZ decompression next to <see cref="DeflateStream"/> on the same inputs (Deflate's blocks written at
/// its fastest level), with the same output: the hot update's file list, one JSON record, a list of JSON
/// messages, a megabyte of JSON records as the web API sends them, a chat voice buffer (a WAV header and
/// 16-bit PCM, FastLZ level 2 as the chat writes it) and a 1 MiB mix of them with incompressible stretches.
/// The set-up checks that both give the input back. The goal: FastLZ at least <see cref="Goal"/> times as fast
/// as Deflate on every input, printed beside the measured figure ("× Deflate" and "Goal" columns, by medians).
/// Run: <c>dotnet run -c Release --project bench -- --filter '*FastLZVersusDeflate*'</c>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SpeedUpConfig))]
public class FastLZVersusDeflateBench
{
    /// <summary>How many times Deflate's decompression time FastLZ's may be at most the inverse of.</summary>
    public const double Goal = 3.0;

    [Params("file list", "JSON record", "JSON messages", "JSON 1 MiB", "voice", "1 MiB mix")]
    public string Input { get; set; } = "file list";

    private byte[] _block = [];
    private byte[] _deflated = [];
    private byte[] _output = [];

    [GlobalSetup]
    public void Setup()
    {
        var input = Inputs.Get(Input);
        _block = FastLZ.Compress(Input == "voice" ? 2 : 1, input);
        using (var packed = new MemoryStream())
        {
            using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                deflate.Write(input);
            _deflated = packed.ToArray();
        }
        _output = new byte[input.Length];
        Deflate();
        if (!_output.AsSpan().SequenceEqual(input)) throw new InvalidOperationException("Deflate gave other bytes");
        Array.Clear(_output);
        FastLZDecompress();
        if (!_output.AsSpan().SequenceEqual(input)) throw new InvalidOperationException("FastLZ gave other bytes");
    }

    [Benchmark(Baseline = true)]
    public int Deflate()
    {
        using var inflate = new DeflateStream(new MemoryStream(_deflated), CompressionMode.Decompress);
        inflate.ReadExactly(_output);
        return _output.Length;
    }

    [Benchmark]
    public int FastLZDecompress() => FastLZ.Decompress(_block, _output);

    /// <summary>The inputs, the same bytes on every run.</summary>
    internal static class Inputs
    {
        public static byte[] Get(string name) => name switch
        {
            "file list" => File.ReadAllBytes(FastLZBench.FixturePath("files-list.bin")),
            "JSON record" => Record(),
            "JSON messages" => File.ReadAllBytes(FastLZBench.FixturePath("json-utf8.bin")),
            "JSON 1 MiB" => JsonMegabyte(),
            "voice" => Voice(),
            "1 MiB mix" => Mix(),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such input"),
        };

        /// <summary>One user record as the web API sends it, with its recent game log.</summary>
        private static byte[] Record()
        {
            var random = new Random(4);
            var log = string.Join(", ", Enumerable.Range(0, 12).Select(i =>
                $"{{\"GameId\": {random.Next(1, 9)}, \"Room\": \"房间{random.Next(1, 5)}\", \"Bet\": {random.Next(100, 100000)}, \"Win\": {random.Next(0, 300000)}, \"Time\": \"2026-12-{10 + i} 1{i % 10}:{random.Next(10, 60)}:{random.Next(10, 60)}\"}}"));
            var text = "{\"state\": 1, \"data\": {\"UserId\": 100234, \"Name\": \"test01\", \"NickName\": \"玩家一号\", \"Token\": \"9f86d081884c7d659a2feaa0c55ad015\", "
                + "\"Gold\": 138257340, \"BankGold\": 500000000, \"Level\": 12, \"Vip\": 3, \"Face\": \"http://127.0.0.1:8088/face/103458.jpg\", "
                + "\"Phone\": \"138****5678\", \"Sign\": \"欢迎来到大厅\", \"Log\": [" + log + "]}}";
            return System.Text.Encoding.UTF8.GetBytes(text);
        }

        /// <summary>
        /// A megabyte of JSON as the web API sends a long list: records of players, rooms and games with
        /// numbers, times, tokens and Chinese names, pretty-printed with indents.
        /// </summary>
        private static byte[] JsonMegabyte()
        {
            var random = new Random(11);
            string[] names = ["玩家一号", "金龙", "小鱼儿", "lucky_star", "大赢家", "test01", "海王", "福星高照"];
            string[] games = ["Selvat", "Fenla", "Dorvo", "Pasik", "Orbak", "Poker", "Baccara"];
            var text = new System.Text.StringBuilder(1 << 20);
            text.Append("{\n  \"state\": 1,\n  \"data\": [\n");
            for (var i = 0; text.Length < (1 << 20) + 4096; i++)
            {
                text.Append(System.FormattableString.Invariant($"    {{\n      \"Id\": {100000 + i},\n      \"UserId\": {random.Next(100000, 999999)},\n"));
                text.Append(System.FormattableString.Invariant($"      \"NickName\": \"{names[random.Next(names.Length)]}{random.Next(1000)}\",\n"));
                text.Append(System.FormattableString.Invariant($"      \"Game\": \"{games[random.Next(games.Length)]}\",\n      \"Room\": {random.Next(0, 4)},\n"));
                text.Append(System.FormattableString.Invariant($"      \"Bet\": {random.Next(1, 1000) * 100},\n      \"Win\": {random.Next(0, 500000)},\n      \"Gold\": {random.NextInt64(0, 10_000_000_000)},\n"));
                text.Append(System.FormattableString.Invariant($"      \"Time\": \"2026-{random.Next(1, 13):00}-{random.Next(1, 29):00} {random.Next(24):00}:{random.Next(60):00}:{random.Next(60):00}\",\n"));
                text.Append(System.FormattableString.Invariant($"      \"Token\": \"{random.NextInt64():x16}{random.NextInt64():x16}\",\n      \"Online\": {(random.Next(2) == 0 ? "true" : "false")}\n    }},\n"));
            }
            text.Append("    {}\n  ]\n}\n");
            return System.Text.Encoding.UTF8.GetBytes(text.ToString())[..(1 << 20)];
        }

        /// <summary>Four seconds of a voice-like 8 kHz mono signal: tones under a slow envelope, noise, pauses.</summary>
        private static byte[] Voice()
        {
            var random = new Random(5);
            const int samples = 8000 * 4;
            var wav = new byte[44 + samples * 2];
            "RIFF"u8.CopyTo(wav);
            "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
            for (var i = 0; i < samples; i++)
            {
                var t = i / 8000.0;
                var envelope = Math.Max(0, Math.Sin(t * Math.PI * 1.5));
                var value = envelope * (3000 * Math.Sin(2 * Math.PI * 180 * t) + 1500 * Math.Sin(2 * Math.PI * 360 * t + 1) + 700 * Math.Sin(2 * Math.PI * 900 * t))
                    + (envelope > 0.05 ? random.Next(-200, 200) : 0);
                var sample = (short)Math.Clamp(value, short.MinValue, short.MaxValue);
                wav[44 + 2 * i] = (byte)sample;
                wav[45 + 2 * i] = (byte)(sample >> 8);
            }
            return wav;
        }

        private static byte[] Mix()
        {
            var parts = new[] { Get("JSON messages"), Get("file list"), Voice().AsSpan(0, 16000).ToArray(), Record() };
            var random = new Random(9);
            var noise = new byte[4096];
            var mix = new List<byte>(1 << 20);
            while (mix.Count < 1 << 20)
            {
                foreach (var part in parts) mix.AddRange(part);
                random.NextBytes(noise);
                mix.AddRange(noise);
            }
            return mix.GetRange(0, 1 << 20).ToArray();
        }
    }

    /// <summary>
    /// Medians of many short iterations after a warm-up (other work on the machine comes and goes), with the
    /// speed-up over Deflate and the goal beside it.
    /// </summary>
    private sealed class SpeedUpConfig : ManualConfig
    {
        public SpeedUpConfig()
        {
            AddJob(Job.Default
                .WithLaunchCount(1)
                .WithWarmupCount(6)
                .WithIterationCount(25)
                .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(150)));
            AddColumn(StatisticColumn.Median);
            AddColumn(new SpeedUpColumn());
            AddColumn(new GoalColumn());
        }
    }

    /// <summary>Deflate's median over this case's median for the same input: how many times as fast as Deflate.</summary>
    private sealed class SpeedUpColumn() : FigureColumn("FastLZ.SpeedUp", "× Deflate", "Deflate's median time over this case's median time, on the same input")
    {
        public override string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            SpeedUp(summary, benchmarkCase) is { } times ? times.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) : "-";

        internal static double? SpeedUp(Summary summary, BenchmarkCase benchmarkCase)
        {
            var deflate = summary.BenchmarksCases.FirstOrDefault(c => c.Descriptor.Baseline
                && c.Parameters.DisplayInfo == benchmarkCase.Parameters.DisplayInfo);
            var mine = summary[benchmarkCase]?.ResultStatistics;
            var theirs = deflate is null ? null : summary[deflate]?.ResultStatistics;
            if (mine is null || theirs is null || mine.Median <= 0) return null;
            return theirs.Median / mine.Median;
        }
    }

    /// <summary>The goal beside the figure, and whether the figure meets it.</summary>
    private sealed class GoalColumn() : FigureColumn("FastLZ.Goal", "Goal", $"At least {Goal} times as fast as Deflate on every input", priority: 1, numeric: false)
    {
        public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            if (benchmarkCase.Descriptor.Baseline) return "-";
            var goal = FormattableString.Invariant($">= {Goal:F1}");
            return SpeedUpColumn.SpeedUp(summary, benchmarkCase) is { } times ? goal + (times >= Goal ? " met" : " MISSED") : goal;
        }
    }
}
