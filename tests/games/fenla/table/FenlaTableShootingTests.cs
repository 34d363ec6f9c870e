using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla.Table;

/// <summary>The own cannon at the table: touch and hold, the shot interval, auto and space-bar fire, aim, bets and fire modes.</summary>
public sealed class FenlaTableShootingTests : FenlaTableHost
{
    /// <summary>A point of the field above seat 0's cannon, a little to the right.</summary>
    private static readonly Vector2 Ahead = new(424.75f, 444.1f);

    /// <summary>At the table of a room with the given score, in fast fire (a shot every 0.3 s).</summary>
    private void AtTable(long gold = 500_000, int level = 1)
    {
        EnterRoom(level);
        Seats(gold);
        Table.BtnAddLaunch_OnClick();
    }

    [Fact]
    public void A_held_touch_fires_at_the_shot_interval_and_each_shot_costs_the_bet_and_goes_to_the_server()
    {
        AtTable();
        var bet = Own.BatteryNumber;
        Assert.Equal(1000, bet); // room 1's minimum
        Pointer(Ahead, true);
        Pointer(Ahead, true); // the press lets the first shot go in the next frame
        Assert.Single(Table.AllBullet);
        Assert.Equal(500_000 - bet, Own.FinalScore);
        Assert.Equal(500_000 - bet, User.Gold);
        Assert.Equal(1, Own.BulletCount);
        Assert.Contains("pao1", Sounds());

        var shot = RequestsOf(UserCmd.UserShoot, 1)[0].Data;
        var bullet = Table.AllBullet[0];
        Assert.Equal(Token, (string)shot["Token"]!);
        Assert.Equal(bullet.Code, (int)shot["Code"]!);
        Assert.Equal(bet, (int)shot["Score"]!);
        Assert.Equal(0, (int)shot["ID"]!);
        Assert.Equal(-1, (int)shot["LockFishCode"]!);
        // aimed from the muzzle toward the point: 45 degrees up and to the right
        var angle = Brisk_MathUtil.GetAngle(224.75f, 44.1f, Ahead.X, Ahead.Y);
        Assert.Equal(Math.Round(angle, 1, MidpointRounding.ToEven), (double)shot["Angle"]!, 3);
        Assert.True(bullet.IsSelf);

        // held for a second in fast mode (0.3 s): three more shots
        for (var t = 0f; t < 1f; t += Frame) Pointer(Ahead, true);
        Assert.Equal(4, RequestsOf(UserCmd.UserShoot).Count);
    }

    [Fact]
    public void Tapping_faster_than_the_shot_interval_does_not_fire_faster()
    {
        AtTable();
        // a tap every 0.1 s for 1.2 s (fast mode: a shot every 0.3 s at most)
        for (var tap = 0; tap < 12; tap++)
        {
            Pointer(Ahead, true);
            for (var f = 0; f < 5; f++) Pointer(Ahead, false);
        }
        // every tap would fire if a press gave a shot at once: 12; the interval allows 1 + 1.1 / 0.3
        var shots = RequestsOf(UserCmd.UserShoot).Count;
        Assert.InRange(shots, 3, 4);
    }

    [Fact]
    public void A_score_below_the_bet_fires_nothing_stops_auto_fire_and_opens_the_bank_panel()
    {
        AtTable(gold: 500);
        Table.AutoOnClick();
        Assert.False(Table.fenla_button!.auto!.Object.ActiveSelf);
        Run(0.1);
        Assert.Empty(Table.AllBullet);
        Assert.False(Table.IsAutoShoot);
        Assert.True(Table.fenla_button.auto.Object.ActiveSelf);
        Assert.NotNull(Main.userBankPanel);
        Assert.Empty(RequestsOf(UserCmd.UserShoot));
    }

    [Fact]
    public void Auto_fire_shoots_without_a_touch_and_at_most_sixteen_own_bullets_fly()
    {
        AtTable();
        Table.AutoOnClick();
        // with nothing to hit the bullets bounce on; 16 fly after 16 intervals and no more go
        Run(6);
        Assert.Equal(16, Table.AllBullet.Count);
        Assert.Equal(16, Own.BulletCount);
        Assert.Equal(16, RequestsOf(UserCmd.UserShoot).Count);
        Table.StopAutoOnClick();
        Assert.True(Table.fenla_button!.auto!.Object.ActiveSelf);
    }

