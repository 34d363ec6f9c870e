using System.Numerics;
using Assets.Scritp.Game_Pasik;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using Tests.Games.Common.Table;
using static Tests.Games.Common.Table.FishSceneHost;

namespace Tests.Games.Pasik;

/// <summary>
/// The Pasik table's actors on the hand-driven clock, one fixed step (0.02 s) a frame: the fish's sprints
/// and frame sets, the ring kill with its arrow, the ring of a fish that goes, the muzzle flash and the
/// cannon's firing frames, a cleared seat, the prize box's rolling number and the order of special captures.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class PasikActorTests
{
    private const float FixedStep = 0.02f;

    /// <summary>The player at seat 0 of room 1; seat 1 and 2 taken by others.</summary>
    private static FishSceneHost AtTable()
    {
        var host = new FishSceneHost(FishGame.Pasik);
        host.EnterRoom(1);
        host.Seats(50_000_000, (1, 3_000_000, 8), (2, 2_000_000, 9));
        return host;
    }

    private static Pasik_GameLayout Layout(FishSceneHost host) => host.TableAs<Pasik_GameLayout>();

    private static Pasik_Battery Cannon(FishSceneHost host, int seat) => Layout(host).Battery[seat]!;

    /// <summary>Frames of one fixed step each, for <paramref name="seconds"/>.</summary>
    private static void Steps(FishSceneHost host, double seconds)
    {
        for (var i = 0; i < Math.Round(seconds / FixedStep); i++) host.Step(FixedStep);
    }

    private static bool Shown(Component actor) => actor.Object.ActiveInHierarchy;

    public static TheoryData<int, int, int, int> Sprinters => new()
    {
        // kind, frames of its swim set, the first frame of its sprint, the speed each sprint frame adds
        { 2, 16, 12, 100 },
        { 6, 9, 7, 200 },
        { 9, 12, 8, 100 },
    };

    [Theory]
    [MemberData(nameof(Sprinters))]
    public void A_sprinting_kind_speeds_up_by_400_over_the_last_frames_of_each_swim_cycle_and_slows_again_as_the_next_starts(int kind,
        int frames, int from, int gain)
    {
        using var host = AtTable();
        host.AddFish(FishRecord(kind, 71, 300, 540, angle: 180, speed: 50));
        var fish = Layout(host).AllFish.Single();
        Assert.Equal(frames, fish.FishSprites.Count);

        // two whole cycles at 0.1 s a frame: the speed at every frame shown
        var seen = new List<(int Frame, int Speed)>();
        var last = fish.Now;
        while (seen.Count < 2 * frames)
        {
            host.Step(FixedStep);
            if (fish.Now == last) continue;
            last = fish.Now;
            seen.Add((fish.Now, fish.Speed));
            Assert.Same(fish.FishSprites[fish.Now], fish.Img_Fish!.Sprite);
        }
        var cycle = Enumerable.Range(1, frames - 1).Append(0).Select(f => (f, 50 + (Math.Max(0, f - from + 1) * gain))).ToList();
        Assert.Equal(cycle.Concat(cycle), seen);
        Assert.Equal(400, (frames - from) * gain);
    }

    [Fact]
    public void Kind_20_swaps_its_nine_and_twenty_one_frame_sets_at_the_end_of_each()
    {
        using var host = AtTable();
        host.AddFish(FishRecord(20, 72, 900, 540));
        var fish = Layout(host).AllFish.Single();
        Assert.Equal(9, fish.nomalState.Count);
        Assert.Equal(21, fish.specialState.Count);
        Assert.Same(fish.nomalState, fish.FishSprites);

        // the set each cycle starts with, over 39 frame changes
        var sets = new List<int>();
        var last = fish.Now;
        for (var changes = 0; changes < 9 + 21 + 9;)
        {
            host.Step(FixedStep);
            if (fish.Now == last) continue;
            last = fish.Now;
            changes++;
            if (fish.Now == 0) sets.Add(fish.FishSprites.Count);
            Assert.Same(fish.FishSprites[fish.Now], fish.Img_Fish!.Sprite);
        }
        Assert.Equal([21, 9, 21], sets);
        Assert.True(fish.HasChange);
    }

    [Fact]
    public void A_stopped_kind_14_plays_its_dying_set_at_double_size_holds_the_last_frame_and_goes_when_its_capture_comes()
    {
        using var host = AtTable();
        host.AddFish(FishRecord(14, 81, 700, 540), FishRecord(14, 82, 1300, 540));
        var (first, second) = (Layout(host).AllFish[0], Layout(host).AllFish[1]);
        var entries = new[] { Kill(0, 81, 400_000, special: true), Kill(0, 82, 300_000, special: true) };
        foreach (var e in entries)
        {
            e["ICH"] = true;
            e["M"] = 5000;
        }
        host.Apply(30008, Batch(40_000_000, 10_000, entries));

        // both stop; the next frame change starts each one's dying set: sixteen frames 0.05 s apart at twice the size
        Steps(host, 0.12);
        foreach (var fish in new[] { first, second })
        {
            Assert.False(fish.isRun);
            Assert.True(fish.goDie);
            Assert.Same(fish.specialState, fish.FishSprites);
            Assert.Equal(16, fish.FishSprites.Count);
            Assert.Equal(0.05f, fish.nextTime);
            var native = fish.FishSprites[0]!.Rect;
            Assert.Equal(new Vector2(native.width * 2, native.height * 2), ((RectTransform)fish.Transform).SizeDelta);
        }

        // the capture queued last plays first: its set over, it goes; the other holds its last frame meanwhile
        Steps(host, 1.0);
        Assert.False(Shown(second));
        Assert.True(Shown(first));
        Assert.Same(first.FishSprites[15], first.Img_Fish!.Sprite);
        Steps(host, 0.7);
        Assert.Same(first.FishSprites[15], first.Img_Fish.Sprite);
        Assert.True(Shown(first));
        Assert.True(Layout(host).IsHandleSpecialFish[0]);

        // 2 s after the first box the first capture starts: its set has long played, so it goes at once
        Steps(host, 0.3);
        Assert.False(Shown(first));
        Assert.Equal("40.00", Cannon(host, 0).Txt_FishScore!.Value);
    }

    [Fact]
    public void A_ring_kill_s_arrow_reaches_from_the_seat_s_spot_pulls_the_fish_in_shrinks_it_with_its_ring_and_takes_them_away_at_4_s()
    {
        using var host = AtTable();
        host.AddFish(FishRecord(3, 91, 900, 500, props: 1));
        var fish = Layout(host).AllFish.Single();
        var ring = (Pasik_Circle)fish.Circle!;
        Assert.Same(Layout(host).CircleParent, ring.Transform.Parent);

        host.Apply(30014, Batch(3_250_000, 10_000, Kill(1, 91, 25_000)));
        var arrow = Layout(host).BulletParent!.Object.GetComponentsInChildren<Pasik_Arrow>().Single(Shown);
        var label = Layout(host).DeadFishParent!.Object.Children.Single(c => c.Name == "qqyScore" && c.ActiveSelf).GetComponent<Text>()!;

        Assert.Empty(Layout(host).AllFish);
        Assert.False(fish.isRun);
        Assert.Same(Layout(host).DeadFishParent, fish.Transform.Parent);
        Assert.Same(Layout(host).DeadFishParent, ring.Transform.Parent);
        Assert.Equal(3_250_000, Cannon(host, 1).FinalScore);
        Assert.Equal("￥2.50", label.Value);
        Assert.Equal(180, label.Transform.LocalEulerAngles.Z, 3);
        // the arrow starts at seat 1's spot, turned toward the fish and stretched exactly to it
        Assert.Equal(new Vector2(694, 1018), new Vector2(arrow.X, arrow.Y));
        Assert.Equal(Brisk_MathUtil.GetAngle(694, 1018, 900, 500), arrow.Rotation, 2);
        var width = ((RectTransform)arrow.Transform).Rect.width;
        Assert.Equal(Vector2.Distance(new(694, 1018), new(900, 500)) / width, arrow.Transform.LocalScale.X, 3);

        Steps(host, 1.96);
        Assert.Equal(new Vector2(900, 500), new Vector2(fish.X, fish.Y));
        Assert.Equal("", Cannon(host, 1).Txt_FishScore!.Value);

        // from 2 s to 3 s the arrow draws back and the fish (its ring with it) moves onto the arrow; at 3 s the seat shows the catch
        Steps(host, 1.1);
        Assert.Equal(694, fish.X, 1);
        Assert.Equal(1018, fish.Y, 1);
        Assert.Equal(new Vector2(fish.X, fish.Y), new Vector2(ring.X, ring.Y));
        Assert.Equal(0, arrow.Transform.LocalScale.X, 2);
        Assert.Equal("2.50", Cannon(host, 1).Txt_FishScore!.Value);

        Steps(host, 0.9);
        Assert.InRange(fish.Transform.LocalScale.X, 0.19f, 0.25f);
        Assert.InRange(ring.Transform.LocalScale.X, 0.19f, 0.25f);
        Assert.True(Shown(arrow) && Shown(fish) && Shown(ring));

        Steps(host, 0.1);
        Assert.False(Shown(arrow));
        Assert.False(Shown(fish));
        Assert.False(Shown(ring));
        Assert.Equal((0, null), (fish.Props, fish.Circle));
        Assert.Equal(Vector3.One, ring.Transform.LocalScale);
    }

    [Theory]
    [InlineData(30006)]
    [InlineData(30008)]
    public void A_ring_fish_that_leaves_or_is_captured_takes_its_ring_back_to_the_pool(int cmd)
    {
        using var host = AtTable();
        host.AddFish(FishRecord(5, 95, 900, 500, props: 1));
        var fish = Layout(host).AllFish.Single();
        var ring = fish.Circle!;
        Assert.True(Shown(ring));

        if (cmd == 30006) host.Apply(30006, new JArray(new JObject { ["C"] = 95 }));
        else host.Apply(30008, Batch(4_000_000, 10_000, Kill(0, 95, 60_000)));
        Steps(host, 2.1);

        Assert.False(Shown(fish));
        Assert.False(Shown(ring));
        Assert.Equal((0, null), (fish.Props, fish.Circle));
        Assert.DoesNotContain(Layout(host).CircleParent!.Object.GetComponentsInChildren<Pasik_Circle>(), Shown);
        Assert.DoesNotContain(Layout(host).DeadFishParent!.Object.GetComponentsInChildren<Pasik_Circle>(), Shown);
    }

    [Fact]
    public void Another_seat_s_shot_shows_its_flash_150_ahead_along_the_shot_and_runs_the_cannon_s_frames_1_2_0()
    {
        using var host = AtTable();
        var cannon = Cannon(host, 2);
        Steps(host, 0.2); // the cannon has been idle a while
        // the frame of the cannon's current set on show (each shot loads the set again)
        int FrameShown() => Array.FindIndex(cannon.Battery!, f => ReferenceEquals(f, cannon.Img_Battery!.Sprite));

        var (x, y) = (cannon.X, cannon.Y);
        var frame = FrameShown();
        Assert.Equal(0, frame);
        var shown = new List<(int Frame, double At)>();
        var start = host.Now;
        void Track()
        {
            host.Step(FixedStep);
            if (FrameShown() != frame) shown.Add((frame = FrameShown(), host.Now - start));
        }

        host.Send(30009, OtherShot(2, 1_990_000, 10_000, 1400, 900, angle: 120));
        Track();
        var flash = Layout(host).BulletParent!.Object.GetComponentsInChildren<Pasik_Flower>().Single(Shown);
        var step = Brisk_MathUtil.AngleMove(120, 150);
        Assert.Equal(x + step[0], flash.X, 2);
        Assert.Equal(y + step[1], flash.Y, 2);
        Assert.Equal(210, flash.Rotation, 2);
        Assert.Equal(210, cannon.Rotation, 2);
        Assert.Equal(10_000, cannon.BatteryNumber);
        Assert.Equal(1_990_000, cannon.FinalScore);

        while (host.Now - start < 0.45) Track();
        Assert.True(Shown(flash));
        Steps(host, 0.1);
        Assert.False(Shown(flash)); // gone 0.5 s after the shot
        Assert.Equal(new Vector2(x, y), new Vector2(cannon.X, cannon.Y));

        // an idle cannon shows frame 1 at the next step, then 2 and 0, each change more than 0.1 s after the last
        Assert.Equal([1, 2, 0], shown.Select(s => s.Frame));
        Assert.True(shown[0].At <= FixedStep * 1.5);
        for (var i = 1; i < shown.Count; i++) Assert.True(shown[i].At - shown[i - 1].At > 0.1, $"frame {shown[i].Frame} came after {shown[i].At - shown[i - 1].At} s");
        Assert.False(cannon.isRun);

        // a shot while the cannon settles starts a new cycle from frame 1
        host.Send(30009, OtherShot(2, 1_980_000, 10_000, 1400, 900, angle: 120));
        shown.Clear();
        start = host.Now;
        var settling = false;
        while (host.Now - start < 1)
        {
            Track();
            if (!settling && cannon.Stop == 0)
            {
                settling = true;
                host.Send(30009, OtherShot(2, 1_970_000, 10_000, 1400, 900, angle: 120));
            }
        }
        // (the shot's reload puts frame 0 of the set on show, and the cycle runs on from there)
        Assert.Equal([1, 2, 0, 1, 2, 0], shown.Select(s => s.Frame));
    }

    [Fact]
    public void A_cleared_seat_shows_the_room_s_lowest_bet_a_score_of_0_and_no_catch_and_the_own_seat_keeps_its_player_and_its_blink()
    {
        using var host = AtTable();
        var other = Cannon(host, 2);
        other.BatteryLv = 3;
        other.LoadBattery();
        other.SetBatteryNumber(10_000);
        other.BulletCount = 4;
        other.Txt_FishScore!.Value = "12.00";
        other.Img_HandselScoreBox!.Object.SetActive(true);
        other.Img_ColorBar!.Object.SetActive(true);

        // the seat list without seat 2
        host.Apply(30003, SeatList(0, UserId, 50_000_000, (1, 3_000_000, 8)));
        Assert.False(other.HasjoinUser);
        Assert.Equal((0, 6000, 0L, 0), (other.BatteryLv, other.BatteryNumber, other.FinalScore, other.BulletCount));
        Assert.Equal("0.60", other.Txt_BatteryNumber!.Value);
        Assert.Equal("0.00", other.Txt_FinalScore!.Value);
        Assert.Equal("", other.Txt_FishScore.Value);
        Assert.Same(Pasik_Load.LoadBattery(0)[0].Texture, other.Img_Battery!.Sprite!.Texture);
        Assert.False(other.Img_HandselScoreBox.Object.ActiveSelf);
        Assert.False(other.Img_ColorBar.Object.ActiveSelf);
        Assert.False(other.Img_MarginLight!.Object.ActiveSelf);
        // a shot of an empty seat's score changes nothing
        other.UpdateUserScore(777);
        Assert.Equal(0, other.FinalScore);

        var own = Cannon(host, 0);
        Assert.True(own.Img_MarginLight!.Object.ActiveSelf);
        own.ClearUser();
        Assert.True(own.HasjoinUser);
        Assert.False(own.Img_MarginLight.Object.ActiveSelf);
        // the blink goes on behind the hidden image: over one blink its light comes and goes
        var alphas = new HashSet<float>();
        for (var i = 0; i < 26; i++)
        {
            Steps(host, 0.1);
            alphas.Add(MathF.Round(own.Img_MarginLight.Color.a, 1));
        }
        Assert.Contains(0f, alphas);
        Assert.Contains(1f, alphas);
        Assert.NotNull(own.marginLightCoroutine);
    }

    [Fact]
    public void The_prize_box_rolls_three_numbers_from_10_below_twice_the_prize_half_a_second_apart_then_shows_it_and_goes_at_4_s()
    {
        using var host = AtTable();
        var own = Cannon(host, 0);
        own.StartRoutine(own.ShowBox(6));
        var rolled = new List<string>();
        Steps(host, 0.26);
        for (var i = 0; i < 3; i++)
        {
            rolled.Add(own.Txt_HandselScore!.Value);
            Steps(host, 0.5);
        }
        Assert.All(rolled, n => Assert.Contains(n, new[] { "10", "11" }));
        Steps(host, 0.1);
        Assert.Equal("6", own.Txt_HandselScore!.Value); // 1.5 s after the box came
        Assert.True(own.Img_HandselScoreBox!.Object.ActiveSelf);
        Steps(host, 2.1);
        Assert.True(own.Img_HandselScoreBox.Object.ActiveSelf);
        Steps(host, 0.06);
        Assert.False(own.Img_HandselScoreBox.Object.ActiveSelf);

        // many rolls of a box of 6 take both numbers of its range and nothing else; one of 5000 stays below 10000
        var numbers = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            own.StartRoutine(own.RandomNumber(6));
            numbers.Add(own.Txt_HandselScore.Value);
            host.Step(FixedStep);
        }
        Assert.Equal(["10", "11"], numbers.Order());
        for (var i = 0; i < 20; i++)
        {
            own.StartRoutine(own.RandomNumber(5000));
            Assert.InRange(int.Parse(own.Txt_HandselScore.Value, System.Globalization.CultureInfo.InvariantCulture), 10, 9999);
        }
    }

    [Fact]
    public void Special_captures_play_one_a_seat_the_one_queued_last_first_and_those_of_other_seats_alongside()
    {
        using var host = AtTable();
        host.AddFish(FishRecord(15, 61, 700, 540), FishRecord(16, 62, 900, 540), FishRecord(17, 63, 1300, 540));
        host.Send(30008, Batch(40_000_000, 10_000,
            Kill(0, 61, 300_000, special: true), Kill(0, 62, 350_000, special: true), Kill(2, 63, 400_000, special: true)));
        var table = Layout(host);
        var (own, other) = (Cannon(host, 0), Cannon(host, 2));

        // the step that applies the batch starts seat 0's last capture and seat 2's at once
        host.Step(FixedStep);
        Assert.Equal("35.00", own.Txt_ColorBar!.Value);
        Assert.Equal("40.00", other.Txt_ColorBar!.Value);
        Assert.True(table.IsHandleSpecialFish[0] && table.IsHandleSpecialFish[2]);

        // without a box a capture holds its seat for waitScond (1 s); the next of the seat starts at the next fixed step
        var start = host.Now;
        while (own.Txt_ColorBar.Value == "35.00")
        {
            Assert.True(host.Now - start < 2.5, "the seat's second capture did not start");
            host.Step(FixedStep);
        }
        Assert.InRange(host.Now - start, 0.97, 1.07);
        Assert.Equal("30.00", own.Txt_ColorBar.Value);
        Assert.True(table.IsHandleSpecialFish[0]);
        Assert.False(table.IsHandleSpecialFish[2]);
    }
}
