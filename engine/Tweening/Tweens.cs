/*
 * Builds animations and hands them to the TweenManager of whichever world is current at the call.
 * Each factory ends in Register, so an animation plays without a further call, and settings
 * chained on the result are in place before the manager's next pass. Lookup and killing go through
 * the same manager and match by Equals on target or id.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Makes and finds value animations of the current world.</summary>
public static class Tweens
{
    /// <summary>The ease of animations that set none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new Tweener<float>(getter, setter, endValue, duration, TweenValues.Float));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, endValue, duration, TweenValues.Vector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, endValue, duration, TweenValues.Vector3));

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new Tweener<Quaternion>(getter, setter, endValue, duration, TweenValues.Quaternion));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new Tweener<Color>(getter, setter, endValue, duration, TweenValues.Color));

    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (an empty sequence).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        // The sequence is already registered here; setting the clock afterwards still works
        // because the manager reads IsUnscaled anew each frame.
        var s = Sequence();
        s.AppendInterval(delay).AppendCallback(callback);
        s.IsUnscaled = unscaled;
        return s;
    }

    /// <summary>Kills every top-level animation whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        // A null key would equal the unset target or id of unrelated animations and kill them too.
        ArgumentNullException.ThrowIfNull(targetOrId);
        return TweenManager.Current.Kill(targetOrId, complete);
    }

    public static int KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);

    /// <summary>Live top-level animations of a target or id.</summary>
    public static IReadOnlyList<Tween> Of(object targetOrId) =>
        TweenManager.Current.Live.Where(t => t.Parent is null && (Equals(t.Target, targetOrId) || Equals(t.Id, targetOrId))).ToArray();

    /// <summary>
    /// Paused animations, and completed ones kept by AutoKill = false, are found by Of but don't
    /// count here.
    /// </summary>
    public static bool IsTweening(object targetOrId) => Of(targetOrId).Any(t => t.IsPlaying());

    internal static T Register<T>(T tween) where T : Tween
    {
        // An animation registered from a callback during the manager's pass first advances in the
        // next frame, since the pass walks a copy.
        TweenManager.Current.Add(tween);
        return tween;
    }
}
