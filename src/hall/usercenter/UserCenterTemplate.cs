using System.Numerics;
using Engine;
using Engine.UI;
using Game.Default;

namespace Game.UserCenter;

/// <summary>
/// The lobby screen on a 1280 x 720 reference: the player's avatar, name and coins in hand and in the
/// bank along the top, the row of the registered games' cards (a horizontal scroll list), and the bank,
/// recharge and setting buttons along the bottom, with the sound settings as a hidden panel. The controls carry no stored calls: the
/// scripts find them by name through the <see cref="Convenient"/> on "UserCenter" and wire them.
/// </summary>
public static class UserCenterTemplate
{
    /// <summary>The object the scripts bind to; its direct child "Panel" holds the screen.</summary>
    public const string RootName = "UserCenter";

    /// <summary>The row the game tiles are placed in: a scroll list, the tiles under <see cref="CardContentPath"/>.</summary>
    public const string GameListName = "GameList";

    /// <summary>The holder under "Canvas" of the tiles' download dialogs: "Game(Clone)/Panel".</summary>
    public const string GameHolderName = "Game(Clone)";

    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private static readonly Color Backdrop = new(0.09f, 0.14f, 0.22f);
    private static readonly Color Bar = new(0.05f, 0.08f, 0.14f, 0.92f);
    private static readonly Color Field = new(0f, 0f, 0f, 0.35f);
    private static readonly Color Gold = new(1f, 0.82f, 0.3f);
    private static readonly Color Pale = new(0.85f, 0.9f, 1f);
    private static readonly Color Ink = new(0.2f, 0.14f, 0.08f);

    public static void Build(TemplateBuilder canvas)
    {
        PanelTemplates.ScreenCanvas(canvas, ReferenceSize, Backdrop);
        canvas.Child(RootName, root =>
        {
            root.Add<RectTransform>(PanelTemplates.FullScreen);
            root.Add<Convenient>(out var named);
            root.Child("Panel", panel =>
            {
                panel.Add<RectTransform>(PanelTemplates.FullScreen);
                panel.Child("Top", top => TopBar(top, named));
                panel.Child(GameListName, list =>
                {
                    named.convenient.Add(list.Object);
                    // each game that registered a card has it in the scroll list's content
                    CardRow(list, GameRegistry.Default.FillCards);
                });
                panel.Child("Bottom", bottom =>
                {
                    Box(bottom, new Vector2(1280, 110), new Vector2(0, -305), Bar);
                    bottom.Child("BtnBank", b => named.convenient.Add(PlainButton(b, "保险箱", new Vector2(220, 76), new Vector2(-280, 0))));
                    bottom.Child("BtnRecharge", b => named.convenient.Add(PlainButton(b, "充值", new Vector2(220, 76), new Vector2(0, 0))));
                    bottom.Child("BtnSetting", b => named.convenient.Add(PlainButton(b, "设置", new Vector2(220, 76), new Vector2(280, 0))));
                });
                panel.Child("SettingPanel", setting => SettingPanel(setting, named));
            });
        });
        canvas.Child(GameHolderName, holder =>
        {
            holder.Add<RectTransform>(PanelTemplates.FullScreen);
            holder.Child("Panel", dialogs => dialogs.Add<RectTransform>(PanelTemplates.FullScreen));
        });
    }

    /// <summary>Where the cards stand below the row's object: the scroll list's content.</summary>
    public const string CardContentPath = "Viewport/Content";

    /// <summary>The row's size and place; the cards' spacing and the padding at the row's ends.</summary>
    public static readonly Vector2 RowSize = new(1200, 300);
    public static readonly Vector2 RowAt = new(0, 70);
    public const float CardSpacing = 24;
    public const int CardPadding = 24;

