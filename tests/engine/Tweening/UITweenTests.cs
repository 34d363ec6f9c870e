/*
 * Starts four linear tweens of one second on a canvas and an image, steps the world half a second
 * and checks that each value stands midway. The tweens on the image are then killed, and an
 * alpha-only fade runs from the colour they left.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tests.Engine.UI;

namespace Tests.Engine.Tweening;

public class UITweenTests : UITest
{
    [Fact]
    public void Ui_shortcuts_move_anchors_tint_fade_and_fill()
    {
        var canvas = MakeCanvas();
        var image = WithComponent<Image>(canvas.Transform, "img", new Vector2(100, 100));
        var group = canvas.Object.AddComponent<CanvasGroup>();
        image.Color = new Color(1, 1, 1, 1);
        image.FillAmount = 1f;

        image.RectTransform.DOAnchorPos(new Vector2(200, -100), 1f).SetEase(Ease.Linear);
        image.DOColor(new Color(0, 0, 1, 1), 1f).SetEase(Ease.Linear);
        image.DOFillAmount(0f, 1f).SetEase(Ease.Linear);
        group.DOFade(0f, 1f).SetEase(Ease.Linear);
        World.Step(0.5f);

        AssertNear(new Vector2(100, -50), image.RectTransform.AnchoredPosition);
        Assert.Equal(new Color(0.5f, 0.5f, 1, 1), image.Color);
        Assert.Equal(0.5f, image.FillAmount, 4);
        Assert.Equal(0.5f, group.Alpha, 4);

        // a fade keeps the colour channels and changes only alpha
        image.DOKill();
        image.DOFade(0f, 1f).SetEase(Ease.Linear);
        // A quarter of the one-second fade takes alpha from 1 to 0.75, while red and green stay at
        // the 0.5 the tint had reached.
        World.Step(0.25f);
        Assert.Equal(new Color(0.5f, 0.5f, 1, 0.75f), image.Color);
    }
}
