using System.Globalization;
using Game_Pasik.GameManager.Gdx;

namespace Game_Pasik.GameManager.V;

/// <summary>
/// Mutable 3D vector of the geometry library, with the products by the library's matrices and
/// quaternion. Changing operations work on the receiver and return it.
/// </summary>
public class Vector3
{
    public float x;
    public float y;
    public float z;

    public static readonly Vector3 X = new(1, 0, 0);
    public static readonly Vector3 Y = new(0, 1, 0);
    public static readonly Vector3 Z = new(0, 0, 1);
    public static readonly Vector3 Zero = new(0, 0, 0);

    /// <summary>Scratch matrix of the rotate family.</summary>
    private static readonly Matrix4 tmpMat = new();

    public Vector3() { }

    public Vector3(float x, float y, float z) => set(x, y, z);

    public Vector3(Vector3 vector) => set(vector);

    public Vector3(float[] values) => set(values[0], values[1], values[2]);

    public Vector3(Vector2 vector, float z) => set(vector.x, vector.y, z);

    public Vector3 set(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        return this;
    }

    public Vector3 set(Vector3 vector) => set(vector.x, vector.y, vector.z);

    public Vector3 set(float[] values) => set(values[0], values[1], values[2]);

    public Vector3 set(Vector2 vector, float z) => set(vector.x, vector.y, z);

    public Vector3 cpy() => new(this);

    public Vector3 add(Vector3 vector) => add(vector.x, vector.y, vector.z);

    public Vector3 add(float x, float y, float z) => set(this.x + x, this.y + y, this.z + z);

    public Vector3 add(float values) => set(x + values, y + values, z + values);

    public Vector3 sub(Vector3 a_vec) => sub(a_vec.x, a_vec.y, a_vec.z);

    public Vector3 sub(float x, float y, float z) => set(this.x - x, this.y - y, this.z - z);

    public Vector3 sub(float value) => set(x - value, y - value, z - value);

    public Vector3 scl(float scalar) => set(x * scalar, y * scalar, z * scalar);

    public Vector3 scl(Vector3 other) => set(x * other.x, y * other.y, z * other.z);

    public Vector3 scl(float vx, float vy, float vz) => set(x * vx, y * vy, z * vz);

    public Vector3 mulAdd(Vector3 vec, float scalar)
    {
        x += vec.x * scalar;
        y += vec.y * scalar;
        z += vec.z * scalar;
        return this;
    }

    public Vector3 mulAdd(Vector3 vec, Vector3 mulVec)
    {
        x += vec.x * mulVec.x;
        y += vec.y * mulVec.y;
        z += vec.z * mulVec.z;
        return this;
    }

    public static float len(float x, float y, float z) => (float)Math.Sqrt(x * x + y * y + z * z);

    public float len() => (float)Math.Sqrt(x * x + y * y + z * z);

    public static float len2(float x, float y, float z) => x * x + y * y + z * z;

    public float len2() => x * x + y * y + z * z;

    public bool idt(Vector3 vector) => x == vector.x && y == vector.y && z == vector.z;

    public static float dst(float x1, float y1, float z1, float x2, float y2, float z2)
    {
        var a = x2 - x1;
        var b = y2 - y1;
        var c = z2 - z1;
        return (float)Math.Sqrt(a * a + b * b + c * c);
    }

    public float dst(Vector3 vector) => dst(x, y, z, vector.x, vector.y, vector.z);

    public float dst(float x, float y, float z) => dst(this.x, this.y, this.z, x, y, z);

    public static float dst2(float x1, float y1, float z1, float x2, float y2, float z2)
    {
        var a = x2 - x1;
        var b = y2 - y1;
        var c = z2 - z1;
        return a * a + b * b + c * c;
    }

    public float dst2(Vector3 point) => dst2(x, y, z, point.x, point.y, point.z);

    public float dst2(float x, float y, float z) => dst2(this.x, this.y, this.z, x, y, z);

    public Vector3 nor()
    {
        var l2 = x * x + y * y + z * z;
        if (l2 == 0f || l2 == 1f) return this;
        return scl(1f / (float)Math.Sqrt(l2));
    }

    public static float dot(float x1, float y1, float z1, float x2, float y2, float z2) => x1 * x2 + y1 * y2 + z1 * z2;

    public float dot(Vector3 vector) => x * vector.x + y * vector.y + z * vector.z;

    public float dot(float x, float y, float z) => this.x * x + this.y * y + this.z * z;

    public Vector3 crs(Vector3 vector) =>
        set(y * vector.z - z * vector.y, z * vector.x - x * vector.z, x * vector.y - y * vector.x);

    public Vector3 crs(float x, float y, float z) =>
        set(this.y * z - this.z * y, this.z * x - this.x * z, this.x * y - this.y * x);

