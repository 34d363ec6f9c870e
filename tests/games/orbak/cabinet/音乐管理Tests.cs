/*
 * Builds a sound manager with numbered sources and clips, calls its operations and reads the
 * result back from the sources. The operation table is run by name through Run, while the other
 * tests call the manager directly and compare the text that Playing makes of the sounding sources.
 * Time passes only when a test steps World, so clip ends and play positions are exact. Log lines
 * are gathered from the constructor until Dispose, and the fault tests read their errors there.
 */
using Engine;
using Engine.Audio;
using Game_Orbak.Client;
using Tests.Foundation;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>
/// The cabinet's sound player on the hand-driven clock, without a sound device: which clip each operation
/// puts on which source, looping, volume and play state. Clips are named "m" + index of the fixed sounds,
/// "sp" + index of the special music and "b" + index of the announcer lines; each lasts one second.
/// </summary>
[Collection(HallConfigCollection.Name)]
public class 音乐管理Tests : IDisposable
{
    private const float Frame = 1f / 60;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> _logged = [];
    /// <summary>
    /// Kept in a field because Unsubscribe needs the same delegate that Subscribe got; a second
    /// lambda with the same body would not be equal to it.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public 音乐管理Tests()
    {
        // The reset comes before the subscription, so whatever it may log stays out of _logged.
        World.Reset();
        _sink = (level, text) => _logged.Add((level, text));
        Log.Subscribe(_sink);
    }

