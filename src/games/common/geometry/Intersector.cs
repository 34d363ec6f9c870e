using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Game_Pasik.GameManager.V;

namespace Game_Pasik.GameManager.Gdx;

/// <summary>
/// 2D geometric tests, above all the separating-axis overlap of convex polygons that decides every
/// bullet hit. Single precision throughout except <see cref="Detd"/>. The overlap test allocates nothing.
/// </summary>
public static class Intersector
{
    public static readonly int WIDTH = 1360;
    public static readonly int HEIGHT = 760;
    public static readonly Polygon screenP = new([0, 0, WIDTH, 0, WIDTH, HEIGHT, 0, HEIGHT]);
    public static readonly Polygon screenPLock = new([0, 0, 1200, 0, 1200, 520, 0, 520]);

    private static readonly Vector3 v0 = new();
    private static readonly Vector3 v1 = new();
    private static readonly Vector3 v2 = new();

    /// <summary>
    /// The overlap test on the transformed vertices of both shapes. Each shape's edge normals and its
    /// own projection interval on each come from the shape's cache, built from those same vertices
    /// with the same arithmetic as the array forms, so only the other shape is projected per axis.
    /// </summary>
    public static bool OverlapConvexPolygons(Polygon p1, Polygon p2)
    {
        var verts1 = p1.getTransformedVertices();
        var verts2 = p2.getTransformedVertices();
        CheckRange(verts1, 0, verts1.Length);
        CheckRange(verts2, 0, verts2.Length);
        // The answer is the conjunction over every axis of both shapes, so the order only changes how
        // soon a separating axis is found. The axes of the shape with more edges go first: each costs
        // a projection of the smaller shape only.
        if (verts1.Length >= verts2.Length) return NoAxisSeparates(p1, verts2) && NoAxisSeparates(p2, verts1);
        return NoAxisSeparates(p2, verts1) && NoAxisSeparates(p1, verts2);
    }

    /// <summary>
    /// Whether the projections of <paramref name="other"/> meet the owner's own interval on every edge
    /// normal of the owner. Four axes at a time where the processor allows: the same products and
    /// sums per projection as the scalar form, and the x86 minimum and maximum return their second
    /// operand unless the first is strictly beyond it, which keeps the running-interval rule (a
    /// not-a-number projection is skipped, a not-a-number start stays).
    /// </summary>
    private static bool NoAxisSeparates(Polygon owner, float[] other)
    {
        owner.GetAxes(out var normalX, out var normalY, out var ownMin, out var ownMax);
        if (Sse.IsSupported)
        {
            var firstX = Vector128.Create(other[0]);
            var firstY = Vector128.Create(other[1]);
            for (var k = 0; k < normalX.Length; k += 4)
            {
                var ax = Vector128.Create(normalX.AsSpan(k, 4));
                var ay = Vector128.Create(normalY.AsSpan(k, 4));
                var lo = Sse.Add(Sse.Multiply(ax, firstX), Sse.Multiply(ay, firstY));
                var hi = lo;
                for (var j = 0; j + 1 < other.Length; j += 2)
                {
                    var p = Sse.Add(Sse.Multiply(ax, Vector128.Create(other[j])), Sse.Multiply(ay, Vector128.Create(other[j + 1])));
                    lo = Sse.Min(p, lo);
                    hi = Sse.Max(p, hi);
                }
                var min1 = Vector128.Create(ownMin.AsSpan(k, 4));
                var max1 = Vector128.Create(ownMax.AsSpan(k, 4));
                var meet = Sse.Or(
                    Sse.And(Sse.CompareLessThanOrEqual(min1, lo), Sse.CompareGreaterThanOrEqual(max1, lo)),
                    Sse.And(Sse.CompareLessThanOrEqual(lo, min1), Sse.CompareGreaterThanOrEqual(hi, min1)));
                if (Sse.MoveMask(meet) != 0b1111) return false;
            }
            return true;
        }
        for (var k = 0; k < normalX.Length; k++)
        {
            var ax = normalX[k];
            var ay = normalY[k];
            Project(other, ax, ay, ax * other[0] + ay * other[1], out var min2, out var max2);
            var min1 = ownMin[k];
            var max1 = ownMax[k];
            if (!((min1 <= min2 && max1 >= min2) || (min2 <= min1 && max2 >= min1))) return false;
        }
        return true;
    }

