using System.Numerics;
using Game.Default;
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The Pasik table's rules: the 1920 by 1080 field, its gun points, pools, the four rooms' bets with their
/// three cannon thresholds, the 0.08 s hit test and the 0.3 s shot interval.
/// </summary>
public static class PasikTableRules
{
    /// <summary>The bets of the four rooms, in coins: minimum, step, maximum and the thresholds a, b and c of cannon levels 1 to 3.</summary>
    public sealed class Bets : IBetTable
    {
        private static readonly int[][] Rows =
        [
            [1000, 1000, 5000, 2000, 3000, 4000],
            [6000, 1000, 10000, 7000, 8000, 9000],
            [10000, 10000, 50000, 20000, 30000, 40000],
            [60000, 10000, 100000, 70000, 80000, 90000],
        ];

        /// <summary>A value of a room's row; 0 for a room outside 0 to 3.</summary>
        private static int Of(int level, int column) => level is >= 0 and < 4 ? Rows[level][column] : 0;

        public int MinOf(int level) => Of(level, 0);

        public int StepOf(int level) => Of(level, 1);

        public int MaxOf(int level) => Of(level, 2);

        public int ThresholdA(int level) => Of(level, 3);

        public int ThresholdB(int level) => Of(level, 4);

        public int ThresholdC(int level) => Of(level, 5);

        /// <summary>The cannon level of a bet: 0 below threshold a, 1 below b, 2 below c, else 3.</summary>
        public int LevelOf(int level, int bet, bool energy) =>
            bet < ThresholdA(level) ? 0 : bet < ThresholdB(level) ? 1 : bet < ThresholdC(level) ? 2 : 3;
    }

    public static readonly Bets Table = new();

    /// <summary>Where captured fish go and arrows start, by seat.</summary>
    public static readonly Vector2[] BubbleSpots = [new(305, 62), new(694, 1018), new(1635, 1018), new(1275, 62)];

    /// <summary>The bubble spot of a seat; none for a seat outside 0 to 3.</summary>
    public static Vector2? BubbleSpotOf(int seat) => seat is >= 0 and < 4 ? BubbleSpots[seat] : null;

    public static readonly FishTableRules Rules = new()
    {
        Game = "Pasik",
        FieldSize = new Vector2(1920, 1080),
        GunPoints = [new(500, 90), new(500, 990), new(1440, 990), new(1440, 90)],
        HitInterval = 0.08f,
        BulletSpeed = 1500,
        MuzzleOffset = 150,
        ShotInterval = () => Context_Pasik.SHOOT_TIME,
        Bets = Table,
        // the volume buttons save nothing: the table starts from the music volume each time
        VolumeKey = FishSceneController.MusicValueKey,
        ScoreText = Context.GetCoinToMoneyString,
        CannonLevels = 4,
        StartAngle = 270,
        LeaveQuestionScale = 1,
        ClampAimToSide = false,
        Pools =
        [
            new PoolSpec("fishPool", 30, 100, 30, 5, 30),
            new PoolSpec("netPool", 5, 50, 5, 5, 10),
            // four seats of 16 own bullets each can fly at once: a smaller cap would recycle bullets in flight
            new PoolSpec("bulletPool", 10, 64, 5, 5, 10),
            new PoolSpec("scorePool", 3, 10, 3, 5, 10),
            new PoolSpec("bubblePool", 3, 60, 3, 5, 10),
            new PoolSpec("flowerPool", 3, 15, 3, 5, 5),
            new PoolSpec("arrowPool", 3, 20, 3, 5, 5),
            new PoolSpec("circlePool", 3, 15, 3, 5, 3),
            new PoolSpec("explodePool", 1, 5, 1, 5, 5),
            new PoolSpec("syceePool", 1, 10, 1, 5, 5),
            new PoolSpec("bigFishBubblePool", 1, 10, 1, 5, 2),
        ],
    };
}
