/*
 * Wraps a component's property in a getter and a setter for Tweens.To, then sets the component as
 * target. That target lets Tweens.Kill find the animation, and makes it kill itself before the
 * next write once the component is destroyed.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Animation shortcuts of UI components; each animation's target is the component.</summary>
public static class UITweens
{
    public static Tweener<Vector2> DOAnchorPos(this RectTransform t, Vector2 endValue, float duration) =>
        Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// The setter rereads the position and replaces only X, so an X and a Y animation can run
    /// together.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform t, float endValue, float duration) =>
        Tweens.To(() => t.AnchoredPosition.X, x => t.AnchoredPosition = t.AnchoredPosition with { X = x }, endValue, duration)
            .SetTarget(t);

    public static Tweener<float> DOAnchorPosY(this RectTransform t, float endValue, float duration) =>
        Tweens.To(() => t.AnchoredPosition.Y, y => t.AnchoredPosition = t.AnchoredPosition with { Y = y }, endValue, duration)
            .SetTarget(t);

    /// <summary>
    /// Writes alpha as well, so it competes with a DOFade on the same graphic.
    /// </summary>
    public static Tweener<Color> DOColor(this Graphic g, Color endValue, float duration) =>
        Tweens.To(() => g.Color, c => g.Color = c, endValue, duration).SetTarget(g);

    /// <summary>Fades the colour's alpha; red, green and blue stay as they are.</summary>
    public static Tweener<float> DOFade(this Graphic g, float endAlpha, float duration) =>
        Tweens.To(() => g.Color.a, a => g.Color = g.Color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    /// <summary>
    /// Only the end input is clamped: a relative end of 1 from 0.5 still aims at 1.5.
    /// </summary>
    public static Tweener<float> DOFillAmount(this Image image, float endValue, float duration) =>
        Tweens.To(() => image.FillAmount, f => image.FillAmount = f, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(image);

    public static Tweener<float> DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);
}
