using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The Fenla table's catalogue of pictures, sounds and the two screen templates, on the scene object
/// "Canvas", filled from the game pack (slot 1 of <see cref="MyResources"/>) on every room entry over
/// eleven frames: 24 fish kinds, five cannon and bullet looks, the water and the lock-on icons.
/// </summary>
public class Fenla_NewLoad : StoreTableCatalogue<MyResources>
{
    public Sprite?[] WaterSprite = new Sprite?[32];
    public Sprite?[] LockFishSprite = new Sprite?[27];

    public Fenla_NewLoad()
        : base(
        [
            (0, "4|2"), (1, "5|3"), (2, "7|3"), (3, "7|3"), (4, "5|3"), (5, "18|3"), (6, "5|4"), (7, "6|4"),
            (8, "7|7"), (9, "9|4"), (10, "6|4"), (11, "7|4"), (12, "4|3"), (13, "12|6"), (14, "10|6"), (15, "10|4"),
            (16, "8|9"), (17, "8|11"), (18, "8|9"), (19, "8|17"), (20, "7|10"), (21, "5|29"), (25, "32|8"), (26, "41|31"),
        ], cannons: 5, firstCannon: 0, bulletLooks: 5, rings: 2)
    {
    }

    /// <summary>The water frames and the lock-on icons, a frame each after the nets (eleven frames in all).</summary>
    protected override IEnumerable<Action> OwnSteps() =>
    [
        () => Fill(WaterSprite, "Water_", 0),
        () => Fill(LockFishSprite, "LockFish_", 0),
    ];

    public Sprite?[] GetWaterSprite() => CopyAll(WaterSprite);

    public Sprite? GetLockFishSprite(int id) => Copy(LockFishSprite[id]);
}
