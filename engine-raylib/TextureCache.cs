using System.Numerics;
using RL = Raylib_cs;
using Texture2D = Engine.UI.Texture2D;

namespace Engine.Window;

/// <summary>
/// Uploads engine textures on first draw and keeps where they went in their <c>BackendHandle</c>.
/// Small textures go into the shared <see cref="TextureAtlas"/>; large ones, any texture drawn
/// with coordinates outside 0..1 (tiling) and textures whose pixels change (a video's frames) get a
/// texture of their own, updated when the texture's version moved on.
/// </summary>
internal sealed unsafe class TextureCache(TextureAtlas atlas) : IDisposable
{
    private static int _sessions;
    private readonly int _session = Interlocked.Increment(ref _sessions);
    private readonly List<RL.Texture2D> _loaded = [];

    /// <summary>
    /// Where a texture is: a GL texture and the part of it that holds the picture (GL rows from the top), and the
    /// part of the picture that can show anything (<see cref="ContentBounds"/>).
    /// </summary>
    public readonly record struct Place(uint Id, Vector4 Area, Vector4 Content)
    {
        /// <summary>A finer outline of the content than its box, when the picture has one (<see cref="OutlineOf"/>).</summary>
        public PictureOutline? Outline { get; init; }
    }

    /// <summary>The whole picture, in engine texture coordinates (u min, v min, u max, v max; v = 0 at the bottom).</summary>
    public static readonly Vector4 Whole = new(0, 0, 1, 1);

    private sealed class Handle(int session)
    {
        public int Session { get; } = session;
        public Place? InAtlas;
        public Place? Own;
        public RL.Texture2D OwnTexture;
        public int Version;
        public int Page = -1;
        public bool Failed;
        public bool Opaque;
        public int OpaqueVersion;
        public Vector4 Content = Whole;
        public PictureOutline? Outline;
    }

    /// <summary>True when the texture was uploaded and every one of its pixels is opaque (so nothing shows through it).</summary>
    public static bool KnownOpaque(Texture2D texture)
    {
        if (texture.BackendHandle is not Handle { Failed: false } h || (h.InAtlas is null && h.Own is null)) return false;
        if (h.OpaqueVersion != texture.Version && texture.Rgba is { } pixels)
        {
            // new pixels (a video's next frame), uploaded when drawn: looked at now
            h.Opaque = AllOpaque(pixels);
            h.OpaqueVersion = texture.Version;
        }
        return h.Opaque && h.OpaqueVersion == texture.Version;
    }

