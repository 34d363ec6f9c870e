namespace Engine.Audio;

/// <summary>
/// Plays clips. The source keeps its own play clock (real time times <see cref="Pitch"/>), so
/// <see cref="IsPlaying"/> and <see cref="Time"/> are the same with or without a sound device; the
/// backend is told to start, pause, resume and stop voices to match.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private float _time;
    private bool _playing;
    private bool _paused;
    private IAudioVoice? _voice;
    private bool _voiceLoops;
    private float _appliedVolume = -1f;
    private readonly List<OneShot> _oneShots = [];

    private sealed class OneShot(IAudioVoice voice, float remaining, float volumeScale)
    {
        public IAudioVoice Voice { get; } = voice;
        public float Remaining { get; set; } = remaining;
        public float VolumeScale { get; } = volumeScale;
    }

    private AudioClip? _clip;

    /// <summary>The clip <see cref="Play"/> plays. Another clip given while one plays stops it (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (!_playing) return;
            // the device would go on with the old clip while the source timed the new one
            StopVoice();
            _playing = false;
            _time = 0;
            if (_oneShots.Count == 0) _paused = false;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Plays the clip when the source is enabled (set before the object wakes).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.01f, 3f);
            _voice?.SetPitch(_pitch);
        }
    }

    /// <summary>Silences the source; it keeps playing.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the clip or a one-shot plays (not while paused).</summary>
    public bool IsPlaying => (_playing && !_paused) || (_oneShots.Count > 0 && !_paused);

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip; setting it while playing jumps there.</summary>
    public float Time
    {
        get => _time;
        set
        {
            var length = Clip?.Length ?? 0f;
            _time = Math.Clamp(value, 0f, length);
            if (_playing && Clip is not null)
            {
                StopVoice();
                StartVoice(_time);
                if (_paused) _voice?.Pause();
            }
        }
    }

    private float EffectiveVolume => _mute ? 0f : _volume * AudioListener.Volume;

    public void Play()
    {
        StopVoice();
        _time = 0;
        // one-shots held by a pause go on with the new play
        if (_paused) foreach (var s in _oneShots) s.Voice.Resume();
        _paused = false;
        if (Clip is null)
        {
            _playing = false;
            return;
        }
        _playing = true;
        StartVoice(0f);
    }

    public void Pause()
    {
        if (_paused || (!_playing && _oneShots.Count == 0)) return;
        _paused = true;
        _voice?.Pause();
        foreach (var s in _oneShots) s.Voice.Pause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _voice?.Resume();
        foreach (var s in _oneShots) s.Voice.Resume();
    }

    /// <summary>Stops the clip and every one-shot and goes back to the start.</summary>
    public void Stop()
    {
        StopVoice();
        _playing = false;
        _paused = false;
        _time = 0;
        foreach (var s in _oneShots) s.Voice.Stop();
        _oneShots.Clear();
    }

    /// <summary>Plays a clip once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volumeScale = Math.Clamp(volumeScale, 0f, 1f);
        var voice = AudioBackend.Current.Play(clip, EffectiveVolume * volumeScale, _pitch, false, 0f);
        if (_paused) voice.Pause();
        _oneShots.Add(new OneShot(voice, clip.Length, volumeScale));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null && !_playing) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void Update() => Advance(Engine.Time.UnscaledDeltaTime);

    /// <summary>Moves the play clock by <paramref name="realSeconds"/>; the end of a clip stops or loops it.</summary>
    internal void Advance(float realSeconds)
    {
        if (_paused || realSeconds <= 0) return;
        var step = realSeconds * _pitch;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var s = _oneShots[i];
            s.Remaining -= step;
            if (s.Remaining <= 0)
            {
                s.Voice.Stop();
                _oneShots.RemoveAt(i);
            }
        }
        // the master volume may have changed: every voice of this source follows it, one-shots too
        if ((_voice is not null || _oneShots.Count > 0) && Math.Abs(_appliedVolume - EffectiveVolume) > 1e-6f) ApplyVolume();
        if (!_playing || Clip is null) return;
        _time += step;
        var length = Clip.Length;
        if (_time < length) return;
        if (Loop && length > 0)
        {
            _time %= length;
            if (!_voiceLoops)
            {
                // looping was switched on after the voice started: start the next round by hand
                StopVoice();
                StartVoice(_time);
            }
        }
        else
        {
            StopVoice();
            _playing = false;
            _time = 0;
        }
    }

    private void ApplyVolume()
    {
        var v = EffectiveVolume;
        _appliedVolume = v;
        _voice?.SetVolume(v);
        foreach (var s in _oneShots) s.Voice.SetVolume(v * s.VolumeScale);
    }

    private void StartVoice(float at)
    {
        _voiceLoops = Loop;
        _appliedVolume = EffectiveVolume;
        _voice = AudioBackend.Current.Play(Clip!, _appliedVolume, _pitch, Loop, at);
    }

    private void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
    }
}
