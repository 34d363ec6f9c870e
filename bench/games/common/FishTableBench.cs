using System.Numerics;
using Assets.Code.Fenla;
using BenchmarkDotNet.Attributes;
using Content.Fenla;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;
using Newtonsoft.Json.Linq;

namespace Bench.Games.Common;

/// <summary>
/// One frame of a fish table as the game pack builds it: 200 swimming, animating fish and 64 bouncing
/// bullets of the other seats, their pools, and the hit test every 0.06 s with its nets (bullets that
/// hit are replaced, so 64 fly in every frame). Goal: under 1 ms of simulation a frame; the allocations
/// per frame are reported.
/// </summary>
[MemoryDiagnoser]
public class FishTableFrameBench
{
    private const int FishCount = 200;
    private const int Bullets = 64;

    private World _world = null!;
    private FenlaTable _table = null!;
    private BulletRecord[] _bullets = [];
    private FishRecord[] _fish = [];
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _world = World.Reset();
        Platform.UseFakes();
        Context_Fenla.OrderID = 0;
        Context_Fenla.Level = 1;
        var packs = FenlaPacks.Build();
        MyResources.BUNDLE[1] = Pack.LoadFromMemory(packs[1].ToBytes(), "10_1.p");
        var canvas = RectTransform.Create("Canvas");
        canvas.SizeDelta = FenlaPacks.Field;
        canvas.Object.AddComponent<Canvas>();
        var catalogue = canvas.Object.AddComponent<Fenla_NewLoad>();
        var fill = catalogue.InitSprite();
        while (fill.MoveNext()) { }
        new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();

        var tableObject = catalogue.GetGameLayoutObj();
        tableObject.SetParent(canvas.Object, false);
        var layout = tableObject.GetComponent<Fenla_GameLayout>()!;
        var holder = tableObject.Find(MyResources.TemplateHolderName)!;
        SceneObject Template(string file) =>
            MyResources.LoadAsset<Template>((MyResources.MainPath + "1/prefabs/" + file + ".tpl").ToLowerInvariant(), 1)!.Instantiate(holder);
        layout.BulletPre = Template("bullet");
        layout.CirclePre = Template("circle");
        layout.CoinPre = Template("fishcoin");
        layout.FishPre = Template("fishcontroller");
        layout.FlowerPre = Template("flower");
        layout.NetPre = Template("net");
        layout.ScorePre = Template("score");
        tableObject.SetActive(true);
        layout.SetDefault();
        _world.Step(1f / 60, 3);
        _table = layout.Table;

        var rnd = new Random(20270101);
        _fish = Enumerable.Range(0, FishCount).Select(i => new FishRecord(new JObject
        {
            ["I"] = rnd.Next(0, 19), ["P"] = 0, ["S"] = rnd.Next(30, 90), ["C"] = 1000 + i, ["A"] = rnd.Next(0, 360), ["AS"] = 40,
            ["TX"] = rnd.Next(100, 1266), ["TY"] = rnd.Next(100, 668), ["X"] = rnd.Next(60, 1306), ["Y"] = rnd.Next(60, 708),
        })).ToArray();
        foreach (var f in _fish) _table.ApplyFishRecord(f);
        _bullets = Enumerable.Range(0, Bullets).Select(i => new BulletRecord(new JObject
        {
            ["C"] = -5, ["O"] = 1 + i % 3, ["SC"] = 1000, ["IsEnergy"] = false, ["X"] = rnd.Next(0, 1366), ["Y"] = rnd.Next(0, 768),
            ["S"] = 1400, ["A"] = rnd.Next(0, 360), ["LockFishCode"] = -1,
        })).ToArray();
        TopUp();
        _world.Step(1f / 60, 60);
    }

    private void TopUp()
    {
        for (var i = 0; _table.AllBullet.Count < Bullets; i++) _table.ApplyBulletRecord(_bullets[i % Bullets]);
    }

    [Benchmark]
    public int TableFrame()
    {
        _world.Step(1f / 60);
        TopUp();
        // every ten seconds the server sets the fish again, as its fish list does, so they stay on the field
        if (++_frames % 600 == 0)
        {
            foreach (var f in _fish) _table.ApplyFishRecord(f);
        }
        return _table.AllBullet.Count;
    }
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
