/*
 * Sends the server's broadcasts to a seated table and checks what each one does to the fish, the
 * seats' scores, the coins and the effects. Apply handles a broadcast at once, so results such as
 * a new score or a fish leaving AllFish are checked straight after it, while flights, pauses and
 * shakes are checked after Run or Step has moved the clock. Killed fish, coins and floating scores
 * share DeadFishParent, and the helpers tell them apart by component. AtTable seats the player at
 * 0 and a second one at 2, which leaves 1 and 3 empty for the tests of the seat list.
 */
using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla.Table;

/// <summary>The broadcasts at the table: fish lists and changes, kills with their coins, scores and piles, ring kills, screen bombs, seats, scene changes.</summary>
public sealed class FenlaTableBroadcastTests : FenlaTableHost
{
    private void AtTable(long gold = 500_000)
    {
        EnterRoom(1);
        Seats(gold, (2, 300_000, 99));
    }

    /// <summary>
    /// Counts active coins under DeadFishParent. Coins still waiting for their flight are hidden
    /// and are left out, as are those that have gone back.
    /// </summary>
    private List<Fenla_Coin> FlyingCoins() =>
        Table.DeadFishParent!.Object.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Fenla_Coin>()).OfType<Fenla_Coin>().ToList();

    /// <summary>
    /// Takes active scores only, so the list becomes empty once a score has finished and been
    /// hidden.
    /// </summary>
    private List<Fenla_Score> Scores() =>
        Table.DeadFishParent!.Object.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Fenla_Score>()).OfType<Fenla_Score>().ToList();

    /// <summary>
    /// Follows one kill through its whole course: score, death and pile at once, coins in flight
    /// after 0.6 s, coins and fish gone after 1.8 s, and the floating score gone after 2.8 s.
    /// </summary>
    [Fact]
    public void A_kill_sets_the_seat_s_score_plays_the_death_flies_coins_to_the_seat_and_raises_a_coin_pile()
    {
        AtTable();
        AddFish(FishRecord(10, 11, 700, 400));
        var fish = Table.AllFish.Single();
        Apply(UserCmd.BroadcastFishHit, Batch(560_000, 1000, Kill(0, 11, 60_000)));

        Assert.Equal(560_000, Own.FinalScore);
        // The player's own gold follows because the kill is for the player's seat; the next test
        // shows that another seat's kill leaves it alone.
        Assert.Equal(560_000, User.Gold);
        Assert.Empty(Table.AllFish);
        Assert.False(fish.isRun);
        Assert.Same(Table.DeadFishParent, fish.Transform.Parent);
        // kind 10 gives ten coins, each in a rising trail from the fish, hidden until its flight shows it
        Assert.Equal(10, Table.DeadFishParent!.Object.Children.Count(c => c.GetComponent<Fenla_Coin>() is not null));
        var score = Scores().Single();
        Assert.Equal("60000", score.GetComponent<Text>()!.Value);
        // The score appears 100 to the right of the fish and 100 above it: (700, 400) gives (800,
        // 500).
        Assert.Equal(new Vector2(800, 500), new Vector2(score.X, score.Y));
        var pile = Table.moveCoinList[0].Single();
        Assert.True(pile.Object.ActiveSelf);
        Assert.Equal(8, pile.showNum); // multiple 60 gives a pile of 60 / 10 + 2 coins

        Run(0.6);
        Assert.NotEmpty(FlyingCoins());
        Assert.Contains("coin1", Sounds());
        Assert.Contains("f10", Sounds());
        // the coins land at the seat and go back to their pool; the fish's death ends in the pool too
        Run(1.2);
        Assert.Empty(FlyingCoins());
        Assert.False(fish.Object.ActiveSelf);
        Run(1);
        Assert.Empty(Scores());
        // The pile's label gives the win in thousands with two decimals, so 60,000 reads 60.00.
        Assert.Equal("60.00千", pile.fenla_fenshu!.text!.Value);
    }

    [Fact]
    public void The_coins_of_a_kill_land_on_the_killer_s_seat()
    {
        AtTable();
        AddFish(FishRecord(3, 12, 700, 300));
        Apply(UserCmd.BroadcastFishHit, Batch(301_000, 1000, Kill(2, 12, 1000)));
        // The coins are collected before the clock moves and without regard to being active,
        // because they start hidden and leave this parent when they land.
        var coins = Table.DeadFishParent!.Object.Children.Select(c => c.GetComponent<Fenla_Coin>()).OfType<Fenla_Coin>().ToList();
        Assert.Equal(2, coins.Count);
        var landed = new List<Vector2>();
        for (var t = 0f; t < 2f; t += Frame)
        {
            World.Step(Frame);
            // Every place is kept, since the dip of the bounce lasts a few frames and cannot be
            // seen in the final position.
            foreach (var c in coins) landed.Add(new Vector2(c.X, c.Y));
        }
        // both end at the seat's target, where their flight ends and their pool takes them back
        Assert.All(coins, c => Assert.Equal(new Vector2(1144, 724), new Vector2(c.X, c.Y)));
        // A coin passes if it is hidden or has moved to another parent, so the check does not
        // depend on how the pool stores it.
        Assert.All(coins, c => Assert.False(c.Object.ActiveInHierarchy && c.Transform.Parent == Table.DeadFishParent));
        Assert.Contains(landed, p => p.Y < 300); // the bounce goes down first for a top seat
        Assert.Equal(301_000, Table.Battery[2]!.FinalScore);
        Assert.Equal(500_000, User.Gold); // another seat's kill does not touch the player's gold
    }

    /// <summary>
    /// Separates two cases. A batch without entries names no seat, so its score of 1 is dropped; an
    /// entry for a fish that is gone still names one, so the score and the pile are applied.
    /// </summary>
    [Fact]
    public void A_kill_without_entries_changes_nothing_and_one_for_a_fish_that_is_gone_only_raises_the_pile()
    {
        AtTable();
        Apply(UserCmd.BroadcastFishHit, Batch(1, 1000));
        Assert.Equal(500_000, Own.FinalScore);
        Apply(UserCmd.BroadcastFishHit, Batch(510_000, 1000, Kill(0, 404, 10_000)));
        Assert.Equal(510_000, Own.FinalScore);
        Assert.Single(Table.moveCoinList[0]);
        // Coins start from the fish, so without a fish there are none, although the pile stands.
        Assert.Empty(FlyingCoins());
    }

    /// <summary>
    /// The two rows lie on either side of the valid seats 0 to 3. The refusal must come before the
    /// fish is touched, so that a later valid kill can still take it.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_kill_for_a_seat_that_is_not_at_the_table_is_refused_with_a_log_line(int seat)
    {
        AtTable();
        AddFish(FishRecord(3, 13, 700, 300));
        Apply(UserCmd.BroadcastFishHit, Batch(1, 1000, Kill(seat, 13, 1000)));
        Assert.True(Logs($"seat {seat} is not a seat of the table"));
        // An index error caught and logged somewhere would also leave the table running, so its
        // absence is checked separately from the refusal's own line.
        Assert.DoesNotContain(Logged, l => l.Contains("IndexOutOfRange", StringComparison.Ordinal));
        Assert.Single(Table.AllFish);
        // the table goes on: the next broadcast is handled
        Apply(UserCmd.BroadcastFishHit, Batch(505_000, 1000, Kill(0, 13, 5000)));
        Assert.Empty(Table.AllFish);
    }

    /// <summary>
    /// One fish causes both effects: kind 17 is large enough to shake the table, and the energy
    /// mark on the kill brings the card.
    /// </summary>
    [Fact]
    public void A_big_fish_shakes_the_table_and_an_energy_kill_flies_the_energy_card_to_the_seat()
    {
        AtTable();
        // A global value that the table reads when the card is won, so it has to be set before the
        // kill.
        global::GlobalData.energyTime = 2.5f;
        AddFish(FishRecord(17, 14, 700, 400));
        Apply(UserCmd.BroadcastFishHit, Batch(600_000, 1000, Kill(0, 14, 100_000, energy: true)));
        Run(0.5);
        // The shake moves the table's anchored position, which is zero at rest; any offset halfway
        // through is proof enough.
        Assert.NotEqual(Vector2.Zero, ((RectTransform)Table.Transform).AnchoredPosition);
        var card = Table.energyObjList[0];
        Assert.True(card.ActiveSelf);
        Assert.True(Own.isEnergy);
        Assert.Equal(4, Own.BatteryLv);
    }

    /// <summary>
    /// The card is given 2.5 s. It is still held at 2.2 s, and at 3.4 s the card is hidden and the
    /// cannon is back from level 4 to level 0.
    /// </summary>
    [Fact]
    public void An_energy_card_lasts_its_seconds_and_then_the_cannon_shows_its_bet_s_look_again()
    {
        AtTable();
        global::GlobalData.energyTime = 2.5f;
        AddFish(FishRecord(3, 15, 700, 400));
        Apply(UserCmd.BroadcastFishHit, Batch(600_000, 1000, Kill(0, 15, 1000, energy: true)));
        Assert.Equal(2.5f, Table.EnergyTimeList[0]);
        Assert.Equal(4, Own.BatteryLv); // a bet of 1000 in room 1 is at least the card's 600
        Run(2.2);
        Assert.True(Own.isEnergy);
        Run(1.2);
        Assert.False(Own.isEnergy);
        Assert.False(Table.energyObjList[0].ActiveSelf);
        Assert.Equal(0, Own.BatteryLv);
    }

    /// <summary>
    /// The ring fish 21 and fish 22 are in the broadcast and die. Fish 23 is not listed and stays,
    /// so the server's list decides who belongs to the group, not the distance.
    /// </summary>
    [Fact]
    public void A_ring_kill_takes_the_group_with_it_and_raises_one_pile_for_the_sum()
    {
        AtTable();
        AddFish(FishRecord(12, 21, 600, 400, props: 1), FishRecord(4, 22, 500, 300), FishRecord(5, 23, 400, 300));
        // Props of 1 is what gives the fish its ring; without one the test would be about an
        // ordinary fish.
        Assert.NotNull(Table.AllFish[0].Circle);
        Apply(UserCmd.BroadcastCircleDelete, Batch(700_000, 1000, Kill(0, 21, 20_000), Kill(0, 22, 3000), Kill(0, 404, 7000)));
        Assert.Equal(new[] { 23 }, Table.AllFish.Select(f => f.Code));
        Assert.Equal(700_000, Own.FinalScore);
        // Two floating scores for three entries: code 404 has no fish to show one over, yet its
        // 7,000 is part of the pile's sum.
        Assert.Equal(2, Scores().Count);
        Assert.Empty(FlyingCoins());
        Assert.Equal(5, Table.moveCoinList[0].Single().showNum); // 30000 / 1000 = 30: 30 / 10 + 2
    }

    /// <summary>
    /// The listed fish leave AllFish at once, so they can no longer be hit or locked, but their
    /// deaths and the total wait for the pause of one second.
    /// </summary>
    [Fact]
    public void A_screen_bomb_pauses_then_shakes_and_its_victims_die_together_and_the_box_shows_the_total()
    {
        AtTable();
        AddFish(FishRecord(19, 31, 683, 384), FishRecord(3, 32, 300, 300, speed: 50), FishRecord(4, 33, 900, 300), FishRecord(6, 34, 900, 600));
        Apply(UserCmd.BroadcastScreenBoom, Batch(800_000, 1000, Kill(0, 31, 50_000), Kill(0, 32, 4000), Kill(0, 33, 6000)));
        Assert.Equal(new[] { 34 }, Table.AllFish.Select(f => f.Code));
        // The number of children before the pause ends, not a fish. Coins added later must raise
        // it.
        var victim = Table.DeadFishParent!.Object.Children.Count;
        // The score is taken from the batch and not added up: 500,000 plus the wins of 60,000
        // would give 560,000.
        Assert.Equal(800_000, Own.FinalScore);
        Run(0.5);
        Assert.False(Own.Img_HandselScoreBox!.Object.ActiveSelf);
        Run(0.6);
        Assert.True(Own.Img_HandselScoreBox!.Object.ActiveSelf);
        // The sum of all entries, bomb included: 50,000 + 4,000 + 6,000.
        Assert.Equal("60000", Own.Txt_HandselScore!.Value);
        Assert.Single(Table.moveCoinList[0]);
        Assert.True(Table.DeadFishParent.Object.Children.Count > victim); // their coins fly
    }

    /// <summary>
    /// The pause of each bomb kind, on the hand-driven clock: until it ends the victims are held (out of
    /// play, alive, no box); the bombs 19 and 21 let them swim on, the cut-scene fish 25 and 26 freeze them
    /// where they are; then they die together and the box shows the total.
    /// </summary>
    [Theory]
    [InlineData(19, 1, false)]
    [InlineData(21, 2, false)]
    [InlineData(25, 12, true)]
    [InlineData(26, 30, true)]
    public void A_screen_bomb_holds_its_victims_for_its_kind_s_pause_and_a_cut_scene_fish_freezes_them(int kind, float pause, bool frozen)
    {
        AtTable();
        // Takes the cut scenes out, so that kinds 25 and 26 are timed by the pause alone.
        Table.Table.CutScenes = NoCutScenes.Instance;
        AddFish(FishRecord(kind, 31, 683, 384), FishRecord(3, 32, 1000, 300, speed: 50), FishRecord(4, 33, 1200, 600, speed: 40));
        // References are kept here because the broadcast empties AllFish while the victims are
        // still alive.
        var victims = Table.AllFish.Where(f => f.Code != 31).ToList();
        Apply(UserCmd.BroadcastScreenBoom, Batch(800_000, 1000, Kill(0, 31, 50_000), Kill(0, 32, 4000), Kill(0, 33, 6000)));
        Assert.Empty(Table.AllFish);
        // Taken after the broadcast, so it is the place from which the pause begins.
        var start = victims.Select(f => f.X).ToList();

        // The state is checked 0.1 s before the pause ends and again 0.1 s after it; for kind 19
        // that is at 0.9 s and 1.1 s.
        Run(pause - 0.1);
        Assert.All(victims, f => Assert.True(f.isRun && !f.goDie, $"fish {f.Code} died before the pause ended"));
        Assert.False(Own.Img_HandselScoreBox!.Object.ActiveSelf);
        for (var i = 0; i < victims.Count; i++)
        {
            // A frozen victim must have speed 0 and exactly its old X. A swimming one moves
            // towards smaller X and must have covered most of the way: at speed 50 with a pause of
            // 1 s, more than 50 * 0.8 = 40.
            if (frozen) Assert.Equal((0, start[i]), (victims[i].Speed, victims[i].X));
            else Assert.True(start[i] - victims[i].X > victims[i].Speed * (pause - 0.2), $"fish {victims[i].Code} did not swim on");
        }

        Run(0.2);
        Assert.All(victims, f => Assert.False(f.isRun));
        Assert.All(victims, f => Assert.Same(Table.DeadFishParent, f.Transform.Parent));
        Assert.True(Own.Img_HandselScoreBox!.Object.ActiveSelf);
        Assert.Equal("60000", Own.Txt_HandselScore!.Value);
    }

    /// <summary>
    /// A kill shakes the table for 1.3 s when its fish is of kind 16 or more, kind 20 excepted, which shakes
    /// when the kind it takes at death is 16 or more; smaller fish leave the table still.
    /// </summary>
    [Theory]
    [InlineData(15, -1, false)]
    [InlineData(16, -1, true)]
    [InlineData(18, -1, true)]
    [InlineData(20, 15, false)]
    [InlineData(20, 16, true)]
    public void A_kill_of_a_big_fish_shakes_the_table_for_a_second_and_a_bit(int kind, int takes, bool shakes)
    {
        // For kind 20 the deciding number is the ChangeTargetId set below: 15 keeps the table
        // still and 16 shakes it. The other rows send -1 and are judged by their own kind.
        AtTable();
        AddFish(FishRecord(kind, 61, 700, 400));
        var table = (RectTransform)Table.Transform;
        var kill = Kill(0, 61, 9000);
        kill["ChangeTargetId"] = takes;
        Apply(UserCmd.BroadcastFishHit, Batch(560_000, 1000, kill));

        // Keeps the largest offset over all frames, because a shake can pass through zero and a
        // single reading might miss it.
        var moved = 0f;
        // Stops measuring at 1.2 s, inside the 1.3 s shake; the run of 0.2 s after it goes past
        // the end, where the table must be exactly at rest again.
        var end = Now + 1.2;
        while (Now < end)
        {
            Step();
            moved = Math.Max(moved, table.AnchoredPosition.Length());
        }
        if (shakes) Assert.True(moved > 3, $"the table moved at most {moved}");
        else Assert.Equal(0, moved);
        Run(0.2);
        Assert.Equal(Vector2.Zero, table.AnchoredPosition);
    }

    /// <summary>
    /// Kind 20 is not a bomb, so both fish stay on the table although the broadcast lists them; the
    /// score of 900,000 is set all the same.
    /// </summary>
    [Fact]
    public void A_screen_bomb_whose_first_fish_is_no_bomb_only_sets_the_score()
    {
        AtTable();
        AddFish(FishRecord(20, 41, 683, 384), FishRecord(3, 42, 300, 300));
        Apply(UserCmd.BroadcastScreenBoom, Batch(900_000, 1000, Kill(0, 41, 1), Kill(0, 42, 1)));
        Assert.Equal(900_000, Own.FinalScore);
        Assert.Equal(2, Table.AllFish.Count);
    }

    /// <summary>
    /// Sends code 51 twice to show that a known code updates the same object. A second object for
    /// it would leave two fish with one code, and a later kill or delete could reach the wrong one.
    /// </summary>
    [Fact]
    public void Fish_lists_set_known_fish_again_in_place_steer_them_and_take_them_off_with_their_rings()
    {
        AtTable();
        Apply(UserCmd.BroadcastFishData, new JObject { ["IsFishRoute"] = false, ["Fishs"] = new JArray(FishRecord(8, 51, 100, 100, props: 1)) });
        var fish = Table.AllFish.Single();
        // Kept so that the ring can be checked after the fish is deleted, when the fish may no
        // longer refer to it.
        var ring = fish.Circle!;
        Apply(UserCmd.BroadcastFishData, new JObject { ["IsFishRoute"] = false, ["Fishs"] = new JArray(FishRecord(8, 51, 900, 500, props: 1)) });
        Assert.Same(fish, Table.AllFish.Single());
        Assert.Equal((900f, 500f), (fish.X, fish.Y));
        Assert.Same(ring, fish.Circle); // one ring a fish

        // A steering entry changes the turning speed and marks the fish as turning; the list above
        // is the one that sets positions.
        Apply(UserCmd.BroadcastFishChange, new JArray(new JObject { ["C"] = 51, ["AS"] = 45, ["TX"] = 0, ["TY"] = 0 }));
        Assert.Equal(45, fish.AngleSpeed);
        Assert.True(fish.IsNeedChangeAngle);

        Apply(UserCmd.BroadcastFishDelete, new JArray(new JObject { ["C"] = 51 }));
        Assert.Empty(Table.AllFish);
        Assert.False(fish.Object.ActiveSelf);
        Assert.False(ring.Object.ActiveSelf);
        // Props are cleared with the delete, so the object does not carry its ring state into
        // another use.
        Assert.Equal(0, fish.Props);
    }

    [Fact]
    public void New_fish_end_what_the_last_tide_left_and_a_bad_record_drops_the_rest_with_a_log_line()
    {
        AtTable();
        AddFish(FishRecord(3, 61, 100, 100));
        // Puts the fish into the tide by hand, which saves playing a whole tide to get one left
        // over.
        Table.Table.fishTide.Add(Table.AllFish[0]);
        // The middle record has no usable fields. Fish 62 before it is created, fish 63 after it
        // is not, and fish 61 goes because it belonged to the tide.
        AddFish(FishRecord(4, 62, 200, 200), new JObject { ["I"] = 5 }, FishRecord(5, 63, 300, 300));
        Assert.Equal(new[] { 62 }, Table.AllFish.Select(f => f.Code));
        Assert.True(Logs("[BroadcastFishCreate] "));
    }

    /// <summary>
    /// A seat list is complete in itself: seat 2 is missing from the second one and is cleared,
    /// while seat 3 appears in it and is filled.
    /// </summary>
    [Fact]
    public void The_seat_list_seats_the_players_clears_the_others_and_shows_their_energy()
    {
        AtTable();
        Assert.True(Table.Battery[2]!.HasjoinUser);
        Assert.Equal(new[] { UserId, 99 }, global::GlobalData.sameRoomID);
        Apply(UserCmd.BroadcastSeatData, new JArray(
            new JObject { ["Order"] = 0, ["Gold"] = 450_000, ["ID"] = UserId, ["EnergyTime"] = 12.5 },
            new JObject { ["Order"] = 3, ["Gold"] = 10_000, ["ID"] = 42, ["EnergyTime"] = 0 }));
        Assert.False(Table.Battery[2]!.HasjoinUser);
        Assert.True(Table.Battery[3]!.HasjoinUser);
        Assert.Equal(450_000, User.Gold);
        // The remaining energy time comes from the list, so a seat can show its card without a
        // kill having been seen.
        Assert.Equal(12.5f, Table.EnergyTimeList[0]);
        Assert.True(Table.energyObjList[0].ActiveSelf);
        Assert.Equal(new[] { UserId, 42 }, global::GlobalData.sameRoomID);
    }

    /// <summary>
    /// Checks three moments: the new fish speed at once, the wave and the new scene number at 3.1
    /// s, and the finished background at 10.1 s.
    /// </summary>
    [Fact]
    public void A_scene_change_stops_the_fire_for_ten_seconds_and_brings_the_new_background()
    {
        AtTable();
        AddFish(FishRecord(3, 71, 100, 100, speed: 10));
        Apply(UserCmd.BroadcastChangeScene, new JObject { ["FishSpeed"] = 200, ["SceneID"] = 2 });
        Assert.True(Table.IsChangeSceneing);
        Assert.Equal(200, Table.AllFish[0].Speed);
        // Turns automatic fire on during the change, so that the absence of shots below is the
        // change holding them back and not a lack of input.
        Table.AutoOnClick();
        Run(3.1);
        Assert.Equal(2, Context_Fenla.SceneID);
        Assert.Contains("wave", Sounds());
        Assert.True(Table.Img_ChangeBg!.Object.ActiveSelf);
        Assert.Empty(RequestsOf(UserCmd.UserShoot));
        Run(7);
        Assert.False(Table.IsChangeSceneing);
        // The background's number is one above the scene's: SceneID 2 shows gamebg_3.
        Assert.Equal("gamebg_3", Table.Img_Bg!.Sprite!.Name);
        Assert.False(Table.Img_ChangeBg.Object.ActiveSelf);
        Run(0.5);
        // Fire starts again without another press, so the change suspends automatic fire and does
        // not switch it off.
        Assert.NotEmpty(RequestsOf(UserCmd.UserShoot));
    }
}
