/*
 * Builds the pack of the table in memory, drawing the pictures and synthesising the sounds in
 * code. Build first makes a Catalogue, whose constructor encodes the pictures, stores them in the
 * pack and keeps the sprites that templates need. The pooled actors and the three table templates
 * are then built from that Catalogue, so it has to exist before them. PasikTableTemplate also adds
 * pictures of its own through the Catalogue's PackAssets, so the pack keeps growing while
 * templates are built. The body file and the sounds need no sprites and go in last.
 */
using System.Numerics;
using System.Text;
using Content.Fish;
using Content.Packs;
using Content.Sound;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Pasik;

/// <summary>
/// Pack part 1 of Pasik, the game pack: every picture of the table's catalogue by its name (fish frames of
/// kinds 0 to 20, four cannon sets of three frames, four bullet sets of five, five net sets of four,
/// flashes, backgrounds, big bubbles, coins, rings), the music and sounds, the pooled actors' templates
/// under "1/prefabs/", the table "GameLayout", the button bar "Button", the particle layer "Particle"
/// and the polygon body file "1/FishBody.xml".
/// </summary>
public static class PasikGamePack
{
    /// <summary>
    /// Goes into the file name, which is "2_1.p" for game 2. The asset paths below spell their "1/"
    /// prefix out, so changing this constant alone does not move them.
    /// </summary>
    public const int Part = 1;

    public static readonly string[] Music = ["Music_BG1", "Music_BG2", "Music_BG3", "Music_BG4", "Music_BG5", "Music_BG6"];

    /// <summary>
    /// Each name needs its own arm in the switch of SoundsOf; a name without one gets the sound of
    /// "Vosh", which is the default arm there.
    /// </summary>
    public static readonly string[] Sounds =
    [
        "Music_Handsel", "Music_BigPrizeScore", "Music_Score", "Music_Shot", "Music_SeaWater", "Music_NezhaFire",
        "Music_Bubble", "Music_StrengthenBattery", "Vosh",
    ];

    /// <summary>Frame counts of the two sets of each kind.</summary>
    public static (int Set0, int Set1) FrameCounts(int kind) => kind switch
    {
        0 or 1 or 2 or 4 or 11 or 12 or 13 or 19 => (16, 0),
        3 or 5 or 7 or 8 or 9 or 15 or 16 or 17 or 18 => (12, 0),
        6 => (9, 0),
        10 => (10, 0),
        14 => (16, 16),
        _ => (9, 21),
    };

    /// <summary>The pooled actors' templates by file name, and the actor component each carries.</summary>
    public static readonly (string File, string Actor)[] PoolTemplates =
    [
        ("Arrow", "Pasik_Arrow"), ("BigFishBubble", "Pasik_BigFishBubble"), ("Bubble", "Pasik_Bubble"), ("Bullet", "Pasik_Bullet"),
        ("Circle", "Pasik_Circle"), ("Explode", "Pasik_Explode"), ("FishController", "Pasik_FishController"), ("Flower", "Pasik_Flower"),
        ("Net", "Pasik_Net"), ("Score", "Pasik_Score"), ("Sycee", "Pasik_Sycee"),
    ];

    /// <summary>
    /// Returns the pack still unserialised; its ToBytes writes the assets in path order, so the
    /// order of the calls here does not affect the file's layout. Adding a second template, sound
    /// or text under a taken path throws.
    /// </summary>
    public static PackContents Build()
    {
        var a = new PackAssets(new PackContents(PasikPacks.GameId, Part), PasikPacks.MainPath);
        // Must come before the templates: they store a sprite by the pack path it was given here.
        var art = new Catalogue(a);
        foreach (var (file, actor) in PoolTemplates)
            a.Template($"1/prefabs/{file}.tpl", Template.Build(file, b => PoolActor(b, file, actor, art)));
        a.Template("1/ui/GameLayout.tpl", Template.Build("GameLayout", b => PasikTableTemplate.Table(b, art)));
        a.Template("1/ui/Button.tpl", Template.Build("Button", b => PasikTableTemplate.Bar(b, art)));
        a.Template("1/ui/Particle.tpl", Template.Build("Particle", b => PasikTableTemplate.Particle(b, art)));
        a.Pack.Add(a.PathOf("1/FishBody.xml"), AssetKind.Text, Encoding.UTF8.GetBytes(FishFigures.BodyFile()));
        SoundsOf(a);
        return a.Pack;
    }

