using Content.Packs;

namespace Content.Selvat;

/// <summary>
/// The three pack parts of a reel slot game: 0 selection, 1 game, 2 scene. The slot game Selvat is game
/// 0, its jackpot twin SelvatHandsel game 12.
/// </summary>
public static class SelvatPacks
{
    public static IReadOnlyList<PackContents> Build(SlotGame game) =>
    [
        SelvatSelectPack.Build(game),
        SelvatGamePack.Build(game),
        SelvatScenePack.Build(game),
    ];

    public static IReadOnlyList<PackContents> Build() => Build(SlotGame.Selvat);
}