    /// <summary>
    /// The card row: a horizontal scroll list (the row's object carries the scroll view) whose viewport
    /// clips its content; the cards are the content's children, laid out left to right at their preferred
    /// size. The content is at least as wide as the viewport, so a few cards stand centred; more cards
    /// make it wider and the row scrolls, by a drag or the wheel, or by setting the content's position.
    /// Its pivot and anchors are on the viewport's left edge: a card at content x stands at x from the
    /// viewport's left once the content's x is 0 (the drivers' step is "content x = 260 − card x").
    /// </summary>
    private static void CardRow(TemplateBuilder list, Action<TemplateBuilder> cards)
    {
        Box(list, RowSize, RowAt, new Color(1f, 1f, 1f, 0.05f));
        list.Add<ScrollRect>(out var scroll);
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Movement = ScrollRect.MovementType.Elastic;
        list.Child("Viewport", viewport =>
        {
            viewport.Add<RectTransform>(PanelTemplates.FullScreen);
            viewport.Add<RectMask2D>();
            scroll.Viewport = viewport.Get<RectTransform>();
            viewport.Child("Content", content =>
            {
                content.Add<RectTransform>(rt =>
                {
                    rt.AnchorMin = new Vector2(0, 0);
                    rt.AnchorMax = new Vector2(0, 1);
                    rt.Pivot = new Vector2(0, 0.5f);
                    rt.SizeDelta = new Vector2(RowSize.X, 0);
                });
                content.Add<HorizontalLayoutGroup>(row =>
                {
                    row.Spacing = CardSpacing;
                    row.Padding = new RectOffset(CardPadding, CardPadding, 0, 0);
                    row.ChildAlignment = TextAnchor.MiddleCenter;
                    row.ChildForceExpandWidth = false;
                    row.ChildForceExpandHeight = false;
                });
                content.Add<LayoutElement>(e => e.MinWidth = RowSize.X);
                content.Add<ContentSizeFitter>(fit => fit.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize);
                scroll.Content = content.Get<RectTransform>();
                cards(content);
            });
        });
    }

    private static void TopBar(TemplateBuilder top, Convenient named)
    {
        Box(top, new Vector2(1280, 110), new Vector2(0, 305), Bar);
        top.Child("HeadFrame", frame =>
        {
            Box(frame, new Vector2(92, 92), new Vector2(-570, 0), Gold, catchesTouches: false);
            frame.Child("Head", head =>
            {
                Box(head, new Vector2(84, 84), Vector2.Zero, Color.white, catchesTouches: false);
                named.convenient.Add(head.Get<Image>());
            });
        });
        top.Child("NickName", t =>
        {
            var name = PanelTemplates.Label(t, "", 30, Color.white, new Vector2(300, 44), new Vector2(-360, 0));
            name.Alignment = TextAnchor.MiddleLeft;
            named.convenient.Add(name);
        });
        top.Child("GoldBox", box => CoinBox(box, "金币", "Gold", new Vector2(40, 0), named));
        top.Child("BankBox", box => CoinBox(box, "保险箱", "BankCoin", new Vector2(400, 0), named));
    }

    private static void CoinBox(TemplateBuilder box, string label, string figure, Vector2 at, Convenient named)
    {
        Box(box, new Vector2(330, 64), at, Field, catchesTouches: false);
        box.Child(figure + "Label", t =>
        {
            var text = PanelTemplates.Label(t, label, 24, Pale, new Vector2(100, 44), new Vector2(-105, 0));
            text.Alignment = TextAnchor.MiddleLeft;
        });
        box.Child(figure, t =>
        {
            var text = PanelTemplates.FitFigure(PanelTemplates.Label(t, "0.00", 30, Gold, new Vector2(200, 44), new Vector2(55, 0)));
            text.Alignment = TextAnchor.MiddleRight;
            named.convenient.Add(text);
        });
    }

