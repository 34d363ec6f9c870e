using Engine.UI;

namespace Engine.Video;

/// <summary>
/// A texture that a video player draws into: its size, depth-buffer bits and the frame it holds now
/// (none until something was drawn).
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

    /// <summary>The frame drawn last.</summary>
    public Texture2D? Contents { get; internal set; }
}
