/*
 * Runs the layout check on small hand-built screens and compares its findings, word for word, with
 * the expected ones. Each theory row pairs a builder with the messages it must cause, and an empty
 * list marks overlaps the check has to accept. The theory makes a canvas, lets the builder fill it
 * and register open panels or allowed pairs, steps one frame and then runs the check. A sibling
 * added later draws over the earlier ones, so the order of the helper calls decides what covers
 * what.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

/// <summary>The layout check on small screens: what it reports, and the intended overlaps it leaves alone.</summary>
public sealed class LayoutCheckTests : UITest
{
    /// <summary>A screen: builds under the canvas and gives the check its open panels and marks.</summary>
    public delegate void Screen(Transform canvas, LayoutCheck check);

    private static Text Label(Transform parent, string name, string value, Vector2 size, Vector2? at = null)
    {
        var text = WithComponent<Text>(parent, name, size, at);
        text.Value = value;
        text.FontSize = 24;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Alpha and touches are set apart because the check judges them apart: alpha 0 with touches on
    /// blocks a button unseen, while touches off at full alpha can hide a text but blocks nothing.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 size, Vector2? at = null, float alpha = 1, bool touches = true)
    {
        var image = WithComponent<Image>(parent, name, size, at);
        image.Color = new Color(0.5f, 0.5f, 0.5f, alpha);
        image.RaycastTarget = touches;
        return image;
    }

    /// <summary>
    /// The button sits on the same object as its face, so findings name that object. A label
    /// becomes a child named Text, which gives paths such as Canvas/Login/Text.
    /// </summary>
    private static Button ButtonAt(Transform parent, string name, Vector2 size, Vector2? at = null, string? label = null)
    {
        var face = Box(parent, name, size, at);
        var button = face.Object.AddComponent<Button>();
        button.TargetGraphic = face;
        if (label is not null) Label(face.Transform, "Text", label, size);
        return button;
    }

    /// <summary>
    /// The shade fills the 1280 by 720 canvas and takes touches, so what was added before it is
    /// dimmed and out of reach. The shade is returned for opening; content goes under its child,
    /// which builders look up as "Box".
    /// </summary>
    private static SceneObject Panel(Transform canvas, string name, Vector2 size)
    {
        var shade = Box(canvas, name, new Vector2(1280, 720), alpha: 0.5f);
        Box(shade.Transform, "Box", size);
        return shade.Object;
    }

    /// <summary>
    /// Positions are offsets from the canvas centre. In the overlapping buttons row Left spans x
    /// -150 to 50 and Right -50 to 150, so Left's middle at -50 lies just on Right's edge, and that
    /// already counts as covered.
    /// </summary>
    public static TheoryData<string, Screen, string[]> Screens() => new()
    {
        {
            "a text under a picture drawn after it",
            (c, _) => { Label(c, "Caption", "比倍", new Vector2(100, 40)); Box(c, "Icon", new Vector2(60, 60), touches: false); },
            ["text \"比倍\" (Canvas/Caption) is covered by Canvas/Icon"]
        },
        {
            "a label on its own button, a lit copy over a text",
            (c, _) => { ButtonAt(c, "Btn", new Vector2(200, 60), label: "开始"); Label(Label(c, "Rank", "ONE PAIR", new Vector2(300, 40), new Vector2(0, 100)).Transform, "Lit", "ONE PAIR", new Vector2(300, 40)); },
            []
        },
        {
            "a picture beside a text, and a faint glow over it",
            (c, _) => { Label(c, "Caption", "比倍", new Vector2(60, 40)); Box(c, "Icon", new Vector2(60, 60), new Vector2(100, 0)); Box(c, "Glow", new Vector2(80, 80), alpha: 0.05f, touches: false); },
            []
        },
        {
            "a picture over the part of a text a mask clips away",
            (c, _) =>
            {
                // The mask shows x -100 to 100 of a text whose rect runs from -100 to 300. The
                // picture covers 150 to 250, where the text is already hidden, so nothing readable
                // is lost.
                var view = Child(c, "View", new Vector2(200, 40));
                view.Object.AddComponent<RectMask2D>();
                Label(view, "Long", "一二三四五六七八九十", new Vector2(400, 40), new Vector2(100, 0));
                Box(c, "Beyond", new Vector2(100, 40), new Vector2(200, 0), touches: false);
            },
            []
        },
        {
            "a white text on a cream box, a black one beside it",
            (c, _) =>
            {
                // The cream has a relative luminance of about 0.83, so white on it gives 1.05 /
                // 0.88, about 1.2, as in the expected message. Black on the same box passes.
                var box = Box(c, "Toast", new Vector2(640, 96), touches: false);
                box.Color = new Color(0.99f, 0.91f, 0.80f);
                Label(box.Transform, "Txt", "用户取钱成功！", new Vector2(300, 80), new Vector2(-150, 0)).Color = Color.white;
                Label(box.Transform, "Dark", "用户取钱成功！", new Vector2(300, 80), new Vector2(150, 0)).Color = Color.black;
            },
            ["text \"用户取钱成功！\" (Canvas/Toast/Txt) is hard to read on Canvas/Toast (contrast 1.2)"]
        },
        {
            "overlapping buttons",
            (c, _) => { ButtonAt(c, "Left", new Vector2(200, 60), new Vector2(-50, 0)); ButtonAt(c, "Right", new Vector2(200, 60), new Vector2(50, 0)); },
            ["controls overlap: Canvas/Left and Canvas/Right", "a touch on the middle of Canvas/Left goes to Canvas/Right"]
        },
        {
            "a button inside a button, and a box's buttons over a full-screen backdrop button",
            (c, _) =>
            {
                // The backdrop's middle lies under the tile, yet it is not reported. Inner spans x
                // 30 to 90 and y 60 to 120, clear of the tile's middle, and Ok starts at 220, past
                // the tile's edge at 100.
                ButtonAt(c, "Backdrop", new Vector2(1280, 720));
                var outer = ButtonAt(c, "Tile", new Vector2(200, 260));
                ButtonAt(outer.Transform, "Inner", new Vector2(60, 60), new Vector2(60, 90));
                ButtonAt(c, "Ok", new Vector2(160, 60), new Vector2(300, 0));
            },
            []
        },
        {
            "an invisible picture over a button's middle",
            (c, _) => { ButtonAt(c, "Btn", new Vector2(200, 60)); Box(c, "Catcher", new Vector2(100, 100), alpha: 0); },
            ["a touch on the middle of Canvas/Btn goes to Canvas/Catcher"]
        },
        {
            "a panel opened behind the screen's box",
            (c, check) =>
            {
                // Login comes later and, at 700 by 500, is larger than the panel's box, so it
                // hides the box and catches the touch on Close. That pair is not listed again as
                // overlapping controls.
                var panel = Panel(c, "Notice", new Vector2(600, 400));
                ButtonAt(panel.Transform.Find("Box")!, "Close", new Vector2(160, 60), new Vector2(0, -150), "关闭");
                ButtonAt(c, "Login", new Vector2(700, 500), label: "登录");
                check.Opened(panel);
            },
            [
                "panel Canvas/Notice is not on top: Canvas/Login, Canvas/Login/Text draw over it",
                "panel Canvas/Notice does not take the touches on it: they go to Canvas/Login",
                "a touch on the middle of Canvas/Notice/Box/Close goes to Canvas/Login",
            ]
        },
        {
            "a panel on top of the screen, a toast on top of the panel",
            (c, check) =>
            {
                Label(c, "Title", "欢乐游戏大厅", new Vector2(600, 80));
                ButtonAt(c, "Login", new Vector2(200, 60), new Vector2(0, -200), "登录");
                var panel = Panel(c, "Notice", new Vector2(600, 400));
                ButtonAt(panel.Transform.Find("Box")!, "Close", new Vector2(160, 60), new Vector2(0, -150), "关闭");
                // The toast covers part of the panel but is opened after it, which makes the
                // overlap acceptable. Title and Login beneath the shade give no finding either.
                var toast = Box(c, "Toast", new Vector2(400, 80), new Vector2(0, 100));
                Label(toast.Transform, "Txt", "保存成功", new Vector2(380, 60));
                check.Opened(panel).Opened(toast.Object);
            },
            []
        },
        {
            "a panel without a shade over the lower half of a title",
            (c, check) =>
            {
                // Reset reaches up to y 300 and the title spans 260 to 340, so half of it still
                // shows and looks cut. Hint lies wholly beneath Reset and is not reported.
                Label(c, "Title", "欢乐游戏大厅", new Vector2(600, 80), new Vector2(0, 300));
                Label(c, "Hint", "请登录", new Vector2(200, 40), new Vector2(0, 0));
                var reset = Box(c, "Reset", new Vector2(700, 600), touches: true);
                check.Opened(reset.Object);
            },
            ["text \"欢乐游戏大厅\" (Canvas/Title) is cut by the open panel's Canvas/Reset"]
        },
        {
            "a canvas sorted above an open panel",
            (c, check) =>
            {
                var panel = Panel(c, "Bank", new Vector2(600, 400));
                // The sorting order lifts this canvas above the panel. The strip lets touches
                // through, so only its drawing is reported.
                var strip = MakeCanvas("Marquee", sortingOrder: 5);
                Box(strip.Transform, "Strip", new Vector2(500, 40), new Vector2(0, 150), touches: false);
                check.Opened(panel);
            },
            ["panel Canvas/Bank is not on top: Marquee/Strip draws over it"]
        },
        {
            "intended overlaps named",
            (c, check) =>
            {
                Label(c, "Caption", "比倍", new Vector2(100, 40));
                Box(c, "Badge", new Vector2(30, 30), touches: false);
                ButtonAt(c, "Left", new Vector2(200, 60), new Vector2(-300, 0));
                ButtonAt(c, "Right", new Vector2(200, 60), new Vector2(-200, 0));
                // A pair may be named by bare name or by path, even mixed. Left's middle at x -300
                // is also Right's edge, so this one pair silences both the overlap and the touch
                // finding.
                check.Allow("Caption", "Badge").Allow("Canvas/Left", "Right");
            },
            []
        },
    };

    /// <summary>
    /// Both lists are sorted before comparing, so the order of the findings is free, but a missing,
    /// extra or repeated one fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void The_check_reports_what_covers_what_and_leaves_intended_overlaps_alone(string what, Screen build, string[] expected)
    {
        var canvas = MakeCanvas();
        RectTransform.Of(canvas.Object).SizeDelta = new Vector2(1280, 720);
        var check = new LayoutCheck();
        build(canvas.Transform, check);
        World.Step(Frame);

        var findings = check.Run();

        Assert.True(expected.OrderBy(s => s).SequenceEqual(findings.OrderBy(s => s)),
            $"{what}: expected\n  {string.Join("\n  ", expected)}\ngot\n  {string.Join("\n  ", findings)}");
    }

    /// <summary>
    /// The panel is built first and then switched off, so its boxes exist but do not draw. The
    /// exact list shows that no finding about draw order or touches is added.
    /// </summary>
    [Fact]
    public void A_panel_that_is_open_but_inactive_or_empty_is_reported()
    {
        var canvas = MakeCanvas();
        var panel = Panel(canvas.Transform, "Setting", new Vector2(600, 400));
        panel.SetActive(false);
        World.Step(Frame);

        var findings = new LayoutCheck().Opened(panel).Run();

        Assert.Equal(["panel Canvas/Setting is open but draws nothing"], findings);
    }
}
