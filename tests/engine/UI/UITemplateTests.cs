/*
 * Builds a dialog template in code, writes it with its background picture into an in-memory pack,
 * and checks what comes back when the pack is loaded and the template is instantiated under a
 * scaled canvas. BuildDialog wires the button and text to the Dialog script, which records the
 * calls it receives, so the test can tell which instance a click reached and in what order. The
 * test works through one panel in sequence: layout, fields and references, clicks, then a second
 * copy made from the used panel. Later checks depend on earlier clicks, because the call list and
 * toggle states carry over.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using SkiaSharp;

namespace Tests.Engine.UI;

/// <summary>A pop-up made of UI components, written into a pack as a template and instantiated under a canvas.</summary>
public class UITemplateTests : UITest
{
    /// <summary>The panel's own script: what the resource's buttons are wired to.</summary>
    public sealed class Dialog : Component
    {
        /// <summary>
        /// Set while the template is built; an instantiated panel must point at its own Text, which
        /// the test checks by identity.
        /// </summary>
        public Text? Message;
        /// <summary>
        /// Keeps the order of calls. Its contents go along when one panel is instantiated from
        /// another, so the copy's list is cleared before it is checked.
        /// </summary>
        public readonly List<string> Calls = [];

        public void OnClick_BtnOk() => Calls.Add("ok");

        /// <summary>
        /// The argument comes from the stored call, not from the click: the template stores 50, so
        /// a click records "amount 50".
        /// </summary>
        public void OnClick_Amount(int amount) => Calls.Add("amount " + amount);
    }

    /// <summary>
    /// The same bytes feed both the sprite used while building and the texture in the pack. At 8 x
    /// 8 pixels, a border of 2 on each side leaves a 4 x 4 middle.
    /// </summary>
    private static byte[] Png()
    {
        using var bitmap = new SKBitmap(8, 8);
        bitmap.Erase(SKColors.White);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static Template BuildDialog(Sprite back) => Template.Build("TipPanel", root =>
    {
        root.Add<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
        });
        // Dialog is added before the children because their builders capture it, to fill Message
        // and to be the target of the button's calls.
        root.Add<Dialog>(out var dialog);
        root.Child("Item", item =>
        {
            item.Add<RectTransform>(rt => rt.SizeDelta = new Vector2(400, 240));
            item.Add<Image>(image =>
            {
                image.Sprite = back;
                image.Type = Image.ImageType.Sliced;
                image.Color = new Color(1, 0.9f, 0.8f);
            });
            item.Child("Txt", txt =>
            {
                txt.Add<RectTransform>(rt =>
                {
                    // In the 400 x 240 box these anchors span the upper half, 400 x 120; the
                    // offsets take 20 off the left and right and 10 off the top, leaving 360 x
                    // 110.
                    rt.AnchorMin = new Vector2(0, 0.5f);
                    rt.AnchorMax = new Vector2(1, 1);
                    rt.OffsetMin = new Vector2(20, 0);
                    rt.OffsetMax = new Vector2(-20, -10);
                });
                txt.Add<Text>(out var text);
                text.Value = "是否退出游戏？";
                text.FontSize = 28;
                text.Alignment = TextAnchor.MiddleCenter;
                text.Color = Color.black;
                dialog.Message = text;
            });
            item.Child("BtnExit", btn =>
            {
                btn.Add<RectTransform>(rt =>
                {
                    rt.SizeDelta = new Vector2(160, 60);
                    rt.AnchoredPosition = new Vector2(90, -70);
                });
                btn.Add<Image>(out var face);
                btn.Add<Button>(b =>
                {
                    b.TargetGraphic = face;
                    b.OnClick.AddPersistentCall(dialog, nameof(Dialog.OnClick_BtnOk));
                    b.OnClick.AddPersistentCall(dialog, nameof(Dialog.OnClick_Amount), 50);
                });
            });
            item.Child("ToggleGroup", group =>
            {
                group.Add<RectTransform>(rt => rt.AnchoredPosition = new Vector2(-100, -70));
                group.Add<ToggleGroup>(out var toggles);
                foreach (var (name, on, x) in new[] { ("Toggle_0", false, -30f), ("Toggle_1", true, 30f) })
                {
                    group.Child(name, t =>
                    {
                        t.Add<RectTransform>(rt =>
                        {
                            rt.SizeDelta = new Vector2(40, 40);
                            rt.AnchoredPosition = new Vector2(x, 0);
                        });
                        t.Add<Image>(out var mark);
                        t.Add<Toggle>(toggle =>
                        {
                            toggle.Graphic = mark;
                            toggle.Group = toggles;
                            toggle.IsOn = on;
                        });
                    });
                }
            });
        });
    });

    [Fact]
    public void A_ui_template_comes_back_from_a_pack_with_its_layout_fields_references_and_button_wiring()
    {
        var png = Png();
        var back = new Sprite(Texture2D.FromEncoded(png)) { Border = new Vector4(2, 2, 2, 2) };
        // Ties the in-memory sprite to the path the pack uses for the picture; the loaded
        // template's image must then hold the pack's sprite, not this object.
        AssetPaths.Remember(back, "Assets/UI/Back.png");
        var pack = Pack.LoadFromMemory(new PackWriter()
            .AddTexture("Assets/UI/Back.png", png, "border=2,2,2,2")
            .AddTemplate("Assets/UI/TipPanel" + Template.FileExtension, BuildDialog(back))
            .ToArray(), "ui.p");

        // Replaces the base class's 1280 x 720. 1920 / 1280 = 1080 / 720 = 1.5 pixels per canvas
        // unit, the factor in the positions below.
        Screen.SetSize(1920, 1080);
        var canvas = MakeCanvas();
        var scaler = canvas.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var panel = pack.LoadTemplate("assets/ui/tippanel.tpl")!.Instantiate()!;
        panel.SetParent(canvas.Object, false);
        World.Step(Frame);

        // layout: the panel fills the 1280 x 720 canvas; the box and its parts sit where their anchors say
        var rt = (RectTransform)panel.Transform;
        Assert.Equal(new Vector2(1280, 720), rt.Rect.size);
        var item = (RectTransform)panel.Find("Item")!.Transform;
        Assert.Equal(new Rect(-200, -120, 400, 240), item.Rect);
        var txt = (RectTransform)panel.Find("Item/Txt")!.Transform;
        Assert.Equal(new Rect(-180, -55, 360, 110), txt.Rect);
        var exit = (RectTransform)panel.Find("Item/BtnExit")!.Transform;
        var corners = Corners(exit);
        // The button's centre (90, -70) less half of 160 x 60 puts its lower left corner at (10,
        // -100) from the screen's centre, which is pixel (975, 390).
        AssertNear(new Vector3(960 + 1.5f * 10, 540 + 1.5f * -100, 0), corners[0]);

        // fields and references, pointed into this copy
        var dialog = panel.GetComponent<Dialog>()!;
        Assert.Same(txt.Object.GetComponent<Text>(), dialog.Message);
        Assert.Equal(("是否退出游戏？", 28, TextAnchor.MiddleCenter, Color.black), (dialog.Message!.Value, dialog.Message.FontSize, dialog.Message.Alignment, dialog.Message.Color));
        var image = item.Object.GetComponent<Image>()!;
        Assert.Equal((Image.ImageType.Sliced, new Color(1, 0.9f, 0.8f)), (image.Type, image.Color));
        Assert.Same(pack.LoadAsset<Sprite>("assets/ui/back.png"), image.Sprite);
        var button = exit.Object.GetComponent<Button>()!;
        Assert.Same(exit.Object.GetComponent<Image>(), button.TargetGraphic);
        var group = panel.Find("Item/ToggleGroup")!.GetComponent<ToggleGroup>()!;
        var toggles = group.Object.Children.Select(c => c.GetComponent<Toggle>()!).ToArray();
        Assert.All(toggles, t => Assert.Same(group, t.Group));
        Assert.Equal([false, true], toggles.Select(t => t.IsOn));

        // a click on the button runs its stored calls on this copy's script, then the code's listener
        button.OnClick.AddListener(() => dialog.Calls.Add("listener"));
        Click(960 + 1.5f * 90, 540 + 1.5f * -70);
        Assert.Equal(["ok", "amount 50", "listener"], dialog.Calls);

        // the group keeps one on; a second copy is wired to its own script, without the listener
        Click(960 + 1.5f * -130, 540 + 1.5f * -70);
        // The click fell on Toggle_0, whose centre is at -100 - 30 = -130 units; Toggle_1 was on
        // before and has to go off.
        Assert.Equal([true, false], toggles.Select(t => t.IsOn));
        var copy = SceneObject.Instantiate(panel, canvas.Object);
        var copyButton = copy.Find("Item/BtnExit")!.GetComponent<Button>()!;
        copy.GetComponent<Dialog>()!.Calls.Clear(); // a copy starts with its original's field values
        copyButton.OnClick.Invoke();
        Assert.Equal(["ok", "amount 50"], copy.GetComponent<Dialog>()!.Calls);
        // If both panels shared one list, the clear and the copy's two calls would leave 2 entries
        // here instead of 3.
        Assert.Equal(3, dialog.Calls.Count);
        Assert.Equal((2, 0), (copyButton.OnClick.PersistentCallCount, copyButton.OnClick.ListenerCount));
    }
}
