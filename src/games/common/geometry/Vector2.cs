/*
 * Does 2D vector arithmetic, lengths, angles and direction tests on a pair of floats. Since
 * chained calls all write the one instance, take cpy() first when the old value is still needed.
 * Length limits compare squared lengths and then go through nor and scl; turning by an angle and
 * setting an angle both end in rotateRad. The line and direction tests combine the cross product,
 * which vanishes for parallel vectors, with the sign of the dot product.
 */
using System.Globalization;
using Game_Pasik.GameManager.Gdx;

namespace Game_Pasik.GameManager.V;

/// <summary>
/// Mutable 2D vector of the geometry library. Changing operations work on the receiver and return it;
/// arithmetic is single precision, trigonometry double precision of the float argument.
/// </summary>
public class Vector2
{
    /// <summary>
    /// Shared by all users: readonly fixes the reference but not the components, so call cpy()
    /// before any changing operation on these three.
    /// </summary>
    public static readonly Vector2 X = new(1, 0);
    public static readonly Vector2 Y = new(0, 1);
    public static readonly Vector2 Zero = new(0, 0);

    public float x;
    public float y;

    public Vector2() { }

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public Vector2(Vector2 v) => set(v);

    public Vector2 cpy() => new(this);

    public static float len(float x, float y) => (float)Math.Sqrt(x * x + y * y);

    public float len() => (float)Math.Sqrt(x * x + y * y);

    public static float len2(float x, float y) => x * x + y * y;

    public float len2() => x * x + y * y;

    public Vector2 set(Vector2 v)
    {
        x = v.x;
        y = v.y;
        return this;
    }

    public Vector2 set(float x, float y)
    {
        this.x = x;
        this.y = y;
        return this;
    }

    public Vector2 sub(Vector2 v)
    {
        x -= v.x;
        y -= v.y;
        return this;
    }

    public Vector2 sub(float x, float y)
    {
        this.x -= x;
        this.y -= y;
        return this;
    }

    /// <summary>
    /// A zero vector has no direction and stays zero.
    /// </summary>
    public Vector2 nor()
    {
        var l = len();
        if (l != 0)
        {
            x /= l;
            y /= l;
        }
        return this;
    }

    public Vector2 add(Vector2 v)
    {
        x += v.x;
        y += v.y;
        return this;
    }

    public Vector2 add(float x, float y)
    {
        this.x += x;
        this.y += y;
        return this;
    }

    public static float dot(float x1, float y1, float x2, float y2) => x1 * x2 + y1 * y2;

    public float dot(Vector2 v) => x * v.x + y * v.y;

    public float dot(float ox, float oy) => x * ox + y * oy;

    public Vector2 scl(float scalar)
    {
        x *= scalar;
        y *= scalar;
        return this;
    }

    public Vector2 scl(float x, float y)
    {
        this.x *= x;
        this.y *= y;
        return this;
    }

    public Vector2 scl(Vector2 v)
    {
        x *= v.x;
        y *= v.y;
        return this;
    }

    public Vector2 mulAdd(Vector2 vec, float scalar)
    {
        x += vec.x * scalar;
        y += vec.y * scalar;
        return this;
    }

    public Vector2 mulAdd(Vector2 vec, Vector2 mulVec)
    {
        x += vec.x * mulVec.x;
        y += vec.y * mulVec.y;
        return this;
    }

    public static float dst(float x1, float y1, float x2, float y2)
    {
        var dx = x2 - x1;
        var dy = y2 - y1;
        return (float)Math.Sqrt(dx * dx + dy * dy);
    }

    public float dst(Vector2 v) => dst(x, y, v.x, v.y);

    public float dst(float x, float y) => dst(this.x, this.y, x, y);

    public static float dst2(float x1, float y1, float x2, float y2)
    {
        var dx = x2 - x1;
        var dy = y2 - y1;
        return dx * dx + dy * dy;
    }

    public float dst2(Vector2 v) => dst2(x, y, v.x, v.y);

    public float dst2(float x, float y) => dst2(this.x, this.y, x, y);

    /// <summary>
    /// Shortens but never lengthens. Comparing squares avoids a square root when nothing needs
    /// doing. Example: (3, 4) with limit 2.5 has 25 &gt; 6.25 and becomes (1.5, 2).
    /// </summary>
    public Vector2 limit(float limit)
    {
        if (len2() > limit * limit)
        {
            nor();
            scl(limit);
        }
        return this;
    }

    /// <summary>
    /// Keeps the direction and brings the length between min and max, both meant to be nonnegative.
    /// (3, 4) with max 2 becomes (1.2, 1.6).
    /// </summary>
    public Vector2 clamp(float min, float max)
    {
        var l2 = len2();
        // Without a direction there is nothing to stretch, so a zero vector stays shorter than a
        // positive min.
        if (l2 == 0f) return this;
        if (l2 > max * max) return nor().scl(max);
        if (l2 < min * min) return nor().scl(min);
        return this;
    }

    public string toString() =>
        "[" + x.ToString(CultureInfo.InvariantCulture) + ":" + y.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// Positive when v lies counterclockwise from this vector with y pointing up, and 0 when they
    /// are parallel: (1, 0) with (0, 1) gives 1.
    /// </summary>
    public float crs(Vector2 v) => x * v.y - y * v.x;

