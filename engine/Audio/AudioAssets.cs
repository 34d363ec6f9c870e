namespace Engine.Audio;

/// <summary>Sound assets (WAV or Ogg Vorbis) as clips.</summary>
internal static class AudioAssets
{
    public static void Register() => AssetConverters.Register(ToClip);

    /// <summary>The sound as a clip; null (with a logged error) when it is neither WAV nor Ogg Vorbis.</summary>
    public static AudioClip? ToClip(AssetData data)
    {
        if (data.Kind != AssetKind.Audio) throw AssetConverters.WrongKind(typeof(AudioClip), data);
        try
        {
            return AudioClip.FromBytes(data.Bytes, data.Name);
        }
        catch (AudioFormatException ex)
        {
            Log.Error($"{data.Source}: {data.Path} cannot be read as a sound ({ex.Message})");
            return null;
        }
    }
}
