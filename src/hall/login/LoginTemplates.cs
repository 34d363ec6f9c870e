using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Video;

namespace Game.Login;

/// <summary>
/// The built-in template of the login screen, registered by path. Its root carries the
/// <see cref="Login"/> component over a full-screen layout on a 1280 x 720 reference: the background
/// video and its mask, the title, the notice and information buttons with their panels, the installed
/// version, the update panel with the status line and progress, the app-update box, then the sign-in
/// side's login and password-reset panels, the notice and information panels over them, and the message
/// box on top. A panel that opens is moved to the top as well.
/// </summary>
public static partial class LoginTemplates
{
    public const string LoginPath = "AB/Vasto2/Login";
    public const string RootName = "Login";

    internal static readonly Color Ink = new(0.12f, 0.1f, 0.08f);
    internal static readonly Color Paper = new(0.99f, 0.93f, 0.82f);
    internal static readonly Color Gold = new(0.86f, 0.55f, 0.16f);
    internal static readonly Color Shade = new(0, 0, 0, 0.55f);

    /// <summary>Adds the sign-in controls of the login panel, the password-reset panel and their fields of <see cref="Login"/>.</summary>
    static partial void AddSignInPanels(TemplateBuilder loginRoot);

    public static void Register() => Resources.RegisterTemplate(LoginPath, Build);

    internal static void Build(TemplateBuilder root)
    {
        root.Add<RectTransform>(FullScreen);
        root.Add<Login>(out var login);

        root.Child("video", video =>
        {
            video.Add<RectTransform>(FullScreen);
            video.Add<RawImage>(out var raw);
            raw.Color = Color.white;
            raw.RaycastTarget = false;
            video.Add<VideoPlayer>(out var player);
            player.PlayOnAwake = true;
            player.IsLooping = true;
            video.Add<UIVideoImage>(v => v.UGUI = UIVideoImage.UIMode.RawImage);
            login.videoPlayer = player;
            login.video_RawImage = raw;
        });
        root.Child("video_mask", mask =>
        {
            mask.Add<RectTransform>(FullScreen);
            mask.Add<Image>(i =>
            {
                i.Color = new Color(0, 0, 0, 0.2f);
                i.RaycastTarget = false;
            });
            login.video_mask = mask.Object;
        });

        root.Child("Title", t => Label(t, "欢乐游戏大厅", 56, Color.white, new Vector2(900, 90), new Vector2(0, 298)));
        root.Child("version_Text", t =>
        {
            login.version_Text = Label(t, "", 22, Color.white, new Vector2(300, 36), new Vector2(-20, 16));
            var rt = t.Get<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = new Vector2(1, 0);
            rt.Pivot = new Vector2(1, 0);
            login.version_Text.Alignment = TextAnchor.LowerRight;
        });

        root.Child("notice_Btn", b => login.notice_Btn = TextButton(b, "公告", new Vector2(120, 52), new Vector2(-80, -46), new Vector2(1, 1)));
        root.Child("ment_Btn", b => login.ment_Btn = TextButton(b, "说明", new Vector2(120, 52), new Vector2(-220, -46), new Vector2(1, 1)));

        root.Child("update_panel", panel =>
        {
            panel.Add<RectTransform>(rt =>
            {
                rt.SizeDelta = new Vector2(760, 110);
                rt.AnchoredPosition = new Vector2(0, -230);
            });
            login.update_panel = panel.Object;
            panel.Child("update_Text", t => login.update_Text = Label(t, "", 28, Color.white, new Vector2(740, 44), new Vector2(0, 26)));
            panel.Child("update_slider", s => login.update_slider = ProgressBar(s, new Vector2(700, 18), new Vector2(0, -24)));
        });

        root.Child("updateAppObj", box => login.updateAppObj = ShadedBox(box, new Vector2(640, 360), bg =>
        {
            bg.Child("Title", t => Label(t, "发现新版本", 36, Ink, new Vector2(600, 60), new Vector2(0, 130)));
            bg.Child("Text", t => Label(t, "请更新到最新版本后继续游戏", 26, Ink, new Vector2(600, 50), new Vector2(0, 60)));
            bg.Child("update_enter_Btn", b => login.update_enter_Btn = TextButton(b, "立即更新", new Vector2(200, 64), new Vector2(-130, -110), new Vector2(0.5f, 0.5f)));
            bg.Child("update_pass_Btn", b => login.update_pass_Btn = TextButton(b, "退出游戏", new Vector2(200, 64), new Vector2(130, -110), new Vector2(0.5f, 0.5f)));
            bg.Child("updateSlider_Obj", group =>
            {
                group.Add<RectTransform>(rt =>
                {
                    rt.SizeDelta = new Vector2(560, 80);
                    rt.AnchoredPosition = new Vector2(0, -20);
                });
                group.Active(false);
                login.updateSlider_Obj = group.Object;
                group.Child("update_Slider", s => login.update_Slider = ProgressBar(s, new Vector2(540, 18), new Vector2(0, 16)));
                group.Child("progress_Text", t => login.progress_Text = Label(t, "", 22, Ink, new Vector2(540, 34), new Vector2(0, -18)));
            });
        }));

        AddSignInPanels(root);

        // the information panels open over the sign-in side (and move to the top when they open)
        root.Child("notice_Obj", o => login.notice_Close_Btn = InfoPanel(o, "公告",
            "欢迎来到游戏大厅！\n请使用您的账号登录，祝您游戏愉快。", out login.notice_Obj));
        root.Child("ment_Obj", o => login.ment_Close_Btn = InfoPanel(o, "说明",
            "本游戏仅供娱乐。\n请合理安排游戏时间，注意休息。", out login.ment_Obj));


        root.Child("msgPanel", box => login.msgPanel = ShadedBox(box, new Vector2(560, 300), bg =>
        {
            bg.Child("msg_Text", t => login.msg_Text = Label(t, "", 30, Ink, new Vector2(500, 150), new Vector2(0, 40)));
            bg.Child("msg_Btn", b => login.msg_Btn = TextButton(b, "确定", new Vector2(200, 64), new Vector2(0, -90), new Vector2(0.5f, 0.5f)));
        }));
    }

