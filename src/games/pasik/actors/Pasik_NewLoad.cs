using System.Collections;
using System.Globalization;
using Assets.Code.Pasik;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The sprite and sound catalogue of the Pasik table, built from the game pack (slot 1) each time a room is
/// entered: fish frames per kind, bullet, net and cannon sets, backgrounds, bubbles, coins, circles, muzzle
/// flashes, music and sound clips, and the three layout templates. It sits on the scene controller's object;
/// every getter hands out new copies, which belong to the caller. Main thread only.
/// </summary>
public class Pasik_NewLoad : TableCatalogue
{
    /// <summary>Fish kind to set number (0, 1) to frames.</summary>
    public new Dictionary<int, Dictionary<int, Sprite?[]>> FishSprite = new();

    /// <summary>Bullet sets 1 to 4, five frames each.</summary>
    public new Dictionary<int, Sprite?[]> BulletSprite = new();

    /// <summary>Net sets 1 to 5, four frames each.</summary>
    public new Dictionary<int, Sprite?[]> NetSprite = new();

    /// <summary>Cannon sets 1 to 4, three frames each.</summary>
    public new Dictionary<int, Sprite?[]> BatterySprite = new();

    public Sprite?[] BigFishBubbleSprite = new Sprite?[8];

    public Template? ParticleObj;

    public Pasik_NewLoad()
        : base(FishFrameCounts(), cannons: 4, rings: 4)
    {
        soundList = new[]
        {
            "Music_Handsel", "Music_BigPrizeScore", "Music_Score", "Music_Shot", "Music_SeaWater", "Music_NezhaFire",
            "Music_Bubble", "Music_StrengthenBattery", "Vosh",
        };
        musicNames = new[] { "Music_BG1", "Music_BG2", "Music_BG3", "Music_BG4", "Music_BG5", "Music_BG6" };
        GameBGSprite = new Sprite?[6];
    }

    private static (int Kind, string Counts)[] FishFrameCounts()
    {
        var lengths = new (int, string)[21];
        for (var kind = 0; kind <= 20; kind++)
        {
            lengths[kind] = (kind, kind switch
            {
                0 or 1 or 2 or 4 or 11 or 12 or 13 or 19 => "16|0",
                3 or 5 or 7 or 8 or 9 or 15 or 16 or 17 or 18 => "12|0",
                6 => "9|0",
                10 => "10|0",
                14 => "16|16",
                _ => "9|21",
            });
        }
        return lengths;
    }

    protected override string Game => "Pasik";

    protected override Pack? GamePack => MyResources.BUNDLE[1];

    protected override T? LoadCounted<T>(string path) where T : class => MyResources.LoadAsset<T>(path, 1);

    protected override int BulletLooks => 4;

    protected override int FirstCannon => 1;

    private static T? Asset<T>(string name) where T : class => MyResources.LoadAsset<T>(name, 1);

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static Sprite?[] Frames(int count, Func<int, string> name)
    {
        var frames = new Sprite?[count];
        for (var i = 0; i < count; i++) frames[i] = Asset<Sprite>(name(i));
        return frames;
    }

