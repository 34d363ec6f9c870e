using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game.FishTable;

/// <summary>
/// A position shake as value animation: the object jumps between random offsets of the given
/// strength, <c>vibrato</c> times a second, each jump turned from the opposite of the last by up to
/// <c>randomness</c> degrees, shrinking to nothing when fading out, and ends where it began.
/// </summary>
public static class TableShake
{
    public static Tween ShakeLocalPosition(Transform t, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var origin = t.LocalPosition;
        var jumps = Math.Max(1, (int)MathF.Round(vibrato * duration));
        var stops = new Vector3[jumps + 2];
        var angle = Brisk_MathUtil.Random(0f, 360f);
        for (var i = 1; i <= jumps; i++)
        {
            var fade = fadeOut ? (float)(jumps - i + 1) / jumps : 1f;
            angle += 180 + Brisk_MathUtil.Random(-randomness, randomness);
            var rad = angle * MathF.PI / 180;
            stops[i] = new Vector3(MathF.Cos(rad) * strength.X * fade, MathF.Sin(rad) * strength.Y * fade, 0);
        }
        var segments = stops.Length - 1;
        return Tweens.To(() => 0f, p =>
            {
                if (t.IsDestroyed) return;
                var at = Math.Clamp(p, 0f, 1f) * segments;
                var i = Math.Min((int)at, segments - 1);
                t.LocalPosition = origin + Vector3.Lerp(stops[i], stops[i + 1], at - i);
            }, 1f, duration)
            .SetEase(Ease.Linear)
            .SetTarget(t);
    }
}
