using Engine.Rendering;
using Engine.UI;

namespace Engine.Video;

/// <summary>
/// Plays a video clip. This engine does not decode video: a clip is its first frame (a still), which
/// playing shows at once, either in <see cref="Texture"/> or in <see cref="TargetTexture"/>. A clip
/// that does not loop reaches its end after <see cref="Length"/> seconds of play.
/// </summary>
public class VideoPlayer : Component
{
    private double _played;

    /// <summary>The clip's first frame.</summary>
    public Texture2D? Clip { get; set; }

    /// <summary>Seconds of the clip.</summary>
    public double Length { get; set; }

    public bool IsLooping { get; set; }

    public bool PlayOnAwake { get; set; }

    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.RenderTexture;

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Raise <see cref="FrameReady"/> for each frame shown.</summary>
    public bool SendFrameReadyEvents { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The frame shown while playing; none before.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>A new frame is shown (only with <see cref="SendFrameReadyEvents"/>).</summary>
    public event Action<VideoPlayer, long>? FrameReady;

    /// <summary>The clip reached its end (each time round when it loops).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _played = 0;
        ShowFrame();
    }

    public void Stop()
    {
        IsPlaying = false;
        _played = 0;
        Texture = null;
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Length <= 0) return;
        _played += Time.DeltaTime;
        if (_played < Length) return;
        _played = IsLooping ? _played % Length : 0;
        if (!IsLooping) IsPlaying = false;
        LoopPointReached?.Invoke(this);
    }

    private void ShowFrame()
    {
        Texture = Clip;
        if (RenderMode == VideoRenderMode.RenderTexture && TargetTexture is { } target) target.Contents = Clip;
        if (SendFrameReadyEvents && Clip is not null) FrameReady?.Invoke(this, 0);
    }
}
