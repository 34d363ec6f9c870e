using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Pages that hold many small pictures: glyph bitmaps (white, alpha = coverage) and small textures,
/// packed in shelves. Drawing from one page needs no texture switch, so a whole UI draws in few
/// batches. Pages are kept in memory; regions added since the last draw are uploaded when a page's
/// texture is asked for (which needs the window's GL context). Texture pictures get their edge
/// pixels repeated around them so filtering at their borders does not pick up their neighbours.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;

    /// <summary>Textures larger than this on either side keep a texture of their own.</summary>
    public const int MaxPicture = 256;

    private readonly List<Page> _pages = [];

    private sealed class Page
    {
        public readonly byte[] Pixels = new byte[PageSize * PageSize * 4];
        public int ShelfX;
        public int ShelfY;
        public int ShelfHeight;
        public int DirtyX0 = PageSize, DirtyY0 = PageSize, DirtyX1, DirtyY1;
        public RL.Texture2D Texture;
        public bool HasTexture;

        public void MarkDirty(int x0, int y0, int x1, int y1)
        {
            DirtyX0 = Math.Min(DirtyX0, x0);
            DirtyY0 = Math.Min(DirtyY0, y0);
            DirtyX1 = Math.Max(DirtyX1, x1);
            DirtyY1 = Math.Max(DirtyY1, y1);
        }
    }

    public int PageCount => _pages.Count;

    /// <summary>The page's pixels in memory (RGBA, rows from the top).</summary>
    internal ReadOnlySpan<byte> PixelsOf(int page) => _pages[page].Pixels;

    /// <summary>Copies an 8-bit coverage bitmap in as white with that alpha; returns its page and place.</summary>
    public (int Page, int X, int Y) AddCoverage(ReadOnlySpan<byte> coverage, int width, int height)
    {
        var (page, x, y) = Reserve(width, height, 1);
        for (var row = 0; row < height; row++)
        {
            var o = ((y + row) * PageSize + x) * 4;
            for (var col = 0; col < width; col++, o += 4)
            {
                page.Pixels[o] = page.Pixels[o + 1] = page.Pixels[o + 2] = 255;
                page.Pixels[o + 3] = coverage[row * width + col];
            }
        }
        return (_pages.IndexOf(page), x, y);
    }

    /// <summary>Copies RGBA pixels (rows from the top) in with a one-pixel repeated edge.</summary>
    public (int Page, int X, int Y) AddRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var (page, x, y) = Reserve(width, height, 2);
        for (var row = -1; row <= height; row++)
        {
            var sy = Math.Clamp(row, 0, height - 1);
            for (var col = -1; col <= width; col++)
            {
                var sx = Math.Clamp(col, 0, width - 1);
                var o = ((y + row) * PageSize + x + col) * 4;
                rgba.Slice((sy * width + sx) * 4, 4).CopyTo(page.Pixels.AsSpan(o, 4));
            }
        }
        return (_pages.IndexOf(page), x, y);
    }

    /// <summary>A copy of a picture's pixels (RGBA, rows from the top) from its place on a page.</summary>
    public byte[] CopyOut(int page, int x, int y, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        var from = _pages[page].Pixels;
        for (var row = 0; row < height; row++)
        {
            from.AsSpan(((y + row) * PageSize + x) * 4, width * 4).CopyTo(pixels.AsSpan(row * width * 4));
        }
        return pixels;
    }

    /// <summary>A free place with <paramref name="margin"/> pixels around it; the place is marked for upload.</summary>
    private (Page Page, int X, int Y) Reserve(int width, int height, int margin)
    {
        if (width + 2 * margin > PageSize || height + 2 * margin > PageSize)
        {
            throw new ArgumentException($"picture {width}x{height} is larger than an atlas page");
        }
        var page = _pages.Count > 0 ? _pages[^1] : NewPage();
        var w = width + 2 * margin;
        var h = height + 2 * margin;
        if (page.ShelfX + w > PageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        if (page.ShelfY + h > PageSize) page = NewPage();
        var x = page.ShelfX + margin;
        var y = page.ShelfY + margin;
        page.ShelfX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        page.MarkDirty(x - margin, y - margin, x + width + margin, y + height + margin);
        return (page, x, y);
    }

    private Page NewPage()
    {
        var p = new Page();
        _pages.Add(p);
        return p;
    }

    /// <summary>The page's texture with everything added so far uploaded.</summary>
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
            p.DirtyX0 = p.DirtyY0 = PageSize;
            p.DirtyX1 = p.DirtyY1 = 0;
        }
        else if (p.DirtyX1 > p.DirtyX0)
        {
            // upload whole rows of the changed band: one contiguous block of the page
            var y0 = p.DirtyY0;
            var rows = p.DirtyY1 - y0;
            fixed (byte* data = p.Pixels)
            {
                RL.Raylib.UpdateTextureRec(p.Texture, new RL.Rectangle(0, y0, PageSize, rows), data + (long)y0 * PageSize * 4);
            }
            p.DirtyX0 = p.DirtyY0 = PageSize;
            p.DirtyX1 = p.DirtyY1 = 0;
        }
        return p.Texture;
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            if (p.HasTexture && RL.Raylib.IsWindowReady()) RL.Raylib.UnloadTexture(p.Texture);
            p.HasTexture = false;
        }
        _pages.Clear();
    }
}
