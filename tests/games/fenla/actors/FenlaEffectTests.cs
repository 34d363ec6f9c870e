/*
 * Runs the short-lived effects of the game through their lives: each is taken from its pool or
 * built by hand, started with Init, and followed in simulated time until it ends. Most tests check
 * just before and just after a deadline, so step sizes and counts belong to what is tested. Pooled
 * objects come back with their old state, and the net and score tests therefore use the same
 * instance more than once. The beam and the explosion have a routine as their Init, which does its
 * work only when passed to StartRoutine.
 */
using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.UI;

namespace Tests.Games.Fenla.Actors;

/// <summary>Nets, coins, coin piles and their labels, scores, water, the beam, the explosion and the ingot.</summary>
public sealed class FenlaEffectTests : FenlaActorTest
{
    /// <summary>
    /// The speed is 0, so the bullet stays put and a net opened from it has a known place and
    /// angle.
    /// </summary>
    private Fenla_Bullet Bullet(int level, float x, float y, float angle)
    {
        var bullet = Spawn<Fenla_Bullet>(Fenla_Bullet.PoolName, ActorTemplate<Fenla_Bullet>("Bullet"));
        bullet.Init(x, y, level, 0, 0, angle, true, -1);
        return bullet;
    }

    /// <summary>
    /// The effects need just a seat number and a position from their cannon, so no labels or bars
    /// are attached.
    /// </summary>
    private Fenla_Battery Cannon(int seat)
    {
        var rect = RectTransform.Create("Battery" + (seat + 1), Field);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Object.AddComponent<Image>();
        var cannon = rect.Object.AddComponent<Fenla_Battery>();
        cannon.OrderID = seat;
        cannon.SetPosition(cannon.GunPoint[seat]);
        return cannon;
    }

    [Fact]
    public void A_net_of_a_level_2_bullet_opens_with_the_look_3_frames_and_the_triangle_and_leaves_after_its_last_frame()
    {
        var bullet = Bullet(2, 300, 200, 45);
        var net = Spawn<Fenla_Net>(Fenla_Net.PoolName, ActorTemplate<Fenla_Net>("Net"));
        // The net takes place, level and angle from the bullet. Its picture is turned 90 degrees
        // further than the flight, 45 + 90 = 135, and level 2 selects the sprites named net_3.
        net.Init(bullet);
        Assert.Equal((300f, 200f, 135f), (net.X, net.Y, net.Rotation));
        Assert.Equal(new[] { "net_3_0", "net_3_1", "net_3_2", "net_3_3" }, net.Net.Select(s => s!.Name));
        Assert.Same(Fenla_Load.netPolygonList[2], net.polygon);
        Assert.Equal("net_3_0", net.Img_Net!.Sprite!.Name);

        // The polygon is shared by the nets of a level, so it gets this net's place and rotation
        // only when this call is made.
        net.NetPolygonPointsMove(bullet);
        Assert.Equal((135f, 300f, 200f), (net.polygon!.getRotation(), net.polygon.getX(), net.polygon.getY()));

        // a frame every 0.04 s of fixed steps: the last one after 0.12 s, then "net1" and 0.1 s more
        World.Step(0.02f, 6);
        Assert.Equal("net_3_3", net.Img_Net.Sprite!.Name);
        Assert.Contains("net1", Played());
        Assert.False(InPool(Fenla_Net.PoolName, net.Object));
        // Six more steps make 0.12 seconds, past the 0.1 that the last frame stays.
        World.Step(0.02f, 6);
        Assert.True(InPool(Fenla_Net.PoolName, net.Object));
    }

