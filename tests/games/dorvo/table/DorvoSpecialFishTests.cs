/*
 * Drives a Dorvo table through kill messages and checks what the table shows for each sort of
 * kill. A test seats the player, puts fish on the table by record, applies a broadcast whose hits
 * name a seat, a fish code and a win, then steps game time and reads the table, the seat and the
 * sounds. Checks made before the first step see what the message does at once; those after it see
 * the timed shows. Amounts in messages are ten-thousandths of the money shown, so 12340 reads
 * 1.23.
 */
using System.Numerics;
using Assets.Code.Dorvo;
using Engine.UI;

namespace Tests.Games.Dorvo.Table;

/// <summary>How the Dorvo table shows its kills: coins and catches, the ingot, the bomb, the screen bomb and the ring kill's beam.</summary>
public sealed class DorvoSpecialFishTests : DorvoTableHost
{
    /// <summary>
    /// Finds coins that are showing; a coin that is an inactive child has to be counted separately.
    /// </summary>
    private List<Dorvo_Coin> Coins() => Shown<Dorvo_Coin>(Table.DeadFishParent);

    /// <summary>
    /// Each row is a fish kind and its coin count. The win is the same in every row, so the count
    /// can only come from the kind.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(4, 2)]
    [InlineData(14, 10)]
    [InlineData(15, 15)]
    public void A_plain_kill_makes_the_coins_of_its_kind_and_a_floating_money_score(int kind, int coins)
    {
        AtTable();
        AddFish(FishRecord(kind, 12, 700, 300));
        Apply(UserCmd.BroadcastFishHit, Kills(512_340, Hit(0, 12, 12340)));
        // No time has passed yet: the fish leaves play with the message itself, while its death
        // frames still have to run.
        Assert.Empty(Table.AllFish);
        // Counts coins whether active or not, so one that is not showing at this moment still
        // counts.
        Assert.Equal(coins, Table.DeadFishParent!.Object.Children.Count(c => c.GetComponent<Dorvo_Coin>() is not null));
        var score = Assert.Single(Shown<Dorvo_Score>(Table.DeadFishParent));
        Assert.Equal("￥1.23", score.GetComponent<Text>()!.Value);
        // The balance is the message's own figure, 512340, shown as 51.23.
        Assert.Equal("51.23", Own.Txt_FinalScore!.Value);
        Run(3);
        Assert.Equal("1.23", Own.Txt_FishScore!.Value); // the catch, once the death frames ran
    }

    [Fact]
    public void A_kill_for_a_fish_that_is_gone_shows_the_catch_on_the_seat_instead_of_coins()
    {
        AtTable();
        // No fish has code 404, so there is no place on the field for coins to start from, and the
        // seat shows the catch without any time passing.
        Apply(UserCmd.BroadcastFishHit, Kills(512_340, Hit(0, 404, 12340)));
        Assert.Equal("1.23", Own.Txt_FishScore!.Value);
        Assert.Empty(Coins());
    }

    [Fact]
    public void An_ingot_kill_shows_the_ingot_at_once_and_its_coins_rainbow_and_score_two_seconds_later()
    {
        AtTable();
        AddFish(FishRecord(16, 20, 700, 400));
        var fish = Assert.Single(Table.AllFish);
        var picture = (RectTransform)fish.Img_Fish!.Transform;
        // Taken before the kill, because the kill enlarges the picture. With a longest side of
        // 100, the ingot is 200 square and the killed fish's picture then measures 150, which is
        // 0.75 of the ingot.
        var side = 2 * MathF.Max(picture.Rect.width, picture.Rect.height);
        Apply(UserCmd.BroadcastFishHit, Kills(600_000, Hit(0, 20, 100_000, special: true)));
        Assert.Empty(Table.AllFish);
        var ingot = Assert.Single(Shown<Dorvo_Sycee>(Table.DeadFishParent));
        Assert.Equal(new Vector2(side, side), ((RectTransform)ingot.Transform).SizeDelta);
        // a killed fish standing on its first frame is drawn at one and a half times its native size
        Assert.Equal(side * 0.75f, MathF.Max(picture.Rect.width, picture.Rect.height), 0.5f);
        Assert.Equal(new Vector2(fish.X, fish.Y), new Vector2(ingot.X, ingot.Y));
        // The seat is marked busy for as long as the ingot shows, and freed once the win is out.
        Assert.True(Table.IsHandleSpecialFish[0]);
        Assert.False(Own.Img_ColorBar!.Object.ActiveSelf);
        Assert.Empty(Coins());

        // 1.9 s and then 2.1 s bracket the two-second wait: nothing may show before it, everything
        // after it.
        Run(1.9);
        Assert.Empty(Coins());
        Run(0.2);
        Assert.False(ingot.Object.ActiveSelf);
        Assert.True(Own.Img_ColorBar.Object.ActiveSelf);
        Assert.Equal("10.00", Own.Txt_ColorBar!.Value);
        // Some of the 15 coins may be inactive at this moment, so showing and inactive ones are
        // added together.
        Assert.Equal(15, Coins().Count + Table.DeadFishParent!.Object.Children.Count(c => !c.ActiveSelf && c.GetComponent<Dorvo_Coin>() is not null));
        Assert.Contains("prize", Sounds());
        Assert.Equal("10.00", Own.Txt_FishScore!.Value);
        Assert.False(Table.IsHandleSpecialFish[0]);
        Assert.False(fish.Object.ActiveSelf); // the ingot fish goes at once, without death frames
    }

