using System.Globalization;
using System.Numerics;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>The Fenla table's rules: the 1366 by 768 field, its gun points, pools, bets and shot interval.</summary>
public static class FenlaTableRules
{
    /// <summary>The bets of the room tables that the enter reply fills.</summary>
    public sealed class Bets : IBetTable
    {
        public int MinOf(int level) => Fenla_LevelInfo.MinOf(level);

        public int MaxOf(int level) => Fenla_LevelInfo.MaxOf(level);

        public int StepOf(int level) => Fenla_LevelInfo.StepOf(level);

        /// <summary>Looks 0 to 2 by the room's thresholds; with energy 3 below the second threshold, else 4.</summary>
        public int LevelOf(int level, int bet, bool energy)
        {
            var lv1 = Fenla_LevelInfo.LookLv1(level);
            var lv2 = Fenla_LevelInfo.LookLv2(level);
            if (energy) return bet < lv2 ? 3 : 4;
            return bet < lv1 ? 0 : bet < lv2 ? 1 : 2;
        }
    }

    public static readonly FishTableRules Rules = new()
    {
        Game = "Fenla",
        FieldSize = new Vector2(1366, 768),
        GunPoints = [new(224.75f, 44.1f), new(414.75f, 723.9f), new(1143.8f, 723.9f), new(953.8f, 44.1f)],
        HitInterval = 0.06f,
        BulletSpeed = 1400,
        MuzzleOffset = 100,
        ShotInterval = () => Context_Fenla.SHOOT_TIME,
        Bets = new Bets(),
        VolumeKey = "soundValue",
        // room 0, "免费" on the room list
        FreeRoom = 0,
        SavedVolumeKey = FenlaTable.VolumeButtonsKey,
        ScoreText = coins => Fenla_Battery.ToRoomScore(coins).ToString(CultureInfo.InvariantCulture),
        // levels 0 to 2 by the bet, 3 and 4 for energy bullets
        CannonLevels = 5,
        Pools =
        [
            new PoolSpec("fishPool", 30, 400, 30, 5, 30),
            new PoolSpec("netPool", 5, 50, 5, 5, 5),
            // four seats of 16 own bullets each fly at once: a smaller cap would recycle bullets in flight
            new PoolSpec("bulletPool", 5, 64, 5, 5, 5),
            new PoolSpec("scorePool", 2, 10, 3, 5, 3),
            new PoolSpec("flowerPool", 3, 15, 3, 5, 3),
            new PoolSpec("circlePool", 3, 15, 3, 5, 3),
            new PoolSpec("coinPool", 1, 30, 1, 5, 5),
            new PoolSpec("JinBiPool", 4, 25, 4, 4, 4),
        ],
    };
}
