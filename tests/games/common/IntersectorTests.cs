/*
 * Checks convex overlap, point containment, and segment and line crossing against hand-computed
 * cases and a plain reference implementation. Shape builds positioned and rotated polygons from
 * integer outlines, and RandomShape feeds it random ones. The overlap tests run the polygon, array
 * and array-range forms on the same shapes and expect one answer. PlainOverlap supplies that
 * answer for random pairs, including ones with NaN or infinite coordinates.
 */
using Game_Pasik.GameManager.Gdx;
using Game_Pasik.GameManager.V;

namespace Tests.Games.Common;

public class IntersectorTests
{
    /// <summary>
    /// Vertices are x, y pairs around the shape's own origin. Rotation is in degrees about that
    /// origin, and the position is added after it. A unit square turned by 45 and placed at (1.6,
    /// 0.2) has its rightmost corner at about (2.31, 0.91).
    /// </summary>
    private static Polygon Shape(int[] vertices, float x = 0, float y = 0, float rotation = 0)
    {
        var p = new Polygon(vertices);
        p.setPosition(x, y);
        p.setRotation(rotation);
        return p;
    }

    /// <summary>
    /// These outlines list their corners counter-clockwise and do not repeat the first corner at
    /// the end, since a repeated vertex makes the overlap test fail.
    /// </summary>
    private static readonly int[] Square = [0, 0, 1, 0, 1, 1, 0, 1];
    private static readonly int[] Big = [0, 0, 100, 0, 100, 100, 0, 100];
    private static readonly int[] Octagon = [20, 0, 40, 0, 60, 20, 60, 40, 40, 60, 20, 60, 0, 40, 0, 20];
    private static readonly int[] Bullet = [0, 0, 10, 0, 10, 4, 0, 4];

