namespace Engine.UI;

/// <summary>The font measurer in use; the headless fixed-metrics one until a window backend replaces it.</summary>
public static class FontBackend
{
    private static IFontBackend _current = new HeadlessFontBackend();

    /// <summary>Raised after the backend changed, so texts lay themselves out again.</summary>
    public static event Action? Changed;

    public static IFontBackend Current
    {
        get => _current;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_current, value)) return;
            _current = value;
            Version++;
            Changed?.Invoke();
        }
    }

    /// <summary>Grows with each change of backend; layouts cached under an older version are stale.</summary>
    public static int Version { get; private set; }
}
