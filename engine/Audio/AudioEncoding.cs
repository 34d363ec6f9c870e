namespace Engine.Audio;

/// <summary>How a clip's sound is stored.</summary>
public enum AudioEncoding
{
    /// <summary>Decoded PCM samples (from a WAV file).</summary>
    Pcm,
    /// <summary>Ogg Vorbis bytes kept as they are; the backend decodes them.</summary>
    OggVorbis,
}
