using System.Numerics;
using Engine;
using Engine.UI;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;
using Tests.Engine.UI;
using Tests.Hall.Notices;

namespace Tests.Games.Orbak;

/// <summary>The single-screen layout of the cabinet scene, measured in the kept canvas's units.</summary>
public class OrbakLayoutTests : OrbakSceneTest
{
    public OrbakLayoutTests() => PanelTemplates.RegisterAgain();

    private const float W = 1.12f * 676, H = 1.12f * 302;

    /// <summary>
    /// Window size; the kept canvas's size (1920 by 1080 scaled to fit inside); the record rows' pitch, the
    /// icon size and the band of a record column; the own panel's left edge; the left record column's x; the
    /// back button's x; the score group's left edge; the time display's right edge.
    /// </summary>
    public sealed record Case(int ScreenW, int ScreenH, float CanvasW, float CanvasH, float Pitch, float Icon, float Band, float OwnLeft,
        float LeftColumnX, float BackX, float ScoreLeft, float TimeRight)
    {
        public override string ToString() => ScreenW + "x" + ScreenH;
    }

    public static TheoryData<Case> Sizes => new()
    {
        new Case(1920, 1080, 1920, 1080, 71.576f, 69.576f, 81.576f, 192.88f, -909.212f, -99.576f, -880.424f, 768.424f),
        new Case(1024, 768, 1920, 1440, 96f, 92f, 104f, 192.88f, -898f, -122f, -858f, 746f),
        new Case(2400, 1080, 2400, 1080, 71.576f, 69.576f, 81.576f, 432.88f, -1149.212f, -99.576f, -1120.424f, 1008.424f),
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_panels_record_columns_top_display_back_button_and_badges_stand_where_the_layout_puts_them(Case c)
    {
        var (screenW, screenH, canvasW, canvasH, pitch, icon, band, ownLeft, leftColumnX, backX, scoreLeft, timeRight) = c;
        Screen.SetSize(screenW, screenH);
        Seat();
        Deliver(31003, new JObject { ["seats"] = new JArray(new JObject { ["Order"] = 1, ["Nick"] = "a" }, new JObject { ["Order"] = 0, ["Nick"] = "b" }) });
        Step(1.1f);
        var canvas = Main.Canvases[0]!;
        var size = ((RectTransform)canvas.Transform).Rect.size;
        Assert.Equal(canvasW, size.X, 0.5f);
        Assert.Equal(canvasH, size.Y, 0.5f);
        float halfW = canvasW / 2, halfH = canvasH / 2;

        // the partner's panel in the bottom-left corner, the own in the bottom-right, 10 from the edges
        AssertRect(new Rect(10 - halfW, 10 - halfH, W, H), Main.PanelRects[0]);
        AssertRect(new Rect(ownLeft, 10 - halfH, W, H), Main.PanelRects[1]);
        Assert.Equal(halfW - 10, ownLeft + W, 0.01f);
        var own = Main.Panels[1]!.Root!;
        Assert.Equal(1.12f, own.LocalScale.X, 0.0001f);
        // its art lies 468 beside and 329 below the pivot
        Assert.Equal(new Vector2(halfW - 10 - W / 2 - 468 * 1.12f, 10 - halfH + H / 2 + 329 * 1.12f).X, own.AnchoredPosition.X, 0.01f);
        Assert.Equal(10 - halfH + H / 2 + 329 * 1.12f, own.AnchoredPosition.Y, 0.01f);
        AssertRect(Main.PanelRects[1], CanvasBox(Main.Panels[1]!.Object.Find("Bg")!, canvas), 0.05f);

        // the record columns from 6 above the panels, one icon a row
        Assert.Equal(band, Main.RecordBandWidth, 0.01f);
        var bottom = 10 - halfH + H + 6;
        var strips = Orbak_Game_Main.FindChild(canvas, "KaiPaiJiLu_Grp")!;
        foreach (var (strip, x) in new[] { (strips.GetChild(0), leftColumnX), (strips.GetChild(1), -leftColumnX) })
        {
            for (var cell = 0; cell < 10; cell++)
            {
                var box = CanvasBox(strip.GetChild(cell), canvas);
                Assert.Equal(x, box.center.X, 0.05f);
                Assert.Equal(bottom + 10 * pitch - (cell + 0.5f) * pitch, box.center.Y, 0.05f);
                Assert.Equal(icon, box.width, 0.05f);
                // the icons of a cell are fitted into it
                var gridIcon = CanvasBox(strip.GetChild(cell).GetChild(4), canvas);
                Assert.Equal(box.center.X, gridIcon.center.X, 0.05f);
                Assert.True(gridIcon.width <= icon * 1.1f + 0.01f, $"icon width {gridIcon.width}");
            }
        }

        // the back button left of the right record band, the time display 4 left of it, the score group right of the left band
        Assert.Equal(backX, Main.ExitButton!.AnchoredPosition.X, 0.01f);
        var time = Orbak_Game_Main.FindChild(canvas, "Time")!;
        Assert.Equal(timeRight, CanvasBox(time, canvas).xMax, 0.05f);
        var score = Orbak_Game_Main.FindChild(canvas, "ZuoShangJiaoDeFen")!;
        var scoreBox = score.Children.Select(c => CanvasBox(c, canvas)).Aggregate((a, b) => Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax)));
        Assert.Equal(scoreLeft, scoreBox.xMin, 0.05f);
        Assert.Equal(halfH - 10, scoreBox.yMax, 0.05f);

