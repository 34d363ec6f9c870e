using Engine;
using Engine.Audio;

namespace Tests.Engine.Audio;

/// <summary>A sound backend for tests that records every clip started, with the volume it started at, and plays nothing.</summary>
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

    public void Update() { }

    public void Shutdown() { }

    private sealed class Voice : IAudioVoice
    {
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
    }
}
