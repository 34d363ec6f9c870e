/*
 * Drives the round countdown by hand and reads back what a player would see: digits, faces, sounds
 * and the draw chain. A test hands the countdown a server state and the seconds left through
 * ServerSync, ServerCatchUp or ServerTriggerDraw, then moves the world clock with a frame or Step
 * and checks the result. The sync must come before the step, because the display checks look at
 * the state after a frame has run. The scene, the clock helpers and Countdown come from the base
 * class, and the feed's current result is shared static state that the draw tests write first.
 */
using Engine;
using Engine.UI;
using Game_Orbak.Client;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>The round countdown, driven only by the server's round states, and the draw shows it starts.</summary>
public class 倒计时Tests : CabinetSceneTest
{
    private static IEnumerable<Text> Digits => Countdown.时间.Select(t => t!);

    /// <summary>
    /// Child 0 must be on and child 2 off; testing both catches a display that turns on the
    /// counting face without turning the other one off.
    /// </summary>
    private static bool CountingFace(int display) => Countdown.倒计时字体[display]!.GetChild(0).ActiveSelf && !Countdown.倒计时字体[display]!.GetChild(2).ActiveSelf;

    [Fact]
    public void The_scene_gives_four_displays_with_a_digit_text_each_and_the_clock_starts_at_its_total_time()
    {
        Assert.Equal(4, Countdown.倒计时字体.Count);
        Assert.Equal(4, Countdown.时间.Count);
        Assert.Equal(30, Countdown.CurrentTime);
        Assert.True(倒计时.ServerDriven);
        Assert.All(Digits, t => Assert.Equal(30, Number(t)));
        Assert.All(Digits, t => Assert.NotNull(t.SpriteSheet));
    }

    /// <summary>
    /// State 0 is betting: 7.2 rounds up to 8 and 0.4 to 1, while a whole 20 stays 20. At 0 seconds
    /// the digits go although the state is still 0. In states 2 and 3 the seconds sent are ignored
    /// and the clock stands at its total of 30.
    /// </summary>
    public static TheoryData<int, float, bool, int> Syncs => new()
    {
        // state, seconds left, digits shown, the whole second shown
        { 0, 7.2f, true, 8 },
        { 0, 0.4f, true, 1 },
        { 0, 20f, true, 20 },
        { 0, 0f, false, 0 },
        { 2, 12f, false, 30 },
        { 3, 4f, false, 30 },
    };

    [Theory]
    [MemberData(nameof(Syncs))]
    public void A_sync_shows_the_whole_seconds_left_rounded_up_in_betting_and_hides_them_otherwise(int state, float remain, bool shown, int seconds)
    {
        Countdown.ServerSync(state, remain);
        World.Current.Step(Frame);
        Assert.All(Digits, t => Assert.Equal(shown, t.Enabled));
        Assert.Equal(seconds, (int)Countdown.CurrentTime);
        // The number is compared just for shown digits, since a hidden text may hold any value.
        if (shown) Assert.All(Digits, t => Assert.Equal(seconds, Number(t)));
        Assert.Equal(shown, Countdown.IsCounting);
        for (var d = 0; d < 4; d++) Assert.Equal(shown, CountingFace(d));
    }

