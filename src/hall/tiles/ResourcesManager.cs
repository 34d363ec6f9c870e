using Engine;
using Engine.UI;

namespace Assets.Code.Default;

/// <summary>
/// The process-wide registry of the assets the games' resource stores have loaded from their packs:
/// one group per game, each a table from asset name to one engine object or an array of them. Reads
/// give fresh copies (<see cref="Get{T}(string, string)"/>) or the stored object itself
/// (<see cref="GetPrefab{T}"/>). Main thread only.
/// </summary>
public static class ResourcesManager
{
    /// <summary>Group name → asset name → one engine object or an array of engine objects.</summary>
    public static readonly Dictionary<string, Dictionary<string, object?>> AllPerfab = new(StringComparer.Ordinal);

    /// <summary>Stores the value under the name, making the group when missing; an earlier value is replaced.</summary>
    public static void Add<T>(string group, string name, T value)
    {
        if (!AllPerfab.TryGetValue(group, out var assets))
        {
            assets = new Dictionary<string, object?>(StringComparer.Ordinal);
            AllPerfab[group] = assets;
        }
        assets[name] = value;
    }

    /// <summary>A new copy of the stored object.</summary>
    public static T Get<T>(string group, string name) where T : class
    {
        var value = Entry(group, name);
        var copy = Copy(value) ?? throw new InvalidOperationException($"{group}/{name}: there is no object to copy");
        return AsCopy<T>(copy, group, name);
    }

    /// <summary>A new copy of element <paramref name="index"/> of the stored array; none when the name is missing or the element is none.</summary>
    public static T? Get<T>(string group, string name, int index) where T : class
    {
        var assets = Group(group);
        if (!assets.TryGetValue(name, out var value)) return null;
        var array = AsArray(value, group, name);
        if (index < 0 || index >= array.Length)
            throw new IndexOutOfRangeException($"{group}/{name}: index {index} is outside its {array.Length} elements");
        var copy = Copy(array.GetValue(index));
        return copy is null ? null : AsCopy<T>(copy, group, name);
    }

    /// <summary>The stored object itself, without a copy; none when none is stored.</summary>
    public static T? GetPrefab<T>(string group, string name) where T : class
    {
        var value = Entry(group, name);
        return value is null ? null : As<T>(value, group, name);
    }

    /// <summary>The number of elements of the stored array.</summary>
    public static int GetLength(string group, string name) => AsArray(Entry(group, name), group, name).Length;

    public static bool ContainsKey(string group, string key) => Group(group).ContainsKey(key);

    /// <summary>Removes the entry; a missing group or name is ignored.</summary>
    public static void Remove(string group, string name)
    {
        if (AllPerfab.TryGetValue(group, out var assets)) assets.Remove(name);
    }

    /// <summary>Drops the whole group when it exists.</summary>
    public static void RemoveAssets(string group) => AllPerfab.Remove(group);

    private static Dictionary<string, object?> Group(string group) =>
        AllPerfab.TryGetValue(group, out var assets)
            ? assets
            : throw new KeyNotFoundException($"there is no asset group {group}");

    private static object? Entry(string group, string name) =>
        Group(group).TryGetValue(name, out var value)
            ? value
            : throw new KeyNotFoundException($"the asset group {group} holds no {name}");

    private static Array AsArray(object? value, string group, string name) =>
        value as Array ?? throw new InvalidOperationException($"{group}/{name} is not an array");

    private static T As<T>(object value, string group, string name) where T : class =>
        value as T ?? throw Mismatch<T>(value, group, name);

    /// <summary>A copy of the wrong type is destroyed at once, so that a failed read leaves nothing in the scene.</summary>
    private static T AsCopy<T>(object copy, string group, string name) where T : class
    {
        if (copy is T wanted) return wanted;
        var tree = copy switch
        {
            SceneObject obj => obj,
            Component component => component.Object,
            _ => null,
        };
        if (tree is not null) SceneObject.DestroyImmediate(tree);
        throw Mismatch<T>(copy, group, name);
    }

    private static InvalidCastException Mismatch<T>(object value, string group, string name) =>
        new($"{group}/{name} is a {value.GetType().Name}, not a {typeof(T).Name}");

    /// <summary>
    /// The engine's object copy: a template or scene object becomes a new tree at the scene's top level,
    /// a component is copied with its object, sprites and texts become new assets of the same content; a
    /// sound clip, which nothing changes once loaded, is handed out itself.
    /// </summary>
    private static object? Copy(object? value) => value switch
    {
        null => null,
        Template template => template.Instantiate(),
        SceneObject obj => SceneObject.Instantiate(obj, null, worldPositionStays: true),
        Component component => SceneObject.Instantiate(component),
        Sprite sprite => new Sprite(sprite.Texture, sprite.Rect)
        {
            Pivot = sprite.Pivot,
            Border = sprite.Border,
            PixelsPerUnit = sprite.PixelsPerUnit,
            Name = sprite.Name,
        },
        TextAsset text => new TextAsset(text.Name, text.Bytes),
        Engine.Audio.AudioClip clip => clip,
        _ => throw new InvalidOperationException($"a {value.GetType().Name} cannot be copied"),
    };
}
