using System.Runtime.InteropServices;
using Engine.Audio;
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Sound through the audio device. WAV clips are loaded once as sounds and each voice plays an
/// alias of it; Ogg clips stream as music, one stream per voice, fed every frame in <see cref="Update"/>.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = [];
    private readonly List<RL.Sound> _loaded = [];

    /// <exception cref="InvalidOperationException">The device could not be opened.</exception>
    public RaylibAudioBackend()
    {
        if (OperatingSystem.IsLinux() && !LinuxHasSoundServerOrCard())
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
    }

    public void Shutdown()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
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
}