    /// <summary>The unit normal of the edge from pair <paramref name="i"/> to the next pair (modulo the count).</summary>
    internal static void EdgeAxis(float[] verts, int i, int count, out float axisX, out float axisY)
    {
        var x1 = verts[i];
        var y1 = verts[i + 1];
        var next = i + 2;
        if (next >= count) next %= count;
        var nextY = i + 3;
        if (nextY >= count) nextY %= count;
        var x2 = verts[next];
        var y2 = verts[nextY];

        axisX = y1 - y2;
        axisY = -(x1 - x2);
        var length = MathF.Sqrt(axisX * axisX + axisY * axisY);
        axisX /= length;
        axisY /= length;
    }

    /// <summary>Whether the projections of both shapes on the axis meet (touching counts).</summary>
    private static bool OverlapOnAxis(float axisX, float axisY, float[] a, int aStart, int aEnd, float[] b, int bStart,
        int bEnd)
    {
        Project(new ReadOnlySpan<float>(a, aStart, aEnd - aStart), axisX, axisY, axisX * a[0] + axisY * a[1],
            out var min1, out var max1);
        Project(new ReadOnlySpan<float>(b, bStart, bEnd - bStart), axisX, axisY, axisX * b[0] + axisY * b[1],
            out var min2, out var max2);
        return (min1 <= min2 && max1 >= min2) || (min2 <= min1 && max2 >= min1);
    }

    public static bool OverlapConvexPolygons(float[] verts1, float[] verts2) =>
        OverlapConvexPolygons(verts1, 0, verts1.Length, verts2, 0, verts2.Length);

    /// <summary>
    /// True unless an edge normal of either shape separates their projections. Touching counts as
    /// overlapping; an edge of length 0 gives a not-a-number axis and the answer false.
    /// </summary>
    public static bool OverlapConvexPolygons(float[] verts1, int offset1, int count1, float[] verts2, int offset2,
        int count2)
    {
        var end1 = offset1 + count1;
        var end2 = offset2 + count2;
        CheckRange(verts1, offset1, end1);
        CheckRange(verts2, offset2, end2);
        // The answer is the conjunction over every axis of both shapes, so the order of the axes only
        // changes how soon a separating one is found: the shape with fewer edges (a bullet) goes first.
        if (count2 < count1)
        {
            return SeparatedOnNoEdge(verts2, offset2, end2, count2, verts1, offset1, end1, verts2, offset2, end2) &&
                   SeparatedOnNoEdge(verts1, offset1, end1, count1, verts1, offset1, end1, verts2, offset2, end2);
        }
        return SeparatedOnNoEdge(verts1, offset1, end1, count1, verts1, offset1, end1, verts2, offset2, end2) &&
               SeparatedOnNoEdge(verts2, offset2, end2, count2, verts1, offset1, end1, verts2, offset2, end2);
    }

