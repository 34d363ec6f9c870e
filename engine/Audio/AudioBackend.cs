namespace Engine.Audio;

/// <summary>The process's audio backend: silent until the window opens a device.</summary>
public static class AudioBackend
{
    private static IAudioBackend _current = new SilentAudioBackend();

    public static IAudioBackend Current
    {
        get => _current;
        set => _current = value ?? new SilentAudioBackend();
    }

    public static bool IsSilent => _current is SilentAudioBackend;

    /// <summary>
    /// Makes a backend with <paramref name="create"/>; when that fails (no sound device) the silent
    /// backend is used and one line is logged. Never throws.
    /// </summary>
    public static IAudioBackend Use(Func<IAudioBackend> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        try
        {
            _current = create();
        }
        catch (Exception ex)
        {
            Log.Warning("audio: no sound device (" + ex.Message + "); sound is off");
            _current = new SilentAudioBackend();
        }
        return _current;
    }

    /// <summary>Shuts the current backend down and goes back to silence.</summary>
    public static void Shutdown()
    {
        var old = _current;
        _current = new SilentAudioBackend();
        try
        {
            old.Shutdown();
        }
        catch (Exception ex)
        {
            Log.Warning("audio: shutdown failed: " + ex.Message);
        }
    }
}
