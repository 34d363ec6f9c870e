using System.Numerics;

/// <summary>
/// Angle and distance helpers of the fish tables. Headings are degrees: <see cref="GetAngle"/> gives
/// the direction from the target back to the source, and an actor with that heading moves toward the
/// target through <see cref="AngleMove"/>.
/// </summary>
public static class Brisk_MathUtil
{
    private const double Pi = 3.141592653589793;

    /// <summary>One random source for the whole process.</summary>
    public static readonly Random Ran = new();

    /// <summary>An int in [min, max); max is excluded.</summary>
    public static int Random(int min, int max) => Ran.Next(min, max);

    public static float Random(float min, float max) => (float)(Ran.NextDouble() * (max - min) + min);

    public static double Random(double min, double max) => (max - min) * Ran.NextDouble() + min;

    /// <summary>The distance in the x-y plane; z is ignored.</summary>
    public static float Dst(Vector3 p1, Vector3 p2) => Dst(p1.X, p1.Y, p2.X, p2.Y);

    public static float Dst(float x1, float y1, float x2, float y2)
    {
        var dx = x1 - x2;
        var dy = y1 - y2;
        return (float)Math.Sqrt((double)dx * dx + (double)dy * dy);
    }

    public static float Hypot(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>atan2 toward the target in degrees plus 180: a value in [0, 360].</summary>
    public static float GetAngle(float sourceX, float sourceY, float targetX, float targetY)
    {
        var dy = targetY - sourceY;
        var dx = targetX - sourceX;
        var a = Math.Atan2(dy, dx);
        return (float)(a * 180 / Pi + 180);
    }

    /// <summary>
    /// The step (-cos angle, -sin angle) · len, worked out by quadrant so that the four axis
    /// directions are exact; an angle that is not a number gives (0, 0).
    /// </summary>
    public static float[] AngleMove(float angle, float len)
    {
        var step = AngleStep(angle, len);
        return [step.X, step.Y];
    }

    /// <summary><see cref="AngleMove"/> as a vector, for the steps taken every frame.</summary>
    public static Vector2 AngleStep(float angle, float len)
    {
        var a = angle % 360f;
        if (a < 0) a += 360f;
        var step = Vector2.Zero;
        if (a > 0 && a < 90)
        {
            var b = a % 90f;
            step.X = 0 - Cos(b) * len;
            step.Y = 0 - Sin(b) * len;
        }
        else if (a > 90 && a < 180)
        {
            var b = (90 - a % 90f) % 90f;
            step.X = Cos(b) * len;
            step.Y = 0 - Sin(b) * len;
        }
        else if (a > 180 && a < 270)
        {
            var b = a % 90f % 90f;
            step.X = Cos(b) * len;
            step.Y = Sin(b) * len;
        }
        else if (a > 270 && a < 360)
        {
            var b = (90 - a % 90f) % 90f;
            step.X = 0 - Cos(b) * len;
            step.Y = Sin(b) * len;
        }
        else if (a == 0 || a == 360)
        {
            // a tiny negative angle lifted by 360 rounds to 360 itself: that is the +x axis as well
            step.X = 0 - len;
        }
        else if (a == 90)
        {
            step.Y = 0 - len;
        }
        else if (a == 180)
        {
            step.X = len;
        }
        else if (a == 270)
        {
            step.Y = len;
        }
        return step;
    }

    private static float Cos(float degrees) => (float)Math.Cos(degrees / 180f * Pi);

    private static float Sin(float degrees) => (float)Math.Sin(degrees / 180f * Pi);
}