    public float crs(float x, float y) => this.x * y - this.y * x;

    /// <summary>Direction in degrees in [0, 360); the zero vector, with either sign of zero, gives 0.</summary>
    public float angle()
    {
        // Atan2 would report 180 degrees for a zero y with a negative zero x, hence the explicit
        // test.
        if (x == 0 && y == 0) return 0f;
        var a = (float)Math.Atan2(y, x) * MathUtils.radiansToDegrees;
        // Atan2 covers -180 to 180, so the lower half is moved up: (0, -1) gives -90 and then 270.
        if (a < 0) a += 360;
        return a;
    }

    /// <summary>
    /// Stays in the range -π to π, unlike angle(): (0, -1) gives -π/2.
    /// </summary>
    public float getAngleRad() => (float)Math.Atan2(y, x);

    public Vector2 setAngle(float degrees) => setAngleRad(degrees * MathUtils.degreesToRadians);

    /// <summary>
    /// Lays the vector along +x at its current length, read before the components are overwritten,
    /// then turns it. A zero vector stays zero.
    /// </summary>
    public Vector2 setAngleRad(float radians)
    {
        set(len(), 0f);
        rotateRad(radians);
        return this;
    }

    public Vector2 rotate(float degrees) => rotateRad(degrees * MathUtils.degreesToRadians);

    public Vector2 rotateRad(float radians)
    {
        var c = (float)Math.Cos(radians);
        var s = (float)Math.Sin(radians);
        // Both results are formed before either field is written, because each needs the old x and
        // y.
        var newX = x * c - y * s;
        var newY = x * s + y * c;
        x = newX;
        y = newY;
        return this;
    }

    /// <summary>
    /// Swaps the components and flips one sign, so no sine or cosine rounding enters. A dir of 0
    /// counts as positive: (3, 4) becomes (-4, 3), and with a negative dir (4, -3).
    /// </summary>
    public Vector2 rotate90(int dir)
    {
        var ox = x;
        if (dir >= 0)
        {
            x = -y;
            y = ox;
        }
        else
        {
            x = y;
            y = -ox;
        }
        return this;
    }

    /// <summary>
    /// Alpha is not clamped: 0 keeps this vector, 1 gives the target, and values outside that range
    /// run past the ends.
    /// </summary>
    public Vector2 lerp(Vector2 target, float alpha)
    {
        var invAlpha = 1.0f - alpha;
        x = x * invAlpha + target.x * alpha;
        y = y * invAlpha + target.y * alpha;
        return this;
    }

    public bool epsilonEquals(Vector2? other, float epsilon)
    {
        if (other is null) return false;
        // Each component is checked on its own, and a difference of exactly epsilon still counts
        // as equal.
        if (Math.Abs(other.x - x) > epsilon) return false;
        if (Math.Abs(other.y - y) > epsilon) return false;
        return true;
    }

    public bool epsilonEquals(float x, float y, float epsilon)
    {
        if (Math.Abs(x - this.x) > epsilon) return false;
        if (Math.Abs(y - this.y) > epsilon) return false;
        return true;
    }

    /// <summary>
    /// Floats next to 1 are spaced wider than this margin, so only a squared length of exactly 1
    /// passes.
    /// </summary>
    public bool isUnit() => isUnit(0.000000001f);

    public bool isUnit(float margin) => Math.Abs(len2() - 1f) < margin;

    public bool isZero() => x == 0 && y == 0;

    /// <summary>
    /// The margin applies to the squared length: 0.01 accepts lengths below 0.1.
    /// </summary>
    public bool isZero(float margin) => len2() < margin;

    /// <summary>
    /// The cross product grows with both lengths, so the tolerance is not a pure angle; a zero
    /// vector is on line with any finite vector.
    /// </summary>
    public bool isOnLine(Vector2 other) => MathUtils.isZero(x * other.y - y * other.x);

    public bool isOnLine(Vector2 other, float epsilon) => MathUtils.isZero(x * other.y - y * other.x, epsilon);

    /// <summary>
    /// The dot product must be strictly positive, which rules out opposite and zero vectors.
    /// </summary>
    public bool isCollinear(Vector2 other, float epsilon) => isOnLine(other, epsilon) && dot(other) > 0f;

    public bool isCollinear(Vector2 other) => isOnLine(other) && dot(other) > 0f;

    public bool isCollinearOpposite(Vector2 other, float epsilon) => isOnLine(other, epsilon) && dot(other) < 0f;

    public bool isCollinearOpposite(Vector2 other) => isOnLine(other) && dot(other) < 0f;

    public bool isPerpendicular(Vector2 vector) => MathUtils.isZero(dot(vector));

    public bool isPerpendicular(Vector2 vector, float epsilon) => MathUtils.isZero(dot(vector), epsilon);

    /// <summary>
    /// True for any angle under 90 degrees, not just for parallel vectors; perpendicular ones fail
    /// both this test and hasOppositeDirection.
    /// </summary>
    public bool hasSameDirection(Vector2 vector) => dot(vector) > 0;

    public bool hasOppositeDirection(Vector2 vector) => dot(vector) < 0;
}
