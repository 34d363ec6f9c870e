/*
 * Encodes generated pictures and sound with Mp4Writer, decodes the files again and compares what
 * comes back, since a lossy codec does not return the exact input. The helpers that draw, decode
 * and compare come from DecodedVideo. The last test checks the login background in the built-in
 * resources against the pictures HallVideos generates. Files written here go to a temporary folder
 * that is deleted after each test.
 */
using Content.Video;
using Engine;
using Tests.Engine;
using static Tests.Engine.Video.DecodedVideo;

namespace Tests.Content;

/// <summary>Generated pictures encoded into MP4 with the system's ffmpeg, checked by decoding them again.</summary>
public sealed class VideoEncodingTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test starts with an empty folder; the
    /// check that nothing was written depends on that.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Pictures_encode_to_the_same_bytes_every_time_and_decode_back_to_their_count_size_and_colours()
    {
        const int w = 64, h = 48, frames = 12;
        var first = Mp4Writer.Encode(w, h, 12, Enumerable.Range(0, frames).Select(n => Picture(n, w, h)));
        var second = Mp4Writer.Encode(w, h, 12, Enumerable.Range(0, frames).Select(n => Picture(n, w, h)));
        Assert.Equal(first, second);
        // An MP4 file opens with a box: four bytes of length, then its type, so the type sits at
        // bytes 4 to 7.
        Assert.Equal("ftyp"u8.ToArray(), first[4..8]);

        var file = _folder.File("clip.mp4");
        File.WriteAllBytes(file, first);
        var (info, decoded, error) = ReadAll(file);
        Assert.Null(error);
        Assert.Equal(new global::Engine.Platform.VideoInfo(w, h, 12, 1), info);
        Assert.Equal(frames, decoded.Count);
        Assert.Equal(Enumerable.Range(0, frames).Select(n => (long)n), decoded.Select(f => f.Index));
        // Times count from zero at 12 pictures a second, so picture 5 starts at 5/12 s, about
        // 0.417.
        Assert.Equal(5 / 12.0, decoded[5].Time, 9);
        foreach (var n in new[] { 0, 5, 11 })
        {
            // The left side carries the colour that tells picture n from the others and the right
            // side is white, so a picture out of order or a wrong row width shows up.
            Near(ColourOf(n), At(decoded[n].Rgba, w, 8, 24));
            Near((255, 255, 255), At(decoded[n].Rgba, w, 56, 24));
        }
    }

    [Fact]
    public void A_sound_track_encodes_to_the_same_bytes_every_time_and_decodes_back_to_where_it_is_loud_and_quiet()
    {
        const int w = 64, h = 48, rate = 22050;
        // a second: a tone for the first half, silence for the second
        var samples = new float[rate];
        // Fills 11,025 of the 22,050 samples; the rest keep the zero of a new array and are the
        // silent half.
        for (var i = 0; i < rate / 2; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        var sound = new Mp4Writer.Sound(samples, rate);
        var first = Mp4Writer.Encode(w, h, 12, Enumerable.Range(0, 12).Select(n => Picture(n, w, h)), sound);
        var second = Mp4Writer.Encode(w, h, 12, Enumerable.Range(0, 12).Select(n => Picture(n, w, h)), sound);
        Assert.Equal(first, second);

        var file = _folder.File("sound.mp4");
        File.WriteAllBytes(file, first);
        var probe = FFMpegCore.FFProbe.Analyse(file);
        Assert.Equal(("aac", rate, 1), (probe.PrimaryAudioStream!.CodecName, probe.PrimaryAudioStream.SampleRateHz, probe.PrimaryAudioStream.Channels));
        var (format, decoded) = ReadSound(file, rate);
        Assert.Equal(new global::Engine.Platform.VideoSound(rate, 1), format);
        // the encoder rounds the track up to its blocks of 1024
        Assert.InRange(decoded.Length, rate, rate + 2048);
        // Both windows stay 0.05 s away from the ends and from the change at 0.5 s, where the
        // codec blurs loud into quiet.
        Assert.InRange(Loudness(decoded, rate, 0.05, 0.45), 0.3, 0.4); // a sine of 0.5 is 0.35
        Assert.InRange(Loudness(decoded, rate, 0.55, 0.95), 0, 0.01);
        // the pictures are as without sound
        var (info, pictures, error) = ReadAll(file);
        Assert.Null(error);
        Assert.Equal(12, pictures.Count);
        Assert.Equal((w, h, 12.0, 1.0), (info!.Width, info.Height, info.FrameRate, info.Length));
    }

    [Fact]
    public void Sizes_a_video_cannot_have_and_frames_that_do_not_fit_are_refused_before_anything_is_written()
    {
        var file = _folder.File("bad.mp4");
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not pass for
        // an ArgumentException. In order, the calls give an odd width, no pictures, a second
        // picture of 10 bytes, a rate of 0, a sound without samples and a sound with a rate of 0.
        Assert.Throws<ArgumentException>(() => Mp4Writer.Write(file, 63, 48, 12, [Picture(0, 63, 48)]));
        Assert.Throws<ArgumentException>(() => Mp4Writer.Write(file, 64, 48, 12, []));
        Assert.Throws<ArgumentException>(() => Mp4Writer.Write(file, 64, 48, 12, [Picture(0, 64, 48), new byte[10]]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mp4Writer.Write(file, 64, 48, 0, [Picture(0, 64, 48)]));
        Assert.Throws<ArgumentException>(() => Mp4Writer.Write(file, 64, 48, 12, [Picture(0, 64, 48)], new Mp4Writer.Sound([], 22050)));
        Assert.Throws<ArgumentException>(() => Mp4Writer.Write(file, 64, 48, 12, [Picture(0, 64, 48)], new Mp4Writer.Sound([0f], 0)));
        Assert.False(File.Exists(file));
        // The folder must be empty too, so a partial file under another name would also fail.
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void The_login_background_among_the_built_in_resources_is_the_generated_video()
    {
        var file = Resources.FindFile(HallVideos.LoginVideoPath);
        Assert.NotNull(file);
        var (info, decoded, error) = ReadAll(file);
        Assert.Null(error);
        Assert.Equal((HallVideos.LoginWidth, HallVideos.LoginHeight, (double)HallVideos.LoginFrameRate), (info!.Width, info.Height, info.FrameRate));
        Assert.Equal(HallVideos.LoginFrames, decoded.Count);
        // the background plays silent: the file has no sound track
        Assert.Null(info.Sound);
        Assert.Null(FFMpegCore.FFProbe.Analyse(file).PrimaryAudioStream);
        // the file was made from these pictures (compared as pictures: another encoder build gives other bytes)
        foreach (var n in new[] { 0, 20, 59 })
        {
            var made = HallVideos.LoginFrame(n);
            foreach (var (x, y) in new[] { (20, 20), (320, 180), (600, 340), (100, 300) })
            {
                // Compared at four points with a tolerance of 12, because encoding shifts colours
                // slightly.
                Near(At(made, HallVideos.LoginWidth, x, y), At(decoded[n].Rgba, HallVideos.LoginWidth, x, y), 12);
            }
        }
        // the lights move: two pictures a second apart differ
        Assert.NotEqual(decoded[0].Rgba, decoded[15].Rgba);
    }
}
