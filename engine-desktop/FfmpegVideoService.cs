using System.Collections.Concurrent;
using System.Globalization;
using System.Threading.Channels;
using FFMpegCore;
using FFMpegCore.Pipes;

namespace Engine.Platform.Desktop;

/// <summary>
/// Decodes videos with the system's ffmpeg and ffprobe (found on the PATH, or in
/// <see cref="BinaryFolder"/>): ffprobe reads the size, frame rate and length, then ffmpeg turns the
/// frames into raw RGBA piped into the process, a few frames ahead of the player. A missing program, a
/// missing or unreadable file and a decoder that fails all end as the stream's error. The sound track,
/// when the player asks for it, is decoded by a second ffmpeg beside the first into 32-bit float samples
/// (mono or stereo, at the track's own rate), about two seconds ahead of the player.
/// </summary>
public sealed class FfmpegVideoService : IVideoService
{
    /// <summary>The folder holding ffmpeg and ffprobe; none: the PATH is searched.</summary>
    public string? BinaryFolder { get; init; }

    /// <summary>How long reading a file's size and length may take.</summary>
    public TimeSpan ProbeTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Decoded frames held ahead of the player.</summary>
    public int FramesAhead { get; init; } = 4;

    /// <summary>Decoded blocks of sound (<see cref="FfmpegVideoStream.SoundBlock"/> samples each) held ahead of the player.</summary>
    public int SoundBlocksAhead { get; init; } = 24;

    public IVideoStream Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new FfmpegVideoStream(path, this);
    }

    /// <summary>The folder with both programs, or an error naming what is missing.</summary>
    internal (string? Folder, string? Error) FindPrograms()
    {
        var folders = BinaryFolder is { Length: > 0 } own
            ? [own]
            : (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders)
        {
            if (Executable(Path.Combine(folder, "ffmpeg")) && Executable(Path.Combine(folder, "ffprobe"))) return (folder, null);
        }
        return (null, "ffmpeg and ffprobe were not found" + (BinaryFolder is { Length: > 0 } f ? " in " + f : " on the PATH") + " (install the ffmpeg package)");

        static bool Executable(string file) => File.Exists(file) || File.Exists(file + ".exe");
    }
}

/// <summary>One video being decoded by ffmpeg on a task of its own.</summary>
internal sealed class FfmpegVideoStream : IVideoStream
{
    private readonly string _path;
    private readonly FfmpegVideoService _service;
    private readonly CancellationTokenSource _cancel = new();
    private readonly Channel<VideoFrame> _frames;
    private readonly ConcurrentBag<byte[]> _spare = [];
    private volatile VideoInfo? _info;
    private volatile string? _error;
    private volatile bool _decoded;
    private volatile FFOptions? _options;

    /// <summary>Samples in one block of decoded sound.</summary>
    internal const int SoundBlock = 4096;

    private readonly Channel<(float[] Samples, int Count)> _sound;
    private readonly ConcurrentBag<float[]> _spareSound = [];
    private volatile bool _soundWanted;
    private int _soundStarted;
    private volatile string? _soundError;
    private bool _soundErrorLogged;
    private (float[] Samples, int Count) _soundBlock;
    private int _soundRead;

    public FfmpegVideoStream(string path, FfmpegVideoService service)
    {
        _path = path;
        _service = service;
        _frames = Channel.CreateBounded<VideoFrame>(new BoundedChannelOptions(Math.Max(1, service.FramesAhead)) { SingleReader = true, SingleWriter = true });
        _sound = Channel.CreateBounded<(float[], int)>(new BoundedChannelOptions(Math.Max(1, service.SoundBlocksAhead)) { SingleReader = true, SingleWriter = true });
        _ = Task.Run(RunAsync);
    }

    public VideoInfo? Info => _info;

    public string? Error => _error;

    public bool Completed => _decoded && _error is null && !_frames.Reader.TryPeek(out _);

