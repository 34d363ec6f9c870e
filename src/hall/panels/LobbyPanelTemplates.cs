using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The built-in templates of the lobby's larger panels: the bank panel of every skin and the hall's
/// own, the recharge panel and the notice marquee. Their controls carry no stored calls: the panels look them up by path
/// and wire them when they are first shown.
/// </summary>
internal static class LobbyPanelTemplates
{
    public const string NoticePanelPath = "AB/Panel_Notice";

    /// <summary>Amounts of the recharge buttons, in money units.</summary>
    internal static readonly int[] RechargeAmounts = [10, 50, 100, 500, 1000, 5000];

    /// <summary>The recharge box, above the strip of the notice marquee.</summary>
    private static readonly Vector2 RechargeAt = new(0, 110);

    private static readonly string[] StepLabels = ["10", "100", "1000", "全部"];
    private static readonly Color Ink = new(0.2f, 0.14f, 0.08f);
    private static readonly Color Field = new(1f, 1f, 1f, 0.85f);

    public static void RegisterAll()
    {
        for (var skin = 0; skin < UseUIConfig.bankCSPaths.Length; skin++)
        {
            var colour = PanelTemplates.SkinColours[skin];
            Resources.RegisterTemplate(UseUIConfig.bankCSPaths[skin], b => BuildUserBankPanel(b, colour));
        }
        Resources.RegisterTemplate(UserBankPanel.HallPath, b => BuildUserBankPanel(b, PanelTemplates.SkinColours[0]));
        Resources.RegisterTemplate(RechargePanel.ResourcePath, b => BuildRechargePanel(b, PanelTemplates.SkinColours[0]));
        Resources.RegisterTemplate(NoticePanelPath, BuildNoticePanel);
    }

    private static void Box(TemplateBuilder b, Vector2 size, Vector2 at, Color colour, bool catchesTouches = true) =>
        PanelTemplates.Box(b, size, at, colour, catchesTouches);

    /// <summary>A button with a face and a label; its click is wired by the panel.</summary>
    private static void PlainButton(TemplateBuilder b, string label, Vector2 size, Vector2 at)
    {
        Box(b, size, at, PanelTemplates.ButtonFace);
        b.Add<Button>(button => button.TargetGraphic = b.Get<Image>());
        b.Child("Text", t => PanelTemplates.Label(t, label, 28, Color.white, size, Vector2.Zero));
    }

    private static void BuildUserBankPanel(TemplateBuilder root, Color colour)
    {
        root.Add<RectTransform>(PanelTemplates.FullScreen);
        root.Add<Image>(shade => shade.Color = PanelTemplates.Shade);
        root.Add<UserBankPanel>();
        root.Child("Item", item =>
        {
            // as tall as fits between the strip of the notice marquee and the top of the screen
            item.Add<RectTransform>(rt =>
            {
                rt.SizeDelta = new Vector2(760, 460);
                rt.AnchoredPosition = new Vector2(0, 130);
            });
            item.Child("UserBankBG", bg =>
            {
                bg.Add<RectTransform>(PanelTemplates.FullScreen);
                bg.Add<Image>(image => image.Color = colour);
                bg.Child("Title", t => PanelTemplates.Label(t, "保险箱", 34, Ink, new Vector2(300, 50), new Vector2(0, 200)));
                bg.Child("BtnCancel", btn => PlainButton(btn, "×", new Vector2(56, 56), new Vector2(340, 200)));
            });
            item.Child("LabelHand", t => PanelTemplates.Label(t, "携带金额", 28, Ink, new Vector2(180, 44), new Vector2(-200, 130)));
            item.Child("CanSaveCoinCount", t => PanelTemplates.FitFigure(PanelTemplates.Label(t, "0.00", 28, Ink, new Vector2(300, 44), new Vector2(80, 130))));
            item.Child("LabelBank", t => PanelTemplates.Label(t, "银行金额", 28, Ink, new Vector2(180, 44), new Vector2(-200, 75)));
            item.Child("CanTakeCoinCount", t => PanelTemplates.FitFigure(PanelTemplates.Label(t, "0.00", 28, Ink, new Vector2(300, 44), new Vector2(80, 75))));
            item.Child("ToggleGroup", group =>
            {
                group.Add<RectTransform>(rt =>
                {
                    rt.SizeDelta = new Vector2(640, 56);
                    rt.AnchoredPosition = new Vector2(0, 10);
                });
                group.Add<ToggleGroup>(out var toggleGroup);
                for (var i = 0; i < StepLabels.Length; i++)
                {
                    var label = StepLabels[i];
                    var on = i == 1;
                    var x = -240 + 160 * i;
                    group.Child("Toggle_" + i.ToString(CultureInfo.InvariantCulture), t =>
                    {
                        Box(t, new Vector2(140, 52), new Vector2(x, 0), Field);
                        Image? mark = null;
                        t.Child("Checkmark", m =>
                        {
                            Box(m, new Vector2(140, 52), Vector2.Zero, PanelTemplates.ButtonFace, catchesTouches: false);
                            mark = m.Get<Image>();
                        });
                        t.Child("Label", l => PanelTemplates.Label(l, label, 26, Ink, new Vector2(140, 52), Vector2.Zero));
                        t.Add<Toggle>(toggle =>
                        {
                            toggle.TargetGraphic = t.Get<Image>();
                            toggle.Graphic = mark;
                            toggle.Group = toggleGroup;
                            toggle.IsOn = on;
                        });
                    });
                }
            });
            item.Child("BtnReduceScore", btn => PlainButton(btn, "-", new Vector2(64, 56), new Vector2(-220, -65)));
            item.Child("ScoreBG", bg => Box(bg, new Vector2(300, 56), new Vector2(0, -65), Field, catchesTouches: false));
            item.Child("TextScore", t => PanelTemplates.Label(t, "0", 30, Ink, new Vector2(300, 56), new Vector2(0, -65)));
            item.Child("BtnAddScore", btn => PlainButton(btn, "+", new Vector2(64, 56), new Vector2(220, -65)));
            item.Child("BtnSave", btn => PlainButton(btn, "存入", new Vector2(180, 64), new Vector2(-220, -170)));
            item.Child("BtnTake", btn => PlainButton(btn, "取出", new Vector2(180, 64), new Vector2(0, -170)));
            item.Child("BtnStop", btn => PlainButton(btn, "充值", new Vector2(180, 64), new Vector2(220, -170)));
        });
    }

