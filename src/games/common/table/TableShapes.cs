using Game_Pasik.GameManager.Gdx;

namespace Game.FishTable;

/// <summary>
/// The fixed hit shapes of bullets and nets by bullet level (0 to 4, level 4 the same as 0), each a new
/// polygon of its own. Rectangles list their corners around their outline (lower left, lower right,
/// upper right, upper left), so the overlap test takes all four sides as axes: a shape beyond a
/// rectangle's top or bottom side is never taken for touching it, and a broad phase that compares
/// bounding boxes first finds exactly the touches of the full test.
/// </summary>
public static class TableShapes
{
    /// <summary>Bullet rectangles of 60 by 60, 80, 100 and 120 units, and 60 by 60 again.</summary>
    public static List<Polygon> Bullets() => [Box(30, 30), Box(30, 40), Box(30, 50), Box(30, 60), Box(30, 30)];

    /// <summary>Net shapes: squares of 160 and 300, a 300 by 160 rectangle and a triangle of 300.</summary>
    public static List<Polygon> Nets() =>
        [Box(80, 80), Box(150, 80), new Polygon([-150, -150, 150, -150, 0, 150]), Box(150, 150), Box(80, 80)];

    private static Polygon Box(int halfWidth, int halfHeight) =>
        new([-halfWidth, -halfHeight, halfWidth, -halfHeight, halfWidth, halfHeight, -halfWidth, halfHeight]);
}
