using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The built-in templates of the hall's small pop-ups, registered by path: the toast, the confirmation
/// and the download question of every skin, the loading overlay and the network toast. Each skin's
/// pop-ups share one layout and differ in their colours. The lobby's larger panels are registered with
/// them (<see cref="LobbyPanelTemplates"/>).
/// </summary>
public static class PanelTemplates
{
    public const string LoadingPanelPath = "AB/LoadingPanel";
    public const string NetMessagePath = "AB/NetMessage";
    public const string FixedMessagePanelPath = "AB/MessagePanel";

    private static readonly object Gate = new();
    private static bool _registered;

    /// <summary>Box colours of the five skins, in skin order.</summary>
    internal static readonly Color[] SkinColours =
    [
        new(0.96f, 0.93f, 0.86f),
        new(0.88f, 0.93f, 0.98f),
        new(0.93f, 0.88f, 0.98f),
        new(0.90f, 0.97f, 0.90f),
        new(0.99f, 0.91f, 0.80f),
    ];

    internal static readonly Color Shade = new(0, 0, 0, 0.55f);

    /// <summary>
    /// Where the centred boxes of the pop-ups stand: above the strip in which the notice marquee runs
    /// (it moves itself on top of the screen at each notice), so that it crosses no box.
    /// </summary>
    internal static readonly Vector2 BoxAboveMarquee = new(0, 70);
    internal static readonly Color ButtonFace = new(0.86f, 0.55f, 0.16f);