    /// <summary>
    /// Touching counts as overlap, while a gap of 0.001 does not. The bullet beside the cut corner
    /// needs a slanted axis: the bounding boxes overlap, but the octagon's corner edge lies on x +
    /// y = 220 and the bullet reaches only 202. The bullet across the corner reaches about 225 and
    /// hits.
    /// </summary>
    public static TheoryData<string, Polygon, Polygon, bool> Cases => new()
    {
        { "sharing an edge", Shape(Square), Shape(Square, 1, 0), true },
        { "sharing a corner", Shape(Square), Shape(Square, 1, 1), true },
        { "0.001 apart", Shape(Square), Shape(Square, 1.001f, 0), false },
        { "separated above", Shape(Square), Shape(Square, 0, 3), false },
        { "overlapping", Shape(Square), Shape(Square, 0.5f, 0.5f), true },
        { "contained", Shape(Big), Shape(Square, 40, 40), true },
        { "containing", Shape(Square, 40, 40), Shape(Big), true },
        { "rotated square reaching in", Shape(Square, 2, 0), Shape(Square, 1.6f, 0.2f, 45), true },
        { "rotated square staying out", Shape(Square, 2, 0), Shape(Square, 0.5f, 0.2f, 45), false },
        { "bullet across an octagon corner", Shape(Octagon, 100, 100), Shape(Bullet, 95, 115, 10), true },
        { "bullet beside the octagon's cut corner", Shape(Octagon, 100, 100), Shape(Bullet, 101, 101, 135), false },
        { "bullet turned through the octagon", Shape(Octagon, 100, 100), Shape(Bullet, 125, 125, 137), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Convex_overlap(string name, Polygon a, Polygon b, bool expected)
    {
        // Assert.True is used so that a failure prints the case name. The swapped call checks that
        // the answer does not depend on which shape comes first.
        Assert.True(expected == Intersector.OverlapConvexPolygons(a, b), name);
        Assert.True(expected == Intersector.OverlapConvexPolygons(b, a), name + " (swapped)");
    }

    [Fact]
    public void A_repeated_vertex_never_overlaps()
    {
        // Two equal neighbours form an edge of length zero. Its normal is 0 divided by 0, so the
        // projections are NaN, every interval comparison is false and the shapes count as apart.
        // The closed outline below does the same through its wrap-around edge.
        var degenerate = Shape([0, 0, 1, 0, 1, 0, 1, 1, 0, 1]);
        Assert.False(Intersector.OverlapConvexPolygons(degenerate, Shape(Square)));
        Assert.False(Intersector.OverlapConvexPolygons(Shape(Square), degenerate));
        var closed = Shape([0, 0, 1, 0, 1, 1, 0, 0]); // last vertex equal to the first
        Assert.False(Intersector.OverlapConvexPolygons(closed, Shape(Square)));
    }

    [Fact]
    public void The_array_forms_agree_and_a_moving_shape_is_tested_where_it_stands()
    {
        var a = Shape(Octagon, 100, 100);
        var b = Shape(Bullet, 125, 125, 137);
        var va = a.getTransformedVertices();
        var vb = b.getTransformedVertices();
        Assert.True(Intersector.OverlapConvexPolygons(va, vb));
        // The range form takes a start and a length counted in floats, not in vertices.
        Assert.True(Intersector.OverlapConvexPolygons(va, 0, va.Length, vb, 0, vb.Length));

        // allocation-free checking is the benchmark's job (OverlapBench reports the bytes per test)
        var hits = 0;
        for (var i = 0; i < 1000; i++)
        {
            // The bullet slides along y = 130 from x = 60 to 219 while the octagon covers x from
            // 100 to 160, so the run must contain both hits and misses. A result kept from an
            // earlier position would give 0 or 1000 hits.
            b.setPosition(60 + i % 160, 130);
            if (Intersector.OverlapConvexPolygons(a, b)) hits++;
        }
        Assert.InRange(hits, 1, 999);
        // Two floats past the end is one vertex too many, and the range must be rejected, not
        // read.
        Assert.Throws<ArgumentOutOfRangeException>(() => Intersector.OverlapConvexPolygons(va, 0, va.Length + 2, vb, 0, vb.Length));
    }

    /// <summary>The overlap test as plainly written: one running interval, axes in shape order.</summary>
    private static bool PlainOverlap(float[] v1, float[] v2)
    {
        // The edge normals of both shapes have to be tried, because the only separating axis may
        // belong to either one.
        return Side(v1) && Side(v2);

        bool Side(float[] e)
        {
            for (var i = 0; i < e.Length; i += 2)
            {
                // The remainder joins the last vertex to the first. With 8 floats and i = 6, the
                // second point is read from indices 0 and 1.
                float x1 = e[i], y1 = e[i + 1], x2 = e[(i + 2) % e.Length], y2 = e[(i + 3) % e.Length];
                // This is the edge turned by a quarter. The edge from (0, 0) to (1, 0) gives the
                // axis (0, 1).
                var ax = y1 - y2;
                var ay = -(x1 - x2);
                var len = MathF.Sqrt((x1 - x2) * (x1 - x2) + (y1 - y2) * (y1 - y2));
                ax /= len;
                ay /= len;
                Interval(v1, ax, ay, out var min1, out var max1);
                Interval(v2, ax, ay, out var min2, out var max2);
                // The condition is written as a negated overlap so that NaN, which makes each
                // comparison false, ends in "apart". Testing for a gap directly, as in max1 <
                // min2, would turn NaN into a hit. The equal signs make touching shapes overlap.
                if (!((min1 <= min2 && max1 >= min2) || (min2 <= min1 && max2 >= min1))) return false;
            }
            return true;
        }

        static void Interval(float[] v, float ax, float ay, out float min, out float max)
        {
            // Both ends start at the first vertex, which is why the else below cannot miss a
            // value. If that first projection is NaN, both ends stay NaN; a later NaN is passed
            // over here and shows up through the axes of its own edges instead.
            min = max = ax * v[0] + ay * v[1];
            for (var j = 0; j < v.Length; j += 2)
            {
                var p = ax * v[j] + ay * v[j + 1];
                if (p < min) min = p;
                else if (p > max) max = p;
            }
        }
    }

    [Fact]
    public void Every_form_agrees_with_the_plain_test()
    {
        // The fixed seed makes a failing pair come back on the next run.
        var rnd = new Random(4242);
        var checkedPairs = 0;
        for (var n = 0; n < 4000; n++)
        {
            var a = RandomShape(rnd);
            var b = RandomShape(rnd);
            if (n % 53 == 0) a.setRotation(float.NaN); // a shape whose every vertex is not a number
            if (n % 59 == 0) b.setPosition(float.PositiveInfinity, 10);
            var va = a.getTransformedVertices();
            var vb = b.getTransformedVertices();
            if (n % 97 == 0) va[rnd.Next(va.Length)] = float.NaN; // stray not-a-number coordinates too
            var expected = PlainOverlap(va, vb);
            Assert.Equal(expected, Intersector.OverlapConvexPolygons(va, vb));
            Assert.Equal(expected, Intersector.OverlapConvexPolygons(va, 0, va.Length, vb, 0, vb.Length));
            // In these rounds the NaN was written into the array and not set through the polygon,
            // so only the array forms are sure to see the same input as the expected value.
            if (n % 97 != 0)
            {
                Assert.Equal(expected, Intersector.OverlapConvexPolygons(a, b));
                Assert.Equal(expected, Intersector.OverlapConvexPolygons(b, a));
            }
            checkedPairs++;
        }
        Assert.Equal(4000, checkedPairs);
    }

    private static Polygon RandomShape(Random rnd)
    {
        // The upper bound is exclusive, so a shape has 3 to 16 vertices.
        var count = rnd.Next(3, 17);
        var v = new int[count * 2];
        for (var i = 0; i < count; i++)
        {
            var angle = 2 * Math.PI * i / count;
            // A radius drawn per vertex can leave the outline dented. That is acceptable here,
            // because the forms are compared with the same axis test and not with true geometric
            // overlap.
            var r = rnd.Next(5, 40);
            v[2 * i] = (int)(r * Math.Cos(angle));
            v[2 * i + 1] = (int)(r * Math.Sin(angle));
        }
        // quarter turns at whole positions give exactly touching shapes now and then
        var rotation = rnd.Next(4) == 0 ? 90 * rnd.Next(4) : rnd.Next(0, 360);
        return Shape(v, rnd.Next(0, 100), rnd.Next(0, 100), rotation);
    }

    /// <summary>
    /// The slanted side of the triangle is x + y = 1: the first point sums to 0.5 and is inside,
    /// the second to 1.8 and is outside. The third lies left of x = 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(0.9f, 0.9f, false)]
    [InlineData(-0.1f, 0.1f, false)]
    public void Point_in_triangle_forms(float px, float py, bool inside)
    {
        Assert.Equal(inside, Intersector.IsPointInTriangle(px, py, 0, 0, 1, 0, 0, 1));
        Assert.Equal(inside, Intersector.IsPointInTriangle(new Vector2(px, py), new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)));
        Assert.Equal(inside, Intersector.IsPointInTriangle(new Vector3(px, py, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)));
        // the winding does not matter
        Assert.Equal(inside, Intersector.IsPointInTriangle(px, py, 0, 0, 0, 1, 1, 0));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(2.5f, 0.5f, false)]
    [InlineData(1.5f, 1.5f, false)] // in the notch of the L
    [InlineData(1.5f, 0.5f, true)]
    public void Point_in_polygon_forms(float x, float y, bool inside)
    {
        float[] flat = [0, 0, 2, 0, 2, 1, 1, 1, 1, 2, 0, 2];
        var list = new List<Vector2>();
        for (var i = 0; i < flat.Length; i += 2) list.Add(new Vector2(flat[i], flat[i + 1]));
        Assert.Equal(inside, Intersector.IsPointInPolygon(list, new Vector2(x, y)));
        Assert.Equal(inside, Intersector.IsPointInPolygon(flat, 0, flat.Length, x, y));
        // One extra vertex in front checks that reading starts at the offset. The length still
        // counts only the floats of the L.
        float[] padded = [9, 9, .. flat];
        Assert.Equal(inside, Intersector.IsPointInPolygon(padded, 2, flat.Length, x, y));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 5f, -1f, 5f, 1f, true)] // crossing
    [InlineData(0f, 0f, 10f, 0f, 10f, -1f, 10f, 1f, true)] // through the first one's end
    [InlineData(0f, 0f, 10f, 0f, 5f, 0f, 5f, 3f, true)] // starting on the first one
    [InlineData(0f, 0f, 10f, 0f, 11f, -1f, 11f, 1f, false)] // beyond the first one's end
    [InlineData(0f, 0f, 10f, 0f, 5f, 1f, 5f, 3f, false)] // the second one stops short
    [InlineData(0f, 0f, 10f, 0f, 0f, 1f, 10f, 1f, false)] // parallel
    [InlineData(0f, 0f, 10f, float.NaN, 5f, -1f, 5f, 1f, false)]
    [InlineData(0f, 0f, float.PositiveInfinity, 0f, 5f, -1f, 5f, 1f, false)] // the parameters are not numbers
    public void Segments_cross_only_inside_both(float x1, float y1, float x2, float y2, float x3, float y3, float x4,
        float y4, bool expected)
    {
        // No row crosses at (-7, -7), so any write to the point shows. The second call passes
        // null, which is allowed when only the yes or no is wanted.
        var hit = new Vector2(-7, -7);
        Assert.Equal(expected, Intersector.IntersectSegments(x1, y1, x2, y2, x3, y3, x4, y4, hit));
        Assert.Equal(expected, Intersector.IntersectSegments(new Vector2(x1, y1), new Vector2(x2, y2), new Vector2(x3, y3),
            new Vector2(x4, y4), null));
        if (!expected) Assert.Equal((-7f, -7f), (hit.x, hit.y)); // untouched when they do not cross
    }