    /// <summary>Whether every pixel's alpha is 255.</summary>
    internal static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        const uint alpha = 0xFF000000; // the fourth byte of each pixel, little-endian
        for (var i = 0; i < words.Length; i++)
        {
            if ((words[i] & alpha) != alpha) return false;
        }
        return true;
    }

    /// <summary>
    /// The part of a picture (RGBA, rows from the top) that bilinear filtering can give any alpha from: the box around
    /// its pixels with alpha, grown by one pixel each side, in engine texture coordinates (u min, v min, u max, v max;
    /// v = 0 at the bottom). Outside it every sample is fully transparent, so a quad cut to it draws the same picture.
    /// A picture with no alpha anywhere gives an empty box (min above max). A picture that <paramref name="wraps"/> (a
    /// texture of its own, repeated beyond its edges) is filtered with its opposite edge at each edge: alpha at one edge
    /// keeps the other edge in the box.
    /// </summary>
    internal static Vector4 ContentBounds(ReadOnlySpan<byte> rgba, int width, int height, bool wraps = false)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return Whole;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        int x0 = width, x1 = -1, y0 = height, y1 = -1;
        for (var y = 0; y < height; y++)
        {
            if (!PictureOutline.Shown(words.Slice(y * width, width), out var first, out var last)) continue;
            x0 = Math.Min(x0, first);
            x1 = Math.Max(x1, last);
            y0 = Math.Min(y0, y);
            y1 = y;
        }
        if (x1 < 0) return new Vector4(1, 1, 0, 0);
        var (left, right, top, bottom) = (x0 == 0, x1 == width - 1, y0 == 0, y1 == height - 1);
        // one pixel more each side: filtering blends the outermost pixels with alpha into their neighbours
        x0 = Math.Max(0, x0 - 1);
        y0 = Math.Max(0, y0 - 1);
        x1 = Math.Min(width, x1 + 2);
        y1 = Math.Min(height, y1 + 2);
        if (wraps)
        {
            if (left) x1 = width;
            if (right) x0 = 0;
            if (top) y1 = height;
            if (bottom) y0 = 0;
        }
        return new Vector4(x0 / (float)width, 1 - y1 / (float)height, x1 / (float)width, 1 - y0 / (float)height);
    }

    /// <summary>
    /// The finer outline of a fixed picture's content (<see cref="PictureOutline"/>); none for a picture drawn whole
    /// (<paramref name="content"/> the whole picture) or one with nothing to show.
    /// </summary>
    internal static PictureOutline? OutlineOf(Vector4 content, ReadOnlySpan<byte> rgba, int width, int height, bool wraps = false) =>
        content == Whole || content.X >= content.Z || content.Y >= content.W ? null : PictureOutline.Of(rgba, width, height, wraps);

    /// <summary>The texture's place; <paramref name="tiling"/> asks for a texture of its own. Null: not drawable.</summary>
    public Place? Get(Texture2D texture, bool tiling)
    {
        if (texture.BackendHandle is not Handle h || h.Session != _session)
        {
            h = new Handle(_session);
            texture.BackendHandle = h;
        }
        if (h.Failed) return null;
        if (texture.Version > 0) tiling = true; // changing pixels: a texture of its own
        if (h.Own is { } current && h.Version != texture.Version && texture.Rgba is { } changed)
        {
            fixed (byte* data = changed) RL.Raylib.UpdateTexture(h.OwnTexture, data);
            h.Version = texture.Version;
            if (h.OpaqueVersion != texture.Version) h.Opaque = AllOpaque(changed);
            h.OpaqueVersion = texture.Version;
            h.Content = Whole;
            h.Outline = null;
            h.Own = current with { Content = Whole, Outline = null };
            return h.Own;
        }
        if (!tiling && h.InAtlas is { } placed)
        {
            atlas.Texture(h.Page); // uploads what was added since
            return placed;
        }
        if (h.Own is { } own) return own;

        var pixels = Decode(texture);
        if (pixels is null)
        {
            h.Failed = true;
            Log.Warning($"texture {texture.Name}: the image could not be decoded; it is not drawn");
            return null;
        }
        h.Opaque = AllOpaque(pixels);
        h.OpaqueVersion = texture.Version;
        // a picture whose pixels change keeps its whole quad; the margins of a fixed one are not drawn
        var wraps = tiling || texture.Width > TextureAtlas.MaxPicture || texture.Height > TextureAtlas.MaxPicture; // a texture of its own
        h.Content = texture.Version > 0 || h.Opaque ? Whole : ContentBounds(pixels, texture.Width, texture.Height, wraps);
        h.Outline = OutlineOf(h.Content, pixels, texture.Width, texture.Height, wraps);
        if (!tiling && texture.Width <= TextureAtlas.MaxPicture && texture.Height <= TextureAtlas.MaxPicture)
        {
            var (page, x, y) = atlas.AddRgba(pixels, texture.Width, texture.Height);
            const float p = TextureAtlas.PageSize;
            h.Page = page;
            // no copy of the pixels is kept: the texture holds its own bytes, decoded again if it is ever drawn tiled
            var id = atlas.Texture(page).Id;
            h.InAtlas = new Place(id, new Vector4(x / p, y / p, (x + texture.Width) / p, (y + texture.Height) / p), h.Content) { Outline = h.Outline };
            return h.InAtlas;
        }
        h.OwnTexture = Upload(pixels, texture.Width, texture.Height);
        h.Own = new Place(h.OwnTexture.Id, new Vector4(0, 0, 1, 1), h.Content) { Outline = h.Outline };
        h.Version = texture.Version;
        return h.Own;
    }

    private RL.Texture2D Upload(byte[] pixels, int w, int h)
    {
        RL.Texture2D t;
        fixed (byte* data = pixels)
        {
            var image = new RL.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            t = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.SetTextureFilter(t, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(t, RL.TextureWrap.Repeat);
        _loaded.Add(t);
        return t;
    }

    /// <summary>RGBA pixels, rows from the top; null when encoded bytes cannot be decoded.</summary>
    private static byte[]? Decode(Texture2D texture)
    {
        if (texture.Rgba is { } rgba) return rgba;
        if (texture.EncodedBytes is not { } bytes) return null;
        var type = bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : ".png";
        RL.Image image;
        fixed (byte* data = bytes) image = RL.Raylib.LoadImageFromMemory(type.ToSbyte(), data, bytes.Length);
        if (image.Data is null) return null;
        try
        {
            RL.Raylib.ImageFormat(&image, RL.PixelFormat.UncompressedR8G8B8A8);
            if (image.Width != texture.Width || image.Height != texture.Height) return null;
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (RL.Raylib.IsWindowReady())
        {
            foreach (var t in _loaded) RL.Raylib.UnloadTexture(t);
        }
        _loaded.Clear();
    }
}
