using Content.Fish;
using Content.Packs;

namespace Content.Dorvo;

/// <summary>
/// The three pack parts of the fish game Dorvo (game 7): 0 the room selection, 1 the table, 2 the scene.
/// Component types are named as templates store them, since the builder does not reference the game.
/// </summary>
public static class DorvoPacks
{
    public const int GameId = 7;

    public const string MainPath = "Assets/UIAssets/Game_Dorvo/";

    /// <summary>Swim and death frame counts of Dorvo's kinds 0 to 20 (the ingot, kind 16, has no death frames).</summary>
    public static readonly IReadOnlyDictionary<int, (int Swim, int Death)> FrameCounts = new Dictionary<int, (int, int)>
    {
        [0] = (4, 2), [1] = (6, 3), [2] = (6, 3), [3] = (7, 5), [4] = (7, 3), [5] = (5, 4), [6] = (18, 3), [7] = (5, 5),
        [8] = (6, 4), [9] = (7, 7), [10] = (6, 3), [11] = (12, 16), [12] = (12, 16), [13] = (12, 16), [14] = (13, 11),
        [15] = (13, 11), [16] = (15, 0), [17] = (9, 18), [18] = (11, 9), [19] = (20, 25), [20] = (12, 23),
    };

    /// <summary>What Dorvo's packs differ in: three cannon and bullet looks ("Battery_1" is level 0) and four ring frames.</summary>
    internal static readonly FishPackGame Game = new(GameId, MainPath, "Assets.Code.Dorvo", "Games.Dorvo", "Dorvo_", FrameCounts,
        CannonLevels: 3, FirstCannon: 1, BulletLooks: 3, Rings: 4);

    public static string Type(string name) => Game.Type(name);

    public static IReadOnlyList<PackContents> Build() =>
    [
        DorvoSelectPack.Build(),
        DorvoGamePack.Build(),
        FishScenePack.Build(Game, "Dorvo_Game_Main"),
    ];
}
