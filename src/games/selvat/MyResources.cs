using System.Collections;
using System.Globalization;
using Assets.Code.Default;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Assets.Code.Selvat;

/// <summary>
/// The slot game's asset store: its three resource packs (slot 0 the room selection, slot 1 the reel
/// table, slot 2 the scene), the names of the templates, sounds and sprites the game uses, and the
/// loaders that take them out of the packs and keep them in the hall's asset registry under
/// <see cref="ASSETS_NAME"/>. Every read gives a new copy of what was registered. Main thread only.
/// </summary>
public static class MyResources
{
    /// <summary>The asset registry group of the game.</summary>
    public const string ASSETS_NAME = "Game_Selvat";

    /// <summary>Folder of the game's assets inside its packs; pack paths use it lower-cased.</summary>
    public static string MainPath = "Assets/UIAssets/Game_Selvat/";

    /// <summary>The loaded packs by slot; an empty slot is null.</summary>
    public static readonly Pack?[] BUNDLE = new Pack?[3];

    /// <summary>The sounds and sprites of the loaded game pack are registered.</summary>
    public static bool isInit;

    /// <summary>Every asset path of the game pack in the pack's order, taken when its loaders run.</summary>
    public static string[]? allAsset;

    /// <summary>Name prefix of the animated symbol templates: "ItemAnim0", "ItemAnim1", ...</summary>
    public const string ItemAnim = "ItemAnim";

    public const string FullSprite = "FullSprite";

    /// <summary>The symbol sprites, indexed by symbol number.</summary>
    public const string Icon = "Icon";

    /// <summary>The registry name of the reel table's button faces.</summary>
    public const string ButtonIconName = "ButtonIcon";

    /// <summary>Where the full-screen win banners lie in the game pack: the main path and the banner number.</summary>
    public const string FullSpritePath = "{0}1/Image/Game/Full_{1}.png";

    public static readonly string[] SelectRoomLayoutPrefabsName = { "SelectLevelLayout", "StartLogo" };

    public static readonly string[] SelectRoomMusic = { "M_enter" };

    /// <summary>0 the reel table, 1 the dice game, 2 the bonus round, 3 the win panel, 4 the game log.</summary>
    public static readonly string[] GameLayoutPrefabsName =
        { "GameLayout", "GamingLayout", "MarioLayout", "WinScoreLayout", "HistoryEffectLayout" };

    public static readonly string[] GameLayoutMusic =
    {
        "M_Hall", "B_Background", "defen", "M_Turn", "M_Turn_1", "M_Stop", "A_Line",
        "LOSE", "WIN", "yaosaizi", "B_MakersWin", "B_MakersLose", "A_start", "A_win",
    };

    /// <summary>The sound groups: 0 the called dice sums, 1 the banker's and 2 the gambler's voices, 3 the symbol sounds.</summary>
    public static readonly string[] ListAddSound = { "BigAndSmall", "Banker", "Gambler", "Item" };

    public static readonly string[] ButtonIcon =
        { "begin_btn", "begin_btn_dis", "bibei_btn", "bibei_btnnor", "stop_btn", "stop_btndis", "getscoce_btn" };

    /// <summary>The pack folder <paramref name="sub"/> of the game as pack listings spell it.</summary>
    private static string Folder(string sub) => (MainPath + sub).ToLowerInvariant();

    private static bool Matches(string path, string name) =>
        GetFileCommon.GetFileNameWithoutExtension(path) == name.ToLowerInvariant();

    private static string[] Listing(int id) => Slot(id).GetAllAssetNames().ToArray();

    /// <summary>The loaded pack of a slot; an empty or unknown slot fails.</summary>
    private static Pack Slot(int id)
    {
        return PackSlots.Loaded(BUNDLE, id, "the slot game's packs", "slot game");
    }

    /// <summary>The asset the pack in slot <paramref name="id"/> holds under <paramref name="path"/>; none when it holds no such asset.</summary>
    public static T? LoadAsset<T>(string path, int id) where T : class => Slot(id).LoadAsset<T>(path);

    /// <summary>
    /// Registers the room selection and logo templates and the selection music of slot 0, after making
    /// sure the hall's sound player exists.
    /// </summary>
    public static void InitSelect()
    {
        Mervo_Resources.Init();
        var listing = Listing(0);
        RegisterMatches<Template>(listing, "0/prefabs/", SelectRoomLayoutPrefabsName, 0);
        RegisterMatches<AudioClip>(listing, "0/music/", SelectRoomMusic, 0);
    }

    private static void RegisterMatches<T>(string[] listing, string folder, string[] names, int slot) where T : class
    {
        foreach (var path in GetFileCommon.BackPathInSameFile(listing, Folder(folder), false))
        {
            foreach (var name in names)
            {
                if (Matches(path, name)) Add(name, LoadAsset<T>(path, slot));
            }
        }
    }

    /// <summary>Registers the reel-table layout templates of slot 1, one frame after each. <paramref name="main"/> is not used.</summary>
    public static IEnumerator InitGameLayout(Selvat_GameMain? main)
    {
        if (isInit) yield break;
        allAsset = Listing(1);
        foreach (var path in GetFileCommon.BackPathInSameFile(allAsset, Folder("1/prefabs/layouts/"), false))
        {
            foreach (var name in GameLayoutPrefabsName)
            {
                if (!Matches(path, name)) continue;
                Add(name, LoadAsset<Template>(path, 1));
                yield return null;
            }
        }
    }

