using Content.Art;
using Content.Sound;
using Content.Video;
using Engine.Audio;
using SkiaSharp;

namespace Content.Fenla;

/// <summary>
/// The Tavro kill video, generated: a horned golden fish swims into the middle of a deep-blue sea, bursts
/// in a white flash and leaves a ring of coins and rays; its sound track rises as the fish comes in,
/// booms at the burst and rings with coins after it. Kept among the built-in files at
/// "Fenla/tavro_kill.mp4"; <c>Content --tavro-video FILE</c> writes it again.
/// </summary>
public static class TavroVideo
{
    public const string Path = "Fenla/tavro_kill.mp4";
    public const int Width = 640;
    public const int Height = 360;
    public const int FrameRate = 15;
    public const int Frames = 60;

    /// <summary>The frame at which the fish bursts.</summary>
    public const int Burst = 26;

    /// <summary>Frame <paramref name="index"/>, RGBA.</summary>
    public static byte[] Frame(int index) => Painter.Rgba(Width, Height, c =>
    {
        Painter.Gradient(c, new SKRect(0, 0, Width, Height), new SKColor(10, 40, 96), new SKColor(4, 14, 40));
        Bubbles(c, index);
        if (index < Burst) Fish(c, index / (float)Burst);
        else Aftermath(c, (index - Burst) / (float)(Frames - Burst));
    });

    /// <summary>The sound track's frames a second (mono).</summary>
    public const int SoundRate = Tones.Rate;

    /// <summary>The sound track, as long as the pictures: the rising swim, the boom at the burst, the coins.</summary>
    public static float[] SoundTrack()
    {
        var track = new float[Frames * SoundRate / FrameRate];
        var burst = (float)Burst / FrameRate;
        Mix(track, 0f, Tones.Chirp(180, 440, burst, 0.22f));
        for (var i = 0; i < 5; i++) Mix(track, 0.15f + i * 0.3f, Tones.Chirp(600 + 90 * i, 900 + 90 * i, 0.06f, 0.16f));
        Mix(track, burst, Tones.Chirp(150, 40, 0.7f, 0.6f));
        Mix(track, burst, Tones.Rattle(0.5f, 1, 25, 0.45f));
        Mix(track, burst + 0.35f, Tones.Arpeggio(880, [0, 4, 7, 12, 16, 19], 0.1f, 0.3f));
        Mix(track, burst + 1.2f, Tones.Arpeggio(988, [12, 7, 16, 12, 19, 24], 0.1f, 0.25f));
        return track;
    }

    public static void Write(string path) =>
        Mp4Writer.Write(path, Width, Height, FrameRate, Enumerable.Range(0, Frames).Select(Frame), new Mp4Writer.Sound(SoundTrack(), SoundRate));

    /// <summary>Adds a generated sound into the track from <paramref name="at"/> seconds, as far as the track goes.</summary>
    private static void Mix(float[] track, float at, byte[] wav)
    {
        var sound = WavFile.Decode(wav).Samples;
        var start = (int)(at * SoundRate);
        for (var i = 0; i < sound.Length && start + i < track.Length; i++)
        {
            track[start + i] = Math.Clamp(track[start + i] + sound[i], -1f, 1f);
        }
    }

    private static void Bubbles(SKCanvas c, int index)
    {
        var random = new Random(3);
        using var bubble = Painter.Stroke(new SKColor(150, 200, 255, 120), 2);
        for (var i = 0; i < 18; i++)
        {
            var x = (float)random.NextDouble() * Width;
            var y0 = (float)random.NextDouble() * Height;
            var y = ((y0 - index * 4) % Height + Height) % Height;
            c.DrawCircle(x, y, 3 + (float)random.NextDouble() * 6, bubble);
        }
    }

    /// <summary>The fish on its way from the left edge to the middle.</summary>
    private static void Fish(SKCanvas c, float t)
    {
        var x = -120 + (Width / 2f + 120) * (1 - (1 - t) * (1 - t));
        var y = Height / 2f + 20 * MathF.Sin(t * 9);
        c.Save();
        c.Translate(x, y);
        using var body = Painter.Fill(new SKColor(238, 178, 40));
        using var fin = Painter.Fill(new SKColor(200, 120, 20));
        using var horn = Painter.Fill(new SKColor(250, 244, 220));
        using var eye = Painter.Fill(SKColors.Black);
        using var tail = new SKPath();
        tail.MoveTo(-70, 0);
        tail.LineTo(-130, -50 + 10 * MathF.Sin(t * 30));
        tail.LineTo(-130, 50 - 10 * MathF.Sin(t * 30));
        tail.Close();
        c.DrawPath(tail, fin);
        c.DrawOval(0, 0, 90, 48, body);
        foreach (var side in new[] { -1f, 1f })
        {
            using var h = new SKPath();
            h.MoveTo(40, side * 30);
            h.QuadTo(70, side * 70, 100, side * 62);
            h.LineTo(58, side * 22);
            h.Close();
            c.DrawPath(h, horn);
        }
        c.DrawCircle(52, -12, 7, eye);
        c.Restore();
    }

    /// <summary>The white flash, then coins flying out on a ring of rays.</summary>
    private static void Aftermath(SKCanvas c, float t)
    {
        var cx = Width / 2f;
        var cy = Height / 2f;
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(cx, cy), 60 + 260 * t,
                   [new SKColor(255, 255, 240, (byte)(255 * (1 - t))), new SKColor(255, 220, 120, 0)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = glow })
            c.DrawRect(0, 0, Width, Height, paint);
        FenlaShowArt.Rays(c, cx, cy, 500, 12, MathF.Tau / 36, t * 0.2f, 90);
        using var coin = Painter.Fill(new SKColor(255, 206, 64));
        using var rim = Painter.Stroke(new SKColor(170, 110, 10), 3);
        for (var i = 0; i < 20; i++)
        {
            var a = i / 20f * MathF.Tau;
            var r = 30 + 240 * t;
            var x = cx + MathF.Cos(a) * r;
            var y = cy + MathF.Sin(a) * r * 0.7f;
            c.DrawCircle(x, y, 12, coin);
            c.DrawCircle(x, y, 12, rim);
        }
    }
}