    public void Dispose()
    {
        Log.Unsubscribe(_sink);
        // The roots are copied first because destroying them changes the collection being walked.
        // The manager keeps its object across scenes and is reachable through a static Instance,
        // so it must be gone before the next test makes its own.
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        World.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// 1000 samples in one channel at 1000 samples a second make the clip exactly one second long.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[1000], 1, 1000);

    private static 音乐管理 NewManager(int sources = 9, int fixedClips = 21, int specials = 14, int lines = 40)
    {
        var o = new SceneObject("音乐管理");
        var m = o.AddComponent<音乐管理>();
        for (var i = 0; i < sources; i++)
        {
            var s = new SceneObject("源" + i, o).AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            // A volume other than 1 lets the operation test see that the operation itself sets
            // full volume.
            s.Volume = 0.25f;
            m.源列表.Add(s);
        }
        for (var i = 0; i < fixedClips; i++) m.音乐列表.Add(Clip("m" + i));
        for (var i = 0; i < specials; i++) m.特殊奖项音乐.Add(Clip("sp" + i));
        for (var i = 0; i < lines; i++) m.播报.Add(Clip("b" + i));
        return m;
    }

    /// <summary>
    /// Gives "source:clip" pairs in source order, such as "0:m16 3:m17". Missing, paused and
    /// finished sources are left out, so an empty text means silence.
    /// </summary>
    private static string Playing(音乐管理 m) =>
        string.Join(" ", m.源列表.Select((s, i) => (s, i)).Where(x => x.s is { IsPlaying: true }).Select(x => x.i + ":" + x.s!.Clip!.Name));

    public static TheoryData<string, int, string, bool, bool> Operations => new()
    {
        // operation, source, clip, looping, playing afterwards
        { "开始背景音乐", 0, "m16", true, true },
        { "停止背景音乐", 0, "m16", true, false },
        { "开始转灯音乐", 0, "m19", true, true },
        { "停止转灯音乐", 0, "m19", true, false },
        { "开始胜利音乐", 0, "m20", true, true },
        { "停止胜利音乐", 0, "m20", true, false },
        { "开动物0", 1, "m0", false, true },
        { "开动物7", 1, "m7", false, true },
        { "开动物11", 1, "m11", false, true },
        { "切换音效", 2, "m15", false, true },
        { "压分音效", 3, "m17", false, true },
        { "倒计时音效", 3, "m18", false, true },
        { "特殊奖项音乐TF on 8", 6, "sp8", true, true },
        { "特殊奖项音乐TF off 8", 6, "sp8", true, false },
        { "特殊奖项音乐TF2 on 13", 8, "sp13", true, true },
        { "特殊奖项音乐TF2 off 13", 8, "sp13", true, false },
        { "播报声音 on 0", 7, "b0", false, true },
        { "播报声音 off 0", 7, "b0", false, false },
    };

    private static void Run(音乐管理 m, string operation)
    {
        switch (operation)
        {
            case "开始背景音乐": m.开始背景音乐(); break;
            case "停止背景音乐": m.停止背景音乐(); break;
            case "开始转灯音乐": m.开始转灯音乐(); break;
            case "停止转灯音乐": m.停止转灯音乐(); break;
            case "开始胜利音乐": m.开始胜利音乐(); break;
            case "停止胜利音乐": m.停止胜利音乐(); break;
            case "切换音效": m.切换音效(); break;
            case "压分音效": m.压分音效(); break;
            case "倒计时音效": m.倒计时音效(); break;
            // The animal's number is what follows the three characters of the prefix: "开动物11"
            // gives 11.
            case var s when s.StartsWith("开动物", StringComparison.Ordinal): m.开动物(int.Parse(s[3..], System.Globalization.CultureInfo.InvariantCulture)); break;
            default:
                // The remaining names have three parts: "特殊奖项音乐TF off 8" calls that method with
                // false and the block [8, 0]. An unknown name throws, so a typing error in the
                // table cannot pass as a test.
                var parts = operation.Split(' ');
                var on = parts[1] == "on";
                int[] sp = [int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture), 0];
                switch (parts[0])
                {
                    case "特殊奖项音乐TF": m.特殊奖项音乐TF(on, sp, 5); break;
                    case "特殊奖项音乐TF2": m.特殊奖项音乐TF2(on, sp, 5); break;
                    case "播报声音": m.播报声音(on, sp, 5); break;
                    default: throw new ArgumentException(operation);
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_puts_its_clip_on_its_source_with_looping_and_full_volume(string operation, int source, string clip, bool loop, bool playing)
    {
        var m = NewManager();
        // a stop pauses what that source plays: start the same clip first
        if (!playing) Run(m, operation.Replace("停止", "开始", StringComparison.Ordinal).Replace(" off ", " on ", StringComparison.Ordinal));
        World.Current.Step(Frame);
        Run(m, operation);
        World.Current.Step(Frame);

        var s = m.源列表[source]!;
        Assert.Equal(clip, s.Clip?.Name);
        Assert.Equal(loop, s.Loop);
        Assert.Equal(1f, s.Volume);
        Assert.Equal(playing, s.IsPlaying);
        // A stopped source must be paused and still hold its clip, not merely be silent.
        Assert.Equal(!playing, s.IsPaused);
        // no other source is touched
        Assert.All(m.源列表.Where((_, i) => i != source), other => Assert.Null(other!.Clip));
        Assert.DoesNotContain(_logged, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(new[] { 0, 0 }, 5, "b0")]
    [InlineData(new[] { 1, 0 }, 5, "b1")]
    [InlineData(new[] { 1, 3, 9, 9 }, 0, "b4")]
    [InlineData(new[] { 1, 7 }, 5, "b8")]
    [InlineData(new[] { 2, 0 }, 0, "b9")]
    [InlineData(new[] { 2, 0 }, 7, "b11")]
    [InlineData(new[] { 2, 0 }, 11, "b12")]
    [InlineData(new[] { 3, 0 }, 0, "b13")]
    [InlineData(new[] { 3, 0 }, 7, "b14")]
    [InlineData(new[] { 3, 0 }, 11, "b15")]
    [InlineData(new[] { 4, 6 }, 3, "b16")]
    [InlineData(new[] { 5, 0 }, 3, "b17")]
    [InlineData(new[] { 5, 7 }, 3, "b24")]
    [InlineData(new[] { 6, 0 }, 3, "b25")]
    [InlineData(new[] { 6, 7 }, 3, "b32")]
    [InlineData(new[] { 7, 0 }, 3, "b33")]
    [InlineData(new[] { 12, 0 }, 3, "b38")]
    [InlineData(new[] { 13 }, 3, "b39")]
    public void The_announcer_line_follows_the_code_the_seat_the_animal_or_the_colour(int[] sp, int res, string clip)
    {
        var m = NewManager();
        m.播报声音(true, sp, res);
        Assert.Equal("7:" + clip, Playing(m));
        Assert.False(m.源列表[7]!.Loop);
    }

    [Fact]
    public void The_light_spin_music_replaces_the_background_music_and_after_its_stop_only_a_new_start_brings_the_music_back()
    {
        var m = NewManager();
        var music = m.源列表[0]!;
        m.开始背景音乐();
        World.Current.Step(0.5f);
        Assert.Equal("0:m16", Playing(m));

        m.开始转灯音乐();
        Assert.Equal("0:m19", Playing(m));
        // The background was half a second in, so a position of 0 shows that the new clip begins
        // at its start.
        Assert.Equal(0f, music.Time);

        m.停止转灯音乐();
        // Ten steps of half a second leave time for the background to return by itself, which it
        // must not do.
        World.Current.Step(0.5f, 10);
        Assert.Equal("", Playing(m));
        Assert.True(music.IsPaused);
        Assert.Equal("m19", music.Clip!.Name);

        m.开始背景音乐();
        Assert.Equal("0:m16", Playing(m));
        Assert.Equal(0f, music.Time);
    }

    [Fact]
    public void The_countdown_tick_cuts_a_bet_click_on_the_same_source_while_other_sources_sound_on()
    {
        var m = NewManager();
        m.开始背景音乐();
        m.压分音效();
        m.切换音效();
        World.Current.Step(0.25f);
        Assert.Equal("0:m16 2:m15 3:m17", Playing(m));

        // The click and the tick share source 3, which holds one clip at a time, so the click is
        // lost after a quarter of its second.
        m.倒计时音效();
        Assert.Equal("0:m16 2:m15 3:m18", Playing(m));
        Assert.Equal(0f, m.源列表[3]!.Time);
    }

    [Fact]
    public void One_shot_sounds_end_after_their_clip_and_the_music_loops_on_the_clock()
    {
        var m = NewManager();
        m.开始背景音乐();
        m.特殊奖项音乐TF(true, [8], 0);
        m.特殊奖项音乐TF2(true, [13], 0);
        m.开动物(4);
        m.压分音效();
        m.播报声音(true, [4], 0);
        World.Current.Step(0.5f);
        Assert.Equal("0:m16 1:m4 3:m17 6:sp8 7:b16 8:sp13", Playing(m));

        // each clip lasts one second
        World.Current.Step(0.25f, 4);
        // One and a half seconds have now passed, so the sounds on sources 1, 3 and 7 are over and
        // only the looping ones remain.
        Assert.Equal("0:m16 6:sp8 8:sp13", Playing(m));
        World.Current.Step(0.5f, 8);
        Assert.Equal("0:m16 6:sp8 8:sp13", Playing(m));

        // pausing one special channel leaves the other on
        m.特殊奖项音乐TF(false, [8], 0);
        Assert.Equal("0:m16 8:sp13", Playing(m));
    }

    [Fact]
    public void A_special_music_start_after_a_pause_begins_the_clip_again()
    {
        var m = NewManager();
        m.特殊奖项音乐TF(true, [9, 1], 3);
        World.Current.Step(0.4f);
        m.特殊奖项音乐TF(false, [9], 3);
        World.Current.Step(0.4f);
        // The position stays at 0.4 although another 0.4 s went by, so the pause really held it.
        // The restart below therefore has something to reset.
        Assert.Equal(0.4f, m.源列表[6]!.Time, 3);

        m.特殊奖项音乐TF(true, [9], 3);
        Assert.Equal("6:sp9", Playing(m));
        Assert.Equal(0f, m.源列表[6]!.Time);
    }

    public static TheoryData<string, Action<音乐管理>> Faults => new()
    {
        { "no announcer line for the block [-1,0]", m => m.播报声音(true, [-1, 0], 3) },
        { "no announcer line for the block [14,0]", m => m.播报声音(true, [14, 0], 3) },
        { "no announcer line for the block [1]", m => m.播报声音(true, [1], 3) },
        { "no announcer line for the block []", m => m.播报声音(true, [], 3) },
        { "has no clip 40", m => m.播报声音(true, [1, 39], 3) },
        { "has no clip 14", m => m.特殊奖项音乐TF(true, [14], 3) },
        { "has no clip -1", m => m.特殊奖项音乐TF2(true, [-1], 3) },
        { "no special code given", m => m.特殊奖项音乐TF(true, [], 3) },
        { "has no clip 21", m => m.开动物(21) },
        { "has no clip -1", m => m.开动物(-1) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_sound_the_scene_does_not_provide_is_logged_and_plays_nothing(string error, Action<音乐管理> operation)
    {
        var m = NewManager();
        operation(m);
        World.Current.Step(Frame);
        Assert.Equal("", Playing(m));
        // The text must name the class and contain the given reason; the operation's name in
        // between is not checked here.
        Assert.Contains(_logged, l => l.Level == LogLevel.Error && l.Text.StartsWith("[Orbak] 音乐管理.", StringComparison.Ordinal) && l.Text.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_sources_and_clips_are_logged_and_the_ones_present_still_play()
    {
        // Sources 0 to 3 and clips m0 to m16 exist. Source 6 and clips 17 and 19 are therefore
        // missing, while the background's m16 is there and has to play despite the failed call
        // before it.
        var m = NewManager(sources: 4, fixedClips: 17);
        m.特殊奖项音乐TF(true, [0], 0);
        m.开始转灯音乐();
        m.开始背景音乐();
        m.源列表[2] = null;
        m.切换音效();
        m.压分音效();
        Assert.Equal("0:m16", Playing(m));
        // The whole list is compared, so each failed call logs exactly one error, in call order,
        // and the background start logs none.
        Assert.Equal(
            ["[Orbak] 音乐管理.特殊奖项音乐TF: the scene has no sound source 6", "[Orbak] 音乐管理.开始转灯音乐: the scene has no clip 19",
             "[Orbak] 音乐管理.切换音效: the scene has no sound source 2", "[Orbak] 音乐管理.压分音效: the scene has no clip 17"],
            _logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void The_first_manager_is_the_instance_a_later_one_destroys_itself_and_destroying_the_first_clears_it()
    {
        var first = NewManager();
        Assert.Same(first, 音乐管理.Instance);
        Assert.True(first.Object.KeepAcrossScenes);

        var second = NewManager();
        // The step lets the destruction of the surplus manager take effect before it is checked.
        World.Current.Step(Frame);
        Assert.True(second.Object.IsDestroyed);
        Assert.Same(first, 音乐管理.Instance);

        SceneObject.Destroy(first.Object);
        World.Current.Step(Frame);
        Assert.Null(音乐管理.Instance);
        var third = NewManager();
        // No step is needed here: with Instance empty, a new manager takes the place as soon as it
        // is added.
        Assert.Same(third, 音乐管理.Instance);
    }
}