    [Fact]
    public void Four_seats_of_sixteen_bullets_fly_at_once_without_the_pool_taking_one_back()
    {
        AtTable();
        for (var seat = 1; seat < 4; seat++)
        {
            for (var i = 0; i < 16; i++)
            {
                Send(UserCmd.BroadcastBulletCreate, new JObject
                {
                    ["C"] = 1000 + seat * 100 + i, ["O"] = seat, ["SC"] = 1000, ["IsEnergy"] = false, ["X"] = 683, ["Y"] = 384,
                    ["S"] = 100, ["A"] = 10 * i, ["LockFishCode"] = -1, ["RealScore"] = 90_000, ["I"] = 0,
                });
            }
        }
        Table.AutoOnClick();
        Run(6);
        Assert.Equal(64, Table.AllBullet.Count);
        Assert.Equal(64, Table.AllBullet.Distinct().Count());
        Assert.All(Table.AllBullet, b => Assert.True(b.Object.ActiveInHierarchy));
        Assert.DoesNotContain(Logged, l => l.Contains("recycled", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 600, 20, 180f)] // bottom seat, below the muzzle to the right: flat right
    [InlineData(0, 100, 20, 0f)] // below to the left: flat left
    [InlineData(3, 953.8f, 500, 270f)] // straight up
    public void The_aim_stays_on_the_seat_s_side(int seat, float x, float y, float angle)
    {
        Seat = seat;
        AtTable();
        Input.FeedPointer(new Vector2(x, y), true);
        Table.TouchIsDown = true;
        Table.SetBatteryRotation();
        Assert.Equal(angle, Table.ShootAngle, 3);
    }

    [Fact]
    public void At_a_top_seat_the_table_is_turned_and_a_touch_aims_where_it_lies_on_the_turned_table()
    {
        Seat = 1;
        AtTable();
        Assert.Equal(90, Table.ShootAngle); // across the table: down the field
        Assert.Equal(180, Table.Transform.LocalEulerAngles.Z, 2);
        // the screen's lower middle is the field's upper middle on the turned table
        Input.FeedPointer(new Vector2(414.75f, 100), true);
        Table.TouchIsDown = true;
        Table.SetBatteryRotation();
        var expected = Brisk_MathUtil.GetAngle(414.75f, 723.9f, 1366 - 414.75f, 768 - 100);
        Assert.Equal(FenlaTestAngles.Clamp(1, expected), Table.ShootAngle, 2);
    }

    [Fact]
    public void The_arrow_keys_turn_the_cannon_within_its_half_and_space_fires_along_it()
    {
        AtTable();
        // 90 degrees a second toward the left, stopping where the cannon points flat left (360)
        Input.FeedKey(Key.Left, true);
        Run(3);
        Input.FeedKey(Key.Left, false);
        Assert.Equal(360, Table.ShootAngle);
        Assert.Equal(450, Own.Rotation, 2);
        Input.FeedKey(Key.Right, true);
        Run(0.5);
        Input.FeedKey(Key.Right, false);
        Assert.Equal(315, Table.ShootAngle, 0);
        Input.FeedKey(Key.Space, true);
        World.Step(Frame);
        Input.FeedKey(Key.Space, false);
        World.Step(Frame);
        var shot = RequestsOf(UserCmd.UserShoot, 1)[0].Data;
        Assert.Equal(Math.Round(Table.ShootAngle, 1, MidpointRounding.ToEven), (double)shot["Angle"]!, 3);
    }

    [Fact]
    public void Bet_keys_and_buttons_raise_and_lower_the_bet_in_the_room_s_steps_and_keep_it_for_a_reconnect()
    {
        AtTable(level: 1);
        // room 1: 1000 to 5000 in steps of 1000, looks change at 2000 and 4000
        Input.FeedKey(Key.Equals, true);
        Input.FeedKey(Key.Minus, true);
        World.Step(Frame); // both keys at once raise only
        Input.FeedKey(Key.Equals, false);
        Input.FeedKey(Key.Minus, false);
        World.Step(Frame);
        Assert.Equal(2000, Own.BatteryNumber);
        Assert.Equal(1, Own.BatteryLv);
        Assert.Equal((1, 2000), (Context_Fenla.BatteryLv, Context_Fenla.BatterNumber));
        Assert.Equal("2000", Own.Txt_BatteryNumber!.Value);
        Assert.Contains("switch", Sounds());
        Assert.Contains("bet", Sounds());
        Assert.True(Own.Transform.Parent!.Object.Find("ChangGunEfect1")!.ActiveSelf);

        for (var i = 0; i < 5; i++) Table.UpgradeOnClick();
        Assert.Equal(5000, Own.BatteryNumber);
        Assert.Equal(2, Own.BatteryLv);
        Table.DegradeOnClick();
        Assert.Equal(4000, Own.BatteryNumber);
        Table.fenla_button!.sub!.OnClick.Invoke();
        Assert.Equal(3000, Own.BatteryNumber);
        Assert.Equal(1, Own.BatteryLv);
        Run(1.1);
        Assert.False(Own.Transform.Parent!.Object.Find("ChangGunEfect1")!.ActiveSelf);
    }

    [Fact]
    public void A_raise_needs_the_score_to_cover_the_next_bet()
    {
        AtTable(gold: 1999);
        Table.UpgradeOnClick();
        Assert.Equal(1000, Own.BatteryNumber);
        Assert.Contains("bet", Sounds());
    }

    [Fact]
    public void The_fire_mode_buttons_switch_the_interval_and_the_choice_is_kept()
    {
        AtTable();
        var bar = Table.fenla_button!;
        bar.BtnReduceLaunch!.OnClick.Invoke();
        Assert.True(bar.BtnAddLaunch!.Object.ActiveSelf); // shown in slow fire only
        bar.BtnAddLaunch.OnClick.Invoke();
        Assert.Equal(0.3f, Context_Fenla.SHOOT_TIME);
        Assert.False(bar.BtnAddLaunch.Object.ActiveSelf);
        Assert.Equal(0, Settings.GetInt(Fenla_GameLayout.ShootModeKey, 1));
        bar.BtnReduceLaunch.OnClick.Invoke();
        Assert.Equal(0.5f, Context_Fenla.SHOOT_TIME);
        Assert.Equal(1, Settings.GetInt(Fenla_GameLayout.ShootModeKey, 0));
    }
}

internal static class FenlaTestAngles
{
    public static float Clamp(int seat, float angle) => Game.FishTable.FishTableCore<Fenla_FishController, Fenla_Bullet, Fenla_Battery, Fenla_Net>.ClampAim(seat, angle);
}