    /// <summary>Registers every template once; later calls do nothing.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            _registered = true;
        }
        RegisterAll();
    }

    /// <summary>Registers every template again, replacing what else was registered at their paths (tests).</summary>
    internal static void RegisterAgain()
    {
        lock (Gate) _registered = true;
        RegisterAll();
    }

    private static void RegisterAll()
    {
        for (var skin = 0; skin < SkinColours.Length; skin++)
        {
            var colour = SkinColours[skin];
            Resources.RegisterTemplate(UseUIConfig.MessagePanelPaths[skin], b => BuildMessagePanel(b, colour));
            Resources.RegisterTemplate(UseUIConfig.TipWindowsPanelPaths[skin], b => BuildTipWindowsPanel(b, colour));
            Resources.RegisterTemplate(UseUIConfig.IsDownPanelPaths[skin], b => BuildIsDownPanel(b, colour));
        }
        Resources.RegisterTemplate(LoadingPanelPath, BuildLoadingPanel);
        Resources.RegisterTemplate(NetMessagePath, BuildNetMessage);
        LobbyPanelTemplates.RegisterAll();
    }

    internal static void FullScreen(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// A screen's root canvas on a reference size that the screen scales to (expanding to keep it whole), with a
    /// backdrop "Bg" of <paramref name="backdrop"/> over all of it that catches no touches.
    /// </summary>
    internal static void ScreenCanvas(TemplateBuilder canvas, Vector2 referenceSize, Color backdrop)
    {
        canvas.Add<RectTransform>(rt => rt.SizeDelta = referenceSize);
        canvas.Add<Canvas>();
        canvas.Add<CanvasScaler>(scaler =>
        {
            scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = referenceSize;
            scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
        });
        canvas.Add<GraphicRaycaster>();
        canvas.Child("Bg", bg => Backdrop(bg, backdrop));
    }

    /// <summary>A plain colour over all of its parent that catches no touches.</summary>
    internal static void Backdrop(TemplateBuilder b, Color colour)
    {
        b.Add<RectTransform>(FullScreen);
        b.Add<Image>(image =>
        {
            image.Color = colour;
            image.RaycastTarget = false;
        });
    }

    /// <summary>
    /// Makes a screen's root canvas in the current world: on a reference size that the screen scales to
    /// (expanding to keep it whole), taking touches.
    /// </summary>
    public static RectTransform CreateScreenCanvas(string name, Vector2 referenceSize)
    {
        var canvas = RectTransform.Create(name);
        canvas.Object.AddComponent<Canvas>();
        var scaler = canvas.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceSize;
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
        canvas.Object.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A rectangle of <paramref name="size"/> at <paramref name="at"/> from its parent's centre.</summary>
    internal static void Place(TemplateBuilder b, Vector2 size, Vector2 at) => b.Add<RectTransform>(rt =>
    {
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
    });

    /// <summary>A plain box of <paramref name="colour"/> at <paramref name="at"/> in its parent.</summary>
    internal static Image Box(TemplateBuilder b, Vector2 size, Vector2 at, Color colour, bool catchesTouches = true)
    {
        Place(b, size, at);
        b.Add<Image>(out var image);
        image.Color = colour;
        image.RaycastTarget = catchesTouches;
        return image;
    }

    internal static Text Label(TemplateBuilder b, string value, int size, Color colour, Vector2 box, Vector2 at,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Place(b, box, at);
        b.Add<Text>(out var text);
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Makes a text that shows a figure (a balance) keep it on one line, shrinking the font when the
    /// figure is wider than its box, so that a large amount is shown whole instead of cut off.
    /// </summary>
    internal static Text FitFigure(Text text, int minSize = 12)
    {
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMaxSize = text.FontSize;
        text.ResizeTextMinSize = Math.Min(minSize, text.FontSize);
        return text;
    }

    /// <summary>A button with a face and a label, its click wired to a method of the panel's component.</summary>
    private static Button Button(TemplateBuilder b, string label, Vector2 at, Component target, string method)
    {
        Place(b, new Vector2(180, 64), at);
        b.Add<Image>(out var face);
        face.Color = ButtonFace;
        b.Add<Button>(out var button);
        button.TargetGraphic = face;
        button.OnClick.AddPersistentCall(target, method);
        b.Child("Text", t => Label(t, label, 28, Color.white, new Vector2(180, 64), Vector2.Zero));
        return button;
    }

    private static void BuildMessagePanel(TemplateBuilder root, Color colour)
    {
        // the toast lets touches through: it closes on any release, wherever it lands
        root.Add<RectTransform>(FullScreen);
        root.Add<MessagePanel>(out var panel);
        root.Child("Item", item =>
        {
            // below the pop-up boxes and the marquee's strip, above the lobby's bottom bar: a toast covers none of
            // them; it stands on its foot, so that a smaller toast (the games show them at 0.7) shrinks away from the strip
            item.Add<RectTransform>(rt =>
            {
                rt.SizeDelta = new Vector2(640, 96);
                rt.Pivot = new Vector2(0.5f, 0);
                rt.AnchoredPosition = new Vector2(0, -248);
            });
            item.Add<Image>(image =>
            {
                image.Color = colour;
                image.RaycastTarget = false;
            });
            panel.item = item.Get<RectTransform>();
            item.Child("Txt", t => panel.Txt = Label(t, "", 30, Color.black, new Vector2(600, 80), Vector2.Zero));
        });
    }

    private static void BuildTipWindowsPanel(TemplateBuilder root, Color colour)
    {
        root.Add<RectTransform>(FullScreen);
        root.Add<TipWindowsPanel>(out var panel);
        root.Child("Bg", bg =>
        {
            bg.Add<RectTransform>(FullScreen);
            bg.Add<Image>(out var shade);
            shade.Color = Shade;
            bg.Add<Button>(out var button);
            button.TargetGraphic = shade;
            button.TransitionMode = Selectable.Transition.None;
            button.OnClick.AddPersistentCall(panel, nameof(TipWindowsPanel.OnClick_BtnBg));
        });
        root.Child("Item", item =>
        {
            item.Add<RectTransform>(rt =>
            {
                rt.SizeDelta = new Vector2(600, 340);
                rt.AnchoredPosition = BoxAboveMarquee;
            });
            item.Add<Image>(image => image.Color = colour);
            panel.item = item.Get<RectTransform>();
            item.Child("txtContent", t => panel.txtContent = Label(t, "", 30, Color.black, new Vector2(540, 200), new Vector2(0, 50)));
            item.Child("BtnCanel", btn => panel.BtnCanel = Button(btn, "取消", new Vector2(-140, -110), panel, nameof(TipWindowsPanel.OnClick_BtnCanel)));
            item.Child("BtnExit", btn => panel.BtnExit = Button(btn, "确定", new Vector2(140, -110), panel, nameof(TipWindowsPanel.OnClick_BtnExit)));
        });
    }

    private static void BuildIsDownPanel(TemplateBuilder root, Color colour)
    {
        root.Add<RectTransform>(FullScreen);
        root.Add<Image>(shade => shade.Color = Shade);
        root.Add<IsDownPanel>(out var panel);
        root.Child("Item", item =>
        {
            item.Add<RectTransform>(rt =>
            {
                rt.SizeDelta = new Vector2(600, 340);
                rt.AnchoredPosition = BoxAboveMarquee;
            });
            item.Add<Image>(image => image.Color = colour);
            item.Child("Txt", t => panel.Txt = Label(t, "", 30, Color.black, new Vector2(540, 200), new Vector2(0, 50)));
            item.Child("BtnCancel", btn => Button(btn, "取消", new Vector2(-140, -110), panel, nameof(IsDownPanel.Btn_Click_Cancel)));
            item.Child("BtnOK", btn => Button(btn, "下载", new Vector2(140, -110), panel, nameof(IsDownPanel.Btn_Click_OK)));
        });
    }

    /// <summary>
    /// Where the busy plate sits: below the middle and below the strip of the notice marquee wherever a scene
    /// places it (down to 198 under the middle), above the lobby's bottom bar, where screens keep room for a toast.
    /// </summary>
    internal static readonly Vector2 BusyAt = new(0, -232);

    /// <summary>The dots of the busy ring, and the ring's radius.</summary>
    internal const int BusyDots = 8;

    private const float BusyRadius = 22f;

    private static void BuildLoadingPanel(TemplateBuilder root)
    {
        // the overlay holds back touches while something loads
        root.Add<RectTransform>(FullScreen);
        root.Add<Image>(shade => shade.Color = new Color(0, 0, 0, 0.4f));
        root.Add<LoadingPanel>(out var panel);
        // a dark plate with a turning ring of dots (bright at its head, fading behind it) and the text beside it
        root.Child("Plate", plate => Box(plate, new Vector2(420, 62), BusyAt, new Color(0.08f, 0.08f, 0.12f, 0.9f), catchesTouches: false));
        root.Child("Img", img =>
        {
            img.Add<RectTransform>(rt =>
            {
                rt.SizeDelta = new Vector2(2 * BusyRadius + 12, 2 * BusyRadius + 12);
                rt.AnchoredPosition = BusyAt + new Vector2(-165, 0);
            });
            // the ring turns as one: the image itself draws nothing
            img.Add<Image>(out var spinner);
            spinner.Color = new Color(1f, 1f, 1f, 0f);
            spinner.RaycastTarget = false;
            panel.Img = spinner;
            for (var i = 0; i < BusyDots; i++)
            {
                var angle = MathF.PI / 2 - i * 2 * MathF.PI / BusyDots;
                var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * BusyRadius;
                var alpha = 1f - 0.8f * i / (BusyDots - 1);
                // the head leads clockwise: the dots behind it, counter-clockwise, fade
                img.Child("Dot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), d =>
                    Box(d, new Vector2(9, 9), new Vector2(-at.X, at.Y), new Color(1f, 0.82f, 0.3f, alpha), catchesTouches: false));
            }
        });
        root.Child("Txt", t => panel.Txt = Label(t, "", 26, Color.white, new Vector2(320, 50), BusyAt + new Vector2(30, 0)));
    }

    private static void BuildNetMessage(TemplateBuilder root)
    {
        root.Add<RectTransform>(rt => rt.SizeDelta = new Vector2(420, 64));
        root.Add<Image>(out var back);
        back.Color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
        back.RaycastTarget = false;
        root.Add<NetMessage>(out var net);
        net.back = back;
        root.Child("Text", t => net.message = Label(t, "", 30, Color.white, new Vector2(400, 60), Vector2.Zero));
    }
}
