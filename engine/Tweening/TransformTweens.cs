/*
 * Builds animations by handing Tweens.To a getter and a setter that close over the transform, plus
 * an end value and a duration. The transform is then set as the target, which is what lets DOKill,
 * called on that same transform, find them. Rotation animates a quaternion in Fast mode and the
 * raw Euler angles otherwise, so a 360 degree turn is kept only in the second case.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Animation shortcuts of transforms; each animation's target is the transform.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Writes the whole world position at each step, so a DOMoveX or DOMoveY running on the same
    /// transform would be overwritten or overwrite it.
    /// </summary>
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// The setter reads the position afresh and replaces X alone: from (1, 2, 3), a value of 5
    /// gives (5, 2, 3). This lets it run beside DOMoveY without undoing its changes.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// Rereads the local position on each write, so Y and Z keep whatever other code or animations
    /// gave them meanwhile.
    /// </summary>
    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, endValue, duration)
            .SetTarget(t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, endValue, duration)
            .SetTarget(t);

    /// <summary>
    /// Takes a scale per axis; the overload with a single number passes through here, so both set
    /// the target the same way.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    /// <summary>Scales evenly on all three axes.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue), duration);

    /// <summary>Turns the world rotation to the given Euler angles (degrees).</summary>
    public static Tween DORotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(() => t.Rotation, q => t.Rotation = q, EulerMath.FromEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(() => t.EulerAngles, e => t.EulerAngles = e, endEuler, duration).SetTarget(t);

    /// <summary>Turns the local rotation to the given Euler angles (degrees).</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, EulerMath.FromEuler(endEuler), duration).SetTarget(t)
            : Tweens.To(() => t.LocalEulerAngles, e => t.LocalEulerAngles = e, endEuler, duration).SetTarget(t);

    /// <summary>Kills the animations whose target is this component; returns how many.</summary>
    public static int DOKill(this Component target, bool complete = false) => Tweens.Kill(target, complete);
}
