using Engine;
using Engine.Audio;
using Engine.UI;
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
    public static readonly List<Polygon> bulletPolygonList = Game.FishTable.TableShapes.Bullets();

    /// <summary>Net shapes by bullet level 0-4.</summary>
    public static readonly List<Polygon> netPolygonList = Game.FishTable.TableShapes.Nets();

    /// <summary>
    /// The catalogue: the cached one while it lives, else the <see cref="Fenla_NewLoad"/> of the scene
    /// object "Canvas", which is then cached. Fails when the scene has none.
    /// </summary>
    public static Fenla_NewLoad fenla_NewLoad
    {
        get
        {
            if (instance is { IsDestroyed: false } cached && !cached.Object.IsDestroyed && cached.Object.World == World.Current)
                return cached;
            instance = SceneObject.FindInWorld("Canvas")?.GetComponent<Fenla_NewLoad>()
                       ?? throw new InvalidOperationException("the scene object \"Canvas\" carries no Fenla_NewLoad");
            return instance;
        }
    }

    /// <summary>The swim frames of a kind (none for a kind without frame counts).</summary>
    public static Sprite?[] LoadFish(int id) => Frames(id, 0);

    /// <summary>The death frames of a kind.</summary>
    public static Sprite?[] LoadFishOtherState(int id) => Frames(id, 1);

    private static Sprite?[] Frames(int id, int state)
    {
        var load = fenla_NewLoad;
        var frames = new Sprite?[load.GetFishLenght(id, state)];
        for (var i = 0; i < frames.Length; i++) frames[i] = load.GetFishSprite<Sprite>(id, state, i);
        return frames;
    }

    /// <summary>The two flight frames of bullet level <paramref name="ID"/> for seat <paramref name="order"/>, and the level's shape.</summary>
    public static Sprite?[] LoadBullet(int ID, int order, out Polygon polygon)
    {
        var load = fenla_NewLoad;
        var frames = new Sprite?[2];
        for (var i = 0; i < frames.Length; i++) frames[i] = load.GetBulletSprite<Sprite>(ID + 1, order, i);
        polygon = bulletPolygonList[ID > 3 ? 4 : ID];
        return frames;
    }

    /// <summary>The four frames of the net of bullet level <paramref name="ID"/>, and the level's net shape.</summary>
    public static Sprite?[] LoadNet(int ID, out Polygon polygon)
    {
        var load = fenla_NewLoad;
        var frames = new Sprite?[4];
        for (var i = 0; i < frames.Length; i++) frames[i] = load.GetNetSprite<Sprite>(ID + 1, i);
        polygon = netPolygonList[ID > 3 ? 4 : ID];
        return frames;
    }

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
