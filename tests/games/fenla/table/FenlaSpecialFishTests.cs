using System.Numerics;
using Assets.Code.Fenla;
using Engine.Tweening;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla.Table;

/// <summary>
/// Special kills at the table: one sequence a seat at a time, the newest of a seat first, up to four side
/// by side; kind 21 to the middle turned to the killer's side; the crocodile's seat held by its cut scene.
/// </summary>
public sealed class FenlaSpecialFishTests : FenlaTableHost
{
    /// <summary>Cut scenes that play until the test ends them.</summary>
    private sealed class HeldCutScenes : IFenlaCutScenes
    {
        /// <summary>
        /// Holds the calls in order, so a test can check the kind, the seat and the total as well
        /// as the fact that a scene was started.
        /// </summary>
        public readonly List<(int Kind, int Seat, long Total)> Played = new();

        /// <summary>
        /// One flag serves all kinds, which is enough while a test has a single scene running. Play
        /// raises it and the test lowers it.
        /// </summary>
        public bool Showing;

        public void Play(int kind, int seat, long total, Fenla_Battery cannon)
        {
            Played.Add((kind, seat, total));
            Showing = true;
        }

        /// <summary>
        /// Ignores the kind and stays true until the test clears Showing, so the table's own time
        /// limit can be reached.
        /// </summary>
        public bool IsPlaying(int kind) => Showing;
    }

    /// <summary>
    /// Fills all four seats, because a kill is refused for a seat that is not at the table.
    /// </summary>
    private void AtTable()
    {
        EnterRoom(1);
        Seats(500_000, (1, 300_000, 91), (2, 300_000, 92), (3, 300_000, 93));
    }

    /// <summary>
    /// A kill entry marked with IRA, the mark the tests here use to send a fish through the special
    /// sequence.
    /// </summary>
    private static JObject Special(int seat, int code, int win) =>
        new() { ["O"] = seat, ["C"] = code, ["SC"] = win, ["IRA"] = true, ["E"] = false, ["ChangeTargetId"] = 5 };

    /// <summary>
    /// Looks among the children of DeadFishParent, where a killed fish is moved, so it throws for a
    /// fish still swimming or already taken back. Tests that need the fish later keep the
    /// reference.
    /// </summary>
    private Fenla_FishController Fish(int code) => Table.DeadFishParent!.Object.Children
        .Select(c => c.GetComponent<Fenla_FishController>()).OfType<Fenla_FishController>().Single(f => f.Code == code);

    private static Vector2 At(Fenla_FishController fish) => new(fish.X, fish.Y);

    /// <summary>
    /// Hidden children are left out, so a score that has finished and been switched off no longer
    /// counts.
    /// </summary>
    private int Scores() => Table.DeadFishParent!.Object.Children.Count(c => c.ActiveSelf && c.GetComponent<Fenla_Score>() is not null);

    /// <summary>
    /// One batch carries two kills for seat 0. Fish 2 goes first and is in the middle by 0.4 s with
    /// 50000 in the banner; fish 1 follows and is there by 0.8 s with 40000.
    /// </summary>
    [Fact]
    public void Two_special_kills_of_one_seat_play_one_after_the_other_the_later_first()
    {
        AtTable();
        AddFish(FishRecord(21, 1, 300, 300), FishRecord(21, 2, 1000, 600));
        Apply(UserCmd.BroadcastFishHit, Batch(600_000, 1000, Special(0, 1, 40_000), Special(0, 2, 50_000)));
        var (first, second) = (Fish(1), Fish(2));

        // the later entry (fish 2) goes to the middle; fish 1 waits where it stopped
        Assert.True(Table.IsHandleSpecialFish[0]);
        // The entry left here is fish 1; the running one has already been taken out of the list.
        Assert.Single(Table.SpecialFishList);
        Run(0.2);
        Assert.Equal(new Vector2(300, 300), At(first));
        Assert.NotEqual(new Vector2(1000, 600), At(second));
        Assert.Equal(0, Scores());
        // At 0.4 s in all the move is over, and the banner and floating score appear with the
        // arrival, not with the kill.
        Run(0.2);
        Assert.Equal(new Vector2(683, 384), At(second));
        Assert.Equal("50000", Table.Battery[0]!.Txt_ColorBar!.Value);
        Assert.Equal(1, Scores());

        Run(0.4);
        Assert.Empty(Table.SpecialFishList);
        Assert.Equal(new Vector2(683, 384), At(first));
        Assert.Equal("40000", Table.Battery[0]!.Txt_ColorBar!.Value);
        Assert.False(Table.IsHandleSpecialFish[0]);
        Assert.Contains("prize", Sounds());
    }

