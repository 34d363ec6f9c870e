using Assets.Code.Default;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// How the reel table and its win count read the slot game's registered assets (group "Game_Selvat" of the
/// hall's asset registry): sprite arrays and sound clips as they were registered, templates as new
/// copies. A sound that is not registered is logged and not played, so that a missing clip never stops a
/// spin or a count. Main thread only.
/// </summary>
internal static class SelvatAssets
{
    /// <summary>The registry group of the slot game.</summary>
    public const string Group = "Game_Selvat";

    /// <summary>Every element of a registered sprite array, in order (empty entries stay empty).</summary>
    public static Sprite?[] Sprites(string name)
    {
        var length = ResourcesManager.GetLength(Group, name);
        var sprites = new Sprite?[length];
        for (var i = 0; i < length; i++)
            sprites[i] = ResourcesManager.Get<Sprite>(Group, name, i);
        return sprites;
    }

    /// <summary>A registered sprite array as it stands; none when it is not registered.</summary>
    public static Sprite?[]? SpriteArray(string name) =>
        Has(name) ? ResourcesManager.GetPrefab<Array>(Group, name) as Sprite?[] : null;

    /// <summary>A registered sound clip; none (logged) when it is not registered.</summary>
    public static AudioClip? Clip(string name)
    {
        if (Has(name) && ResourcesManager.GetPrefab<object>(Group, name) is AudioClip clip)
            return clip;
        Log.Warning($"{Group}: no sound {name}");
        return null;
    }

    /// <summary>Element <paramref name="index"/> of a registered clip array; none when it has no such element.</summary>
    public static AudioClip? Clip(string name, int index)
    {
        if (Has(name) && ResourcesManager.GetPrefab<object>(Group, name) is Array clips && index >= 0 && index < clips.Length)
            return clips.GetValue(index) as AudioClip;
        Log.Warning($"{Group}: no sound {name}[{index}]");
        return null;
    }

    /// <summary>A new copy of a registered template; none (logged) when it is not registered.</summary>
    public static SceneObject? Instance(string name)
    {
        if (Has(name))
            return ResourcesManager.Get<SceneObject>(Group, name);
        Log.Error($"{Group}: no template {name}");
        return null;
    }

    /// <summary>Plays a registered clip once (or, with <paramref name="loop"/> 0, until its source is destroyed) at the given volume.</summary>
    public static AudioSource? Play(string name, float volume, int loop = 1) =>
        Clip(name) is { } clip ? AudioManager.PlaySound(clip, volume, loop) : null;

    private static bool Has(string name) =>
        ResourcesManager.AllPerfab.TryGetValue(Group, out var assets) && assets.ContainsKey(name);
}
