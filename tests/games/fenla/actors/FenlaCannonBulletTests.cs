/*
 * Checks cannons and bullets by building scene objects in code and stepping a simulated world by
 * set amounts of time. Cannon wires up a seat from bare transforms, while Bullet takes an instance
 * from the pool through the template made in the constructor. Several tests first set static state
 * that the actors read, such as the room level, the own seat in OrderID, the coin rate or
 * USER_DATA. Flight angles run so that 0 goes left, 180 right and 270 up, on a field 1366 units
 * wide and 768 high.
 */
using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla.Actors;

/// <summary>The cannon (score, bet, level, rainbow bar, prize box, recoil), the muzzle flash and the bullet's flight and rebounds.</summary>
public sealed class FenlaCannonBulletTests : FenlaActorTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a template is shared by the
    /// spawns of one case and not between cases.
    /// </summary>
    private readonly SceneObject _bulletTemplate;

    public FenlaCannonBulletTests() => _bulletTemplate = ActorTemplate<Fenla_Bullet>("Bullet");

    /// <summary>
    /// USER_DATA is static and would outlive the case; without this reset the gold of one test
    /// would still be there in the next.
    /// </summary>
    public override void Dispose()
    {
        Context.USER_DATA = null;
        base.Dispose();
    }

    /// <summary>
    /// The object stays inactive while it is put together, so the seat number, labels and pictures
    /// are already assigned when it becomes active. Keep new fields above the activation for the
    /// same reason.
    /// </summary>
    private Fenla_Battery Cannon(int seat)
    {
        var rect = RectTransform.Create("Battery" + (seat + 1), Field);
        rect.Object.SetActive(false);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Object.AddComponent<Image>();
        var cannon = rect.Object.AddComponent<Fenla_Battery>();
        cannon.OrderID = seat;
        Text Label(string name) => RectTransform.Create(name, rect).Object.AddComponent<Text>();
        Image Picture(string name) => RectTransform.Create(name, rect).Object.AddComponent<Image>();
        cannon.Txt_FinalScore = Label("Score");
        cannon.Txt_BatteryNumber = Label("Bet");
        cannon.Img_ColorBar = Picture("ColorBar");
        cannon.Txt_ColorBar = Label("ColorBarText");
        cannon.Img_HandselScoreBox = Picture("Box");
        cannon.Txt_HandselScore = Label("BoxText");
        cannon.lockFishImg = Picture("Lock");
        cannon.Anim_ColorBar = rect.Object.AddComponent<Animator>();
        rect.Object.SetActive(true);
        // The seat's entry in GunPoint gives the resting place from which the recoil, flash and
        // bullet tests measure.
        cannon.SetPosition(cannon.GunPoint[seat]);
        return cannon;
    }

    /// <summary>
    /// The pool may return a used bullet, so a test calls Init, or sets the angle itself, before it
    /// relies on the bullet's state.
    /// </summary>
    private Fenla_Bullet Bullet() => Spawn<Fenla_Bullet>(Fenla_Bullet.PoolName, _bulletTemplate);

    /// <summary>
    /// The rows fit coins times rate over 10000 with the fraction dropped towards zero: 999 at rate
    /// 100 is 9.99 and shows 9, -999 shows -9 and not -10, and 3 at rate 5000 is 1.5 and shows 1.
    /// </summary>
    [Theory]
    [InlineData(100, 999, 9)]
    [InlineData(100, -999, -9)]
    [InlineData(10000, 12345, 12345)]
    [InlineData(5000, 3, 1)]
    public void Scores_show_in_room_points_truncated(int rate, long coins, long points)
    {
        Context_Fenla.Level = 2;
        Fenla_LevelInfo.LevelCoinRate[2] = rate;
        Assert.Equal(points, Fenla_Battery.ToRoomScore(coins));
        var cannon = Cannon(1);
        cannon.SetFinalScore(coins);
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), cannon.Txt_FinalScore!.Value);
        // Conversion is for display; the stored score stays in coins, so later changes start from
        // the exact amount.
        Assert.Equal(coins, cannon.FinalScore);
    }

    [Fact]
    public void The_own_seat_carries_its_score_changes_into_the_users_gold()
    {
        Context.USER_DATA = new UserData { Gold = 1000 };
        Context_Fenla.OrderID = 2;
        Context_Fenla.Level = 1; // a room that plays for coins (room 0's score is virtual)
        var own = Cannon(2);
        var other = Cannon(0);
        // Setting the score leaves the gold at 1000, while the change of 250 goes into both and
        // gives 750 and 1250. Seat 0 gains 70 without touching the gold, because OrderID names
        // seat 2.
        own.SetFinalScore(500);
        own.ChangeFinalScore(250);
        other.ChangeFinalScore(70);
        Assert.Equal((750L, 70L, 1250L), (own.FinalScore, other.FinalScore, Context.USER_DATA.Gold));

        own.UpdateUserScore(9000); // nobody sits there yet
        Assert.Equal(750, own.FinalScore);
        // With a user seated, the 9000 replaces score and gold instead of being added to them.
        own.HasjoinUser = true;
        own.UpdateUserScore(9000);
        Assert.Equal((9000L, 9000L), (own.FinalScore, Context.USER_DATA.Gold));
        other.HasjoinUser = true;
        other.UpdateUserScore(3);
        Assert.Equal(9000, Context.USER_DATA.Gold);
    }

    /// <summary>
    /// Both thresholds are inclusive. The bet is approached from 10 below, so the 40000 row starts
    /// at 39990, still level 0, and has to reach level 1 through AddBatteryNumber.
    /// </summary>
    [Theory]
    [InlineData(39999, 0)]
    [InlineData(40000, 1)]
    [InlineData(69999, 1)]
    [InlineData(70000, 2)]
    public void The_cannon_level_follows_the_bet_against_the_room_thresholds(int bet, int level)
    {
        var cannon = Cannon(0);
        cannon.SetBatteryNumber(bet - 10);
        cannon.AddBatteryNumber(10);
        Assert.Equal(bet.ToString(System.Globalization.CultureInfo.InvariantCulture), cannon.Txt_BatteryNumber!.Value);
        Assert.Equal(level, cannon.batteryLVNow());
        Assert.Equal(level, cannon.BatteryLv);
    }

    /// <summary>
    /// Without energy the level is 0, 1 or 2, split at 40000 and 70000. With energy it is 3 below
    /// 70000 and 4 from there on.
    /// </summary>
    [Theory]
    [InlineData(70000, true, 4)]
    [InlineData(69999, true, 3)]
    [InlineData(39999, false, 0)]
    [InlineData(40000, false, 1)]
    [InlineData(70000, false, 2)]
    public void The_bullet_level_of_a_bet(int bet, bool energy, int level) => Assert.Equal(level, Fenla_Bullet.GetID(bet, energy));

    [Fact]
    public void Clearing_a_seat_starts_it_over_and_keeps_only_the_own_player()
    {
        Context_Fenla.OrderID = 3;
        var own = Cannon(3);
        var other = Cannon(1);
        // Each value is moved away from its starting state before ClearUser, so that a field the
        // reset leaves out shows up in the checks.
        foreach (var c in new[] { own, other })
        {
            c.HasjoinUser = true;
            c.isEnergy = true;
            c.BatteryLv = 4;
            c.BulletCount = 7;
            c.SetFinalScore(123);
            c.SetBatteryNumber(90000);
            c.Img_HandselScoreBox!.Object.SetActive(true);
            c.ClearUser();
        }
        // OrderID is 3, so seat 3 keeps its joined flag and seat 1 loses it; the rest of the reset
        // is the same for both, with the bet going back to 10000 and not to zero.
        Assert.True(own.HasjoinUser);
        Assert.False(other.HasjoinUser);
        Assert.All(new[] { own, other }, c =>
        {
            Assert.Equal((false, 0, 0, 0L, 10000), (c.isEnergy, c.BatteryLv, c.BulletCount, c.FinalScore, c.BatteryNumber));
            Assert.Equal("battery_0", c.Img_Battery!.Sprite!.Name);
            Assert.False(c.Img_HandselScoreBox!.Object.ActiveSelf);
            Assert.False(c.Img_ColorBar!.Object.ActiveSelf);
        });
    }

    [Fact]
    public void The_rainbow_bar_shows_its_amount_for_three_seconds_with_its_sound()
    {
        var cannon = Cannon(1);
        cannon.ShowRainbow(500);
        Assert.True(cannon.Img_ColorBar!.Object.ActiveSelf);
        Assert.Equal("500", cannon.Txt_ColorBar!.Value);
        Assert.True(cannon.Anim_ColorBar!.IsTriggerSet("IsShow"));
        Assert.Contains("prize", Played());
        Assert.Equal(180, cannon.Txt_ColorBar.Transform.LocalEulerAngles.Z, 0);

        World.Step(0.1f, 10);
        var z = cannon.Txt_ColorBar.Transform.LocalEulerAngles.Z;
        Assert.InRange(z, 171.9f, 188.1f); // rocking around upside down for a top seat
        // With the ten steps above this makes 3.1 seconds, just past the bar's time.
        World.Step(0.1f, 21);
        Assert.False(cannon.isShow);
        Assert.False(cannon.Img_ColorBar.Object.ActiveSelf);
        Assert.False(cannon.Txt_ColorBar.Object.ActiveSelf);
    }

    [Fact]
    public void The_recoil_returns_the_cannon_to_its_seat_in_whole_units()
    {
        var cannon = Cannon(0);
        var before = cannon.Transform.Position;
        // StartRoutine runs the routine up to its first wait, so the kick of 0.2 units can be seen
        // before the world steps.
        cannon.StartRoutine(cannon.ShootEfect());
        Assert.Equal(before.Y + 0.2f, cannon.Transform.Position.Y, 4);
        // A quarter of a second covers the way back. The end must be exactly on whole local
        // coordinates, which keeps small float errors from adding up over many shots.
        World.Step(0.05f, 5);
        Assert.Equal(new Vector3(-458, -340, 0), cannon.Transform.LocalPosition);
    }

    [Fact]
    public void The_prize_box_shakes_for_six_seconds_and_hides()
    {
        var cannon = Cannon(0);
        var box = cannon.Img_HandselScoreBox!;
        // Kept for the last check: a box left at a shaken offset would begin its next display out
        // of place.
        var rest = box.Transform.LocalPosition;
        cannon.ShowBox(880);
        Assert.True(box.Object.ActiveSelf);
        Assert.Equal("880", cannon.Txt_HandselScore!.Value);
        World.Step(0.05f, 10);
        Assert.NotEqual(rest, box.Transform.LocalPosition);
        // Half a second has already passed, so these six seconds bring the total to 6.5.
        World.Step(0.1f, 60);
        Assert.False(box.Object.ActiveSelf);
        Assert.Equal(rest, box.Transform.LocalPosition);
    }

    [Fact]
    public void The_lock_icon_shows_the_locked_kind()
    {
        var cannon = Cannon(0);
        cannon.showLockFishImg(17);
        Assert.Equal("lockfish_17", cannon.lockFishImg!.Sprite!.Name);
        Assert.True(cannon.lockFishImg.Object.ActiveSelf);
        cannon.unShowLockFish();
        Assert.False(cannon.lockFishImg.Object.ActiveSelf);
    }

    [Fact]
    public void A_muzzle_flash_opens_ahead_of_the_cannon_cycles_its_frames_and_goes_after_half_a_second()
    {
        var cannon = Cannon(0);
        var flower = Spawn<Fenla_Flower>(Fenla_Flower.PoolName, ActorTemplate<Fenla_Flower>("Flower"));
        cannon.FlowerShow(flower, 270);
        // Seat 0 stands at y 44.1, so the flash opens 90 units above it. Its picture is turned by
        // the flight angle plus 90, here 270 + 90 = 360.
        Assert.Equal((224.75f, 134.1f), (flower.X, MathF.Round(flower.Y, 3)));
        Assert.Equal(360, flower.Rotation);
        Assert.Equal("batteryflower_0", flower.Img_BF!.Sprite!.Name);
        World.Step(0.15f);
        Assert.Equal("batteryflower_1", flower.Img_BF.Sprite!.Name);
        // Three steps make 0.45 seconds, still under the half second; the fourth makes 0.6 and
        // returns the flash to the pool.
        World.Step(0.15f, 2);
        Assert.False(InPool(Fenla_Flower.PoolName, flower.Object));
        World.Step(0.15f);
        Assert.True(InPool(Fenla_Flower.PoolName, flower.Object));
    }

    [Fact]
    public void A_bullet_at_the_right_edge_comes_back_within_one_fixed_step()
    {
        var bullet = Bullet();
        // At speed 1400 a step of 0.02 seconds covers 28 units and would end at 1388. The bullet
        // is put on the edge at 1366 and turned round instead, so the following step ends at 1338.
        bullet.Init(1360, 400, 0, 0, 1400, 180, false, -1);
        World.Step(0.02f);
        Assert.Equal((1366f, 400f), (bullet.X, bullet.Y));
        Assert.Equal((360f, 1), (bullet.Angle, bullet.NowRebound));
        Assert.Equal(360, bullet.Rotation);
        // The direction has to be recomputed along with the angle, or the next step would carry
        // the bullet out again.
        Assert.Equal(-1, bullet.VelocityX, 5);
        World.Step(0.02f);
        Assert.Equal(1338, bullet.X, 2);
    }

    /// <summary>
    /// A step is 700 * 0.02 = 14 units, or 9.9 on each axis at 45 degrees. From (5, 5) both
    /// coordinates come to -4.9: x is set to 0 and the angle mirrored to 135, while y stays at
    /// -4.9.
    /// </summary>
    [Theory]
    [InlineData(500, 5, 45, 490.1, 0, 315)] // below the bottom edge only
    [InlineData(5, 5, 45, 0, -4.9, 135)] // past two edges: only the vertical one this step
    [InlineData(700, 760, 270, 700, 768, 90)] // the top edge
    [InlineData(700, 400, 270, 700, 414, 270)] // inside the field: nothing
    public void Flight_steps_reflect_at_the_first_edge_crossed(float x, float y, float angle, float endX, float endY, float endAngle)
    {
        var bullet = Bullet();
        bullet.Init(x, y, 0, 0, 700, angle, false, -1);
        bullet.Act(0.02f);
        Assert.Equal(endX, bullet.X, 2);
        Assert.Equal(endY, bullet.Y, 2);
        Assert.Equal(endAngle, bullet.Angle, 3);
    }

    /// <summary>
    /// Wall 0 stands for a left or right edge, wall 1 for the bottom or top. At 45 degrees they
    /// give 180 - 45 = 135 and 360 - 45 = 315; at 200 degrees, 540 - 200 = 340 and 360 - 200 = 160.
    /// A call counts as a rebound even when the angle stays as it was.
    /// </summary>
    [Theory]
    [InlineData(180, 0, 360)]
    [InlineData(45, 1, 315)]
    [InlineData(45, 0, 135)]
    [InlineData(100, 1, 260)]
    [InlineData(100, 0, 80)]
    [InlineData(200, 1, 160)]
    [InlineData(200, 0, 340)]
    [InlineData(300, 1, 60)]
    [InlineData(300, 0, 240)]
    [InlineData(0, 1, 360)]
    [InlineData(-45, 1, 315)] // a quarter that truncates to 0
    [InlineData(-100, 1, -100)] // negative quarters are left alone
    [InlineData(400, 0, 140)] // quarters count round the circle: 400 is in quarter 0
    public void Reflection_mirrors_the_angle_by_its_quarter(float angle, int wall, float reflected)
    {
        var bullet = Bullet();
        bullet.Angle = angle;
        bullet.AngleReflection(wall);
        Assert.Equal(reflected, bullet.Angle, 3);
        Assert.Equal(1, bullet.NowRebound);
    }

    [Fact]
    public void Past_the_rebound_limit_a_bullet_flies_off_the_field()
    {
        var bullet = Bullet();
        bullet.Init(1360, 400, 0, 0, 1400, 180, false, -1);
        // With the counter at its limit the edge no longer turns the bullet: it moves the full 28
        // units, and Act returns false.
        bullet.NowRebound = Fenla_Bullet.MAX_REBOUND;
        Assert.False(bullet.Act(0.02f));
        Assert.Equal(1388, bullet.X, 2);
        Assert.Equal(9999, Fenla_Bullet.MAX_REBOUND);
    }

    [Fact]
    public void An_own_bullet_starts_100_units_ahead_of_its_cannon_with_the_cannons_look_and_shape()
    {
        var cannon = Cannon(0);
        cannon.BatteryLv = 1;
        var bullet = Bullet();
        // The level comes from the cannon's BatteryLv, not from a bet: level 1 selects ID 1, shape
        // 1 and sprites named bullet_2, since names count levels from 1.
        bullet.Init(cannon, 1400, 270, true);
        Assert.Equal((224.75f, 144.1f), (bullet.X, MathF.Round(bullet.Y, 3)));
        Assert.Equal((1, 1400, true), (bullet.ID, bullet.Speed, bullet.IsSelf));
        Assert.Equal("bullet_2_0_0", bullet.Img_Bullet!.Sprite!.Name);
        Assert.Same(Fenla_Load.bulletPolygonList[1], bullet.polygon);

        // The shape belongs to the level and not to this bullet, so it has to be moved here before
        // a hit test. Its rotation is the flight angle plus 180, here 270 + 180 = 450.
        bullet.BulletPolygonPointsMove();
        Assert.Equal((450f, 224.75f), (bullet.polygon!.getRotation(), bullet.polygon.getX()));
    }

    [Fact]
    public void A_pooled_bullet_keeps_its_code_for_every_flight_and_new_ones_take_the_next()
    {
        var first = Bullet();
        first.Init(100, 100, 0, 0, 1400, 270, true, -1);
        Assert.Equal(0, first.Code);
        first.NowRebound = 3;
        // Delete clears the rebound count because the same object flies again; a leftover count
        // would bring the next flight closer to MAX_REBOUND.
        first.Delete();
        Assert.True(InPool(Fenla_Bullet.PoolName, first.Object));
        Assert.Equal(0, first.NowRebound);

        var again = Bullet();
        Assert.Same(first, again);
        // A bullet can also start from a JSON record. SC 70000 without energy gives ID 2, and the
        // sprite name joins that level plus one, O and the frame number.
        again.Init(new JObject { ["SC"] = 70000, ["IsEnergy"] = false, ["X"] = 10.5, ["Y"] = 20, ["O"] = 2, ["S"] = 900, ["A"] = 12.5 });
        Assert.Equal(0, again.Code);
        // a record without a lock code flies unlocked
        Assert.Equal((2, 900, 12.5f, -1, false), (again.ID, again.Speed, again.Angle, again.LockFishCode, again.IsSelf));
        Assert.Equal((10.5f, 20f), (again.X, again.Y));
        Assert.Equal("bullet_3_2_0", again.Img_Bullet!.Sprite!.Name);

        var second = Bullet();
        // A newly made object takes the next code, 1. Energy decides over the small SC of 10 and
        // gives ID 3.
        second.Init(new JObject
        {
            ["SC"] = 10, ["IsEnergy"] = true, ["X"] = 1, ["Y"] = 2, ["O"] = 1, ["S"] = 900, ["A"] = 3, ["LockFishCode"] = 44,
        });
        Assert.Equal((1, 3, 44), (second.Code, second.ID, second.LockFishCode));
        // Missing required fields raise an exception, unlike a missing LockFishCode, which falls
        // back to -1.
        Assert.Throws<FormatException>(() => second.Init(new JObject { ["SC"] = 10 }));
    }
}
