using System.Collections;
using System.Runtime.CompilerServices;
using Assets.Scritp.Game_Pasik;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Assets.Code.Pasik;

/// <summary>
/// The Pasik game's store of its three resource packs: slot 0 the room selection (select pack), slot 1 the
/// table (game pack), slot 2 the game scene (scene pack). It loads single assets out of the slots by full
/// path or by short name, files the select templates in the hall's asset registry under
/// <see cref="ASSETS_NAME"/>, and counts the loads from the game pack so that the loading bar can follow
/// them. The tile and the scene controller fill the slots; the store only reads and empties them. Main
/// thread only.
/// </summary>
public sealed class MyResources : FishGamePacks<MyResources>, IPackStoreGame
{
    /// <summary>The asset registry group of the game.</summary>
    public const string ASSETS_NAME = "Game_Pasik";

    static string IPackStoreGame.Group => ASSETS_NAME;
    static string IPackStoreGame.AssetFolder => "Assets/UIAssets/Game_Pasik/";
    static string IPackStoreGame.PacksName => "the Pasik packs";
    static string IPackStoreGame.PackName => "Pasik";

    private MyResources()
    {
    }

    public const string BF = "BF";
    public const string BigBubble = "BigBubble";
    public const string Circle = "Circle";
    public const string CoinMaterials = "CoinMaterials";
    public const string BG = "BG";

    /// <summary>File names (compared in lower case) of the table's actor templates under "1/prefabs".</summary>
    public static readonly string[] prefabNameList =
    {
        "FishController", "Bubble", "Bullet", "Net", "Score", "BigFishBubble", "Flower", "Arrow", "Circle", "Explode", "Sycee",
    };

    /// <summary>The layout templates of the game pack.</summary>
    public static readonly string[] gameLayoutListName = { "Button", "GameLayout", "Particle" };

    /// <summary>File names of the room selection and the loading screen in slot 0; also their registry names.</summary>
    public static readonly string[] selectRoomLayoutListName = { "SelectRoomLayout", "LoadGameLayout" };

    /// <summary>
    /// Pack paths of the matched actor templates; every binding run appends to it and nothing clears it, so
    /// the first run's entries keep their positions.
    /// </summary>
    public static readonly List<string> PrefabsList = new();

    // Short name (file name without folder and extension, lower case) to the pack paths that carry it, per pack.
    private static readonly ConditionalWeakTable<Pack, Dictionary<string, List<string>>> ShortNames = new();

    /// <summary>
    /// The asset of type T that the pack in slot <paramref name="id"/> holds under <paramref name="path"/>: a
    /// full pack path, or a short name that the pack resolves to the first listed path of that file name and
    /// of a kind T can be loaded from. Null when the pack has no such asset; an empty slot fails. A load from
    /// slot 1 is counted for the loading screen while anyone listens.
    /// </summary>
    public static new T? LoadAsset<T>(string path, int id) where T : class =>
        Store.LoadAsset<T>(path, id, (pack, name) => Resolve(pack, name, typeof(T)));

    /// <summary>The pack path that <paramref name="path"/> names in <paramref name="pack"/>; the path itself when it is none.</summary>
    private static string Resolve(Pack pack, string path, Type type)
    {
        if (pack.Contains(path)) return path;
        var index = ShortNames.GetValue(pack, BuildIndex);
        if (!index.TryGetValue(AssetNames.Key(path), out var paths)) return path;
        foreach (var candidate in paths)
        {
            if (Fits(pack.KindOf(candidate), type)) return candidate;
        }
        return path;
    }

