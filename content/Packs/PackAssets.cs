using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using SkiaSharp;

namespace Content.Packs;

/// <summary>
/// Puts pictures and sounds into a pack part and hands back the sprites that templates of the same part
/// refer to: each sprite remembers its pack path, so a template stores the reference by path and the
/// engine loads the picture from the template's own pack when it is instantiated.
/// </summary>
public sealed class PackAssets(PackContents pack, string mainPath)
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    public PackContents Pack { get; } = pack;

    /// <summary>The game's folder inside its packs, lower case, ending in '/'.</summary>
    public string MainPath { get; } = AssetNames.Key(mainPath).TrimEnd('/') + "/";

    /// <summary>The full pack path of a path below the game's folder.</summary>
    public string PathOf(string relative) => MainPath + AssetNames.Key(relative);

    /// <summary>A picture drawn once under <paramref name="relative"/>; the same path gives the same sprite.</summary>
    public Sprite Picture(string relative, int width, int height, Action<SKCanvas> draw)
    {
        var path = PathOf(relative);
        if (_sprites.TryGetValue(path, out var known)) return known;
        return Encoded(relative, Art.Painter.Png(width, height, draw));
    }

    /// <summary>A picture already encoded as PNG, under <paramref name="relative"/>; the same path gives the same sprite.</summary>
    public Sprite Encoded(string relative, byte[] png)
    {
        var path = PathOf(relative);
        if (_sprites.TryGetValue(path, out var known)) return known;
        Pack.Add(path, AssetKind.Texture, png);
        var sprite = new Sprite(Texture2D.FromEncoded(png, AssetNames.NameOf(path))) { Name = AssetNames.NameOf(path) };
        AssetPaths.Remember(sprite, path);
        _sprites[path] = sprite;
        return sprite;
    }

    /// <summary>
    /// A material stored once under <paramref name="relative"/> as a text asset; every renderer of a template
    /// that refers to it shares one material when the template is instantiated.
    /// </summary>
    public Material Material(string relative, string name, Color colour)
    {
        var path = PathOf(relative);
        if (_materials.TryGetValue(path, out var known)) return known;
        var material = new Material(name, colour);
        Pack.Add(path, AssetKind.Text, material.ToAssetBytes());
        AssetPaths.Remember(material, path);
        _materials[path] = material;
        return material;
    }

    public void Sound(string relative, byte[] wav) => Pack.Add(PathOf(relative), AssetKind.Audio, wav);

    /// <summary>A sound stored under <paramref name="relative"/> as a clip that templates of any pack can refer to by its path.</summary>
    public AudioClip Clip(string relative, byte[] wav)
    {
        var path = PathOf(relative);
        Pack.Add(path, AssetKind.Audio, wav);
        var clip = AudioClip.FromBytes(wav, AssetNames.NameOf(path));
        AssetPaths.Remember(clip, path);
        return clip;
    }

    public void Template(string relative, Template template) => Pack.AddTemplate(PathOf(relative), template);
}
