/*
 * Turns an engine texture into a GPU texture on demand. Get answers from the texture's handle or
 * the failed set first, and only otherwise runs Upload, which prefers raw RGBA pixels to encoded
 * bytes. Successes are also listed so that UnloadAll can free them. Uploading and freeing both
 * need the window's GL context to be current.
 */
using RL = Raylib_cs;
using Texture2D = Engine.UI.Texture2D;

namespace Engine.Window;

/// <summary>Uploads engine textures on first draw and keeps the GPU texture in their <c>BackendHandle</c>.</summary>
internal static unsafe class RaylibTextures
{
    private sealed class Handle(RL.Texture2D texture)
    {
        public RL.Texture2D Texture { get; } = texture;
    }

    private static readonly List<RL.Texture2D> Loaded = [];
    /// <summary>
    /// Textures that gave no GPU texture, kept so that a bad image is decoded and logged once, not
    /// on each draw, until UnloadAll.
    /// </summary>
    private static readonly HashSet<Texture2D> Failed = [];

    /// <summary>The GPU texture of <paramref name="texture"/>, or null when its bytes cannot be decoded.</summary>
    public static RL.Texture2D? Get(Texture2D texture)
    {
        if (texture.BackendHandle is Handle h) return h.Texture;
        if (Failed.Contains(texture)) return null;
        var loaded = Upload(texture);
        if (loaded is null)
        {
            Failed.Add(texture);
            Log.Warning($"texture {texture.Name}: the image could not be decoded; it is not drawn");
            return null;
        }
        RL.Raylib.SetTextureFilter(loaded.Value, RL.TextureFilter.Bilinear);
        texture.BackendHandle = new Handle(loaded.Value);
        Loaded.Add(loaded.Value);
        return loaded;
    }

    private static RL.Texture2D? Upload(Texture2D texture)
    {
        RL.Image image;
        if (texture.Rgba is { } rgba)
        {
            fixed (byte* data = rgba)
            {
                // The image only borrows the pinned array, so it must not go to UnloadImage, and
                // the upload has to finish inside this block.
                image = new RL.Image
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = RL.PixelFormat.UncompressedR8G8B8A8,
                };
                return RL.Raylib.LoadTextureFromImage(image);
            }
        }
        if (texture.EncodedBytes is not { } bytes) return null;
        // JPEG data starts with FF D8; anything else, even an array too short to check, is tried
        // as PNG.
        var type = bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : ".png";
        fixed (byte* data = bytes)
        {
            image = RL.Raylib.LoadImageFromMemory(type.ToSbyte(), data, bytes.Length);
        }
        if (image.Data is null) return null;
        try
        {
            var t = RL.Raylib.LoadTextureFromImage(image);
            // Id 0 means the GPU upload failed, which Get treats like an undecodable image.
            return t.Id == 0 ? null : t;
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frees every uploaded texture (the window is closing).</summary>
    public static void UnloadAll()
    {
        foreach (var t in Loaded) RL.Raylib.UnloadTexture(t);
        Loaded.Clear();
        Failed.Clear();
    }
}
