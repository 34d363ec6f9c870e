using System.Numerics;

namespace Engine.Window;

/// <summary>
/// Finer outlines than the content box of a picture (<see cref="TextureCache.ContentBounds"/>), so that a quad leaves
/// out more of the picture's transparent texels: a convex polygon, the box with its four corners cut at 45 degrees in
/// texel space (from the extremes of x + y and x - y), and, for a picture with wide transparent gaps inside its box,
/// a list of disjoint texel-aligned rectangles. Both hold every texel with alpha grown by one texel each way, the
/// margin the box keeps: outside them bilinear filtering gives no alpha, so leaving them out changes no pixel.
/// Coordinates are engine texture coordinates (u right, v up).
/// </summary>
internal sealed class PictureOutline
{
    /// <summary>The most rectangles a list may hold: each one is a quad to draw.</summary>
    public const int MaxRects = 256;

    /// <summary>The polygon's corners in order round it (3 to 8); empty when it is no smaller than the box.</summary>
    public Vector2[] Polygon { get; private init; } = [];

    /// <summary>The polygon's area as a share of the box's.</summary>
    public float PolygonShare { get; private init; } = 1;

    /// <summary>
    /// Lists of disjoint rectangles (u min, v min, u max, v max) covering the texels with alpha, from the finest (the
    /// most rectangles, the least area) to the coarsest, each with its area as a share of the box's; which one pays
    /// depends on how large the picture is drawn. Empty when none is much smaller than the box.
    /// </summary>
    public (Vector4[] Rects, float Share)[] RectLists { get; private init; } = [];

