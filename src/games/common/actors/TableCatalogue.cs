using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game_Pasik.GameManager.Gdx;

namespace Game.FishTable;

/// <summary>
/// A fish table's catalogue of pictures, sounds and the two screen templates, on the scene object
/// "Canvas": each game's catalogue fills it from its game pack (slot 1 of its store) on every room
/// entry, one step per frame, and every getter hands out copies that belong to the caller. Assets are
/// addressed by name: a literal prefix and decimal numbers, the file name (without folder and extension)
/// of a pack path. The games differ in their fish kinds, their cannon and bullet looks, their ring
/// frames and the steps of their loading.
/// </summary>
public abstract class TableCatalogue : Component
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

    /// <summary>Bullet look (from 1) → seat 0-3 → its two flight frames.</summary>
    public Dictionary<int, Dictionary<int, List<Sprite?>>> BulletSprite = new();

    /// <summary>Net look 1-5 → its four frames.</summary>
    public Dictionary<int, List<Sprite?>> NetSprite = new();

    public Sprite?[] BatteryFlowerSprite = new Sprite?[5];
    public Sprite?[] CoinSprite = new Sprite?[7];
    public Sprite?[] CircleSprite;
    public Sprite?[] BatterySprite;
    public Sprite?[] GameBGSprite = new Sprite?[3];

    /// <summary>The button bar template "Button".</summary>
    public Template? ButtonObj;

    /// <summary>The table template "GameLayout".</summary>
    public Template? GameLayoutObj;

    /// <param name="lengths">the fish kinds in the order they are loaded, with "swim|death" frame counts</param>
    /// <param name="cannons">the cannon looks</param>
    /// <param name="rings">the ring frames loaded</param>
    protected TableCatalogue((int Kind, string Counts)[] lengths, int cannons, int rings)
    {
        foreach (var (kind, counts) in lengths) FishLenght.Add(kind, counts);
        BatterySprite = new Sprite?[cannons];
        CircleSprite = new Sprite?[rings];
    }

    /// <summary>The game's name in messages.</summary>
    protected abstract string Game { get; }

    /// <summary>The game pack (slot 1 of the game's store); none while it is not loaded.</summary>
    protected abstract Pack? GamePack { get; }

    /// <summary>The store's counted load of a game-pack asset by its path.</summary>
    protected abstract T? LoadCounted<T>(string path) where T : class;

    /// <summary>Bullet looks 1 to this.</summary>
    protected abstract int BulletLooks { get; }

    /// <summary>The number of the first cannon look: "Battery_" followed by it is level 0.</summary>
    protected abstract int FirstCannon { get; }

    /// <summary>The swim (state 0) or death (state 1) frame count of a kind; 0 for a kind without entry.</summary>
    public int GetFishLenght(int id, int state)
    {
        if (!FishLenght.TryGetValue(id, out var counts)) return 0;
        if (state is not (0 or 1)) throw new ArgumentOutOfRangeException(nameof(state), state, "a fish state is 0 (swim) or 1 (death)");
        return int.Parse(counts.Split('|')[state], CultureInfo.InvariantCulture);
    }

    /// <summary>Fills the catalogue from the game pack, one step per frame.</summary>
    public abstract IEnumerator InitSprite();

    // ---- the loading steps -------------------------------------------------------------------------

    /// <summary>The templates "Button" and "GameLayout" and the backgrounds "GameBG_" 1 to 3.</summary>
    protected void LoadScreens()
    {
        ButtonObj = Load<Template>("Button");
        GameLayoutObj = Load<Template>("GameLayout");
        Fill(GameBGSprite, "GameBG_", 1);
    }

    /// <summary>The cannon looks, "Battery_" from the first look's number on.</summary>
    protected void LoadCannons() => Fill(BatterySprite, "Battery_", FirstCannon);

    /// <summary>The swim and death frames of every kind, in the kinds' order; a missing frame is logged.</summary>
    protected void LoadFishFrames()
    {
        FishSprite.Clear();
        ForgetSharedLooks();
        foreach (var kind in FishLenght.Keys)
        {
            FishSprite[kind] = new Dictionary<int, List<Sprite?>>
            {
                [0] = FishFrames(kind, 0),
                [1] = FishFrames(kind, 1),
            };
        }
    }

    /// <summary>The muzzle flash frames "BatteryFlower_" 0 to 4.</summary>
    protected void LoadFlashes() => Fill(BatteryFlowerSprite, "BatteryFlower_", 0);

    /// <summary>The two flight frames of each bullet look for each seat.</summary>
    protected void LoadBullets()
    {
        BulletSprite.Clear();
        ForgetSharedLooks();
        for (var look = 1; look <= BulletLooks; look++)
        {
            var seats = new Dictionary<int, List<Sprite?>>();
            for (var seat = 0; seat < FishTableRules.Seats; seat++)
                seats[seat] = [Load<Sprite>(AssetName("Bullet_", look, seat, 0)), Load<Sprite>(AssetName("Bullet_", look, seat, 1))];
            BulletSprite[look] = seats;
        }
    }

    /// <summary>The four frames of each net look 1 to 5.</summary>
    protected void LoadNets()
    {
        NetSprite.Clear();
        ForgetSharedLooks();
        for (var look = 1; look <= 5; look++)
        {
            var frames = new List<Sprite?>(4);
            for (var i = 0; i < 4; i++) frames.Add(Load<Sprite>(AssetName("Net_", look, i)));
            NetSprite[look] = frames;
        }
    }

    /// <summary>The coin frames "Coins_" 1 to 7.</summary>
    protected void LoadCoins() => Fill(CoinSprite, "Coins_", 1);

    /// <summary>The ring frames "Circle_" from 0.</summary>
    protected void LoadRings() => Fill(CircleSprite, "Circle_", 0);

    /// <summary>Every music clip, then every sound, under its name.</summary>
    protected void LoadClips()
    {
        AudioClipDic.Clear();
        foreach (var name in musicNames) AudioClipDic[name] = Load<AudioClip>(name);
        foreach (var name in soundList) AudioClipDic[name] = Load<AudioClip>(name);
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
    protected void Fill(Sprite?[] target, string prefix, int first)
    {
        Array.Clear(target);
        for (var n = 0; n < target.Length; n++) target[n] = Load<Sprite>(AssetName(prefix, n + first));
    }

    protected static string AssetName(string prefix, params int[] numbers) =>
        prefix + string.Join("_", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The game pack's asset of that name and kind through the store's counted load: the first pack path
    /// whose file name matches (without case); a name the pack does not hold loads as a path of its own,
    /// which gives none.
    /// </summary>
    protected T? Load<T>(string name) where T : class
    {
        var kind = typeof(T) == typeof(Template) ? AssetKind.Template
            : typeof(T) == typeof(AudioClip) ? AssetKind.Audio
            : AssetKind.Texture;
        var path = PathOf(name, kind) ?? name;
        return LoadCounted<T>(path);
    }

    private string? PathOf(string name, AssetKind kind) => GamePack?.PathOfName(name, kind);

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

    /// <summary>The cannon looks by level.</summary>
    public Sprite?[] GetBatterySprite() => CopyAll(BatterySprite);

    public Sprite?[] GetCoinSprite() => CopyAll(CoinSprite);

    /// <summary>The ring frames the rings show.</summary>
    public virtual Sprite?[] GetCircleSprite() => CopyAll(CircleSprite);

    public Sprite?[] GetGameBGSprite() => CopyAll(GameBGSprite);

    /// <summary>The six background music clips, in <see cref="musicNames"/> order.</summary>
    public AudioClip?[] GetGameBG() => musicNames.Select(name => AudioClipDic[name]).ToArray();

    /// <summary>The clip of that name; a name that was not loaded fails.</summary>
    public AudioClip? GetSound(string key) =>
        AudioClipDic.TryGetValue(key, out var clip)
            ? clip
            : throw new KeyNotFoundException($"the {Game} catalogue holds no sound {key}");

    /// <summary>The particle layer that goes with the table, when the game has one.</summary>
    public virtual SceneObject? GetOverlayObj() => null;

    public SceneObject GetButtonObj() => Instance(ButtonObj, "Button");

    public SceneObject GetGameLayoutObj() => Instance(GameLayoutObj, "GameLayout");

    private SceneObject Instance(Template? template, string name) =>
        (template ?? throw new InvalidOperationException($"the {Game} catalogue holds no template {name}")).Instantiate();

    protected static Sprite?[] CopyAll(Sprite?[] frames) => frames.Select(Copy).ToArray();

    /// <summary>A new sprite over the same picture and settings.</summary>
    public static Sprite? Copy(Sprite? sprite) => sprite is null
        ? null
        : new Sprite(sprite.Texture, sprite.Rect)
        {
            Pivot = sprite.Pivot,
            Border = sprite.Border,
            PixelsPerUnit = sprite.PixelsPerUnit,
            Name = sprite.Name,
        };

    // ---- what the actors take ----------------------------------------------------------------------

    /// <summary>The swim (state 0) or death (state 1) frames of a kind (none for a kind without frame counts).</summary>
    public Sprite?[] FishFramesOf(int id, int state)
    {
        var frames = new Sprite?[GetFishLenght(id, state)];
        for (var i = 0; i < frames.Length; i++) frames[i] = GetFishSprite<Sprite>(id, state, i);
        return frames;
    }

    /// <summary>The two flight frames of bullet level <paramref name="level"/> for seat <paramref name="seat"/>, and the level's shape of <paramref name="shapes"/>.</summary>
    public virtual Sprite?[] BulletFramesOf(int level, int seat, IReadOnlyList<Polygon> shapes, out Polygon polygon)
    {
        var frames = new Sprite?[2];
        for (var i = 0; i < frames.Length; i++) frames[i] = GetBulletSprite<Sprite>(level + 1, seat, i);
        polygon = shapes[level > 3 ? 4 : level];
        return frames;
    }

    /// <summary>The four frames of the net of bullet level <paramref name="level"/>, and the level's net shape of <paramref name="shapes"/>.</summary>
    public virtual Sprite?[] NetFramesOf(int level, IReadOnlyList<Polygon> shapes, out Polygon polygon)
    {
        var frames = new Sprite?[4];
        for (var i = 0; i < frames.Length; i++) frames[i] = GetNetSprite<Sprite>(level + 1, i);
        polygon = shapes[level > 3 ? 4 : level];
        return frames;
    }

    // the frames every fish, bullet and net of a look share: a pooled actor that takes another look takes these and
    // makes nothing (no one writes into an actor's frames)
    private readonly Dictionary<(int Level, int Seat, IReadOnlyList<Polygon> Shapes), (Sprite?[] Frames, Polygon Shape)> _bulletLooks = new();
    private readonly Dictionary<(int Level, IReadOnlyList<Polygon> Shapes), (List<Sprite?> Frames, Polygon Shape)> _netLooks = new();

    /// <summary>Drops the shared bullet and net frames: a loader that loads the looks again calls it.</summary>
    protected void ForgetSharedLooks()
    {
        _bulletLooks.Clear();
        _netLooks.Clear();
        _fishLooks.Clear();
    }

    private readonly Dictionary<(int Kind, int State), List<Sprite?>> _fishLooks = new();

    /// <summary>The swim (state 0) or death (state 1) frames of a kind (<see cref="FishFramesOf"/>), made once and shared by every fish of the kind.</summary>
    public List<Sprite?> SharedFishFrames(int id, int state)
    {
        if (!_fishLooks.TryGetValue((id, state), out var frames)) _fishLooks[(id, state)] = frames = FishFramesOf(id, state).ToList();
        return frames;
    }

    /// <summary>The flight frames and shape of a bullet look (<see cref="BulletFramesOf"/>), made once and shared by every bullet of the look.</summary>
    public Sprite?[] SharedBulletFrames(int level, int seat, IReadOnlyList<Polygon> shapes, out Polygon polygon)
    {
        if (!_bulletLooks.TryGetValue((level, seat, shapes), out var look))
        {
            var frames = BulletFramesOf(level, seat, shapes, out var shape);
            _bulletLooks[(level, seat, shapes)] = look = (frames, shape);
        }
        polygon = look.Shape;
        return look.Frames;
    }

    /// <summary>The frames and shape of a net look (<see cref="NetFramesOf"/>), made once and shared by every net of the look.</summary>
    public List<Sprite?> SharedNetFrames(int level, IReadOnlyList<Polygon> shapes, out Polygon polygon)
    {
        if (!_netLooks.TryGetValue((level, shapes), out var look))
        {
            var frames = NetFramesOf(level, shapes, out var shape).ToList();
            _netLooks[(level, shapes)] = look = (frames, shape);
        }
        polygon = look.Shape;
        return look.Frames;
    }

    /// <summary>
    /// The catalogue of type <typeparamref name="T"/>: <paramref name="cached"/> while it lives in the
    /// current world, else the one on the scene object "Canvas", which is then cached. Fails when the scene
    /// has none.
    /// </summary>
    public static T Lookup<T>(ref T? cached) where T : TableCatalogue
    {
        if (cached is { IsDestroyed: false } known && !known.Object.IsDestroyed && known.Object.World == World.Current) return known;
        cached = SceneObject.FindInWorld("Canvas")?.GetComponent<T>()
                 ?? throw new InvalidOperationException($"the scene object \"Canvas\" carries no {typeof(T).Name}");
        return cached;
    }
}
