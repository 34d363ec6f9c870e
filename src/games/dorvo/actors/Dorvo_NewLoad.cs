using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>
/// The Dorvo table's catalogue of pictures, sounds and the two screen templates, on the scene object
/// "Canvas", filled from the game pack (slot 1 of <see cref="MyResources"/>) on every room entry over nine
/// frames: 21 fish kinds, three cannon and bullet looks ("Battery_1" is level 0) and four ring frames, of
/// which the rings show the first two.
/// </summary>
public class Dorvo_NewLoad : StoreTableCatalogue<MyResources>
{
    public Dorvo_NewLoad()
        : base(
        [
            (0, "4|2"), (1, "6|3"), (2, "6|3"), (3, "7|5"), (4, "7|3"), (5, "5|4"), (6, "18|3"), (7, "5|5"),
            (8, "6|4"), (9, "7|7"), (10, "6|3"), (11, "12|16"), (12, "12|16"), (13, "12|16"), (14, "13|11"), (15, "13|11"),
            (16, "15|0"), (17, "9|18"), (18, "11|9"), (19, "20|25"), (20, "12|23"),
        ], cannons: 3, firstCannon: 1, bulletLooks: 3, rings: 4)
    {
    }

    /// <summary>Copies of the first two ring frames (four are loaded).</summary>
    public override Sprite?[] GetCircleSprite() => CopyAll(CircleSprite.Take(2).ToArray());
}
