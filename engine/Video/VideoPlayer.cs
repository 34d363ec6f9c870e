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
/// <see cref="ErrorReceived"/> once and stops the player. The video's sound is not played.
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

    /// <summary>The video file's path ("file://" in front is allowed).</summary>
    public string Url { get; set; } = "";

    public bool IsLooping { get; set; }

    public bool PlayOnAwake { get; set; }

    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.RenderTexture;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Raise <see cref="FrameReady"/> for each picture shown.</summary>
    public bool SendFrameReadyEvents { get; set; }

    /// <summary>The video's size and length are known.</summary>
    public bool IsPrepared => _prepared;

    public bool IsPlaying { get; private set; }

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
        Poll(advance: false);
    }

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        Prepare();
        Poll(advance: false);
    }

    /// <summary>Stops and goes back to the start; the file is read again by the next play.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Close();
        Frame = -1;
        Texture = null;
        if (TargetTexture is { } target) target.Contents = null;
    }

    protected internal override void Update() => Poll(advance: true);

    protected internal override void OnDestroy() => Close();

    private void Close()
    {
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
