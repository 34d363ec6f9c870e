namespace Engine.Audio;

/// <summary>A backend without a device: every call is accepted and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";

    /// <summary>Clips started so far (for tests and diagnostics).</summary>
    public int PlayCount { get; private set; }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        PlayCount++;
        return SilentVoice.Instance;
    }

    /// <summary>Streams opened so far (for tests and diagnostics).</summary>
    public int StreamCount { get; private set; }

    /// <summary>A stream that takes every sample and plays none.</summary>
    public IAudioStream OpenStream(int sampleRate, int channels, float volume)
    {
        StreamCount++;
        return SilentStream.Instance;
    }

    public void Update() { }

    public void Shutdown() { }

    private sealed class SilentVoice : IAudioVoice
    {
        public static readonly SilentVoice Instance = new();
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
    }

    private sealed class SilentStream : IAudioStream
    {
        public static readonly SilentStream Instance = new();
        public int Write(ReadOnlySpan<float> samples) => samples.Length;
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public void SetVolume(float volume) { }
    }
}
