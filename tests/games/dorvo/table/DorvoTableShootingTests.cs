/*
 * Drives the own cannon, and another seat's shots, through a table that runs in fixed frames, and
 * reads the outcome from the bullets, scores, requests, sounds and sprites. AtTable has to run
 * first in a test, because Table and Own read the layout that entering the room creates. Touches
 * go in through Pointer one frame at a time, bet changes through the two click methods, and other
 * seats' shots as broadcast records.
 */
using System.Numerics;
using Assets.Code.Dorvo;

namespace Tests.Games.Dorvo.Table;

/// <summary>The own cannon at the Dorvo table: the fixed shot interval, the shot request, and the three cannon levels of the rooms' bet table.</summary>
public sealed class DorvoTableShootingTests : DorvoTableHost
{
    /// <summary>
    /// Lies 200 right and 400 up of (224.75, 44.1), the point from which the angle check measures.
    /// </summary>
    private static readonly Vector2 Ahead = new(424.75f, 444.1f);

    [Fact]
    public void A_held_touch_fires_every_0_3_s_from_150_ahead_and_the_shot_carries_exactly_its_five_keys()
    {
        AtTable();
        Assert.Equal(1000, Own.BatteryNumber); // room 1's minimum
        // the loop runs in fixed steps: the press fires at the first step after it
        for (var frames = 0; frames < 6 && Table.AllBullet.Count == 0; frames++) Pointer(Ahead, true);
        // The loop above ends with the first bullet, so a second shot can't blur the checks on
        // score and position.
        var bullet = Assert.Single(Table.AllBullet);
        Assert.Equal(1500, bullet.Speed);
        var muzzle = new Vector2(Own.X, Own.Y);
        Assert.Equal(150, Vector2.Distance(muzzle, new Vector2(bullet.X, bullet.Y)), 0.5f);
        Assert.Equal(499_000, Own.FinalScore);
        // The text shows the score divided by 10000: 500000 less the bet of 1000 is 499000, shown
        // as 49.90.
        Assert.Equal("49.90", Own.Txt_FinalScore!.Value);

        var shot = RequestsOf(UserCmd.UserShoot, 1)[0].Data;
        Assert.Equal(["Token", "Angle", "Code", "Score", "ID"], shot.Properties().Select(p => p.Name));
        var angle = Brisk_MathUtil.GetAngle(224.75f, 44.1f, Ahead.X, Ahead.Y);
        Assert.Equal(Math.Round(angle, 1, MidpointRounding.ToEven), (double)shot["Angle"]!, 3);
        Assert.Equal(1000, (int)shot["Score"]!);
        Assert.Equal(0, (int)shot["ID"]!);

        // held for 0.95 s more: three more shots, 0.3 s apart
        for (var t = 0f; t < 0.95f; t += Frame) Pointer(Ahead, true);
        // The first shot plus those near 0.3, 0.6 and 0.9 s; stopping at 0.95 s keeps clear of the
        // next one at 1.2 s.
        Assert.Equal(4, RequestsOf(UserCmd.UserShoot).Count);
    }

    /// <summary>
    /// 10.25 is an exact half and goes to the even 10.2, where rounding away from zero would give
    /// 10.3. 89.96 carries over into the whole degrees.
    /// </summary>
    [Theory]
    [InlineData(10.25f, 10.2f)]
    [InlineData(10.35f, 10.4f)]
    [InlineData(270f, 270f)]
    [InlineData(89.96f, 90f)]
    public void The_shot_angle_goes_out_rounded_to_one_decimal_halves_to_even(float angle, float sent) =>
        Assert.Equal(sent, DorvoTable.ShotAngle(angle), 4);

