using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A picture that a camera or a video player draws into, of a chosen size. A camera's picture stays
/// with the renderer and is read back with <see cref="ReadPixels"/>; a video player's current frame is
/// <see cref="Contents"/>, a texture the interface can show.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depth)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} must be positive");
        Width = width;
        Height = height;
        Depth = depth;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bits of the depth buffer.</summary>
    public int Depth { get; }

    /// <summary>The video frame drawn into it last (none until a video player drew one).</summary>
    public Texture2D? Contents { get; internal set; }

    /// <summary>Where the renderer keeps the picture.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>What cameras drew into it, as a texture of its size (RGBA, rows from the top).</summary>
    public Texture2D ReadPixels()
    {
        var pixels = RenderBackend.Current.ReadPixels(this);
        return Texture2D.FromRgba(Width, Height, pixels);
    }

    /// <summary>Frees the renderer's copy; drawing into it again makes a new one.</summary>
    public void Release() => RenderBackend.Current.Release(this);

    public override string ToString() => $"render texture {Width}x{Height}";
}
