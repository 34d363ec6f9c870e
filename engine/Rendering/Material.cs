using System.Globalization;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// How a mesh is coloured: a name and a colour, lit by the scene's one light. Renderers hold their
/// materials by reference, so every renderer that shares a material changes with it. In a pack a
/// material is a text asset (see <see cref="ToAssetText"/>); every template of the pack that refers to
/// it gets the same material object.
/// </summary>
public sealed class Material
{
    public const string AssetHeader = "material";

    public Material(string name, Color color)
    {
        Name = name ?? "";
        Color = color;
    }

    /// <summary>A copy with the same name and colour.</summary>
    public Material(Material source) : this(source.Name, source.Color) { }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>The asset text: "material", then "name=…" and "color=r,g,b,a" lines.</summary>
    public string ToAssetText() => string.Create(CultureInfo.InvariantCulture,
        $"{AssetHeader}\nname={Name}\ncolor={Color.r:R},{Color.g:R},{Color.b:R},{Color.a:R}\n");

    public byte[] ToAssetBytes() => Encoding.UTF8.GetBytes(ToAssetText());

    /// <summary>Reads <see cref="ToAssetText"/>; a text that is not a material throws <see cref="FormatException"/>.</summary>
    public static Material Parse(string text, string source = "material")
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Replace("\r", "").Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != AssetHeader) throw new FormatException($"{source}: not a material (the first line is not \"{AssetHeader}\")");
        string? name = null;
        Color? color = null;
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0) continue;
            var eq = line.IndexOf('=');
            var key = eq < 0 ? line : line[..eq];
            var value = eq < 0 ? "" : line[(eq + 1)..];
            switch (key)
            {
                case "name":
                    name = value;
                    break;
                case "color":
                    var parts = value.Split(',');
                    var c = new float[parts.Length];
                    for (var i = 0; i < parts.Length; i++)
                    {
                        if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out c[i]) || !float.IsFinite(c[i]))
                        {
                            throw new FormatException($"{source}: the colour \"{value}\" is not four numbers");
                        }
                    }
                    if (c.Length != 4) throw new FormatException($"{source}: the colour \"{value}\" is not four numbers");
                    color = new Color(c[0], c[1], c[2], c[3]);
                    break;
                default:
                    throw new FormatException($"{source}: unknown material line \"{line}\"");
            }
        }
        return new Material(name ?? throw new FormatException($"{source}: the material has no name"), color ?? Color.white);
    }

    internal static void RegisterAssets() => AssetConverters.Register(data =>
    {
        if (data.Kind is not (AssetKind.Text or AssetKind.Bytes)) throw AssetConverters.WrongKind(typeof(Material), data);
        try
        {
            return Parse(Encoding.UTF8.GetString(data.Bytes), $"{data.Source}: {data.Path}");
        }
        catch (FormatException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    });

    public override string ToString() => Name;
}
