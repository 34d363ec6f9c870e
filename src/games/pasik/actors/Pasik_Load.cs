using Engine.Audio;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The Pasik actors' way to the catalogue (<see cref="Pasik_NewLoad"/> on "Canvas") and the owner of the
/// fixed hit shapes of bullets and nets, one polygon per level shared by every bullet (or net) of that
/// level and placed just before each test.
/// </summary>
public static class Pasik_Load
{
    /// <summary>The cached catalogue.</summary>
    public static Pasik_NewLoad? instance;

    /// <summary>Bullet shapes by level 0 to 4 (4 as 0).</summary>
    public static readonly List<Polygon> bulletPolygonList = TableShapes.Bullets();

    /// <summary>Net shapes by level 0 to 4 (4 as 0).</summary>
    public static readonly List<Polygon> netPolygonList = TableShapes.Nets();

    /// <summary>The catalogue on "Canvas", looked up when none is held or the one held is gone.</summary>
    public static Pasik_NewLoad pasik_NewLoad => TableCatalogue.Lookup(ref instance);

    public static Sprite?[] LoadGameBG() => pasik_NewLoad.GetGameBGSprite();

    /// <summary>The swim frames of a kind.</summary>
    public static Sprite?[] LoadFish(int id) => Frames(id, 0);

    /// <summary>The second frame set of a kind (kinds 14 and 20).</summary>
    public static Sprite?[] LoadFishOtherState(int id) => Frames(id, 1);

    private static Sprite?[] Frames(int id, int set)
    {
        var load = pasik_NewLoad;
        var frames = new Sprite?[load.GetFishLenght(id, set)];
        for (var i = 0; i < frames.Length; i++) frames[i] = load.GetFishSprite<Sprite>(id, set, i);
        return frames;
    }

    public static Sprite?[] LoadBullet(int ID, out Polygon polygon) => pasik_NewLoad.BulletFramesOf(ID, 0, bulletPolygonList, out polygon);

    public static Sprite?[] LoadNet(int ID, out Polygon polygon) => pasik_NewLoad.NetFramesOf(ID, netPolygonList, out polygon);

    /// <summary>The three frames of the cannon of a level.</summary>
    public static Sprite[] LoadBattery(int ID) => pasik_NewLoad.GetBatterySprite(ID);

    public static Sprite?[] LoadCircleSprite() => pasik_NewLoad.GetCircleSprite();

    public static Sprite?[] LoadBatteryFlower() => pasik_NewLoad.GetBatteryFlowerSprite();

    public static Sprite[] LoadBigFishBubble() => pasik_NewLoad.GetBigFishBubbleSprite();

    public static AudioClip?[] LoadMusicBG() => pasik_NewLoad.GetGameBG();

    public static AudioClip? LoadSound(string key) => pasik_NewLoad.GetSound(key);
}

/// <summary>What the Pasik actors take from the game: its catalogue, context, rules and shapes.</summary>
public sealed class PasikKit : FishGameKit
{
    public static readonly PasikKit Instance = new();

    public override string Name => "Pasik";

    public override TableCatalogue Catalogue => Pasik_Load.pasik_NewLoad;

    public override FishTableContext Context => PasikTableContext.Instance;

    public override FishTableRules Rules => PasikTableRules.Rules;

    public override Dictionary<int, Polygon> FishShapes => Pasik_GameLayout.FishPolygons;

    public override IReadOnlyList<Polygon> BulletShapes => Pasik_Load.bulletPolygonList;

    public override IReadOnlyList<Polygon> NetShapes => Pasik_Load.netPolygonList;

    /// <summary>The coin money of an amount (coins / 10000, two decimals).</summary>
    public static string Money(long coins) => Game.Default.Context.GetCoinToMoneyString(coins);
}
