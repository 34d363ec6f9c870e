using Content.Packs;

namespace Content.Selvat;

/// <summary>The three pack parts of the slot game Selvat (game id 0): 0 selection, 1 game, 2 scene.</summary>
public static class SelvatPacks
{
    public const int GameId = 0;

    /// <summary>The game's folder inside its packs.</summary>
    public const string MainPath = "Assets/UIAssets/Game_Selvat/";

    public static IReadOnlyList<PackContents> Build() =>
    [
        SelvatSelectPack.Build(MainPath),
        SelvatGamePack.Build(MainPath),
        SelvatScenePack.Build(MainPath),
    ];
}
