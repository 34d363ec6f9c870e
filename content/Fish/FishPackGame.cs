using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.Fish;

/// <summary>
/// What a fish game's packs differ in: its game id and asset folder, the namespace, assembly and name prefix of its
/// components, its fish kinds' frame counts, and its cannon, bullet and ring looks. The fish games share
/// the field, the gun points, the fish figures and the pictures' styles.
/// </summary>
public sealed record FishPackGame(
    int GameId,
    string MainPath,
    string Namespace,
    string Assembly,
    string Prefix,
    IReadOnlyDictionary<int, (int Swim, int Death)> FrameCounts,
    int CannonLevels,
    int FirstCannon,
    int BulletLooks,
    int Rings)
{
    /// <summary>The field the table is laid out on.</summary>
    public static readonly Vector2 Field = new(1366, 768);

    /// <summary>The muzzle point of each seat on the field.</summary>
    public static readonly Vector2[] GunPoints = [new(224.75f, 44.1f), new(414.75f, 723.9f), new(1143.8f, 723.9f), new(953.8f, 44.1f)];

    /// <summary>A component type as templates store it (the builder does not reference the game).</summary>
    public string Type(string name) => $"{Namespace}.{name}, {Assembly}";

    /// <summary>A component type of the game named with its prefix ("Fenla_Net").</summary>
    public string Actor(string name) => Type(Prefix + name);

    /// <summary>A rectangle anchored at the field's bottom-left corner, its pivot at its centre: positions are field units.</summary>
    public static RectTransform FieldRect(TemplateBuilder b, float width, float height, float x = 0, float y = 0)
    {
        b.Add<RectTransform>(out var rt);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }
}