    /// <summary>The catalogue's pictures, drawn into the pack under their names, and the screens' own pictures.</summary>
    internal sealed class Catalogue
    {
        /// <summary>
        /// Kept so that the table templates can add further pictures to the same pack.
        /// </summary>
        public readonly PackAssets A;
        public readonly Sprite[] Backgrounds;
        public readonly Sprite[] Cannons;
        public readonly Sprite FirstFish;
        public readonly Sprite FirstBullet;
        public readonly Sprite FirstNet;
        public readonly Sprite[] Flashes;
        public readonly Sprite[] Rings;
        public readonly Sprite[] BigBubbles;
        public readonly Sprite Bubble;
        public readonly Sprite Ingot;
        public readonly Sprite Arrow;

        public Catalogue(PackAssets a)
        {
            A = a;
            Backgrounds = Enumerable.Range(1, 6).Select(n => a.Encoded($"1/image/bg/GameBG_{n}.png", Background(n))).ToArray();
            // Flat list of four sets of three, so set s (from 1) and frame i sit at (s - 1) * 3 +
            // i: Battery_3_1 is at index 7. The three frames of a set share one encoded picture
            // but have separate paths.
            var cannons = new List<Sprite>();
            for (var set = 1; set <= 4; set++)
            {
                var picture = FishArt.Cannon(set - 1);
                for (var i = 0; i < 3; i++) cannons.Add(a.Encoded($"1/image/battery/Battery_{set}_{i}.png", picture));
            }
            Cannons = cannons.ToArray();
            Sprite? firstFish = null;
            // With the counts of FrameCounts this stores 317 frames. Kind 20 falls to the default
            // arm (9, 21) and gives Fish_20_0_0 to Fish_20_0_8 and Fish_20_1_0 to Fish_20_1_20.
            for (var kind = 0; kind <= 20; kind++)
            {
                var spec = FishFigures.Kinds[kind];
                var (set0, set1) = FrameCounts(kind);
                for (var i = 0; i < set0; i++)
                {
                    var s = a.Encoded($"1/image/fish/{kind}/Fish_{kind}_0_{i}.png", FishFigures.Frame(spec, 0, i));
                    // Keeps only the very first frame, Fish_0_0_0, as the starting picture of the
                    // FishController template; the other frames are reachable only by path.
                    firstFish ??= s;
                }
                // Kind 14 draws its second set from figure set 1, repeating after six pictures, so
                // frame 7 equals frame 1. Kind 20 draws its second set from figure set 0, with i
                // running up to 20.
                for (var i = 0; i < set1; i++)
                    a.Encoded($"1/image/fish/{kind}/Fish_{kind}_1_{i}.png", kind == 14 ? FishFigures.Frame(spec, 1, i % 6) : FishFigures.Frame(spec, 0, i));
            }
            FirstFish = firstFish!;
            Sprite? firstBullet = null;
            for (var set = 1; set <= 4; set++)
            for (var i = 0; i < 5; i++)
            {
                // The last argument alternates 0, 1, 0, 1, 0 over the five frames, so a set holds
                // two different pictures.
                var s = a.Encoded($"1/image/bullet/Bullet_{set}_{i}.png", FishArt.Bullet(set, set - 1, i % 2));
                firstBullet ??= s;
            }
            FirstBullet = firstBullet!;
            Sprite? firstNet = null;
            for (var set = 1; set <= 5; set++)
            for (var i = 0; i < 4; i++)
            {
                var s = a.Encoded($"1/image/net/Net_{set}_{i}.png", FishArt.Net(set, i));
                firstNet ??= s;
            }
            FirstNet = firstNet!;
            Flashes = Enumerable.Range(0, 5).Select(n => a.Encoded($"1/image/flower/BatteryFlower_{n}.png", FishArt.Flash(n))).ToArray();
            BigBubbles = Enumerable.Range(0, 8).Select(n => a.Encoded($"1/image/bubble/BigFishBubble_{n}.png", BigBubble(n))).ToArray();
            // The returned sprites are dropped because no template here refers to a coin; the call
            // is made for the picture it stores.
            for (var n = 1; n <= 7; n++) a.Encoded($"1/image/coin/Coins_{n}.png", FishArt.Coin(n));
            Rings = Enumerable.Range(0, 4).Select(n => a.Encoded($"1/image/circle/Circle_{n}.png", FishArt.Ring(n % 2))).ToArray();
            // Same drawing as BigBubbles[0], but under its own path, which is what templates using
            // it will store.
            Bubble = a.Encoded("1/image/ui/bubble.png", BigBubble(0));
            Ingot = a.Encoded("1/image/ui/sycee.png", FishArt.Disc(new SKColor(0xFF, 0xC1, 0x07), 120));
            Arrow = a.Picture("1/image/ui/arrow.png", 200, 24, c =>
            {
                using var beam = Fill(new SKColor(0xFF, 0xEB, 0x3B, 220));
                c.DrawRect(new SKRect(0, 8, 200, 16), beam);
            });
        }

