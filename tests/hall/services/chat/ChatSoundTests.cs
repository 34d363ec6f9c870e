using System.Buffers.Binary;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.Platform.Fakes;
using Game.Default;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Hall.Services.Chat;

/// <summary>Voice recording, PCM bytes, WAV headers and voice files of the chat scripts.</summary>
public sealed class ChatSoundTests : EngineTest
{
    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly TimeSpan _savedWait = MicPhone.StartWait;
    private readonly LogCapture _log;

    public ChatSoundTests()
    {
        Paths.DataFolder = _data.Path;
        MicPhone.StartWait = TimeSpan.Zero;
        _log = new LogCapture();
    }

    public override void Dispose()
    {
        _log.Dispose();
        MicPhone.StartWait = _savedWait;
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private bool Logged(LogLevel level, string text)
    {
        return _log.Lines.Any(l => l.Level == level && l.Text == text);
    }

    private static FakeMicrophone Mic => (FakeMicrophone)Platform.Microphone;

    private static AudioSource NewSource() => new SceneObject("voice").AddComponent<AudioSource>();

    [Fact]
    public void PCM_bytes_are_each_value_times_32767_cut_toward_zero_low_byte_first()
    {
        var clip = AudioClip.Create("c", [0f, 1f, -1f, 0.5f, -0.5f, 0.00002f, -0.00002f], 1, 8000);
        Assert.Equal(
            new byte[] { 0x00, 0x00, 0xFF, 0x7F, 0x01, 0x80, 0xFF, 0x3F, 0x01, 0xC0, 0x00, 0x00, 0x00, 0x00 },
            LuaHelper.GetClipData(clip));
    }

    [Fact]
    public void Clip_data_without_a_clip_or_without_samples_is_none_and_logged()
    {
        Assert.Null(LuaHelper.GetClipData(null));
        Assert.True(Logged(LogLevel.Error, LuaHelper.NoClipLog));
        Assert.Null(LuaHelper.GetClipData(AudioClip.Create("empty", [], 1, 8000)));
        Assert.True(Logged(LogLevel.Error, LuaHelper.NoDataLog));
        Assert.Null(new MicPhone().GetClipData());
    }

    [Fact]
    public void The_header_goes_over_the_first_44_bytes_with_the_callers_numbers_and_the_files_length()
    {
        using var stream = new MemoryStream();
        stream.Write(new byte[44]);
        stream.Write([1, 2, 3, 4, 5, 6]);
        MicPhone.WriteHeader(stream, 8000, 2, 1000);
        var bytes = stream.ToArray();
        Assert.Equal(50, bytes.Length);
        Assert.Equal(
            "RIFF"u8.ToArray().Concat(Le32(42)).Concat("WAVEfmt "u8.ToArray()).Concat(Le32(16)).Concat(Le16(1)).Concat(Le16(2))
                .Concat(Le32(8000)).Concat(Le32(32000)).Concat(Le16(4)).Concat(Le16(16)).Concat("data"u8.ToArray()).Concat(Le32(4000))
                .Concat(new byte[] { 1, 2, 3, 4, 5, 6 }),
            bytes);
    }

    private static byte[] Le32(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return b;
    }

    private static byte[] Le16(int v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v);
        return b;
    }

