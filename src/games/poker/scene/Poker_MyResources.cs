using System.Collections;
using System.Globalization;
using Assets.Code.Default;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Assets.Code.Poker;

/// <summary>
/// The poker machine's store of its three packs: slot 0 the room selection (select pack), slot 1 the
/// machine and the double-up (game pack), slot 2 the scene (scene pack). It files the packs' pictures,
/// sounds and fonts in the hall's asset registry under <see cref="ASSETS_NAME"/>, where the room screen,
/// the machine screen and the double-up look them up by name. Lookups never raise: a missing or
/// destroyed asset is none. Main thread only.
/// </summary>
public sealed class Poker_MyResources : GamePacks<Poker_MyResources>, IPackStoreGame
{
    /// <summary>The asset registry group of the game.</summary>
    public const string ASSETS_NAME = "Game_Poker";

    /// <summary>How many entries of the game pack are registered between two frames.</summary>
    public const int EntriesPerFrame = 16;

    static string IPackStoreGame.Group => ASSETS_NAME;
    static string IPackStoreGame.AssetFolder => "Assets/UIAssets/Game_Poker/";
    static string IPackStoreGame.PacksName => "the poker packs";
    static string IPackStoreGame.PackName => "poker";

    private Poker_MyResources()
    {
    }

    /// <summary>The asset names of slot 0 as last listed.</summary>
    public static string[]? allAssetSelect;

    /// <summary>The asset names of slot 1 as last listed.</summary>
    public static string[]? allAsset;

    /// <summary>Where the game pack's pictures sit: their registry keys are their paths below it.</summary>
    public static string ImageRoot => (MainPath + "1/image/").ToLowerInvariant();

    /// <summary>Stores the asset under the name in the game's group, replacing an earlier one; none is not stored.</summary>
    public static new void Add<T>(string name, T? asset) where T : class
    {
        if (asset is not null) Store.Add(name, asset);
    }

    /// <summary>The stored object itself; none when absent, destroyed (the entry is then removed) or of another kind.</summary>
    public static new T? Get<T>(string name) where T : class
    {
        try
        {
            if (!ResourcesManager.ContainsKey(ASSETS_NAME, name)) return null;
            var stored = ResourcesManager.GetPrefab<object>(ASSETS_NAME, name);
            if (stored is SceneObject { IsDestroyed: true } or Component { IsDestroyed: true })
            {
                ResourcesManager.Remove(ASSETS_NAME, name);
                return null;
            }
            return stored as T;
        }
        catch (Exception)
        {
            return null; // no group yet
        }
    }

    public static Sprite? GetSprite(string name) => Get<Sprite>(name);

    public static AudioClip? GetAudioClip(string name) => Get<AudioClip>(name);

    public static Font? GetFont(string name) => Get<Font>(name);

    /// <summary>The face of card <paramref name="id"/>: "poker/" and the id in at least two digits.</summary>
    public static Sprite? GetCard(int id) => GetSprite("poker/" + id.ToString("00", CultureInfo.InvariantCulture));

    /// <summary>The suit mark <paramref name="id"/>: "花色/" and the id in at least two digits.</summary>
    public static Sprite? GetSuit(int id) => GetSprite("花色/" + id.ToString("00", CultureInfo.InvariantCulture));

    public static new bool ContainsKey(string key)
    {
        try
        {
            return ResourcesManager.ContainsKey(ASSETS_NAME, key);
        }
        catch (KeyNotFoundException)
        {
            return false; // no group yet
        }
    }

    /// <summary>Registers the selection pack's pictures and sounds under their file names, after making sure the hall's sound player exists.</summary>
    public static void InitSelect()
    {
        Mervo_Resources.Init();
        allAssetSelect = Store.Listing(0);
        foreach (var path in allAssetSelect)
        {
            switch (KindOf(path))
            {
                case ".png":
                    Add(GetFileCommon.GetFileNameWithoutExtension(path), LoadAsset<Sprite>(path, 0));
                    break;
                case ".audio":
                    Add(GetFileCommon.GetFileNameWithoutExtension(path), LoadAsset<AudioClip>(path, 0));
                    break;
            }
        }
    }

    /// <summary>
    /// Registers the game pack's pictures (by their path below <see cref="ImageRoot"/>, without the
    /// extension), sounds and fonts (by file name), once until <see cref="GamePacks{TGame}.Dispose(int)"/> of slot 1; waits a
    /// frame after every 16th entry.
    /// </summary>
    public static IEnumerator InitGame()
    {
        if (isInit) yield break;
        allAsset = Store.Listing(1);
        var root = ImageRoot;
        for (var i = 0; i < allAsset.Length; i++)
        {
            var path = allAsset[i];
            switch (KindOf(path))
            {
                case ".png":
                    Add(PictureKey(path, root), LoadAsset<Sprite>(path, 1));
                    break;
                case ".audio":
                    Add(GetFileCommon.GetFileNameWithoutExtension(path), LoadAsset<AudioClip>(path, 1));
                    break;
                case ".fontsettings":
                    Add(GetFileCommon.GetFileNameWithoutExtension(path), LoadFont(path, 1));
                    break;
            }
            if (i % EntriesPerFrame == 0) yield return null;
        }
        isInit = true;
    }

    /// <summary>A picture's key: its lower-cased path without the image root in front and without its extension.</summary>
    public static string PictureKey(string path, string imageRoot)
    {
        var key = path.ToLowerInvariant();
        if (key.StartsWith(imageRoot, StringComparison.Ordinal)) key = key.Substring(imageRoot.Length);
        var dot = key.LastIndexOf('.');
        return dot > 0 ? key.Substring(0, dot) : key;
    }

    private static string? KindOf(string path)
    {
        if (path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return ".png";
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ||
            path.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase)) return ".audio";
        if (path.EndsWith(".fontsettings", StringComparison.OrdinalIgnoreCase)) return ".fontsettings";
        return null;
    }

    /// <summary>A font asset: a text naming the font face; an empty one names the face after the file.</summary>
    private static Font LoadFont(string path, int id)
    {
        var bytes = LoadAsset<byte[]>(path, id);
        var text = bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes).Trim();
        return new Font(string.IsNullOrEmpty(text) ? GetFileCommon.GetFileNameWithoutExtension(path) : text);
    }
}
