using System.Numerics;
using Assets.Code.Dorvo;
using Engine;
using Engine.UI;
using Tests.Games.Dorvo.Table;

namespace Tests.Games.Dorvo.Actors;

/// <summary>The Dorvo catalogue and actors at a table built from the packs: frame counts and names, fish frame cycles and deaths, rings and cleared cannons.</summary>
public sealed class DorvoActorTests : DorvoTableHost
{
    /// <summary>The frames a fish shows, one entry per frame step, over <paramref name="steps"/> fixed steps.</summary>
    private List<int> Frames(Dorvo_FishController fish, int steps)
    {
        var shown = new List<int>();
        for (var i = 0; i < steps; i++)
        {
            World.Step(0.02f); // exactly one fixed step
            if (fish.ChangeTime == 0) shown.Add(fish.Now);
        }
        return shown;
    }

    [Fact]
    public void The_catalogue_counts_and_names_the_frames_of_its_kinds_cannons_rings_and_bullets()
    {
        AtTable();
        var catalogue = Dorvo_Load.dorvo_NewLoad;
        Assert.Equal(0, catalogue.GetFishLenght(16, 1));
        Assert.Empty(Dorvo_Load.LoadFishOtherState(16));
        Assert.Equal(25, catalogue.GetFishLenght(19, 1));
        Assert.Equal(0, catalogue.GetFishLenght(21, 0));
        Assert.Equal(["battery_1", "battery_2", "battery_3"], Dorvo_Load.LoadBattery().Select(s => s!.Name.ToLowerInvariant()));
        Assert.Equal(["circle_0", "circle_1"], Dorvo_Load.LoadCircleSprite().Select(s => s!.Name.ToLowerInvariant()));
        var frames = Dorvo_Load.LoadBullet(2, 3, out var shape);
        Assert.Equal(["bullet_3_3_0", "bullet_3_3_1"], frames.Select(s => s!.Name.ToLowerInvariant()));
        Assert.Equal(new float[] { -30, -50, 30, -50, 30, 50, -30, 50 }, shape.getVertices().Select(v => (float)v).ToArray());
    }

    [Fact]
    public void The_bomb_runs_its_swim_frames_round_and_other_fish_back_and_forth_at_0_15_s_a_frame()
    {
        AtTable();
        AddFish(FishRecord(19, 1, 300, 300), FishRecord(0, 2, 600, 300));
        var bomb = Table.AllFish[0];
        var small = Table.AllFish[1];
        Assert.Equal(8, Frames(bomb, 64).Count); // a frame every 8 steps of 0.02 s
        bomb.Now = 0;
        bomb.ChangeTime = 0;
        small.Now = 0;
        small.ChangeTime = 0;
        small.changeDirection = 1;
        var bombFrames = new List<int>();
        var smallFrames = new List<int>();
        for (var i = 0; i < 8 * 22; i++)
        {
            World.Step(0.02f);
            if (bomb.ChangeTime == 0) bombFrames.Add(bomb.Now);
            if (small.ChangeTime == 0) smallFrames.Add(small.Now);
        }
        Assert.Equal([.. Enumerable.Range(1, 19), 0, 1, 2], bombFrames);
        Assert.Equal([1, 2, 3, 3, 2, 1, 1, 2], smallFrames.Take(8));
    }

    [Fact]
    public void A_killed_kind_10_plays_its_three_death_frames_four_times_at_0_08_s_each()
    {
        AtTable();
        AddFish(FishRecord(10, 3, 600, 300));
        var fish = Table.AllFish[0];
        Assert.Equal(12, fish.specialState.Count);
        Apply(UserCmd.BroadcastFishHit, Kills(501_000, Hit(0, 3, 1000)));
        RunUntil(() => fish.goDie, "the death did not start", 1);
        Assert.Equal(0.08f, fish.nextTime);
        Assert.Equal(12, fish.FishSprites.Count);
        Assert.Contains("f10", Sounds());
        // 12 frames at 0.08 s: the fish goes back to its pool within a second
        RunUntil(() => !fish.Object.ActiveSelf, "the fish did not go", 1.2);
    }

    [Fact]
    public void A_killed_screen_bomb_waits_swimming_in_place_until_its_show_starts()
    {
        AtTable();
        AddFish(FishRecord(20, 4, 300, 500));
        var fish = Table.AllFish[0];
        Assert.True(fish.needWaiteDeel);
        // another seat's special kill is playing: the screen bomb's seat waits
        Table.IsHandleSpecialFish[0] = true;
        Apply(UserCmd.BroadcastScreenBoom, Kills(600_000, Hit(0, 4, 50_000)));
        var at = new Vector2(fish.X, fish.Y);
        var frames = Frames(fish, 8 * 30);
        Assert.False(fish.goDie);
        Assert.Equal(at, new Vector2(fish.X, fish.Y));
        // up to the last swim frame and back down again
        Assert.Contains(11, frames);
        Assert.Contains(1, frames.SkipWhile(f => f != 11));
        // the seat is free: the show starts, the death frames run at 0.12 s and "f20" sounds half a second in
        Table.IsHandleSpecialFish[0] = false;
        RunUntil(() => fish.goDie, "the death did not start", 2);
        Assert.Equal(0.12f, fish.nextTime);
        Assert.Equal(23, fish.FishSprites.Count);
        Assert.DoesNotContain("f20", Sounds());
        Run(0.55);
        Assert.Contains("f20", Sounds());
    }

    [Fact]
    public void A_ring_is_a_square_of_two_and_a_half_times_its_fish_s_picture_on_the_fish_and_always_turns_its_two_frames()
    {
        AtTable();
        AddFish(FishRecord(3, 5, 700, 400, props: 1));
        var fish = Table.AllFish[0];
        var ring = (Dorvo_Circle)fish.Circle!;
        var picture = (RectTransform)fish.Img_Fish!.Transform;
        var side = 2.5f * MathF.Max(picture.Rect.width, picture.Rect.height);
        Assert.Equal(new Vector2(side, side), ((RectTransform)ring.Transform).SizeDelta);
        Assert.Equal(new Vector2(fish.X, fish.Y), new Vector2(ring.X, ring.Y));
        Assert.Equal(2, ring.Circle.Count);
        var seen = new HashSet<int>();
        for (var i = 0; i < 20; i++)
        {
            World.Step(0.02f);
            seen.Add(ring.Now);
        }
        Assert.Equal([0, 1], seen.Order());
    }

    [Theory]
    [InlineData(0, "1.00")]
    [InlineData(1, "0.10")]
    [InlineData(2, "0.60")]
    [InlineData(3, "1.00")]
    public void A_cleared_cannon_shows_the_room_s_minimum_bet_and_its_score_as_money(int room, string bet)
    {
        EnterRoom(room);
        var empty = Table.Battery[3]!;
        Assert.Equal(bet, empty.Txt_BatteryNumber!.Value);
        Assert.Equal("0.00", empty.Txt_FinalScore!.Value);
        Assert.Equal("", empty.Txt_FishScore!.Value);
        Assert.False(empty.Img_MarginLight!.Object.ActiveSelf);
        Assert.True(Own.Img_MarginLight!.Object.ActiveSelf); // the own seat's frame lights when the desk is joined
    }
}