    /// <summary>Builds every table of the catalogue from the game pack, one batch of loads per frame.</summary>
    public override IEnumerator InitSprite()
    {
        ButtonObj = Asset<Template>("Button");
        GameLayoutObj = Asset<Template>("GameLayout");
        ParticleObj = Asset<Template>("Particle");
        yield return null;

        GameBGSprite = Frames(6, i => "GameBG_" + N(i + 1));
        yield return null;

        BatteryFlowerSprite = Frames(5, i => "BatteryFlower_" + N(i));
        yield return null;

        BatterySprite.Clear();
        for (var set = 1; set <= 4; set++)
        {
            var s = set;
            BatterySprite.Add(set, Frames(3, i => "Battery_" + N(s) + "_" + N(i)));
        }
        yield return null;

        FishSprite.Clear();
        foreach (var kind in FishLenght.Keys.ToList())
        {
            var sets = new Dictionary<int, Sprite?[]>();
            for (var set = 0; set <= 1; set++)
            {
                var frames = new Sprite?[GetFishLenght(kind, set)];
                for (var i = 0; i < frames.Length; i++)
                {
                    var name = "Fish_" + N(kind) + "_" + N(set) + "_" + N(i);
                    frames[i] = Asset<Sprite>(name);
                    if (frames[i] is null) Log.Error("null:" + name);
                }
                sets.Add(set, frames);
            }
            FishSprite.Add(kind, sets);
        }
        yield return null;

        BulletSprite.Clear();
        ForgetSharedLooks();
        for (var set = 1; set <= 4; set++)
        {
            var s = set;
            BulletSprite.Add(set, Frames(5, i => "Bullet_" + N(s) + "_" + N(i)));
        }
        yield return null;

        NetSprite.Clear();
        ForgetSharedLooks();
        for (var set = 1; set <= 5; set++)
        {
            var s = set;
            NetSprite.Add(set, Frames(4, i => "Net_" + N(s) + "_" + N(i)));
        }
        yield return null;

        BigFishBubbleSprite = Frames(8, i => "BigFishBubble_" + N(i));
        yield return null;

        CoinSprite = Frames(7, i => "Coins_" + N(i + 1));
        yield return null;

        CircleSprite = Frames(4, i => "Circle_" + N(i));
        yield return null;

        AudioClipDic.Clear();
        foreach (var name in musicNames) AudioClipDic[name] = Asset<AudioClip>(name);
        foreach (var name in soundList) AudioClipDic[name] = Asset<AudioClip>(name);
        yield return null;
    }

    /// <summary>A copy of one fish frame; none when the kind has no such set. A kind without an entry fails.</summary>
    public new T? GetFishSprite<T>(int kind, int set, int frame) where T : class
    {
        var sets = FishSprite[kind];
        return sets.TryGetValue(set, out var frames) ? (T)(object)CopyOf(frames[frame]) : null;
    }

    /// <summary>A copy of one bullet frame; none for a set the catalogue does not hold.</summary>
    public T? GetBulletSprite<T>(int set, int frame) where T : class =>
        BulletSprite.TryGetValue(set, out var frames) ? (T)(object)CopyOf(frames[frame]) : null;

    /// <summary>A copy of one net frame; none for a set the catalogue does not hold.</summary>
    public new T? GetNetSprite<T>(int set, int frame) where T : class =>
        NetSprite.TryGetValue(set, out var frames) ? (T)(object)CopyOf(frames[frame]) : null;

    /// <summary>Copies of the three frames of the cannon of level <paramref name="level"/> (0 to 3).</summary>
    public Sprite[] GetBatterySprite(int level) => BatterySprite[level + 1].Select(CopyOf).ToArray();

    public Sprite[] GetBigFishBubbleSprite() => BigFishBubbleSprite.Select(CopyOf).ToArray();

    /// <summary>Copies of circle frames 0 and 1.</summary>
    public override Sprite?[] GetCircleSprite() => CircleSprite.Take(2).Select(CopyOf).ToArray();

    public SceneObject GetParticleObj() =>
        (ParticleObj ?? throw new InvalidOperationException("the Pasik template Particle did not load; there is nothing to copy")).Instantiate();

    /// <summary>The particle layer over the table.</summary>
    public override SceneObject? GetOverlayObj() => GetParticleObj();

    /// <summary>The five flight frames of bullet level <paramref name="level"/> (the same for every seat), and the level's shape.</summary>
    public override Sprite?[] BulletFramesOf(int level, int seat, IReadOnlyList<Polygon> shapes, out Polygon polygon)
    {
        var frames = new Sprite?[5];
        for (var i = 0; i < frames.Length; i++) frames[i] = GetBulletSprite<Sprite>(level + 1, i);
        polygon = shapes[level is > 3 or < 0 ? 4 : level];
        return frames;
    }

    /// <summary>The four frames of the net of bullet level <paramref name="level"/>, and the level's net shape.</summary>
    public override Sprite?[] NetFramesOf(int level, IReadOnlyList<Polygon> shapes, out Polygon polygon)
    {
        var frames = new Sprite?[4];
        for (var i = 0; i < frames.Length; i++) frames[i] = GetNetSprite<Sprite>(level + 1, i);
        polygon = shapes[level is > 3 or < 0 ? 4 : level];
        return frames;
    }

    /// <summary>A new sprite of the same texture region and settings; an empty frame fails.</summary>
    private static Sprite CopyOf(Sprite? sprite) =>
        Copy(sprite) ?? throw new InvalidOperationException("a Pasik sprite did not load; there is nothing to copy");
}
