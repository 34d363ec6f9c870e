namespace Engine.Platform.Fakes;

/// <summary>A scripted video for <see cref="FakeVideoService"/>: its size, frames and the trouble it makes.</summary>
public sealed class FakeVideo
{
    public int Width = 4;
    public int Height = 2;
    public double FrameRate = 10;
    public int FrameCount = 10;

    /// <summary>The length the video claims; by default its frames' length.</summary>
    public double? Length;

    /// <summary>The pixels of frame n (RGBA, rows from the top); by default every byte is n.</summary>
    public Func<long, byte[]>? Pixels;

    /// <summary>While set, the video is still opening: no size, no frames.</summary>
    public bool Opening;

    /// <summary>The decoder fails once this many frames were taken (0: at once, before the size is known).</summary>
    public int? FailAfterFrames;

    public string FailMessage = "the video cannot be decoded";

    /// <summary>The size is known, but no frame ever comes.</summary>
    public bool Stalls;

    /// <summary>Frames a second of the sound track; 0: the video has none.</summary>
    public int SoundRate;

    public int SoundChannels = 1;

    /// <summary>The sound track's length in frames; by default the video's length.</summary>
    public long? SoundFrames;

    /// <summary>How many frames of sound the decoder has ready so far; none: all of them.</summary>
    public long? SoundReady;

    /// <summary>
    /// The sample of sound frame n (the same on each channel); by default n / <see cref="SoundScale"/>, so that
    /// a sample tells which frame it came from.
    /// </summary>
    public Func<long, float>? Sample;

    public const float SoundScale = 1e6f;
}

/// <summary>Videos that tests script by path; any other path is a file that cannot be found.</summary>
public sealed class FakeVideoService : IVideoService
{
    public Dictionary<string, FakeVideo> Videos { get; } = new(StringComparer.Ordinal);

    /// <summary>Every path opened, in order.</summary>
    public List<string> Opened { get; } = [];

    /// <summary>The streams opened, in order.</summary>
    public List<FakeVideoStream> Streams { get; } = [];

    public IVideoStream Open(string path)
    {
        Opened.Add(path);
        var stream = new FakeVideoStream(path, Videos.GetValueOrDefault(path));
        Streams.Add(stream);
        return stream;
    }
}

/// <summary>A stream of a scripted video: every frame is ready at once, in order.</summary>
public sealed class FakeVideoStream(string path, FakeVideo? video) : IVideoStream
{
    private long _next;

    public bool Disposed { get; private set; }

    public int Recycled { get; private set; }

    /// <summary>The player asked for the sound track.</summary>
    public bool SoundStarted { get; private set; }

    /// <summary>Frames of sound taken so far.</summary>
    public long SoundTaken { get; private set; }

    public VideoInfo? Info => video is null || video.Opening || video.FailAfterFrames == 0
        ? null
        : new VideoInfo(video.Width, video.Height, video.FrameRate, Seconds(video),
            video.SoundRate > 0 ? new VideoSound(video.SoundRate, video.SoundChannels) : null);

    private static double Seconds(FakeVideo video) => video.Length ?? video.FrameCount / video.FrameRate;

    public string? Error => video is null ? $"the video file {path} does not exist"
        : video.FailAfterFrames is { } n && _next >= n ? video.FailMessage
        : null;

    public bool Completed => video is not null && Error is null && !video.Stalls && _next >= video.FrameCount;

    public bool TryTakeFrame(double notAfter, out VideoFrame frame)
    {
        frame = default;
        if (Disposed || video is null || Info is null || Error is not null || video.Stalls || _next >= video.FrameCount) return false;
        var time = _next / video.FrameRate;
        if (time > notAfter + 1e-9) return false;
        var pixels = video.Pixels?.Invoke(_next) ?? Enumerable.Repeat((byte)_next, video.Width * video.Height * 4).ToArray();
        frame = new VideoFrame(_next, time, pixels);
        _next++;
        return true;
    }

    public void Recycle(byte[] buffer) => Recycled++;

    public void StartSound() => SoundStarted = true;

    public int ReadSound(Span<float> into)
    {
        if (!SoundStarted || Disposed || video is null || Info?.Sound is not { } sound || Error is not null) return 0;
        var end = Math.Min(video.SoundFrames ?? (long)Math.Round(Seconds(video) * sound.SampleRate), video.SoundReady ?? long.MaxValue);
        var frames = (int)Math.Clamp(end - SoundTaken, 0, into.Length / sound.Channels);
        for (var i = 0; i < frames; i++)
        {
            var n = SoundTaken + i;
            var value = video.Sample?.Invoke(n) ?? n / FakeVideo.SoundScale;
            into.Slice(i * sound.Channels, sound.Channels).Fill(value);
        }
        SoundTaken += frames;
        return frames * sound.Channels;
    }

    public void Dispose() => Disposed = true;
}
