using Engine;
using Engine.Audio;
using Engine.Tweening;

/// <summary>
/// The hall's one persistent music and sound player: one looping music track, short sounds each on a
/// temporary child source, and the button click. Its volumes come from the settings at start, and
/// loading the user-centre scene silences everything.
/// </summary>
public class AudioManager : Component
{
    public const string ObjectName = "AudioManager";
    public const string ClickClipPath = "AB/btnSound";
    public const string MusicValueKey = "musicValue";
    public const string SoundValueKey = "soundValue";
    public const string ChatClickKey = "voiceClick_Lts";
    public const string ChatVoiceKey = "voice_Lts";

    private static AudioManager? instance;

    /// <summary>The one live player of the current world, or none.</summary>
    public static AudioManager? Instance =>
        instance is { IsDestroyed: false } && instance.Object.World == World.Current ? instance : null;

    /// <summary>The child that carries the music source.</summary>
    public SceneObject? music;

    /// <summary>The child that carries the click-sound source.</summary>
    public SceneObject? btnMusic;

    /// <summary>Music volume, also the base volume of sounds.</summary>
    public float Volume = 1f;

    /// <summary>Click volume.</summary>
    public float btnVolume = 1f;

    [NonSerialized]
    private bool _listening;

    public bool IsPlayMusic { get; set; }
    public bool IsPlaySound { get; set; }

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            SceneObject.Destroy(Object);
        }
        else
        {
            instance = this;
            SceneManager.SceneLoaded += OnSceneLoaded;
            _listening = true;
        }
        // a key stored with another type reads as 0, an absent one as 1
        Volume = Settings.HasKey(MusicValueKey) ? Settings.GetFloat(MusicValueKey, 0f) : 1f;
        btnVolume = Settings.HasKey(SoundValueKey) ? Settings.GetInt(SoundValueKey, 0) : 1;
        if (Object.Parent is null) Object.MarkKeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        if (_listening) SceneManager.SceneLoaded -= OnSceneLoaded;
        _listening = false;
        if (instance == this) instance = null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == UseUIConfig.usercenterSceneName) StopAllMusic();
    }

    private static AudioManager? Live(string call)
    {
        var player = Instance;
        if (player is null) Log.Warning($"{nameof(AudioManager)}.{call}: there is no player");
        return player;
    }

    // ---- static calls ------------------------------------------------------------------------

    public static void PlayMusic(AudioClip clip) => Live(nameof(PlayMusic))?._PlayMusic(clip, instance!.Volume);

    public static void PlayMusic(AudioClip clip, float volume) => Live(nameof(PlayMusic))?._PlayMusic(clip, volume);

    public static AudioSource? PlaySound(AudioClip clip, int loop) =>
        Live(nameof(PlaySound)) is { } p ? p._PlaySound(clip, p.Volume, 1f, loop) : null;

    /// <summary>
    /// Plays a clip once at <see cref="Volume"/> from a kept sound player: one whose sound ended is played again
    /// (named "Sound:" and the clip's name as <see cref="PlaySound(AudioClip, int)"/> names it), so the sounds a
    /// table plays at every shot and hit make nothing new. The players stay children of this player, idle between
    /// sounds, and go with it as the others do.
    /// </summary>
    public static AudioSource? PlayShort(AudioClip clip) =>
        Live(nameof(PlayShort)) is { } p ? p._PlayShort(clip, p.Volume) : null;

    /// <summary>Plays at the given volume, not scaled by <see cref="Volume"/>.</summary>
    public static AudioSource? PlaySound(AudioClip clip, float volume, int loop) =>
        Live(nameof(PlaySound))?._PlaySound(clip, volume, 1f, loop);

    /// <summary>Plays at <see cref="Volume"/> times <paramref name="volume"/>.</summary>
    public static AudioSource? PlaySound(AudioClip clip, float volume, float pitch, int loop) =>
        Live(nameof(PlaySound)) is { } p ? p._PlaySound(clip, p.Volume * volume, pitch, loop) : null;

    public static void PlayBtn(AudioClip clip) => Live(nameof(PlayBtn))?._PlayBtn(clip, instance!.btnVolume);

    public static void Stop(AudioClip clip) => Live(nameof(Stop))?._Stop(clip);

    public static AudioSource? AddAudioSoure(int n) => Live(nameof(AddAudioSoure))?._AddAudioSoure(n);

    /// <summary>Destroys every child of the player: music, click and sounds.</summary>
    public static void StopAllMusic()
    {
        if (Live(nameof(StopAllMusic)) is not { } p) return;
        foreach (var child in p.Object.Children.ToArray()) SceneObject.Destroy(child);
        p.music = null;
        p.btnMusic = null;
    }

    /// <summary>Destroys every child except the first two.</summary>
    public static void StopGameMusic()
    {
        if (Live(nameof(StopGameMusic)) is not { } p) return;
        var children = p.Object.Children.ToArray();
        for (var i = 2; i < children.Length; i++) SceneObject.Destroy(children[i]);
    }

    /// <summary>
    /// Destroys, from the last child to the first, every child whose source's clip name does not contain
    /// <paramref name="name"/>; a child with no source or no clip has no name to test and stays.
    /// </summary>
    public static void BeyondThatDelete(string name)
    {
        if (Instance is not { } p) return;
        var children = p.Object.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var clip = children[i].GetComponent<AudioSource>()?.Clip;
            if (clip is not null && !clip.Name.Contains(name, StringComparison.Ordinal)) SceneObject.Destroy(children[i]);
        }
    }

    // ---- instance calls ----------------------------------------------------------------------

    /// <summary>Plays the hall's click; a failure is logged and goes no further.</summary>
    public void PlayBtn()
    {
        try
        {
            PlayBtn(ClickClip());
        }
        catch (Exception ex)
        {
            Log.Error("PlayBtnException" + ex.Message);
        }
    }

    /// <summary>The chat room's click, unless its setting says "false"; a failure is logged and passed on.</summary>
    public void PlayBtnAtLts(string name)
    {
        var key = name == "click_Lts" ? ChatClickKey : ChatVoiceKey;
        if (Settings.GetString(key, "") == "false") return;
        try
        {
            PlayBtn(ClickClip());
        }
        catch (Exception ex)
        {
            Log.Error("PlayBtnException at Lts：" + ex);
            throw;
        }
    }

    public void AudioChange(float volume)
    {
        if (Source(music) is { } source) source.Volume = volume;
        Volume = volume;
    }

    public void AudioBtnChange(float volume)
    {
        if (Source(btnMusic) is { } source) source.Volume = volume;
        btnVolume = volume;
    }

    /// <summary>Pops an object: to 1.2 in 0.1 s, then back to 1 in 0.1 s.</summary>
    public void BtnAnim(SceneObject obj)
    {
        var t = obj.Transform;
        Tweens.Sequence().Append(t.DOScale(1.2f, 0.1f)).Append(t.DOScale(1f, 0.1f)).SetTarget(t);
    }

    private static AudioClip ClickClip() =>
        Resources.Load<AudioClip>(ClickClipPath) ?? throw new InvalidOperationException("no click sound at " + ClickClipPath);

    private static AudioSource? Source(SceneObject? child) =>
        child is { IsDestroyed: false } ? child.GetComponent<AudioSource>() : null;

    private AudioSource Child(string name, out SceneObject child)
    {
        child = new SceneObject(name, Object);
        var source = child.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    private void _PlayMusic(AudioClip clip, float volume)
    {
        var source = Source(music);
        if (source is null)
        {
            source = Child("Music", out var made);
            music = made;
        }
        if (source.Clip is null)
        {
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }
        if (source.Clip.Name != clip.Name) source.Clip = clip;
        source.Volume = volume;
        source.Loop = true;
        source.Play();
    }

    private AudioSource _PlaySound(AudioClip clip, float volume, float pitch, int loop)
    {
        var source = Child("Sound:" + clip.Name, out var child);
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        if (loop < 0 || loop == 1)
        {
            source.Loop = false;
            SceneObject.Destroy(child, clip.Length);
        }
        else if (loop == 0)
        {
            source.Loop = true;
        }
        else
        {
            source.Loop = true;
            SceneObject.Destroy(child, clip.Length * loop);
        }
        source.Play();
        return source;
    }

    // the kept players of PlayShort, and the child name of each clip they played
    private readonly List<AudioSource> _short = [];
    private readonly Dictionary<AudioClip, string> _shortNames = [];

    /// <summary>The name of a kept one-shot player while it plays nothing.</summary>
    public const string IdleShortName = "Sound (idle)";

    // a kept player whose sound ended takes the idle name again, as a one-shot's player goes when its sound ends
    protected override void Update()
    {
        foreach (var kept in _short)
        {
            if (kept.IsPlaying || kept.IsPaused || kept.IsDestroyed || kept.Object.IsDestroyed) continue;
            if (!ReferenceEquals(kept.Object.Name, IdleShortName)) kept.Object.Name = IdleShortName;
        }
    }

    private AudioSource _PlayShort(AudioClip clip, float volume)
    {
        AudioSource? source = null;
        for (var i = _short.Count - 1; i >= 0; i--)
        {
            var kept = _short[i];
            if (kept.IsDestroyed || kept.Object.IsDestroyed)
            {
                _short.RemoveAt(i);
                continue;
            }
            if (!kept.IsPlaying && !kept.IsPaused && kept.Object.ActiveSelf)
            {
                source = kept;
                break;
            }
        }
        if (!_shortNames.TryGetValue(clip, out var name)) _shortNames[clip] = name = "Sound:" + clip.Name;
        if (source is null)
        {
            source = Child(name, out _);
            _short.Add(source);
        }
        else
        {
            source.Object.Name = name;
        }
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = 1f;
        source.Loop = false;
        source.Play();
        return source;
    }

    private void _PlayBtn(AudioClip clip, float volume)
    {
        var source = Source(btnMusic);
        if (source is null)
        {
            source = Child("Music:" + clip.Name, out var made);
            btnMusic = made;
        }
        source.Clip = clip;
        source.Volume = volume;
        source.PlayOneShot(clip);
    }

    private void _Stop(AudioClip clip)
    {
        var source = Source(music);
        if (source is null)
        {
            source = Child("Music:" + clip.Name, out var made);
            music = made;
        }
        if (source.Clip is not null)
        {
            source.Clip = clip;
            source.Stop();
        }
    }

    private AudioSource _AddAudioSoure(int n) => Child("Sound:" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), out _);
}
