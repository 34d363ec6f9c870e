using System.Numerics;
using Bench.Scenes;
using BenchmarkDotNet.Attributes;
using Content.Fenla;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;

namespace Bench.Games.Common;

/// <summary>
/// One frame of a fish table as the game pack builds it (<see cref="FishTableScene"/>): the simulation alone
/// (goal: under 1 ms a frame), and the whole frame with the engine's share of its drawing. The allocations per
/// frame are reported.
/// </summary>
[MemoryDiagnoser]
[BeforeColumn]
public class FishTableFrameBench
{
    private readonly FishTableScene _scene = new();

    [GlobalSetup]
    public void Setup() => _scene.Open();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    [Before("195.1 us, 3.44 KB")]
    public int TableFrame() => _scene.Simulate();

    [Benchmark(Description = "TableFrame + drawing")]
    [Before("268.2 us, 3.45 KB")]
    public void DrawnFrame() => _scene.Frame();
}

/// <summary>
/// The hit test's search alone, 64 bullets against 200 fish (the game pack's fish bodies and the tables'
/// bullet shapes): every fish against every bullet in list order, and with the broad-phase grid rebuilt
/// for the test. "Field" spreads fish and bullets over the table; "Crowded" packs the fish into a third of
/// it and puts every bullet among them without touching any, so the full scan visits every fish for every
/// bullet. Goal: the grid under 0.25 ms in the crowded case.
/// </summary>
[MemoryDiagnoser]
public class HitSearchBench
{
    private sealed record BenchFish(Polygon Shape) : IHitTarget
    {
        public bool Running => true;
    }

    private readonly HitGrid _grid = new(FenlaPacks.Field);
    private List<BenchFish> _fish = [];
    private Polygon[] _bullets = [];

    [Params("Field", "Crowded")]
    public string Layout { get; set; } = "Field";

    [GlobalSetup]
    public void Setup()
    {
        var rnd = new Random(20270102);
        var crowded = Layout == "Crowded";
        // crowded: the small kinds packed into the middle of the field, more than half of it covered
        var bodies = FenlaFish.Kinds.Where(k => k.Id <= (crowded ? 9 : 18)).Select(FenlaFish.Outline).ToArray();
        Vector2 Spot() => crowded ? new Vector2(rnd.Next(133, 1233), rnd.Next(74, 694)) : new Vector2(rnd.Next(0, 1366), rnd.Next(0, 768));
        _fish = Enumerable.Range(0, 200).Select(_ =>
        {
            var p = new Polygon(bodies[rnd.Next(bodies.Length)]);
            var at = Spot();
            p.setPosition(at.X, at.Y);
            p.setRotation(rnd.Next(0, 360));
            p.getTransformedVertices();
            return new BenchFish(p);
        }).ToList();
        var shapes = TableShapes.Bullets();
        var bullets = new List<Polygon>();
        for (var tries = 0; bullets.Count < 64; tries++)
        {
            var p = new Polygon(shapes[rnd.Next(shapes.Count)].getVertices());
            var at = Spot();
            p.setPosition(at.X, at.Y);
            p.setRotation(rnd.Next(0, 360));
            // crowded: among the fish, touching none where a free spot can be found, so that no search ends early
            if (crowded && tries < 200_000 && HitGrid.FirstTouchedByScan(p, _fish) >= 0) continue;
            bullets.Add(p);
        }
        _bullets = bullets.ToArray();
    }

    [Benchmark(Baseline = true)]
    public int AllPairs()
    {
        var hits = 0;
        foreach (var b in _bullets) hits += HitGrid.FirstTouchedByScan(b, _fish) >= 0 ? 1 : 0;
        return hits;
    }

    [Benchmark]
    public int BroadPhase()
    {
        _grid.Rebuild(_fish);
        var hits = 0;
        foreach (var b in _bullets) hits += _grid.FirstTouched(b) >= 0 ? 1 : 0;
        return hits;
    }
}
