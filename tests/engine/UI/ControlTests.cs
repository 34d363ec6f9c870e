/*
 * Drives toggles, input fields, sliders and dropdowns through simulated pointer, text and key
 * input, then checks their state and the events they raise. Helpers build each control from plain
 * images and texts and hand it the parts it works on. Screen positions in the tests follow from
 * the layout: the canvas centre is at (640, 360) and y grows upwards, so an anchored offset is
 * added to that point. Input takes effect as the world steps, which is why typing goes through a
 * helper that steps one frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

public class ControlTests : UITest
{
    /// <summary>
    /// The background carries the toggle and takes the clicks, and the checkmark is the graphic
    /// that shows the state. The state is set without notifying and before the group is joined, so
    /// building a toggle raises no change event.
    /// </summary>
    private static Toggle MakeToggle(Transform parent, string name, float x, ToggleGroup? group, bool isOn)
    {
        var bg = WithComponent<Image>(parent, name, new Vector2(50, 50), new Vector2(x, 0));
        var mark = WithComponent<Image>(bg.Transform, "Checkmark", new Vector2(40, 40));
        var toggle = bg.Object.AddComponent<Toggle>();
        toggle.Graphic = mark;
        toggle.ToggleTransitionMode = Toggle.ToggleTransition.None;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        return toggle;
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on_and_reports_every_change()
    {
        var canvas = MakeCanvas();
        var group = Child(canvas.Transform, "Group", new Vector2(400, 60)).Object.AddComponent<ToggleGroup>();
        // Offsets of -100, 0 and 100 put the toggles at screen x 540, 640 and 740.
        var toggles = Enumerable.Range(0, 3).Select(i => MakeToggle(group.Transform, $"T{i}", -100 + 100 * i, group, false)).ToArray();
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The lambda needs its own copy: a for loop has one shared i, which would read 3 in
            // each listener once the loop is over.
            var n = i;
            toggles[i].OnValueChanged.AddListener(on => log.Add($"{n}:{on}"));
        }
        World.Step(Frame); // the group starts: the first toggle is switched on
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));
        Assert.Equal(1f, toggles[0].Graphic!.RendererColor.a);
        Assert.Equal(0f, toggles[1].Graphic!.RendererColor.a);

        log.Clear();
        Click(640 + 100, 360); // T2
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // The toggle going off reports before the one coming on, and the order of the log depends
        // on it.
        Assert.Equal(["0:False", "2:True"], log);

        // clicking the one that is on does not switch it off
        log.Clear();
        Click(640 + 100, 360);
        Assert.True(toggles[2].IsOn);
        // The listener still hears True although the state has not changed, so a listener must
        // accept a repeated value.
        Assert.Equal(["2:True"], log);

        // With this set, the same click may leave the whole group off.
        group.AllowSwitchOff = true;
        Click(640 + 100, 360);
        Assert.All(toggles, t => Assert.False(t.IsOn));

        // The group rule also holds for values set by code: switching on toggle 0 puts toggle 1
        // out.
        toggles[1].IsOn = true;
        toggles[0].IsOn = true;
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));
    }

    /// <summary>
    /// The text and its placeholder are siblings under the background, which is the object that
    /// gets the click and the field. A limit of 0 means no limit.
    /// </summary>
    private static InputField MakeField(int limit, InputField.ContentType type)
    {
        var canvas = MakeCanvas();
        var bg = WithComponent<Image>(canvas.Transform, "Field", new Vector2(300, 40));
        var text = WithComponent<Text>(bg.Transform, "Text", new Vector2(280, 30));
        text.FontSize = 20;
        var placeholder = WithComponent<Text>(bg.Transform, "Placeholder", new Vector2(280, 30));
        placeholder.Value = "enter";
        var field = bg.Object.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        field.Content = type;
        return field;
    }

    /// <summary>
    /// Text is fed before the key, and both are handled in the same single frame. The key is
    /// released after the step, so it is down for that frame and the next call can press it afresh.
    /// </summary>
    private void Type(string typed, Key key = Key.None)
    {
        if (typed.Length > 0) Input.FeedText(typed);
        if (key != Key.None) Input.FeedKey(key, true);
        World.Step(Frame);
        if (key != Key.None) Input.FeedKey(key, false);
    }

    /// <summary>
    /// Refused characters are dropped one by one and the rest is kept. In the integer row the first
    /// minus stays and the later one goes, as does the dot; in the decimal row "1.2.3x" keeps its
    /// first dot and becomes "1.23". Masking changes the shown text, never the stored one: "s3cret"
    /// is cut to "s3cr" and shown as four asterisks.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, 0, "ab c!", "ab c!", "ab c!")]
    [InlineData(InputField.ContentType.Standard, 3, "abcdef", "abc", "abc")]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-1a2-3.4", "-1234", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "1.2.3x", "1.23", "1.23")]
    [InlineData(InputField.ContentType.Alphanumeric, 0, "a-b_c 9中", "abc9", "abc9")]
    [InlineData(InputField.ContentType.Password, 4, "s3cret", "s3cr", "****")]
    [InlineData(InputField.ContentType.Pin, 0, "12a34", "1234", "****")]
    public void Typed_text_is_checked_by_the_content_type_and_limit_and_passwords_are_masked(InputField.ContentType type, int limit, string typed, string text, string shown)
    {
        var field = MakeField(limit, type);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // The field sits at the canvas centre, and it takes typed text only once this click has
        // focused it.
        Click(640, 360);
        Assert.True(field.IsFocused);
        Type(typed);
        Assert.Equal(text, field.Text);
        Assert.Equal(shown, field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);
        // Just the last report is compared, so the test does not fix how many events one batch of
        // typed text raises.
        Assert.Equal(text, changes[^1]);
        // the same rules hold for text set by code
        field.Text = typed;
        Assert.Equal(text, field.Text);
    }

    [Theory]
    // the limit counts text units; a character made of two never goes in by halves
    [InlineData(3, "ab\U0001F600", "ab")]
    [InlineData(3, "a\U0001F600", "a\U0001F600")]
    [InlineData(3, "a\U0001F600b", "a\U0001F600")]
    public void Typed_or_set_text_never_splits_a_two_unit_character(int limit, string typed, string text)
    {
        // The emoji takes two units. With a limit of 3, "ab" leaves room for one, so the emoji is
        // left out whole, while after a single "a" it fits exactly.
        var field = MakeField(limit, InputField.ContentType.Standard);
        Click(640, 360);
        Type(typed);
        Assert.Equal(text, field.Text);
        // Emptied first, so that the next check sees the result of the setter and not what typing
        // left behind.
        field.Text = "";
        field.Text = typed;
        Assert.Equal(text, field.Text);

        // a lower limit cuts the text before a character it would split
        field.CharacterLimit = 0;
        // This text has four units, with the pair at indexes 1 and 2. A cut at 2 would fall inside
        // the pair, so it moves back to 1.
        field.Text = "a\U0001F600b";
        field.CharacterLimit = 2;
        Assert.Equal("a", field.Text);

        // halves of a pair on their own are dropped (built here: test data cannot carry them)
        field.CharacterLimit = 0;
        field.Text = "x" + '\uD83D' + "y" + '\uDE00' + "z";
        Assert.Equal("xyz", field.Text);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_enter_or_escape_end_the_edit()
    {
        var field = MakeField(0, InputField.ContentType.Standard);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Click(640, 360);
        Type("hello");
        Assert.Equal(5, field.CaretPosition);
        // The caret goes from 5 to 4, so Backspace takes the character at index 3. Home and Delete
        // then remove the h, and the J typed at position 0 completes "Jelo".
        Type("", Key.Left);
        Type("", Key.Backspace); // removes the second l
        Assert.Equal("helo", field.Text);
        Type("", Key.Home);
        Type("", Key.Delete);
        Type("J");
        Assert.Equal("Jelo", field.Text);
        // the caret sits after the J: 20 px font, half-width characters of 10
        var caret = field.CaretRect();
        // The text box is 280 wide and centred on its pivot, so its left edge is at -140, and one
        // character adds 10.
        Assert.Equal(-140f + 10f, caret.x, 3);
        Type("", Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["Jelo"], ended);
        Type("ignored");
        Assert.Equal("Jelo", field.Text);

        // escape puts back the text from the start of the edit
        field.ActivateInputField();
        Type("xyz");
        Type("", Key.Escape);
        Assert.Equal("Jelo", field.Text);
        // Escape raises the end event too, and with the restored text, so a listener cannot tell
        // it from an edit that changed nothing.
        Assert.Equal(["Jelo", "Jelo"], ended);

        // clicking elsewhere deselects and ends the edit
        field.ActivateInputField();
        Type("!");
        Click(10, 10);
        Assert.False(field.IsFocused);
        // The added character lands at the end, so activating the field by code puts the caret
        // after the existing text.
        Assert.Equal("Jelo!", ended[^1]);
        field.Text = "";
        Assert.True(field.Placeholder!.Enabled);
    }

    /// <summary>
    /// Both areas stretch over the whole root, because their anchors span it and their size delta
    /// is zero. The slider moves the anchors of the fill and the handle inside them, so those
    /// anchors read directly as fractions of the track.
    /// </summary>
    private static Slider MakeSlider(Transform canvas, Slider.SliderDirection direction, Vector2? size = null)
    {
        var root = WithComponent<Image>(canvas, "Slider", size ?? new Vector2(200, 20));
        var fillArea = RectTransform.Create("Fill Area", root.Transform);
        fillArea.AnchorMin = Vector2.Zero;
        fillArea.AnchorMax = Vector2.One;
        fillArea.SizeDelta = Vector2.Zero;
        var fill = WithComponent<Image>(fillArea, "Fill", Vector2.Zero);
        var handleArea = RectTransform.Create("Handle Area", root.Transform);
        handleArea.AnchorMin = Vector2.Zero;
        handleArea.AnchorMax = Vector2.One;
        handleArea.SizeDelta = Vector2.Zero;
        var handle = WithComponent<Image>(handleArea, "Handle", new Vector2(10, 0));
        var slider = root.Object.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.Direction = direction;
        return slider;
    }

    [Fact]
    public void Slider_values_clamp_round_and_follow_presses_and_drags()
    {
        var canvas = MakeCanvas();
        var slider = MakeSlider(canvas.Transform, Slider.SliderDirection.LeftToRight);
        slider.MinValue = 10;
        slider.MaxValue = 20;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // On a range of 10 to 20 this is (12.5 - 10) / 10 = 0.25, the fraction found again in the
        // anchors below.
        slider.Value = 12.5f;
        Assert.Equal(0.25f, slider.NormalizedValue, 4);
        Assert.Equal(new Vector2(0.25f, 1), slider.FillRect!.AnchorMax);
        Assert.Equal(new Vector2(0.25f, 0), slider.HandleRect!.AnchorMin);
        slider.Value = 99;
        Assert.Equal(20f, slider.Value);
        slider.WholeNumbers = true;
        slider.Value = 13.6f;
        Assert.Equal(14f, slider.Value);
        // Values are reported after clamping and rounding: 99 arrives as 20 and 13.6 as 14.
        // Turning on whole numbers adds no entry, since 20 is whole already.
        Assert.Equal([12.5f, 20f, 14f], seen);

        // press at three quarters of the 200 px track (x from 540 to 740)
        Pointer(690, 360, false);
        // The position gives 150 / 200 = 0.75, or 17.5 on the range, which rounds to 18. The drag
        // to 560 gives 0.1 and so 11.
        Pointer(690, 360, true);
        Assert.Equal(18f, slider.Value);
        Pointer(560, 360, true);
        Pointer(560, 360, false);
        Assert.Equal(11f, slider.Value);

        // reversed: the fill grows from the right end
        var reversed = MakeSlider(canvas.Transform, Slider.SliderDirection.RightToLeft);
        // A quarter measured from the right spans 0.75 to 1, so the lower anchor moves and the
        // upper one stays at 1.
        reversed.NormalizedValue = 0.25f;
        Assert.Equal(new Vector2(0.75f, 0), reversed.FillRect!.AnchorMin);
        Assert.Equal(Vector2.One, reversed.FillRect.AnchorMax);
    }

    [Theory]
    // a press a quarter of the way along the track from its left or bottom end
    [InlineData(Slider.SliderDirection.LeftToRight, 590f, 360f, 0.25f)]
    [InlineData(Slider.SliderDirection.RightToLeft, 590f, 360f, 0.75f)]
    [InlineData(Slider.SliderDirection.BottomToTop, 640f, 310f, 0.25f)]
    [InlineData(Slider.SliderDirection.TopToBottom, 640f, 310f, 0.75f)]
    public void A_press_sets_the_value_along_the_sliders_direction_and_the_fill_grows_from_its_start(Slider.SliderDirection direction, float x, float y, float expected)
    {
        // The track is 200 long and centred, running from 540 to 740 across or from 260 to 460
        // upwards. Both press points lie 50 from the low end, a quarter of the way, which a
        // reversed slider reads as 0.75.
        var canvas = MakeCanvas();
        var vertical = direction is Slider.SliderDirection.BottomToTop or Slider.SliderDirection.TopToBottom;
        var slider = MakeSlider(canvas.Transform, direction, vertical ? new Vector2(20, 200) : new Vector2(200, 20));
        Pointer(x, y, false);
        Pointer(x, y, true);
        Assert.Equal(expected, slider.NormalizedValue, 4);
        var axis = vertical ? 1 : 0;
        // Picks the coordinate that runs along the track, so the same checks serve all four
        // directions.
        float Along(Vector2 v) => axis == 0 ? v.X : v.Y;
        // the handle sits where the pointer is; the fill spans from the start end to it
        Assert.Equal(0.25f, Along(slider.HandleRect!.AnchorMin), 4);
        Assert.Equal(0.25f, Along(slider.HandleRect.AnchorMax), 4);
        var reversed = direction is Slider.SliderDirection.RightToLeft or Slider.SliderDirection.TopToBottom;
        // A reversed fill starts at the high end and reaches down to the handle, hence 0.25 to 1
        // instead of 0 to 0.25.
        Assert.Equal(reversed ? (0.25f, 1f) : (0f, 0.25f), (Along(slider.FillRect!.AnchorMin), Along(slider.FillRect.AnchorMax)));
        // dragging past the end stops at the end
        Pointer(x - (vertical ? 0 : 500), y - (vertical ? 500 : 0), true);
        // The drag goes 500 past the left or bottom end, which is the maximum for a reversed
        // slider and the minimum for the others.
        Assert.Equal(reversed ? 1f : 0f, slider.NormalizedValue, 4);
    }

    /// <summary>
    /// The template is a hidden model of the list: a content strip holding one item with a toggle
    /// and a label. The test builds it by hand, lets the dropdown fill a list from it, and picks by
    /// screen position, so the sizes and pivots set here decide where the clicks must land.
    /// </summary>
    [Fact]
    public void A_dropdown_opens_its_list_on_click_and_a_chosen_item_sets_the_value()
    {
        var canvas = MakeCanvas();
        var root = WithComponent<Image>(canvas.Transform, "Dropdown", new Vector2(200, 30), new Vector2(0, 200));
        var caption = WithComponent<Text>(root.Transform, "Label", new Vector2(180, 30));
        var template = WithComponent<Image>(root.Transform, "Template", new Vector2(200, 150));
        // With its pivot on the top edge and an offset of -15, the template hangs from the lower
        // edge of the 30-high root.
        template.RectTransform.Pivot = new Vector2(0.5f, 1);
        template.RectTransform.AnchoredPosition = new Vector2(0, -15);
        var content = RectTransform.Create("Content", template.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 30);
        var item = WithComponent<Image>(content, "Item", new Vector2(0, 30));
        // The item spans the width of the content and is fixed to its top, so its own size needs
        // just a height.
        item.RectTransform.AnchorMin = new Vector2(0, 1);
        item.RectTransform.AnchorMax = Vector2.One;
        item.RectTransform.Pivot = new Vector2(0.5f, 1);
        var toggle = item.Object.AddComponent<Toggle>();
        var itemLabel = WithComponent<Text>(item.Transform, "Item Label", new Vector2(180, 30));
        template.Object.SetActive(false);
        var dropdown = root.Object.AddComponent<Dropdown>();
        dropdown.Template = template.RectTransform;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemLabel;
        dropdown.AddOptions(["一", "二", "三"]);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        World.Step(Frame);
        Assert.Equal("一", caption.Value);

        // The root is 200 above the centre, so its middle is at y 560.
        Click(640, 560);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Items.Count);
        Assert.Equal("三", dropdown.Items[2].Object.Find("Item Label")!.GetComponent<Text>()!.Value);
        // The item matching the current value, 0, is already on when the list opens.
        Assert.True(dropdown.Items[0].IsOn);
        // the list hangs below the caption: items of 30 from y 545 down; the third is at 485 to 455
        Click(640, 470);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("三", caption.Value);
        // One entry shows that neither adding options nor opening the list counts as a choice.
        Assert.Equal([2], chosen);

        // a click outside the open list only closes it
        Click(640, 560);
        Assert.True(dropdown.IsExpanded);
        Click(100, 100);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        // The blocker is looked for one frame after the list has closed, not at once.
        World.Step(Frame);
        Assert.Null(canvas.Object.Find("Blocker"));
        _ = toggle;
    }
}