    [Fact]
    public void A_net_from_the_pool_lives_as_a_new_one_with_the_frames_of_its_new_level_even_when_it_was_hidden_in_its_life()
    {
        // Records what can be seen after each step of 0.02 seconds: the sprite name, or "pool"
        // once the net has gone back. Two lives can then be compared step by step.
        string[] Life(Fenla_Net net, int steps)
        {
            var seen = new List<string>();
            for (var i = 0; i < steps; i++)
            {
                World.Step(0.02f);
                seen.Add(InPool(Fenla_Net.PoolName, net.Object) ? "pool" : net.Img_Net!.Sprite!.Name);
            }
            return seen.ToArray();
        }
        var template = ActorTemplate<Fenla_Net>("Net");
        var first = Spawn<Fenla_Net>(Fenla_Net.PoolName, template);
        first.Init(Bullet(2, 300, 200, 45));
        var fresh = Life(first, 13);
        // The frame changes at steps 2, 4 and 6. The last one stays through step 11, and the net
        // is in the pool from step 12.
        Assert.Equal(["net_3_0", "net_3_1", "net_3_1", "net_3_2", "net_3_2", "net_3_3", "net_3_3", "net_3_3", "net_3_3", "net_3_3", "net_3_3", "pool", "pool"], fresh);

        // taken again for another level after four more frames' worth of its frame timer ran in the pool
        var again = Spawn<Fenla_Net>(Fenla_Net.PoolName, template);
        Assert.Same(first, again);
        // A level 0 net must follow the same timetable with its own sprites. A timer or frame
        // number carried over from the first life would shift the sequence.
        again.Init(Bullet(0, 100, 100, 0));
        Assert.Same(Fenla_Load.netPolygonList[0], again.polygon);
        Assert.Equal(fresh.Select(n => n.Replace("net_3_", "net_1_")), Life(again, 13));

        // hidden in the middle of its life (the pool emptied): taken again, it lives its whole life once more
        var third = Spawn<Fenla_Net>(Fenla_Net.PoolName, template);
        third.Init(Bullet(2, 300, 200, 45));
        Life(third, 7);
        // After 7 steps the net is on its last frame with its removal pending. Going back early
        // must cancel that, or the old countdown would cut the next life short.
        Pools.Despawner(Fenla_Net.PoolName, third.Transform);
        var fourth = Spawn<Fenla_Net>(Fenla_Net.PoolName, template);
        Assert.Same(third, fourth);
        fourth.Init(Bullet(2, 300, 200, 45));
        Assert.Equal(fresh, Life(fourth, 13));
    }

    /// <summary>
    /// From y 300 the coin for seat 2 stops at offsets -100, +10, -30, +20, -10 and +30, and the
    /// one for seat 0 at the same offsets with the signs turned. X stays at 700 until the flight to
    /// the seat begins.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 200f, 310, 270, 320, 290, 330 }, 1144f, 724f)]
    [InlineData(0, new[] { 400f, 290, 330, 280, 310, 270 }, 224f, 44f)]
    public void A_coin_bounces_then_flies_to_its_seat(int seat, float[] bounces, float endX, float endY)
    {
        var coin = Spawn<Fenla_Coin>(Fenla_Coin.PoolName, ActorTemplate<Fenla_Coin>("Coin"));
        coin.Init(Cannon(seat), 700, 300);
        Assert.Contains("coin1", Played());
        Assert.Equal("coins_1", coin.Img_Coin!.Sprite!.Name);

        var seen = new List<Vector2>();
        var frames = new HashSet<string>();
        // The cap of 200 frames, about 3.3 seconds, ends the loop even if the coin fails to return
        // to its pool.
        for (var i = 0; i < 200 && !InPool(Fenla_Coin.PoolName, coin.Object); i++)
        {
            World.Step(1f / 60);
            var at = new Vector2(coin.X, coin.Y);
            // Repeated positions are dropped, so a pause at a stop counts once.
            if (seen.Count == 0 || seen[^1] != at) seen.Add(at);
            frames.Add(coin.Img_Coin.Sprite!.Name);
        }
        Assert.True(InPool(Fenla_Coin.PoolName, coin.Object));
        var stops = bounces.Select(y => new Vector2(700, y)).Append(new Vector2(endX, endY)).ToList();
        var index = 0;
        // Walks the path once and moves on to the next stop only when the current one is met. The
        // stops must therefore appear in this order, with positions in between allowed.
        foreach (var at in seen)
        {
            if (index < stops.Count && Vector2.Distance(at, stops[index]) < 1e-3f) index++;
        }
        Assert.Equal(stops.Count, index);
        Assert.Equal(new Vector2(endX, endY), seen[^1]);
        Assert.True(frames.Count > 5); // it spins while it flies
    }

