using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;

namespace App.Gallery;

/// <summary>
/// The gallery's scene: one of each widget, images with fills, a raw image, a Chinese title, running
/// animations, canvas groups and a beep. Laid out in screen pixels on a 1366 x 768 reference.
/// </summary>
public static class GalleryScene
{
    public const string Title = "欢迎来到游戏大厅";

    private static readonly Color Ink = new(0.1f, 0.1f, 0.14f, 1f);
    private static readonly Color Paper = new(0.95f, 0.94f, 0.9f, 1f);

    /// <summary>The title's text object (for reporting where it is drawn).</summary>
    public static Text? TitleText { get; private set; }

    /// <summary>One object of each kind of widget shown, by kind (for reporting where each is drawn).</summary>
    public static List<(string Kind, RectTransform Rect)> Shown { get; } = [];

    /// <summary>The box that slides to and fro, the beeping source and the password field (for the reports).</summary>
    public static RectTransform? SlidingBox { get; private set; }

    public static AudioSource? Speaker { get; private set; }

    public static InputField? PasswordField { get; internal set; }

    public static void Build()
    {
        Shown.Clear();
        // the whole reference stays in view, in portrait too
        var root = PanelTemplates.CreateScreenCanvas("Canvas", new Vector2(1366, 768));

        var panelSprite = new Sprite(GalleryArt.RoundedPanel()) { Border = new Vector4(16, 16, 16, 16), Name = "panel" };

        // title on a light panel
        var titlePanel = Panel(root, "TitlePanel", panelSprite, Paper, new Vector2(-343, 330), new Vector2(640, 80));
        TitleText = Label(titlePanel, "Title", Title, 44, Ink, Vector2.Zero, new Vector2(620, 70), TextAnchor.MiddleCenter);
        Shown.Add(("Text", TitleText.RectTransform));

        // images: simple, sliced, filled (horizontal, vertical, radial) and an encoded PNG
        var images = Panel(root, "Images", panelSprite, new Color(0.2f, 0.24f, 0.32f), new Vector2(-343, 150), new Vector2(640, 240));
        Label(images, "ImagesLabel", "图片 Images", 22, Color.white, new Vector2(0, 95), new Vector2(600, 30), TextAnchor.MiddleLeft);
        var wheel = new Sprite(GalleryArt.WheelPng()) { Name = "wheel" };
        var simple = ImageAt(images, "Simple", wheel, Color.white, new Vector2(-240, -10), new Vector2(110, 110));
        var sliced = ImageAt(images, "Sliced", panelSprite, new Color(0.95f, 0.55f, 0.2f), new Vector2(-100, -10), new Vector2(130, 90));
        sliced.Type = Image.ImageType.Sliced;
        var fillH = ImageAt(images, "FillHorizontal", wheel, Color.white, new Vector2(40, -10), new Vector2(110, 110));
        fillH.Type = Image.ImageType.Filled;
        fillH.Method = Image.FillMethod.Horizontal;
        fillH.FillAmount = 0.6f;
        var fillRadial = ImageAt(images, "FillRadial", wheel, Color.white, new Vector2(180, -10), new Vector2(110, 110));
        fillRadial.Type = Image.ImageType.Filled;
        fillRadial.Method = Image.FillMethod.Radial360;
        fillRadial.FillAmount = 0.75f;
        fillRadial.DOFillAmount(0.1f, 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        Shown.Add(("Image", simple.RectTransform));
        Shown.Add(("Image (sliced)", sliced.RectTransform));
        Shown.Add(("Image (filled)", fillH.RectTransform));

        // raw image
        var raw = Placed("RawImage", images, new Vector2(0, -96), new Vector2(560, 24));
        raw.Object.AddComponent<RawImage>().Texture = GalleryArt.Stripes();
        Shown.Add(("RawImage", raw));

        // animations: a box that slides, a spinner that turns, a colour that pulses
        var motion = Panel(root, "Motion", panelSprite, new Color(0.16f, 0.3f, 0.24f), new Vector2(-343, -90), new Vector2(640, 200));
        Label(motion, "MotionLabel", "动画 Tweens", 22, Color.white, new Vector2(0, 75), new Vector2(600, 30), TextAnchor.MiddleLeft);
        var slider = ImageAt(motion, "Slide", panelSprite, new Color(1f, 0.85f, 0.2f), new Vector2(-250, 25), new Vector2(50, 50));
        slider.RectTransform.DOAnchorPosX(250, 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        SlidingBox = slider.RectTransform;
        var spinner = ImageAt(motion, "Spin", wheel, Color.white, new Vector2(-120, -50), new Vector2(70, 70));
        spinner.Transform.DORotate(new Vector3(0, 0, -360), 2f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear);
        var pulse = ImageAt(motion, "Pulse", panelSprite, new Color(0.9f, 0.3f, 0.4f), new Vector2(120, -50), new Vector2(60, 60));
        Tweens.Sequence()
            .Append(pulse.DOColor(new Color(0.3f, 0.5f, 1f), 0.8f))
            .Join(pulse.Transform.DOScale(1.25f, 0.8f).SetEase(Ease.OutBack))
            .AppendInterval(0.2f)
            .SetLoops(-1, LoopType.Yoyo);

        // sound: a beep when the scene starts (silent without a device)
        var speaker = new SceneObject("Speaker");
        speaker.AddComponent<AudioListener>();
        speaker.SetActive(false);
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = GalleryArt.Beep();
        source.Volume = 0.5f;
        speaker.SetActive(true);
        Speaker = source;

        Groups(root, panelSprite);
        GalleryWidgets.Build(root, panelSprite, source);
    }

    /// <summary>Canvas groups: one fading in and out, one half transparent and not interactable.</summary>
    private static void Groups(RectTransform root, Sprite panelSprite)
    {
        var box = Panel(root, "Groups", panelSprite, new Color(0.32f, 0.22f, 0.16f), new Vector2(-343, -292), new Vector2(640, 168));
        Label(box, "GroupsLabel", "画布组 Canvas groups", 22, Color.white, new Vector2(0, 59), new Vector2(600, 30), TextAnchor.MiddleLeft);
        string[] captions = ["淡入淡出 Fading", "不可用 Disabled"];
        for (var i = 0; i < 2; i++)
        {
            var area = Placed("Group" + i, box, new Vector2(-150 + i * 300, -20), new Vector2(290, 100));
            var group = area.Object.AddComponent<CanvasGroup>();
            var card = ImageAt(area, "Card", panelSprite, i == 0 ? new Color(0.95f, 0.75f, 0.3f) : new Color(0.55f, 0.8f, 0.95f), Vector2.Zero, new Vector2(280, 90));
            card.Type = Image.ImageType.Sliced;
            var button = card.Object.AddComponent<Button>();
            button.TargetGraphic = card;
            Label(card.RectTransform, "Text", captions[i], 24, Ink, Vector2.Zero, new Vector2(260, 80), TextAnchor.MiddleCenter);
            if (i == 0)
            {
                group.DOFade(0.35f, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            }
            else
            {
                group.Alpha = 0.5f;
                group.Interactable = false;
                group.BlocksRaycasts = false;
            }
            Shown.Add(("CanvasGroup" + (i == 0 ? "" : " (not interactable)"), area));
        }
    }

    internal static RectTransform Panel(RectTransform parent, string name, Sprite sprite, Color color, Vector2 position, Vector2 size)
    {
        var image = ImageAt(parent, name, sprite, color, position, size);
        image.Type = Image.ImageType.Sliced;
        return image.RectTransform;
    }

    /// <summary>A rect transform under the parent, placed at its anchored position with its size.</summary>
    internal static RectTransform Placed(string name, RectTransform parent, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    internal static Image ImageAt(RectTransform parent, string name, Sprite? sprite, Color color, Vector2 position, Vector2 size)
    {
        var rt = Placed(name, parent, position, size);
        var image = rt.Object.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    internal static Text Label(RectTransform parent, string name, string value, int size, Color color, Vector2 position, Vector2 box, TextAnchor alignment)
    {
        var rt = Placed(name, parent, position, box);
        var text = rt.Object.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }
}
