/*
 * Turns elapsed fraction into eased fraction with closed formulas and no state beyond a read of
 * the default ease. Evaluate settles both ends first, then picks a formula by curve. Power,
 * elastic and bounce curves share helpers written in their Out form; the In form is that helper
 * mirrored as 1 - f(1 - t), and InOut joins two half-size copies at 0.5.
 */
namespace Engine.Tweening;

/// <summary>Evaluates an <see cref="Ease"/> at a fraction 0..1 of its duration.</summary>
public static class EaseMath
{
    private const float BackOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends return exact values because some formulas miss them: InExpo would give 2^-10,
        // about 0.001, at 0. Between the ends, Back and Elastic results may leave 0..1, so callers
        // must not assume that range.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return OutPow(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return MathF.Pow(t, 4);
            case Ease.OutQuart: return OutPow(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return MathF.Pow(t, 5);
            case Ease.OutQuint: return OutPow(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InElastic: return 1f - ElasticOut(1f - t);
            case Ease.OutElastic: return ElasticOut(t);
            case Ease.InOutElastic:
                return t < 0.5f ? 0.5f * (1f - ElasticOut(1f - 2f * t)) : 0.5f * ElasticOut(2f * t - 1f) + 0.5f;
            // Negative until t reaches about 0.63 (1.70158 / 2.70158), which is the pull back
            // before the move.
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
            }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                var u = t * 2f;
                // u runs 0..2, and both halves give 0.5 at u = 1, so the curve has no jump there.
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * BounceOut(2f * t - 1f) + 0.5f;
            // The guard stops endless recursion when the default is itself Unset; that case falls
            // through to linear.
            case Ease.Unset when Tweens.DefaultEase != Ease.Unset:
                return Evaluate(Tweens.DefaultEase, t);
            default:
                return t;
        }
    }

    private static float OutPow(float t, int power) => 1f - MathF.Pow(1f - t, power);

    /// <summary>
    /// With power 2, 0.25 gives 0.125 and 0.75 gives 0.875.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f * t, power) * 0.5f : 1f - MathF.Pow(2f - 2f * t, power) * 0.5f;

    private static float ElasticOut(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float period = 0.3f;
        // A quarter period of shift makes the sine -1 at t = 0, so the curve starts at 0.
        const float shift = period / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / period) + 1f;
    }

    private static float BounceOut(float t)
    {
        // n equals d squared, so the first arc reaches 1 at t = 1/d. Each later arc is re-centred
        // and raised to meet 1 at its edges, such as 0.25 + 0.75; changing one number breaks the
        // joins.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
