using Engine.Audio;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Video;

/// <summary>
/// Plays the video file at <see cref="Url"/>, decoded by the platform's video service
/// (<see cref="Platform.Platform.Video"/>), frame by frame into <see cref="Texture"/> and, in
/// <see cref="VideoRenderMode.RenderTexture"/> mode, into <see cref="TargetTexture"/>. Playing runs on the
/// frame clock (unscaled): the first picture shows as soon as it is decoded, and from then on the
/// picture whose time has come. The end of a video raises <see cref="LoopPointReached"/> (each time round
/// when it loops); a file that cannot be read, or a decoder that fails, raises
/// <see cref="ErrorReceived"/> once and stops the player.
/// <para>
/// With <see cref="VideoAudioOutputMode.Direct"/> the sound track goes to the audio device as a stream
/// (<see cref="IAudioBackend.OpenStream"/>), kept in step with the pictures' clock: samples are handed over
/// up to <see cref="SoundLead"/> ahead of it and those whose time has passed are dropped, so the sound
/// starts with the first picture, pauses, stops and ends with the pictures. Without a device (the silent
/// backend) or without a sound track the sound is neither decoded nor played.
/// </para>
/// </summary>
public class VideoPlayer : Component
{
    private IVideoStream? _stream;
    private bool _prepared;
    private bool _shownFirst;
    private double _time;
    private Texture2D? _frameTexture;
    private double _lastFrameTime;
    private int _firstShownFrame;
    private IAudioStream? _sound;
    private long _soundFed;
    private float _soundVolume = 1f;
    private bool _soundMute;
    private float _appliedSoundVolume = -1f;
    private float[]? _soundScratch;

    /// <summary>Seconds of sound handed to the device ahead of the pictures' clock.</summary>
    public const double SoundLead = 0.25;

    /// <summary>The video file's path ("file://" in front is allowed).</summary>
    public string Url { get; set; } = "";

    public bool IsLooping { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Where the sound track goes (set before the video is prepared).</summary>
    public VideoAudioOutputMode AudioOutputMode { get; set; } = VideoAudioOutputMode.Direct;

    /// <summary>The sound's volume 0..1 with <see cref="VideoAudioOutputMode.Direct"/>, times the master volume.</summary>
    public float DirectAudioVolume
    {
        get => _soundVolume;
        set => _soundVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the sound; it keeps its place.</summary>
    public bool DirectAudioMute
    {
        get => _soundMute;
        set => _soundMute = value;
    }

    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.RenderTexture;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Raise <see cref="FrameReady"/> for each picture shown.</summary>
    public bool SendFrameReadyEvents { get; set; }

    /// <summary>The video's size and length are known.</summary>
    public bool IsPrepared => _prepared;

    public bool IsPlaying { get; private set; }

    /// <summary>Paused with <see cref="Pause"/>: the picture and the sound wait where they are.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Seconds of the video (0 until prepared; after the end, the length it had).</summary>
    public double Length => (_stream?.Info ?? _lastInfo)?.Length ?? 0;

    /// <summary>The video's size in pixels, as <see cref="Length"/>.</summary>
    public int Width => (_stream?.Info ?? _lastInfo)?.Width ?? 0;

    public int Height => (_stream?.Info ?? _lastInfo)?.Height ?? 0;

    private VideoInfo? _lastInfo;

    /// <summary>The position in the video, seconds.</summary>
    public double Time => _time;

    /// <summary>The number of the picture shown (-1 before the first).</summary>
    public long Frame { get; private set; } = -1;

    /// <summary>The picture shown, one texture refilled with each new picture; none before the first.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The video's size and length became known.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>A new picture is shown (only with <see cref="SendFrameReadyEvents"/>), with its number.</summary>
    public event Action<VideoPlayer, long>? FrameReady;

    /// <summary>The video reached its end (each time round when it loops).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The video cannot be played, with why.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts reading the file, without playing yet: the first picture shows once it is decoded.</summary>
    public void Prepare()
    {
        if (_stream is not null) return;
        _prepared = false;
        _shownFirst = false;
        _time = 0;
        var path = Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? Url["file://".Length..] : Url;
        _stream = Platform.Platform.Video.Open(path);
        if (WantsSound) _stream.StartSound();
        Poll(advance: false);
    }

    /// <summary>Plays from the start, or on from where <see cref="Pause"/> held the video.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        IsPaused = false;
        _sound?.Resume();
        Prepare();
        Poll(advance: false);
    }

    /// <summary>Holds the picture and the sound where they are; <see cref="Play"/> goes on from there.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        _sound?.Pause();
    }