    [Fact]
    public void A_bomb_glides_to_the_middle_of_the_field_before_its_win_shows_and_it_dies_with_a_boom()
    {
        AtTable();
        AddFish(FishRecord(19, 21, 300, 200));
        var bomb = Assert.Single(Table.AllFish);
        Apply(UserCmd.BroadcastFishHit, Kills(600_000, Hit(0, 21, 50_000, special: true)));
        // The win is held back while the bomb is still on its way.
        Assert.False(Own.Img_ColorBar!.Object.ActiveSelf);
        Run(0.35);
        Assert.Equal(683, bomb.X, 0.5f);
        Assert.Equal(384, bomb.Y, 0.5f);
        Run(0.1);
        Assert.True(Own.Img_ColorBar.Object.ActiveSelf);
        Assert.Contains("boom", Sounds());
        Assert.True(bomb.goDie);
        Run(3);
        Assert.False(bomb.Object.ActiveSelf);
    }

    [Fact]
    public void A_screen_bomb_takes_its_victims_out_of_play_at_once_and_two_seconds_later_they_die_and_the_box_shows_the_total()
    {
        AtTable();
        AddFish(FishRecord(20, 30, 300, 500), FishRecord(3, 31, 900, 300), FishRecord(5, 32, 1000, 500));
        var bomb = Table.AllFish[0];
        var victim = Table.AllFish[1];
        // The bomb's own hit comes first, its victims after it. The box adds up the three wins:
        // 50000 + 3000 + 5000 = 58000, shown as 5.80.
        Apply(UserCmd.BroadcastScreenBoom, Kills(600_000, Hit(0, 30, 50_000), Hit(0, 31, 3000), Hit(0, 32, 5000)));
        Assert.Empty(Table.AllFish);
        Assert.True(victim.isRun); // still swimming until the bomb goes off
        Run(0.5);
        Assert.Equal(new Vector2(683, 384), new Vector2(MathF.Round(bomb.X), MathF.Round(bomb.Y)));
        Assert.Equal(0, bomb.Rotation, 0.5f); // upright for the bottom seat
        // Brings the time to 2.1 s, just past the two-second wait.
        Run(1.6);
        Assert.False(victim.isRun);
        Assert.True(Own.Img_HandselScoreBox!.Object.ActiveSelf);
        Assert.Equal("5.80", Own.Txt_HandselScore!.Value);
        Run(1);
        Assert.Contains("f20", Sounds());
    }

    /// <summary>The screen bomb on its way to the middle turns to the killer's side: upside down for the top seats.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 180)]
    [InlineData(2, 180)]
    [InlineData(3, 0)]
    public void A_screen_bomb_turns_to_the_killer_s_side_on_its_way_to_the_middle(int seat, float angle)
    {
        EnterRoom(1);
        Seats(500_000, (1, 300_000, 91), (2, 300_000, 92), (3, 300_000, 93));
        // The fish starts at 90 degrees, so both 0 and 180 need a real turn and no row passes by
        // standing still.
        AddFish(FishRecord(20, 30, 300, 500, angle: 90));
        var bomb = Assert.Single(Table.AllFish);
        Apply(UserCmd.BroadcastScreenBoom, Kills(600_000, Hit(seat, 30, 50_000)));

        Run(0.25);
        Assert.False(bomb.IsNeedChangeAngle);
        Assert.Equal(angle, bomb.Rotation, 0.5f);
        // The fish's own angle and the one its transform is drawn with must agree.
        Assert.Equal(angle, bomb.Transform.LocalEulerAngles.Z, 0.5f);
        Run(0.2);
        // in the middle, still turned so, the killer's win shows
        Assert.Equal(new Vector2(683, 384), new Vector2(MathF.Round(bomb.X), MathF.Round(bomb.Y)));
        Assert.Equal(angle, bomb.Rotation, 0.5f);
        Assert.True(Table.Battery[seat]!.Img_ColorBar!.Object.ActiveSelf);
    }