    // ---- products with matrices and quaternions ------------------------------------------------

    public Vector3 mul4x3(float[] matrix) =>
        set(x * matrix[0] + y * matrix[3] + z * matrix[6] + matrix[9],
            x * matrix[1] + y * matrix[4] + z * matrix[7] + matrix[10],
            x * matrix[2] + y * matrix[5] + z * matrix[8] + matrix[11]);

    public Vector3 mul(Matrix4 matrix)
    {
        var l = matrix.val;
        return set(x * l[Matrix4.M00] + y * l[Matrix4.M01] + z * l[Matrix4.M02] + l[Matrix4.M03],
            x * l[Matrix4.M10] + y * l[Matrix4.M11] + z * l[Matrix4.M12] + l[Matrix4.M13],
            x * l[Matrix4.M20] + y * l[Matrix4.M21] + z * l[Matrix4.M22] + l[Matrix4.M23]);
    }

    public Vector3 traMul(Matrix4 matrix)
    {
        var l = matrix.val;
        return set(x * l[Matrix4.M00] + y * l[Matrix4.M10] + z * l[Matrix4.M20] + l[Matrix4.M30],
            x * l[Matrix4.M01] + y * l[Matrix4.M11] + z * l[Matrix4.M21] + l[Matrix4.M31],
            x * l[Matrix4.M02] + y * l[Matrix4.M12] + z * l[Matrix4.M22] + l[Matrix4.M32]);
    }

    public Vector3 mul(Matrix3 matrix)
    {
        var l = matrix.val;
        return set(x * l[Matrix3.M00] + y * l[Matrix3.M01] + z * l[Matrix3.M02],
            x * l[Matrix3.M10] + y * l[Matrix3.M11] + z * l[Matrix3.M12],
            x * l[Matrix3.M20] + y * l[Matrix3.M21] + z * l[Matrix3.M22]);
    }

    public Vector3 traMul(Matrix3 matrix)
    {
        var l = matrix.val;
        return set(x * l[Matrix3.M00] + y * l[Matrix3.M10] + z * l[Matrix3.M20],
            x * l[Matrix3.M01] + y * l[Matrix3.M11] + z * l[Matrix3.M21],
            x * l[Matrix3.M02] + y * l[Matrix3.M12] + z * l[Matrix3.M22]);
    }

    public Vector3 mul(Quaternion quat) => quat.transform(this);

    public Vector3 prj(Matrix4 matrix)
    {
        var l = matrix.val;
        var w = 1f / (x * l[Matrix4.M30] + y * l[Matrix4.M31] + z * l[Matrix4.M32] + l[Matrix4.M33]);
        return set((x * l[Matrix4.M00] + y * l[Matrix4.M01] + z * l[Matrix4.M02] + l[Matrix4.M03]) * w,
            (x * l[Matrix4.M10] + y * l[Matrix4.M11] + z * l[Matrix4.M12] + l[Matrix4.M13]) * w,
            (x * l[Matrix4.M20] + y * l[Matrix4.M21] + z * l[Matrix4.M22] + l[Matrix4.M23]) * w);
    }

    public Vector3 rot(Matrix4 matrix)
    {
        var l = matrix.val;
        return set(x * l[Matrix4.M00] + y * l[Matrix4.M01] + z * l[Matrix4.M02],
            x * l[Matrix4.M10] + y * l[Matrix4.M11] + z * l[Matrix4.M12],
            x * l[Matrix4.M20] + y * l[Matrix4.M21] + z * l[Matrix4.M22]);
    }

    public Vector3 unrotate(Matrix4 matrix)
    {
        var l = matrix.val;
        return set(x * l[Matrix4.M00] + y * l[Matrix4.M10] + z * l[Matrix4.M20],
            x * l[Matrix4.M01] + y * l[Matrix4.M11] + z * l[Matrix4.M21],
            x * l[Matrix4.M02] + y * l[Matrix4.M12] + z * l[Matrix4.M22]);
    }

    public Vector3 untransform(Matrix4 matrix)
    {
        var l = matrix.val;
        x -= l[Matrix4.M03];
        y -= l[Matrix4.M13];
        z -= l[Matrix4.M23];
        return unrotate(matrix);
    }

    // No angle or no axis is the identity turn. Applying the identity matrix would still turn a
    // negative zero into a positive one and an infinite component into not-a-number, so such a
    // turn returns the vector as it is.
    private static bool IsNoTurn(float angle, float axisX, float axisY, float axisZ) =>
        angle == 0 || len(axisX, axisY, axisZ) == 0;

    public Vector3 rotate(float degrees, float axisX, float axisY, float axisZ) =>
        IsNoTurn(degrees, axisX, axisY, axisZ) ? this : mul(tmpMat.setToRotation(axisX, axisY, axisZ, degrees));

