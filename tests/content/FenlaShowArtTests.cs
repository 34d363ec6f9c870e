/*
 * Reads the built assets back and holds them against the constants that the cut scenes and the
 * generators share. The picture and sound tests go through Game, part 1 of the built pack, and
 * through Picture, which turns a name into a path and decodes it. The two video tests find the
 * file through Resources, decode it and compare it with frames and samples generated anew.
 * Pictures must match in exact size, while encoded video and sound are compared within limits,
 * since encoding changes them.
 */
using Assets.Code.Fenla;
using Content.Fenla;
using Engine;
using SkiaSharp;
using static Tests.Engine.Video.DecodedVideo;

namespace Tests.Content;

/// <summary>
/// What the content builder makes for the two cut scenes: every picture and sound the crocodile jackpot
/// loads by name from the game pack, a glyph strip whose windows each show one glyph, and the kill video
/// among the built-in files, made from its generated pictures.
/// </summary>
public sealed class FenlaShowArtTests
{
    private static Pack Game => BuiltPacks.FenlaPart(1);

    /// <summary>
    /// Looks the name up as a texture first, so a missing picture fails with its name rather than
    /// on a null path. The caller disposes the bitmap.
    /// </summary>
    private static SKBitmap Picture(string name) =>
        SKBitmap.Decode(Game.LoadBytes(Game.PathOfName(name, AssetKind.Texture) ?? throw new Xunit.Sdk.XunitException("no picture " + name)));

