using System.Runtime.CompilerServices;
using Assets.Code.Default;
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
}
