namespace Hall.Server.Games.Fish;

/// <summary>
/// Headings as the fish tables use them, in degrees: a heading h moves along (−cos h, −sin h), so the
/// heading that carries a fish or bullet toward a target is the bearing to the target plus 180 degrees.
/// </summary>
internal static class FishAngles
{
    /// <summary>The heading from (x, y) toward (targetX, targetY), in [0, 360].</summary>
    public static float Toward(float x, float y, float targetX, float targetY) =>
        (float)((Math.Atan2(targetY - y, targetX - x) * 180 / Math.PI) + 180);

    /// <summary>The step of <paramref name="length"/> along <paramref name="heading"/>.</summary>
    public static (float X, float Y) Step(float heading, float length)
    {
        var radians = heading * Math.PI / 180;
        return ((float)(-Math.Cos(radians) * length), (float)(-Math.Sin(radians) * length));
    }
}
