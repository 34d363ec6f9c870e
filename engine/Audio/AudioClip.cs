namespace Engine.Audio;

/// <summary>
/// A sound. WAV clips are decoded here (their samples are in <see cref="Samples"/>); Ogg Vorbis clips
/// keep their bytes for the backend and take their length from the Ogg headers.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, AudioEncoding encoding, byte[] bytes, int channels, int frequency, long frames, float[]? samples)
    {
        Name = name;
        Encoding = encoding;
        Bytes = bytes;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = frames;
        Samples = samples;
    }

    public string Name { get; set; }

    public AudioEncoding Encoding { get; }

    /// <summary>The file bytes the clip was made from (WAV or Ogg).</summary>
    public byte[] Bytes { get; }

    public int Channels { get; }

    /// <summary>Sample frames a second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public long SampleFrames { get; }

    /// <summary>Seconds.</summary>
    public float Length => Frequency > 0 ? (float)((double)SampleFrames / Frequency) : 0f;

    /// <summary>Decoded samples in -1..1, channels interleaved (WAV clips only).</summary>
    public float[]? Samples { get; }

    /// <summary>Backend data (a loaded sound); the backend owns it.</summary>
    public object? BackendHandle { get; set; }

    /// <exception cref="AudioFormatException">The bytes are not a WAV file the engine reads.</exception>
    public static AudioClip FromWav(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var wav = WavFile.Decode(bytes);
        return new AudioClip(name, AudioEncoding.Pcm, bytes, wav.Channels, wav.Frequency, wav.Samples.Length / wav.Channels, wav.Samples);
    }

    /// <exception cref="AudioFormatException">The bytes are not an Ogg Vorbis file.</exception>
    public static AudioClip FromOgg(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var h = OggInfo.Read(bytes);
        return new AudioClip(name, AudioEncoding.OggVorbis, bytes, h.Channels, h.Frequency, h.Frames, null);
    }

    /// <summary>A clip from WAV or Ogg bytes, told apart by their first bytes.</summary>
    public static AudioClip FromBytes(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return bytes.AsSpan().StartsWith("OggS"u8) ? FromOgg(bytes, name) : FromWav(bytes, name);
    }

    /// <summary>
    /// A clip of generated samples (channels interleaved). <see cref="Samples"/> reads back the values as
    /// given; the backend gets them as 16-bit WAV bytes.
    /// </summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 to 8 channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a clip's rate must be positive");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        var bytes = WavFile.Encode(samples, channels, frequency);
        return new AudioClip(name, AudioEncoding.Pcm, bytes, channels, frequency, samples.Length / channels, (float[])samples.Clone());
    }

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)");
}
