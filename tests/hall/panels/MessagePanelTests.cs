/*
 * Checks the message toast from its static show calls to its destruction. A toast is loaded from
 * the path of the current skin and placed last under the canvas, and it stays until a pointer
 * release or a call to Hide closes it. The tests follow that path for the different overloads, for
 * repeated closing, and for the cases where no canvas or no skin can be found, in which the call
 * returns null and logs the reason. The skin is shared static state that the base class sets to
 * the first one before each test.
 */
using System.Numerics;
using Engine;
using Tests.Engine.UI;
using Tests.Foundation;

namespace Tests.Hall.Panels;

public class MessagePanelTests : PanelTest
{
    /// <summary>
    /// Each row names an overload and the colour and scale to expect. Where the overload takes no
    /// such argument, the row holds its default: red at full scale for an error, full scale for a
    /// colour alone, black for a scale alone.
    /// </summary>
    public static TheoryData<string, Color, Vector3> Shows => new()
    {
        { "error", new Color(1, 0, 0, 1), Vector3.One },
        { "colour", new Color(0, 0, 1, 1), Vector3.One },
        { "scale", new Color(0, 0, 0, 1), new Vector3(0.8f, 0.8f, 1) },
        { "colour+scale", new Color(1, 1, 1, 1), new Vector3(1.5f, 1.5f, 1) },
    };

    /// <summary>
    /// Arguments that an overload does not accept are dropped here, so the "error" row's red and
    /// the "scale" row's black can only come from the panel itself.
    /// </summary>
    private static MessagePanel? Show(string call, string text, Color colour, Vector3 scale) => call switch
    {
        "error" => MessagePanel.ShowErrorMessage(text),
        "colour" => MessagePanel.ShowMessage(text, colour),
        "scale" => MessagePanel.ShowMessage(text, scale),
        _ => MessagePanel.ShowMessage(text, colour, scale),
    };

    [Theory]
    [MemberData(nameof(Shows))]
    public void A_toast_shows_its_text_in_the_calls_colour_and_scale_as_the_last_child_of_the_canvas(string call, Color colour, Vector3 scale)
    {
        var panel = Show(call, "网络错误,请重试", colour, scale)!;
        Assert.NotNull(panel);
        Assert.Same(Canvas.Object, panel.Object.Parent);
        // The base class has already put another child under the canvas, so being last is a real
        // check and not just index 0.
        Assert.Equal(Canvas.Object.ChildCount - 1, panel.Object.SiblingIndex);
        Assert.Equal(("网络错误,请重试", colour), (panel.Txt!.Value, panel.Txt.Color));
        Assert.Equal(scale, panel.item!.LocalScale);
        Assert.True(panel.IsHide);
    }

    [Theory]
    [MemberData(nameof(Shows))]
    public void Every_toast_colour_stands_on_a_box_it_can_be_read_on(string call, Color colour, Vector3 scale)
    {
        var panel = Show(call, "用户取钱成功！", colour, scale)!;
        World.Step(Frame);

        // The global prefix is needed because the namespace Tests.Engine is nearer from here, and
        // a plain Engine.UI would be looked up inside it.
        var box = panel.item!.Object.GetComponent<global::Engine.UI.Image>()!.Color;
        Assert.True(LayoutCheck.Contrast(panel.Txt!.Color, box) >= LayoutCheck.MinContrast, $"{call}: {panel.Txt.Color} on {box}");
        new LayoutCheck().Opened(panel.Object).AssertClean(call);
    }

    [Fact]
    public void Two_toasts_stay_until_one_release_closes_both_and_each_reports_once()
    {
        var hidden = new List<SceneObject>();
        var first = MessagePanel.ShowMessage("一", Color.white)!;
        var second = MessagePanel.ShowMessage("二", Color.white)!;
        first.OnHide += hidden.Add;
        second.OnHide += hidden.Add;

        // After 120 frames without input both toasts are still there, so time alone does not close
        // them within that span.
        World.Step(Frame, 120);
        Pointer(100, 100, true);
        // The second call keeps the pointer down, showing that neither the press nor holding it
        // closes anything; only the release below does.
        Pointer(100, 100, true);
        Assert.Empty(hidden);
        Assert.False(first.IsDestroyed);

        Pointer(100, 100, false);
        // The order matters too: the toast shown first reports first.
        Assert.Equal([first.Object, second.Object], hidden);
        Assert.True(first.Object.IsDestroyed && second.Object.IsDestroyed);
        World.Step(Frame, 3);
        Assert.Equal(2, hidden.Count);
    }

    [Fact]
    public void Hide_twice_reports_once_and_destroys_the_panel_at_the_end_of_the_frame()
    {
        var panel = MessagePanel.ShowMessage("x", Color.white)!;
        var calls = 0;
        panel.OnHide += _ => calls++;
        panel.Hide();
        panel.Hide();
        Assert.Equal(1, calls);
        // Hiding deactivates the object at once, while the destruction is only checked after the
        // next step has ended the frame.
        Assert.False(panel.Object.ActiveSelf);
        World.Step(Frame);
        Assert.True(panel.Object.IsDestroyed);
    }

    [Fact]
    public void The_current_skin_decides_which_toast_is_loaded_and_no_canvas_shows_nothing()
    {
        UseUIConfig.SetConfig(4);
        var skinned = MessagePanel.ShowMessage("x", Color.white)!;
        Assert.Equal("MessagePanel", skinned.Object.Name);
        Assert.Equal("AB/Vasto2/MessagePanel", UseUIConfig.MessagePanelPath);

        // An inactive canvas is not found by name, which gives the same result as having none.
        Canvas.Object.SetActive(false);
        using var log = new LogCapture();
        Assert.Null(MessagePanel.ShowErrorMessage("lost"));
        Assert.Contains(log.Texts, t => t.Contains("no scene object named Canvas"));
        // Inactive objects are included so that a toast left hidden would be noticed, and the text
        // "lost" tells it from the earlier "x" toast, which may still exist.
        Assert.DoesNotContain(World.FindObjectsOfType<MessagePanel>(includeInactive: true), p => p.Txt!.Value == "lost");
    }

    [Fact]
    public void With_no_skin_selected_the_toast_is_not_shown_and_the_missing_path_is_logged()
    {
        // Clearing the skin leaves no usable path, so loading fails before there is a panel to
        // show.
        UseUIConfig.Clear();
        using var log = new LogCapture();
        Assert.Null(MessagePanel.ShowMessage("x", Color.white));
        Assert.Contains(log.Texts, t => t.StartsWith("MessagePanel: no resource", StringComparison.Ordinal));
    }
}
