using Content.Fish;
using Content.Packs;

namespace Content.Fenla;

/// <summary>
/// Pack part 1 of Fenla, the game pack: every picture of the table's catalogue by its name at its native
/// size (under "1/image/"), its music and sounds (under "1/sound/"), the pooled actors' templates under
/// "1/prefabs/", the table "GameLayout" and the button bar "Button" (under "1/ui/") with the named
/// children the table looks up, and the polygon body file "1/FishBody.xml".
/// </summary>
public static class FenlaGamePack
{
    public const int Part = FishGamePack.Part;

    public static readonly string[] Music = FishPoolActors.Music;

    public static readonly string[] Sounds = FishPoolActors.Sounds;

    /// <summary>The pooled actors' templates by file name, and the actor component each carries.</summary>
    public static readonly (string File, string Actor)[] PoolTemplates =
    [
        ("Arrow", "Fenla_Arrow"), ("Bullet", "Fenla_Bullet"), ("Circle", "Fenla_Circle"), ("FishCoin", "Fenla_Coin"),
        ("FishController", "Fenla_FishController"), ("Flower", "Fenla_Flower"), ("Net", "Fenla_Net"), ("Score", "Fenla_Score"),
        ("Sycee", "Fenla_Sycee"),
    ];

    public static PackContents Build() =>
        FishGamePack.Build(FenlaPacks.Game, PoolTemplates.Select(t => (t.File, t.Actor["Fenla_".Length..])),
            FenlaTableTemplate.Table, FenlaTableTemplate.Bar, WaterAndIcons, FenlaShowArt.AddTo);

    /// <summary>Fenla's own catalogue pictures: the water frames and the lock-on icons.</summary>
    private static void WaterAndIcons(FishGameArt art)
    {
        for (var n = 0; n < 32; n++) art.Raw($"1/image/water/Water_{n}.png", FishArt.Water(n));
        foreach (var kind in FishFigures.Kinds)
            art.A.Picture($"1/image/lock/LockFish_{kind.Id}.png", FishArt.IconSize, FishArt.IconSize, c => FishFigures.Icon(c, kind, FishArt.IconSize));
    }
}