    /// <summary>
    /// A raise needs a score of at least the next bet: from 4000, a score of 4999 stays put and
    /// 5000 moves up. At either end of the table the bet stays, yet "bet" still sounds. "switch" is
    /// expected in just two rows, the raises from 1000 to 2000 and from 60000 to 70000.
    /// </summary>
    public static TheoryData<int, int, long, bool, int, int, string[]> BetSteps => new()
    {
        // room, bet, score, raise (else lower), bet after, level after, sounds
        { 1, 4000, 4999, true, 4000, 2, ["bet"] },
        { 1, 4000, 5000, true, 5000, 2, ["bet"] },
        { 1, 1000, 500_000, true, 2000, 1, ["switch", "bet"] },
        { 2, 7000, 500_000, false, 6000, 0, ["bet"] },
        { 2, 6000, 500_000, false, 6000, 0, ["bet"] },
        { 3, 60000, 5_000_000, true, 70000, 2, ["switch", "bet"] },
        { 0, 100000, 5_000_000, true, 100000, 2, ["bet"] },
        { 0, 40000, 5_000_000, false, 30000, 0, ["bet"] },
    };

    [Theory]
    [MemberData(nameof(BetSteps))]
    public void The_bet_steps_through_the_room_s_bet_table_and_the_cannon_shows_three_levels(int room, int bet, long score, bool raise,
        int after, int level, string[] sounds)
    {
        AtTable(room, score);
        Own.SetBatteryNumber(bet);
        Own.BatteryLv = DorvoTableRules.Rules.Bets.LevelOf(room, bet, false);
        var before = Own.BatteryLv;
        // Sounds played while the table was set up are counted here and skipped later, so only
        // those of the click are compared.
        var played = Sounds().Count;
        if (raise) Table.UpgradeOnClick();
        else Table.DegradeOnClick();
        Assert.Equal(after, Own.BatteryNumber);
        Assert.Equal(level, Own.BatteryLv);
        Assert.Same(Own.Battery![level]!.Texture, Own.Img_Battery!.Sprite!.Texture);
        Assert.Equal(sounds, Sounds().Skip(played));
        // Seats count from 0 but the effect objects from 1. The effect must be active exactly when
        // the click changed the level.
        var effect = Own.Transform.Parent!.Object.Find("ChangGunEfect" + (Context_Dorvo.OrderID + 1))!;
        Assert.Equal(before != level, effect.ActiveSelf);
        if (after != bet)
        {
            Assert.Equal(after, Context_Dorvo.BatterNumber);
            Assert.Equal(level, Context_Dorvo.BatteryLv);
        }
    }

    [Fact]
    public void Another_seat_s_bullet_takes_its_level_from_the_room_s_thresholds_and_a_level_beyond_the_three_is_refused_with_a_log_line()
    {
        AtTable(3);
        Seats(500_000, (2, 800_000, 99));
        Apply(UserCmd.BroadcastBulletCreate, Fired(2, 70000, 2, 799_000));
        var bullet = Assert.Single(Table.AllBullet);
        Assert.Equal(2, bullet.ID);
        Assert.Equal(2, Table.Battery[2]!.BatteryLv);
        // 70000 divided by 10000. The seat's score likewise comes from the record's RealScore,
        // 799000, and not from 800000 less the bet.
        Assert.Equal("7.00", Table.Battery[2]!.Txt_BatteryNumber!.Value);

        Apply(UserCmd.BroadcastBulletCreate, Fired(2, 80000, 3, 700_000));
        Assert.True(Logs("names cannon level 3, not 0 to 2: refused"));
        Assert.Single(Table.AllBullet);
        Assert.Equal(799_000, Table.Battery[2]!.FinalScore); // the refused record changed nothing
    }

    /// <summary>
    /// Passes the level on unchecked, so that a caller can also build a record the table must
    /// refuse, such as level 3.
    /// </summary>
    private static Newtonsoft.Json.Linq.JObject Fired(int seat, int bet, int level, long realScore) => new()
    {
        ["C"] = 5, ["O"] = seat, ["SC"] = bet, ["X"] = 1143.8, ["Y"] = 573.9, ["S"] = 1500, ["A"] = 90, ["RealScore"] = realScore, ["I"] = level,
    };
}