    private static void SettingPanel(TemplateBuilder setting, Convenient named)
    {
        setting.Add<RectTransform>(PanelTemplates.FullScreen);
        setting.Add<Image>(shade => shade.Color = PanelTemplates.Shade);
        named.convenient.Add(setting.Object);
        setting.Child("Box", box =>
        {
            // above the strip where the marquee runs (it draws over everything when a notice starts)
            Box(box, new Vector2(600, 340), new Vector2(0, 70), PanelTemplates.SkinColours[(int)UseUIConfig.UIName.Vasto2]);
            box.Child("Title", t => PanelTemplates.Label(t, "设置", 34, Ink, new Vector2(300, 50), new Vector2(0, 125)));
            box.Child("MusicLabel", t => PanelTemplates.Label(t, "音乐", 28, Ink, new Vector2(120, 44), new Vector2(-180, 45)));
            box.Child("MusicSlider", s => named.convenient.Add(VolumeSlider(s, new Vector2(60, 45))));
            box.Child("SoundLabel", t => PanelTemplates.Label(t, "音效", 28, Ink, new Vector2(120, 44), new Vector2(-180, -30)));
            box.Child("SoundToggle", t => named.convenient.Add(OnOffToggle(t, new Vector2(-30, -30))));
            box.Child("BtnCloseSetting", b => named.convenient.Add(PlainButton(b, "关闭", new Vector2(180, 64), new Vector2(0, -110))));
        });
        setting.Active(false);
    }

    private static Slider VolumeSlider(TemplateBuilder s, Vector2 at)
    {
        s.Add<RectTransform>(rt =>
        {
            rt.SizeDelta = new Vector2(300, 24);
            rt.AnchoredPosition = at;
        });
        s.Child("Background", bg => Stretched(bg, Vector2.Zero, Field));
        Image? fill = null, handle = null;
        s.Child("Fill Area", area =>
        {
            area.Add<RectTransform>(rt => Stretch(rt, new Vector2(-20, -8)));
            area.Child("Fill", f =>
            {
                Stretched(f, Vector2.Zero, PanelTemplates.ButtonFace);
                fill = f.Get<Image>();
            });
        });
        s.Child("Handle Slide Area", area =>
        {
            area.Add<RectTransform>(rt => Stretch(rt, new Vector2(-20, 0)));
            area.Child("Handle", h =>
            {
                Box(h, new Vector2(28, 12), Vector2.Zero, Color.white);
                handle = h.Get<Image>();
            });
        });
        s.Add<Slider>(out var slider);
        slider.FillRect = fill!.RectTransform;
        slider.HandleRect = handle!.RectTransform;
        slider.TargetGraphic = handle;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 1;
        return slider;
    }

    private static Toggle OnOffToggle(TemplateBuilder t, Vector2 at)
    {
        Box(t, new Vector2(64, 44), at, Field);
        Image? mark = null;
        t.Child("Checkmark", m =>
        {
            Box(m, new Vector2(48, 30), Vector2.Zero, PanelTemplates.ButtonFace, catchesTouches: false);
            mark = m.Get<Image>();
        });
        t.Add<Toggle>(out var toggle);
        toggle.TargetGraphic = t.Get<Image>();
        toggle.Graphic = mark;
        toggle.IsOn = true;
        return toggle;
    }

    private static void Stretch(RectTransform rt, Vector2 sizeDelta)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = sizeDelta;
    }

    private static void Stretched(TemplateBuilder b, Vector2 sizeDelta, Color colour)
    {
        b.Add<RectTransform>(rt => Stretch(rt, sizeDelta));
        b.Add<Image>(image =>
        {
            image.Color = colour;
            image.RaycastTarget = false;
        });
    }

    private static void Box(TemplateBuilder b, Vector2 size, Vector2 at, Color colour, bool catchesTouches = true) =>
        PanelTemplates.Box(b, size, at, colour, catchesTouches);

    private static Button PlainButton(TemplateBuilder b, string label, Vector2 size, Vector2 at)
    {
        Box(b, size, at, PanelTemplates.ButtonFace);
        b.Add<Button>(out var button);
        button.TargetGraphic = b.Get<Image>();
        b.Child("Text", t => PanelTemplates.Label(t, label, 30, Color.white, size, Vector2.Zero));
        return button;
    }
}
