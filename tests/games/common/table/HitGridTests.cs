/*
 * Compares HitGrid, which narrows down the fish a bullet may touch, with a plain scan over the
 * same list. Fish and bullets are polygons placed at a position and rotation; a test calls Rebuild
 * with the fish and then asks FirstTouched for a bullet, which gives an index into that list or
 * -1. Rebuild has to follow a change to the fish before the next query, as the last test does. The
 * random test looks for disagreement with the scan, and the two facts fix the results far off the
 * field and for overlapping fish.
 */
using System.Numerics;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;

namespace Tests.Games.Common.Table;

/// <summary>The hit test's broad phase finds the same first fish as testing every fish in list order.</summary>
public sealed class HitGridTests
{
    /// <summary>A fish of the test: a placed shape and a running flag, nothing else.</summary>
    private sealed record ShapeFish(Polygon? Shape, bool Running) : IHitTarget
    {
        /// <summary>
        /// Redeclared with a setter, as a record's positional property is init-only and a test
        /// switches a fish off after creating it. The initial value still comes from the
        /// constructor parameter.
        /// </summary>
        public bool Running { get; set; } = Running;
    }

    /// <summary>
    /// Gives 3 to 12 corners as x, y pairs, at even angles on an ellipse. With four corners, rx 100
    /// and ry 50 they are (100, 0), (0, 50), (-100, 0) and (0, -50).
    /// </summary>
    private static int[] Ellipse(Random rnd)
    {
        var corners = rnd.Next(3, 13);
        var rx = rnd.Next(8, 160);
        var ry = rnd.Next(6, 90);
        var v = new int[corners * 2];
        for (var i = 0; i < corners; i++)
        {
            var a = 2 * Math.PI * i / corners;
            v[2 * i] = (int)Math.Round(rx * Math.Cos(a));
            v[2 * i + 1] = (int)Math.Round(ry * Math.Sin(a));
        }
        return v;
    }

    private static Polygon Placed(int[] vertices, float x, float y, float rotation)
    {
        var p = new Polygon(vertices);
        p.setPosition(x, y);
        p.setRotation(rotation);
        p.getTransformedVertices();
        return p;
    }

    /// <summary>
    /// Fixed seeds make a failing row repeatable. The row with 0 fish covers the empty grid.
    /// </summary>
    [Theory]
    [InlineData(1, 200, 64, 0f)]
    [InlineData(2, 200, 64, 0f)]
    [InlineData(3, 40, 200, 0.3f)] // off-field fish, not-running fish, degenerate shapes
    [InlineData(4, 400, 64, 0.1f)]
    [InlineData(5, 0, 10, 0f)]
    public void The_grid_finds_the_same_first_fish_as_the_scan_on_random_tables(int seed, int fishCount, int bullets, float oddShare)
    {
        var rnd = new Random(seed);
        var grid = new HitGrid(new Vector2(1366, 768));
        for (var round = 0; round < 20; round++)
        {
            var fish = new List<ShapeFish>();
            for (var i = 0; i < fishCount; i++)
            {
                // An odd fish may lie off the field, have a degenerate body, have no shape or not
                // be running. With a share of 0.3 about 6 in 100 fish have no shape and 10 in 100
                // are not running.
                var odd = rnd.NextDouble() < oddShare;
                var x = odd ? rnd.Next(-600, 2000) : rnd.Next(0, 1366);
                var y = odd ? rnd.Next(-600, 1400) : rnd.Next(0, 768);
                int[] body = odd && rnd.Next(4) == 0 ? [0, 0, 0, 0, 40, 10] : Ellipse(rnd); // a repeated corner never overlaps
                var shape = odd && rnd.Next(5) == 0 ? null : Placed(body, x, y, rnd.Next(0, 360));
                fish.Add(new ShapeFish(shape, !(odd && rnd.Next(3) == 0)));
            }
            // The one grid is reused for all rounds, so anything Rebuild left from the round
            // before would show up as a difference.
            grid.Rebuild(fish);
            for (var b = 0; b < bullets; b++)
            {
                // the tables' own bullet and net shapes, and a small rectangle
                var shapes = rnd.Next(2) == 0 ? TableShapes.Bullets() : TableShapes.Nets();
                var corners = rnd.Next(6) == 0 ? [-12, -6, 12, -6, 12, 6, -12, 6] : shapes[rnd.Next(shapes.Count)].getVertices();
                var bullet = Placed(corners, rnd.Next(-100, 1466), rnd.Next(-100, 868), rnd.Next(0, 360));
                // The scan is the reference. The indexes are compared, so a fish that is touched
                // but is not the first in the list counts as wrong.
                Assert.Equal(HitGrid.FirstTouchedByScan(bullet, fish), grid.FirstTouched(bullet));
            }
        }
    }

    [Fact]
    public void A_fish_far_beyond_the_field_is_still_found_by_a_bullet_there()
    {
        var fish = new List<ShapeFish> { new(Placed([-20, -20, 20, -20, 20, 20, -20, 20], 5000, -3000, 0), true) };
        var grid = new HitGrid(new Vector2(1366, 768));
        grid.Rebuild(fish);
        // The bullet lies 10 from the centre of a fish reaching 20 each way, some 3600 beyond the
        // field's right edge.
        Assert.Equal(0, grid.FirstTouched(Placed([-5, -5, 5, -5, 5, 5, -5, 5], 5010, -2990, 0)));
        Assert.Equal(-1, grid.FirstTouched(Placed([-5, -5, 5, -5, 5, 5, -5, 5], 1300, 10, 0)));
    }

    [Fact]
    public void Of_two_fish_under_a_bullet_the_one_earlier_in_the_list_is_touched()
    {
        var square = new[] { -40, -40, 40, -40, 40, 40, -40, 40 };
        // the later fish lies in a cell of its own: the grid still reports the earlier one
        var fish = new List<ShapeFish> { new(Placed(square, 300, 300, 0), true), new(Placed(square, 250, 250, 0), true) };
        var grid = new HitGrid(new Vector2(1366, 768));
        grid.Rebuild(fish);
        // The bullet covers 255 to 265 on both axes, the first fish 260 to 340 and the second 210
        // to 290, so it touches both.
        Assert.Equal(0, grid.FirstTouched(Placed([-5, -5, 5, -5, 5, 5, -5, 5], 260, 260, 0)));
        fish[0].Running = false;
        grid.Rebuild(fish);
        // The answer is 1 and not 0: a fish that is not running is skipped but keeps its place in
        // the numbering.
        Assert.Equal(1, grid.FirstTouched(Placed([-5, -5, 5, -5, 5, 5, -5, 5], 260, 260, 0)));
    }
}
