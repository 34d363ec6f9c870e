/*
 * Drives AudioManager through its static calls and its instance methods, and checks the child
 * objects it makes, their AudioSource state and the sounds that reach the backend. The constructor
 * installs a recording backend before any player exists, and Player() then creates the manager and
 * steps one frame so that it can start. Tests that depend on stored volumes write the settings
 * before that call. Time moves only when a test steps or runs World, so a sound's lifetime is
 * checked against exact simulated seconds.
 */
using Engine;
using Engine.Audio;
using Tests.Engine;
using Tests.Engine.Audio;
using Tests.Foundation;

namespace Tests.Hall.Panels;

public class AudioManagerTests : EngineTest
{
    /// <summary>
    /// Notes what was started: Played lists clip names and Starts pairs a clip name with its
    /// volume, both in order of starting.
    /// </summary>
    private readonly RecordingAudio _backend = new();

    public AudioManagerTests()
    {
        AudioBackend.Current = _backend;
        AudioListener.Volume = 1f;
    }

    /// <summary>
    /// The backend and the UI configuration are static, so both are reset here before the base
    /// class cleans up, or a later test would inherit them.
    /// </summary>
    public override void Dispose()
    {
        AudioBackend.Current = new SilentAudioBackend();
        UseUIConfig.Clear();
        base.Dispose();
    }

    /// <summary>
    /// One channel at 1000 samples a second, so the array length sets the duration: 0.5 seconds
    /// gives 500 samples, all silent.
    /// </summary>
    private static AudioClip Tone(string name, float seconds = 1f) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The step after AddComponent is needed: the manager takes up its volumes from the settings at
    /// start, and a test that writes them later would not see them here.
    /// </summary>
    private AudioManager Player()
    {
        var player = new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        World.Step(Frame);
        return player;
    }

    /// <summary>
    /// Names of the live children in sibling order. Objects already marked as destroyed are left
    /// out, as they may still hang under the player.
    /// </summary>
    private static string[] Children(AudioManager player) =>
        player.Object.Children.Where(c => !c.IsDestroyed).Select(c => c.Name).ToArray();

    [Fact]
    public void The_first_player_stays_across_scenes_and_a_second_one_destroys_itself()
    {
        var first = Player();
        var second = new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        // The second player gives way during this step, so its object is checked afterwards and
        // not straight after AddComponent.
        World.Step(Frame);
        Assert.Same(first, AudioManager.Instance);
        Assert.True(second.Object.IsDestroyed);
        SceneManager.Register("Other", _ => { });
        SceneManager.LoadScene("Other");
        World.Step(Frame, 2);
        Assert.False(first.Object.IsDestroyed);
        Assert.Same(first, AudioManager.Instance);
    }