    [Fact]
    public void A_screen_bomb_whose_first_fish_is_no_screen_bomb_only_sets_the_seat_s_score()
    {
        AtTable();
        AddFish(FishRecord(19, 30, 300, 500), FishRecord(3, 31, 900, 300));
        // The first hit names a fish of kind 19, so the message starts no screen bomb show; only
        // the balance is taken over and both fish stay in play.
        Apply(UserCmd.BroadcastScreenBoom, Kills(600_000, Hit(0, 30, 50_000), Hit(0, 31, 3000)));
        Assert.Equal(600_000, Own.FinalScore);
        Assert.Equal(2, Table.AllFish.Count);
        Assert.Empty(Table.SpecialFishList);
        // Runs past the two-second wait, so a show that was merely delayed would be caught.
        Run(2.5);
        Assert.False(Own.Img_HandselScoreBox!.Object.ActiveSelf);
    }

    [Fact]
    public void A_ring_kill_pulls_each_fish_to_the_catcher_s_seat_with_a_beam_and_shows_the_catch()
    {
        AtTable();
        AddFish(FishRecord(3, 40, 700, 400, props: 1));
        var fish = Assert.Single(Table.AllFish);
        // Kept before the kill, so that the ring can still be checked once the fish is gone.
        var ring = fish.Circle!;
        Assert.True(ring.Object.ActiveSelf);
        Apply(UserCmd.BroadcastCircleDelete, Kills(520_000, Hit(0, 40, 20_000)));
        var beam = Assert.Single(Shown<Dorvo_Arrow>(Table.BulletParent));
        Assert.Equal(new Vector2(225, 42), new Vector2(beam.X, beam.Y));
        Run(2.1);
        Assert.Equal("2.00", Own.Txt_FishScore!.Value);
        Assert.False(fish.Object.ActiveSelf);
        Assert.False(beam.Object.ActiveSelf);
        Assert.False(ring.Object.ActiveSelf);
        // A ring kill pays through the beam and the seat's catch, without the coins of a plain
        // kill.
        Assert.Empty(Coins());
    }

    /// <summary>
    /// One seat number above the table's 0 to 3 and one below.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_kill_for_a_seat_that_is_not_at_the_table_is_refused_with_a_log_line_and_the_table_goes_on(int seat)
    {
        AtTable();
        AddFish(FishRecord(3, 13, 700, 300));
        Apply(UserCmd.BroadcastFishHit, Kills(1, Hit(seat, 13, 1000)));
        Assert.True(Logs($"seat {seat} is not a seat of the table"));
        // The refusal must come from a check of the seat, not from an index error that was caught
        // and logged.
        Assert.DoesNotContain(Logged, l => l.Contains("IndexOutOfRange", StringComparison.Ordinal));
        Assert.Single(Table.AllFish);
        // The same fish can still be killed by a valid seat, so the refused message left it
        // untouched.
        Apply(UserCmd.BroadcastFishHit, Kills(505_000, Hit(0, 13, 5000)));
        Assert.Empty(Table.AllFish);
    }

    [Fact]
    public void A_fish_of_a_kind_the_game_does_not_have_is_refused_with_a_log_line_leaving_nothing_on_the_table_and_the_others_come()
    {
        AtTable();
        // The unknown kind comes first, so its refusal must not stop the record behind it.
        AddFish(FishRecord(25, 50, 700, 300), FishRecord(3, 51, 400, 300));
        Assert.True(Logs("a fish record was refused"));
        var fish = Assert.Single(Table.AllFish);
        Assert.Equal(51, fish.Code);
        // Looks at the scene as well as the list: a half-made fish left showing would be a second
        // active child.
        Assert.Single(Table.FishParent!.Object.Children, c => c.ActiveSelf);
    }

    [Fact]
    public void A_net_that_cannot_be_made_is_logged_and_the_hit_test_goes_on()
    {
        AtTable();
        AddFish(FishRecord(17, 60, 424.75f, 444.1f));
        // Emptying the pool and dropping the template are both needed: otherwise a net could be
        // reused or made anew.
        Table.Table.Pools.ClearPool("netPool");
        Table.NetPre = null;
        // Holds the pointer on the fish until a bullet flies, for six frames at most; the release
        // after it stops further shots, so the bullet list can run empty.
        for (var frames = 0; frames < 6 && Table.AllBullet.Count == 0; frames++) Pointer(new System.Numerics.Vector2(424.75f, 444.1f), true);
        Pointer(new System.Numerics.Vector2(424.75f, 444.1f), false);
        RunUntil(() => Table.AllBullet.Count == 0, "the bullet did not leave flight", 2);
        Assert.True(Logs("catchErrorInCreateNet(发送请求):"));
        // The bullet is taken off the seat's count even though its net failed.
        Assert.Equal(0, Own.BulletCount);
        Assert.True(Table.Table.HitTestRunning);
    }
}
