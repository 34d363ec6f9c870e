using System.Runtime.InteropServices;
using Engine.Audio;
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Sound through the audio device. WAV clips are loaded once as sounds and each voice plays an
/// alias of it; Ogg clips stream as music, one stream per voice, fed every frame in <see cref="Update"/>;
/// sample streams (a video's sound) queue what their owner writes and hand it to a device stream there too.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = [];
    private readonly List<RL.Sound> _loaded = [];
    private readonly List<SampleStream> _streams = [];

    /// <exception cref="InvalidOperationException">The device could not be opened.</exception>
    public RaylibAudioBackend()
        : this(lookForDevice: true)
    {
    }

    /// <summary>Without <paramref name="lookForDevice"/>, whatever device the sound library opens is used (a test's null device).</summary>
    internal RaylibAudioBackend(bool lookForDevice)
    {
        if (lookForDevice && OperatingSystem.IsLinux() && !LinuxHasSoundServerOrCard())
        {
            // spares the sound libraries' own error spam on machines without any sound hardware
            throw new InvalidOperationException("no sound card or sound server");
        }
        RL.Raylib.InitAudioDevice();
        if (!RL.Raylib.IsAudioDeviceReady()) throw new InvalidOperationException("the audio device did not open");
    }

    private static bool LinuxHasSoundServerOrCard()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) &&
               (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public string Name => "raylib";

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        Voice voice = clip.Encoding == AudioEncoding.OggVorbis ? new MusicVoice(clip, loop) : new SoundVoice(Sound(clip), loop);
        voice.Start(volume, pitch, startTime);
        _voices.Add(voice);
        return voice;
    }

    public IAudioStream OpenStream(int sampleRate, int channels, float volume)
    {
        var stream = new SampleStream(sampleRate, channels, volume);
        _streams.Add(stream);
        return stream;
    }

    /// <summary>A clip's sound as this backend loaded it (a handle from an earlier, shut down backend is not used).</summary>
    private sealed record LoadedSound(RaylibAudioBackend Owner, RL.Sound Sound);

    private RL.Sound Sound(AudioClip clip)
    {
        if (clip.BackendHandle is LoadedSound loaded && ReferenceEquals(loaded.Owner, this)) return loaded.Sound;
        RL.Sound s;
        fixed (byte* data = clip.Bytes)
        {
            var wave = RL.Raylib.LoadWaveFromMemory(".wav".ToSbyte(), data, clip.Bytes.Length);
            s = RL.Raylib.LoadSoundFromWave(wave);
            RL.Raylib.UnloadWave(wave);
        }
        clip.BackendHandle = new LoadedSound(this, s);
        _loaded.Add(s);
        return s;
    }

    public void Update()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (!_voices[i].Tick()) _voices.RemoveAt(i);
        }
        for (var i = _streams.Count - 1; i >= 0; i--)
        {
            if (!_streams[i].Tick()) _streams.RemoveAt(i);
        }
    }

    public void Shutdown()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
        foreach (var s in _streams) s.Stop();
        _streams.Clear();
        foreach (var s in _loaded) RL.Raylib.UnloadSound(s);
        _loaded.Clear();
        RL.Raylib.CloseAudioDevice();
    }

    private abstract class Voice : IAudioVoice
    {
        protected bool Stopped;
        protected bool Paused;
        public abstract void Start(float volume, float pitch, float at);
        /// <summary>Keeps the voice going; false once it is over.</summary>
        public abstract bool Tick();
        public abstract void Pause();
        public abstract void Resume();
        public abstract void Stop();
        public abstract void SetVolume(float volume);
        public abstract void SetPitch(float pitch);
    }

    private sealed class SoundVoice(RL.Sound source, bool loop) : Voice
    {
        private readonly RL.Sound _sound = RL.Raylib.LoadSoundAlias(source);

        public override void Start(float volume, float pitch, float at)
        {
            RL.Raylib.SetSoundVolume(_sound, volume);
            RL.Raylib.SetSoundPitch(_sound, pitch);
            RL.Raylib.PlaySound(_sound); // a sound starts from its beginning; later start times are not kept
        }

        public override bool Tick()
        {
            if (Stopped) return false;
            if (Paused || RL.Raylib.IsSoundPlaying(_sound)) return true;
            if (loop)
            {
                RL.Raylib.PlaySound(_sound);
                return true;
            }
            Stop();
            return false;
        }

        public override void Pause()
        {
            Paused = true;
            if (!Stopped) RL.Raylib.PauseSound(_sound);
        }

        public override void Resume()
        {
            Paused = false;
            if (!Stopped) RL.Raylib.ResumeSound(_sound);
        }

        public override void Stop()
        {
            if (Stopped) return;
            Stopped = true;
            RL.Raylib.StopSound(_sound);
            RL.Raylib.UnloadSoundAlias(_sound);
        }

        public override void SetVolume(float volume)
        {
            if (!Stopped) RL.Raylib.SetSoundVolume(_sound, volume);
        }

        public override void SetPitch(float pitch)
        {
            if (!Stopped) RL.Raylib.SetSoundPitch(_sound, pitch);
        }
    }

    private sealed class MusicVoice : Voice
    {
        private readonly RL.Music _music;
        private readonly IntPtr _data; // the decoder reads the file from this copy while it plays

        public MusicVoice(AudioClip clip, bool loop)
        {
            _data = (IntPtr)NativeMemory.Alloc((nuint)clip.Bytes.Length);
            clip.Bytes.CopyTo(new Span<byte>((void*)_data, clip.Bytes.Length));
            _music = RL.Raylib.LoadMusicStreamFromMemory(".ogg".ToSbyte(), (byte*)_data, clip.Bytes.Length);
            _music.Looping = loop;
        }

        public override void Start(float volume, float pitch, float at)
        {
            RL.Raylib.SetMusicVolume(_music, volume);
            RL.Raylib.SetMusicPitch(_music, pitch);
            RL.Raylib.PlayMusicStream(_music);
            if (at > 0) RL.Raylib.SeekMusicStream(_music, at);
        }

        public override bool Tick()
        {
            if (Stopped) return false;
            if (Paused) return true;
            RL.Raylib.UpdateMusicStream(_music);
            if (RL.Raylib.IsMusicStreamPlaying(_music)) return true;
            Stop();
            return false;
        }

        public override void Pause()
        {
            Paused = true;
            if (!Stopped) RL.Raylib.PauseMusicStream(_music);
        }

        public override void Resume()
        {
            Paused = false;
            if (!Stopped) RL.Raylib.ResumeMusicStream(_music);
        }

        public override void Stop()
        {
            if (Stopped) return;
            Stopped = true;
            RL.Raylib.StopMusicStream(_music);
            RL.Raylib.UnloadMusicStream(_music);
            NativeMemory.Free((void*)_data);
        }

        public override void SetVolume(float volume)
        {
            if (!Stopped) RL.Raylib.SetMusicVolume(_music, volume);
        }

        public override void SetPitch(float pitch)
        {
            if (!Stopped) RL.Raylib.SetMusicPitch(_music, pitch);
        }
    }

    /// <summary>
    /// A device stream of 32-bit float samples in two halves of <see cref="HalfSeconds"/> each: a half the
    /// device has played is refilled from the queue once a frame, whole, so that no silence is slipped in
    /// between the samples; the device starts with the first half filled.
    /// </summary>
    internal sealed class SampleStream : IAudioStream
    {
        /// <summary>The length of one device half: two of them cover a frame of 50 ms and more.</summary>
        private const float HalfSeconds = 0.04f;

        private readonly RL.AudioStream _stream;
        private readonly int _channels;
        private readonly float[] _queue; // a ring of samples written and not yet handed to the device
        private readonly float[] _half;
        private int _head;
        private int _count;
        private bool _started;
        private bool _paused;
        private bool _stopped;

        public SampleStream(int sampleRate, int channels, float volume)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
            ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
            _channels = channels;
            var halfFrames = Math.Max(256, (int)(sampleRate * HalfSeconds));
            _half = new float[halfFrames * channels];
            _queue = new float[Math.Max(sampleRate, halfFrames * 4) * channels];
            // the size applies to the streams loaded while it is set: music keeps the device's own
            RL.Raylib.SetAudioStreamBufferSizeDefault(halfFrames);
            try
            {
                _stream = RL.Raylib.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
            }
            finally
            {
                RL.Raylib.SetAudioStreamBufferSizeDefault(0);
            }
            RL.Raylib.SetAudioStreamVolume(_stream, volume);
        }

        /// <summary>Frames written and not yet handed to the device.</summary>
        internal int Queued => _count / _channels;

        /// <summary>Frames in one half of the device's buffer.</summary>
        internal int HalfFrames => _half.Length / _channels;

        public int Write(ReadOnlySpan<float> samples)
        {
            if (_stopped) return 0;
            var room = (_queue.Length - _count) / _channels * _channels;
            var n = Math.Min(room, samples.Length / _channels * _channels);
            var tail = (_head + _count) % _queue.Length;
            var first = Math.Min(n, _queue.Length - tail);
            samples[..first].CopyTo(_queue.AsSpan(tail));
            samples[first..n].CopyTo(_queue);
            _count += n;
            return n;
        }

        /// <summary>Hands whole halves to the device; false once the stream is stopped.</summary>
        public bool Tick()
        {
            if (_stopped) return false;
            if (_paused) return true;
            while (_count >= _half.Length && RL.Raylib.IsAudioStreamProcessed(_stream))
            {
                var first = Math.Min(_half.Length, _queue.Length - _head);
                _queue.AsSpan(_head, first).CopyTo(_half);
                _queue.AsSpan(0, _half.Length - first).CopyTo(_half.AsSpan(first));
                _head = (_head + _half.Length) % _queue.Length;
                _count -= _half.Length;
                fixed (float* data = _half) RL.Raylib.UpdateAudioStream(_stream, data, _half.Length / _channels);
                if (!_started)
                {
                    _started = true;
                    RL.Raylib.PlayAudioStream(_stream);
                }
            }
            return true;
        }

        public void Pause()
        {
            if (_stopped || _paused) return;
            _paused = true;
            if (_started) RL.Raylib.PauseAudioStream(_stream);
        }

        public void Resume()
        {
            if (_stopped || !_paused) return;
            _paused = false;
            if (_started) RL.Raylib.ResumeAudioStream(_stream);
        }

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            _count = 0;
            RL.Raylib.StopAudioStream(_stream);
            RL.Raylib.UnloadAudioStream(_stream);
        }

        public void SetVolume(float volume)
        {
            if (!_stopped) RL.Raylib.SetAudioStreamVolume(_stream, volume);
        }
    }
}