    /// <summary>
    /// Registers the sounds, sound groups and sprites of slot 1 and fills the reel table's animated
    /// symbol templates, spread over frames; marks the game pack as registered.
    /// </summary>
    public static IEnumerator InitGame(Selvat_GameMain? main) =>
        InitGame(main, items =>
        {
            if (main?.gameLayout is { } table) table.AnimItems = items;
        });

    /// <summary>As <see cref="InitGame(Selvat_GameMain)"/>; <paramref name="animItems"/> receives the animated symbol templates by symbol number.</summary>
    internal static IEnumerator InitGame(Selvat_GameMain? main, Action<Template?[]> animItems)
    {
        if (isInit) yield break;
        if (allAsset is not { Length: > 0 }) allAsset = Listing(1);

        foreach (var path in GetFileCommon.BackPathInSameFile(allAsset, Folder("1/music/"), false))
        {
            foreach (var name in GameLayoutMusic)
            {
                if (!Matches(path, name)) continue;
                Add(name, LoadAsset<AudioClip>(path, 1));
                yield return null;
            }
        }

        foreach (var group in ListAddSound)
        {
            var paths = GetFileCommon.BackPathInSameFile(allAsset, Folder("1/music/" + group.ToLowerInvariant() + "/"), false);
            var clips = new AudioClip?[paths.Count];
            for (var i = 0; i < paths.Count; i++) clips[i] = LoadAsset<AudioClip>(paths[i], 1);
            Add(group, clips);
            yield return null;
        }
        yield return null;

        var icons = new List<Sprite?>();
        foreach (var path in GetFileCommon.BackPathInSameFile(allAsset, Folder("1/image/game/icon/"), true))
            icons.Add(LoadAsset<Sprite>(path, 1));
        var buttons = new Sprite?[ButtonIcon.Length];
        var next = 0;
        foreach (var path in allAsset)
        {
            foreach (var name in ButtonIcon)
            {
                // the pack holds each face once; a second file of a face name finds no free entry
                if (next < buttons.Length && Matches(path, name)) buttons[next++] = LoadAsset<Sprite>(path, 1);
            }
        }
        Add(ButtonIconName, buttons);
        Add(Icon, icons.ToArray());
        yield return null;

        var banners = new List<Sprite?>();
        for (var n = 0; ; n++)
        {
            var path = string.Format(CultureInfo.InvariantCulture, FullSpritePath, MainPath, n).ToLowerInvariant();
            if (LoadAsset<Sprite>(path, 1) is not { } banner) break;
            banners.Add(banner);
        }
        Add(FullSprite, banners.ToArray());

        var prefabs = GetFileCommon.BackPathInSameFile(allAsset, Folder("1/prefabs/"), false);
        var templates = new List<Template?>();
        for (var i = 0; i < prefabs.Count; i++)
        {
            if (!Matches(prefabs[i], ItemAnim + i.ToString(CultureInfo.InvariantCulture))) continue;
            templates.Add(LoadAsset<Template>(prefabs[i], 1));
            yield return null;
        }
        yield return null;

        var items = new Template?[templates.Count];
        for (var i = 0; i < items.Length; i++)
        {
            if (!Matches(prefabs[i], ItemAnim + i.ToString(CultureInfo.InvariantCulture))) continue;
            items[i] = templates[i];
            yield return null;
        }
        animItems(items);
        isInit = true;
    }

    public static void Add<T>(string name, T obj) => ResourcesManager.Add(ASSETS_NAME, name, obj);

    /// <summary>A new copy of the object registered under the name.</summary>
    public static T Get<T>(string name) where T : class => ResourcesManager.Get<T>(ASSETS_NAME, name);

    /// <summary>A new copy of element <paramref name="i"/> of the array registered under the name; none when the name is not registered.</summary>
    public static T? Get<T>(string name, int i) where T : class => ResourcesManager.Get<T>(ASSETS_NAME, name, i);

    /// <summary>The length of the array registered under the name.</summary>
    public static int GetLength(string name) => ResourcesManager.GetLength(ASSETS_NAME, name);

    public static void Remove(string name) => ResourcesManager.Remove(ASSETS_NAME, name);

    public static bool ContainsKey(string name) => ResourcesManager.ContainsKey(ASSETS_NAME, name);

    /// <summary>Unloads the pack of a slot with every object loaded from it; slot 1 also clears <see cref="isInit"/>. Registry entries stay.</summary>
    public static void Dispose(int id)
    {
        PackSlots.Check(BUNDLE, id, "the slot game's packs");
        if (id == 1) isInit = false;
        PackSlots.Unload(BUNDLE, id);
    }

    /// <summary>Unloads every slot and drops the game's registry group.</summary>
    public static void AllDispose()
    {
        isInit = false;
        for (var id = 0; id < BUNDLE.Length; id++) Dispose(id);
        ResourcesManager.RemoveAssets(ASSETS_NAME);
    }
}