    /// <summary>
    /// Builds a pile by hand while its root is inactive, so the coin template, label and sprites
    /// are in place when it is switched on. The first two coin sprites double as the label's
    /// plates, which lets the tests recognise a plate by its name.
    /// </summary>
    private Fenla_JinBiObj Pile()
    {
        var root = RectTransform.Create("JinBi", Field);
        root.Object.SetActive(false);
        var pile = root.Object.AddComponent<Fenla_JinBiObj>();
        var coin = RectTransform.Create("Coin", root);
        coin.Object.AddComponent<Image>();
        coin.Object.SetActive(false);
        pile.item = coin.Object;
        var label = RectTransform.Create("Label", root);
        var fenshu = label.Object.AddComponent<Fenla_FenShu>();
        fenshu.text = RectTransform.Create("Text", label).Object.AddComponent<Text>();
        fenshu.img = label.Object.AddComponent<Image>();
        fenshu.hong = Fenla_Load.LoadCoin()[0];
        fenshu.lv = Fenla_Load.LoadCoin()[1];
        pile.fenla_fenshu = fenshu;
        pile.sprites = Fenla_Load.LoadCoin().Take(3).ToArray();
        root.Object.SetActive(true);
        return pile;
    }

    [Fact]
    public void A_pile_of_eight_shows_three_coins_at_once_and_lands_the_top_five_one_by_one()
    {
        var pile = Pile();
        // Of eight coins the top five land one by one, so 8 - 5 = 3 are visible at once. Coins sit
        // 12 units apart, which puts the label at 8 * 12 = 96, and the last argument 2 picks the
        // third sprite.
        pile.InitJinBi(8, 3, 250, 0, 2);
        Assert.Equal((2, 8), (pile.MMM, pile.showNum));
        Assert.Equal(new Vector3(0.45f), pile.Transform.LocalScale);
        Assert.Equal(8, pile.items.Count);
        Assert.Equal(Enumerable.Range(0, 8).Select(k => new Vector2(0, k * 12)), pile.items.Select(i => ((RectTransform)i.Transform).AnchoredPosition));
        Assert.Equal(new Vector2(0, 96), ((RectTransform)pile.fenla_fenshu!.Transform).AnchoredPosition);
        Assert.Equal(new[] { true, true, true, false, false, false, false, false }, pile.items.Select(i => i.Object.ActiveSelf));
        Assert.All(pile.items.Take(3), i => Assert.Equal("coins_3", i.Sprite!.Name));
        Assert.Equal("2.50百", pile.fenla_fenshu.text!.Value);
        Assert.Equal("coins_1", pile.fenla_fenshu.img!.Sprite!.Name); // odd pile count: red plate

        pile.InitJinBi(2, 4, 1, 0, 0); // still landing: ignored
        Assert.Equal((2, 8), (pile.MMM, pile.showNum));

        // Keeps each new number of visible coins. It begins at 4 because the first falling coin
        // shows within the first step, and a jump such as 4 to 6 would mean that two landed
        // together.
        var landed = new List<int>();
        for (var i = 0; i < 100 && pile.isPlay; i++)
        {
            World.Step(0.01f);
            var shown = pile.items.Count(c => c.Object.ActiveSelf);
            if (landed.Count == 0 || landed[^1] != shown) landed.Add(shown);
        }
        Assert.False(pile.isPlay);
        Assert.Equal(new[] { 4, 5, 6, 7, 8 }, landed);
        Assert.True(pile.fenla_fenshu.Object.ActiveSelf);
        Assert.All(pile.items, i => Assert.Equal("coins_3", i.Sprite!.Name));

        // Accepted now that the landing is over. Two coins are fewer than five, so none is shown
        // at once; the label moves down to 2 * 12 = 24, and the even number 4 selects the other
        // plate.
        pile.InitJinBi(2, 4, 57, 0, 1);
        Assert.Equal(new[] { false, false }, pile.items.Take(2).Select(i => i.Object.ActiveSelf));
        Assert.Equal("57.00", pile.fenla_fenshu.text.Value);
        Assert.Equal("coins_2", pile.fenla_fenshu.img.Sprite!.Name);
        Assert.Equal(new Vector2(0, 24), ((RectTransform)pile.fenla_fenshu.Transform).AnchoredPosition);
    }

