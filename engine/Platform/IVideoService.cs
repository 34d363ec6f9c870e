namespace Engine.Platform;

/// <summary>Decoding of video files into RGBA frames, for the engine's video player.</summary>
public interface IVideoService
{
    /// <summary>
    /// Starts reading the video file at <paramref name="path"/> and returns at once: the stream tells
    /// when its size and length are known, hands out frames as they are decoded, and reports a file
    /// that cannot be read (or a missing decoder) through <see cref="IVideoStream.Error"/>, never by throwing.
    /// </summary>
    IVideoStream Open(string path);
}

/// <summary>
/// Size, frame rate and length of a video, in pixels, frames a second and seconds, and the format its
/// sound track decodes to (none: the file has no sound).
/// </summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, double Length, VideoSound? Sound = null);

/// <summary>The samples of a video's sound track as they are handed out: frames a second and channels (1 or 2).</summary>
public sealed record VideoSound(int SampleRate, int Channels);

/// <summary>One decoded picture: its number from 0, its time in the video, RGBA pixels with rows from the top.</summary>
public readonly record struct VideoFrame(long Index, double Time, byte[] Rgba);

/// <summary>
/// A video being decoded. Members are read on the main thread; decoding runs beside it. Frames come in
/// order; a taken frame's buffer may be handed back with <see cref="Recycle"/> for the next one.
/// </summary>
public interface IVideoStream : IDisposable
{
    /// <summary>The video's size and length once known; none before.</summary>
    VideoInfo? Info { get; }

    /// <summary>Why the video cannot be (further) decoded; none while all is well.</summary>
    string? Error { get; }

    /// <summary>Every frame was decoded and taken: nothing more comes.</summary>
    bool Completed { get; }

    /// <summary>The next frame when it is decoded and its time is at most <paramref name="notAfter"/> seconds.</summary>
    bool TryTakeFrame(double notAfter, out VideoFrame frame);

    /// <summary>Hands a taken frame's buffer back for reuse.</summary>
    void Recycle(byte[] buffer);

    /// <summary>
    /// Starts decoding the sound track beside the pictures, when the file has one; without this call no
    /// sound is decoded. A sound track that cannot be decoded ends early (logged); the pictures go on.
    /// </summary>
    void StartSound();

    /// <summary>
    /// Takes the next decoded samples of the sound track, from its start on, interleaved as
    /// <see cref="VideoInfo.Sound"/> says: as many as are ready and fit (whole frames); 0 when none is ready,
    /// the track ended, there is none, or <see cref="StartSound"/> was not called.
    /// </summary>
    int ReadSound(Span<float> into);
}
