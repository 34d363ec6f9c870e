namespace Engine.Rendering;

/// <summary>What draws cameras: the window's renderer, or <see cref="HeadlessRenderBackend"/> without one.</summary>
public interface IRenderBackend
{
    /// <summary>Draws the camera's picture now, into its target texture or the screen.</summary>
    void Render(Camera camera);

    /// <summary>The pixels of a render texture: RGBA, rows from the top, width × height × 4 bytes.</summary>
    byte[] ReadPixels(RenderTexture texture);

    /// <summary>Frees what the backend holds for the texture.</summary>
    void Release(RenderTexture texture);
}

/// <summary>The renderer in use; the window puts its own in place while it is open.</summary>
public static class RenderBackend
{
    private static IRenderBackend _current = new HeadlessRenderBackend();

    public static IRenderBackend Current
    {
        get => _current;
        set => _current = value ?? new HeadlessRenderBackend();
    }
}

/// <summary>
/// Draws no meshes: a render into a texture only clears it as the camera's clear flags say, so code
/// that renders and reads back runs the same without a window.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.TargetTexture is not { } target) return;
        if (camera.ClearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor)) return;
        Color32 c = camera.BackgroundColor;
        var pixels = Pixels(target);
        var r = camera.PixelRect;
        int x0 = (int)r.xMin, x1 = (int)MathF.Ceiling(r.xMax), y0 = (int)r.yMin, y1 = (int)MathF.Ceiling(r.yMax);
        for (var y = Math.Max(0, y0); y < Math.Min(target.Height, y1); y++)
        {
            var row = (target.Height - 1 - y) * target.Width * 4;
            for (var x = Math.Max(0, x0); x < Math.Min(target.Width, x1); x++)
            {
                var i = row + x * 4;
                pixels[i] = c.r;
                pixels[i + 1] = c.g;
                pixels[i + 2] = c.b;
                pixels[i + 3] = c.a;
            }
        }
    }

    public byte[] ReadPixels(RenderTexture texture) => (byte[])Pixels(texture).Clone();

    public void Release(RenderTexture texture) => texture.BackendHandle = null;

    private static byte[] Pixels(RenderTexture texture)
    {
        if (texture.BackendHandle is byte[] held && held.Length == texture.Width * texture.Height * 4) return held;
        var made = new byte[texture.Width * texture.Height * 4];
        texture.BackendHandle = made;
        return made;
    }
}
