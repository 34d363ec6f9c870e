/*
 * Checks where NoticeManager puts its marquee panel, how it turns the strip and when it reuses or
 * remakes the panel. A test enters a scene built from a Layout, adds texts to
 * GlobalData.noticeMegs and calls ShowNoticePanel or steps the world, whose per-frame check shows
 * waiting texts too. The results are read from the static NoticeManager.noticePanel through Panel
 * and Strip. The queue, the seat and the manager are static, so the constructor and Dispose reset
 * or restore them around each test.
 */
using Assets.Code.Fenla;
using Engine;
using Engine.UI;
using Game.Socket;
using Tests.Engine;

namespace Tests.Hall.Notices;

using Quaternion = System.Numerics.Quaternion;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

/// <summary>Where the marquee panel goes in each scene, the turn at the Fenla table, and reuse of the panel.</summary>
public sealed class NoticeManagerTests : EngineTest
{
    /// <summary>
    /// The list object itself is kept: the constructor swaps in a new one, so texts added by a test
    /// never reach this one.
    /// </summary>
    private readonly List<string> _savedQueue = GlobalData.noticeMegs;
    private readonly int _savedSeat = Context_Fenla.OrderID;

    public NoticeManagerTests()
    {
        PanelTemplates.RegisterAgain();
        FenlaScene.Register(); // the Fenla table tells the marquee which seats see it turned, as in the app
        GlobalData.noticeMegs = [];
        NoticeManager.ResetForTests();
    }