        /// <summary>A sea background of the 1920 by 1080 field, each of the six its own colours.</summary>
        private static byte[] Background(int n) => Png(1920, 1080, c =>
        {
            // Both colour lists are indexed by n - 1, so a seventh background needs a seventh
            // entry in each.
            SKColor[] tops = [new(0x0D, 0x5C, 0x8C), new(0x0E, 0x6B, 0x6B), new(0x1B, 0x3A, 0x70), new(0x3E, 0x27, 0x72), new(0x0B, 0x4F, 0x7A), new(0x23, 0x5A, 0x3A)];
            SKColor[] bottoms = [new(0x02, 0x21, 0x3D), new(0x03, 0x2B, 0x2B), new(0x0E, 0x11, 0x38), new(0x15, 0x08, 0x2A), new(0x04, 0x1C, 0x36), new(0x08, 0x24, 0x14)];
            Gradient(c, new SKRect(0, 0, 1920, 1080), tops[n - 1], bottoms[n - 1]);
            using var sand = Fill(new SKColor(0xC8, 0xB0, 0x7A, 70));
            using var dune = new SKPath();
            dune.MoveTo(0, 1080);
            // 1920 is a multiple of 80, so the wave ends exactly at the right edge. Its height
            // stays between 966 and 1014, and n * 260 shifts it for each background.
            for (var x = 0; x <= 1920; x += 80) dune.LineTo(x, 990 + 24 * MathF.Sin((x + n * 260) / 180f));
            dune.LineTo(1920, 1080);
            dune.Close();
            c.DrawPath(dune, sand);
            using var bubble = Stroke(new SKColor(0xFF, 0xFF, 0xFF, 40), 2);
            // The remainders scatter the bubbles the same way on every build. For n = 2 and i = 10
            // the centre is (904, 632) and the radius 9.
            for (var i = 0; i < 30; i++) c.DrawCircle((i * 263 + n * 97) % 1920, (i * 149 + n * 61) % 980, 5 + i % 6, bubble);
        });

        /// <summary>A frame of the big bubble: a pale ring whose highlight turns.</summary>
        private static byte[] BigBubble(int frame) => Png(160, 160, c =>
        {
            using var ring = Stroke(new SKColor(0xB3, 0xE5, 0xFC, 220), 6);
            using var inner = Fill(new SKColor(0xB3, 0xE5, 0xFC, 50));
            c.DrawCircle(80, 80, 72, inner);
            c.DrawCircle(80, 80, 72, ring);
            using var shine = Fill(new SKColor(0xFF, 0xFF, 0xFF, 200));
            // An eighth of a turn per frame, so eight frames close the loop. Frame 0 puts the
            // highlight at (124, 80), frame 2 at (80, 124).
            var angle = frame * MathF.PI / 4;
            c.DrawCircle(80 + 44 * MathF.Cos(angle), 80 + 44 * MathF.Sin(angle), 12, shine);
        });
    }

