using Engine.Audio;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;

namespace Assets.Code.Dorvo;

/// <summary>
/// The Dorvo actors' way to the catalogue (<see cref="Dorvo_NewLoad"/> on "Canvas") and the owner of the
/// fixed hit shapes of bullets and nets, one per bullet level; all bullets (and all nets) of one level
/// share one polygon object, which each user places just before its test.
/// </summary>
public static class Dorvo_Load
{
    /// <summary>The cached catalogue.</summary>
    public static Dorvo_NewLoad? instance;

    /// <summary>Bullet shapes by bullet level (Dorvo's bullets reach levels 0 to 2).</summary>
    public static readonly List<Polygon> bulletPolygonList = TableShapes.Bullets();

    /// <summary>Net shapes by bullet level.</summary>
    public static readonly List<Polygon> netPolygonList = TableShapes.Nets();

    /// <summary>The catalogue: the cached one while it lives, else the one on the scene object "Canvas".</summary>
    public static Dorvo_NewLoad dorvo_NewLoad => TableCatalogue.Lookup(ref instance);

    public static Sprite?[] LoadFish(int id) => dorvo_NewLoad.FishFramesOf(id, 0);

    /// <summary>The death frames of a kind; none for the ingot (kind 16).</summary>
    public static Sprite?[] LoadFishOtherState(int id) => dorvo_NewLoad.FishFramesOf(id, 1);

    public static Sprite?[] LoadBullet(int ID, int order, out Polygon polygon) => dorvo_NewLoad.BulletFramesOf(ID, order, bulletPolygonList, out polygon);

    public static Sprite?[] LoadNet(int ID, out Polygon polygon) => dorvo_NewLoad.NetFramesOf(ID, netPolygonList, out polygon);

    public static Sprite?[] LoadBatteryFlower() => dorvo_NewLoad.GetBatteryFlowerSprite();

    public static Sprite?[] LoadCoin() => dorvo_NewLoad.GetCoinSprite();

    /// <summary>The cannon looks of levels 0 to 2.</summary>
    public static Sprite?[] LoadBattery() => dorvo_NewLoad.GetBatterySprite();

    public static Sprite?[] LoadGameBG() => dorvo_NewLoad.GetGameBGSprite();

    /// <summary>The two ring frames the rings show.</summary>
    public static Sprite?[] LoadCircleSprite() => dorvo_NewLoad.GetCircleSprite();

    public static AudioClip?[] LoadMusicBG() => dorvo_NewLoad.GetGameBG();

    public static AudioClip? LoadSound(string key) => dorvo_NewLoad.GetSound(key);
}

/// <summary>What the Dorvo actors take from the game: its catalogue, context, rules and shapes.</summary>
public sealed class DorvoKit : FishGameKit
{
    public static readonly DorvoKit Instance = new();

    public override string Name => "Dorvo";

    public override TableCatalogue Catalogue => Dorvo_Load.dorvo_NewLoad;

    public override FishTableContext Context => DorvoTableContext.Instance;

    public override FishTableRules Rules => DorvoTableRules.Rules;

    public override Dictionary<int, Polygon> FishShapes => Dorvo_GameLayout.FishPolygons;

    public override IReadOnlyList<Polygon> BulletShapes => Dorvo_Load.bulletPolygonList;

    public override IReadOnlyList<Polygon> NetShapes => Dorvo_Load.netPolygonList;
}
