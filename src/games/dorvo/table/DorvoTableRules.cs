using System.Numerics;
using Game.Default;
using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>
/// The Dorvo table's rules: the 1366 by 768 field, its gun points and pools, the fixed shot interval, the
/// room bet table kept in code, and amounts shown as money text.
/// </summary>
public static class DorvoTableRules
{
    /// <summary>One room's bets: minimum, maximum, step, and the bets from which the cannon shows levels 1 and 2.</summary>
    public readonly record struct RoomBets(int Min, int Max, int Step, int Level1, int Level2);

    /// <summary>The rooms 0 (free room) to 3.</summary>
    public static readonly RoomBets[] Rooms =
    [
        new(10000, 100000, 10000, 40000, 70000),
        new(1000, 5000, 1000, 2000, 4000),
        new(6000, 10000, 1000, 7000, 9000),
        new(10000, 100000, 10000, 40000, 70000),
    ];

    /// <summary>A room's row; every column is 0 for a room outside 0 to 3.</summary>
    public static RoomBets Room(int level) => level is >= 0 and < 4 ? Rooms[level] : default;

    /// <summary>The room bet table: three cannon levels by the room's two thresholds.</summary>
    public sealed class Bets : IBetTable
    {
        public int MinOf(int level) => Room(level).Min;

        public int MaxOf(int level) => Room(level).Max;

        public int StepOf(int level) => Room(level).Step;

        public int LevelOf(int level, int bet, bool energy)
        {
            var room = Room(level);
            return bet < room.Level1 ? 0 : bet < room.Level2 ? 1 : 2;
        }
    }

    /// <summary>The cannon levels 0 to 2.</summary>
    public const int CannonLevels = 3;

    /// <summary>The settings key the table's volume starts from.</summary>
    public const string VolumeKey = "musicValue";

    public static readonly FishTableRules Rules = new()
    {
        Game = "Dorvo",
        FieldSize = new Vector2(1366, 768),
        GunPoints = [new(224.75f, 44.1f), new(414.75f, 723.9f), new(1143.8f, 723.9f), new(953.8f, 44.1f)],
        HitInterval = 0.08f,
        BulletSpeed = 1500,
        MuzzleOffset = 150,
        ShotInterval = () => Context_Dorvo.SHOOT_TIME,
        Bets = new Bets(),
        VolumeKey = VolumeKey,
        FreeRoom = 0,
        // the volume buttons save under this key, so the table starts with what they saved
        SavedVolumeKey = FishTableScene<Dorvo_FishController, Dorvo_Bullet, Dorvo_Battery, Dorvo_Net>.VolumeButtonsKey,
        ScoreText = Context.GetCoinToMoneyString,
        CannonLevels = CannonLevels,
        Pools =
        [
            new PoolSpec("fishPool", 30, 100, 30, 5, 30),
            new PoolSpec("netPool", 5, 65, 5, 5, 5),
            // four seats of 16 own bullets each fly at once: a smaller cap would recycle bullets in flight
            new PoolSpec("bulletPool", 5, 64, 5, 5, 5),
            new PoolSpec("scorePool", 3, 10, 3, 5, 2),
            new PoolSpec("flowerPool", 3, 15, 3, 5, 3),
            new PoolSpec("arrowPool", 3, 20, 3, 5, 3),
            new PoolSpec("circlePool", 3, 15, 3, 5, 3),
            new PoolSpec("explodePool", 1, 5, 1, 5, 1),
            new PoolSpec("syceePool", 1, 10, 1, 5, 1),
            new PoolSpec("coinPool", 1, 30, 1, 5, 5),
        ],
    };
}
