namespace Engine.Audio;

/// <summary>Sound bytes that are not a supported WAV or Ogg Vorbis file, or are cut short.</summary>
public sealed class AudioFormatException(string message) : FormatException(message);
