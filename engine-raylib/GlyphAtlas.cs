/*
 * Packs glyph coverage into square RGBA pages in memory and hands out a raylib texture for each
 * page. Add only writes pixels and marks the page dirty, so it needs no window; Texture later
 * creates or refreshes the GPU copy, so it must run after the Adds whose glyphs are to be drawn.
 * Pages are only appended until Dispose, which keeps the page numbers returned by Add valid.
 */
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Pages of glyph bitmaps (white, alpha = coverage), packed in shelves as glyphs are first needed.
/// Pages live in memory and are uploaded to textures when drawing needs them.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;

    private readonly List<Page> _pages = [];

    internal sealed class Page
    {
        public readonly byte[] Pixels = new byte[PageSize * PageSize * 4];
        public int ShelfX;
        public int ShelfY;
        public int ShelfHeight;
        public bool Dirty = true;
        public RL.Texture2D Texture;
        public bool HasTexture;
    }

    public int PageCount => _pages.Count;

    /// <summary>Copies an 8-bit coverage bitmap in; returns its page and pixel position.</summary>
    public (int Page, int X, int Y) Add(ReadOnlySpan<byte> coverage, int width, int height)
    {
        if (width > PageSize - 2 || height > PageSize - 2) throw new ArgumentException($"glyph {width}x{height} is larger than an atlas page");
        var page = _pages.Count > 0 ? _pages[^1] : NewPage();
        // A glyph starts one pixel past ShelfX, and the empty column keeps bilinear filtering from
        // blending neighbours. At ShelfX 1000 a glyph 30 wide needs 1031, so a new shelf opens
        // below the tallest glyph.
        if (page.ShelfX + width + 1 > PageSize)
        {
            page.ShelfY += page.ShelfHeight + 1;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        // Only the last page is filled, so room left on the old one stays unused. A new page takes
        // any glyph that passed the size check: 0 + 1022 + 1 fits in 1024.
        if (page.ShelfY + height + 1 > PageSize)
        {
            page = NewPage();
        }
        var x = page.ShelfX + 1;
        var y = page.ShelfY + 1;
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                var o = ((y + row) * PageSize + x + col) * 4;
                page.Pixels[o] = 255;
                page.Pixels[o + 1] = 255;
                page.Pixels[o + 2] = 255;
                page.Pixels[o + 3] = coverage[row * width + col];
            }
        }
        page.ShelfX = x + width;
        page.ShelfHeight = Math.Max(page.ShelfHeight, height + 1);
        page.Dirty = true;
        return (_pages.IndexOf(page), x, y);
    }

    private Page NewPage()
    {
        var p = new Page();
        _pages.Add(p);
        return p;
    }

    /// <summary>The page's texture, uploaded first if glyphs were added (needs the window's GL context).</summary>
    public RL.Texture2D Texture(int page)
    {
        var p = _pages[page];
        if (!p.HasTexture)
        {
            fixed (byte* data = p.Pixels)
            {
                var image = new RL.Image
                {
                    Data = data,
                    Width = PageSize,
                    Height = PageSize,
                    Mipmaps = 1,
                    Format = RL.PixelFormat.UncompressedR8G8B8A8,
                };
                p.Texture = RL.Raylib.LoadTextureFromImage(image);
            }
            RL.Raylib.SetTextureFilter(p.Texture, RL.TextureFilter.Bilinear);
            p.HasTexture = true;
            p.Dirty = false;
        }
        else if (p.Dirty)
        {
            // Sends the whole page again, once for however many glyphs were added since the last
            // upload.
            fixed (byte* data = p.Pixels) RL.Raylib.UpdateTexture(p.Texture, data);
            p.Dirty = false;
        }
        return p.Texture;
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            // Closing the window ends the GL context, so unloading is tried only while the window
            // is up.
            if (p.HasTexture && RL.Raylib.IsWindowReady()) RL.Raylib.UnloadTexture(p.Texture);
            p.HasTexture = false;
        }
        _pages.Clear();
    }
}
