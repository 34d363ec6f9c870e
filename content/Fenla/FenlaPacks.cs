using System.Numerics;
using Content.Fish;
using Content.Packs;
using Engine;
using Engine.UI;

namespace Content.Fenla;

/// <summary>
/// The three pack parts of the fish game Fenla (game 10): 0 the room selection, 1 the table, 2 the scene.
/// Component types are named as templates store them, since the builder does not reference the game.
/// </summary>
public static class FenlaPacks
{
    public const int GameId = 10;

    public const string MainPath = "Assets/UIAssets/Game_Fenla/";

    /// <summary>The field the table is laid out on, the fish games' own.</summary>
    public static readonly Vector2 Field = FishPackGame.Field;

    /// <summary>The muzzle point of each seat on the field, the fish games' own.</summary>
    public static readonly Vector2[] GunPoints = FishPackGame.GunPoints;

    /// <summary>What Fenla's packs differ in from the other fish games'.</summary>
    internal static readonly FishPackGame Game = new(GameId, MainPath, "Assets.Code.Fenla", "Games.Fenla", "Fenla_",
        FishFigures.FrameCounts, CannonLevels: 5, FirstCannon: 0, BulletLooks: 5, Rings: 2);

    public static string Type(string name) => Game.Type(name);

    public static IReadOnlyList<PackContents> Build() =>
    [
        FenlaSelectPack.Build(),
        FenlaGamePack.Build(),
        FenlaScenePack.Build(),
    ];

    /// <summary>A rectangle anchored at the field's bottom-left corner, its pivot at its centre: positions are field units.</summary>
    public static RectTransform FieldRect(TemplateBuilder b, float width, float height, float x = 0, float y = 0) =>
        FishPackGame.FieldRect(b, width, height, x, y);
}
