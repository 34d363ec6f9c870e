namespace Engine.Window;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>Client width in pixels (landscape by default; give a taller size for portrait).</summary>
    public int Width { get; set; } = 1366;

    public int Height { get; set; } = 768;

    public string Title { get; set; } = "Hall";

    public bool Resizable { get; set; } = true;

    /// <summary>A font file to use first; otherwise a CJK system font is searched for.</summary>
    public string? FontPath { get; set; }

    /// <summary>Colour behind everything drawn.</summary>
    public Color Background { get; set; } = new(0.08f, 0.08f, 0.1f, 1f);

    /// <summary>
    /// Let an unchanged frame rest (nothing drawn); off, every frame is drawn (for measuring what a drawn frame
    /// costs).
    /// </summary>
    public bool Rest { get; set; } = true;

    /// <summary>Write the frame figures (<see cref="FrameStats"/>) to the error output every few seconds.</summary>
    public bool FrameStats { get; set; }

    /// <summary>Open the sound device (off: the silent backend).</summary>
    public bool Audio { get; set; } = true;
}