    public Vector3 rotateRad(float radians, float axisX, float axisY, float axisZ) =>
        IsNoTurn(radians, axisX, axisY, axisZ) ? this : mul(tmpMat.setToRotationRad(axisX, axisY, axisZ, radians));

    public Vector3 rotate(Vector3 axis, float degrees) => rotate(degrees, axis.x, axis.y, axis.z);

    public Vector3 rotateRad(Vector3 axis, float radians) => rotateRad(radians, axis.x, axis.y, axis.z);

    // ---- tests ---------------------------------------------------------------------------------

    public bool isUnit() => isUnit(0.000000001f);

    public bool isUnit(float margin) => Math.Abs(len2() - 1f) < margin;

    public bool isZero() => x == 0 && y == 0 && z == 0;

    public bool isZero(float margin) => len2() < margin;

    public bool isOnLine(Vector3 other, float epsilon) =>
        len2(y * other.z - z * other.y, z * other.x - x * other.z, x * other.y - y * other.x) <= epsilon;

    public bool isOnLine(Vector3 other) =>
        len2(y * other.z - z * other.y, z * other.x - x * other.z, x * other.y - y * other.x) <= MathUtils.FLOAT_ROUNDING_ERROR;

    public bool isCollinear(Vector3 other, float epsilon) => isOnLine(other, epsilon) && hasSameDirection(other);

    public bool isCollinear(Vector3 other) => isOnLine(other) && hasSameDirection(other);

    public bool isCollinearOpposite(Vector3 other, float epsilon) => isOnLine(other, epsilon) && hasOppositeDirection(other);

    public bool isCollinearOpposite(Vector3 other) => isOnLine(other) && hasOppositeDirection(other);

    public bool isPerpendicular(Vector3 vector) => MathUtils.isZero(dot(vector));

    public bool isPerpendicular(Vector3 vector, float epsilon) => MathUtils.isZero(dot(vector), epsilon);

    public bool hasSameDirection(Vector3 vector) => dot(vector) > 0;

    public bool hasOppositeDirection(Vector3 vector) => dot(vector) < 0;

    // ---- blends and limits ---------------------------------------------------------------------

    /// <summary>this · (1 − alpha) + target · alpha, as in 2D, so alpha 1 lands on the target exactly.</summary>
    public Vector3 lerp(Vector3 target, float alpha)
    {
        var invAlpha = 1.0f - alpha;
        x = x * invAlpha + target.x * alpha;
        y = y * invAlpha + target.y * alpha;
        z = z * invAlpha + target.z * alpha;
        return this;
    }

    /// <summary>Spherical blend between unit vectors.</summary>
    public Vector3 slerp(Vector3 target, float alpha)
    {
        var d = dot(target);
        if (d > 0.9995 || d < -0.9995) return lerp(target, alpha);

        var theta0 = (float)Math.Acos(d);
        var theta = theta0 * alpha;
        var st = (float)Math.Sin(theta);
        var tx = target.x - x * d;
        var ty = target.y - y * d;
        var tz = target.z - z * d;
        var l2 = tx * tx + ty * ty + tz * tz;
        var dl = st * (l2 < 0.0001f ? 1f : 1f / (float)Math.Sqrt(l2));
        return scl((float)Math.Cos(theta)).add(tx * dl, ty * dl, tz * dl).nor();
    }

    public Vector3 limit(float limit)
    {
        if (len2() > limit * limit)
        {
            nor();
            scl(limit);
        }
        return this;
    }

    public Vector3 clamp(float min, float max)
    {
        var l2 = len2();
        if (l2 == 0f) return this;
        if (l2 > max * max) return nor().scl(max);
        if (l2 < min * min) return nor().scl(min);
        return this;
    }

    public string toString() =>
        x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture) + "," +
        z.ToString(CultureInfo.InvariantCulture);

    public int hashCode()
    {
        const int prime = 31;
        var result = 1;
        unchecked
        {
            result = prime * result + NumberUtils.floatToRawIntBits(x);
            result = prime * result + NumberUtils.floatToRawIntBits(y);
            result = prime * result + NumberUtils.floatToRawIntBits(z);
        }
        return result;
    }

    public bool epsilonEquals(Vector3? other, float epsilon)
    {
        if (other is null) return false;
        if (Math.Abs(other.x - x) > epsilon) return false;
        if (Math.Abs(other.y - y) > epsilon) return false;
        if (Math.Abs(other.z - z) > epsilon) return false;
        return true;
    }

    public bool epsilonEquals(float x, float y, float z, float epsilon)
    {
        if (Math.Abs(x - this.x) > epsilon) return false;
        if (Math.Abs(y - this.y) > epsilon) return false;
        if (Math.Abs(z - this.z) > epsilon) return false;
        return true;
    }
}
