/*
 * Supplies the arithmetic a Tweener needs per value type: a mix of start and end, and a sum for
 * relative ends.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>The value kinds an animation can move.</summary>
internal static class TweenValues
{
    public static readonly TweenValueOps<float> Float = new((a, b, t) => a + (b - a) * t, (a, b) => a + b);

    public static readonly TweenValueOps<Vector2> Vector2 =
        new((a, b, t) => a + (b - a) * t, (a, b) => a + b);

    public static readonly TweenValueOps<Vector3> Vector3 =
        new((a, b, t) => a + (b - a) * t, (a, b) => a + b);

    public static readonly TweenValueOps<Color> Color =
        new((a, b, t) => Engine.Color.LerpUnclamped(a, b, t), (a, b) => a + b);

    /// <summary>
    /// The product's order matters: a relative change turns about the start rotation's own axes.
    /// </summary>
    public static readonly TweenValueOps<Quaternion> Quaternion = new(LerpRotation, (a, b) => a * b);

    /// <summary>Spherical mix; past 1 the whole turn from a to b is applied again for each full round.</summary>
    private static Quaternion LerpRotation(Quaternion a, Quaternion b, float t)
    {
        var rounds = (int)MathF.Floor(t);
        var fraction = t - rounds;
        if (rounds <= 0) return System.Numerics.Quaternion.Slerp(a, b, t);
        var turn = b * System.Numerics.Quaternion.Inverse(a);
        var q = System.Numerics.Quaternion.Slerp(a, b, fraction);
        // At t = 2.25 the quarter-way mix gets the whole turn twice; at t = 1 the mix is a, and
        // one turn brings it to b.
        for (var i = 0; i < rounds; i++) q = turn * q;
        return System.Numerics.Quaternion.Normalize(q);
    }
}
