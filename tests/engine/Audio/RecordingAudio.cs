using Engine.Audio;

namespace Tests.Engine.Audio;

/// <summary>
/// A sound backend for tests that records every clip started, with the volume it started at, and every
/// sample stream opened with what was written to it, and plays nothing.
/// </summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly List<(string Clip, float Volume)> _starts = [];

    public string Name => "recording";

    /// <summary>The names of the clips started so far, in order.</summary>
    public List<string> Played
    {
        get
        {
            lock (_starts) return _starts.Select(s => s.Clip).ToList();
        }
    }

    /// <summary>The clips started so far with their volumes, in order.</summary>
    public List<(string Clip, float Volume)> Starts
    {
        get
        {
            lock (_starts) return _starts.ToList();
        }
    }

    /// <summary>Forgets what was started.</summary>
    public void Clear()
    {
        lock (_starts) _starts.Clear();
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        lock (_starts) _starts.Add((clip.Name, volume));
        return new Voice();
    }

    /// <summary>The sample streams opened so far, in order.</summary>
    public List<Stream> Streams { get; } = [];

    public IAudioStream OpenStream(int sampleRate, int channels, float volume)
    {
        var stream = new Stream(sampleRate, channels, volume);
        Streams.Add(stream);
        return stream;
    }

    public void Update() { }

    public void Shutdown() { }

    /// <summary>A sample stream: the samples written (at most <see cref="Capacity"/> held), its state and volume.</summary>
    public sealed class Stream(int sampleRate, int channels, float volume) : IAudioStream
    {
        public int SampleRate { get; } = sampleRate;
        public int Channels { get; } = channels;
        public float Volume { get; private set; } = volume;
        public bool Paused { get; private set; }
        public bool Stopped { get; private set; }

        /// <summary>Every sample taken, in order.</summary>
        public List<float> Samples { get; } = [];

        /// <summary>Samples it takes at most; writes beyond are refused, as a full device queue refuses them.</summary>
        public int Capacity { get; set; } = int.MaxValue;

        /// <summary>Frames taken so far.</summary>
        public int Frames => Samples.Count / Channels;

        /// <summary>What was done to it, in order: "write N" (frames), "pause", "resume", "stop", "volume V".</summary>
        public List<string> Calls { get; } = [];

        public int Write(ReadOnlySpan<float> samples)
        {
            if (Stopped) return 0;
            var n = Math.Min(samples.Length, Capacity - Samples.Count);
            foreach (var v in samples[..n]) Samples.Add(v);
            if (n > 0) Calls.Add("write " + n / Channels);
            return n;
        }

        public void Pause()
        {
            Paused = true;
            Calls.Add("pause");
        }

        public void Resume()
        {
            Paused = false;
            Calls.Add("resume");
        }

        public void Stop()
        {
            Stopped = true;
            Calls.Add("stop");
        }

        public void SetVolume(float volume)
        {
            Volume = volume;
            Calls.Add(System.FormattableString.Invariant($"volume {volume:0.##}"));
        }
    }

    private sealed class Voice : IAudioVoice
    {
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
    }
}