    [Fact]
    public void Segments_and_lines()
    {
        // The point is projected onto the segment and held between its ends: x = 3 stays 3, -3
        // becomes 0 and 30 becomes 10.
        var n = Intersector.NearestSegmentPoint(new Vector2(0, 0), new Vector2(10, 0), new Vector2(3, 5), new Vector2());
        Assert.Equal((3f, 0f), (n.x, n.y));
        n = Intersector.NearestSegmentPoint(0, 0, 10, 0, -3, 5, new Vector2());
        Assert.Equal((0f, 0f), (n.x, n.y));
        n = Intersector.NearestSegmentPoint(0, 0, 10, 0, 30, 5, new Vector2());
        Assert.Equal((10f, 0f), (n.x, n.y));
        // A segment of length zero has no direction to project on and must give its own point, not
        // NaN.
        n = Intersector.NearestSegmentPoint(2, 2, 2, 2, 30, 5, new Vector2());
        Assert.Equal((2f, 2f), (n.x, n.y));

        var hit = new Vector2();
        // The two points only give the direction of an endless line, so x = 5 is reached. The
        // segment form gets the same numbers below and fails, as its first segment ends at x = 1.
        Assert.True(Intersector.IntersectLines(0, 0, 1, 0, 5, -1, 5, 1, hit));
        Assert.Equal((5f, 0f), (hit.x, hit.y));
        Assert.False(Intersector.IntersectLines(0, 0, 1, 0, 0, 1, 1, 1, hit));
        Assert.True(Intersector.IntersectLines(0, 0, 1, 0, 5, -1, 5, 1, null));
        Assert.False(Intersector.IntersectSegments(0, 0, 1, 0, 5, -1, 5, 1, hit));
        Assert.True(Intersector.IntersectSegments(new Vector2(0, 0), new Vector2(10, 0), new Vector2(5, -1), new Vector2(5, 1), hit));
        Assert.Equal((5f, 0f), (hit.x, hit.y));

        // The square covers 10 to 11 on both axes. The line at y = 10.5 passes through it, the
        // segment ending at x = 1 stops short, and the one ending at x = 10.5 crosses its left
        // side.
        var square = Shape(Square, 10, 10);
        Assert.True(Intersector.IntersectLinePolygon(new Vector2(0, 10.5f), new Vector2(1, 10.5f), square));
        Assert.False(Intersector.IntersectSegmentPolygon(new Vector2(0, 10.5f), new Vector2(1, 10.5f), square));
        Assert.True(Intersector.IntersectSegmentPolygon(new Vector2(0, 10.5f), new Vector2(10.5f, 10.5f), square));
        Assert.False(Intersector.IntersectLinePolygon(new Vector2(0, 20), new Vector2(1, 20), square));

        // The determinant is 1 * 4 - 2 * 3.
        Assert.Equal(-2f, Intersector.Det(1, 2, 3, 4));
        Assert.Equal(-2.0, Intersector.Detd(1, 2, 3, 4));
        // The comparison covers corner order as well as size, and it reads a static polygon, so
        // code that moved that polygon would break this check.
        Assert.Equal(new float[] { 0, 0, 1360, 0, 1360, 760, 0, 760 }, Intersector.screenP.getTransformedVertices());
    }
}
