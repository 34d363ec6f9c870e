using Assets.Code.Fenla;
using Content.Fenla;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Bench.Scenes;

/// <summary>
/// A Fenla fish table as the game pack builds it: 200 swimming, animating fish and 64 bouncing bullets of the
/// other seats, their pools, and the hit test every 0.06 s with its nets (bullets that hit are replaced, so 64
/// fly in every frame). Every ten seconds the fish are set again, as the server's fish list does.
/// </summary>
public sealed class FishTableScene : BenchScene
{
    public const int FishCount = 200;
    public const int Bullets = 64;

    private World _world = null!;
    private BulletRecord[] _bullets = [];
    private FishRecord[] _fish = [];
    private int _frames;

    public FenlaTable Table { get; private set; } = null!;

    public override void Open()
    {
        Log.RemoveConsole();
        Screen.SetSize(1366, 768);
        (Table, _fish, _bullets) = Build(scaled: false);
        _world = World.Current;
        TopUp();
        for (var i = 0; i < 60; i++) Frame();
    }

    /// <summary>
    /// A fresh world with the Fenla table of its packs in a "Canvas" (with a scaler to the field when
    /// <paramref name="scaled"/>), its fish set swimming; gives the table, the fish records and the records of the
    /// shots to keep flying.
    /// </summary>
    public static (FenlaTable Table, FishRecord[] Fish, BulletRecord[] Bullets) Build(bool scaled)
    {
        var world = World.Reset();
        Platform.UseFakes();
        Context_Fenla.OrderID = 0;
        Context_Fenla.Level = 1;
        var packs = FenlaPacks.Build();
        MyResources.BUNDLE[1] = Pack.LoadFromMemory(packs[1].ToBytes(), "10_1.p");
        var canvas = RectTransform.Create("Canvas");
        canvas.SizeDelta = FenlaPacks.Field;
        canvas.Object.AddComponent<Canvas>();
        if (scaled)
        {
            var scaler = canvas.Object.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = FenlaPacks.Field;
        }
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
        world.Step(1f / 60, 3);
        var table = layout.Table;

        var rnd = new Random(20270101);
        var fish = Enumerable.Range(0, FishCount).Select(i => new FishRecord(new JObject
        {
            ["I"] = rnd.Next(0, 19), ["P"] = 0, ["S"] = rnd.Next(30, 90), ["C"] = 1000 + i, ["A"] = rnd.Next(0, 360), ["AS"] = 40,
            ["TX"] = rnd.Next(100, 1266), ["TY"] = rnd.Next(100, 668), ["X"] = rnd.Next(60, 1306), ["Y"] = rnd.Next(60, 708),
        })).ToArray();
        foreach (var f in fish) table.ApplyFishRecord(f);
        var bullets = Enumerable.Range(0, Bullets).Select(i => new BulletRecord(new JObject
        {
            ["C"] = -5, ["O"] = 1 + i % 3, ["SC"] = 1000, ["IsEnergy"] = false, ["X"] = rnd.Next(0, 1366), ["Y"] = rnd.Next(0, 768),
            ["S"] = 1400, ["A"] = rnd.Next(0, 360), ["LockFishCode"] = -1,
        })).ToArray();
        return (table, fish, bullets);
    }

    private void TopUp()
    {
        for (var i = 0; Table.AllBullet.Count < Bullets; i++) Table.ApplyBulletRecord(_bullets[i % Bullets]);
    }

    /// <summary>The simulation's share of a frame alone: the world step and the bullets topped up, nothing drawn.</summary>
    public int Simulate()
    {
        _world.Step(DeltaTime);
        TopUp();
        if (++_frames % 600 == 0)
        {
            foreach (var f in _fish) Table.ApplyFishRecord(f);
        }
        return Table.AllBullet.Count;
    }

    public override void Frame()
    {
        Simulate();
        Drawn.Draw();
    }
}
