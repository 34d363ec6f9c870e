/*
 * Tests a polygon that keeps local integer vertices and works out placed float vertices on
 * request. A vertex is taken relative to the origin, scaled, turned, and moved back by origin plus
 * position. The result is cached in one array, which is recomputed after a setting really changes
 * or dirty is called.
 */
using Game_Pasik.GameManager.Gdx;

namespace Tests.Games.Common;

public class PolygonTests
{
    /// <summary>
    /// Pairs of x and y, shared by several tests, so no polygon may write into it.
    /// </summary>
    private static readonly int[] UnitSquare = [0, 0, 1, 0, 1, 1, 0, 1];

    [Fact]
    public void Needs_three_points()
    {
        var ex = Assert.Throws<ArgumentException>(() => new Polygon([1, 2, 3, 4]));
        Assert.Equal("polygons must contain at least 3 points.", ex.Message);
        var p = new Polygon(UnitSquare);
        Assert.Equal("polygons must contain at least 3 points.", Assert.Throws<ArgumentException>(() => p.setVertices([0, 0])).Message);
        // The refused call left the old vertices in place, and the polygon holds the caller's
        // array itself, not a copy.
        Assert.Same(UnitSquare, p.getVertices());
        Assert.Empty(new Polygon().getTransformedVertices());
    }

    [Fact]
    public void Turned_vertex_in_single_precision()
    {
        // (10, 0) turns to (0, 10) and moves to (100, 60). A tiny leftover of the cosine
        // disappears when it is added to 100.
        var p = new Polygon([10, 0, 0, 10, 0, 0]);
        p.setPosition(100, 50);
        p.setRotation(90);
        var w = p.getTransformedVertices();
        Assert.Equal((100f, 60f), (w[0], w[1]));
    }

    [Fact]
    public void Scale_and_origin_apply_before_the_turn()
    {
        var p = new Polygon([2, 0, 4, 0, 4, 2]);
        p.setOrigin(2, 0);
        p.setScale(2, 3);
        var w = p.getTransformedVertices();
        // For (4, 2): relative to the origin (2, 2), scaled (4, 6), moved back (6, 6).
        Assert.Equal(new float[] { 2, 0, 6, 0, 6, 6 }, w);
        // scale adds to both factors instead of multiplying: 2 - 1 = 1 and 3 - 1 = 2.
        p.scale(-1);
        Assert.Equal((1f, 2f), (p.getScaleX(), p.getScaleY()));
        p.translate(1, 1);
        p.rotate(180);
        Assert.Equal((1f, 1f, 180f), (p.getX(), p.getY(), p.getRotation()));
        w = p.getTransformedVertices();
        // (2, 0) sits on the origin; (4, 0) turns half a circle about it
        Assert.Equal((3f, 1f), (w[0], w[1]));
        Assert.Equal(1f, w[2], 5);
        Assert.Equal(1f, w[3], 5);
    }

    [Fact]
    public void The_cache_is_rebuilt_only_after_a_change()
    {
        var p = new Polygon(UnitSquare);
        p.setPosition(5, 5);
        var first = p.getTransformedVertices();
        Assert.Equal(5f, first[0]);

        first[0] = -1; // a marker: survives while the cache is clean
        // Each of these calls sets the value already held or adds zero, so none may mark the cache
        // as outdated.
        p.setPosition(5, 5);
        p.setRotation(0);
        p.setScale(1, 1);
        p.setOrigin(0, 0);
        p.rotate(0);
        p.scale(0);
        Assert.Equal(-1f, p.getTransformedVertices()[0]);

        p.setPosition(6, 5);
        var second = p.getTransformedVertices();
        // The rebuild writes into the same array, so a caller that keeps the result sees it change
        // later.
        Assert.Same(first, second);
        Assert.Equal(6f, second[0]);

        second[0] = -1;
        p.dirty();
        Assert.Equal(6f, p.getTransformedVertices()[0]);
    }

    [Fact]
    public void Shapes_on_one_array_keep_their_own_placement()
    {
        var a = new Polygon(UnitSquare);
        var b = new Polygon(UnitSquare);
        a.setPosition(10, 0);
        b.setPosition(0, 20);
        b.setRotation(90);
        Assert.Equal((10f, 0f), (a.getTransformedVertices()[0], a.getTransformedVertices()[1]));
        Assert.Equal((0f, 20f), (b.getTransformedVertices()[0], b.getTransformedVertices()[1]));
        Assert.Equal(0f, UnitSquare[0] + UnitSquare[1]);
    }

    /// <summary>
    /// An edge point counts on the left and bottom but not on the right and top, so squares side by
    /// side do not both claim a point on their common edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true)] // left edge
    [InlineData(1f, 0.5f, false)] // right edge
    [InlineData(0.5f, 0f, true)] // bottom edge
    [InlineData(0.5f, 1f, false)] // top edge
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, false)]
    public void Contains_counts_left_and_bottom_edges(float x, float y, bool inside) =>
        Assert.Equal(inside, new Polygon(UnitSquare).contains(x, y));
}
