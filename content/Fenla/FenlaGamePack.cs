using System.Globalization;
using System.Numerics;
using System.Text;
using Content.Packs;
using Content.Sound;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Fenla;

/// <summary>
/// Pack part 1 of Fenla, the game pack: every picture of the table's catalogue by its name at its native
/// size (under "1/image/"), its music and sounds (under "1/sound/"), the pooled actors' templates under
/// "1/prefabs/", the table "GameLayout" and the button bar "Button" (under "1/ui/") with the named
/// children the table looks up, and the polygon body file "1/FishBody.xml".
/// </summary>
public static class FenlaGamePack
{
    public const int Part = 1;

    public static readonly string[] Music = ["Music_BG1", "Music_BG2", "Music_BG3", "Music_BG4", "Music_BG5", "Music_BG6"];

    public static readonly string[] Sounds =
    [
        "bet", "boom", "coin1", "f0", "f1", "f2", "f3", "f4", "f5", "f6", "f7", "f8", "f9", "f10", "f11", "f12", "f13",
        "f14", "f15", "f16", "f17", "f18", "f20", "net1", "pao1", "prize", "switch", "wave", "Music_BigPrizeScore",
    ];

    /// <summary>The pooled actors' templates by file name, and the actor component each carries.</summary>
    public static readonly (string File, string Actor)[] PoolTemplates =
    [
        ("Arrow", "Fenla_Arrow"), ("Bullet", "Fenla_Bullet"), ("Circle", "Fenla_Circle"), ("FishCoin", "Fenla_Coin"),
        ("FishController", "Fenla_FishController"), ("Flower", "Fenla_Flower"), ("Net", "Fenla_Net"), ("Score", "Fenla_Score"),
        ("Sycee", "Fenla_Sycee"),
    ];

    private static readonly Color Pale = Ui.Rgb(0xE1F5FE);
    private static readonly Color GoldText = Ui.Rgb(0xFFD54F);

    public static PackContents Build()
    {
        var a = new PackAssets(new PackContents(FenlaPacks.GameId, Part), FenlaPacks.MainPath);
        var art = new Catalogue(a);
        foreach (var (file, actor) in PoolTemplates)
            a.Template($"1/prefabs/{file}.tpl", Template.Build(file, b => PoolActor(b, file, actor, art)));
        a.Template("1/ui/GameLayout.tpl", Template.Build("GameLayout", b => FenlaTableTemplate.Table(b, art)));
        a.Template("1/ui/Button.tpl", Template.Build("Button", b => FenlaTableTemplate.Bar(b, art)));
        a.Pack.Add(a.PathOf("1/FishBody.xml"), AssetKind.Text, Encoding.UTF8.GetBytes(FenlaFish.BodyFile()));
        SoundsOf(a);
        FenlaShowArt.AddTo(a);
        return a.Pack;
    }

    /// <summary>The catalogue's pictures, drawn into the pack under their names, and the screens' own pictures.</summary>
    internal sealed class Catalogue
    {
        public readonly PackAssets A;
        public readonly Sprite[] Backgrounds;
        public readonly Sprite[] Cannons;
        public readonly Dictionary<int, Sprite> FirstSwim = new();
        public readonly Sprite[] Coins;
        public readonly Sprite[] Rings;
        public readonly Sprite[] Flashes;
        public readonly Sprite FirstBullet;
        public readonly Sprite FirstNet;