    [Theory]
    [InlineData(1, 8000)]
    [InlineData(2, 16000)]
    public void A_voice_file_loads_back_with_the_same_16_bit_samples_channels_and_rate(int channels, int rate)
    {
        short[] values = [0, 1, -1, 32767, -32767, 12345, -20000, 7];
        var pcm = new byte[values.Length * 2];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), values[i]);
        var path = _data.File("v.amr");

        LuaHelper.WriteAudio(pcm, path, rate, channels, values.Length / channels);
        var file = File.ReadAllBytes(path);
        Assert.Equal(44 + pcm.Length, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(^4)));
        Assert.Equal(2, FastLZ.LevelOf(file));

        var clip = LuaHelper.LoadVoice(path, "back");
        Assert.Equal(("back", channels, rate, (long)values.Length / channels), (clip.Name, clip.Channels, clip.Frequency, clip.SampleFrames));
        Assert.Equal(pcm, LuaHelper.GetClipData(clip));
    }

    [Fact]
    public void The_voice_file_is_the_compressed_header_and_pcm_whose_length_field_counts_the_header()
    {
        byte[] pcm = [1, 0, 2, 0, 3, 0];
        var path = _data.File("v");
        LuaHelper.WriteAudio(pcm, path, 8000, 1, 99);
        Assert.True(FastLZFile.TryUnpack(File.ReadAllBytes(path), out var wav));
        Assert.Equal(50, wav.Length);
        Assert.Equal(42, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(198, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40))); // the caller's count, not the data's
        Assert.Equal(pcm, wav[44..]);
    }

    [Fact]
    public void A_voice_file_that_does_not_decompress_fails_to_the_caller()
    {
        var path = _data.File("bad");
        File.WriteAllBytes(path, [9, 9, 9, 9, 9, 9]);
        Assert.Throws<InvalidDataException>(() => LuaHelper.LoadVoice(path, "x"));
    }

    [Fact]
    public void A_voice_file_from_a_stream_is_decompressed_first_when_zipped_and_a_bad_buffer_writes_nothing()
    {
        byte[] pcm = [10, 0, 20, 0];
        var zipped = LuaHelper.Compress(pcm, 1);
        LuaHelper.WriteHeader_Memory(new MemoryStream(zipped), zipped.Length, _data.File("z"), 8000, 1, 2, true);
        LuaHelper.WriteHeader_Memory(new MemoryStream(pcm), 4, _data.File("plain"), 8000, 1, 2, false);
        Assert.Equal(pcm, LuaHelper.GetClipData(LuaHelper.LoadVoice(_data.File("z"), "z")));
        Assert.Equal(pcm, LuaHelper.GetClipData(LuaHelper.LoadVoice(_data.File("plain"), "p")));

        LuaHelper.WriteHeader_Memory(new MemoryStream(pcm), 4, _data.File("never"), 8000, 1, 2, true);
        Assert.False(File.Exists(_data.File("never")));
    }

    private static byte[] Wav(int bits, byte[] data, int formatCode = 1, int blockLength = 16, int channels = 1)
    {
        var bytes = new byte[24 + blockLength + 4 + data.Length];
        "RIFF"u8.CopyTo(bytes);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), blockLength);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(20), (ushort)formatCode);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 11025);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(34), (ushort)bits);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24 + blockLength), data.Length);
        data.CopyTo(bytes, 28 + blockLength);
        return bytes;
    }

    public static TheoryData<int, byte[], float[]> Depths => new()
    {
        { 16, [0xFF, 0x7F, 0x01, 0x80, 0x00, 0x00], [1f, -1f, 0f] },
        { 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0], [0.5f, -0.5f] },
        { 32, [0x00, 0x00, 0x00, 0x40, 0x00, 0x00, 0x00, 0x80], [0.5f, -1f] },
        { 8, [0, 127, 254], [0f, 1f, 2f] },
    };

    [Theory]
    [MemberData(nameof(Depths))]
    public void WAV_data_is_read_as_plain_samples_of_its_stated_depth(int bits, byte[] data, float[] expected)
    {
        var clip = LuaHelper.ToAudioClip(Wav(bits, data), 0, "w");
        Assert.Equal(("w", 1, 11025), (clip.Name, clip.Channels, clip.Frequency));
        Assert.Equal(expected, clip.Samples!, new FloatNear(1e-6f));
    }

    [Fact]
    public void A_longer_format_block_moves_the_data_and_an_unknown_code_only_warns()
    {
        var clip = LuaHelper.ToAudioClip(Wav(16, [0x00, 0x40], formatCode: 5, blockLength: 18), 0, "w");
        Assert.Equal([16384 / 32767f], clip.Samples!);
        Assert.True(Logged(LogLevel.Warning, LuaHelper.UnknownFormatLog + "5"));
    }

    [Fact]
    public void An_unsupported_depth_fails_with_the_depth_in_the_text()
    {
        var ex = Assert.Throws<InvalidDataException>(() => LuaHelper.ToAudioClip(Wav(12, [1, 2, 3]), 0, "w"));
        Assert.Equal("12 bit depth is not supported.", ex.Message);
    }

    [Fact]
    public void Cut_short_WAV_data_fails_clearly_and_a_data_length_beyond_the_bytes_reads_what_is_there()
    {
        Assert.Throws<InvalidDataException>(() => LuaHelper.ToAudioClip(new byte[30], 0, "w"));
        var wav = Wav(16, [0xFF, 0x7F]);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 1000);
        Assert.Equal([1f], LuaHelper.ToAudioClip(wav, 0, "w").Samples!);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        public int GetHashCode(float obj) => 0;
    }

    // ---- recording ----

    [Fact]
    public void OnInit_counts_the_microphones_and_logs_when_there_are_none()
    {
        var mic = new MicPhone();
        mic.OnInit();
        Assert.Equal(0, mic.deviceCount);
        Assert.True(Logged(LogLevel.Error, MicPhone.NoMicrophoneLog));

        Mic.DeviceNames.AddRange(["a", "b"]);
        mic.OnInit();
        Assert.Equal(2, mic.deviceCount);
    }

    [Theory]
    [InlineData(103200, 12)] // 12.9 s
    [InlineData(7999, 0)]
    [InlineData(240000, 30)] // the clip filled: the microphone stopped on its own
    public void StopRecord_gives_the_whole_seconds_recorded(int samples, int seconds)
    {
        Mic.DeviceNames.Add("mic");
        var mic = new MicPhone();
        var source = NewSource();
        mic.StartRecord(source);
        Mic.Samples.AddRange(new float[samples]);
        mic.StopRecord();
        Assert.Equal(seconds, mic.time);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Recording_plays_muted_and_the_recording_plays_back_audibly_once_stopped()
    {
        Mic.DeviceNames.Add("mic");
        var mic = new MicPhone();
        var source = NewSource();
        source.Loop = true;
        mic.StartRecord(source);
        Assert.Same(source, mic.Audio);
        Assert.True(source.IsPlaying);
        Assert.True(source.Mute);
        Assert.False(source.Loop);
        Assert.Equal(30f, source.Clip!.Length);

        Mic.Samples.Add(0.25f);
        mic.PlayRecord();
        Assert.True(source.Mute); // still recording: nothing changes

        mic.StopRecord();
        mic.PlayRecord();
        Assert.True(source.IsPlaying);
        Assert.False(source.Mute);
        Assert.False(source.Loop);
    }

    [Fact]
    public void A_3_s_recording_gives_the_PCM_bytes_of_the_whole_30_s_clip()
    {
        Mic.DeviceNames.Add("mic");
        var mic = new MicPhone();
        mic.StartRecord(NewSource());
        Mic.Samples.AddRange(Enumerable.Repeat(0.5f, 3 * 8000));
        mic.StopRecord();
        var pcm = mic.GetClipData()!;
        Assert.Equal(2 * 30 * 8000, pcm.Length);
        Assert.Equal(16383, BinaryPrimitives.ReadInt16LittleEndian(pcm.AsSpan(2 * (3 * 8000 - 1))));
        Assert.Equal(0, BinaryPrimitives.ReadInt16LittleEndian(pcm.AsSpan(2 * 3 * 8000)));
    }

    [Fact]
    public void Without_a_microphone_recording_leaves_no_clip_and_a_length_of_0()
    {
        var mic = new MicPhone();
        var source = NewSource();
        mic.StartRecord(source);
        mic.StopRecord();
        Assert.Equal(0, mic.time);
        Assert.Null(source.Clip);
        mic.PlayRecord();
        Assert.False(source.IsPlaying);
    }
}
