using System.Collections;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Assets.Code.Fenla;

/// <summary>
/// The Fenla table's catalogue of pictures, sounds and the two screen templates, on the scene object
/// "Canvas". <see cref="InitSprite"/> fills it from the game pack (slot 1 of <see cref="MyResources"/>)
/// on every room entry, one step per frame; every getter hands out copies that belong to the caller.
/// Assets are addressed by name: the file name, without folder and extension, of a pack path.
/// </summary>
public class Fenla_NewLoad : Component
{
    /// <summary>Fish kind → swim and death frame counts, "swim|death".</summary>
    public Dictionary<int, string> FishLenght = new();

    public string[] musicNames = { "Music_BG1", "Music_BG2", "Music_BG3", "Music_BG4", "Music_BG5", "Music_BG6" };

    public string[] soundList =
    {
        "bet", "boom", "coin1", "f0", "f1", "f2", "f3", "f4", "f5", "f6", "f7", "f8", "f9", "f10", "f11", "f12", "f13",
        "f14", "f15", "f16", "f17", "f18", "f20", "net1", "pao1", "prize", "switch", "wave", "Music_BigPrizeScore",
    };

    /// <summary>Every loaded music and sound clip by name.</summary>
    public Dictionary<string, AudioClip?> AudioClipDic = new(StringComparer.Ordinal);

    /// <summary>Fish kind → state (0 swim, 1 death) → frames.</summary>
    public Dictionary<int, Dictionary<int, List<Sprite?>>> FishSprite = new();

    /// <summary>Bullet look 1-5 → seat 0-3 → its two flight frames.</summary>
    public Dictionary<int, Dictionary<int, List<Sprite?>>> BulletSprite = new();

    /// <summary>Net look 1-5 → its four frames.</summary>
    public Dictionary<int, List<Sprite?>> NetSprite = new();

    public Sprite?[] BatteryFlowerSprite = new Sprite?[5];
    public Sprite?[] WaterSprite = new Sprite?[32];
    public Sprite?[] LockFishSprite = new Sprite?[27];
    public Sprite?[] CoinSprite = new Sprite?[7];
    public Sprite?[] CircleSprite = new Sprite?[2];
    public Sprite?[] BatterySprite = new Sprite?[5];
    public Sprite?[] GameBGSprite = new Sprite?[3];

    /// <summary>The button bar template "Button".</summary>
    public Template? ButtonObj;

    /// <summary>The table template "GameLayout".</summary>
    public Template? GameLayoutObj;

    // name → pack path of the game pack last indexed, by asset kind
    [NonCloned]
    private Pack? _indexed;

    [NonCloned]
    private Dictionary<(string Name, AssetKind Kind), string>? _paths;

    public Fenla_NewLoad()
    {
        (int Kind, string Counts)[] lengths =
        {
            (0, "4|2"), (1, "5|3"), (2, "7|3"), (3, "7|3"), (4, "5|3"), (5, "18|3"), (6, "5|4"), (7, "6|4"),
            (8, "7|7"), (9, "9|4"), (10, "6|4"), (11, "7|4"), (12, "4|3"), (13, "12|6"), (14, "10|6"), (15, "10|4"),
            (16, "8|9"), (17, "8|11"), (18, "8|9"), (19, "8|17"), (20, "7|10"), (21, "5|29"), (25, "32|8"), (26, "41|31"),
        };
        foreach (var (kind, counts) in lengths) FishLenght.Add(kind, counts);
    }

