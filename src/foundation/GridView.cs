using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// An image carousel: three visible slots (left, centre, right) over a ring of images, the sprites
/// cycling through them. <see cref="Next"/> slides everything one slot to the left.
/// </summary>
public class GridView : Component
{
    private static readonly Vector3 Step = new(-70, 0, 0);
    private static readonly Color Dimmed = new(0.5f, 0.5f, 0.5f, 1);

    public Sprite[] AllSprites = [];
    public Image[] AllImages = [];

    /// <summary>The indices into <see cref="AllImages"/> of the images in the left, centre and right slots.</summary>
    public int[] NowImagwsID = new int[3];

    /// <summary>The image leaving on the left.</summary>
    public Image? HideImage;

    /// <summary>A slide is running.</summary>
    public bool IsMove;

    private int _currentSelect;

    /// <summary>The index into <see cref="AllSprites"/> of the centre image's sprite.</summary>
    public int CurrentSelect
    {
        get => _currentSelect;
        set => _currentSelect = value;
    }

    protected override void Start()
    {
        CurrentSelect = 1;
        NowImagwsID = [0, 1, 2];
        for (var i = 0; i < AllImages.Length; i++)
        {
            var s = i == 1 ? 1f : i == 3 ? 0f : 0.7f;
            AllImages[i].Transform.LocalScale = new Vector3(s, s, s);
            AllImages[i].Sprite = AllSprites[i];
        }
    }

    /// <summary>Slides one slot to the left; nothing while a slide runs.</summary>
    public void Next()
    {
        if (IsMove) return;
        IsMove = true;
        for (var k = 0; k < 3; k++)
        {
            var image = AllImages[NowImagwsID[k]];
            var t = image.Transform;
            switch (k)
            {
                case 0:
                    HideImage = image;
                    image.DOFade(0, 0.3f);
                    t.DOScale(0f, 0.5f);
                    t.DOLocalMove(Step, 0.5f).SetRelative().OnComplete(Over);
                    break;
                case 1:
                    t.DOScale(0.7f, 0.5f);
                    t.DOLocalMove(Step, 0.5f).SetRelative();
                    image.DOColor(Dimmed, 0.5f);
                    break;
                default:
                    t.DOScale(1f, 0.5f);
                    t.DOLocalMove(Step, 0.5f).SetRelative();
                    image.DOColor(Color.white, 0.5f);
                    break;
            }
            NowImagwsID[k]++;
            if (NowImagwsID[k] >= AllImages.Length) NowImagwsID[k] = 0;
        }

        // the image now in the right slot enters with the sprite after the new centre's
        CurrentSelect++;
        if (CurrentSelect >= AllSprites.Length) CurrentSelect = 0;
        var entering = AllImages[NowImagwsID[2]];
        var next = CurrentSelect + 1;
        entering.Sprite = next < AllSprites.Length ? AllSprites[next] : AllSprites[0];
        entering.Object.SetActive(true);
        var et = entering.Transform;
        entering.DOFade(1, 0.3f);
        et.DOScale(0.7f, 0.5f);
        et.LocalPosition = new Vector3(140, 0, 0);
        et.DOLocalMove(Step, 0.5f).SetRelative();
        entering.DOColor(Dimmed, 0.5f);
    }

    /// <summary>The slide is over: the leaving image hides.</summary>
    public void Over()
    {
        IsMove = false;
        HideImage?.Object.SetActive(false);
    }
}