    public bool TryTakeFrame(double notAfter, out VideoFrame frame)
    {
        frame = default;
        if (_error is not null || !_frames.Reader.TryPeek(out var next) || next.Time > notAfter + 1e-9) return false;
        return _frames.Reader.TryRead(out frame);
    }

    public void Recycle(byte[] buffer)
    {
        if (buffer is not null && _spare.Count < 8) _spare.Add(buffer);
    }

    public void StartSound()
    {
        _soundWanted = true;
        TryStartSound();
    }

    public int ReadSound(Span<float> into)
    {
        if (_cancel.IsCancellationRequested || _info?.Sound is not { } format) return 0;
        into = into[..(into.Length / format.Channels * format.Channels)];
        var written = 0;
        while (written < into.Length)
        {
            if (_soundRead >= _soundBlock.Count)
            {
                if (_soundBlock.Samples is { } done) _spareSound.Add(done);
                _soundBlock = default;
                _soundRead = 0;
                if (!_sound.Reader.TryRead(out _soundBlock)) break;
            }
            var n = Math.Min(into.Length - written, _soundBlock.Count - _soundRead);
            _soundBlock.Samples.AsSpan(_soundRead, n).CopyTo(into[written..]);
            _soundRead += n;
            written += n;
        }
        if (written == 0 && _soundError is { } error && !_soundErrorLogged)
        {
            _soundErrorLogged = true;
            Log.Warning($"video {_path}: {error}; it plays on without sound");
        }
        return written;
    }

    public void Dispose()
    {
        if (_cancel.IsCancellationRequested) return;
        _cancel.Cancel();
        while (_frames.Reader.TryRead(out _)) { }
        while (_sound.Reader.TryRead(out _)) { }
    }

    /// <summary>Starts the sound's decoder once both the player asked for it and the file is known to have a track.</summary>
    private void TryStartSound()
    {
        if (!_soundWanted || _info?.Sound is not { } format || _options is not { } options) return;
        if (Interlocked.Exchange(ref _soundStarted, 1) == 1) return;
        _ = Task.Run(() => DecodeSoundAsync(format, options));
    }