    public static TheoryData<string, int, int> Pictures()
    {
        var data = new TheoryData<string, int, int>
        {
            { Fenla_EyuCinema.FrameTexture, 1279, 600 },
            { Fenla_EyuCinema.ToadTexture, 135, 143 },
            { Fenla_EyuCinema.BeamTexture, 800, 160 },
            { Fenla_EyuCinema.GlyphTexture, (int)Fenla_EyuCinema.GlyphImgW, FenlaShowArt.GlyphHeight },
        };
        // The last number is included and each frame becomes a case of its own: a sequence with
        // first 1 and last 3 adds three rows, so a single missing frame is reported by name.
        foreach (var (stem, first, last) in Fenla_EyuCinema.CaishenFrames.Concat(Fenla_EyuCinema.TexiaoFrames))
            for (var n = first; n <= last; n++) data.Add(FenlaShowArt.Name(stem, n), FenlaShowArt.SequenceWidth, FenlaShowArt.SequenceHeight);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_picture_of_the_jackpot_is_in_the_game_pack_under_its_name(string name, int width, int height)
    {
        using var picture = Picture(name);
        Assert.Equal((width, height), (picture.Width, picture.Height));
    }

    [Fact]
    public void The_jackpot_sounds_are_in_the_game_pack_and_the_sequences_move()
    {
        Assert.NotNull(Game.PathOfName(Fenla_EyuCinema.TickSound, AssetKind.Audio));
        Assert.NotNull(Game.PathOfName(Fenla_EyuCinema.CaishenSound, AssetKind.Audio));
        foreach (var (stem, first, last) in Fenla_EyuCinema.CaishenFrames.Concat(Fenla_EyuCinema.TexiaoFrames))
        {
            using var a = Picture(FenlaShowArt.Name(stem, first));
            using var b = Picture(FenlaShowArt.Name(stem, last));
            // Only the two ends of a sequence are compared, so a sequence of one frame would fail
            // here.
            Assert.NotEqual(a.Bytes, b.Bytes);
        }
    }

    [Fact]
    public void Each_glyph_window_of_the_strip_shows_its_own_glyph_and_nothing_of_its_neighbours()
    {
        using var strip = Picture(Fenla_EyuCinema.GlyphTexture);
        // Counts the pixels with alpha above 100 in the columns from "from" up to, but not
        // including, "to"; an empty range gives 0. For windows ending at 50 and starting at 60,
        // the gap check below reads columns 51 to 58 and leaves 50 and 59 out.
        int Inked(int from, int to)
        {
            var n = 0;
            for (var x = from; x < to; x++)
                for (var y = 0; y < strip.Height; y++)
                    if (strip.GetPixel(x, y).Alpha > 100) n++;
            return n;
        }
        var windows = Fenla_EyuCinema.GlyphX;
        foreach (var (left, right) in windows) Assert.True(Inked(left, right) > 100, $"the glyph at {left} is empty");
        // the columns between the windows stay clear, so that no window shows a neighbour's edge
        for (var g = 0; g + 1 < windows.Length; g++) Assert.Equal(0, Inked(windows[g].Right + 1, windows[g + 1].Left - 1));
        // the ten digits differ from each other
        var looks = windows.Take(10).Select(w =>
            string.Concat(Enumerable.Range(0, 12).SelectMany(i => Enumerable.Range(0, 12).Select(j =>
                strip.GetPixel(w.Left + (w.Right - w.Left) * i / 12, strip.Height * j / 12).Alpha > 100 ? '#' : '.')))).ToList();
        // Each look is a string of 144 marks, 12 by 12 samples spread over the window, so two
        // digits count as different once a single sample differs. The digits must be the first ten
        // windows.
        Assert.Equal(10, looks.Distinct().Count());
    }

    [Fact]
    public void The_kill_video_among_the_built_in_files_is_the_generated_one()
    {
        var file = Resources.FindFile(TavroVideo.Path);
        Assert.NotNull(file);
        Assert.Equal(Fenla_TavroCinema.BuildVideoUrl(), file!.Replace('\\', '/'));
        var (info, decoded, error) = ReadAll(file);
        // The error is checked before info is used, as the null-forgiving operator below does not
        // guard against null.
        Assert.Null(error);
        Assert.Equal((TavroVideo.Width, TavroVideo.Height, (double)TavroVideo.FrameRate), (info!.Width, info.Height, info.FrameRate));
        Assert.Equal(TavroVideo.Frames, decoded.Count);
        // compared as pictures: another encoder build gives other bytes
        foreach (var n in new[] { 0, 12, TavroVideo.Burst + 4, TavroVideo.Frames - 1 })
        {
            // The same n indexes the generator and the decoded list, so a frame dropped or doubled
            // earlier in the video would shift this comparison.
            var made = TavroVideo.Frame(n);
            foreach (var (x, y) in new[] { (20, 20), (320, 180), (600, 340), (160, 180) })
                Near(At(made, TavroVideo.Width, x, y), At(decoded[n].Rgba, TavroVideo.Width, x, y), 14);
        }
        // Both frames come from the decoded video, which shows that it moves.
        Assert.NotEqual(decoded[5].Rgba, decoded[12].Rgba);
    }

    [Fact]
    public void The_kill_video_carries_its_generated_sound_track_loud_where_the_track_is_loud()
    {
        var file = Resources.FindFile(TavroVideo.Path)!;
        var probe = FFMpegCore.FFProbe.Analyse(file);
        var track = probe.PrimaryAudioStream;
        Assert.NotNull(track);
        Assert.Equal((TavroVideo.SoundRate, 1), (track.SampleRateHz, track.Channels));
        Assert.InRange(track.Duration.TotalSeconds, 3.9, 4.1);

        var made = TavroVideo.SoundTrack();
        // Multiplying before dividing matters in whole numbers: 90 frames at 60 a second with 8000
        // samples a second give 12000, while dividing first would give 8000.
        Assert.Equal(TavroVideo.Frames * TavroVideo.SoundRate / TavroVideo.FrameRate, made.Length);
        var (format, decoded) = ReadSound(file, made.Length);
        Assert.Equal(new global::Engine.Platform.VideoSound(TavroVideo.SoundRate, 1), format);
        // The decoded track may run up to 2048 samples over but never short, so the last quarter
        // second below is fully covered.
        Assert.InRange(decoded.Length, made.Length, made.Length + 2048);
        // compared by loudness a quarter second at a time: the encoder keeps how the track sounds, not its samples
        var burst = (double)TavroVideo.Burst / TavroVideo.FrameRate;
        for (var from = 0.0; from < 4; from += 0.25)
        {
            var expected = Loudness(made, TavroVideo.SoundRate, from, from + 0.25);
            // The fixed 0.005 keeps the range open for near silence: an expected 0.1 allows 0.075
            // to 0.125, and an expected 0 still allows 0.005 either way.
            Assert.InRange(Loudness(decoded, TavroVideo.SoundRate, from, from + 0.25), expected * 0.8 - 0.005, expected * 1.2 + 0.005);
        }
        // the burst is the loudest moment
        Assert.True(Loudness(made, TavroVideo.SoundRate, burst, burst + 0.25) > 2 * Loudness(made, TavroVideo.SoundRate, 0, 0.25));
    }
}
