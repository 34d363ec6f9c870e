using FFMpegCore;
using FFMpegCore.Pipes;

namespace Content.Video;

/// <summary>
/// Encodes generated RGBA frames into an H.264 MP4 with the system's ffmpeg. The settings are fixed
/// (one encoder thread, bit-exact flags, no metadata, the index at the front), so the same frames
/// give the same bytes with the same ffmpeg build; another ffmpeg or x264 version may give other
/// bytes for the same pictures.
/// </summary>
public static class Mp4Writer
{
    /// <summary>The encoder settings after the input.</summary>
    public const string EncoderArguments =
        "-c:v libx264 -preset medium -crf 20 -pix_fmt yuv420p -threads 1 -x264-params threads=1:sliced-threads=0 " +
        "-fflags +bitexact -flags:v +bitexact -map_metadata -1 -movflags +faststart -an";

    /// <summary>
    /// Writes <paramref name="frames"/> (each width × height × 4 bytes, rows from the top) at
    /// <paramref name="frameRate"/> frames a second into an MP4 file at <paramref name="path"/>, through a
    /// temporary file renamed when complete.
    /// </summary>
    /// <exception cref="ArgumentException">An odd or empty size, no frames, or a frame of the wrong size.</exception>
    /// <exception cref="InvalidOperationException">ffmpeg is missing or failed.</exception>
    public static void Write(string path, int width, int height, int frameRate, IEnumerable<byte[]> frames)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(frames);
        if (width <= 0 || height <= 0 || width % 2 != 0 || height % 2 != 0)
        {
            throw new ArgumentException($"a video of {width}x{height}: both sides must be even and positive", nameof(width));
        }
        if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "frames a second must be positive");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp.mp4";
        var count = 0;
        ArgumentException? bad = null;
        var source = new RawVideoPipeSource(Checked(frames, width, height, () => count++, e => bad = e)) { FrameRate = frameRate };
        try
        {
            try
            {
                FFMpegArguments
                    .FromPipeInput(source)
                    .OutputToFile(temp, overwrite: true, o => o.WithCustomArgument(EncoderArguments))
                    .ProcessSynchronously(throwOnError: true);
            }
            catch (Exception ex)
            {
                if (bad is not null) throw bad;
                throw new InvalidOperationException($"ffmpeg could not encode {path}: {ex.Message.Split('\n')[0]}", ex);
            }
            if (bad is not null) throw bad;
            if (count == 0 || !File.Exists(temp)) throw new InvalidOperationException($"ffmpeg made no video for {path}");
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>The video as bytes (written through a temporary file, which is removed).</summary>
    public static byte[] Encode(int width, int height, int frameRate, IEnumerable<byte[]> frames)
    {
        var file = Path.Combine(Path.GetTempPath(), $"video-{Guid.NewGuid():N}.mp4");
        try
        {
            Write(file, width, height, frameRate, frames);
            return File.ReadAllBytes(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The frames as the pipe takes them; a bad frame ends them and is reported after the run.</summary>
    private static IEnumerable<IVideoFrame> Checked(IEnumerable<byte[]> frames, int width, int height, Action counted, Action<ArgumentException> bad)
    {
        var any = false;
        foreach (var rgba in frames)
        {
            if (rgba is null || rgba.Length != width * height * 4)
            {
                bad(new ArgumentException($"a frame of {rgba?.Length ?? 0} bytes is not {width}x{height} RGBA", nameof(frames)));
                yield break;
            }
            any = true;
            counted();
            yield return new Frame(width, height, rgba);
        }
        if (!any) bad(new ArgumentException("a video needs at least one frame", nameof(frames)));
    }

    private sealed class Frame(int width, int height, byte[] rgba) : IVideoFrame
    {
        public int Width => width;
        public int Height => height;
        public string PixelFormat => "rgba";
        public void Serialize(Stream pipe) => pipe.Write(rgba);
        public Task SerializeAsync(Stream pipe, CancellationToken token) => pipe.WriteAsync(rgba, token).AsTask();
    }
}
