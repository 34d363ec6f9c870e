using System.Collections;
using System.Globalization;
using Assets.Code.Pasik;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The sprite and sound catalogue of the Pasik table, built from the game pack (slot 1) each time a room is
/// entered: fish frames per kind, bullet, net and cannon sets, backgrounds, bubbles, coins, circles, muzzle
/// flashes, music and sound clips, and the three layout templates. It sits on the scene controller's object;
/// every getter hands out new copies, which belong to the caller. Main thread only.
/// </summary>
public class Pasik_NewLoad : Component
{
    /// <summary>Fish kind to the frame counts of its two sprite sets, as "set 0|set 1".</summary>
    public Dictionary<int, string> FishLenght = NewFishLenght();

    public string[] soundList = new string[9]
    {
        "Music_Handsel", "Music_BigPrizeScore", "Music_Score", "Music_Shot", "Music_SeaWater", "Music_NezhaFire",
        "Music_Bubble", "Music_StrengthenBattery", "Vosh",
    };

    public string[] musicNames = new string[6] { "Music_BG1", "Music_BG2", "Music_BG3", "Music_BG4", "Music_BG5", "Music_BG6" };

    public Dictionary<string, AudioClip?> AudioClipDic = new(StringComparer.Ordinal);

    /// <summary>Fish kind to set number (0, 1) to frames.</summary>
    public Dictionary<int, Dictionary<int, Sprite?[]>> FishSprite = new();

    /// <summary>Bullet sets 1 to 4, five frames each.</summary>
    public Dictionary<int, Sprite?[]> BulletSprite = new();

    /// <summary>Net sets 1 to 5, four frames each.</summary>
    public Dictionary<int, Sprite?[]> NetSprite = new();

    public Sprite?[] BatteryFlowerSprite = new Sprite?[5];

    public Sprite?[] CoinSprite = new Sprite?[7];

    public Sprite?[] CircleSprite = new Sprite?[4];

    /// <summary>Cannon sets 1 to 4, three frames each.</summary>
    public Dictionary<int, Sprite?[]> BatterySprite = new();

    public Sprite?[] GameBGSprite = new Sprite?[6];

    public Sprite?[] BigFishBubbleSprite = new Sprite?[8];

    public Template? ButtonObj;
    public Template? GameLayoutObj;
    public Template? ParticleObj;

    private static Dictionary<int, string> NewFishLenght()
    {
        var lengths = new Dictionary<int, string>();
        for (var kind = 0; kind <= 20; kind++)
        {
            lengths[kind] = kind switch
            {
                0 or 1 or 2 or 4 or 11 or 12 or 13 or 19 => "16|0",
                3 or 5 or 7 or 8 or 9 or 15 or 16 or 17 or 18 => "12|0",
                6 => "9|0",
                10 => "10|0",
                14 => "16|16",
                _ => "9|21",
            };
        }
        return lengths;
    }

    private static T? Load<T>(string name) where T : class => MyResources.LoadAsset<T>(name, 1);

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static Sprite?[] Frames(int count, Func<int, string> name)
    {
        var frames = new Sprite?[count];
        for (var i = 0; i < count; i++) frames[i] = Load<Sprite>(name(i));
        return frames;
    }

    /// <summary>Builds every table of the catalogue from the game pack, one batch of loads per frame.</summary>
    public IEnumerator InitSprite()
    {
        ButtonObj = Load<Template>("Button");
        GameLayoutObj = Load<Template>("GameLayout");
        ParticleObj = Load<Template>("Particle");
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
                    frames[i] = Load<Sprite>(name);
                    if (frames[i] is null) Log.Error("null:" + name);
                }
                sets.Add(set, frames);
            }
            FishSprite.Add(kind, sets);
        }
        yield return null;

        BulletSprite.Clear();
        for (var set = 1; set <= 4; set++)
        {
            var s = set;
            BulletSprite.Add(set, Frames(5, i => "Bullet_" + N(s) + "_" + N(i)));
        }
        yield return null;

        NetSprite.Clear();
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
        foreach (var name in musicNames) AudioClipDic[name] = Load<AudioClip>(name);
        foreach (var name in soundList) AudioClipDic[name] = Load<AudioClip>(name);
        yield return null;
    }

    /// <summary>The frame count of one sprite set of a fish kind; 0 for a kind without an entry.</summary>
    public int GetFishLenght(int kind, int set)
    {
        if (!FishLenght.TryGetValue(kind, out var text)) return 0;
        return int.Parse(text.Split('|')[set], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>A copy of one fish frame; none when the kind has no such set. A kind without an entry fails.</summary>
    public T? GetFishSprite<T>(int kind, int set, int frame) where T : class
    {
        var sets = FishSprite[kind];
        return sets.TryGetValue(set, out var frames) ? (T)(object)Copy(frames[frame]) : null;
    }

    /// <summary>A copy of one bullet frame; none for a set the catalogue does not hold.</summary>
    public T? GetBulletSprite<T>(int set, int frame) where T : class =>
        BulletSprite.TryGetValue(set, out var frames) ? (T)(object)Copy(frames[frame]) : null;

    /// <summary>A copy of one net frame; none for a set the catalogue does not hold.</summary>
    public T? GetNetSprite<T>(int set, int frame) where T : class =>
        NetSprite.TryGetValue(set, out var frames) ? (T)(object)Copy(frames[frame]) : null;

    /// <summary>Copies of the three frames of the cannon of level <paramref name="level"/> (0 to 3).</summary>
    public Sprite[] GetBatterySprite(int level) => CopyAll(BatterySprite[level + 1]);

    public Sprite[] GetBatteryFlowerSprite() => CopyAll(BatteryFlowerSprite);

    public Sprite[] GetBigFishBubbleSprite() => CopyAll(BigFishBubbleSprite);

    /// <summary>Copies of circle frames 0 and 1.</summary>
    public Sprite[] GetCircleSprite() => CopyAll(CircleSprite.Take(2).ToArray());

    public Sprite[] GetCoinSprite() => CopyAll(CoinSprite);

    public Sprite[] GetGameBGSprite() => CopyAll(GameBGSprite);

    /// <summary>The music clips in the order of <see cref="musicNames"/>.</summary>
    public AudioClip[] GetGameBG() => musicNames.Select(GetSound).ToArray();

    /// <summary>The clip registered under <paramref name="key"/>; a key that was not loaded fails.</summary>
    public AudioClip GetSound(string key) =>
        AudioClipDic[key] ?? throw new InvalidOperationException("the Pasik sound " + key + " did not load; there is nothing to copy");

    public SceneObject GetButtonObj() => Instance(ButtonObj, "Button");

    public SceneObject GetGameLayoutObj() => Instance(GameLayoutObj, "GameLayout");

    public SceneObject GetParticleObj() => Instance(ParticleObj, "Particle");

    private static SceneObject Instance(Template? template, string name) =>
        (template ?? throw new InvalidOperationException("the Pasik template " + name + " did not load; there is nothing to copy")).Instantiate();

    private static Sprite[] CopyAll(Sprite?[] frames) => frames.Select(Copy).ToArray();

    /// <summary>A new sprite of the same texture region and settings; an empty frame fails.</summary>
    private static Sprite Copy(Sprite? sprite)
    {
        if (sprite is null) throw new InvalidOperationException("a Pasik sprite did not load; there is nothing to copy");
        return new Sprite(sprite.Texture, sprite.Rect)
        {
            Pivot = sprite.Pivot,
            Border = sprite.Border,
            PixelsPerUnit = sprite.PixelsPerUnit,
            Name = sprite.Name,
        };
    }
}