    /// <summary>
    /// The file name picks the visible parts and the actor name only the component, which is added
    /// last in every case.
    /// </summary>
    private static void PoolActor(TemplateBuilder b, string file, string actor, Catalogue art)
    {
        switch (file)
        {
            case "Score":
                PasikPacks.FieldRect(b, 280, 64);
                // Starts empty and lets touches through, so a score over a fish does not block it.
                b.Add<Text>(t =>
                {
                    t.Value = "";
                    t.FontSize = 40;
                    t.Color = PasikPacks.GoldText;
                    t.Alignment = TextAnchor.MiddleCenter;
                    t.RaycastTarget = false;
                });
                break;
            case "FishController":
                PasikPacks.FieldRect(b, 56, 30);
                Ui.Image(b, art.FirstFish, catchesTouches: true);
                break;
            default:
                // Only "Explode" of PoolTemplates reaches the default arm. The sprite also sets
                // the size of the rectangle, 200 by 24 for the arrow.
                var sprite = file switch
                {
                    "Bullet" => art.FirstBullet,
                    "Net" => art.FirstNet,
                    "Circle" => art.Rings[0],
                    "Flower" => art.Flashes[0],
                    "BigFishBubble" => art.BigBubbles[0],
                    "Bubble" => art.Bubble,
                    "Sycee" => art.Ingot,
                    "Arrow" => art.Arrow,
                    _ => art.Flashes[1],
                };
                var rect = PasikPacks.FieldRect(b, sprite.Rect.width, sprite.Rect.height);
                // the arrow reaches from its start: it turns and stretches about its left end
                if (file == "Arrow") rect.Pivot = new Vector2(0, 0.5f);
                Ui.Image(b, sprite);
                break;
        }
        b.AddNamed(PasikPacks.Type(actor));
    }

    private static void SoundsOf(PackAssets a)
    {
        // One row of notes per entry of Music, matched by index; a seventh track without a seventh
        // row would fail with an index out of range. The first argument of Tune rises by 20 per
        // track, from 174 to 274.
        int[][] tunes = [[0, 4, 7, 12, 7, 4], [0, 3, 7, 10, 7, 3], [0, 5, 9, 12, 9, 5], [0, 2, 7, 11, 7, 2], [0, 4, 9, 12, 9, 4], [0, 3, 8, 12, 8, 3]];
        for (var i = 0; i < Music.Length; i++) a.Sound($"1/sound/{Music[i]}.wav", Tones.Tune(174 + i * 20, tunes[i], 0.42f, 0.22f));
        foreach (var name in Sounds)
        {
            var wav = name switch
            {
                "Music_Handsel" => Tones.Arpeggio(440, [0, 4, 7, 12, 7, 12], 0.09f),
                "Music_BigPrizeScore" => Tones.Arpeggio(392, [0, 4, 7, 12, 16, 19], 0.12f),
                "Music_Score" => Tones.Chirp(1200, 1800, 0.12f, 0.35f),
                "Music_Shot" => Tones.Chirp(900, 300, 0.1f, 0.35f),
                "Music_SeaWater" => Tones.Rattle(1.2f, 2, 7, 0.3f),
                "Music_NezhaFire" => Tones.Rattle(1.5f, 4, 13, 0.35f),
                "Music_Bubble" => Tones.Chirp(400, 1400, 0.25f, 0.35f),
                "Music_StrengthenBattery" => Tones.Beep(760, 0.1f),
                _ => Tones.Chirp(700, 200, 0.4f, 0.4f),
            };
            a.Sound($"1/sound/{name}.wav", wav);
        }
    }
}
