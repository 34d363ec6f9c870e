using Engine.Audio;
using FFMpegCore;
using FFMpegCore.Pipes;

namespace Content.Video;

/// <summary>
/// Encodes generated RGBA frames into an H.264 MP4 with the system's ffmpeg, with an AAC sound track
/// when samples are given. The settings are fixed (one encoder thread, bit-exact flags, no metadata,
/// the index at the front), so the same frames and samples give the same bytes with the same ffmpeg
/// build; another ffmpeg or x264 version may give other bytes for the same pictures.
/// </summary>
public static class Mp4Writer
{
    /// <summary>The encoder settings after the inputs, for the pictures and the file.</summary>
    public const string EncoderArguments =
        "-c:v libx264 -preset medium -crf 20 -pix_fmt yuv420p -threads 1 -x264-params threads=1:sliced-threads=0 " +
        "-fflags +bitexact -flags:v +bitexact -map_metadata -1 -movflags +faststart";

    /// <summary>The settings of a sound track (the second input, a WAV file).</summary>
    public const string SoundArguments = "-map 0:v:0 -map 1:a:0 -c:a aac -b:a 64k -flags:a +bitexact";

    /// <summary>A video's sound track: mono samples -1..1 at <paramref name="SampleRate"/> frames a second.</summary>
    public sealed record Sound(float[] Samples, int SampleRate);

    /// <summary>
    /// Writes <paramref name="frames"/> (each width × height × 4 bytes, rows from the top) at
    /// <paramref name="frameRate"/> frames a second into an MP4 file at <paramref name="path"/>, through a
    /// temporary file renamed when complete; with <paramref name="sound"/>, the file carries it as its sound track.
    /// </summary>
    /// <exception cref="ArgumentException">An odd or empty size, no frames, a frame of the wrong size, or an empty sound.</exception>
    /// <exception cref="InvalidOperationException">ffmpeg is missing or failed.</exception>
    public static void Write(string path, int width, int height, int frameRate, IEnumerable<byte[]> frames, Sound? sound = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(frames);
        if (width <= 0 || height <= 0 || width % 2 != 0 || height % 2 != 0)
        {
            throw new ArgumentException($"a video of {width}x{height}: both sides must be even and positive", nameof(width));
        }
        if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, "frames a second must be positive");
        if (sound is not null && (sound.Samples is not { Length: > 0 } || sound.SampleRate <= 0))
        {
            throw new ArgumentException("a sound track needs samples and a positive rate", nameof(sound));
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp.mp4";
        var wav = path + ".tmp.wav";
        var count = 0;
        ArgumentException? bad = null;
        var source = new RawVideoPipeSource(Checked(frames, width, height, () => count++, e => bad = e)) { FrameRate = frameRate };
        try
        {
            try
            {
                var inputs = FFMpegArguments.FromPipeInput(source);
                if (sound is not null)
                {
                    File.WriteAllBytes(wav, WavFile.Encode(sound.Samples, 1, sound.SampleRate));
                    inputs = inputs.AddFileInput(wav);
                }
                var settings = EncoderArguments + " " + (sound is null ? "-an" : SoundArguments);
                inputs
                    .OutputToFile(temp, overwrite: true, o => o.WithCustomArgument(settings))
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
            if (File.Exists(wav)) File.Delete(wav);
        }
    }

    /// <summary>The video as bytes (written through a temporary file, which is removed).</summary>
    public static byte[] Encode(int width, int height, int frameRate, IEnumerable<byte[]> frames, Sound? sound = null)
    {
        var file = Path.Combine(Path.GetTempPath(), $"video-{Guid.NewGuid():N}.mp4");
        try
        {
            Write(file, width, height, frameRate, frames, sound);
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
