/*
 * Drives the poker sound player and three bet controls without real audio: a recording backend
 * takes the place of the current one and lists the clips it is asked to play. The world and the
 * backend are shared static state, so the constructor resets or swaps them before a test builds
 * objects, and Dispose undoes this. NewSound builds a player with an effects source and a chosen
 * clip list. Tests then call the player directly, or step the world a frame first where start-up
 * behaviour matters, and compare the recorded names.
 */
using Engine;
using Engine.Audio;
using PokerMachine;
using Tests.Engine.Audio;
using Tests.Foundation;

namespace Tests.Games.Poker;

/// <summary>The poker machine's sound player and the clicks of the bet controls, on the hand-driven clock.</summary>
[Collection(HallConfigCollection.Name)]
public class SoundTests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly RecordingAudio _audio = new();
    private readonly IAudioBackend _saved = AudioBackend.Current;

    public SoundTests()
    {
        World.Reset();
        AudioBackend.Current = _audio;
    }

    public void Dispose()
    {
        // Loops over a copy, since destroying a root may change the list being walked. The
        // recording backend is still installed here, so any audio call made during destruction
        // does not reach the saved one.
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        AudioBackend.Current = _saved;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A null name becomes an empty slot in the clip list, which lets a test check that lookup
    /// passes over gaps. No frame is stepped here, so a test that relies on start-up must step the
    /// world itself.
    /// </summary>
    private static Sound NewSound(params string?[] clips)
    {
        var o = new SceneObject("PokerSound");
        var sound = o.AddComponent<Sound>();
        sound.SE = new SceneObject("SE", o).AddComponent<AudioSource>();
        foreach (var name in clips) sound.clips.Add(name is null ? null : PokerMachineScene.Clip(name));
        return sound;
    }

    /// <summary>
    /// Ranks 1 and 10 are the two ends of the accepted range; 0 and 11 lie just outside it, and -1
    /// covers a negative rank.
    /// </summary>
    [Theory]
    [InlineData(1, "5.K")]
    [InlineData(2, "R.S")]
    [InlineData(5, "F.H")]
    [InlineData(9, "2.P")]
    [InlineData(10, "1.P")]
    [InlineData(0, null)]
    [InlineData(11, null)]
    [InlineData(-1, null)]
    public void The_prize_clip_of_a_rank_plays_and_ranks_outside_1_to_10_play_nothing(int prize, string? clip)
    {
        var sound = NewSound([.. Sound.PrizeSE]);
        sound.PlayPrize(prize);
        Assert.Equal(clip is null ? [] : [clip], _audio.Played);
    }

    [Fact]
    public void A_clip_plays_by_its_name_skipping_empty_slots_and_an_unknown_name_plays_nothing()
    {
        // The list opens with an empty slot and holds one name twice, yet a single Play of that
        // name must be recorded only once.
        var sound = NewSound(null, "锁定", "翻牌", "锁定");
        sound.Play("锁定");
        sound.Play("翻牌");
        sound.Play("没有");
        sound.Play("");
        Assert.Equal(["锁定", "翻牌"], _audio.Played);

        // one-shots overlap on the effects source
        sound.Play("锁定");
        Assert.Equal(3, _audio.Played.Count);
        Assert.True(sound.SE!.IsPlaying);

        // Without an effects source Play must return quietly, so the count stays at 3.
        sound.SE = null;
        sound.Play("锁定");
        Assert.Equal(3, _audio.Played.Count);
    }

    [Fact]
    public void The_music_starts_on_the_first_frame_and_the_roll_loop_is_not_restarted_while_it_plays()
    {
        var sound = NewSound();
        var music = new SceneObject("BGM", sound.Object).AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        music.Loop = true;
        music.Clip = PokerMachineScene.Clip("bgm");
        sound.BGM = music;
        var roll = new SceneObject("Roll", sound.Object).AddComponent<AudioSource>();
        roll.PlayOnAwake = false;
        roll.Loop = true;
        roll.Clip = PokerMachineScene.Clip("roll");
        sound.Roll = roll;
        // The source has PlayOnAwake off, so music heard after this frame was started by the sound
        // player.
        World.Current.Step(Frame);
        Assert.True(music.IsPlaying);
        Assert.Equal(["bgm"], _audio.Played);

        sound.StartRoll();
        World.Current.Step(0.05f);
        // The 0.05 s step moves the loop off its beginning; a restart would change Time and record
        // "roll" a second time.
        var at = roll.Time;
        sound.StartRoll();
        Assert.Equal(at, roll.Time);
        Assert.Equal(["bgm", "roll"], _audio.Played);
        sound.StopRoll();
        Assert.False(roll.IsPlaying);
        // Stopping a stopped loop and starting with no roll source must both be harmless.
        sound.StopRoll();
        sound.Roll = null;
        sound.StartRoll();
        Assert.Equal(["bgm", "roll"], _audio.Played);
    }

    [Fact]
    public void A_second_sound_player_destroys_itself_and_the_first_survives_scene_loads()
    {
        var first = NewSound("锁定");
        var second = NewSound("翻牌");
        World.Current.Step(Frame);
        Assert.Same(first, Sound.Instance);
        Assert.True(second.IsDestroyed);
        Assert.True(first.Object.KeepAcrossScenes);
        // Destroying the first player must also clear the static Instance, or a later player would
        // find a dead one registered.
        SceneObject.DestroyImmediate(first.Object);
        Assert.Null(Sound.Instance);
    }

    // ---- the bet controls' clicks ------------------------------------------------------------------

    [Fact]
    public void The_bet_step_and_cancel_buttons_click_only_when_they_act()
    {
        NewSound("切换押注按钮点击音效", "其他按钮音效");
        var keep = new SceneObject("PokerKeep");
        var game = keep.AddComponent<PokerMachine.Game>();
        game.CurLevel = 1;
        keep.AddComponent<Init>();
        var betObject = new SceneObject("BET");
        betObject.AddComponent<global::Engine.UI.Text>();
        var bet = betObject.AddComponent<BetSwitch>();
        var step = new SceneObject("Switch").AddComponent<StepSwitch>();
        var cancel = new SceneObject("CancelBet").AddComponent<CancelBet>();
        World.Current.Step(Frame);

        bet.AddBet();
        step.Cycle();
        cancel.OnCancel();
        Assert.Equal(["切换押注按钮点击音效", "切换押注按钮点击音效", "其他按钮音效"], _audio.Played);

        // With Gaming at 1 the same three calls must add no click to the three already recorded.
        game.Gaming = 1;
        bet.AddBet();
        step.Cycle();
        cancel.OnCancel();
        Assert.Equal(3, _audio.Played.Count);
        // Settings is static, so it is cleared to keep this game's values out of later tests.
        PokerMachine.Game.Settings = null;
    }
}