    /// <summary>
    /// The outline of a picture (RGBA, rows from the top); null when it has no alpha anywhere, or when neither form is
    /// smaller than its box. A picture that <paramref name="wraps"/> (a texture of its own, repeated beyond its edges)
    /// is filtered with the texels of its opposite edge at each edge, so those count as its neighbours there.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)] // run once a picture: no slow first tier
    public static PictureOutline? Of(ReadOnlySpan<byte> rgba, int width, int height, bool wraps = false)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return null;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var e = new Extremes(width, height);
        for (var y = 0; y < height; y++)
        {
            if (!Shown(words.Slice(y * width, width), out var first, out var last)) continue;
            e.Take(first, last, y, wraps);
            // repeated, the first row is also found past the last, and the last before the first
            if (wraps && y == 0) e.Take(first, last, height, true);
            if (wraps && y == height - 1) e.Take(first, last, -1, true);
        }
        var (x0, x1, y0, y1, sMin, sMax, dMin, dMax) = (e.X0, e.X1, e.Y0, e.Y1, e.SMin, e.SMax, e.DMin, e.DMax);
        if (x1 < 0) return null;
        // texel (i, j) covers [i, i + 1] x [j, j + 1]; grown by one texel each way it is [i - 1, i + 2] x [j - 1, j + 2],
        // whose x + y runs from i + j - 2 to i + j + 4 and x - y from i - j - 3 to i - j + 3
        int bx0 = Math.Max(0, x0 - 1), by0 = Math.Max(0, y0 - 1), bx1 = Math.Min(width, x1 + 2), by1 = Math.Min(height, y1 + 2);
        float boxArea = (bx1 - bx0) * (float)(by1 - by0);
        var polygon = Cut(bx0, by0, bx1, by1, sMin - 2, sMax + 4, dMin - 3, dMax + 3);
        var polygonArea = Area(polygon);
        var lists = Rectangles(words, width, height, bx0, by0, bx1, by1, wraps);
        var keepPolygon = polygon.Count >= 3 && polygonArea < boxArea * 0.98f;
        if (!keepPolygon && lists.Count == 0) return null;
        return new PictureOutline
        {
            Polygon = keepPolygon ? polygon.Select(p => Uv(p.X, p.Y, width, height)).ToArray() : [],
            PolygonShare = keepPolygon ? polygonArea / boxArea : 1,
            RectLists = lists.Select(l => (l.Rects.Select(r => new Vector4(r.X / (float)width, 1 - (r.W / (float)height), r.Z / (float)width, 1 - (r.Y / (float)height))).ToArray(), l.Area / boxArea)).ToArray(),
        };
    }

    /// <summary>The first and last texels with alpha of a row of pixels (RGBA words); false when it has none.</summary>
    internal static bool Shown(ReadOnlySpan<uint> row, out int first, out int last)
    {
        const uint alpha = 0xFF000000; // the fourth byte of each pixel, little-endian
        first = last = -1;
        for (var x = 0; x < row.Length; x++)
        {
            if ((row[x] & alpha) == 0) continue;
            first = x;
            break;
        }
        if (first < 0) return false;
        last = first;
        for (var x = row.Length - 1; x > first; x--)
        {
            if ((row[x] & alpha) == 0) continue;
            last = x;
            break;
        }
        return true;
    }

    /// <summary>The box of the texels with alpha and the extremes of their x + y and x - y (texel space, y down).</summary>
    private struct Extremes(int width, int height)
    {
        private readonly int _width = width;
        public int X0 = width, X1 = -1, Y0 = height, Y1 = -1;
        public int SMin = int.MaxValue, SMax = int.MinValue, DMin = int.MaxValue, DMax = int.MinValue;

        /// <summary>A row's first and last texels with alpha (and, repeated, the texel past the edge that one at the edge is).</summary>
        public void Take(int first, int last, int y, bool wraps)
        {
            if (wraps && first == 0) Take(_width, _width, y, false);
            if (wraps && last == _width - 1) Take(-1, -1, y, false);
            // in a row x + y and x - y are least at its first texel with alpha and most at its last
            (X0, X1, Y0, Y1) = (Math.Min(X0, first), Math.Max(X1, last), Math.Min(Y0, y), Math.Max(Y1, y));
            (SMin, SMax) = (Math.Min(SMin, first + y), Math.Max(SMax, last + y));
            (DMin, DMax) = (Math.Min(DMin, first - y), Math.Max(DMax, last - y));
        }
    }

    private static Vector2 Uv(float x, float y, int width, int height) => new(x / width, 1 - y / height);

    /// <summary>The box cut by s0 &lt;= x + y &lt;= s1 and d0 &lt;= x - y &lt;= d1 (texel space, y down).</summary>
    private static List<Vector2> Cut(int x0, int y0, int x1, int y1, int s0, int s1, int d0, int d1)
    {
        List<Vector2> polygon = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
        polygon = Keep(polygon, p => p.X + p.Y - s0);
        polygon = Keep(polygon, p => s1 - p.X - p.Y);
        polygon = Keep(polygon, p => p.X - p.Y - d0);
        polygon = Keep(polygon, p => d1 - p.X + p.Y);
        return polygon;

        // the part where inside(p) >= 0; every corner lands on whole or half texels, so the sums are exact
        static List<Vector2> Keep(List<Vector2> from, Func<Vector2, float> inside)
        {
            var kept = new List<Vector2>(from.Count + 1);
            for (var i = 0; i < from.Count; i++)
            {
                Vector2 a = from[i], b = from[(i + 1) % from.Count];
                float da = inside(a), db = inside(b);
                if (da >= 0) Add(kept, a);
                if ((da < 0 && db > 0) || (da > 0 && db < 0)) Add(kept, a + (b - a) * (da / (da - db)));
            }
            if (kept.Count > 1 && kept[0] == kept[^1]) kept.RemoveAt(kept.Count - 1);
            return kept;
        }

        static void Add(List<Vector2> to, Vector2 p)
        {
            if (to.Count == 0 || to[^1] != p) to.Add(p);
        }
    }

    private static float Area(List<Vector2> polygon)
    {
        var twice = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Count];
            twice += (a.X * b.Y) - (b.X * a.Y);
        }
        return MathF.Abs(twice) / 2;
    }

    /// <summary>
    /// Lists of disjoint rectangles (texel x min, y min, x max, y max; y down) covering every texel of the box within one
    /// texel of a texel with alpha: bands of 1, 2, 4 ... rows, each cut into the runs of columns that hold such a texel
    /// in any of its rows, a run joined with the same run in the bands below. A list is kept when it holds no more than
    /// <see cref="MaxRects"/>, fewer than the finer lists kept before it, and covers under 85 % of the box.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static List<(List<Vector4> Rects, float Area)> Rectangles(ReadOnlySpan<uint> words, int width, int height, int bx0, int by0, int bx1, int by1, bool wraps)
    {
        const uint alpha = 0xFF000000;
        int w = bx1 - bx0, h = by1 - by0, n = (w + 63) >> 6;
        var lists = new List<(List<Vector4> Rects, float Area)>();
        // the box's rows as bits, a row more each side; outside the box no texel has alpha, but for a repeated picture
        // whose box spans it the rows and columns past one edge are those at the other
        var (wrapX, wrapY) = (wraps && bx0 == 0 && bx1 == width, wraps && by0 == 0 && by1 == height);
        var rows = new ulong[(h + 2) * n];
        var row = new ulong[n];
        for (var y = 0; y < h; y++)
        {
            var texels = words.Slice(((by0 + y) * width) + bx0, w);
            Array.Clear(row);
            for (var x = 0; x < w; x++)
            {
                if ((texels[x] & alpha) != 0) row[x >> 6] |= 1UL << (x & 63);
            }
            // within one texel across
            var near = rows.AsSpan((y + 1) * n, n);
            for (var k = 0; k < n; k++)
            {
                var left = (row[k] << 1) | (k > 0 ? row[k - 1] >> 63 : 0);
                var right = (row[k] >> 1) | (k + 1 < n ? row[k + 1] << 63 : 0);
                near[k] = row[k] | left | right;
            }
            if (wrapX && Bit(row, w - 1)) near[0] |= 1;
            if (wrapX && Bit(row, 0)) near[(w - 1) >> 6] |= 1UL << ((w - 1) & 63);
            if (w % 64 != 0) near[n - 1] &= (1UL << (w % 64)) - 1;
        }
        if (wrapY)
        {
            rows.AsSpan(h * n, n).CopyTo(rows.AsSpan(0, n));
            rows.AsSpan(n, n).CopyTo(rows.AsSpan((h + 1) * n, n));
        }
        // within one texel up and down
        var grown = new ulong[h * n];
        var marked = 0;
        for (var i = 0; i < grown.Length; i++)
        {
            grown[i] = rows[i] | rows[i + n] | rows[i + (2 * n)];
            marked += System.Numerics.BitOperations.PopCount(grown[i]);
        }
        var most = 0.85f * w * h;
        if (marked >= most) return lists; // no list can leave out enough
        var fewest = MaxRects + 1;
        var band = new ulong[n];
        var open = new List<(int From, int To, int Row)>();
        var next = new List<(int From, int To, int Row)>();
        for (var tall = 1; tall <= Math.Max(1, h); tall *= 2)
        {
            var rects = new List<Vector4>();
            open.Clear();
            var area = 0f;
            for (int top = 0, bottom; rects.Count < fewest; top = bottom)
            {
                bottom = Math.Min(h, top + tall);
                Array.Clear(band);
                for (var y = top; y < bottom; y++)
                {
                    for (var k = 0; k < n; k++) band[k] |= grown[(y * n) + k];
                }
                // the band's runs, in order along the row, against the open rectangles' runs, in the same order
                next.Clear();
                var o = 0;
                for (var x = Next(band, 0, true, w); x < w; x = Next(band, x, true, w))
                {
                    var to = Next(band, x, false, w);
                    while (o < open.Count && open[o].From < x) Close(open[o++], top);
                    if (o < open.Count && open[o].From == x && open[o].To == to) next.Add(open[o++]);
                    else next.Add((x, to, top));
                    x = to;
                }
                while (o < open.Count) Close(open[o++], top);
                (open, next) = (next, open);
                if (top == h) break;
            }
            if (rects.Count >= fewest || area >= most) continue;
            lists.Add((rects, area));
            fewest = rects.Count;

            void Close((int From, int To, int Row) run, int top)
            {
                rects.Add(new Vector4(bx0 + run.From, by0 + run.Row, bx0 + run.To, by0 + top));
                area += (run.To - run.From) * (float)(top - run.Row);
            }
        }
        return lists;
    }

    private static bool Bit(ulong[] bits, int x) => (bits[x >> 6] & (1UL << (x & 63))) != 0;

    /// <summary>The first column from <paramref name="x"/> on whose bit is <paramref name="set"/>; <paramref name="w"/> when none.</summary>
    private static int Next(ulong[] bits, int x, bool set, int w)
    {
        while (x < w)
        {
            var word = bits[x >> 6];
            if (!set) word = ~word;
            word &= ~0UL << (x & 63);
            if (word != 0) return Math.Min(w, (x & ~63) + System.Numerics.BitOperations.TrailingZeroCount(word));
            x = (x & ~63) + 64;
        }
        return w;
    }
}
