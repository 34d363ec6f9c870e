/*
 * Drives audio sources through play, pause, seek, clip change and volume change, and checks both
 * the state they report and the exact calls that reach the device. A recording backend is
 * installed before each test and turns every request into a line of text, while stepping the world
 * moves playback time, so no sound device is needed. Further tests feed the clip loader WAV and
 * Ogg bytes built by the helpers at the end, and check how a backend that fails to open is
 * replaced. The current backend and the master volume are static, so the constructor sets both and
 * Dispose puts a silent backend in place.
 */
using System.Buffers.Binary;
using System.Text;
using Engine;
using Engine.Audio;
using Tests.Foundation;

namespace Tests.Engine.Audio;

public class AudioTests : EngineTest
{
    /// <summary>Records what the audio model asks of the device.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Calls from the backend and all its voices go into this one list, so tests can check
        /// their order across clips. Volumes are rounded to two decimals.
        /// </summary>
        public List<string> Calls { get; } = [];
        public string Name => "recording";

        public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, float startTime)
        {
            Calls.Add($"play {clip.Name} v={volume:0.##} loop={loop} at={startTime:0.##}");
            return new Voice(this, clip.Name);
        }

        /// <summary>
        /// The tests here play clips only, so a request for a sample stream fails loudly.
        /// </summary>
        public IAudioStream OpenStream(int sampleRate, int channels, float volume) => throw new NotSupportedException();
        public void Update() { }
        public void Shutdown() => Calls.Add("shutdown");

        private sealed class Voice(RecordingBackend owner, string name) : IAudioVoice
        {
            public void Pause() => owner.Calls.Add("pause " + name);
            public void Resume() => owner.Calls.Add("resume " + name);
            public void Stop() => owner.Calls.Add("stop " + name);
            public void SetVolume(float volume) => owner.Calls.Add($"volume {name} {volume:0.##}");
            /// <summary>
            /// Pitch changes are left out of the log and so never appear in the exact call lists
            /// below.
            /// </summary>
            public void SetPitch(float pitch) { }
        }
    }

    private readonly RecordingBackend _backend = new();

    public AudioTests()
    {
        // xUnit builds a new instance of the class for each test, so each one starts with an empty
        // call list and full master volume.
        AudioBackend.Current = _backend;
        AudioListener.Volume = 1f;
    }

    public override void Dispose()
    {
        AudioBackend.Current = new SilentAudioBackend();
        base.Dispose();
    }

    private static AudioClip Tone(string name, float seconds, int rate = 8000, int channels = 1)
    {
        // The length is cut to whole frames before it is multiplied by the channels, so a stereo
        // clip never ends in half a frame. 0.5 s at 8000 Hz mono gives 4000 samples.
        var samples = new float[(int)(seconds * rate) * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.3f) * 0.5f;
        return AudioClip.Create(name, samples, channels, rate);
    }

    private static AudioSource NewSource(AudioClip? clip, bool playOnAwake = false)
    {
        var o = new SceneObject("speaker");
        // A component added to an active object wakes at once. Keeping the object inactive until
        // Clip and PlayOnAwake are set lets the source wake with both in place; otherwise
        // play-on-awake would be decided too early.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnAwake = playOnAwake;
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void A_source_plays_pauses_resumes_and_stops_at_the_end_of_its_clip()
    {
        var s = NewSource(Tone("beep", 1f));
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.True(s.IsPlaying);
        World.Step(0.25f, 2);
        Assert.Equal(0.5f, s.Time, 3);
        s.Pause();
        World.Step(0.25f, 2);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        s.UnPause();
        World.Step(0.25f);
        Assert.True(s.IsPlaying);
        // The clock stood still during the pause, so this step goes from 0.75 s to 1 s, the clip's
        // end. The source then stops its voice and rewinds to 0.
        World.Step(0.25f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        // The single play line shows that resuming continues the same voice instead of starting
        // another.
        Assert.Equal(["play beep v=1 loop=False at=0", "pause beep", "resume beep", "stop beep"], _backend.Calls);
    }

    [Fact]
    public void Another_clip_given_while_one_plays_stops_it_and_the_next_play_starts_the_new_one()
    {
        var s = NewSource(Tone("bgm", 2f));
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Tone("click", 0.5f));
        World.Step(0.25f);
        // Changing the clip stops only the main voice. The 0.5 s click is halfway through and
        // keeps IsPlaying true until the next step ends it; the new clip waits for Play.
        s.Clip = Tone("bgm2", 3f);
        Assert.Equal("stop bgm", _backend.Calls[^1]);
        Assert.Equal(0f, s.Time);
        Assert.True(s.IsPlaying); // the click goes on
        World.Step(0.25f);
        Assert.False(s.IsPlaying);
        s.Play();
        World.Step(0.5f, 4);
        Assert.True(s.IsPlaying);
        Assert.Equal(2f, s.Time, 3);
        // Loop belongs to the source, so it still applies to the new clip.
        Assert.Equal("play bgm2 v=1 loop=True at=0", _backend.Calls[^1]);

        // the same clip again changes nothing; a clip given to a stopped source starts nothing
        s.Clip = s.Clip;
        Assert.True(s.IsPlaying);
        s.Stop();
        s.Clip = Tone("bgm3", 1f);
        Assert.False(s.IsPlaying);
        Assert.Equal("stop bgm2", _backend.Calls[^1]);
    }

    [Fact]
    public void A_looping_source_wraps_and_the_time_scale_does_not_slow_sound()
    {
        var s = NewSource(Tone("loop", 1f));
        s.Loop = true;
        s.Play();
        Time.TimeScale = 0f;
        // Five steps of 0.5 s are 2.5 s of sound, which wraps to 0.5 s in a 1 s loop. A time scale
        // of 0 would have held it at 0 if sound followed scaled time.
        World.Step(0.5f, 5);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 3);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Play_on_awake_volume_mute_and_the_master_volume_reach_the_voice()
    {
        var s = NewSource(Tone("bgm", 2f), playOnAwake: true);
        Assert.True(s.IsPlaying);
        s.Volume = 0.5f;
        s.Mute = true;
        s.Mute = false;
        // Source volume and mute reach the voice at once, but the master volume is sent on the
        // next frame, as 0.5 * 0.5 = 0.25.
        AudioListener.Volume = 0.5f;
        World.Step(0.1f);
        Assert.Equal(["play bgm v=1 loop=False at=0", "volume bgm 0.5", "volume bgm 0", "volume bgm 0.5", "volume bgm 0.25"], _backend.Calls);
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal("stop bgm", _backend.Calls[^1]);
    }

    [Fact]
    public void One_shots_play_over_the_clip_count_as_playing_and_end_on_their_own()
    {
        var s = NewSource(null);
        s.Volume = 0.8f;
        // A one-shot's own volume is multiplied by the source's: 0.5 * 0.8 = 0.4.
        s.PlayOneShot(Tone("click", 0.2f), 0.5f);
        s.Play(); // no clip: nothing to start, the one-shot goes on
        Assert.True(s.IsPlaying);
        World.Step(0.25f);
        Assert.False(s.IsPlaying);
        Assert.Equal(["play click v=0.4 loop=False at=0", "stop click"], _backend.Calls);
    }

    [Fact]
    public void Music_and_sound_sources_keep_their_own_volumes_under_the_master_volume()
    {
        var music = NewSource(Tone("bgm", 10f));
        music.Loop = true;
        music.Volume = 0.6f;
        music.Play();
        var sounds = NewSource(null);
        sounds.PlayOneShot(Tone("coin", 5f), 0.5f);
        _backend.Calls.Clear();

        music.Volume = 0.3f; // the music slider leaves the sounds alone
        Assert.Equal(["volume bgm 0.3"], _backend.Calls);
        // The one-shot keeps its own factor of 0.5, so the new source volume gives 0.2 * 0.5 =
        // 0.1.
        sounds.Volume = 0.2f;
        Assert.Equal("volume coin 0.1", _backend.Calls[^1]);

        // the master volume reaches every voice on the next frame, one-shots included
        _backend.Calls.Clear();
        AudioListener.Volume = 0.5f;
        World.Step(0.1f);
        // Sorting on a bool puts false first, so the coin line leads whichever source was updated
        // first.
        Assert.Equal(["volume coin 0.05", "volume bgm 0.15"], _backend.Calls.OrderBy(c => c.Contains("bgm")));
        World.Step(0.1f);
        // The master volume has not changed since the last frame, so nothing is sent again and the
        // count stays at 2.
        Assert.Equal(2, _backend.Calls.Count);
    }

    [Fact]
    public void Play_after_a_pause_lets_the_held_one_shots_go_on()
    {
        var s = NewSource(Tone("bgm", 2f));
        s.PlayOneShot(Tone("fanfare", 1f));
        s.Pause();
        // Play releases the paused one-shot before it starts the main clip, which had not been
        // playing when Pause was called.
        s.Play();
        Assert.Equal(["play fanfare v=1 loop=False at=0", "pause fanfare", "resume fanfare", "play bgm v=1 loop=False at=0"], _backend.Calls);
        // 1.1 s is past the end of the 1 s fanfare but within the 2 s clip, so only the one-shot
        // stops.
        World.Step(1.1f);
        Assert.Equal("stop fanfare", _backend.Calls[^1]);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void The_silent_backend_runs_the_same_state_machine()
    {
        AudioBackend.Current = new SilentAudioBackend();
        var s = NewSource(Tone("beep", 0.5f));
        s.Play();
        s.Time = 0.25f;
        World.Step(0.125f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.375f, s.Time, 3);
        World.Step(0.25f);
        Assert.False(s.IsPlaying);
        // One start comes from Play and one from setting Time: a voice has no way to seek, so
        // moving the position while playing starts a new voice there.
        Assert.Equal(2, ((SilentAudioBackend)AudioBackend.Current).PlayCount);
    }

    [Theory]
    [InlineData(1, 16, 1)]
    [InlineData(1, 16, 2)]
    [InlineData(1, 8, 1)]
    [InlineData(1, 24, 1)]
    [InlineData(3, 32, 2)]
    public void Wav_files_of_every_common_encoding_decode(int format, int bits, int channels)
    {
        const int rate = 22050;
        const int frames = 441;
        var width = bits / 8;
        var data = new byte[frames * channels * width];
        for (var i = 0; i < frames * channels; i++)
        {
            // The sign alternates by sample, not by frame: in stereo the left channel is 0.5 and
            // the right -0.5, in mono neighbouring frames differ. Samples 0 and 1 therefore check
            // both signs in either layout.
            var v = i % 2 == 0 ? 0.5 : -0.5;
            var span = data.AsSpan(i * width, width);
            // Format 1 is integer PCM and 3 is float. 8-bit samples are unsigned around 128, so
            // 0.5 becomes 192 and -0.5 becomes 64; the wider ones are signed and little-endian, so
            // 0.5 in 24 bits is 4194304, stored as 00 00 40.
            switch (format, bits)
            {
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(span, (float)v); break;
                case (1, 8): span[0] = (byte)(128 + v * 128); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(span, (short)(v * 32768)); break;
                case (1, 24):
                    var s24 = (int)(v * 8388608);
                    span[0] = (byte)s24; span[1] = (byte)(s24 >> 8); span[2] = (byte)(s24 >> 16);
                    break;
            }
        }
        // The extra chunk sits between the format and the data, so the decoder has to step over a
        // chunk it does not use, padding byte included.
        var clip = AudioClip.FromWav(Wav(format, channels, rate, bits, data, withListChunk: true), "t");
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(frames, clip.SampleFrames);
        Assert.Equal(0.02f, clip.Length, 4);
        Assert.Equal(0.5f, clip.Samples![0], 2);
        Assert.Equal(-0.5f, clip.Samples[1], 2);
    }

    [Theory]
    [InlineData("empty", "RIFF/WAVE header")]
    [InlineData("foreign", "RIFF/WAVE header")]
    [InlineData("cut-data", "truncated")]
    [InlineData("no-data", "no data chunk")]
    [InlineData("adpcm", "unsupported WAV encoding 2")]
    public void Bad_wav_bytes_give_a_clear_error(string kind, string message)
    {
        var good = Wav(1, 1, 8000, 16, new byte[800]);
        // The good file is 44 header bytes plus 800 of data. Its first 400 bytes still announce
        // 800 but hold only 356; its first 36 end just after the format chunk, before the data
        // chunk begins.
        var bytes = kind switch
        {
            "empty" => [],
            "foreign" => Encoding.ASCII.GetBytes("<html>not a sound</html>"),
            "cut-data" => good[..400],
            "no-data" => good[..36],
            _ => Wav(2, 1, 8000, 4, new byte[100]),
        };
        var ex = Assert.Throws<AudioFormatException>(() => AudioClip.FromWav(bytes));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Ogg_clips_keep_their_bytes_and_read_the_length_from_the_headers()
    {
        // The length comes from the last page's granule position, a count of frames: 88200 / 44100
        // = 2 s. The second packet is not real audio, so this works only because nothing is
        // decoded.
        var ogg = OggPage(0, IdentificationPacket(channels: 2, rate: 44100)).Concat(OggPage(88200, [1, 2, 3])).ToArray();
        var clip = AudioClip.FromBytes(ogg, "music");
        Assert.Equal(AudioEncoding.OggVorbis, clip.Encoding);
        Assert.Same(ogg, clip.Bytes);
        Assert.Equal((2, 44100), (clip.Channels, clip.Frequency));
        Assert.Equal(2f, clip.Length, 4);
        Assert.Null(clip.Samples);
        // The page framing is valid but the packet lacks the Vorbis signature, so the error has to
        // come from looking inside the page.
        var notVorbis = OggPage(0, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17]);
        Assert.Contains("Vorbis", Assert.Throws<AudioFormatException>(() => AudioClip.FromOgg(notVorbis)).Message);
    }

    [Fact]
    public void A_backend_that_cannot_open_its_device_falls_back_to_silence_with_one_log_line()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        // The backend is passed as a factory so that its exception is raised inside Use, which can
        // then log it and install silence.
        var b = AudioBackend.Use(() => throw new InvalidOperationException("device busy"));
        Assert.IsType<SilentAudioBackend>(b);
        Assert.True(AudioBackend.IsSilent);
        Assert.Single(log.Texts, l => l.Contains("device busy"));
        NewSource(Tone("x", 0.1f)).Play(); // plays silently
        Assert.Same(_backend, AudioBackend.Use(() => _backend));
    }

    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool withListChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The u8 literals are written as raw bytes with no length prefix. The size after "RIFF" is
        // unknown at this point, so 0 holds its place.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        if (withListChunk)
        {
            w.Write("LIST"u8); w.Write(3); w.Write("abc"u8); w.Write((byte)0); // odd size: padded
        }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    internal static byte[] IdentificationPacket(int channels, int rate)
    {
        // Layout: packet type 1, "vorbis", a four-byte version left at 0, the channel count at 11
        // and the sample rate at 12. The remaining fields stay 0.
        var p = new byte[30];
        p[0] = 1;
        "vorbis"u8.CopyTo(p.AsSpan(1));
        p[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(p.AsSpan(12), rate);
        return p;
    }

    internal static byte[] OggPage(long granule, byte[] packet)
    {
        // A 27-byte header, a segment table with one entry, then the packet. One entry can end a
        // packet of at most 254 bytes, since 255 means that the packet goes on. The other header
        // fields, checksum included, stay 0.
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }
}
