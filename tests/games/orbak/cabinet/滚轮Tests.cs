/*
 * Checks the three number reels by placing them at known heights and stepping frames of 1/60 s. A
 * reel whose 转动 flag is set moves down 20 units a frame and wraps when it falls below 100, by 1200
 * for reels 0 and 2 and by 1050 for reel 1. The first frame starts them scrolling, so most tests
 * run it before placing a reel. A stop routine then eases the reels onto their targets one after
 * another, clears their flags and speeds, and ends the spin sound. The instance is static and the
 * log sink is global, so both are cleaned up after each test.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game_Orbak.Client;
using Tests.Foundation;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>The number reels on the hand-driven clock: scrolling, the frame-rate lock, the stops and their eases.</summary>
[Collection(HallConfigCollection.Name)]
public class 滚轮Tests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly List<string> _logged = [];
    private readonly Action<LogLevel, string> _sink;

    public 滚轮Tests()
    {
        World.Reset();
        // Kept in a field because Dispose must unsubscribe this same delegate.
        _sink = (_, text) => _logged.Add(text);
        Log.Subscribe(_sink);
    }

    public void Dispose()
    {
        Log.Unsubscribe(_sink);
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        World.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Reels at the given heights, after their first frame (scrolling at full speed).</summary>
    private static 滚轮 NewReels(float h0 = 600, float h1 = 600, float h2 = 600)
    {
        var o = new SceneObject("滚轮");
        var reels = o.AddComponent<滚轮>();
        float[] heights = [h0, h1, h2];
        for (var i = 0; i < 3; i++)
        {
            reels.滚轮组[i] = new SceneObject("滚轮" + i, o);
            // X is 5 rather than 0 so that a move which resets the other coordinates can be
            // noticed.
            reels.滚轮组[i]!.Transform.LocalPosition = new Vector3(5, heights[i], 0);
        }
        return reels;
    }

    private static 音乐管理 NewSound()
    {
        var o = new SceneObject("音乐管理");
        var m = o.AddComponent<音乐管理>();
        for (var i = 0; i < 9; i++)
        {
            var s = new SceneObject("源" + i, o).AddComponent<AudioSource>();
            // With this off, a playing source can only have been started by the reels.
            s.PlayOnAwake = false;
            m.源列表.Add(s);
        }
        for (var i = 0; i < 15; i++) m.特殊奖项音乐.Add(AudioClip.Create("sp" + i, new float[1000], 1, 1000));
        return m;
    }

    private static float[] Heights(滚轮 r) => [r.高度(0), r.高度(1), r.高度(2)];

    /// <summary>
    /// 300 goes to 280, and 120 to 100, which still counts as inside. 110 would reach 90, below
    /// 100, so the cycle is added: 1290 on reel 0 but 1140 on reel 1, whose cycle is 1050.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 280)]
    [InlineData(0, 120, 100)]
    [InlineData(0, 110, 1290)]
    [InlineData(2, 100, 1280)]
    [InlineData(1, 300, 280)]
    [InlineData(1, 110, 1140)]
    public void A_scrolling_reel_moves_down_a_step_a_frame_and_wraps_below_100_by_its_cycle(int reel, float from, float to)
    {
        var reels = NewReels();
        World.Current.Step(Frame);
        reels.滚轮组[reel]!.Transform.LocalPosition = new Vector3(5, from, 0);
        World.Current.Step(Frame);
        Assert.Equal(to, reels.高度(reel));
        Assert.Equal(5, reels.滚轮组[reel]!.Transform.LocalPosition.X);

        // a clear flag holds the reel
        reels.转动[reel] = false;
        World.Current.Step(Frame, 5);
        Assert.Equal(to, reels.高度(reel));
    }

    [Fact]
    public void The_first_frame_starts_all_reels_at_full_speed_and_the_frame_rate_is_held_at_60()
    {
        var reels = NewReels();
        World.Current.Step(Frame);
        Assert.Equal([true, true, true], reels.转动);
        Assert.Equal([20f, 20f, 20f], reels.v);
        Assert.Equal([580f, 580f, 580f], Heights(reels));
        // a full cycle of reels 0 and 2 a second
        World.Current.Step(Frame, 60);
        // 60 frames of 20 units make 1200. That is one whole cycle for reels 0 and 2, which return
        // to 580; reel 1 has gone 150 past its cycle of 1050 and stands at 430.
        Assert.Equal([580f, 430f, 580f], Heights(reels));

        // The reels move by frames, not by seconds, so another frame rate would change their
        // speed. The next frame must put 60 back.
        global::Engine.Time.TargetFrameRate = 30;
        World.Current.Step(Frame);
        Assert.Equal(60, global::Engine.Time.TargetFrameRate);
    }

    /// <summary>
    /// Seats lie 150 apart: seat 1 at 150, seat 3 at 450 and seat 7 at 1050. Seat 0 is at 1200,
    /// because a height of 0 lies below the wrap. Codes 5 and 6 stand at 450 and 600 on reel 1.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 1050, 450)]
    [InlineData(6, 7, 1050, 600)]
    [InlineData(5, 0, 1200, 450)]
    [InlineData(6, 3, 450, 600)]
    [InlineData(6, 1, 150, 600)]
    public void A_stop_lands_reels_0_and_2_on_the_lucky_seat_and_reel_1_on_the_prize_one_reel_every_2_s(int code, int seat, float seatHeight, float symbolHeight)
    {
        var sound = NewSound();
        var reels = NewReels(1000, 1000, 1000);
        World.Current.Step(Frame);
        var stop = reels.StartRoutine(reels.停止滚轮([code, seat, 0, 0]));
        Assert.Equal("sp14", sound.源列表[6]!.Clip?.Name);
        Assert.True(sound.源列表[6]!.IsPlaying);
        Assert.True(sound.源列表[6]!.Loop);

        // The checks bracket each landing: reel 0 arrives between 4.9 and 5.1 s, reel 1 by 6.6 s
        // and reel 2 by 8.05 s. The routine and its sound must last until the final reel stands.
        World.Current.Run(4.9);
        Assert.NotEqual(seatHeight, reels.高度(0));
        World.Current.Run(0.2);
        Assert.Equal(seatHeight, reels.高度(0));
        Assert.NotEqual(symbolHeight, reels.高度(1));
        World.Current.Run(1.5);
        Assert.Equal(symbolHeight, reels.高度(1));
        Assert.NotEqual(seatHeight, reels.高度(2));
        Assert.True(stop.IsRunning);
        Assert.True(sound.源列表[6]!.IsPlaying);

        // 8 s after the start
        World.Current.Run(1.45);
        Assert.Equal([seatHeight, symbolHeight, seatHeight], Heights(reels));
        Assert.False(stop.IsRunning);
        Assert.Equal([false, false, false], reels.转动);
        Assert.Equal([0f, 0f, 0f], reels.v);
        Assert.False(sound.源列表[6]!.IsPlaying);
        Assert.Equal("sp14", sound.源列表[6]!.Clip?.Name);

        // standing still until the next stop sets them scrolling
        World.Current.Run(1);
        Assert.Equal([seatHeight, symbolHeight, seatHeight], Heights(reels));
        // A new stop first sets the standing reels scrolling again, so after one frame each is 20
        // lower. The shorter array shows that the routine needs no more than code and seat.
        reels.StartRoutine(reels.停止滚轮([code, seat]));
        World.Current.Step(Frame);
        Assert.Equal([seatHeight - 20, symbolHeight - 20, seatHeight - 20], Heights(reels));
    }

    /// <summary>
    /// One seat above the range, one below it and one missing altogether.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 8 })]
    [InlineData(new[] { 6, -1 })]
    [InlineData(new[] { 5 })]
    public void A_lucky_seat_outside_0_to_7_ends_the_stop_at_once_with_the_reels_still_scrolling(int[] sp)
    {
        var sound = NewSound();
        var reels = NewReels();
        World.Current.Step(Frame);
        // Reel 1 is halted beforehand to show that the routine puts all reels at full speed before
        // it gives up on the seat.
        reels.转动[1] = false;
        reels.v[1] = 0;
        var stop = reels.StartRoutine(reels.停止滚轮(sp));
        Assert.False(stop.IsRunning);
        Assert.Equal([true, true, true], reels.转动);
        Assert.Equal([20f, 20f, 20f], reels.v);
        Assert.Null(sound.源列表[6]!.Clip);
        // 9 s is longer than a complete stop, so an ease started in spite of the bad seat would
        // have cleared a flag by now.
        World.Current.Run(9);
        Assert.True(reels.转动.All(f => f));
    }

    [Fact]
    public void A_reel_within_half_a_unit_of_its_target_is_set_onto_it_at_once_with_one_log_line()
    {
        var reels = NewReels(600.3f);
        World.Current.Step(Frame);
        // The first frame moved the reel, so it is set again to 600.3, just 0.3 from its target.
        reels.滚轮组[0]!.Transform.LocalPosition = new Vector3(5, 600.3f, 0);
        var ease = reels.StartRoutine(reels.停止单个滚轮(0, 600, 3));
        Assert.False(ease.IsRunning);
        Assert.Equal(600, reels.高度(0));
        Assert.Equal(0, reels.v[0]);
        // The sink receives every log line, so the filter keeps those that begin with the reel's
        // name.
        Assert.Equal(["滚轮0已在目标位置: 600.3, 目标: 600"], _logged.Where(l => l.StartsWith("滚轮", StringComparison.Ordinal)));
        World.Current.Step(Frame);
        Assert.Equal(600, reels.高度(0));
    }

    /// <summary>
    /// The distance is from - target, plus one cycle if that is negative: 300 to 900 is -600 + 1200
    /// = 600 on reel 0 but -600 + 1050 = 450 on reel 1. A time of 0.25 s is raised to the minimum
    /// of 1 s.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 900, 3, 600)]
    [InlineData(0, 900, 300, 0.25f, 600)]
    [InlineData(1, 300, 900, 2.5f, 450)]
    [InlineData(2, 1200, 150, 2, 1050)]
    public void An_ease_only_moves_down_through_the_wrap_slowing_onto_its_target(int reel, float from, float target, float seconds, float distance)
    {
        var reels = NewReels();
        World.Current.Step(Frame);
        reels.转动[reel] = false;
        reels.滚轮组[reel]!.Transform.LocalPosition = new Vector3(5, from, 0);
        var ease = reels.StartRoutine(reels.停止单个滚轮(reel, target, seconds));
        var duration = Math.Max(seconds, 1f);
        var cycle = 滚轮.范围(reel);
        var travelled = 0f;
        var last = from;
        // Starts at the maximum so the first step, which has nothing before it to compare with,
        // passes.
        var lastStep = float.MaxValue;
        while (ease.IsRunning)
        {
            World.Current.Step(Frame);
            var h = reels.高度(reel);
            var step = last - h;
            // A height that rose means the reel wrapped; adding the cycle gives the distance
            // really covered.
            if (step < 0) step += cycle;
            // A step may not be negative nor exceed the one before it, apart from rounding, which
            // is what slowing down without turning back means.
            Assert.InRange(step, 0, lastStep + 0.01f);
            Assert.InRange(h, 100, cycle + 100);
            travelled += step;
            last = h;
            lastStep = step;
        }
        Assert.Equal(target, reels.高度(reel));
        Assert.Equal(distance, travelled, 1);
        // One frame is taken off because the clock already ran it before the ease began.
        Assert.Equal(duration, World.Current.Clock.Elapsed - Frame, 1);
        Assert.Equal(0, reels.v[reel]);
    }

    [Fact]
    public void A_fake_stop_lands_on_cells_of_the_strips()
    {
        NewSound();
        var reels = NewReels();
        World.Current.Step(Frame);
        // From the second round on the reels start from a standstill, so this also covers a fake
        // stop after another. 8.1 s is just past the length of a full stop.
        for (var round = 0; round < 5; round++)
        {
            reels.StartRoutine(reels.假停止滚轮());
            World.Current.Run(8.1);
            Assert.Contains((int)reels.高度(0), reels.dict02.Values);
            // 450 and 600, where codes 5 and 6 land in a real stop, are not accepted here.
            Assert.Contains(reels.高度(1), new[] { 300f, 150f });
            Assert.Contains((int)reels.高度(2), reels.dict02.Values);
            Assert.Equal([false, false, false], reels.转动);
        }
    }

    [Fact]
    public void The_first_reels_are_the_instance_and_a_later_one_destroys_itself()
    {
        var first = NewReels();
        Assert.Same(first, 滚轮.Instance);
        Assert.True(first.Object.KeepAcrossScenes);
        var second = NewReels();
        // The later object goes during this frame and must leave Instance pointing at the first.
        World.Current.Step(Frame);
        Assert.True(second.Object.IsDestroyed);
        Assert.Same(first, 滚轮.Instance);
        // Destroying the owner has to clear the static reference as well; otherwise the next reels
        // would find an instance that is gone.
        SceneObject.Destroy(first.Object);
        World.Current.Step(Frame);
        Assert.Null(滚轮.Instance);
    }
}