    private static void BuildRechargePanel(TemplateBuilder root, Color colour)
    {
        root.Add<RectTransform>(PanelTemplates.FullScreen);
        root.Add<Image>(shade => shade.Color = PanelTemplates.Shade);
        root.Add<RechargePanel>();
        root.Child("bg", bg =>
        {
            Box(bg, new Vector2(720, 420), RechargeAt, colour);
            bg.Child("Title", t => PanelTemplates.Label(t, "充值", 34, Ink, new Vector2(300, 50), new Vector2(0, 170)));
            bg.Child("Btn_Quit", btn => PlainButton(btn, "×", new Vector2(56, 56), new Vector2(320, 170)));
        });
        root.Child("Panel_Official", panel =>
        {
            panel.Add<RectTransform>(rt =>
            {
                rt.SizeDelta = new Vector2(640, 260);
                rt.AnchoredPosition = RechargeAt;
            });
            for (var i = 0; i < RechargeAmounts.Length; i++)
            {
                var amount = RechargeAmounts[i].ToString(CultureInfo.InvariantCulture);
                var at = new Vector2(-210 + 210 * (i % 3), 50 - 120 * (i / 3));
                panel.Child(amount, btn => PlainButton(btn, amount + "元", new Vector2(180, 90), at));
            }
        });
    }

    /// <summary>
    /// The marquee: a panel filling its parent, whose first child is the strip that clips the moving
    /// texts; the template text (inactive) has its pivot on its left edge, where a notice starts. The strip
    /// stands where the hall shows it (below the middle, under the pop-up boxes), also in a scene that keeps
    /// the resource's own place for it.
    /// </summary>
    private static void BuildNoticePanel(TemplateBuilder root)
    {
        root.Add<RectTransform>(PanelTemplates.FullScreen);
        root.Add<NoticePanelController>(out var controller);
        root.Child("Strip", strip =>
        {
            Box(strip, new Vector2(controller.bgWith, 44), new Vector2(UseUIConfig.noticePos.X, UseUIConfig.noticePos.Y),
                new Color(0.08f, 0.08f, 0.12f, 0.7f), catchesTouches: false);
            strip.Add<RectMask2D>();
            strip.Child("Text", t =>
            {
                var text = PanelTemplates.Label(t, "", 26, new Color(1f, 0.92f, 0.6f), new Vector2(100, 40), Vector2.Zero);
                text.Alignment = TextAnchor.MiddleLeft;
                text.HorizontalOverflow = HorizontalWrapMode.Overflow;
                text.SupportRichText = false;
                t.Get<RectTransform>().Pivot = new Vector2(0, 0.5f);
                t.Position(new Vector3(controller.startX, 0, 0));
                t.Active(false);
                controller.item = text;
            });
        });
    }
}