    [Fact]
    public void A_pile_that_is_hidden_stops_landing_and_a_pile_that_ends_goes_back_to_its_pool()
    {
        var pile = Spawn<Fenla_JinBiObj>(Fenla_JinBiObj.PoolName, Pile().Object);
        pile.InitJinBi(3, 1, 5, 0, 0);
        Assert.True(pile.isPlay);
        // The pile is stopped in the middle of landing. Its playing flag has to be cleared,
        // because a pile that counts as landing ignores InitJinBi and could not be used again.
        pile.StopAndDestory();
        Assert.False(pile.isPlay);
        Assert.True(InPool(Fenla_JinBiObj.PoolName, pile.Object));
        Assert.Equal(new Vector3(-120, 0, 0), pile.Transform.LocalPosition);
    }

    /// <summary>
    /// Amounts below 100 are shown as they are, those from 100 are divided by 100 and those from
    /// 1000 by 1000: 999 gives 9.99 and 12344 gives 12.34. The rows hold doubles because a C#
    /// attribute cannot take a decimal.
    /// </summary>
    [Theory]
    [InlineData(57, "57.00")]
    [InlineData(0.5, "0.50")]
    [InlineData(99.99, "99.99")]
    [InlineData(100, "1.00百")]
    [InlineData(250, "2.50百")]
    [InlineData(999, "9.99百")]
    [InlineData(1000, "1.00千")]
    [InlineData(12344, "12.34千")]
    public void Pile_labels_count_in_hundreds_and_thousands(double amount, string text) =>
        Assert.Equal(text, Fenla_FenShu.Format((decimal)amount));