    private async Task DecodeSoundAsync(VideoSound format, FFOptions options)
    {
        var token = _cancel.Token;
        try
        {
            var bytes = new byte[SoundBlock * sizeof(float)];
            await RunToPipeAsync(options, "f32le",
                FormattableString.Invariant($"-map 0:a:0 -vn -sn -dn -c:a pcm_f32le -ac {format.Channels} -ar {format.SampleRate}"),
                async pipe =>
                {
                    while (true)
                    {
                        var got = 0;
                        while (got < bytes.Length)
                        {
                            var n = await pipe.ReadAsync(bytes.AsMemory(got), token).ConfigureAwait(false);
                            if (n == 0) break;
                            got += n;
                        }
                        var count = got / sizeof(float) / format.Channels * format.Channels;
                        if (count > 0)
                        {
                            var block = _spareSound.TryTake(out var reused) ? reused : new float[SoundBlock];
                            Buffer.BlockCopy(bytes, 0, block, 0, count * sizeof(float));
                            await _sound.Writer.WriteAsync((block, count), token).ConfigureAwait(false);
                        }
                        if (got < bytes.Length) return;
                    }
                }, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // stopped by the player
        }
        catch (Exception ex)
        {
            _soundError = "the sound track could not be decoded: " + FirstLine(ex.Message);
        }
        finally
        {
            _sound.Writer.TryComplete();
        }
    }

    /// <summary>
    /// Runs ffmpeg on the file with <paramref name="arguments"/>, its output in <paramref name="format"/> read
    /// from the pipe by <paramref name="read"/>, until both are done.
    /// </summary>
    private async Task RunToPipeAsync(FFOptions options, string format, string arguments, Func<Stream, Task> read, CancellationToken token)
    {
        // the pipe is read on the stream's own token, not the one the wrapper cancels when ffmpeg
        // exits: the last frames are still in the pipe then, waiting for room ahead of the player
        var sinkDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var sink = new StreamPipeSink(async (pipe, ct) =>
        {
            try
            {
                await read(pipe).ConfigureAwait(false);
                sinkDone.TrySetResult();
            }
            catch (Exception ex)
            {
                sinkDone.TrySetException(ex);
                throw;
            }
        }) { Format = format };
        await FFMpegArguments
            .FromFileInput(_path)
            .OutputToPipe(sink, o => o.WithCustomArgument(arguments))
            .CancellableThrough(token)
            .ProcessAsynchronously(throwOnError: true, options)
            .ConfigureAwait(false);
        await sinkDone.Task.WaitAsync(token).ConfigureAwait(false);
    }

    private void Fail(string message)
    {
        if (_cancel.IsCancellationRequested) return;
        _error ??= message;
        _frames.Writer.TryComplete();
    }

    private async Task RunAsync()
    {
        var token = _cancel.Token;
        try
        {
            if (!File.Exists(_path))
            {
                Fail($"the video file {_path} does not exist");
                return;
            }
            var (folder, missing) = _service.FindPrograms();
            if (missing is not null)
            {
                Fail(missing);
                return;
            }
            var options = new FFOptions { BinaryFolder = folder!, TemporaryFilesFolder = Path.GetTempPath() };
            _options = options;
            IMediaAnalysis analysis;
            using (var probeLimit = CancellationTokenSource.CreateLinkedTokenSource(token))
            {
                probeLimit.CancelAfter(_service.ProbeTimeout);
                try
                {
                    analysis = await FFProbe.AnalyseAsync(_path, options, null, probeLimit.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!token.IsCancellationRequested)
                {
                    Fail($"the video file {_path} could not be read within {_service.ProbeTimeout.TotalSeconds:0} s");
                    return;
                }
            }
            if (analysis.PrimaryVideoStream is not { Width: > 0, Height: > 0 } video)
            {
                Fail($"the file {_path} holds no video");
                return;
            }
            var rate = video.AverageFrameRate > 0 && double.IsFinite(video.AverageFrameRate) ? video.AverageFrameRate
                : video.RealFrameRate > 0 && double.IsFinite(video.RealFrameRate) ? video.RealFrameRate
                : 25;
            var length = video.Duration > TimeSpan.Zero ? video.Duration : analysis.Duration;
            int width = video.Width!.Value, height = video.Height!.Value;
            var sound = analysis.PrimaryAudioStream is { SampleRateHz: > 0 } track
                ? new VideoSound(track.SampleRateHz!.Value, Math.Clamp(track.Channels ?? 2, 1, 2))
                : null;
            _info = new VideoInfo(width, height, rate, length.TotalSeconds, sound);
            TryStartSound();

            var frameBytes = width * height * 4;
            long index = 0;
            async Task ReadFrames(Stream pipe)
            {
                while (true)
                {
                    var buffer = _spare.TryTake(out var reused) && reused.Length == frameBytes ? reused : new byte[frameBytes];
                    var got = 0;
                    while (got < frameBytes)
                    {
                        var n = await pipe.ReadAsync(buffer.AsMemory(got), token).ConfigureAwait(false);
                        if (n == 0) break;
                        got += n;
                    }
                    if (got < frameBytes) return; // the end (a partial frame is dropped)
                    await _frames.Writer.WriteAsync(new VideoFrame(index, index / rate, buffer), token).ConfigureAwait(false);
                    index++;
                }
            }
            await RunToPipeAsync(options, "rawvideo", "-map 0:v:0 -pix_fmt rgba -an -sn", ReadFrames, token).ConfigureAwait(false);
            if (token.IsCancellationRequested) return;
            if (index == 0)
            {
                Fail($"the video file {_path} gave no picture");
                return;
            }
            _decoded = true;
            _frames.Writer.TryComplete();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // stopped by the player
        }
        catch (Exception ex)
        {
            Fail(string.Create(CultureInfo.InvariantCulture, $"the video file {_path} could not be decoded: {FirstLine(ex.Message)}"));
        }
    }

    private static string FirstLine(string text)
    {
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        return line.Length > 300 ? line[..300] : line;
    }
}