        // the badges beside the panels, just above the bottom margin: right of the partner's, left of the own
        var badge0 = (RectTransform)Main.Badge(0)!.Root!.Transform;
        var badge1 = (RectTransform)Main.Badge(1)!.Root!.Transform;
        Assert.True(badge0.Object.ActiveSelf && badge1.Object.ActiveSelf);
        Assert.Equal(10 - halfW + W + 6 + 75, badge0.AnchoredPosition.X, 0.01f);
        Assert.Equal(10 - halfH + 6 + 42, badge0.AnchoredPosition.Y, 0.01f);
        Assert.Equal(10 - halfH + 6 + 42, badge1.AnchoredPosition.Y, 0.01f);
        Assert.Equal(ownLeft - 6 - 75, badge1.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void Zoomed_the_own_panel_is_1_6_times_as_large_and_its_right_edge_stands_8_left_of_the_right_record_band()
    {
        Seat();
        StepUntil(() => Main.BetGateOpen, "the bet gate");
        Main.SetMyPanelZoom(true);
        var band = Main.RecordBandWidth;
        var rect = Main.PanelRects[1];
        Assert.Equal(1.6f * W, rect.width, 0.01f);
        Assert.Equal(1.6f * H, rect.height, 0.01f);
        Assert.Equal(960 - 10 - band - 8, rect.xMax, 0.01f);
        Assert.Equal(-530, rect.yMin, 0.01f);
        // the record column keeps its band
        Assert.Equal(band, Main.RecordBandWidth);
        Main.SetMyPanelZoom(false);
        Assert.Equal(960 - 10, Main.PanelRects[1].xMax, 0.01f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    [InlineData(1024, 768)]
    public void Zoomed_the_own_panel_and_its_action_buttons_pass_the_layout_check_and_leave_the_partner_panel_clear(int w, int h)
    {
        Screen.SetSize(w, h);
        Seat();
        StepUntil(() => Main.BetGateOpen, "the bet gate");
        Main.SetMyPanelZoom(true);
        Step(0.2f);
        var actions = Main.BetActions!;
        Assert.True(actions.Object.ActiveSelf);
        var canvas = Main.Canvases[0]!;
        // both buttons beside the zoomed panel, clear of the partner's panel (its animal and colour headings)
        var partner = Main.PanelRects[0];
        foreach (var button in new[] { Main.RepeatButton!, Main.CancelButton! })
        {
            var box = CanvasBox(button.Object, canvas);
            Assert.True(box.xMax <= Main.PanelRects[1].xMin + 0.5f, $"{button.Object.Name} reaches into the own panel: {box}");
            Assert.False(box.Overlaps(partner), $"{button.Object.Name} {box} covers the partner's panel {partner}");
        }
        // the own panel takes touches over the partner's (an intended overlap of the enlarged panel)
        var check = new LayoutCheck()
            .Opened(Main.Panels[1]!.Object)
            .Allow("YaFenBan_L", "YaFenBan_R")
            .Allow("YaFenBan_L", "Orbak_ZoomBlocker")
            .Allow("KaiPaiJiLu_Grp", "Orbak_ZoomBlocker");
        using var marquee = new RunningMarquee(Step);
        ScreenPicture.Keep($"orbak zoomed {w}x{h}", check);
        check.AssertClean("zoomed");
        RunningMarquee.AssertNothingUnderTheStrip("zoomed");
        OrbakWheelLayoutTests.AssertTheWheelClearOfTheStrip("zoomed");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2400, 1080)]
    public void The_marquee_runs_on_top_in_the_band_across_the_top_over_nothing_of_the_seated_screen_and_above_the_room_toast(int w, int h)
    {
        Screen.SetSize(w, h);
        Seat();
        Step(1.1f);
        Main.ShowRoomToast(Orbak_Game_Main.ExitRefusedText, 30);
        using var marquee = new RunningMarquee(Step);

        // placed as the hall places it in any scene: under the scene's "Canvas", drawn last of its children
        var panel = global::Game.Socket.NoticeManager.noticePanel!;
        Assert.Equal("Orbak_MarqueeCanvas/Canvas", panel.Parent!.Path);
        Assert.Equal(panel.Parent.ChildCount - 1, panel.SiblingIndex);
        // the strip in the band 150 to 194 below the top of the 1920 x 1080 reference (its scale on this screen)
        var scale = MathF.Min(w / 1920f, h / 1080f);
        var strip = RunningMarquee.StripOnScreen;
        Assert.Equal(h - 150 * scale, strip.yMax, 0.5f);
        Assert.Equal(44 * scale, strip.height, 0.5f);
        // the toast, three lines, starts 8 below it
        var corners = new Vector3[4];
        Main.ToastBackground!.GetWorldCorners(corners);
        Assert.Equal(strip.yMin - 8 * scale, corners.Max(c => c.Y), 0.5f);

        // the cabinet takes touches only on the own seat's panel, which a tap enlarges while betting
        var check = new LayoutCheck()
            .Opened(Main.Panels[1]!.Object)
            .Allow("YaFenBan_R", "Orbak_ZoomCatcher")
            .Opened(Main.ToastBackground.Object);
        ScreenPicture.Keep($"orbak seated with the marquee {w}x{h}", check);
        check.AssertClean("seated");
        RunningMarquee.AssertNothingUnderTheStrip("seated");
        OrbakWheelLayoutTests.AssertTheWheelClearOfTheStrip("seated");
    }

    [Fact]
    public void A_pass_with_nothing_changed_places_nothing_and_a_panel_whose_animation_came_back_is_put_back()
    {
        Seat();
        Step(0.5f);
        var own = Main.Panels[1]!.Root!;
        var placed = own.AnchoredPosition;
        own.AnchoredPosition = placed + new Vector2(30, 0);
        Main.ApplySeatPanelLayout();
        Assert.Equal(placed + new Vector2(30, 0), own.AnchoredPosition);

        own.Object.GetComponent<Animator>()!.Enabled = true;
        Main.ApplySeatPanelLayout();
        Assert.Equal(placed, own.AnchoredPosition);
        Assert.False(own.Object.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void Only_the_first_canvas_is_shown_and_the_other_canvases_displays_are_moved_out_of_view_once()
    {
        Seat();
        Step(1.1f);
        Assert.True(Main.Canvases[0]!.ActiveSelf);
        Assert.Equal(0, Main.Canvases[0]!.GetComponent<Canvas>()!.TargetDisplay);
        Assert.Equal(10, Main.Canvases[0]!.GetComponent<Canvas>()!.SortingOrder);
        for (var i = 1; i < 4; i++)
        {
            var canvas = Main.Canvases[i]!;
            Assert.False(canvas.ActiveSelf);
            Assert.Equal(0, canvas.GetComponent<Canvas>()!.TargetDisplay);
            foreach (var name in new[] { "KaiPaiJiLu_Grp", "Bonus and Time_Grp" })
            {
                var hud = Orbak_Game_Main.FindChild(canvas, name)!;
                Assert.False(hud.ActiveSelf);
                Assert.InRange(((RectTransform)hud.Transform).AnchoredPosition.X, 90000, 110000);
            }
        }
        // of the eight panels only the two slot panels are on, showing the seats 2 and 1 (shown from 1)
        Assert.Equal([true, true, false, false, false, false, false, false], Main.Panels.Select(p => p!.Object.ActiveSelf));
        Assert.Equal("2", Main.Panels[1]!.SeatNoOverlay!.Value);
        Assert.Equal("1", Main.Panels[0]!.SeatNoOverlay!.Value);
        Assert.False(Main.Panels[1]!.SeatNoText!.Enabled);
    }

    [Fact]
    public void The_back_button_moves_left_of_the_record_band_while_its_enlarged_hit_area_keeps_the_corner()
    {
        Seat();
        var exit = Main.ExitButton!;
        var hit = (RectTransform)exit.Object.Parent!.Find("Btn_ExitHit")!.Transform;
        Assert.Equal(new Vector2(14, 14), hit.AnchoredPosition);
        Assert.Equal(new Vector2(148, 148), hit.SizeDelta);
        Assert.Equal(-(Main.RecordBandWidth + 18), exit.AnchoredPosition.X, 0.01f);
        Assert.Equal(-16, exit.AnchoredPosition.Y);
        Assert.NotNull(exit.Object.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void The_time_display_shows_while_the_countdown_counts_and_the_logo_otherwise()
    {
        Seat();
        var canvas = Main.Canvases[0]!;
        var time = Orbak_Game_Main.FindChild(canvas, "Time")!;
        var logo = Orbak_Game_Main.FindChild(canvas, "logo")!;
        Step(1.1f);
        Assert.True(time.ActiveSelf);
        Assert.False(logo.ActiveSelf);
        Deliver(30001, Sync(7, 1, 3000));
        Step(1.1f);
        Assert.False(time.ActiveSelf);
        Assert.True(logo.ActiveSelf);
        Assert.Equal("orbak_logo_static", logo.GetComponent<Image>()!.Sprite!.Name);
    }

    private static Rect CanvasBox(SceneObject node, SceneObject canvas)
    {
        var corners = new Vector3[4];
        ((RectTransform)node.Transform).GetWorldCorners(corners);
        var local = corners.Select(c => canvas.Transform.InverseTransformPoint(c)).ToArray();
        return Rect.MinMaxRect(local.Min(c => c.X), local.Min(c => c.Y), local.Max(c => c.X), local.Max(c => c.Y));
    }

    private static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance &&
                    MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