    /// <summary>
    /// Each kill is for a different seat, so none has to wait and the list is empty as soon as the
    /// broadcast is handled.
    /// </summary>
    [Fact]
    public void Special_kills_of_all_four_seats_start_in_the_same_frame()
    {
        AtTable();
        AddFish(FishRecord(21, 1, 200, 200), FishRecord(21, 2, 400, 600), FishRecord(21, 3, 1000, 600), FishRecord(21, 4, 1200, 200));
        Apply(UserCmd.BroadcastFishHit, Batch(600_000, 1000, Special(0, 1, 10), Special(1, 2, 20), Special(2, 3, 30), Special(3, 4, 40)));

        Assert.Empty(Table.SpecialFishList);
        Assert.All(Table.IsHandleSpecialFish, Assert.True);
        Run(0.1);
        // Rebuilds each fish's starting place from its code and requires that all four have left
        // it after 0.1 s, which a single shared queue would not allow.
        Assert.All(new[] { 1, 2, 3, 4 }, c => Assert.NotEqual(new Vector2(c switch { 1 => 200, 2 => 400, 3 => 1000, _ => 1200 }, c is 1 or 4 ? 200 : 600), At(Fish(c))));
        Run(0.4);
        Assert.All(Table.IsHandleSpecialFish, Assert.False);
    }

    /// <summary>
    /// The top seats 1 and 2 expect 180 degrees, the bottom seats 0 and 3 expect 0. The fish starts
    /// at 90, so every row needs a real turn.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 180)]
    [InlineData(2, 180)]
    [InlineData(3, 0)]
    public void Kind_21_turns_to_the_killer_s_side_in_the_middle_before_it_dies(int seat, float angle)
    {
        AtTable();
        AddFish(FishRecord(21, 5, 900, 200, angle: 90));
        Apply(UserCmd.BroadcastFishHit, Batch(600_000, 1000, Special(seat, 5, 40_000)));
        var fish = Fish(5);
        // At 0.25 s the turn is finished while the fish is still alive; the death and the score
        // are checked at 0.45 s.
        Run(0.25);
        Assert.Equal(angle, fish.Transform.LocalEulerAngles.Z, 2);
        Assert.False(fish.IsNeedChangeAngle);
        Run(0.2);
        Assert.True(fish.goDie);
        Assert.Equal(1, Scores());
    }

    /// <summary>
    /// Covers the fallback for a move that never completes. Without it the seat's flag would stay
    /// set and its later special kills would wait for good.
    /// </summary>
    [Fact]
    public void A_kind_21_that_cannot_reach_the_middle_dies_there_after_a_second_and_frees_its_seat()
    {
        AtTable();
        AddFish(FishRecord(21, 5, 900, 200));
        Apply(UserCmd.BroadcastFishHit, Batch(600_000, 1000, Special(0, 5, 40_000)));
        var fish = Fish(5);
        Tweens.Kill(fish); // whatever held it back, the seat is not kept waiting
        // Read after the tween is killed, so it is the place where the fish must stay until the
        // fallback puts it in the middle.
        var stopped = At(fish);
        // The checks at 0.9 s and 1.1 s lie on either side of the one second limit.
        Run(0.9);
        Assert.True(Table.IsHandleSpecialFish[0]);
        Assert.Equal(stopped, At(fish));
        Assert.Equal(0, Scores());
        Run(0.2);
        Assert.False(Table.IsHandleSpecialFish[0]);
        Assert.Equal(new Vector2(683, 384), At(fish));
        Assert.Equal(1, Scores());
    }

    /// <summary>
    /// These kinds do not travel to the middle: a single step is enough to show the win and free
    /// the seat again.
    /// </summary>
    [Theory]
    [InlineData(19, true)]
    [InlineData(20, false)]
    [InlineData(17, true)]
    public void A_special_kill_shows_the_win_in_the_banner_except_kind_20_and_always_a_floating_score(int kind, bool banner)
    {
        AtTable();
        AddFish(FishRecord(kind, 5, 900, 400));
        Apply(UserCmd.BroadcastFishHit, Batch(600_000, 1000, Special(2, 5, 40_000)));
        Step();
        Assert.Equal(banner, Table.Battery[2]!.isShow);
        Assert.Equal(1, Scores());
        Assert.True(Fish(5).goDie || !Fish(5).isRun);
        Assert.False(Table.IsHandleSpecialFish[2]);
    }

