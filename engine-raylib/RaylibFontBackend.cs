using Engine.UI;
using Font = Engine.UI.Font;
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Real glyph metrics and bitmaps from font files. "Default" (and any name that is not a font file)
/// uses the first CJK font found, with the other fonts found as fallbacks for missing characters;
/// a font whose name is a file path uses that file first. A pixel size is pixels per em, so a CJK
/// character advances about the pixel size. Each glyph is rasterised once per pixel size, when it is
/// first measured, into a <see cref="TextureAtlas"/> (the window's, shared with small images).
/// </summary>
public sealed unsafe class RaylibFontBackend : IFontBackend, IDisposable
{
    /// <summary>Larger texts are rasterised at this size and scaled up.</summary>
    public const int MaxRasterSize = 256;

    private readonly List<FontFile> _chain;
    private readonly Dictionary<string, List<FontFile>> _named = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Font, int Codepoint, int Size), Glyph> _glyphs = [];

    internal readonly record struct Glyph(GlyphMetrics Metrics, int Page, int X, int Y, int W, int H);

    private readonly bool _ownsAtlas;

    internal TextureAtlas Atlas { get; }

    /// <summary>The font files in use, best first.</summary>
    public IReadOnlyList<string> FontPaths => _chain.Select(f => f.Path).ToArray();

    /// <exception cref="FileNotFoundException">No usable font file was found.</exception>
    public RaylibFontBackend(string? fontPath = null, IEnumerable<string>? searchRoots = null)
        : this(fontPath, searchRoots, null)
    {
    }

    internal RaylibFontBackend(string? fontPath, IEnumerable<string>? searchRoots, TextureAtlas? atlas)
    {
        _ownsAtlas = atlas is null;
        Atlas = atlas ?? new TextureAtlas();
        _chain = [];
        foreach (var path in FontFile.Discover(fontPath, searchRoots))
        {
            try
            {
                _chain.Add(FontFile.Load(path));
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"font: skipping {path}: {ex.Message}");
            }
            if (_chain.Count >= 2) break;
        }
        if (_chain.Count == 0) throw new FileNotFoundException("no font file found (install fonts-droid-fallback or name a font file)");
        Log.Info("font: using " + string.Join(", ", _chain.Select(f => Path.GetFileName(f.Path))));
    }

    public FontMetrics GetMetrics(Font font, int pixelSize)
    {
        var f = Chain(font)[0];
        var height = Math.Max(1, pixelSize) * f.HeightInEm;
        return new FontMetrics(f.AscentRatio * height, f.DescentRatio * height, (1f + f.LineGapRatio) * height);
    }

    public GlyphMetrics GetGlyph(Font font, int codepoint, int pixelSize) => Find(font, codepoint, pixelSize).Metrics;

    /// <summary>The glyph with its atlas place; rasterised on first need.</summary>
    internal Glyph Find(Font font, int codepoint, int pixelSize)
    {
        pixelSize = Math.Max(1, pixelSize);
        var key = (font.Name, codepoint, pixelSize);
        if (_glyphs.TryGetValue(key, out var g)) return g;
        if (pixelSize > MaxRasterSize)
        {
            var big = Find(font, codepoint, MaxRasterSize);
            var s = pixelSize / (float)MaxRasterSize;
            var m = big.Metrics;
            g = big with { Metrics = new GlyphMetrics(m.Advance * s, m.Width * s, m.Height * s, m.BearingX * s, m.BearingY * s) };
        }
        else
        {
            g = Rasterise(Chain(font), codepoint, pixelSize);
        }
        _glyphs[key] = g;
        return g;
    }

    private List<FontFile> Chain(Font font)
    {
        if (font.Name == Font.Default.Name) return _chain;
        if (_named.TryGetValue(font.Name, out var list)) return list;
        list = _chain;
        if (File.Exists(font.Name))
        {
            try
            {
                list = [FontFile.Load(font.Name), .. _chain];
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"font: {font.Name} cannot be read ({ex.Message}); using the default font");
            }
        }
        _named[font.Name] = list;
        return list;
    }

    private Glyph Rasterise(List<FontFile> chain, int codepoint, int size)
    {
        if (codepoint < 0x20 || codepoint == 0x7F) return default;
        foreach (var face in chain)
        {
            var g = Rasterise(face, codepoint, size);
            if (g is not null) return g.Value;
        }
        // not in any font: an empty advance so the text keeps its shape
        return new Glyph(new GlyphMetrics(size * 0.5f, 0, 0, 0, 0), -1, 0, 0, 0, 0);
    }

    private Glyph? Rasterise(FontFile face, int codepoint, int emPixels)
    {
        RL.GlyphInfo* info;
        var cp = codepoint;
        var size = face.RasterSize(emPixels);
        fixed (byte* data = face.Data)
        {
            info = RL.Raylib.LoadFontData(data, face.Data.Length, size, &cp, 1, RL.FontType.Default);
        }
        if (info == null) return null;
        try
        {
            if (info->Value != codepoint) return null; // the face has no such glyph
            var image = info->Image;
            var ascent = face.AscentRatio * size;
            var w = image.Width;
            var h = image.Height;
            var pixels = image.Data is null || w <= 0 || h <= 0
                ? ReadOnlySpan<byte>.Empty
                : new ReadOnlySpan<byte>(image.Data, w * h);
            var blank = pixels.IsEmpty || !pixels.ContainsAnyExcept((byte)0) || image.Format != RL.PixelFormat.UncompressedGrayscale;
            if (blank)
            {
                if (info->AdvanceX <= 0) return null;
                return new Glyph(new GlyphMetrics(info->AdvanceX, 0, 0, 0, 0), -1, 0, 0, 0, 0);
            }
            var (page, x, y) = Atlas.AddCoverage(pixels, w, h);
            var metrics = new GlyphMetrics(info->AdvanceX, w, h, info->OffsetX, ascent - info->OffsetY);
            return new Glyph(metrics, page, x, y, w, h);
        }
        finally
        {
            RL.Raylib.UnloadFontData(info, 1);
        }
    }

    public void Dispose()
    {
        if (_ownsAtlas) Atlas.Dispose();
    }
}
