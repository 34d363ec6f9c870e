using System.Diagnostics;
using Engine.Platform;
using Engine.Platform.Desktop;

namespace Tests.Engine.Video;

/// <summary>Test videos: made of solid-colour pictures, and read back whole (pictures or sound) through the real decoder.</summary>
public static class DecodedVideo
{
    /// <summary>Picture <paramref name="n"/> of a test video: the left half in a colour that steps with n, the right half white.</summary>
    public static byte[] Picture(int n, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        var (r, g, b) = ColourOf(n);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                var left = x < width / 2;
                rgba[i] = left ? r : (byte)255;
                rgba[i + 1] = left ? g : (byte)255;
                rgba[i + 2] = left ? b : (byte)255;
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    public static (byte R, byte G, byte B) ColourOf(int n) => ((byte)(n * 20 % 256), 100, 200);

    /// <summary>
    /// Every frame of the file, by the desktop decoder, or its error. Decoding runs beside the test;
    /// the wait for it is bounded (a decoder that never finishes fails the test instead of hanging it).
    /// </summary>
    public static (VideoInfo? Info, List<VideoFrame> Frames, string? Error) ReadAll(string path, IVideoService? service = null)
    {
        using var stream = (service ?? new FfmpegVideoService()).Open(path);
        var frames = new List<VideoFrame>();
        var clock = Stopwatch.StartNew();
        while (stream.Error is null && !stream.Completed)
        {
            if (stream.TryTakeFrame(double.MaxValue, out var f))
            {
                frames.Add(f with { Rgba = (byte[])f.Rgba.Clone() });
                stream.Recycle(f.Rgba);
                continue;
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"{path} was not decoded within 60 s");
            Thread.Sleep(2); // waiting for another process, not for game time
        }
        return (stream.Info, frames, stream.Error);
    }

    /// <summary>
    /// The sound track of the file, by the desktop decoder: its format and every sample (interleaved), read
    /// until at least <paramref name="atLeast"/> frames came and then no more for a while (bounded, as <see cref="ReadAll"/>).
    /// </summary>
    public static (VideoSound? Format, float[] Samples) ReadSound(string path, int atLeast)
    {
        using var stream = new FfmpegVideoService().Open(path);
        stream.StartSound();
        var samples = new List<float>();
        var buffer = new float[4096];
        var clock = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        while (stream.Error is null)
        {
            if (stream.Info is { Sound: null }) return (null, []);
            var n = stream.ReadSound(buffer);
            if (n > 0)
            {
                samples.AddRange(buffer.AsSpan(0, n));
                quiet.Restart();
                continue;
            }
            var frames = samples.Count / Math.Max(1, stream.Info?.Sound?.Channels ?? 1);
            if (frames >= atLeast && quiet.Elapsed > TimeSpan.FromMilliseconds(500)) break;
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"the sound of {path} was not decoded within 60 s ({frames} frames)");
            Thread.Sleep(2); // waiting for another process, not for game time
        }
        Assert.Null(stream.Error);
        return (stream.Info!.Sound, samples.ToArray());
    }

    /// <summary>The root mean square of the samples from <paramref name="from"/> to <paramref name="to"/> seconds (mono).</summary>
    public static double Loudness(float[] samples, int rate, double from, double to)
    {
        int a = (int)(from * rate), b = Math.Min(samples.Length, (int)(to * rate));
        if (b <= a) return 0;
        var sum = 0.0;
        for (var i = a; i < b; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / (b - a));
    }

    /// <summary>The colour at a pixel of an RGBA picture (rows from the top).</summary>
    public static (int R, int G, int B) At(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    public static void Near((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance = 8) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected about {expected}, got {actual}");
}