    /// <summary>
    /// The limit works on the rounded second, not on the raw time: 2.001 becomes 3 and allows bets,
    /// while 2.0 and 1.2 both become 2 and refuse them. No frame is stepped, so the answer must be
    /// right as soon as the sync returns.
    /// </summary>
    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(2.001f, true)]
    [InlineData(1.2f, false)]
    [InlineData(9f, true)]
    public void Bets_are_allowed_while_more_than_two_seconds_are_shown(float remain, bool allowed)
    {
        Countdown.ServerSync(0, remain);
        Assert.Equal(allowed, Countdown.是否允许下注());
    }

    [Fact]
    public void In_the_last_two_seconds_the_music_stops_the_second_ticks_and_a_later_sync_does_both_again()
    {
        var sound = 音乐管理.Instance!;
        var music = sound.源列表[0]!;
        var tick = sound.源列表[3]!;
        // 1.5 rounds up to second 2, the first one in which the music stops and the tick plays.
        Countdown.ServerSync(0, 1.5f);
        World.Current.Step(Frame);
        Assert.Equal(sound.音乐列表[16], music.Clip);
        Assert.False(music.IsPlaying);
        Assert.Equal(sound.音乐列表[18], tick.Clip);
        Assert.True(tick.IsPlaying);
        Assert.Equal(2, Countdown.lastSoundSecond);

        // Both sources are put in the opposite state, so any repeated action within the next half
        // second would show. The sync at 1.2 also rounds up to 2, which proves that a sync makes
        // the same second sound again.
        music.Play();
        tick.Stop();
        Step(0.5f);
        Assert.False(tick.IsPlaying);
        Assert.True(music.IsPlaying);
        Countdown.ServerSync(0, 1.2f);
        World.Current.Step(Frame);
        Assert.True(tick.IsPlaying);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void The_digits_pulse_in_the_last_seconds_keep_the_pulse_when_hidden_and_get_their_scale_back_when_betting_shows_more()
    {
        var text = Countdown.时间[0]!;
        // Taken before any pulse, so the last check can ask for exactly this scale.
        var recorded = text.Transform.LocalScale;
        Countdown.ServerSync(0, 1.5f);
        Step(0.3f);
        var pulsed = text.Transform.LocalScale;
        Assert.NotEqual(recorded, pulsed);
        Assert.InRange(pulsed.X / recorded.X, 1f, 1.5f);
        // State 3 hides the text without touching its scale. The reset belongs to the later
        // betting sync, whose 9 seconds lie outside the pulsing range.
        Countdown.ServerSync(3, 9f);
        World.Current.Step(Frame);
        Assert.False(text.Enabled);
        Assert.NotEqual(recorded, text.Transform.LocalScale);
        Countdown.ServerSync(0, 9f);
        World.Current.Step(Frame);
        Assert.Equal(recorded, text.Transform.LocalScale);
    }

    /// <summary>
    /// Below 2000 ms the chain plays whole. From 2000 ms on it aligns: 20 s less 2 s leaves 18, 25
    /// s late is held at 0 instead of -5, and a chain length of 0 gives -1 in place of a time.
    /// </summary>
    [Theory]
    [InlineData(1999L, 20, false, 0f)]
    [InlineData(2000L, 20, true, 18f)]
    [InlineData(25000L, 20, true, 0f)]
    [InlineData(5000L, 0, true, -1f)]
    public void A_catch_up_plays_the_whole_chain_under_two_seconds_late_and_aligns_with_the_seconds_left_otherwise(long elapsed, int chain, bool aligned, float left)
    {
        OrbakFeed.CurrentRes[0] = 7;
        Countdown.ServerCatchUp(elapsed, chain);
        // an alignment holds the result once the winning figure is on the stage
        Step(1.6f);
        Assert.True(倒计时.DrawChainRunning);
        Assert.False(Countdown.IsCounting);
        Assert.Equal(aligned, 倒计时.结果态保持中);
        if (aligned) Assert.Equal(left, 倒计时.链剩余秒(elapsed, chain));
    }

    [Fact]
    public void After_a_draw_chain_the_countdown_counts_again_from_its_total_time_until_the_next_sync()
    {
        Countdown.ServerSync(2, 20);
        OrbakFeed.CurrentRes[0] = 3;
        Countdown.ServerTriggerDraw();
        Assert.True(倒计时.DrawChainRunning);
        // the wheel stands on the result once the middle has stopped turning, and the chain ends after its show
        Step(11f);
        Assert.False(转盘.Instance!.开奖前);
        Assert.True(倒计时.DrawChainRunning);
        // The parts of ChainSeconds add up to 27.4, so this steps 16.9 s and ends half a second
        // after the chain. That is late enough for the chain to be over and early enough for the
        // clock to still read its total.
        Step(ChainSeconds - 11f + 0.5f);
        Assert.False(倒计时.DrawChainRunning);
        Assert.True(转盘.Instance.开奖前);
        Assert.True(Countdown.IsCounting);
        Assert.Equal(Countdown.totalTime, Countdown.CurrentTime);
        Assert.All(Digits, t => Assert.Equal(30, Number(t)));
    }

    /// <summary>A round without a special: the spin, the hop, the close-up and back, the hop back, the lights shown again.</summary>
    private const float ChainSeconds = 10.5f + 1.5f + 10f + 1.5f + 1.5f + 2.4f;

    [Fact]
    public void The_odds_override_of_the_coming_round_is_armed_and_cleared_by_the_special_prizes()
    {
        // The first flag decides whether the list is taken over; when it is false the list passed
        // is ignored and S becomes three times -1. The last flag goes to ybwl independently of the
        // first.
        Countdown.SetBool(true, [3, 0, 2], false);
        Assert.Equal((true, false), (Countdown.djdl, Countdown.ybwl));
        Assert.Equal([3, 0, 2], Countdown.S);
        Countdown.SetBool(false, [3, 0, 2], true);
        Assert.Equal([-1, -1, -1], Countdown.S);
        Assert.True(Countdown.ybwl);
    }

    /// <summary>
    /// 1205 becomes four sprite tags and reads back whole. A negative number spells an empty text,
    /// so -7 comes back as 0 and its value is lost.
    /// </summary>
    [Theory]
    [InlineData(1205, 1205)]
    [InlineData(0, 0)]
    [InlineData(-7, 0)]
    public void Counters_read_back_the_number_their_glyph_text_spells(int number, int read)
    {
        var text = 倒计时.NumberToSpriteText(number);
        Assert.Equal(number < 0 ? "" : string.Concat(number.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(d => "<sprite=" + d + ">")), text);
        Assert.Equal(read, 倒计时.SpriteTextToNumber(text));
        Assert.Equal(0, 倒计时.SpriteTextToNumber("  "));
    }
}