    /// <summary>
    /// With nothing stored both volumes are 1. The last row stores each value under the other
    /// number type, an int for the music and a float for the click, and both then read as 0. The
    /// music volume is thus read as a float and the click volume as an int.
    /// </summary>
    public static TheoryData<Action, float, float> StoredVolumes => new()
    {
        { () => { }, 1f, 1f },
        { () => { Settings.SetFloat("musicValue", 0.4f); Settings.SetInt("soundValue", 0); }, 0.4f, 0f },
        { () => { Settings.SetInt("musicValue", 1); Settings.SetFloat("soundValue", 0.5f); }, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void The_volumes_come_from_the_settings_at_start(Action store, float volume, float btnVolume)
    {
        store();
        var player = Player();
        Assert.Equal((volume, btnVolume), (player.Volume, player.btnVolume));
    }

    [Fact]
    public void Music_restarts_with_the_same_clip_and_is_replaced_by_another()
    {
        var player = Player();
        var bgm = Tone("bgm", 10);
        AudioManager.PlayMusic(bgm);
        World.Run(2);
        var source = player.music!.GetComponent<AudioSource>()!;
        // After two seconds of a ten-second clip the position is well past the start, so the 0
        // checked after the next PlayMusic proves a restart.
        Assert.True(source.Time > 1.5f);
        AudioManager.PlayMusic(bgm);
        Assert.Equal(0f, source.Time);
        AudioManager.PlayMusic(Tone("boss", 10), 0.3f);
        Assert.Equal(("boss", true, true, 0.3f), (source.Clip!.Name, source.IsPlaying, source.Loop, source.Volume));
        // The replacement reuses the one music object; a second child here would mean that tracks
        // pile up.
        Assert.Equal(["Music"], Children(player));
    }

    /// <summary>
    /// The lifetime is counted in clip lengths of half a second. A count of 3 lives 1.5 seconds, 1
    /// and any negative count such as -5 play once, and 0 loops without end.
    /// </summary>
    [Theory]
    [InlineData(3, 3f)]
    [InlineData(1, 1f)]
    [InlineData(-5, 1f)]
    [InlineData(0, 0f)]
    public void A_sound_plays_its_count_of_times_and_then_goes(int loop, float lifetime)
    {
        var player = Player();
        var source = AudioManager.PlaySound(Tone("fire", 0.5f), loop)!;
        Assert.Equal(("Sound:fire", loop is 0 or > 1), (source.Object.Name, source.Loop));
        Assert.True(source.IsPlaying);
        // An endless sound has no end to wait for, so 30 seconds stand in for it. The two runs
        // below then look 0.05 seconds before and 0.05 seconds after the expected end, for example
        // at 1.45 and 1.55 seconds for three plays.
        var life = lifetime == 0 ? 30f : lifetime * 0.5f;
        World.Run(life - 0.05);
        Assert.False(source.Object.IsDestroyed);
        World.Run(0.1);
        Assert.Equal(lifetime != 0, source.Object.IsDestroyed);
        Assert.Equal(lifetime == 0 ? ["Sound:fire"] : [], Children(player));
    }

    [Fact]
    public void A_short_sound_plays_from_a_kept_player_that_ended_and_never_from_one_still_playing()
    {
        var player = Player();
        player.Volume = 0.5f;
        var first = AudioManager.PlayShort(Tone("net1", 0.5f))!;
        Assert.Equal(("Sound:net1", 0.5f, false, true), (first.Object.Name, first.Volume, first.Loop, first.IsPlaying));
        // while the first still plays, another sound takes a player of its own
        var second = AudioManager.PlayShort(Tone("coin1", 2f))!;
        Assert.NotSame(first, second);
        // 0.6 seconds is past the end of net1 (0.5) but well inside coin1 (2), so exactly one of
        // the two players becomes idle.
        World.Run(0.6);
        Assert.Equal(["Sound (idle)", "Sound:coin1"], Children(player));

        // the ended player plays the next sound from its start, with that sound's clip, name and the volume of now
        player.Volume = 0.8f;
        var again = AudioManager.PlayShort(Tone("boom", 1f))!;
        Assert.Same(first, again);
        Assert.Equal(("Sound:boom", "boom", 0.8f, 0f, true), (again.Object.Name, again.Clip!.Name, again.Volume, again.Time, again.IsPlaying));
        // The reused player keeps its place as first child and takes the new name, so no third
        // object appears.
        Assert.Equal(["Sound:boom", "Sound:coin1"], Children(player));
        Assert.Equal(["net1", "coin1", "boom"], _backend.Played);
    }

    /// <summary>
    /// With a music volume of 0.5, the call without a volume plays at 0.5. A volume alone is taken
    /// as it stands, 0.8. The form that also takes a pitch multiplies it by the music volume: 0.8 ×
    /// 0.5 = 0.4.
    /// </summary>
    [Fact]
    public void The_sound_forms_scale_their_volume_as_their_call_says()
    {
        Settings.SetFloat("musicValue", 0.5f);
        Player();
        var clip = Tone("hit");
        Assert.Equal(0.5f, AudioManager.PlaySound(clip, 2)!.Volume);
        Assert.Equal(0.8f, AudioManager.PlaySound(clip, 0.8f, 2)!.Volume);
        var pitched = AudioManager.PlaySound(clip, 0.8f, 1.5f, 2)!;
        Assert.Equal((0.4f, 1.5f), (pitched.Volume, pitched.Pitch));
    }

    /// <summary>
    /// The match goes by clip and not by object name: the child called "Music" stays because its
    /// clip is bgm_main. The child made by AddAudioSoure stays too, although its name does not
    /// contain the text.
    /// </summary>
    [Fact]
    public void Beyond_that_delete_keeps_the_children_whose_clip_names_the_text()
    {
        var player = Player();
        AudioManager.PlayMusic(Tone("bgm_main"));
        AudioManager.PlaySound(Tone("fire"), 0);
        AudioManager.PlaySound(Tone("bgm2"), 0);
        AudioManager.AddAudioSoure(7);
        AudioManager.PlaySound(Tone("net"), 0);
        AudioManager.BeyondThatDelete("bgm");
        // Destroyed children are gone after a step, so the list is read after one.
        World.Step(Frame);
        Assert.Equal(["Music", "Sound:bgm2", "Sound:7"], Children(player));
    }

    /// <summary>
    /// The two that stay are picked by position. Music and click are played first here so that they
    /// become children one and two; the sounds behind them go.
    /// </summary>
    [Fact]
    public void Stop_game_music_keeps_the_first_two_children()
    {
        var player = Player();
        AudioManager.PlayMusic(Tone("bgm"));
        AudioManager.PlayBtn(Tone("click"));
        AudioManager.PlaySound(Tone("a"), 0);
        AudioManager.PlaySound(Tone("b"), 0);
        AudioManager.StopGameMusic();
        World.Step(Frame);
        Assert.Equal(["Music", "Music:click"], Children(player));
    }

    [Fact]
    public void Loading_the_user_centre_removes_every_child_and_the_next_click_makes_a_new_source()
    {
        UseUIConfig.SetConfig(4);
        SceneManager.Register("UserCenter_Vasto2", _ => { });
        SceneManager.Register("Game", _ => { });
        var player = Player();
        AudioManager.PlayMusic(Tone("bgm"));
        player.PlayBtn();
        AudioManager.PlaySound(Tone("fire"), 0);
        var oldClick = player.btnMusic;

        SceneManager.LoadScene("Game");
        World.Step(Frame, 2);
        // Loading an ordinary scene is the control: music, click and sound all survive it, so the
        // emptying below is due to the user centre scene.
        Assert.Equal(3, Children(player).Length);

        SceneManager.LoadScene("UserCenter_Vasto2");
        World.Step(Frame, 2);
        Assert.Empty(Children(player));
        player.PlayBtn();
        Assert.Equal(["Music:" + Resources.Load<AudioClip>(AudioManager.ClickClipPath)!.Name], Children(player));
        // The manager must not hold on to the click source that went with the other children, so
        // the next click has to build another.
        Assert.NotSame(oldClick, player.btnMusic);
    }

    [Fact]
    public void A_stored_click_volume_of_zero_silences_clicks_until_it_is_changed()
    {
        Settings.SetInt("soundValue", 0);
        var player = Player();
        player.PlayBtn();
        player.PlayBtn(); // overlapping clicks mix on the one click source
        var click = Resources.Load<AudioClip>(AudioManager.ClickClipPath)!.Name;
        // Silenced clicks still start, at volume 0, so two entries are expected and not an empty
        // list.
        Assert.Equal([(click, 0f), (click, 0f)], _backend.Starts);
        player.AudioBtnChange(0.7f);
        player.PlayBtn();
        Assert.Equal((click, 0.7f), _backend.Starts[^1]);
        Assert.Equal(["Music:" + click], Children(player));
    }

    [Fact]
    public void Changing_the_music_volume_reaches_the_playing_track()
    {
        var player = Player();
        player.AudioChange(0.2f); // no track yet: only the volume
        AudioManager.PlayMusic(Tone("bgm"));
        Assert.Equal(0.2f, player.music!.GetComponent<AudioSource>()!.Volume);
        player.AudioChange(0.6f);
        Assert.Equal((0.6f, 0.6f), (player.Volume, player.music.GetComponent<AudioSource>()!.Volume));
    }

    /// <summary>
    /// Stop before any track creates the music object, named after the clip passed in, but leaves
    /// its source without a clip. Once something plays, Stop puts the passed clip on that same
    /// source and halts it: "other" was playing, yet the clip is "bgm" afterwards.
    /// </summary>
    [Fact]
    public void Stop_before_any_music_makes_a_silent_music_object_and_later_stops_what_plays()
    {
        var player = Player();
        var bgm = Tone("bgm");
        AudioManager.Stop(bgm);
        Assert.Equal(["Music:bgm"], Children(player));
        var source = player.music!.GetComponent<AudioSource>()!;
        Assert.Null(source.Clip);
        AudioManager.PlayMusic(Tone("other"));
        AudioManager.Stop(bgm);
        Assert.Equal(("bgm", false), (source.Clip!.Name, source.IsPlaying));
    }

    /// <summary>
    /// The settings hold the words "true" and "false" as strings. "click_Lts" and "send_Lts" look
    /// at different keys, so one can be muted without the other.
    /// </summary>
    [Theory]
    [InlineData("click_Lts", "voiceClick_Lts")]
    [InlineData("send_Lts", "voice_Lts")]
    public void The_chat_rooms_clicks_follow_their_own_settings(string name, string key)
    {
        var player = Player();
        Settings.SetString(key, "false");
        player.PlayBtnAtLts(name);
        Assert.Empty(_backend.Starts);
        Settings.SetString(key, "true");
        player.PlayBtnAtLts(name);
        Assert.Single(_backend.Starts);
    }

    [Fact]
    public void Without_the_click_sound_the_hall_click_logs_and_the_chat_click_passes_the_failure_on()
    {
        var player = Player();
        var root = Resources.Root;
        // An empty folder as resource root makes the click clip impossible to load. The root is
        // static, so the finally block restores it even when an assertion fails.
        using var empty = new TempFolder();
        using var log = new LogCapture();
        try
        {
            Resources.Root = empty.Path;
            player.PlayBtn();
            Assert.Contains(log.Texts, t => t.StartsWith("PlayBtnException", StringComparison.Ordinal));
            // PlayBtn swallows the failure after logging it, while PlayBtnAtLts logs and then
            // throws, so its callers must expect the exception.
            Assert.Throws<InvalidOperationException>(() => player.PlayBtnAtLts("click_Lts"));
            Assert.Contains(log.Texts, t => t.StartsWith("PlayBtnException at Lts：", StringComparison.Ordinal));
        }
        finally
        {
            Resources.Root = root;
        }
        Assert.Empty(_backend.Starts);
    }

    [Fact]
    public void The_button_pop_scales_up_and_back()
    {
        var player = Player();
        var button = new SceneObject("Btn");
        player.BtnAnim(button);
        var peak = 0f;
        // Thirty steps of 0.01 seconds cover the whole 0.3 seconds in which the pop must finish.
        // The peak is sampled once a step, hence its wider tolerance of 0.01.
        for (var i = 0; i < 30; i++)
        {
            World.Step(0.01f);
            peak = Math.Max(peak, button.Transform.LocalScale.X);
        }
        Assert.Equal(1.2f, peak, 0.01f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 0.001f);
    }

    /// <summary>
    /// Player() is deliberately not called, so Instance is null. The calls must then return null or
    /// do nothing and leave a log entry instead of throwing.
    /// </summary>
    [Fact]
    public void The_static_calls_do_nothing_without_a_player()
    {
        using var log = new LogCapture();
        Assert.Null(AudioManager.PlaySound(Tone("x"), 1));
        AudioManager.PlayMusic(Tone("x"));
        AudioManager.StopAllMusic();
        AudioManager.BeyondThatDelete("x");
        Assert.Null(AudioManager.Instance);
        Assert.Contains(log.Texts, t => t.Contains("there is no player", StringComparison.Ordinal));
    }
}
