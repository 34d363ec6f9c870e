/*
 * Builds the column of interactive widgets on the right and wires each one to its graphics.
 * GalleryScene.Build calls Build last, after clearing Shown and giving the speaker its clip, and
 * the placing helpers (Panel, Placed, ImageAt, Label) come from that class through the static
 * using. Each widget is put together in the same way: rectangles and graphics first, then the
 * component that refers to them. Build also adds entries to GalleryScene.Shown and sets
 * PasswordField, which GalleryApp reads for its printed reports.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;
using static App.Gallery.GalleryScene;

namespace App.Gallery;

/// <summary>The interactive widgets of the gallery (right half of the screen).</summary>
public static class GalleryWidgets
{
    /// <summary>
    /// Same values as GalleryScene.Ink, which is private and so is not reached by the static using;
    /// a change of text colour has to be made in both.
    /// </summary>
    private static readonly Color Ink = new(0.1f, 0.1f, 0.14f, 1f);
    private static readonly Color Field = new(0.97f, 0.97f, 0.97f, 1f);
    private static readonly Color Accent = new(0.25f, 0.55f, 0.95f, 1f);

    public static void Build(RectTransform root, Sprite panel, AudioSource speaker)
    {
        // Mirrors the left column's panels at -343: the centres are 686 apart and each panel is
        // 640 wide, which leaves a gap of 46.
        var box = Panel(root, "Widgets", panel, new Color(0.28f, 0.22f, 0.34f), new Vector2(343, 0), new Vector2(640, 740));
        Label(box, "WidgetsLabel", "控件 Widgets", 22, Color.white, new Vector2(0, 345), new Vector2(600, 30), TextAnchor.MiddleLeft);

        // buttons
        for (var i = 0; i < 2; i++)
        {
            var caption = i == 0 ? "开始游戏" : "设置 Settings";
            var b = ImageAt(box, "Button" + i, panel, i == 0 ? Accent : new Color(0.3f, 0.75f, 0.45f), new Vector2(-170 + i * 250, 290), new Vector2(220, 56));
            b.Type = Image.ImageType.Sliced;
            var button = b.Object.AddComponent<Button>();
            button.TargetGraphic = b;
            Label(b.RectTransform, "Text", caption, 24, Color.white, Vector2.Zero, new Vector2(210, 50), TextAnchor.MiddleCenter);
            // Declared inside the loop so that each click listener captures its own button's
            // rectangle.
            var rt = b.RectTransform;
            if (i == 0) Shown.Add(("Button", rt));
            button.OnClick.AddListener(() =>
            {
                // The clip must be set by now, as GalleryScene.Build does before calling here; the
                // listener reads it at each click.
                speaker.PlayOneShot(speaker.Clip!);
                // A second click can come within the 0.2 s of the last pulse. Ending that pulse
                // and resetting the scale makes the new one start from 1 and not from a half-grown
                // size.
                rt.DOKill(true);
                rt.LocalScale = Vector3.One;
                // SetTarget ties the whole sequence to rt, which is how DOKill on the next click
                // finds it.
                Tweens.Sequence().Append(rt.DOScale(1.1f, 0.08f)).Append(rt.DOScale(1f, 0.12f)).SetTarget(rt);
            });
        }

        // toggles in a group
        var group = box.Object.AddComponent<ToggleGroup>();
        string[] names = ["音乐", "音效", "震动"];
        for (var i = 0; i < names.Length; i++)
        {
            var t = Placed("Toggle" + i, box, new Vector2(-200 + i * 180, 220), new Vector2(160, 40));
            var background = ImageAt(t, "Background", panel, Field, new Vector2(-60, 0), new Vector2(34, 34));
            background.Type = Image.ImageType.Sliced;
            var check = ImageAt(background.RectTransform, "Checkmark", panel, Accent, Vector2.Zero, new Vector2(22, 22));
            Label(t, "Label", names[i], 22, Color.white, new Vector2(20, 0), new Vector2(110, 36), TextAnchor.MiddleLeft);
            var toggle = t.Object.AddComponent<Toggle>();
            toggle.TargetGraphic = background;
            toggle.Graphic = check;
            toggle.IsOn = i == 0; // before joining, so the group keeps the first one on
            toggle.Group = group;
            Shown.Add(("Toggle " + (i + 1) + " (group)", t));
        }

        // dropdown with its inactive list template
        var dd = ImageAt(box, "Dropdown", panel, Field, new Vector2(-150, 150), new Vector2(260, 44));
        dd.Type = Image.ImageType.Sliced;
        var caption2 = Label(dd.RectTransform, "Label", "", 22, Ink, new Vector2(-10, 0), new Vector2(220, 40), TextAnchor.MiddleLeft);
        Label(dd.RectTransform, "Arrow", "▼", 18, Ink, new Vector2(110, 0), new Vector2(30, 40), TextAnchor.MiddleCenter);
        // Centred 92 below the dropdown and 140 tall, the list has its top edge at -22, exactly
        // the bottom edge of the 44 tall dropdown.
        var template = ImageAt(dd.RectTransform, "Template", panel, Color.white, new Vector2(0, -92), new Vector2(260, 140));
        template.Type = Image.ImageType.Sliced;
        var item = Placed("Item", template.RectTransform, new Vector2(0, 45), new Vector2(250, 40));
        var itemBg = ImageAt(item, "Item Background", null, new Color(0.9f, 0.93f, 1f), Vector2.Zero, new Vector2(250, 40));
        var itemCheck = ImageAt(item, "Item Checkmark", panel, Accent, new Vector2(-105, 0), new Vector2(16, 16));
        var itemText = Label(item, "Item Label", "", 20, Ink, new Vector2(15, 0), new Vector2(200, 36), TextAnchor.MiddleLeft);
        var itemToggle = item.Object.AddComponent<Toggle>();
        itemToggle.TargetGraphic = itemBg;
        itemToggle.Graphic = itemCheck;
        // The template is only the pattern for the opened list. Left active, it would show from y
        // = 128 down to -12 in the box, across the account field at y = 80.
        template.Object.SetActive(false);
        var dropdown = dd.Object.AddComponent<Dropdown>();
        dropdown.TargetGraphic = dd;
        dropdown.Template = template.RectTransform;
        dropdown.CaptionText = caption2;
        dropdown.ItemText = itemText;
        dropdown.AddOptions(["一号厅 Hall 1", "二号厅 Hall 2", "三号厅 Hall 3"]);
        Shown.Add(("Dropdown", dd.RectTransform));

        // slider
        var slider = Placed("Slider", box, new Vector2(160, 150), new Vector2(260, 20));
        ImageAt(slider, "Background", panel, new Color(0.15f, 0.12f, 0.2f), Vector2.Zero, new Vector2(260, 12)).Type = Image.ImageType.Sliced;
        var fillArea = RectTransform.Create("Fill Area", slider);
        fillArea.AnchorMin = Vector2.Zero;
        fillArea.AnchorMax = Vector2.One;
        // Stretched anchors make the size relative to the slider: 260 - 20 = 240 wide and 20 - 8 =
        // 12 tall, the height of the background track.
        fillArea.SizeDelta = new Vector2(-20, -8);
        // Needs no size of its own, since the slider stretches it through FillRect according to
        // the value.
        var fill = ImageAt(fillArea, "Fill", panel, new Color(1f, 0.7f, 0.2f), Vector2.Zero, Vector2.Zero);
        fill.Type = Image.ImageType.Sliced;
        var handleArea = RectTransform.Create("Handle Slide Area", slider);
        handleArea.AnchorMin = Vector2.Zero;
        handleArea.AnchorMax = Vector2.One;
        // The same 240 width as the fill area, so that handle and fill end agree. At 0.65 of the
        // range the handle's centre is 156 into this area, 166 from the slider's left edge.
        handleArea.SizeDelta = new Vector2(-20, 0);
        // the slider stretches the handle over the slide area's height (20): 8 more makes it 28 tall
        var handle = ImageAt(handleArea, "Handle", panel, Color.white, Vector2.Zero, new Vector2(28, 8));
        var s = slider.Object.AddComponent<Slider>();
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.TargetGraphic = handle;
        s.Value = 0.65f;
        Shown.Add(("Slider", slider));

        // input fields: plain with a placeholder, and a password
        Shown.Add(("InputField", Rect(InputAt(box, panel, "Account", new Vector2(-150, 80), "", "请输入账号", InputField.InputType.Standard))));
        // Kept for GalleryApp, which prints the text component's value, that is, what the field
        // displays and not what was entered.
        PasswordField = InputAt(box, panel, "Password", new Vector2(150, 80), "secret12", "密码", InputField.InputType.Password);
        Shown.Add(("InputField (password)", RectTransform.Of(PasswordField.Object)));

        // scroll view with a vertical layout of rows
        var scroll = ImageAt(box, "Scroll View", panel, new Color(0.16f, 0.13f, 0.2f), new Vector2(0, -160), new Vector2(580, 360));
        scroll.Type = Image.ImageType.Sliced;
        var viewport = RectTransform.Create("Viewport", scroll.RectTransform);
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = new Vector2(-16, -16);
        // Clips the rows to the viewport; without it those beyond its 344 units of height would be
        // drawn over the rest of the panel.
        viewport.Object.AddComponent<RectMask2D>();
        var content = RectTransform.Create("Content", viewport);
        // Anchors and pivot on the top edge keep the first row in place and let the content grow
        // downwards as its height is set.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        var layout = content.Object.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        layout.Padding = new RectOffset(6, 6, 6, 6);
        // The layout sets the row width, 564 - 12 = 552 in place of the 540 given below, but
        // leaves each row its own height of 44.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        // Sets the content height from the rows: 14 * 44 + 13 * 6 + 12 = 706. That exceeds the
        // viewport's 344, so there is something to scroll.
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 1; i <= 14; i++)
        {
            // The position is zero because the layout group places the rows in the order they are
            // created.
            var row = ImageAt(content, "Row" + i, panel, i % 2 == 0 ? new Color(0.85f, 0.88f, 0.95f) : Color.white, Vector2.Zero, new Vector2(540, 44));
            row.Type = Image.ImageType.Sliced;
            Label(row.RectTransform, "Text", string.Create(CultureInfo.InvariantCulture, $"第 {i} 行  Row {i}  玩家{i:00}  金币 {i * 1250:N0}"), 20, Ink, Vector2.Zero, new Vector2(520, 40), TextAnchor.MiddleLeft);
        }
        var sr = scroll.Object.AddComponent<ScrollRect>();
        sr.Viewport = viewport;
        sr.Content = content;
        // The content is exactly as wide as the viewport, so only vertical scrolling has a use.
        sr.Horizontal = false;
        Shown.Add(("ScrollView", scroll.RectTransform));
    }

    private static RectTransform Rect(Component c) => RectTransform.Of(c.Object);

    /// <summary>
    /// Builds one field from a background, a hint and an empty text label that the field itself
    /// fills. Mode and label are set before Text, so a password's value arrives when the field
    /// already knows to mask it; an empty value leaves the hint showing.
    /// </summary>
    private static InputField InputAt(RectTransform parent, Sprite panel, string name, Vector2 position, string value, string hint, InputField.InputType type)
    {
        var bg = ImageAt(parent, name, panel, Field, position, new Vector2(260, 44));
        bg.Type = Image.ImageType.Sliced;
        var placeholder = Label(bg.RectTransform, "Placeholder", hint, 20, new Color(0.5f, 0.5f, 0.55f), Vector2.Zero, new Vector2(240, 40), TextAnchor.MiddleLeft);
        var text = Label(bg.RectTransform, "Text", "", 22, Ink, Vector2.Zero, new Vector2(240, 40), TextAnchor.MiddleLeft);
        var field = bg.Object.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.InputMode = type;
        field.Text = value;
        return field;
    }
}
