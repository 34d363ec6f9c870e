/*
 * Fills a game pack with one template per pooled actor and with generated music and sounds.
 * Templates takes pairs of file and actor name: PoolActor picks the look from the file name, while
 * the actor name only decides which component is attached. The pictures come from a FishGameArt
 * that must already be fully drawn, since its first frames, coins, rings and flashes are read
 * here. SoundsOf is independent of that and needs only the pack, turning each listed name into a
 * wave through Tones.
 */
using System.Globalization;
using Content.Packs;
using Content.Sound;
using Content.Templates;
using Engine;
using Engine.UI;

namespace Content.Fish;

/// <summary>
/// What every fish game pack holds alike: the pooled actors' templates under "1/prefabs/" (each with its
/// picture at native size and its actor component), and the table's music and sounds under "1/sound/".
/// </summary>
internal static class FishPoolActors
{
    /// <summary>
    /// Position matters: SoundsOf uses a name's index to pick its note row and base pitch, so a
    /// seventh name needs a seventh row there or the build throws.
    /// </summary>
    public static readonly string[] Music = ["Music_BG1", "Music_BG2", "Music_BG3", "Music_BG4", "Music_BG5", "Music_BG6"];

    /// <summary>
    /// A name without its own case in SoundsOf must be one character followed by an integer,
    /// because the rest is parsed as a number.
    /// </summary>
    public static readonly string[] Sounds =
    [
        "bet", "boom", "coin1", "f0", "f1", "f2", "f3", "f4", "f5", "f6", "f7", "f8", "f9", "f10", "f11", "f12", "f13",
        "f14", "f15", "f16", "f17", "f18", "f20", "net1", "pao1", "prize", "switch", "wave", "Music_BigPrizeScore",
    ];

    private static readonly Color GoldText = Ui.Rgb(0xFFD54F);

    /// <summary>The templates of <paramref name="templates"/> (file name and actor name without the game's prefix).</summary>
    public static void Templates(FishGameArt art, IEnumerable<(string File, string Actor)> templates)
    {
        foreach (var (file, actor) in templates)
            art.A.Template($"1/prefabs/{file}.tpl", Template.Build(file, b => PoolActor(b, file, art.Game.Actor(actor), art)));
    }

    private static void PoolActor(TemplateBuilder b, string file, string actorType, FishGameArt art)
    {
        switch (file)
        {
            case "Score":
                FishPackGame.FieldRect(b, 240, 56);
                b.Add<Text>(t =>
                {
                    t.Value = "0";
                    t.FontSize = 34;
                    t.Color = GoldText;
                    t.Alignment = TextAnchor.MiddleCenter;
                    t.RaycastTarget = false;
                });
                break;
            // The rectangle stays 56 by 30 whatever the picture's size. FirstSwim is keyed by fish
            // kind id, so the game's FrameCounts must give kind 0 at least one swim frame or the
            // lookup throws.
            case "FishController":
                FishPackGame.FieldRect(b, 56, 30);
                // fish take touches (a tap on a fish reaches the table through them)
                Ui.Image(b, art.FirstSwim[0], catchesTouches: true);
                break;
            default:
                // An unlisted file name falls back to the first coin instead of failing. "Circle"
                // needs a game with at least one ring.
                var sprite = file switch
                {
                    "Bullet" => art.FirstBullet,
                    "Net" => art.FirstNet,
                    "Circle" => art.Rings[0],
                    "FishCoin" => art.Coins[0],
                    "Flower" => art.Flashes[0],
                    "Explode" => art.Flashes[^1],
                    "Sycee" => art.Ingot,
                    _ => art.Coins[0],
                };
                FishPackGame.FieldRect(b, sprite.Rect.width, sprite.Rect.height);
                Ui.Image(b, sprite);
                break;
        }
        b.AddNamed(actorType);
    }

    /// <summary>The six background tunes and the table's sounds.</summary>
    public static void SoundsOf(PackAssets a)
    {
        for (var i = 0; i < Music.Length; i++)
        {
            int[][] tunes = [[0, 4, 7, 12, 7, 4], [0, 3, 7, 10, 7, 3], [0, 5, 9, 12, 9, 5], [0, 2, 7, 11, 7, 2], [0, 4, 9, 12, 9, 4], [0, 3, 8, 12, 8, 3]];
            // The base pitch rises by 22 per tune, from 196 for the first to 196 + 5 * 22 = 306
            // for the sixth.
            a.Sound($"1/sound/{Music[i]}.wav", Tones.Tune(196 + i * 22, tunes[i], 0.4f, 0.22f));
        }
        foreach (var name in Sounds)
        {
            // The fallback derives its first pitch from the number in the name: "f0" gives 300 and
            // "f20" gives 300 + 20 * 40 = 1100.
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
