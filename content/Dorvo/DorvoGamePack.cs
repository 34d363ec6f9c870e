using Content.Fish;
using Content.Packs;

namespace Content.Dorvo;

/// <summary>
/// Pack part 1 of Dorvo, the game pack: every picture of the table's catalogue by its name at its native
/// size (under "1/image/"), its music and sounds (under "1/sound/"), the ten pooled actors' templates under
/// "1/prefabs/", the table "GameLayout" and the button bar "Button" (under "1/ui/"), and the polygon body
/// file "1/FishBody.xml".
/// </summary>
public static class DorvoGamePack
{
    public const int Part = FishGamePack.Part;

    /// <summary>The pooled actors' templates by file name, and the actor (without the prefix) each carries.</summary>
    public static readonly (string File, string Actor)[] PoolTemplates =
    [
        ("Arrow", "Arrow"), ("Bullet", "Bullet"), ("Circle", "Circle"), ("Explode", "Explode"), ("FishCoin", "Coin"),
        ("FishController", "FishController"), ("Flower", "Flower"), ("Net", "Net"), ("Score", "Score"), ("Sycee", "Sycee"),
    ];

    public static PackContents Build() =>
        FishGamePack.Build(DorvoPacks.Game, PoolTemplates, DorvoTableTemplate.Table, DorvoTableTemplate.Bar);
}