    private static void CheckRange(float[] verts, int offset, int end)
    {
        if (offset < 0 || end > verts.Length || end - offset < 2 || ((end - offset) & 1) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(verts), "a vertex list needs whole x, y pairs inside the array");
        }
    }

    /// <summary>Projects both shapes on every edge normal of <paramref name="edges"/>; false at the first gap.</summary>
    private static bool SeparatedOnNoEdge(float[] edges, int edgeStart, int edgeEnd, int edgeCount, float[] a,
        int aStart, int aEnd, float[] b, int bStart, int bEnd)
    {
        for (var i = edgeStart; i < edgeEnd; i += 2)
        {
            EdgeAxis(edges, i, edgeCount, out var axisX, out var axisY);
            if (!OverlapOnAxis(axisX, axisY, a, aStart, aEnd, b, bStart, bEnd)) return false;
        }
        return true;
    }

    /// <summary>
    /// The interval of the points' projections on the axis, starting from <paramref name="first"/>.
    /// A projection replaces a bound only when strictly beyond it, so a not-a-number projection is
    /// skipped and a not-a-number start stays. The vector path keeps that rule: the x86 minimum and
    /// maximum instructions return their second operand unless the first is strictly beyond it.
    /// Running several intervals side by side changes at most the sign of a zero bound, which no
    /// comparison of the overlap test can see.
    /// </summary>
    internal static void Project(ReadOnlySpan<float> points, float axisX, float axisY, float first, out float min,
        out float max)
    {
        min = first;
        max = first;
        var j = 0;
        if (Sse3.IsSupported && points.Length >= 8)
        {
            var axis = Vector128.Create(axisX, axisY, axisX, axisY);
            var lo = Vector128.Create(first);
            var hi = lo;
            for (; j + 7 < points.Length; j += 8)
            {
                var a = Sse.Multiply(Vector128.Create(points.Slice(j, 4)), axis);
                var b = Sse.Multiply(Vector128.Create(points.Slice(j + 4, 4)), axis);
                // four projections: ax·x + ay·y of each vertex
                var p = Sse3.HorizontalAdd(a, b);
                lo = Sse.Min(p, lo);
                hi = Sse.Max(p, hi);
            }
            // every lane started from the first projection, so the lanes' extremes are the bounds
            lo = Sse.Min(lo, Sse.Shuffle(lo, lo, 0b01_00_11_10));
            hi = Sse.Max(hi, Sse.Shuffle(hi, hi, 0b01_00_11_10));
            lo = Sse.Min(lo, Sse.Shuffle(lo, lo, 0b10_11_00_01));
            hi = Sse.Max(hi, Sse.Shuffle(hi, hi, 0b10_11_00_01));
            min = lo.ToScalar();
            max = hi.ToScalar();
        }
        for (; j + 1 < points.Length; j += 2)
        {
            var p = axisX * points[j] + axisY * points[j + 1];
            if (p < min) min = p;
            else if (p > max) max = p;
        }
    }

    /// <summary>Whether the point lies in the triangle (3D form, through the scratch vectors).</summary>
    public static bool IsPointInTriangle(Vector3 point, Vector3 t1, Vector3 t2, Vector3 t3)
    {
        v0.set(t1).sub(point);
        v1.set(t2).sub(point);
        v2.set(t3).sub(point);

        var ab = v0.dot(v1);
        var ac = v0.dot(v2);
        var bc = v1.dot(v2);
        var cc = v2.dot(v2);

        if (bc * ac - cc * ab < 0) return false;
        var bb = v1.dot(v1);
        if (ab * bc - ac * bb < 0) return false;
        return true;
    }

    public static bool IsPointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        IsPointInTriangle(p.x, p.y, a.x, a.y, b.x, b.y, c.x, c.y);

    public static bool IsPointInTriangle(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        var pxA = px - ax;
        var pyA = py - ay;
        var side12 = (bx - ax) * pyA - (by - ay) * pxA > 0;
        if ((cx - ax) * pyA - (cy - ay) * pxA > 0 == side12) return false;
        if ((cx - bx) * (py - by) - (cy - by) * (px - bx) > 0 != side12) return false;
        return true;
    }

    /// <summary>Crossing count over the vertex list, starting with the edge from the last vertex to the first.</summary>
    public static bool IsPointInPolygon(IReadOnlyList<Vector2> polygon, Vector2 point)
    {
        var last = polygon[polygon.Count - 1];
        var oddNodes = false;
        for (var i = 0; i < polygon.Count; i++)
        {
            var vertex = polygon[i];
            if ((vertex.y < point.y && last.y >= point.y) || (last.y < point.y && vertex.y >= point.y))
            {
                if (vertex.x + (point.y - vertex.y) / (last.y - vertex.y) * (last.x - vertex.x) < point.x) oddNodes = !oddNodes;
            }
            last = vertex;
        }
        return oddNodes;
    }

    public static bool IsPointInPolygon(float[] polygon, int offset, int count, float x, float y)
    {
        var oddNodes = false;
        var lastIndex = offset + count - 2;
        var lastX = polygon[lastIndex];
        var lastY = polygon[lastIndex + 1];
        for (var i = offset; i <= lastIndex; i += 2)
        {
            var vx = polygon[i];
            var vy = polygon[i + 1];
            if ((vy < y && lastY >= y) || (lastY < y && vy >= y))
            {
                if (vx + (y - vy) / (lastY - vy) * (lastX - vx) < x) oddNodes = !oddNodes;
            }
            lastX = vx;
            lastY = vy;
        }
        return oddNodes;
    }

    /// <summary>The point of the segment nearest to <paramref name="point"/>, written into <paramref name="nearest"/>.</summary>
    public static Vector2 NearestSegmentPoint(Vector2 start, Vector2 end, Vector2 point, Vector2 nearest) =>
        NearestSegmentPoint(start.x, start.y, end.x, end.y, point.x, point.y, nearest);

    public static Vector2 NearestSegmentPoint(float startX, float startY, float endX, float endY, float pointX,
        float pointY, Vector2 nearest)
    {
        var xDiff = endX - startX;
        var yDiff = endY - startY;
        var length2 = xDiff * xDiff + yDiff * yDiff;
        if (length2 == 0) return nearest.set(startX, startY);
        var t = ((pointX - startX) * xDiff + (pointY - startY) * yDiff) / length2;
        if (t < 0) return nearest.set(startX, startY);
        if (t > 1) return nearest.set(endX, endY);
        return nearest.set(startX + t * xDiff, startY + t * yDiff);
    }

    /// <summary>Intersection of the lines through (x1, y1)-(x2, y2) and (x3, y3)-(x4, y4); false when parallel.</summary>
    public static bool IntersectLines(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4,
        Vector2? intersection)
    {
        var d = (x2 - x1) * (y4 - y3) - (y2 - y1) * (x4 - x3);
        if (d == 0) return false;
        if (intersection is not null)
        {
            var ua = ((x4 - x3) * (y1 - y3) - (y4 - y3) * (x1 - x3)) / d;
            intersection.set(x1 + (x2 - x1) * ua, y1 + (y2 - y1) * ua);
        }
        return true;
    }

    public static bool IntersectSegments(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, Vector2? intersection) =>
        IntersectSegments(p1.x, p1.y, p2.x, p2.y, p3.x, p3.y, p4.x, p4.y, intersection);

    public static bool IntersectSegments(float x1, float y1, float x2, float y2, float x3, float y3, float x4,
        float y4, Vector2? intersection)
    {
        var d = (x2 - x1) * (y4 - y3) - (y2 - y1) * (x4 - x3);
        if (d == 0) return false;
        var ua = ((x4 - x3) * (y1 - y3) - (y4 - y3) * (x1 - x3)) / d;
        if (!(ua >= 0 && ua <= 1)) return false;
        var ub = ((x2 - x1) * (y1 - y3) - (y2 - y1) * (x1 - x3)) / d;
        if (!(ub >= 0 && ub <= 1)) return false;
        intersection?.set(x1 + (x2 - x1) * ua, y1 + (y2 - y1) * ua);
        return true;
    }

    /// <summary>Whether the infinite line through p1 and p2 crosses an edge of the transformed shape.</summary>
    public static bool IntersectLinePolygon(Vector2 p1, Vector2 p2, Polygon polygon) =>
        CrossesAnEdge(p1, p2, polygon, segment: false);

    /// <summary>Whether the segment p1 to p2 crosses an edge of the transformed shape.</summary>
    public static bool IntersectSegmentPolygon(Vector2 p1, Vector2 p2, Polygon polygon) =>
        CrossesAnEdge(p1, p2, polygon, segment: true);

    private static bool CrossesAnEdge(Vector2 p1, Vector2 p2, Polygon polygon, bool segment)
    {
        var vertices = polygon.getTransformedVertices();
        var x3 = p1.x;
        var y3 = p1.y;
        var x4 = p2.x;
        var y4 = p2.y;
        var n = vertices.Length;
        var x1 = vertices[n - 2];
        var y1 = vertices[n - 1];
        for (var i = 0; i < n; i += 2)
        {
            var x2 = vertices[i];
            var y2 = vertices[i + 1];
            var d = (x2 - x1) * (y4 - y3) - (y2 - y1) * (x4 - x3);
            if (d != 0)
            {
                var ua = ((x4 - x3) * (y1 - y3) - (y4 - y3) * (x1 - x3)) / d;
                if (ua >= 0 && ua <= 1)
                {
                    if (!segment) return true;
                    var ub = ((x2 - x1) * (y1 - y3) - (y2 - y1) * (x1 - x3)) / d;
                    if (ub >= 0 && ub <= 1) return true;
                }
            }
            x1 = x2;
            y1 = y2;
        }
        return false;
    }

    public static float Det(float a, float b, float c, float d) => a * d - b * c;

    public static double Detd(double a, double b, double c, double d) => a * d - b * c;
}