    private static Dictionary<string, List<string>> BuildIndex(Pack pack)
    {
        var index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var name in pack.GetAllAssetNames())
        {
            var shortName = AssetNames.NameOf(name);
            if (!index.TryGetValue(shortName, out var paths)) index[shortName] = paths = new List<string>();
            paths.Add(name);
        }
        return index;
    }

    private static bool Fits(AssetKind? kind, Type type)
    {
        if (kind is null) return false;
        if (type == typeof(Template)) return kind == AssetKind.Template;
        if (type == typeof(Sprite) || type == typeof(Texture2D)) return kind == AssetKind.Texture;
        if (type == typeof(AudioClip)) return kind == AssetKind.Audio;
        if (type == typeof(string)) return kind == AssetKind.Text;
        if (type == typeof(TextAsset)) return kind is AssetKind.Text or AssetKind.Bytes;
        return true;
    }

    /// <summary>Drops the game's registry group.</summary>
    public static void RemoveAssets() => Store.RemoveGroup();

    /// <summary>
    /// Files the room selection and loading screen templates of slot 0 under their names, after making sure
    /// the hall's sound player exists; registering again replaces the entries.
    /// </summary>
    public static void InitSelect() => Store.InitSelect(selectRoomLayoutListName);

    private const string CanvasName = "Canvas";

    /// <summary>Template paths from position 0 on that the table takes.</summary>
    public const int TableTemplateCount = 10;

    /// <summary>
    /// Before the room entry loads the game pack's assets: when nobody listens yet, the scene controller's
    /// loading screen (on "Canvas") starts listening and <see cref="FishGamePacks{TGame}.allAsset"/> takes slot 1's paths.
    /// </summary>
    public static IEnumerator AddListenNeed()
    {
        if (!HasListener)
        {
            var bar = World.Current.Find(CanvasName)?.GetComponent<Pasik_Game_Main>()?.pasik_loadLayout;
            if (bar is not null) NeedAdd += bar.SetFillAmountValueByOther;
            allAsset = Store.Listing(1);
        }
        yield return null;
    }

    /// <summary>Before the table's templates load: the controller's loading screen listens once more.</summary>
    public static IEnumerator InitGameLayout(Pasik_Game_Main gameMain)
    {
        if (isInit) yield break;
        Store.GamePackListing();
        if (gameMain.pasik_loadLayout is { } bar) NeedAdd += bar.SetFillAmountValueByOther;
        yield return null;
    }

    /// <summary>
    /// Binds the table's actor templates from "1/prefabs", one a frame, by their position in the asset-name
    /// order (arrow, big bubble, bubble, bullet, ring, explosion, fish, flash, net, score), then fills the
    /// loading bar a quarter a frame and marks the store initialised.
    /// </summary>
    public static IEnumerator InitGame(Pasik_Game_Main gameMain)
    {
        if (isInit) yield break;
        var paths = Store.CollectPaths(Store.GamePackListing(), "1/prefabs", prefabNameList, PrefabsList);
        yield return null;
        for (var position = 0; position < TableTemplateCount; position++)
        {
            if (position < paths.Count && LoadAsset<Template>(paths[position], 1) is { } template && gameMain.pasik_GameLayout is { } table)
                HandToTable(table, position, template);
            yield return null;
        }
        while (gameMain.pasik_loadLayout?.loadSlider is { } slider && slider.FillAmount < 1)
        {
            slider.FillAmount += 0.25f;
            yield return null;
        }
        isInit = true;
    }

    private static void HandToTable(Pasik_GameLayout table, int position, Template template)
    {
        var holder = table.Object.Find(Pasik_GameLayout.TemplateHolderName);
        if (holder is null)
        {
            holder = new SceneObject(Pasik_GameLayout.TemplateHolderName, table.Object);
            holder.SetActive(false);
        }
        var made = template.Instantiate(holder);
        switch (position)
        {
            case 0: table.ArrowPre = made; break;
            case 1: table.BigFishBubblePre = made; break;
            case 2: table.BubblePre = made; break;
            case 3: table.BulletPre = made; break;
            case 4: table.CirclePre = made; break;
            case 5: table.ExplodePre = made; break;
            case 6: table.FishPre = made; break;
            case 7: table.FlowerPre = made; break;
            case 8: table.NetPre = made; break;
            case 9: table.ScorePre = made; break;
        }
    }
}
