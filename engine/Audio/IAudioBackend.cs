namespace Engine.Audio;

/// <summary>
/// Where sound goes. The audio model (sources, their clocks and states) lives in the engine; a
/// backend only starts, changes and stops voices when the model says so.
/// </summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>Starts a clip at <paramref name="startTime"/> seconds into it.</summary>
    IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop, float startTime);

    /// <summary>Once a frame (streams are refilled here).</summary>
    void Update();

    /// <summary>Releases the device and every loaded sound.</summary>
    void Shutdown();
}

/// <summary>One playing clip of a backend.</summary>
public interface IAudioVoice
{
    void Pause();
    void Resume();
    void Stop();
    void SetVolume(float volume);
    void SetPitch(float pitch);
}