    /// <summary>The swim (state 0) or death (state 1) frame count of a kind; 0 for a kind without entry.</summary>
    public int GetFishLenght(int id, int state)
    {
        if (!FishLenght.TryGetValue(id, out var counts)) return 0;
        if (state is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(state), state, "a fish state is 0 (swim) or 1 (death)");
        return int.Parse(counts.Split('|')[state], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Fills the catalogue from the game pack, one step per frame over eleven frames.</summary>
    public IEnumerator InitSprite()
    {
        ButtonObj = Load<Template>("Button");
        GameLayoutObj = Load<Template>("GameLayout");
        Fill(GameBGSprite, "GameBG_", 1);
        yield return null;

        Fill(BatterySprite, "Battery_", 0);
        yield return null;

        FishSprite.Clear();
        foreach (var kind in FishLenght.Keys)
        {
            var states = new Dictionary<int, List<Sprite?>>
            {
                [0] = FishFrames(kind, 0),
                [1] = FishFrames(kind, 1),
            };
            FishSprite[kind] = states;
        }
        yield return null;

        Fill(BatteryFlowerSprite, "BatteryFlower_", 0);
        yield return null;

        BulletSprite.Clear();
        for (var look = 1; look <= 5; look++)
        {
            var seats = new Dictionary<int, List<Sprite?>>();
            for (var seat = 0; seat < 4; seat++)
            {
                seats[seat] = [Load<Sprite>(AssetName("Bullet_", look, seat, 0)), Load<Sprite>(AssetName("Bullet_", look, seat, 1))];
            }
            BulletSprite[look] = seats;
        }
        yield return null;

        NetSprite.Clear();
        for (var look = 1; look <= 5; look++)
        {
            var frames = new List<Sprite?>(4);
            for (var i = 0; i < 4; i++) frames.Add(Load<Sprite>(AssetName("Net_", look, i)));
            NetSprite[look] = frames;
        }
        yield return null;

        Fill(WaterSprite, "Water_", 0);
        yield return null;

        Fill(LockFishSprite, "LockFish_", 0);
        yield return null;

        Fill(CoinSprite, "Coins_", 1);
        yield return null;

        Fill(CircleSprite, "Circle_", 0);
        yield return null;

        AudioClipDic.Clear();
        foreach (var name in musicNames) AudioClipDic[name] = Load<AudioClip>(name);
        foreach (var name in soundList) AudioClipDic[name] = Load<AudioClip>(name);
        yield return null;
    }

    private List<Sprite?> FishFrames(int kind, int state)
    {
        var count = GetFishLenght(kind, state);
        var frames = new List<Sprite?>(count);
        for (var i = 0; i < count; i++)
        {
            var sprite = Load<Sprite>(AssetName("Fish_", kind, state, i));
            if (sprite is null) Log.Error("null:" + AssetName("Fish_", kind, state, i));
            frames.Add(sprite);
        }
        return frames;
    }

    /// <summary>Replaces every entry: entry n holds the frame numbered n + <paramref name="first"/>.</summary>
    private void Fill(Sprite?[] target, string prefix, int first)
    {
        Array.Clear(target);
        for (var n = 0; n < target.Length; n++) target[n] = Load<Sprite>(AssetName(prefix, n + first));
    }

    private static string AssetName(string prefix, params int[] numbers) =>
        prefix + string.Join("_", numbers.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// The game pack's asset of that name and kind through the store's counted load: the first pack path
    /// whose file name matches (without case); a name the pack does not hold loads as a path of its own,
    /// which gives none.
    /// </summary>
    private T? Load<T>(string name) where T : class
    {
        var kind = typeof(T) == typeof(Template) ? AssetKind.Template
            : typeof(T) == typeof(AudioClip) ? AssetKind.Audio
            : AssetKind.Texture;
        var path = PathOf(name, kind) ?? name;
        return MyResources.LoadAsset<T>(path, 1);
    }

    private string? PathOf(string name, AssetKind kind)
    {
        var pack = MyResources.BUNDLE[1];
        if (pack is null) return null;
        if (!ReferenceEquals(pack, _indexed) || _paths is null)
        {
            var paths = new Dictionary<(string, AssetKind), string>();
            foreach (var path in pack.GetAllAssetNames())
            {
                if (pack.KindOf(path) is { } k) paths.TryAdd((AssetNames.NameOf(path), k), path);
            }
            _paths = paths;
            _indexed = pack;
        }
        return _paths.TryGetValue((name.ToLowerInvariant(), kind), out var found) ? found : null;
    }

    // ---- hand-outs ------------------------------------------------------------------------------

    /// <summary>A copy of frame <paramref name="i"/> of state <paramref name="type"/> of kind <paramref name="id"/>; none when the kind has no such state.</summary>
    public T? GetFishSprite<T>(int id, int type, int i) where T : class =>
        FishSprite[id].TryGetValue(type, out var frames) ? Copy(frames[i]) as T : null;

    /// <summary>A copy of frame <paramref name="i"/> of bullet look <paramref name="id"/> for seat <paramref name="type"/>; none for another seat.</summary>
    public T? GetBulletSprite<T>(int id, int type, int i) where T : class =>
        BulletSprite[id].TryGetValue(type, out var frames) ? Copy(frames[i]) as T : null;

    /// <summary>A copy of frame <paramref name="i"/> of net look <paramref name="type"/>; none for another look.</summary>
    public T? GetNetSprite<T>(int type, int i) where T : class =>
        NetSprite.TryGetValue(type, out var frames) ? Copy(frames[i]) as T : null;

    public Sprite?[] GetBatteryFlowerSprite() => CopyAll(BatteryFlowerSprite);

    public Sprite?[] GetWaterSprite() => CopyAll(WaterSprite);

    public Sprite?[] GetBatterySprite() => CopyAll(BatterySprite);

    public Sprite?[] GetCoinSprite() => CopyAll(CoinSprite);

    public Sprite?[] GetCircleSprite() => CopyAll(CircleSprite);

    public Sprite?[] GetGameBGSprite() => CopyAll(GameBGSprite);

    public Sprite? GetLockFishSprite(int id) => Copy(LockFishSprite[id]);

    /// <summary>The six background music clips, in <see cref="musicNames"/> order.</summary>
    public AudioClip?[] GetGameBG() => musicNames.Select(name => AudioClipDic[name]).ToArray();

    /// <summary>The clip of that name; a name that was not loaded fails.</summary>
    public AudioClip? GetSound(string key) =>
        AudioClipDic.TryGetValue(key, out var clip)
            ? clip
            : throw new KeyNotFoundException("the Fenla catalogue holds no sound " + key);

    public SceneObject GetButtonObj() => Instance(ButtonObj, "Button");

    public SceneObject GetGameLayoutObj() => Instance(GameLayoutObj, "GameLayout");

    private static SceneObject Instance(Template? template, string name) =>
        (template ?? throw new InvalidOperationException($"the Fenla catalogue holds no template {name}")).Instantiate();

    private static Sprite?[] CopyAll(Sprite?[] frames) => frames.Select(Copy).ToArray();

    /// <summary>A new sprite over the same picture and settings.</summary>
    internal static Sprite? Copy(Sprite? sprite) => sprite is null
        ? null
        : new Sprite(sprite.Texture, sprite.Rect)
        {
            Pivot = sprite.Pivot,
            Border = sprite.Border,
            PixelsPerUnit = sprite.PixelsPerUnit,
            Name = sprite.Name,
        };
}
