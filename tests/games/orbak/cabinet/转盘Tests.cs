/*
 * Checks the wheel in the cabinet scene, from its angle arithmetic to its moving parts. The
 * arithmetic tests call 停止角, 获取误差 and 中心终点 directly; the motion tests start a routine with
 * StartRoutine, move the clock with Step and read the disc, the middle, the lights and the
 * figures. A spin with time 0 is over when StartRoutine returns, so such tests need no Step. Where
 * a random choice matters, 全局随机.Use puts in a ScriptedRandom, whose values have to be listed in
 * the order the wheel draws them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game_Orbak.Client;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>A random source that gives the scripted values first, then the lowest value it may.</summary>
internal sealed class ScriptedRandom(params int[] values) : Random
{
    private readonly Queue<int> _values = new(values);

    /// <summary>
    /// A scripted value is handed out as it stands, without a check against the bounds, so the
    /// script has to keep to them.
    /// </summary>
    public override int Next(int maxValue) => _values.Count > 0 ? _values.Dequeue() : 0;

    public override int Next(int minValue, int maxValue) => _values.Count > 0 ? _values.Dequeue() : minValue;
}

/// <summary>The wheel of the packs' cabinet: the spin's maths and timing, the light choice, the figures' hop, opening, shuffling and resets.</summary>
public sealed class 转盘Tests : CabinetSceneTest
{
    private static 转盘 Wheel => 转盘.Instance!;

    private static readonly string[] ColourNames = ["red", "green", "yellow"];

    private static SceneObject Light(int i) => Wheel.灯!.GetChild(i);

    private static float DiscY => Wheel.转盘变换!.Transform.LocalEulerAngles.Y;

    private static float CentreY => Wheel.动物与底座!.Transform.LocalEulerAngles.Y;

    /// <summary>The light nearest the fixed pointer, round the wheel.</summary>
    private static int NearestToPointer()
    {
        var p = Wheel.指针!.Transform.Position with { Y = 0 };
        return Enumerable.Range(0, Wheel.灯!.ChildCount).OrderBy(i => Vector3.Distance(Light(i).Transform.Position with { Y = 0 }, p)).First();
    }

    /// <summary>
    /// Compares by the shortest way round, so an expected end of 1260.5 matches a disc that reads
    /// 180.5.
    /// </summary>
    private static void AssertAngle(float expected, float actual, float within = 0.01f) =>
        Assert.True(MathF.Abs(转盘.最短差(expected, actual)) <= within, $"angle {actual} is not {expected}");

    /// <summary>Light, its position, travel, the correction's entry and the disc's end from the rest angle with the default laps.</summary>
    public static TheoryData<int, float, float, float> Stops => new()
    {
        { 0, 1080, 0.5f, 1260.5f },
        { 5, 1365, 283.2f, 1547.8f },
        { 12, 1260, 181.0f, 1440f },
        { 23, 1095, 15.8f, 1275.2f },
        { 1, 1425, 344.6f, 1606.4f },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_spin_from_the_rest_angle_travels_whole_laps_and_the_light_position_and_stops_on_the_measured_angle(int light, float travel, float entry, float end)
    {
        // With 24 lights each takes 15 degrees, counted backwards: light 5 gives 360 - 75 = 285,
        // and 3 laps make the travel 1080 + 285 = 1365. The end takes the correction off again:
        // 181 + 1365 - (283.2 - 285) = 1547.8.
        Assert.Equal(24, Wheel.奖品数量);
        var stop = Wheel.停止角(light, 181, -1);
        Assert.Equal(3, stop.Laps);
        Assert.Equal(travel, stop.Travel, 3);
        Assert.Equal(travel % 360, stop.Ag, 3);
        Assert.Equal(entry - stop.Ag, Wheel.获取误差(stop.Ag), 3);
        Assert.Equal(end, stop.End, 3);
    }

    [Fact]
    public void Every_light_of_the_cabinet_stops_under_the_pointer()
    {
        for (var i = 0; i < 24; i++)
        {
            // Each pass has to start from the rest angle with no spin running.
            Wheel.强制复位链();
            Wheel.StartRoutine(Wheel.旋转到目标(i, 0, 0, 0));
            Assert.Equal(i, NearestToPointer());
            Assert.True(Light(i).GetComponent<Animator>()!.Enabled);
        }
    }

    /// <summary>
    /// The rows fit one lap for every 1.5 s: 6.75 / 1.5 = 4.5 goes to the even 4 and 8.25 / 1.5 =
    /// 5.5 to the even 6, while 0.5 s would round to 0 and is raised to 1. A time of -1 takes the
    /// default of 4.5 s.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3)]
    [InlineData(4.5f, 3)]
    [InlineData(2f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(6.75f, 4)]
    [InlineData(8.25f, 6)]
    public void The_laps_follow_the_spin_time_rounded_half_to_even_and_at_least_one(float time, int laps) =>
        Assert.Equal(laps, Wheel.停止角(0, 181, time).Laps);

    /// <summary>
    /// For 359 the entry 0.5 is close by round the circle, but plain subtraction puts it 358.5
    /// away, so 344.6 is taken and gives -14.4. At -30 and 400 no entry lies within 20 degrees and
    /// the correction is 0.
    /// </summary>
    [Theory]
    [InlineData(359f, -14.4f)]
    [InlineData(0f, 0.5f)]
    [InlineData(285f, -1.8f)]
    [InlineData(180f, 1.0f)]
    [InlineData(100f, -6.6f)]
    [InlineData(-30f, 0f)]
    [InlineData(400f, 0f)]
    public void The_correction_takes_the_nearest_measured_angle_closer_than_20_degrees_without_wrapping(float ag, float correction) =>
        Assert.Equal(correction, Wheel.获取误差(ag), 3);

    /// <summary>Middle's start, the figure's offset, the spin's Ag, laps, the middle's end.</summary>
    public static TheoryData<float, float, float, int, float> Centres => new()
    {
        { 0, 60, 285, 3, -1095 },
        { 30, 0, 0, 3, -720 },
        { 200, 345, 15, 3, -720 },
        { 0, 120, 90, 1, -870 },
        { 90, 45, 300, 5, -1815 },
    };

    [Theory]
    [MemberData(nameof(Centres))]
    public void The_middle_turns_backwards_past_whole_laps_and_stops_at_the_offset_plus_the_spins_angle(float a0, float offset, float ag, int laps, float end)
    {
        // The middle rests where the offset and Ag add up: 60 + 285 = 345, and -1095 is 345 less
        // four turns. The whole turns are not simply the laps: from 30 to -720 with 3 laps is two
        // turns and 30 degrees.
        var stop = 转盘.中心终点(a0, offset, ag, laps);
        Assert.Equal(end, stop, 3);
        Assert.True(stop < a0);
        Assert.Equal(转盘.Mod360(offset + ag), 转盘.Mod360(stop), 3);
    }

    [Fact]
    public void A_default_spin_eases_the_disc_out_over_4_5_seconds_and_the_middle_in_and_out_over_10_5_then_the_winning_light_plays()
    {
        // The scripted 2 comes back as Sy, which also picks the entry among the figure's offsets
        // below.
        全局随机.Use(new ScriptedRandom(2));
        var (laps, _, ag, end) = Wheel.停止角(5, 181, -1);
        var spin = Wheel.StartRoutine(Wheel.旋转到目标(5, (int)转盘.动物类型.熊猫, 0, -1));
        Assert.True(Wheel.是否正在旋转);
        Assert.Equal(2, Wheel.Sy);
        var offset = 映射变换.Instance!.偏移((int)转盘.动物类型.熊猫, 0)![2];
        var centreEnd = 转盘.中心终点(0, offset, ag, laps);

        // the spin moves in the frame it starts in too, by that frame's time
        Step(2.25f - Frame);
        // ease-out cubic: seven eighths of the way at half time
        AssertAngle(181 + 0.875f * (end - 181), DiscY, 0.05f);
        // The cosine ease starts slowly: 2.25 s out of 10.5 s gives about 0.11 of the way.
        AssertAngle(centreEnd * (1 - MathF.Cos(MathF.PI * 2.25f / 10.5f)) / 2, CentreY, 0.05f);
        Assert.False(Light(5).GetComponent<Animator>()!.Enabled);

        // At 4.55 s the disc has stopped and the flag is off, but the routine runs on until the
        // middle stops too.
        Step(2.3f);
        Assert.False(Wheel.是否正在旋转);
        AssertAngle(end, DiscY);
        Assert.True(Light(5).GetComponent<Animator>()!.Enabled);
        Assert.True(spin.IsRunning);

        Step(5.9f);
        Assert.True(spin.IsRunning);
        Step(0.2f);
        Assert.False(spin.IsRunning);
        AssertAngle(centreEnd, CentreY);
        Assert.Equal(5, NearestToPointer());
    }

    [Theory]
    [InlineData(181.4f, 181.4f)]
    [InlineData(180.6f, 180.6f)]
    [InlineData(182f, 181f)]
    [InlineData(90f, 181f)]
    public void A_disc_more_than_half_a_degree_off_the_rest_angle_is_put_back_before_it_spins(float at, float from)
    {
        // The margin is 0.5 either way: 181.4 is 0.4 off and the spin starts from there, while 182
        // is 1 off and the spin starts from 181.
        Wheel.转盘变换!.Transform.LocalEulerAngles = new Vector3(0, at, 0);
        var end = Wheel.停止角(0, from, 0).End;
        Wheel.StartRoutine(Wheel.旋转到目标(0, 0, 0, 0));
        AssertAngle(end, DiscY, 0.02f);
    }

    [Fact]
    public void A_spin_without_an_offset_for_its_animal_and_marker_turns_the_middle_to_0()
    {
        Wheel.动物与底座!.Transform.LocalEulerAngles = new Vector3(0, 77, 0);
        // Marker 7 has no offset, so the middle's end falls back to 0 in place of the sum with Ag.
        Wheel.StartRoutine(Wheel.旋转到目标(3, 0, 7, 0));
        AssertAngle(0, CentreY);
        Assert.False(Wheel.是否正在旋转);
    }

    [Fact]
    public void The_light_of_a_colour_is_drawn_among_its_lights_and_in_21_draws_of_100_next_to_the_colour_most_bet()
    {
        // reds at 0, 5 and 10: only light 0 has a green right-hand neighbour
        var materials = Enumerable.Range(0, 3).Select(c => Light(c).GetComponent<MeshRenderer>()!.SharedMaterial!).ToArray();
        // The first three lights lend the red, green and yellow materials, so they have to stand
        // in that order before the recolouring.
        for (var i = 0; i < 24; i++)
        {
            var colour = i is 0 or 5 or 10 ? 0 : i is 1 or 7 ? 1 : 2;
            Light(i).GetComponent<MeshRenderer>()!.SharedMaterial = materials[colour];
        }
        Write(Board.押分[3, 4], 50);  // green (grid 4) most bet
        Write(Board.押分[2, 0], 40);

        // The first value decides the branch: 21 lies just outside the 21 draws 0 to 20, so the
        // second value picks among all the reds, and index 2 is light 10.
        全局随机.Use(new ScriptedRandom(21, 2));
        Assert.Equal(10, Wheel.GetIdx(0));
        // 20 is the last value that narrows the choice to lights beside the colour most bet; for
        // red that leaves light 0.
        全局随机.Use(new ScriptedRandom(20, 0));
        Assert.Equal(0, Wheel.GetIdx(0));
        // asked for green, most bet green: the plain choice among the greens
        全局随机.Use(new ScriptedRandom(20, 1));
        Assert.Equal(7, Wheel.GetIdx(1));

        // red and green equal, yellow less: red counts as most bet; greens next to a red are 7 only (8 is yellow, 2 is yellow)
        Write(Board.押分[2, 0], 50);
        Light(8).GetComponent<MeshRenderer>()!.SharedMaterial = materials[0];
        // Light 8 is red now, so green light 7 has a red right-hand neighbour and light 1 has not.
        // Index 0 is therefore 7, where the plain list of greens would give 1.
        全局随机.Use(new ScriptedRandom(20, 0));
        Assert.Equal(7, Wheel.GetIdx(1));
    }

    [Fact]
    public void Decoding_a_grid_gives_its_colour_animal_and_a_light_of_that_colour_and_a_marker_only_with_a_special()
    {
        for (var grid = 0; grid < 12; grid++)
        {
            // The marker goes in as 9 to show that a call without a special leaves it alone: grid
            // 4 gives green, animal 3 - 4 / 3 = 2 and marker 9.
            int animal = -1, marker = 9;
            var colour = "";
            Wheel.解析(grid, -1, out var light, ref animal, ref marker, ref colour);
            Assert.Equal(ColourNames[grid % 3], colour);
            Assert.Equal(grid % 3, 转盘.灯色(Light(light).GetComponent<MeshRenderer>()));
            Assert.Equal(3 - grid / 3, animal);
            Assert.Equal(9, marker);
        }
        var markers = new HashSet<int>();
        for (var n = 0; n < 40; n++)
        {
            int animal = 0, marker = 0;
            var colour = "";
            Wheel.解析(4, 9, out _, ref animal, ref marker, ref colour);
            markers.Add(marker);
        }
        Assert.Equal([1, 2], markers.Order());
    }

    [Fact]
    public void Opening_shows_the_effect_and_the_indicators_but_the_last_and_stops_every_win_light_and_closing_hides_them()
    {
        Light(3).GetComponent<Animator>()!.Enabled = true;
        Wheel.StartRoutine(Wheel.开关(false));
        Assert.True(Wheel.转盘特效!.ActiveSelf);
        var indicators = Wheel.指针!.Children;
        Assert.All(indicators.Take(indicators.Count - 1), i => Assert.True(i.ActiveSelf));
        Assert.False(indicators[^1].ActiveSelf);
        Assert.All(Wheel.灯!.Children, l => Assert.False(l.GetComponent<Animator>()!.Enabled));
        Wheel.StartRoutine(Wheel.开关(true));
        Assert.False(Wheel.转盘特效.ActiveSelf);
        Assert.All(indicators, i => Assert.False(i.ActiveSelf));
    }

    [Fact]
    public void The_shuffle_hides_the_lights_and_shows_them_again_a_tenth_of_a_second_apart_with_the_colour_counts_kept()
    {
        int[] Counts() => [.. Enumerable.Range(0, 3).Select(c => Wheel.灯!.Children.Count(l => 转盘.灯色(l.GetComponent<MeshRenderer>()) == c))];
        var before = Counts();
        // A child without a renderer among the lights: the shuffle logs it and goes on with the
        // others.
        var bare = new SceneObject("无灯", Wheel.灯);
        var shuffle = Wheel.StartRoutine(Wheel.打乱并依次显示());
        Assert.Single(Logged, l => l.Text == "子物体 无灯 没有MeshRenderer，已跳过");
        Assert.Equal(1, Wheel.灯!.Children.Count(l => l.ActiveSelf && l != bare));
        Step(1.2f);
        // One light shows at once and one more each 0.1 s, so 1.2 s gives 13, with one to spare
        // either way for the frame steps.
        Assert.InRange(Wheel.灯.Children.Count(l => l.ActiveSelf && l != bare), 12, 14);
        Step(1.3f);
        Assert.False(shuffle.IsRunning);
        Assert.All(Wheel.灯.Children.Where(l => l != bare), l => Assert.True(l.ActiveSelf && l.GetComponent<MeshRenderer>()!.Enabled));
        Assert.Equal(before, Counts());
    }

    [Fact]
    public void A_reset_is_refused_while_a_spin_runs_and_the_forced_reset_always_puts_the_disc_back()
    {
        Wheel.StartRoutine(Wheel.旋转到目标(7, 0, 0, -1));
        Step(1);
        var angle = DiscY;
        Wheel.重置转盘();
        Assert.Single(Logged, l => l.Text == "转盘正在旋转中，无法重置");
        AssertAngle(angle, DiscY);
        // Set to false by hand, so that the forced reset has something to put back.
        Wheel.开奖前 = false;
        Wheel.强制复位链();
        Assert.False(Wheel.是否正在旋转);
        Assert.True(Wheel.开奖前);
        AssertAngle(181, DiscY);
    }

    [Theory]
    [InlineData(3, 0, 2, 0f)]
    [InlineData(3, 1, 0, 250f)]
    [InlineData(1, 2, 0, 0f)]
    public void The_winning_figure_hops_onto_the_stage_along_an_arc_lights_up_and_hops_back(int animal, int marker, int sy, float turn)
    {
        Wheel.Sy = sy;
        var figure = Wheel.获取图形(animal, marker)!;
        // Marker 0 picks the figure by Sy; markers 1 and 2 are children 4 and 5, whatever Sy is.
        Assert.Same(Wheel.动物特效[0]!.GetChild(animal).GetChild(marker == 0 ? sy : marker + 3), figure);
        var home = figure.Transform.LocalPosition;
        var homeY = figure.Transform.EulerAngles.Y;
        var glow = figure.GetChild(1);

        var open = Wheel.StartRoutine(Wheel.亮起特效控制(animal, -1, marker, "green", true, 4, false));
        Assert.Equal(2, 灯光颜色());
        Assert.True(录单.Instance!.Blinking);
        Assert.True(Board.DrawFlashing);
        // Half of the 1.5 s hop: midway between home and stage and 1 unit up, at the top of the
        // arc.
        Step(0.75f);
        var middle = (home + 转盘.舞台位置) / 2 + new Vector3(0, 1, 0);
        Assert.True(Vector3.Distance(middle, figure.Transform.LocalPosition) < 0.1f);
        Assert.False(glow.ActiveSelf);
        Step(0.8f);
        Assert.False(open.IsRunning);
        Assert.True(Vector3.Distance(转盘.舞台位置, figure.Transform.LocalPosition) < 1e-3f);
        AssertAngle(turn, figure.Transform.EulerAngles.Y, 0.05f);
        Assert.True(glow.ActiveSelf);

        // The glow and both flashes go off at the start of the way back, before the figure has
        // moved home.
        var close = Wheel.StartRoutine(Wheel.亮起特效控制(animal, -1, marker, "green", false, 4, false));
        Assert.False(glow.ActiveSelf);
        Assert.False(录单.Instance.Blinking);
        Assert.False(Board.DrawFlashing);
        Step(1.6f);
        Assert.False(close.IsRunning);
        Assert.True(Vector3.Distance(home, figure.Transform.LocalPosition) < 1e-3f);
        AssertAngle(homeY, figure.Transform.EulerAngles.Y, 0.05f);
    }

    [Fact]
    public void The_record_sheet_is_left_alone_by_the_win_lights_of_the_long_specials()
    {
        Wheel.StartRoutine(Wheel.亮起特效控制(0, -1, 0, "red", true, 0, true));
        Assert.False(录单.Instance!.Blinking);
        Assert.True(Board.DrawFlashing);
        Assert.Equal(1, 灯光颜色());
    }

    private static int 灯光颜色() => Wheel.灯光颜色!.GetComponent<Animator>()!.GetInteger(转盘.颜色参数);
}
