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

    /// <summary>
    /// Opens a stream of samples that its owner writes as it goes (a video's sound track): what is
    /// written plays in order, from the first write on, until the stream is stopped.
    /// </summary>
    IAudioStream OpenStream(int sampleRate, int channels, float volume);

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

/// <summary>A stream of samples through the device, fed by its owner (see <see cref="IAudioBackend.OpenStream"/>).</summary>
public interface IAudioStream
{
    /// <summary>
    /// Queues interleaved 32-bit float samples (whole frames of the stream's channels) behind those
    /// queued before; returns how many it took (the rest did not fit: the queue holds about a second).
    /// </summary>
    int Write(ReadOnlySpan<float> samples);

    void Pause();
    void Resume();

    /// <summary>Ends the stream: what is still queued is dropped and later writes are ignored.</summary>
    void Stop();

    void SetVolume(float volume);
}
