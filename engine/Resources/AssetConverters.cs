using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Turns stored assets into the objects other engine parts define (pictures into textures and
/// sprites, sounds into clips). Each of those parts registers a converter for its type; the
/// converter refuses an asset of the wrong kind by throwing <see cref="InvalidCastException"/>.
/// </summary>
public static class AssetConverters
{
    private static readonly ConcurrentDictionary<Type, Func<AssetData, object?>> Converters = new();

    static AssetConverters()
    {
        UI.TextureAssets.Register();
        Audio.AudioAssets.Register();
        Rendering.Material.RegisterAssets();
    }

    public static void Register<T>(Func<AssetData, T?> convert) where T : class =>
        Converters[typeof(T)] = data => convert(data);

    public static bool IsRegistered(Type type) => Converters.ContainsKey(type);

    /// <summary>The asset as <paramref name="type"/>: templates, text assets, texts and bytes here, the rest by converters.</summary>
    public static object? Convert(Type type, AssetData data, Func<Template> template)
    {
        if (type == typeof(Template)) return data.Kind == AssetKind.Template ? template() : throw WrongKind(type, data);
        if (type == typeof(byte[])) return data.Bytes;
        if (type == typeof(TextAsset))
        {
            return data.Kind is AssetKind.Text or AssetKind.Bytes ? new TextAsset(data.Name, data.Bytes) : throw WrongKind(type, data);
        }
        if (type == typeof(string)) return data.Kind == AssetKind.Text ? new TextAsset(data.Name, data.Bytes).Text : throw WrongKind(type, data);
        if (Converters.TryGetValue(type, out var convert)) return convert(data);
        if (type == typeof(object))
        {
            return data.Kind switch
            {
                AssetKind.Template => template(),
                AssetKind.Text or AssetKind.Bytes => new TextAsset(data.Name, data.Bytes),
                _ => data.Bytes,
            };
        }
        throw new InvalidCastException($"{data.Source}: no way to load {data.Path} as {type.Name}");
    }

    public static InvalidCastException WrongKind(Type type, AssetData data) =>
        new($"{data.Source}: {data.Path} is a {data.Kind.ToString().ToLowerInvariant()} asset, not a {type.Name}");
}