        public Catalogue(PackAssets a)
        {
            A = a;
            Backgrounds = Enumerable.Range(1, 3).Select(n => Raw($"1/image/bg/GameBG_{n}.png", FenlaArt.Background(n))).ToArray();
            Cannons = Enumerable.Range(0, 5).Select(n => Raw($"1/image/battery/Battery_{n}.png", FenlaArt.Cannon(n))).ToArray();
            foreach (var kind in FenlaFish.Kinds)
            {
                if (!FenlaFish.FrameCounts.TryGetValue(kind.Id, out var counts)) continue;
                for (var i = 0; i < counts.Swim; i++)
                {
                    var s = Raw($"1/image/fish/{kind.Id}/Fish_{kind.Id}_0_{i}.png", FenlaFish.Frame(kind, 0, i));
                    if (i == 0) FirstSwim[kind.Id] = s;
                }
                for (var i = 0; i < counts.Death; i++) Raw($"1/image/fish/{kind.Id}/Fish_{kind.Id}_1_{i}.png", FenlaFish.Frame(kind, 1, i));
            }
            Flashes = Enumerable.Range(0, 5).Select(n => Raw($"1/image/flower/BatteryFlower_{n}.png", FenlaArt.Flash(n))).ToArray();
            Sprite? firstBullet = null;
            for (var look = 1; look <= 5; look++)
            for (var seat = 0; seat < 4; seat++)
            for (var i = 0; i < 2; i++)
            {
                var s = Raw($"1/image/bullet/Bullet_{look}_{seat}_{i}.png", FenlaArt.Bullet(look, seat, i));
                firstBullet ??= s;
            }
            FirstBullet = firstBullet!;
            Sprite? firstNet = null;
            for (var look = 1; look <= 5; look++)
            for (var i = 0; i < 4; i++)
            {
                var s = Raw($"1/image/net/Net_{look}_{i}.png", FenlaArt.Net(look, i));
                firstNet ??= s;
            }
            FirstNet = firstNet!;
            for (var n = 0; n < 32; n++) Raw($"1/image/water/Water_{n}.png", FenlaArt.Water(n));
            foreach (var kind in FenlaFish.Kinds)
                a.Picture($"1/image/lock/LockFish_{kind.Id}.png", FenlaArt.IconSize, FenlaArt.IconSize, c => FenlaFish.Icon(c, kind, FenlaArt.IconSize));
            Coins = Enumerable.Range(1, 7).Select(n => Raw($"1/image/coin/Coins_{n}.png", FenlaArt.Coin(n))).ToArray();
            Rings = Enumerable.Range(0, 2).Select(n => Raw($"1/image/circle/Circle_{n}.png", FenlaArt.Ring(n))).ToArray();
        }

        /// <summary>A picture already drawn as PNG bytes, put into the pack under its name.</summary>
        public Sprite Raw(string relative, byte[] png) => A.Encoded(relative, png);
    }

    private static void PoolActor(TemplateBuilder b, string file, string actor, Catalogue art)
    {
        switch (file)
        {
            case "Score":
                FenlaPacks.FieldRect(b, 240, 56);
                b.Add<Text>(t =>
                {
                    t.Value = "0";
                    t.FontSize = 34;
                    t.Color = GoldText;
                    t.Alignment = TextAnchor.MiddleCenter;
                    t.RaycastTarget = false;
                });
                break;
            case "FishController":
                FenlaPacks.FieldRect(b, 56, 30);
                // fish take touches (a tap on a fish reaches the table through them)
                Ui.Image(b, art.FirstSwim[0], catchesTouches: true);
                break;
            default:
                var sprite = file switch
                {
                    "Bullet" => art.FirstBullet,
                    "Net" => art.FirstNet,
                    "Circle" => art.Rings[0],
                    "FishCoin" => art.Coins[0],
                    "Flower" => art.Flashes[0],
                    _ => art.Coins[0],
                };
                FenlaPacks.FieldRect(b, sprite.Rect.width, sprite.Rect.height);
                Ui.Image(b, sprite);
                break;
        }
        b.AddNamed(FenlaPacks.Type(actor));
    }

    private static void SoundsOf(PackAssets a)
    {
        for (var i = 0; i < Music.Length; i++)
        {
            int[][] tunes = [[0, 4, 7, 12, 7, 4], [0, 3, 7, 10, 7, 3], [0, 5, 9, 12, 9, 5], [0, 2, 7, 11, 7, 2], [0, 4, 9, 12, 9, 4], [0, 3, 8, 12, 8, 3]];
            a.Sound($"1/sound/{Music[i]}.wav", Tones.Tune(196 + i * 22, tunes[i], 0.4f, 0.22f));
        }
        foreach (var name in Sounds)
        {
            var wav = name switch
            {
                "bet" => Tones.Beep(880, 0.08f),
                "boom" => Tones.Rattle(0.6f, 3, 19, 0.55f),
                "coin1" => Tones.Chirp(1200, 1800, 0.12f, 0.35f),
                "net1" => Tones.Chirp(500, 300, 0.15f, 0.35f),
                "pao1" => Tones.Chirp(900, 300, 0.1f, 0.35f),
                "prize" => Tones.Arpeggio(523, [0, 4, 7, 12], 0.1f),
                "switch" => Tones.Beep(660, 0.12f),
                "wave" => Tones.Rattle(1.2f, 2, 7, 0.3f),
                "Music_BigPrizeScore" => Tones.Arpeggio(392, [0, 4, 7, 12, 16, 19], 0.12f),
                _ => Tones.Chirp(300 + int.Parse(name[1..], CultureInfo.InvariantCulture) * 40, 200, 0.3f, 0.4f),
            };
            a.Sound($"1/sound/{name}.wav", wav);
        }
    }
}
