/*
 * Composes, applies and extracts 3D rotations held in four mutable floats. Changing methods write
 * the receiver and return it, so calls chain; products, sums and scalings are worked out from the
 * old components and then stored through set. Axis-angle and cross-product setters end in
 * setFromAxisRad, matrix setters in setFromAxes. Applying a rotation to a vector goes through two
 * static scratch quaternions that all instances share. The rotation formulas expect unit length,
 * and mul, add and slerp do not restore it, so call nor where rounding or blending may have
 * changed the length.
 */
using System.Globalization;
using Game_Pasik.GameManager.Gdx;

namespace Game_Pasik.GameManager.V;

/// <summary>
/// Rotation quaternion (x, y, z, w) of the geometry library: Hamilton products, axis and angle,
/// Euler angles (yaw about +y, pitch about +x, roll about +z), matrices, blends and swing-twist.
/// </summary>
public class Quaternion
{
    /// <summary>
    /// Serves two checks: how far the squared length may be from 1 before nor acts, and how small
    /// the sine of the half angle may be before getAxisAngleRad stops dividing by it.
    /// </summary>
    public static readonly float NORMALIZATION_TOLERANCE = 0.00001f;
    /// <summary>
    /// Scratch values for transform, which overwrites both on each call; nothing may rely on their
    /// contents afterwards.
    /// </summary>
    private static readonly Quaternion tmp1 = new(0, 0, 0, 0);
    private static readonly Quaternion tmp2 = new(0, 0, 0, 0);

    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) => set(x, y, z, w);

    public Quaternion() => idt();

    public Quaternion(Quaternion quaternion) => set(quaternion);

    public Quaternion(Vector3 axis, float angle) => set(axis, angle);

    /// <summary>
    /// The arguments are evaluated before any field is written, so mul, add and the scaling
    /// overload can pass expressions over the old components without temporaries going stale.
    /// </summary>
    public Quaternion set(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
        return this;
    }

    public Quaternion set(Quaternion quaternion) => set(quaternion.x, quaternion.y, quaternion.z, quaternion.w);

    /// <summary>The turn of <paramref name="angle"/> degrees about the axis.</summary>
    public Quaternion set(Vector3 axis, float angle) => setFromAxisRad(axis.x, axis.y, axis.z, angle * MathUtils.degreesToRadians);

    public Quaternion cpy() => new(this);

    public static float len(float x, float y, float z, float w) => (float)Math.Sqrt(x * x + y * y + z * z + w * w);

    public float len() => (float)Math.Sqrt(x * x + y * y + z * z + w * w);

    public static float len2(float x, float y, float z, float w) => x * x + y * y + z * z + w * w;

    public float len2() => x * x + y * y + z * z + w * w;

    public string toString() =>
        "[" + F(x) + "|" + F(y) + "|" + F(z) + "|" + F(w) + "]";

    /// <summary>
    /// The invariant culture keeps the decimal separator a point whatever the machine's regional
    /// settings.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    public Quaternion setEulerAngles(float yaw, float pitch, float roll) =>
        setEulerAnglesRad(yaw * MathUtils.degreesToRadians, pitch * MathUtils.degreesToRadians, roll * MathUtils.degreesToRadians);

    /// <summary>
    /// Multiplies out yaw × pitch × roll from the half-angle sines and cosines, so a vector is
    /// rolled first, then pitched, then yawed. Swapping factors would give a different rotation,
    /// because quaternion products do not commute. With yaw π/2 and the other two 0 the result is
    /// (0, 0.7071, 0, 0.7071).
    /// </summary>
    public Quaternion setEulerAnglesRad(float yaw, float pitch, float roll)
    {
        var hr = roll * 0.5f;
        var shr = (float)Math.Sin(hr);
        var chr = (float)Math.Cos(hr);
        var hp = pitch * 0.5f;
        var shp = (float)Math.Sin(hp);
        var chp = (float)Math.Cos(hp);
        var hy = yaw * 0.5f;
        var shy = (float)Math.Sin(hy);
        var chy = (float)Math.Cos(hy);
        var chy_shp = chy * shp;
        var shy_chp = shy * chp;
        var chy_chp = chy * chp;
        var shy_shp = shy * shp;

        x = chy_shp * chr + shy_chp * shr;
        y = shy_chp * chr - chy_shp * shr;
        z = chy_chp * shr - shy_shp * chr;
        w = chy_chp * chr + shy_shp * shr;
        return this;
    }

    public int getGimbalPole()
    {
        var t = y * x + z * w;
        return t > 0.499f ? 1 : t < -0.499f ? -1 : 0;
    }

    public float getRollRad()
    {
        var pole = getGimbalPole();
        return pole == 0
            ? MathUtils.atan2(2f * (w * z + y * x), 1f - 2f * (x * x + z * z))
            : pole * 2f * MathUtils.atan2(y, w);
    }

    public float getRoll() => getRollRad() * MathUtils.radiansToDegrees;

    public float getPitchRad()
    {
        var pole = getGimbalPole();
        return pole == 0 ? (float)Math.Asin(2f * (w * x - z * y)) : pole * MathUtils.PI * 0.5f;
    }

    public float getPitch() => getPitchRad() * MathUtils.radiansToDegrees;

    public float getYawRad() =>
        getGimbalPole() == 0 ? MathUtils.atan2(2f * (y * w + x * z), 1f - 2f * (y * y + x * x)) : 0f;

    public float getYaw() => getYawRad() * MathUtils.radiansToDegrees;

    public Quaternion idt() => set(0, 0, 0, 1);

    public bool isIdentity() =>
        MathUtils.isZero(x) && MathUtils.isZero(y) && MathUtils.isZero(z) && MathUtils.isEqual(w, 1f);

    public bool isIdentity(float tolerance) =>
        MathUtils.isZero(x, tolerance) && MathUtils.isZero(y, tolerance) && MathUtils.isZero(z, tolerance) &&
        MathUtils.isEqual(w, 1f, tolerance);

    /// <summary>
    /// Scales to unit length. The test uses the squared length, so the square root is taken only
    /// when a correction is due: 1.000005 is left alone, 1.1 is corrected. An all-zero quaternion
    /// stays zero instead of being divided by 0.
    /// </summary>
    public Quaternion nor()
    {
        var l = len2();
        if (l != 0f && Math.Abs(l - 1f) > NORMALIZATION_TOLERANCE)
        {
            l = (float)Math.Sqrt(l);
            w /= l;
            x /= l;
            y /= l;
            z /= l;
        }
        return this;
    }

    /// <summary>
    /// For a unit quaternion this is the inverse rotation; at another length it is the inverse only
    /// up to a scale factor.
    /// </summary>
    public Quaternion conjugate()
    {
        x = -x;
        y = -y;
        z = -z;
        return this;
    }

    /// <summary>Turns the vector in place by this quaternion and returns the vector.</summary>
    public Vector3 transform(Vector3 v)
    {
        // Computes this × v × conjugate(this), with the vector as a quaternion whose w is 0. The
        // conjugate goes into tmp2 first, then the vector and this are multiplied on from the
        // left, in that order. The receiver is only read. At unit length the vector keeps its
        // length; a quaternion of length 2 would stretch it fourfold. Example: (0, 0, 0.7071,
        // 0.7071) turns (1, 0, 0) into (0, 1, 0).
        tmp2.set(this);
        tmp2.conjugate();
        tmp2.mulLeft(tmp1.set(v.x, v.y, v.z, 0)).mulLeft(this);
        v.x = tmp2.x;
        v.y = tmp2.y;
        v.z = tmp2.z;
        return v;
    }

    /// <summary>this = this × other.</summary>
    public Quaternion mul(Quaternion other) => mul(other.x, other.y, other.z, other.w);

    /// <summary>
    /// The argument stands on the right, so when the product is applied to a vector the argument's
    /// rotation acts first and the old receiver's second. All four results are computed before set
    /// writes, so a quaternion may be multiplied by itself.
    /// </summary>
    public Quaternion mul(float x, float y, float z, float w)
    {
        var newX = this.w * x + this.x * w + this.y * z - this.z * y;
        var newY = this.w * y + this.y * w + this.z * x - this.x * z;
        var newZ = this.w * z + this.z * w + this.x * y - this.y * x;
        var newW = this.w * w - this.x * x - this.y * y - this.z * z;
        return set(newX, newY, newZ, newW);
    }

    /// <summary>this = other × this.</summary>
    public Quaternion mulLeft(Quaternion other) => mulLeft(other.x, other.y, other.z, other.w);

    /// <summary>
    /// Mirror of mul: the argument stands on the left, so its rotation acts after the one already
    /// held. The cross-product terms change sign against mul, which is the whole difference between
    /// the two orders.
    /// </summary>
    public Quaternion mulLeft(float x, float y, float z, float w)
    {
        var newX = w * this.x + x * this.w + y * this.z - z * this.y;
        var newY = w * this.y + y * this.w + z * this.x - x * this.z;
        var newZ = w * this.z + z * this.w + x * this.y - y * this.x;
        var newW = w * this.w - x * this.x - y * this.y - z * this.z;
        return set(newX, newY, newZ, newW);
    }

    public Quaternion add(Quaternion quaternion) => add(quaternion.x, quaternion.y, quaternion.z, quaternion.w);

    public Quaternion add(float qx, float qy, float qz, float qw) => set(x + qx, y + qy, z + qz, w + qw);

    /// <summary>
    /// Scales w along with the vector part, so this changes the length and not the angle of the
    /// turn.
    /// </summary>
    public Quaternion mul(float scalar) => set(x * scalar, y * scalar, z * scalar, w * scalar);

    /// <summary>Writes the 4x4 rotation matrix, column by column, into 16 floats.</summary>
    public void toMatrix(float[] matrix)
    {
        // The sums below give a pure rotation only at unit length. As each term is a product of
        // two components, a quaternion and its negative give the same matrix. Example: the quarter
        // turn (0, 0, 0.7071, 0.7071) has zz = zw = 0.5, so M00 and M11 become 0, M01 becomes -1
        // and M10 becomes 1.
        var xx = x * x;
        var xy = x * y;
        var xz = x * z;
        var xw = x * w;
        var yy = y * y;
        var yz = y * z;
        var yw = y * w;
        var zz = z * z;
        var zw = z * w;
        matrix[Matrix4.M00] = 1 - 2 * (yy + zz);
        matrix[Matrix4.M01] = 2 * (xy - zw);
        matrix[Matrix4.M02] = 2 * (xz + yw);
        matrix[Matrix4.M03] = 0;
        matrix[Matrix4.M10] = 2 * (xy + zw);
        matrix[Matrix4.M11] = 1 - 2 * (xx + zz);
        matrix[Matrix4.M12] = 2 * (yz - xw);
        matrix[Matrix4.M13] = 0;
        matrix[Matrix4.M20] = 2 * (xz - yw);
        matrix[Matrix4.M21] = 2 * (yz + xw);
        matrix[Matrix4.M22] = 1 - 2 * (xx + yy);
        matrix[Matrix4.M23] = 0;
        matrix[Matrix4.M30] = 0;
        matrix[Matrix4.M31] = 0;
        matrix[Matrix4.M32] = 0;
        matrix[Matrix4.M33] = 1;
    }

    public Quaternion setFromAxis(Vector3 axis, float degrees) => setFromAxis(axis.x, axis.y, axis.z, degrees);

    public Quaternion setFromAxis(float x, float y, float z, float degrees) =>
        setFromAxisRad(x, y, z, degrees * MathUtils.degreesToRadians);

    public Quaternion setFromAxisRad(Vector3 axis, float radians) => setFromAxisRad(axis.x, axis.y, axis.z, radians);

    /// <summary>
    /// Accepts an axis of nonzero length and scales it to 1 itself. Axis (0, 0, 5) with π/2 gives d
    /// = 0.2 and a half angle of π/4, hence (0, 0, 0.7071, 0.7071).
    /// </summary>
    public Quaternion setFromAxisRad(float x, float y, float z, float radians)
    {
        var d = Vector3.len(x, y, z);
        // A zero axis names no direction, so the result is no turn at all, whatever the angle;
        // this also keeps the division below from running on 0.
        if (d == 0f) return idt();
        d = 1f / d;
        var half = radians * 0.5f;
        var lSin = (float)Math.Sin(half);
        var lCos = (float)Math.Cos(half);
        return set(d * x * lSin, d * y * lSin, d * z * lSin, lCos).nor();
    }

    public Quaternion setFromMatrix(bool normalizeAxes, Matrix4 matrix)
    {
        // Hands over the upper-left 3x3 part row by row; the translation and the last row play no
        // role.
        var v = matrix.val;
        return setFromAxes(normalizeAxes, v[Matrix4.M00], v[Matrix4.M01], v[Matrix4.M02], v[Matrix4.M10],
            v[Matrix4.M11], v[Matrix4.M12], v[Matrix4.M20], v[Matrix4.M21], v[Matrix4.M22]);
    }

    public Quaternion setFromMatrix(Matrix4 matrix) => setFromMatrix(false, matrix);

    public Quaternion setFromMatrix(bool normalizeAxes, Matrix3 matrix)
    {
        var v = matrix.val;
        return setFromAxes(normalizeAxes, v[Matrix3.M00], v[Matrix3.M01], v[Matrix3.M02], v[Matrix3.M10],
            v[Matrix3.M11], v[Matrix3.M12], v[Matrix3.M20], v[Matrix3.M21], v[Matrix3.M22]);
    }

    public Quaternion setFromMatrix(Matrix3 matrix) => setFromMatrix(false, matrix);

    public Quaternion setFromAxes(float xx, float xy, float xz, float yx, float yy, float yz, float zx, float zy, float zz) =>
        setFromAxes(false, xx, xy, xz, yx, yy, yz, zx, zy, zz);

    /// <summary>The quaternion of the rotation matrix whose rows are the three axes.</summary>
    public Quaternion setFromAxes(bool normalizeAxes, float xx, float xy, float xz, float yx, float yy, float yz,
        float zx, float zy, float zz)
    {
        // Removes scale from the rows, which the formulas below need to be of unit length and at
        // right angles. A row of length 0 must not get here, since its reciprocal is infinite and
        // the products become NaN.
        if (normalizeAxes)
        {
            var lx = 1f / Vector3.len(xx, xy, xz);
            var ly = 1f / Vector3.len(yx, yy, yz);
            var lz = 1f / Vector3.len(zx, zy, zz);
            xx *= lx;
            xy *= lx;
            xz *= lx;
            yx *= ly;
            yy *= ly;
            yz *= ly;
            zx *= lz;
            zy *= lz;
            zz *= lz;
        }
        var t = xx + yy + zz;

        // The trace equals 4w² - 1 for a rotation matrix, so a trace of 0 or more means w is at
        // least 0.5 in size and s is at least 1, a sound divisor. The identity has t = 3, s = 2,
        // and so w = 1 and x = y = z = 0.
        if (t >= 0)
        {
            var s = (float)Math.Sqrt(t + 1);
            w = 0.5f * s;
            s = 0.5f / s;
            x = (zy - yz) * s;
            y = (xz - zx) * s;
            z = (yx - xy) * s;
        }
        else if (xx > yy && xx > zz)
        {
            // With a negative trace w may be close to 0, so the largest diagonal entry chooses
            // which of x, y and z to take from the square root; dividing by that one keeps
            // rounding errors small. Example: diagonal (1, -1, -1), a half turn about x, gives s =
            // 2, x = 1 and the rest 0. The next two branches do the same for y and z.
            var s = (float)Math.Sqrt((double)xx + 1.0 - yy - zz);
            x = s * 0.5f;
            s = 0.5f / s;
            y = (yx + xy) * s;
            z = (xz + zx) * s;
            w = (zy - yz) * s;
        }
        else if (yy > zz)
        {
            var s = (float)Math.Sqrt((double)yy + 1.0 - xx - zz);
            y = s * 0.5f;
            s = 0.5f / s;
            x = (yx + xy) * s;
            z = (zy + yz) * s;
            w = (xz - zx) * s;
        }
        else
        {
            var s = (float)Math.Sqrt((double)zz + 1.0 - xx - yy);
            z = s * 0.5f;
            s = 0.5f / s;
            x = (xz + zx) * s;
            y = (zy + yz) * s;
            w = (yx - xy) * s;
        }
        return this;
    }

    /// <summary>
    /// Builds the turn that carries v1 onto v2: their cross product is the axis and the arc cosine
    /// of their dot product the angle. Both should be unit vectors, or the dot product is no
    /// cosine. Equal vectors give a zero axis, which setFromAxisRad turns into the identity.
    /// </summary>
    public Quaternion setFromCross(Vector3 v1, Vector3 v2)
    {
        // Rounding can push the dot product of unit vectors just past 1, where Acos returns NaN;
        // the clamp prevents that.
        var dot = MathUtils.clamp(v1.dot(v2), -1f, 1f);
        var angle = (float)Math.Acos(dot);
        return setFromAxisRad(v1.y * v2.z - v1.z * v2.y, v1.z * v2.x - v1.x * v2.z, v1.x * v2.y - v1.y * v2.x, angle);
    }

    public Quaternion setFromCross(float x1, float y1, float z1, float x2, float y2, float z2)
    {
        var dot = MathUtils.clamp(Vector3.dot(x1, y1, z1, x2, y2, z2), -1f, 1f);
        var angle = (float)Math.Acos(dot);
        return setFromAxisRad(y1 * z2 - z1 * y2, z1 * x2 - x1 * z2, x1 * y2 - y1 * x2, angle);
    }

    /// <summary>Spherical blend toward <paramref name="end"/> along the shorter arc; not normalised.</summary>
    public Quaternion slerp(Quaternion end, float alpha)
    {
        // The cosine of the angle between the two as 4D vectors, provided both have unit length.
        // Its size tells how far apart they are, its sign whether end must be negated.
        var d = x * end.x + y * end.y + z * end.z + w * end.w;
        var absDot = d < 0f ? -d : d;

        var scale0 = 1f - alpha;
        var scale1 = alpha;

        // Below a cosine of 0.9 the weights follow the arc; closer than that the plain linear
        // weights stay, because the sine in the divisor tends to 0. Example: cosine 0 and alpha
        // 0.5 give both weights 0.7071, where linear ones would be 0.5.
        if (1 - absDot > 0.1)
        {
            var angle = Math.Acos(absDot);
            var invSinTheta = 1f / Math.Sin(angle);
            scale0 = (float)(Math.Sin((1f - alpha) * angle) * invSinTheta);
            scale1 = (float)(Math.Sin(alpha * angle) * invSinTheta);
        }

        // A quaternion and its negative are the same rotation, so flipping the weight of end takes
        // the nearer of the two without modifying end.
        if (d < 0f) scale1 = -scale1;

        x = scale0 * x + scale1 * end.x;
        y = scale0 * y + scale1 * end.y;
        z = scale0 * z + scale1 * end.z;
        w = scale0 * w + scale1 * end.w;
        return this;
    }

    /// <summary>
    /// Hashes the same raw bits that equals compares, so equal quaternions have equal hashes. The
    /// value changes whenever a component does.
    /// </summary>
    public int hashCode()
    {
        const int prime = 31;
        var result = 1;
        unchecked
        {
            result = prime * result + NumberUtils.floatToRawIntBits(w);
            result = prime * result + NumberUtils.floatToRawIntBits(x);
            result = prime * result + NumberUtils.floatToRawIntBits(y);
            result = prime * result + NumberUtils.floatToRawIntBits(z);
        }
        return result;
    }

    public bool equals(object? obj)
    {
        if (ReferenceEquals(this, obj)) return true;
        if (obj is not Quaternion other) return false;
        // Compares bit patterns, not numbers: 0 and -0 differ, and a NaN equals a NaN with the
        // same bits. A quaternion and its negative also count as different.
        return NumberUtils.floatToRawIntBits(other.w) == NumberUtils.floatToRawIntBits(w) &&
               NumberUtils.floatToRawIntBits(other.x) == NumberUtils.floatToRawIntBits(x) &&
               NumberUtils.floatToRawIntBits(other.y) == NumberUtils.floatToRawIntBits(y) &&
               NumberUtils.floatToRawIntBits(other.z) == NumberUtils.floatToRawIntBits(z);
    }

    public static float dot(float x1, float y1, float z1, float w1, float x2, float y2, float z2, float w2) =>
        x1 * x2 + y1 * y2 + z1 * z2 + w1 * w2;

    public float dot(Quaternion other) => x * other.x + y * other.y + z * other.z + w * other.w;

    public float dot(float x, float y, float z, float w) => this.x * x + this.y * y + this.z * z + this.w * w;

    public float getAxisAngle(Vector3 axis) => getAxisAngleRad(axis) * MathUtils.radiansToDegrees;

    /// <summary>Writes the turn axis into <paramref name="axis"/> and returns the angle in radians.</summary>
    public float getAxisAngleRad(Vector3 axis)
    {
        // Acos is undefined above 1, so such a quaternion is normalised first; this changes the
        // receiver itself.
        if (w > 1) nor();
        var angle = (float)(2.0 * Math.Acos(w));
        // For a unit quaternion this is the sine of half the angle, the factor by which the axis
        // is multiplied inside x, y and z.
        var s = Math.Sqrt(1 - w * w);
        // With almost no turn the axis is undetermined and dividing would blow up rounding noise,
        // so the raw components are copied; the axis may then be far shorter than 1.
        if (s < NORMALIZATION_TOLERANCE)
        {
            axis.x = x;
            axis.y = y;
            axis.z = z;
        }
        else
        {
            axis.x = (float)(x / s);
            axis.y = (float)(y / s);
            axis.z = (float)(z / s);
        }
        return angle;
    }

    /// <summary>
    /// Divides by the length only when w exceeds 1, and unlike getAxisAngleRad leaves the receiver
    /// unchanged. For w = 0.7071 the angle is about π/2.
    /// </summary>
    public float getAngleRad() => (float)(2.0 * Math.Acos(w > 1 ? w / len() : w));

    public float getAngle() => getAngleRad() * MathUtils.radiansToDegrees;

    /// <summary>Splits this into swing × twist about a unit axis.</summary>
    public void getSwingTwist(float axisX, float axisY, float axisZ, Quaternion swing, Quaternion twist)
    {
        // Projects the vector part onto the axis. That projection together with w, normalised, is
        // the share of the turn about the axis. The receiver, swing and twist must be three
        // different objects, as both outputs are written while the receiver is still needed.
        var d = Vector3.dot(x, y, z, axisX, axisY, axisZ);
        twist.set(axisX * d, axisY * d, axisZ * d, w).nor();
        // Solves swing × twist = this for swing by multiplying this with the inverse of twist,
        // which is its conjugate because twist was just normalised.
        swing.set(twist).conjugate().mulLeft(this);
    }

    public void getSwingTwist(Vector3 axis, Quaternion swing, Quaternion twist) =>
        getSwingTwist(axis.x, axis.y, axis.z, swing, twist);

    /// <summary>
    /// Finds the angle of the twist part without building it: w divided by the length of the
    /// projected quaternion is the cosine of half the angle. The axis must have unit length.
    /// </summary>
    public float getAngleAroundRad(float axisX, float axisY, float axisZ)
    {
        var d = Vector3.dot(x, y, z, axisX, axisY, axisZ);
        var l2 = len2(axisX * d, axisY * d, axisZ * d, w);
        // A length of 0 means neither the projection nor w is left, so 0 is returned rather than
        // dividing by it.
        return l2 == 0f ? 0f : (float)(2.0 * Math.Acos(w / Math.Sqrt(l2)));
    }

    public float getAngleAroundRad(Vector3 axis) => getAngleAroundRad(axis.x, axis.y, axis.z);

    public float getAngleAround(float axisX, float axisY, float axisZ) =>
        getAngleAroundRad(axisX, axisY, axisZ) * MathUtils.radiansToDegrees;

    public float getAngleAround(Vector3 axis) => getAngleAround(axis.x, axis.y, axis.z);
}