    private static void FullScreen(RectTransform rt) => PanelTemplates.FullScreen(rt);

    private static Text Label(TemplateBuilder b, string value, int size, Color colour, Vector2 box, Vector2 at) =>
        PanelTemplates.Label(b, value, size, colour, box, at);

    /// <summary>A button with a gold face and a white label, anchored at <paramref name="anchor"/>.</summary>
    internal static Button TextButton(TemplateBuilder b, string label, Vector2 size, Vector2 at, Vector2 anchor)
    {
        b.Add<RectTransform>(rt =>
        {
            rt.AnchorMin = rt.AnchorMax = anchor;
            rt.SizeDelta = size;
            rt.AnchoredPosition = at;
        });
        b.Add<Image>(out var face);
        face.Color = Gold;
        b.Add<Button>(out var button);
        button.TargetGraphic = face;
        b.Child("Text", t => Label(t, label, 28, Color.white, size, Vector2.Zero));
        return button;
    }

    /// <summary>A progress bar: a dark track and a gold fill that the value stretches; not draggable.</summary>
    internal static Slider ProgressBar(TemplateBuilder b, Vector2 size, Vector2 at)
    {
        b.Add<RectTransform>(rt =>
        {
            rt.SizeDelta = size;
            rt.AnchoredPosition = at;
        });
        b.Child("Background", bg =>
        {
            bg.Add<RectTransform>(FullScreen);
            bg.Add<Image>(i =>
            {
                i.Color = new Color(0.15f, 0.12f, 0.1f, 0.85f);
                i.RaycastTarget = false;
            });
        });
        RectTransform? fillRect = null;
        b.Child("Fill Area", area =>
        {
            area.Add<RectTransform>(FullScreen);
            area.Child("Fill", fill =>
            {
                fill.Add<RectTransform>(rt => rt.SizeDelta = Vector2.Zero);
                fill.Add<Image>(i =>
                {
                    i.Color = Gold;
                    i.RaycastTarget = false;
                });
                fillRect = fill.Get<RectTransform>();
            });
        });
        b.Add<Slider>(out var slider);
        slider.FillRect = fillRect;
        slider.Interactable = false;
        slider.Value = 0;
        return slider;
    }

    /// <summary>A full-screen shade with a paper box of <paramref name="size"/> in the middle ("bg"); hidden at first.</summary>
    private static SceneObject ShadedBox(TemplateBuilder shade, Vector2 size, Action<TemplateBuilder> content)
    {
        shade.Add<RectTransform>(FullScreen);
        shade.Add<Image>(i => i.Color = Shade);
        shade.Active(false);
        shade.Child("bg", bg =>
        {
            bg.Add<RectTransform>(rt => rt.SizeDelta = size);
            bg.Add<Image>(i => i.Color = Paper);
            content(bg);
        });
        return shade.Object;
    }

    /// <summary>A shaded panel with a title, a text and a close button; hidden at first.</summary>
    private static Button InfoPanel(TemplateBuilder o, string title, string body, out SceneObject? panel)
    {
        Button? close = null;
        panel = ShadedBox(o, new Vector2(720, 420), bg =>
        {
            bg.Child("Title", t => Label(t, title, 36, Ink, new Vector2(680, 60), new Vector2(0, 160)));
            bg.Child("Text", t => Label(t, body, 28, Ink, new Vector2(640, 220), new Vector2(0, 10)));
            bg.Child("Close", b => close = TextButton(b, "关闭", new Vector2(180, 60), new Vector2(0, -160), new Vector2(0.5f, 0.5f)));
        });
        return close!;
    }
}
