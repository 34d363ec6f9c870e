using System.Globalization;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Picture assets (PNG or JPEG) as textures and sprites. The texture keeps the encoded bytes; the
/// window decodes them when it first draws it. A sprite covers the whole picture unless its meta text
/// says otherwise: <c>key=value</c> pairs separated by ';' (or line breaks) with the keys
/// <c>rect=x,y,w,h</c> (texture pixels, origin bottom-left), <c>pivot=x,y</c>, <c>border=l,b,r,t</c>
/// and <c>ppu=n</c> (pixels per unit).
/// </summary>
internal static class TextureAssets
{
    public static void Register()
    {
        AssetConverters.Register(ToTexture);
        AssetConverters.Register(ToSprite);
    }

    /// <summary>The picture as a texture; null (with a logged error) when it is not a PNG or JPEG.</summary>
    public static Texture2D? ToTexture(AssetData data)
    {
        if (data.Kind != AssetKind.Texture) throw AssetConverters.WrongKind(typeof(Texture2D), data);
        try
        {
            return Texture2D.FromEncoded(data.Bytes, data.Name);
        }
        catch (FormatException ex)
        {
            Log.Error($"{data.Source}: {data.Path} cannot be read as a picture ({ex.Message})");
            return null;
        }
    }

    public static Sprite? ToSprite(AssetData data)
    {
        if (data.Kind != AssetKind.Texture) throw AssetConverters.WrongKind(typeof(Sprite), data);
        if (ToTexture(data) is not { } texture) return null;
        var sprite = new Sprite(texture) { Name = data.Name };
        ApplyMeta(sprite, data);
        return sprite;
    }

    private static void ApplyMeta(Sprite sprite, AssetData data)
    {
        foreach (var pair in data.Meta.Split([';', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = pair.IndexOf('=');
            var key = eq < 0 ? pair : pair[..eq].Trim().ToLowerInvariant();
            var numbers = eq < 0 ? null : Numbers(pair[(eq + 1)..]);
            switch (key)
            {
                case "rect" when numbers is [var x, var y, var w, var h] && w > 0 && h > 0 && x >= 0 && y >= 0 &&
                                 x + w <= sprite.Texture.Width && y + h <= sprite.Texture.Height:
                    sprite.Rect = new Rect(x, y, w, h);
                    break;
                case "pivot" when numbers is [var x, var y]:
                    sprite.Pivot = new Vector2(x, y);
                    break;
                case "border" when numbers is [var l, var b, var r, var t] && l >= 0 && b >= 0 && r >= 0 && t >= 0:
                    sprite.Border = new Vector4(l, b, r, t);
                    break;
                case "ppu" when numbers is [var ppu] && ppu > 0:
                    sprite.PixelsPerUnit = ppu;
                    break;
                default:
                    Log.Warning($"{data.Source}: {data.Path}: sprite setting \"{pair}\" is not understood; left out");
                    break;
            }
        }
    }

    private static float[]? Numbers(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i])) return null;
        }
        return values;
    }
}
