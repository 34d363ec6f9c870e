using Engine.Audio;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;

namespace Assets.Code.Fenla;

/// <summary>
/// The Fenla actors' way to the catalogue (<see cref="Fenla_NewLoad"/> on "Canvas") and the owner of
/// the fixed hit shapes of bullets and nets, one per bullet level. All bullets (and all nets) of one
/// level share one polygon object, which each user places just before its test.
/// </summary>
public static class Fenla_Load
{
    /// <summary>The cached catalogue.</summary>
    public static Fenla_NewLoad? instance;

    /// <summary>Bullet shapes by bullet level 0-4.</summary>
    public static readonly List<Polygon> bulletPolygonList = TableShapes.Bullets();

    /// <summary>Net shapes by bullet level 0-4.</summary>
    public static readonly List<Polygon> netPolygonList = TableShapes.Nets();

    /// <summary>
    /// The catalogue: the cached one while it lives, else the <see cref="Fenla_NewLoad"/> of the scene
    /// object "Canvas", which is then cached. Fails when the scene has none.
    /// </summary>
    public static Fenla_NewLoad fenla_NewLoad => TableCatalogue.Lookup(ref instance);

    /// <summary>The swim frames of a kind (none for a kind without frame counts).</summary>
    public static Sprite?[] LoadFish(int id) => fenla_NewLoad.FishFramesOf(id, 0);

    /// <summary>The swim frames of a kind that every fish of it shares.</summary>
    public static List<Sprite?> SharedFish(int id) => fenla_NewLoad.SharedFishFrames(id, 0);

    /// <summary>The death frames of a kind that every fish of it shares.</summary>
    public static List<Sprite?> SharedFishOtherState(int id) => fenla_NewLoad.SharedFishFrames(id, 1);

    /// <summary>The death frames of a kind.</summary>
    public static Sprite?[] LoadFishOtherState(int id) => fenla_NewLoad.FishFramesOf(id, 1);

    /// <summary>The two flight frames of bullet level <paramref name="ID"/> for seat <paramref name="order"/>, and the level's shape.</summary>
    public static Sprite?[] LoadBullet(int ID, int order, out Polygon polygon) => fenla_NewLoad.BulletFramesOf(ID, order, bulletPolygonList, out polygon);

    /// <summary>The four frames of the net of bullet level <paramref name="ID"/>, and the level's net shape.</summary>
    public static Sprite?[] LoadNet(int ID, out Polygon polygon) => fenla_NewLoad.NetFramesOf(ID, netPolygonList, out polygon);

    public static Sprite?[] LoadBatteryFlower() => fenla_NewLoad.GetBatteryFlowerSprite();

    public static Sprite?[] LoadWater() => fenla_NewLoad.GetWaterSprite();

    public static Sprite?[] LoadBattery() => fenla_NewLoad.GetBatterySprite();

    public static Sprite?[] LoadCoin() => fenla_NewLoad.GetCoinSprite();

    public static Sprite?[] LoadCircleSprite() => fenla_NewLoad.GetCircleSprite();

    public static Sprite?[] LoadGameBG() => fenla_NewLoad.GetGameBGSprite();

    public static Sprite? LoadLockFish(int id) => fenla_NewLoad.GetLockFishSprite(id);

    /// <summary>The six background music clips.</summary>
    public static AudioClip?[] LoadMusicBG() => fenla_NewLoad.GetGameBG();

    public static AudioClip? LoadSound(string key) => fenla_NewLoad.GetSound(key);
}

/// <summary>What the Fenla actors take from the game: its catalogue, context, rules and shapes.</summary>
public sealed class FenlaKit : FishGameKit
{
    public static readonly FenlaKit Instance = new();

    public override string Name => "Fenla";

    public override TableCatalogue Catalogue => Fenla_Load.fenla_NewLoad;

    public override FishTableContext Context => FenlaTableContext.Instance;

    public override FishTableRules Rules => FenlaTableRules.Rules;

    public override Dictionary<int, Polygon> FishShapes => Fenla_GameLayout.FishPolygons;

    public override IReadOnlyList<Polygon> BulletShapes => Fenla_Load.bulletPolygonList;

    public override IReadOnlyList<Polygon> NetShapes => Fenla_Load.netPolygonList;
}