    public override void Dispose()
    {
        GlobalData.noticeMegs = _savedQueue;
        Context_Fenla.OrderID = _savedSeat;
        NoticeManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>What the scene holds besides the manager.</summary>
    public enum Layout
    {
        Nothing,
        RootCanvas,
        OtherCanvas,
        GameCanvas,
        PokerMainscene,
    }

    private static void Build(Layout layout)
    {
        switch (layout)
        {
            case Layout.RootCanvas:
                RectTransform.Create("Canvas").Object.AddComponent<Canvas>();
                break;
            case Layout.OtherCanvas:
                RectTransform.Create("Holder").Object.AddComponent<Canvas>();
                break;
            case Layout.GameCanvas:
                // Two canvases share the name Canvas, one under Scene(Clone) and one at the root.
                // The game scenes must pick the first, so a search by bare name could go wrong
                // here.
                var root = new SceneObject("Scene(Clone)");
                RectTransform.Create("Canvas", root.Transform).Object.AddComponent<Canvas>();
                RectTransform.Create("Canvas").Object.AddComponent<Canvas>(); // the lobby's name, not the game's
                break;
            case Layout.PokerMainscene:
                var camera = new SceneObject("Main Camera");
                new SceneObject("Mainscene", camera);
                RectTransform.Create("Holder").Object.AddComponent<Canvas>();
                break;
        }
    }

    /// <summary>
    /// The load takes effect in the step, so the manager is made after it and belongs to the
    /// entered scene. Made earlier, it would start out in the scene being left.
    /// </summary>
    private NoticeManager EnterScene(string scene, Layout layout)
    {
        SceneManager.Register(scene, _ => Build(layout));
        SceneManager.LoadScene(scene);
        World.Step(Frame);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        return new SceneObject("Loom").AddComponent<NoticeManager>();
    }

    /// <summary>
    /// Throws with a clear message when a show made no panel, instead of failing later on a null.
    /// </summary>
    private static SceneObject Panel => NoticeManager.noticePanel ?? throw new InvalidOperationException("no panel was made");

    private static Transform Strip => Panel.GetChild(0).Transform;

    /// <summary>
    /// Builds the path from the root down by recursion: a Canvas under Scene(Clone) gives
    /// "Scene(Clone)/Canvas". A null object gives "", which is how the table writes a panel without
    /// a parent.
    /// </summary>
    private static string PathOf(SceneObject? o) => o is null ? "" : o.Parent is null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    public static TheoryData<string, Layout, string, float?> Placements => new()
    {
        // scene, layout, parent's path ("" = none), strip's height (null = as the resource has it)
        { "Hall", Layout.RootCanvas, "Canvas", -130f },
        { "Hall", Layout.OtherCanvas, "Holder", -130f },
        { "Login", Layout.Nothing, NoticeManager.OverlayName, -130f },
        { "Game_Fenla", Layout.GameCanvas, "Scene(Clone)/Canvas", -152f },
        { "Game_Dorvo", Layout.GameCanvas, "Scene(Clone)/Canvas", -152f },
        { "Game_Selvat", Layout.GameCanvas, "Scene(Clone)/Canvas", -176f },
        { "Game_Pasik", Layout.GameCanvas, "Scene(Clone)/Canvas", null },
        { "Game_Poker", Layout.PokerMainscene, "Main Camera/Mainscene", -130f },
        { "Game_Poker", Layout.OtherCanvas, "Holder", -130f },
        { "Game_Poker", Layout.Nothing, "", null },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_panel_is_placed_by_the_active_scene_and_fills_its_parent(string scene, Layout layout, string parent, float? stripY)
    {
        // Seat 0 sees the strip upright, so the Fenla row tests the placement alone.
        Context_Fenla.OrderID = 0;
        var manager = EnterScene(scene, layout);
        // A throwaway copy shows where the resource itself puts the strip, which is the expected
        // place in the rows with a null height. It is destroyed before the show so that only the
        // manager's panel remains.
        var asBuilt = Resources.LoadTemplate(NoticeManager.PanelPath)!.Instantiate(null);
        var resourceStrip = asBuilt.GetChild(0).Transform.LocalPosition;
        SceneObject.DestroyImmediate(asBuilt);
        GlobalData.noticeMegs.Add("公告");

        manager.ShowNoticePanel();

        Assert.Equal(parent, PathOf(Panel.Parent));
        Assert.Equal(stripY is null ? resourceStrip : new Vector3(0, stripY.Value, 0), Strip.LocalPosition);
        Assert.Equal(Quaternion.Identity, Strip.LocalRotation);
        Assert.Equal((Vector3.Zero, Vector3.One), (Panel.Transform.LocalPosition, Panel.Transform.LocalScale));
        // A zero size delta adds nothing to the size given by the anchors, so a stretched panel is
        // exactly as large as its parent.
        Assert.Equal(Vector2.Zero, ((RectTransform)Panel.Transform).SizeDelta);
        Assert.True(Panel.ActiveSelf);
        Assert.Empty(GlobalData.noticeMegs); // the marquee took the text
        Assert.Equal("公告", Panel.GetComponent<NoticePanelController>()!.noticeText[0].Value);
    }

    [Fact]
    public void A_scene_without_a_canvas_gets_an_overlay_canvas_at_sorting_order_5000()
    {
        var manager = EnterScene("Hall", Layout.Nothing);
        GlobalData.noticeMegs.Add("公告");

        manager.ShowNoticePanel();

        var overlay = Panel.Parent!;
        // The overlay stands at the root, outside anything the scene built.
        Assert.Equal((NoticeManager.OverlayName, (SceneObject?)null), (overlay.Name, overlay.Parent));
        var canvas = overlay.GetComponent<Canvas>()!;
        Assert.Equal((RenderMode.ScreenSpaceOverlay, 5000), (canvas.RenderMode, canvas.SortingOrder));
    }

    [Theory]
    [InlineData("Game_Fenla", 0, false)]
    [InlineData("Game_Fenla", 1, true)]
    [InlineData("Game_Fenla", 2, true)]
    [InlineData("Game_Fenla", 3, false)]
    [InlineData("Game_Dorvo", 1, false)]
    public void At_the_Fenla_table_seats_1_and_2_see_the_strip_turned_and_mirrored_and_repeated_shows_keep_it(string scene, int seat, bool turned)
    {
        Context_Fenla.OrderID = seat;
        var manager = EnterScene(scene, Layout.GameCanvas);
        GlobalData.noticeMegs.Add("公告");

        // Repeating shows that the turn is set and not added to the last one: two added half turns
        // would bring the strip upright again, and a flipped sign would move it from 152 back to
        // -152.
        for (var show = 0; show < 3; show++)
        {
            manager.ShowNoticePanel();
            manager.ApplyNoticeOrientation();
            Assert.Equal(new Vector3(0, turned ? 152 : -152, 0), Strip.LocalPosition);
            var expected = turned ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) : Quaternion.Identity;
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so this allows about 1.6 degrees of rounding. An exact comparison could fail
            // on the last digits of pi.
            Assert.True(Quaternion.Dot(expected, Strip.LocalRotation) > 0.9999f, "rotation " + Strip.LocalRotation);
        }
    }

    [Fact]
    public void A_running_panel_is_not_restarted_and_an_inactive_one_comes_back_on_top()
    {
        var manager = EnterScene("Hall", Layout.RootCanvas);
        // Two texts tell a restart from a plain second call: the first show takes one, and the
        // second must leave the other waiting.
        GlobalData.noticeMegs.AddRange(["一", "二"]);
        manager.ShowNoticePanel();
        var panel = Panel;
        var marquee = panel.GetComponent<NoticePanelController>()!;

        manager.ShowNoticePanel();
        Assert.Equal(["二"], GlobalData.noticeMegs);
        Assert.Single(marquee.index);

        // Empties the queue so that the text added below is the only one the reappearing panel can
        // take.
        GlobalData.noticeMegs.Clear();
        panel.SetActive(false);
        // A younger sibling takes the last place, so the panel must move behind it in the child
        // order to be drawn on top again.
        new SceneObject("later", panel.Parent);
        GlobalData.noticeMegs.Add("三");
        World.Step(Frame); // the per-frame check shows it

        Assert.Same(panel, Panel);
        Assert.True(panel.ActiveSelf);
        Assert.Same(panel, panel.Parent!.GetChild(panel.Parent.ChildCount - 1));
        Assert.Empty(GlobalData.noticeMegs);
        Assert.Contains(marquee.noticeText, t => t.Value == "三" && t.Object.ActiveSelf);
    }

    [Fact]
    public void A_scene_change_makes_a_new_panel_for_the_new_scene()
    {
        var manager = EnterScene("Hall", Layout.RootCanvas);
        GlobalData.noticeMegs.Add("一");
        manager.ShowNoticePanel();
        var first = Panel;

        SceneManager.Register("Game_Selvat", _ => Build(Layout.GameCanvas));
        SceneManager.LoadScene("Game_Selvat");
        World.Step(Frame);
        // Added only after the new scene is active, so the next frame's check has to build a panel
        // there.
        GlobalData.noticeMegs.Add("二");
        World.Step(Frame);

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, Panel);
        Assert.Equal(("Scene(Clone)/Canvas", -176f), (PathOf(Panel.Parent), Strip.LocalPosition.Y));
        // The manager outlives the scene change, while its panel goes with the old scene.
        Assert.Same(manager, NoticeManager.Instance);
    }

    [Fact]
    public void A_missing_marquee_resource_empties_the_queue()
    {
        var manager = EnterScene("Hall", Layout.RootCanvas);
        // No template exists under this name, so the show cannot make a panel.
        NoticeManager.PanelResource = "AB/No_Such_Panel";
        GlobalData.noticeMegs.AddRange(["一", "二"]);

        manager.ShowNoticePanel();

        // The texts are dropped, so the per-frame check finds nothing waiting for a panel that
        // cannot be made.
        Assert.Empty(GlobalData.noticeMegs);
        Assert.Null(NoticeManager.noticePanel);
    }
}
