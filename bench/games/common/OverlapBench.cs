using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Game_Pasik.GameManager.Gdx;

namespace Bench.Games.Common;

/// <summary>
/// The hit test's inner step: convex fish bodies of 8 to 16 vertices against bullet rectangles.
/// "Field" spreads fish and bullets over the whole 1366 by 768 table, as a real hit-test tick sees
/// them; "Close" crowds them into one small square, so many pairs need every axis (the worst case).
/// The table of the benchmark holds 200 fish and 64 bullets, as a crowded hit-test tick does.
/// "OverlapTests" runs on shapes whose caches are built; "AfterMoving" moves every shape first, as
/// between two ticks, so it includes the cache rebuilds. The goal is 10 million tests a second on
/// one core.
/// </summary>
[Config(typeof(OverlapConfig))]
[MemoryDiagnoser]
public class OverlapBench
{
    private const int Fish = 200;
    private const int Bullets = 64;
    public const int Pairs = Fish * Bullets;

    private Polygon[] _fish = [];
    private int _tick;
    private Polygon[] _bullets = [];

    [Params(8, 12, 16)]
    public int Vertices { get; set; }

    [Params("Field", "Close")]
    public string Layout { get; set; } = "Field";

    [GlobalSetup]
    public void Setup()
    {
        var rnd = new Random(20261226);
        var body = FishBody(Vertices, 90, 40);
        int[] bullet = [-12, -6, 12, -6, 12, 6, -12, 6];
        _fish = new Polygon[Fish];
        _bullets = new Polygon[Bullets];
        for (var i = 0; i < Fish; i++)
        {
            var p = new Polygon(body);
            p.setPosition(rnd.Next(0, 1366), rnd.Next(0, 768));
            p.setRotation(rnd.Next(0, 360));
            _fish[i] = p;
        }
        for (var i = 0; i < Bullets; i++)
        {
            var p = new Polygon(bullet);
            p.setPosition(rnd.Next(0, 1366), rnd.Next(0, 768));
            p.setRotation(rnd.Next(0, 360));
            _bullets[i] = p;
        }
        if (Layout == "Close")
        {
            // a crowd: every fish and bullet inside one 160 by 160 square, so most pairs overlap and need every axis
            foreach (var p in _fish) p.setPosition(rnd.Next(600, 760), rnd.Next(300, 460));
            foreach (var p in _bullets) p.setPosition(rnd.Next(600, 760), rnd.Next(300, 460));
        }
        foreach (var p in _fish) p.getTransformedVertices();
        foreach (var p in _bullets) p.getTransformedVertices();
    }

    /// <summary>A convex ellipse-like body around the origin with the given number of vertices.</summary>
    private static int[] FishBody(int vertices, int halfLength, int halfWidth)
    {
        var v = new int[vertices * 2];
        for (var i = 0; i < vertices; i++)
        {
            var a = 2 * Math.PI * i / vertices;
            v[2 * i] = (int)Math.Round(halfLength * Math.Cos(a));
            v[2 * i + 1] = (int)Math.Round(halfWidth * Math.Sin(a));
        }
        return v;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int OverlapTests()
    {
        var hits = 0;
        var fish = _fish;
        var bullets = _bullets;
        for (var b = 0; b < bullets.Length; b++)
        {
            var bullet = bullets[b];
            for (var f = 0; f < fish.Length; f++)
            {
                if (Intersector.OverlapConvexPolygons(bullet, fish[f])) hits++;
            }
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int AfterMoving()
    {
        // back and forth by half a unit, so the layout stays as set up
        var step = (++_tick & 1) == 0 ? 0.5f : -0.5f;
        foreach (var p in _fish) p.translate(step, 0);
        foreach (var p in _bullets) p.translate(0, step);
        return OverlapTests();
    }

    private sealed class OverlapConfig : ManualConfig
    {
        public OverlapConfig() => AddColumn(new TestsPerSecondColumn());
    }

    /// <summary>Overlap tests per second on one core, from the mean time of one test.</summary>
    private sealed class TestsPerSecondColumn : IColumn
    {
        public string Id => nameof(TestsPerSecondColumn);
        public string ColumnName => "Tests/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Overlap tests per second (one core)";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var report = summary[benchmarkCase];
            if (report?.ResultStatistics is not { } stats) return "-";
            return (1e9 / stats.Mean).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
