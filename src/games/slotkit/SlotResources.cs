using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Assets.Code;
using Assets.Code.Default;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace SlotKit;

/// <summary>
/// A slot game's asset store: its three resource packs (slot 0 the room selection, slot 1 the reel
/// table, slot 2 the scene), the names of the templates, sounds and sprites the game uses, and the
/// loaders that take them out of the packs and keep them in the hall's asset registry under the game's
/// group. Every read gives a new copy of what was registered. Each game's store derives from it closed
/// over the game, so each keeps its own packs and group. Main thread only.
/// </summary>
public abstract class SlotResources<TGame> : GamePacks<TGame> where TGame : ISlotGame
{
    protected SlotResources()
    {
    }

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

    /// <summary>The layout templates every slot game has, by name.</summary>
    public const string GameLayoutName = "GameLayout";
    public const string GamingLayoutName = "GamingLayout";
    public const string WinScoreLayoutName = "WinScoreLayout";
    public const string HistoryEffectLayoutName = "HistoryEffectLayout";

    public static readonly string[] SelectRoomLayoutPrefabsName = { "SelectLevelLayout", "StartLogo" };

    public static readonly string[] SelectRoomMusic = { "M_enter" };

    /// <summary>The game's layout templates, by the index its screens use.</summary>
    public static readonly string[] GameLayoutPrefabsName = TGame.GameLayoutNames.ToArray();

    public static readonly string[] GameLayoutMusic =
    {
        "M_Hall", "B_Background", "defen", "M_Turn", "M_Turn_1", "M_Stop", "A_Line",
        "LOSE", "WIN", "yaosaizi", "B_MakersWin", "B_MakersLose", "A_start", "A_win",
    };

    /// <summary>The sound groups: 0 the called dice sums, 1 the banker's and 2 the gambler's voices, 3 the symbol sounds.</summary>
    public static readonly string[] ListAddSound = { "BigAndSmall", "Banker", "Gambler", "Item" };

    public static readonly string[] ButtonIcon =
        { "begin_btn", "begin_btn_dis", "bibei_btn", "bibei_btnnor", "stop_btn", "stop_btndis", "getscoce_btn" };

    private static string Folder(string sub) => Store.FolderOf(sub);

    private static bool Matches(string path, string name) =>
        GetFileCommon.GetFileNameWithoutExtension(path) == name.ToLowerInvariant();

    private static string[] Listing(int id) => Store.Listing(id);

    /// <summary>
    /// Registers the room selection and logo templates and the selection music of slot 0, after making
    /// sure the hall's sound player exists.
    /// </summary>
    public static void InitSelect()
    {
        Mervo_Resources.Init();
        Store.FileNamed<Template>(0, SelectRoomLayoutPrefabsName, "0/prefabs/");
        Store.FileNamed<AudioClip>(0, SelectRoomMusic, "0/music/");
    }

    /// <summary>Registers the reel-table layout templates of slot 1, one frame after each. <paramref name="main"/> is not used.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public static IEnumerator InitGameLayout(SlotGameMain<TGame>? main)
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
    public static IEnumerator InitGame(SlotGameMain<TGame>? main) =>
        InitGame(main, items =>
        {
            if (main?.gameLayout is { } table) table.AnimItems = items;
        });

    /// <summary>As <see cref="InitGame(SlotGameMain{TGame})"/>; <paramref name="animItems"/> receives the animated symbol templates by symbol number.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Takes the same game as the public overload, so that the two are called alike.")]
    internal static IEnumerator InitGame(SlotGameMain<TGame>? main, Action<Template?[]> animItems)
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

    /// <summary>A new copy of a registered template; none (logged) when the group has none of that name.</summary>
    internal static SceneObject? Take(string name)
    {
        try
        {
            return Get<SceneObject>(name);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or InvalidOperationException)
        {
            Log.Error(TGame.Name + ": no template " + name + ": " + e.Message);
            return null;
        }
    }
}