    [Fact]
    public void The_crocodile_holds_its_seat_while_its_cut_scene_plays_at_most_thirty_seconds_without_banner_or_score()
    {
        AtTable();
        var scenes = new HeldCutScenes();
        // Must be set before the broadcast, since the scene is started while the broadcast is
        // handled.
        Table.Table.CutScenes = scenes;
        AddFish(FishRecord(26, 8, 900, 400), FishRecord(3, 9, 400, 400), FishRecord(19, 10, 300, 600));
        Apply(UserCmd.BroadcastScreenBoom, Batch(900_000, 1000, Special(0, 8, 300_000), Kill(0, 9, 2000)));
        // The total is that of the whole bomb, 300,000 for the crocodile plus 2,000 for its
        // victim.
        Assert.Equal([(26, 0, 302_000L)], scenes.Played);
        Assert.True(Table.IsHandleSpecialFish[0]);
        // the seat's score is the server's at the kill, with the jackpot in it, while the cut scene rolls up to it
        Assert.Equal(900_000, Table.Battery[0]!.FinalScore);
        Assert.Equal("900000", Table.Battery[0]!.Txt_FinalScore!.Value);
        Run(0.3);
        Assert.True(Fish(8).goDie); // it dies at once

        // the seat's next special kill waits; another seat's goes on
        Apply(UserCmd.BroadcastFishHit, Batch(900_000, 1000, Special(0, 10, 5000)));
        AddFish(FishRecord(19, 11, 800, 600));
        Apply(UserCmd.BroadcastFishHit, Batch(300_000, 1000, Special(3, 11, 6000)));
        // One step lets seat 3 finish its kill, while fish 10 stays in the list behind the
        // crocodile of seat 0.
        Step();
        Assert.Single(Table.SpecialFishList);
        Assert.False(Table.IsHandleSpecialFish[3]);

        // About 29.5 s have now passed since the kill, so the seat must still be held; the wait
        // below allows one more second for the limit to take effect.
        Run(29.2);
        Assert.True(Table.IsHandleSpecialFish[0]);
        Assert.Single(Table.SpecialFishList);
        RunUntil(() => !Table.IsHandleSpecialFish[0], "the crocodile held its seat past 30 s", 1);
        // no banner and no floating score for the crocodile (the victim's 2000 shows)
        Assert.DoesNotContain(Table.DeadFishParent!.Object.Children, c => c.ActiveSelf && c.GetComponent<Fenla_Score>() is not null
            && c.GetComponent<global::Engine.UI.Text>()?.Value == "300000");
        Assert.False(Table.Battery[0]!.isShow);
    }

    /// <summary>
    /// The seat depends on the scene and not on a fixed time: it is held after 2 s, and one step
    /// after the scene stops showing it is free.
    /// </summary>
    [Fact]
    public void The_crocodile_s_seat_is_free_once_its_cut_scene_ends_and_without_a_cut_scene_at_once()
    {
        AtTable();
        var scenes = new HeldCutScenes();
        Table.Table.CutScenes = scenes;
        AddFish(FishRecord(26, 8, 900, 400));
        Apply(UserCmd.BroadcastScreenBoom, Batch(900_000, 1000, Special(1, 8, 300_000)));
        Run(2);
        Assert.True(Table.IsHandleSpecialFish[1]);
        scenes.Showing = false;
        Step();
        Assert.False(Table.IsHandleSpecialFish[1]);
        Assert.False(Table.Battery[1]!.isShow);
        Assert.Equal(0, Scores());

        // With no scene to wait for, the same kind of kill holds its seat for no longer than the
        // next step.
        Table.Table.CutScenes = NoCutScenes.Instance;
        AddFish(FishRecord(26, 9, 900, 400));
        Apply(UserCmd.BroadcastScreenBoom, Batch(900_000, 1000, Special(2, 9, 300_000)));
        Step();
        Assert.False(Table.IsHandleSpecialFish[2]);
    }
}