    /// <summary>Stops and goes back to the start; the file is read again by the next play.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Close();
        Frame = -1;
        Texture = null;
        if (TargetTexture is { } target) target.Contents = null;
    }

    protected internal override void Update() => Poll(advance: true);

    protected internal override void OnDestroy() => Close();

    // a player that is switched off takes no frames: its sound waits with the picture
    protected internal override void OnDisable() => _sound?.Pause();

    protected internal override void OnEnable()
    {
        if (IsPlaying) _sound?.Resume();
    }

    private void Close()
    {
        StopSound();
        if (_stream?.Info is { } info) _lastInfo = info;
        _stream?.Dispose();
        _stream = null;
        _prepared = false;
        _shownFirst = false;
        _time = 0;
    }

    /// <summary>
    /// Takes what the decoder has: the size, the pictures due, the end or an error. The clock moves on
    /// by the frame's time once a frame, from the frame after the one that showed the first picture.
    /// </summary>
    private void Poll(bool advance)
    {
        if (_stream is not { } stream) return;
        if (stream.Error is { } error)
        {
            IsPlaying = false;
            Close();
            Log.Warning($"video {Url}: {error}");
            ErrorReceived?.Invoke(this, error);
            return;
        }
        if (!_prepared && stream.Info is not null)
        {
            _prepared = true;
            PrepareCompleted?.Invoke(this);
            if (!ReferenceEquals(stream, _stream)) return; // a handler stopped the player
        }
        if (!_prepared) return;
        if (!IsPlaying)
        {
            // a prepared player shows its first picture and waits on it until it plays
            if (!_shownFirst && stream.TryTakeFrame(double.MaxValue, out var first))
            {
                _firstShownFrame = Engine.Time.FrameCount;
                _shownFirst = true;
                Show(stream.Info!, first);
                stream.Recycle(first.Rgba);
            }
            return;
        }
        if (advance && _shownFirst && Engine.Time.FrameCount > _firstShownFrame) _time += Engine.Time.UnscaledDeltaTime;
        VideoFrame? due = null;
        // the first picture shows as soon as it is there; the clock starts with it
        while (stream.TryTakeFrame(_shownFirst ? _time : double.MaxValue, out var frame))
        {
            if (due is { } older) stream.Recycle(older.Rgba);
            due = frame;
            if (!_shownFirst) break;
        }
        if (due is { } shown)
        {
            if (!_shownFirst) _firstShownFrame = Engine.Time.FrameCount;
            _shownFirst = true;
            Show(stream.Info!, shown);
            stream.Recycle(shown.Rgba);
            if (!ReferenceEquals(stream, _stream)) return;
        }
        // the sound starts with the first picture and keeps to the clock
        if (_shownFirst) FeedSound(stream);
        // the end: every picture decoded and the last one shown for its frame's time
        if (_shownFirst && stream.Completed && _time + 1e-9 >= _lastFrameTime + 1 / Math.Max(1e-3, stream.Info!.FrameRate))
        {
            Close();
            if (!IsLooping) IsPlaying = false;
            LoopPointReached?.Invoke(this);
            // round again from the first picture, unless a handler stopped or restarted the player
            if (IsLooping && IsPlaying && _stream is null) Prepare();
        }
    }

    /// <summary>The sound is decoded and played: a direct output and a device to play it on.</summary>
    private bool WantsSound => AudioOutputMode == VideoAudioOutputMode.Direct && !AudioBackend.IsSilent;

    private float SoundVolume => _soundMute ? 0f : _soundVolume * AudioListener.Volume;

    /// <summary>
    /// Hands the device the sound up to <see cref="SoundLead"/> ahead of the clock, from the clock's place on:
    /// samples that are already due (a decoder that was late) are dropped so that the sound keeps to the pictures.
    /// </summary>
    private void FeedSound(IVideoStream stream)
    {
        if (!WantsSound || stream.Info?.Sound is not { } format) return;
        if (_sound is null)
        {
            _soundFed = 0;
            _appliedSoundVolume = SoundVolume;
            _sound = AudioBackend.Current.OpenStream(format.SampleRate, format.Channels, _appliedSoundVolume);
        }
        else if (Math.Abs(_appliedSoundVolume - SoundVolume) > 1e-6f)
        {
            _appliedSoundVolume = SoundVolume;
            _sound.SetVolume(_appliedSoundVolume);
        }
        var due = (long)(_time * format.SampleRate);
        var until = (long)((_time + SoundLead) * format.SampleRate);
        _soundScratch ??= new float[4096];
        var room = _soundScratch.Length / format.Channels;
        while (_soundFed < until)
        {
            var want = (int)Math.Min(room, until - _soundFed);
            var got = stream.ReadSound(_soundScratch.AsSpan(0, want * format.Channels)) / format.Channels;
            if (got <= 0) break;
            var late = (int)Math.Clamp(due - _soundFed, 0, got);
            _sound.Write(_soundScratch.AsSpan(late * format.Channels, (got - late) * format.Channels));
            _soundFed += got;
        }
    }

    private void StopSound()
    {
        _sound?.Stop();
        _sound = null;
        _soundFed = 0;
    }

    private void Show(VideoInfo info, VideoFrame frame)
    {
        if (_frameTexture is null || _frameTexture.Width != info.Width || _frameTexture.Height != info.Height)
        {
            _frameTexture = Texture2D.FromRgba(info.Width, info.Height, new byte[info.Width * info.Height * 4]);
            _frameTexture.Name = "video";
        }
        if (frame.Rgba.Length == _frameTexture.Rgba!.Length) _frameTexture.SetPixels(frame.Rgba);
        Texture = _frameTexture;
        Frame = frame.Index;
        _lastFrameTime = frame.Time;
        if (RenderMode == VideoRenderMode.RenderTexture && TargetTexture is { } target) target.Contents = _frameTexture;
        if (SendFrameReadyEvents) FrameReady?.Invoke(this, frame.Index);
    }
}
