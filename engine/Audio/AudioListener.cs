namespace Engine.Audio;

/// <summary>The ears of the scene. Its static <see cref="Volume"/> is the master volume.</summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;

    /// <summary>Master volume 0..1 applied to every source.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    internal override bool WantsFrameCalls => false;
}
