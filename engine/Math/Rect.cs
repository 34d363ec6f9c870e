/*
 * Stores a rectangle as one corner plus a size and derives the far edges, corners and centre from
 * those four floats on demand. Setting an edge resizes the rectangle, while setting the position
 * or centre moves it with its size kept. A negative size is stored as given; Contains swaps the
 * edges to allow for it, whereas Overlaps and Intersect use them as they stand.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: x and y of its minimum corner, width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect zero => default;

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public float xMin
    {
        readonly get => x;
        // The far edge is read before x changes, so it stays put: with x 2 and width 3, setting 4
        // leaves the edge at 5 and width 1.
        set { var old = xMax; x = value; width = old - x; }
    }

    public float yMin
    {
        readonly get => y;
        set { var old = yMax; y = value; height = old - y; }
    }

    public float xMax
    {
        readonly get => x + width;
        set => width = value - x;
    }

    public float yMax
    {
        readonly get => y + height;
        set => height = value - y;
    }

    public Vector2 position
    {
        readonly get => new(x, y);
        set { x = value.X; y = value.Y; }
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set { width = value.X; height = value.Y; }
    }

    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set { xMin = value.X; yMin = value.Y; }
    }

    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set { xMax = value.X; yMax = value.Y; }
    }

    public Vector2 center
    {
        readonly get => new(x + width / 2f, y + height / 2f);
        // Half the size is taken off, so the size must be set before the centre.
        set { x = value.X - width / 2f; y = value.Y - height / 2f; }
    }

    /// <summary>Inside or on the edge (a rectangle of negative size is read as its normalised form).</summary>
    public readonly bool Contains(Vector2 point)
    {
        var (x0, x1) = width >= 0 ? (x, x + width) : (x + width, x);
        var (y0, y1) = height >= 0 ? (y, y + height) : (y + height, y);
        return point.X >= x0 && point.X <= x1 && point.Y >= y0 && point.Y <= y1;
    }

    /// <summary>
    /// Strict comparisons mean that rectangles which only share an edge do not overlap, although
    /// Contains counts edge points as inside.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>The overlap of two rectangles; zero size when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        // Clamping to x0 keeps the width from going negative: spans 0..2 and 5..7 give x0 5 and x1
        // 5, so width 0.
        var x1 = MathF.Max(x0, MathF.Min(a.xMax, b.xMax));
        var y1 = MathF.Max(y0, MathF.Min(a.yMax, b.yMax));
        return MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// Compares exactly, without tolerance, so a NaN field makes a rectangle unequal even to
    /// itself.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0:F2}, y:{1:F2}, width:{2:F2}, height:{3:F2})", x, y, width, height);
}