    [Fact]
    public void A_score_is_upright_for_its_seat_and_leaves_after_a_second_and_a_half()
    {
        var rect = RectTransform.Create("Score");
        rect.Object.SetActive(false);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Object.AddComponent<Text>();
        rect.Object.AddComponent<Fenla_Score>();
        var template = rect.Object;
        var first = Spawn<Fenla_Score>(Fenla_Score.PoolName, template);
        // Seat 1 is at the top, so the text is turned by 180 degrees, and it appears 100 units
        // right of and above the given point.
        first.Init(300, 1, 500, 400);
        Assert.Equal((180f, 600f, 500f), (first.Rotation, first.X, first.Y));
        Assert.Equal("300", first.GetComponent<Text>()!.Value);
        // Checks at 1.4 and 1.6 seconds enclose the end at 1.5.
        World.Step(0.1f, 14);
        Assert.False(InPool(Fenla_Score.PoolName, first.Object));
        World.Step(0.1f, 2);
        Assert.True(InPool(Fenla_Score.PoolName, first.Object));

        var second = Spawn<Fenla_Score>(Fenla_Score.PoolName, template);
        Assert.Same(first, second);
        // The reused object still has the 180 degrees of its first life, so Init must set the
        // rotation for seat 3 as well and not just for seats at the top.
        second.Init(12, 3, 0, 0);
        Assert.Equal(0, second.Rotation);
        Assert.Equal("12", second.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_water_steps_through_its_32_frames()
    {
        var water = RectTransform.Create("Water", Field).Object;
        water.AddComponent<Image>();
        var component = water.AddComponent<Fenla_Water>();
        // In 0.14 seconds the picture moves on by exactly one frame.
        World.Step(0.02f, 7);
        Assert.Equal(32, component.Water.Count);
        Assert.Equal("water_1", component.Img_Water!.Sprite!.Name);
        // Set to the last index, so that the next change has to wrap round to frame 0 instead of
        // running past the list.
        component.Now = 31;
        World.Step(0.02f, 6);
        Assert.Equal("water_0", component.Img_Water.Sprite!.Name);
    }

    [Fact]
    public void The_beam_pulls_a_fish_and_its_ring_into_the_cannon()
    {
        var fish = Spawn<Fenla_FishController>(Fenla_FishController.PoolName, ActorTemplate<Fenla_FishController>("Fish"));
        fish.Init(new Newtonsoft.Json.Linq.JObject
        {
            ["I"] = 3, ["P"] = 1, ["S"] = 0, ["C"] = 9, ["A"] = 0, ["AS"] = 0, ["TX"] = 0, ["TY"] = 0, ["X"] = 625, ["Y"] = 342,
        });
        // The fish's own swimming is switched off, so any movement measured below comes from the
        // beam.
        fish.isRun = false;
        fish.needStop = true;
        var ring = Spawn<Fenla_Circle>(Fenla_Circle.PoolName, ActorTemplate<Fenla_Circle>("Circle"));
        ring.Init(fish);
        fish.Circle = ring;

        var beamTemplate = ActorTemplate<Fenla_Arrow>("Arrow");
        ((RectTransform)beamTemplate.Transform).SizeDelta = new Vector2(100, 10);
        var beam = Spawn<Fenla_Arrow>("arrowPool", beamTemplate);
        beam.StartRoutine(beam.Init(Cannon(0), fish, 0));
        Assert.Equal((225f, 42f), (beam.X, beam.Y));
        Assert.Equal(5, beam.Transform.LocalScale.X, 3); // 500 units over a 100-unit beam
        Assert.Equal(Brisk_MathUtil.GetAngle(225, 42, 625, 342), beam.Rotation);

        // After 1.5 seconds fish and ring must each have covered more than half of the 500 units,
        // and the fish must be shrinking.
        World.Step(0.1f, 15);
        Assert.True(Brisk_MathUtil.Dst(fish.X, fish.Y, 225, 42) < 250);
        Assert.True(Brisk_MathUtil.Dst(ring.X, ring.Y, 225, 42) < 250);
        Assert.True(fish.Transform.LocalScale.X < 1);
        // At 2.5 seconds the pull is over. The ring is pooled along with its fish; otherwise it
        // would remain on the field without an owner.
        World.Step(0.1f, 10);
        Assert.True(InPool(Fenla_FishController.PoolName, fish.Object));
        Assert.True(InPool(Fenla_Circle.PoolName, ring.Object));
        Assert.Equal(0, fish.Props);
    }

    [Fact]
    public void The_explosion_moves_to_the_cannon_after_four_seconds_and_leaves_a_second_later()
    {
        var boom = Spawn<Fenla_Explode>(Fenla_Explode.PoolName, ActorTemplate<Fenla_Explode>("Explode"));
        var cannon = Cannon(2);
        boom.StartRoutine(boom.Init(2, cannon));
        // Time runs to 3.5 seconds here and to 4.5 after the next steps, on either side of the
        // move at four seconds.
        World.Step(0.5f, 7);
        Assert.NotEqual(cannon.X, boom.X);
        World.Step(0.5f, 2);
        Assert.Equal((1143.8f, 723.9f, 180f), (boom.X, boom.Y, boom.Rotation));
        // The total is now 4.75 seconds, and the last step brings it to 5.25, past the end one
        // second after the move.
        World.Step(0.25f);
        Assert.False(InPool(Fenla_Explode.PoolName, boom.Object));
        World.Step(0.5f);
        Assert.True(InPool(Fenla_Explode.PoolName, boom.Object));
    }

    [Fact]
    public void The_ingot_sits_on_its_fish_as_a_square_twice_its_larger_side()
    {
        var fish = Spawn<Fenla_FishController>(Fenla_FishController.PoolName, ActorTemplate<Fenla_FishController>("Fish"));
        // The fish is not started from a record here, so its picture has to be assigned by hand.
        fish.Img_Fish = fish.GetComponent<Image>();
        fish.SetPosition(300, 250);
        ((RectTransform)fish.Transform).SizeDelta = new Vector2(30, 50);
        var ingot = Spawn<Fenla_Sycee>(Fenla_Sycee.PoolName, ActorTemplate<Fenla_Sycee>("Sycee"));
        // The larger side of 30 by 50 is 50, which doubled gives a square of 100.
        ingot.Init(fish);
        Assert.Equal((300f, 250f), (ingot.X, ingot.Y));
        Assert.Equal(new Vector2(100, 100), ((RectTransform)ingot.Transform).SizeDelta);
        ingot.Delete();
        Assert.True(InPool(Fenla_Sycee.PoolName, ingot.Object));
    }
}
