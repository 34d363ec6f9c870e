/*
 * Builds the sign-in panel and the password-reset panel under the login root and stores their
 * controls in the root's Login component, which is how other code reaches them. BuildSignInPanels
 * makes the login panel first and the reset panel second, then links the two through the
 * LoginPanelOpener on the login panel's change button. The nested SignInWidgets class turns sizes,
 * positions and captions into boxes, labels, buttons, inputs, toggles and dropdowns. Many builders
 * fill a local variable inside a Child callback and read it right after, so the code depends on
 * Child running its callback before it returns. Both panels start inactive.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Login;

/// <summary>The login scene's sign-in panel and password-reset panel, built under the login root.</summary>
public static partial class LoginTemplates
{
    /// <summary>The region captions of both region dropdowns, the dial prefix after the "+".</summary>
    public static readonly IReadOnlyList<string> RegionCaptions = ["中国 +86", "中国香港 +852", "中国澳门 +853", "中国台湾 +886"];

    /// <summary>
    /// This supplies the body of a partial method; without one, the language drops the calls to it.
    /// It only forwards, because a partial method in this form is private while BuildSignInPanels
    /// can be called from the whole assembly.
    /// </summary>
    static partial void AddSignInPanels(TemplateBuilder loginRoot) => BuildSignInPanels(loginRoot);

    /// <summary>
    /// Adds "login_Panel" (hidden until the version check lets the player in) and "forget_Panel" (hidden) to
    /// the login root and sets the root's <see cref="Login"/> fields to their controls.
    /// </summary>
    internal static void BuildSignInPanels(TemplateBuilder loginRoot)
    {
        // The Login component must already be on the root at this point, since both builders write
        // straight into its fields.
        var login = loginRoot.Get<Login>();
        LoginPanelOpener? opener = null;
        loginRoot.Child("login_Panel", panel => opener = BuildLoginPanel(panel, login));
        loginRoot.Child("forget_Panel", panel => BuildForgetPanel(panel, login));
        // The link is made last because forget_Panel is assigned only while the reset panel is
        // being built; set inside BuildLoginPanel, it would still be unset.
        opener!.panel = login.forget_Panel;
    }

    /// <summary>Builds the login panel; hands back the opener of the reset panel that its change button calls.</summary>
    private static LoginPanelOpener BuildLoginPanel(TemplateBuilder panel, Login login)
    {
        // Filled in the change_Btn callback below and returned at the end, so that callback must
        // keep assigning it.
        LoginPanelOpener? opener = null;
        login.login_Panel = panel.Object;
        SignInWidgets.Box(panel, new Vector2(760, 480), Vector2.Zero, SignInWidgets.PanelColour);
        panel.Active(false);
        panel.Child("Title", t => SignInWidgets.Label(t, "账号登录", 36, Color.white, new Vector2(400, 60), new Vector2(0, 190)));

        // The first row shares the 660-wide span of the password field: the region box covers x
        // -330 to -140, the account input -130 to 260 and the arrow box 260 to 330. Widening one
        // control means shifting its neighbours.
        panel.Child("areaCode_Drop", d => login.areaCode_Drop = SignInWidgets.RegionDropdown(d, new Vector2(190, 60), new Vector2(-235, 110)));
        panel.Child("user_Input", f => login.user_Input = SignInWidgets.MakeInput(f, "请输入账号", new Vector2(390, 60), new Vector2(65, 110), InputField.ContentType.Standard));
        panel.Child("num_Drop", d => login.num_Drop = SignInWidgets.AccountDropdown(d, new Vector2(70, 60), new Vector2(295, 110), login));
        panel.Child("pass_Input", f => login.pass_Input = SignInWidgets.MakeInput(f, "请输入密码", new Vector2(660, 60), new Vector2(0, 30), InputField.ContentType.Password));

        panel.Child("remeber_Toggle", t => login.remeber_Toggle = SignInWidgets.MakeToggle(t, "记住密码", new Vector2(-220, -50)));
        panel.Child("forget_Btn", b => login.forget_Btn = SignInWidgets.MakeButton(b, "忘记密码", new Vector2(180, 52), new Vector2(50, -50)));
        panel.Child("change_Btn", b =>
        {
            login.change_Btn = SignInWidgets.MakeButton(b, "找回密码", new Vector2(180, 52), new Vector2(240, -50));
            b.Add<LoginPanelOpener>(out var open);
            // The call is registered by target component and method name, and nameof makes a
            // rename of Open carry over here. The opener has no panel yet at this moment;
            // BuildSignInPanels sets it afterwards.
            login.change_Btn.OnClick.AddPersistentCall(open, nameof(LoginPanelOpener.Open));
            opener = open;
        });
        panel.Child("login_Btn", b =>
        {
            login.login_Btn = SignInWidgets.MakeButton(b, "登 录", new Vector2(300, 72), new Vector2(0, -160));
            // The button has its own inactive state besides the panel's, so activating login_Panel
            // alone leaves it hidden.
            b.Active(false); // shown with the panel once the version check lets the player in
        });
        return opener!;
    }

    /// <summary>
    /// Builds the reset panel and fills the forget fields of Login. Its first assignment,
    /// forget_Panel, is also what BuildSignInPanels gives to the opener, so the change button
    /// depends on it.
    /// </summary>
    private static void BuildForgetPanel(TemplateBuilder panel, Login login)
    {
        login.forget_Panel = panel.Object;
        // lowered so that it leaves the screen's title clear
        SignInWidgets.Box(panel, new Vector2(760, 560), new Vector2(0, -40), SignInWidgets.PanelColour);
        panel.Active(false);
        panel.Child("Title", t => SignInWidgets.Label(t, "找回密码", 36, Color.white, new Vector2(400, 60), new Vector2(0, 230)));

        panel.Child("forget_area_drop", d => login.forget_area_drop = SignInWidgets.RegionDropdown(d, new Vector2(190, 60), new Vector2(-235, 150)));
        panel.Child("forget_Phone_Input", f => login.forget_Phone_Input = SignInWidgets.MakeInput(f, "请输入手机号码", new Vector2(450, 60), new Vector2(105, 150), InputField.ContentType.IntegerNumber));
        panel.Child("forget_verifyCode_Input", f => login.forget_verifyCode_Input = SignInWidgets.MakeInput(f, "请输入验证码", new Vector2(440, 60), new Vector2(-110, 70), InputField.ContentType.IntegerNumber));
        panel.Child("getVerifyCode_Btn", b => login.getVerifyCode_Btn = SignInWidgets.MakeButton(b, "获取验证码", new Vector2(200, 60), new Vector2(230, 70)));
        // The countdown box has the same size and position as getVerifyCode_Btn, so when active it
        // occupies the button's place; move or resize the two together.
        panel.Child("sixty", s =>
        {
            login.sixty = s.Object;
            SignInWidgets.Box(s, new Vector2(200, 60), new Vector2(230, 70), SignInWidgets.Resting);
            s.Active(false);
            s.Child("sixty_Text", t =>
            {
                login.sixty_Text = SignInWidgets.Label(t, "60", 30, Color.white, new Vector2(200, 60), Vector2.Zero);
                // The text is inactive separately from its box, so both objects have to be
                // activated before the number can be seen.
                t.Active(false);
            });
        });
        panel.Child("forget_pass_Input", f => login.forget_pass_Input = SignInWidgets.MakeInput(f, "请输入新密码", new Vector2(660, 60), new Vector2(0, -10), InputField.ContentType.Password));
        panel.Child("forget_rePass_Input", f => login.forget_rePass_Input = SignInWidgets.MakeInput(f, "请再次输入新密码", new Vector2(660, 60), new Vector2(0, -90), InputField.ContentType.Password));
        // Going by its caption this is the cancel button, despite the name; the confirming one is
        // forget_enter_Btn.
        panel.Child("forget_pass_Btn", b => login.forget_pass_Btn = SignInWidgets.MakeButton(b, "取 消", new Vector2(240, 68), new Vector2(-150, -200)));
        panel.Child("forget_enter_Btn", b => login.forget_enter_Btn = SignInWidgets.MakeButton(b, "确 定", new Vector2(240, 68), new Vector2(150, -200)));
    }

    /// <summary>The controls of the two panels, drawn in the hall's placeholder style.</summary>
    private static class SignInWidgets
    {
        public static readonly Color PanelColour = new(0.13f, 0.16f, 0.27f);
        /// <summary>
        /// Shared by inputs, toggle boxes, dropdown faces and the open list, with Ink or Hint text
        /// drawn on it, so a darker shade here also needs lighter text colours.
        /// </summary>
        public static readonly Color FieldColour = new(0.96f, 0.96f, 0.98f);
        public static readonly Color Ink = new(0.1f, 0.1f, 0.14f);
        public static readonly Color Hint = new(0.5f, 0.5f, 0.56f);
        public static readonly Color Resting = new(0.45f, 0.45f, 0.5f);
        public static readonly Color Accent = new(0.86f, 0.55f, 0.16f);

        /// <summary>
        /// Sizes the object and gives it a coloured image. Anchors and pivot are left as they are,
        /// so callers that need stretching or edge alignment set up the RectTransform themselves.
        /// The image is returned because most callers use it as the TargetGraphic of a control.
        /// </summary>
        public static Image Box(TemplateBuilder b, Vector2 size, Vector2 at, Color colour)
        {
            b.Add<RectTransform>(rt =>
            {
                rt.SizeDelta = size;
                rt.AnchoredPosition = at;
            });
            b.Add<Image>(out var image);
            image.Color = colour;
            return image;
        }

        /// <summary>
        /// Adds text in a box of its own. RaycastTarget is switched off so that a label lying over
        /// a button, toggle or dropdown does not take the pointer from the control beneath it.
        /// </summary>
        public static Text Label(TemplateBuilder b, string value, int size, Color colour, Vector2 box, Vector2 at,
            TextAnchor alignment = TextAnchor.MiddleCenter)
        {
            b.Add<RectTransform>(rt =>
            {
                rt.SizeDelta = box;
                rt.AnchoredPosition = at;
            });
            b.Add<Text>(out var text);
            text.Value = value;
            text.FontSize = size;
            text.Color = colour;
            text.Alignment = alignment;
            text.RaycastTarget = false;
            return text;
        }

        /// <summary>
        /// Makes a box with a centred caption of the same size and a Button that uses the box as
        /// its target graphic. No click handler is attached here; change_Btn gets its own from the
        /// caller.
        /// </summary>
        public static Button MakeButton(TemplateBuilder b, string label, Vector2 size, Vector2 at)
        {
            var face = Box(b, size, at, Accent);
            b.Add<Button>(out var button);
            button.TargetGraphic = face;
            b.Child("Text", t => Label(t, label, 28, Color.white, size, Vector2.Zero));
            return button;
        }

        /// <summary>
        /// Builds the background, then the hint and the typed text in one shared rectangle, and
        /// wires them into the InputField last, once the callbacks have filled both locals. The
        /// inner size leaves 12 units at each side and 4 above and below: a 660 x 60 field gives
        /// 636 x 52 of text.
        /// </summary>
        public static InputField MakeInput(TemplateBuilder b, string hint, Vector2 size, Vector2 at, InputField.ContentType content)
        {
            var back = Box(b, size, at, FieldColour);
            var inner = size - new Vector2(24, 8);
            Text? placeholder = null;
            Text? text = null;
            b.Child("Placeholder", t => placeholder = Label(t, hint, 26, Hint, inner, Vector2.Zero, TextAnchor.MiddleLeft));
            b.Child("Text", t => text = Label(t, "", 28, Ink, inner, Vector2.Zero, TextAnchor.MiddleLeft));
            b.Add<InputField>(out var field);
            field.TargetGraphic = back;
            field.TextComponent = text;
            field.Placeholder = placeholder;
            field.Content = content;
            return field;
        }

        /// <summary>
        /// Lays out a fixed 220 x 52 control: the box covers x -105 to -65 and the label -50 to
        /// 110, ending at the right edge. A caption too long for 160 units needs these numbers
        /// changed, as the size is not a parameter.
        /// </summary>
        public static Toggle MakeToggle(TemplateBuilder b, string label, Vector2 at)
        {
            b.Add<RectTransform>(rt =>
            {
                rt.SizeDelta = new Vector2(220, 52);
                rt.AnchoredPosition = at;
            });
            Image? back = null;
            Image? check = null;
            b.Child("Background", bg =>
            {
                back = Box(bg, new Vector2(40, 40), new Vector2(-85, 0), FieldColour);
                bg.Child("Checkmark", c =>
                {
                    check = Box(c, new Vector2(26, 26), Vector2.Zero, Accent);
                    // The mark lies inside the box, so it must let the pointer through to it.
                    check.RaycastTarget = false;
                });
            });
            b.Child("Label", t => Label(t, label, 26, Color.white, new Vector2(160, 52), new Vector2(30, 0), TextAnchor.MiddleLeft));
            b.Add<Toggle>(out var toggle);
            toggle.TargetGraphic = back;
            toggle.Graphic = check;
            // Starts ticked without raising the change event.
            toggle.SetIsOnWithoutNotify(true);
            return toggle;
        }

        /// <summary>A region dropdown with the region captions.</summary>
        public static Dropdown RegionDropdown(TemplateBuilder b, Vector2 size, Vector2 at)
        {
            var face = Box(b, size, at, FieldColour);
            Text? caption = null;
            // For the 190-wide box the caption covers x -90 to 70, which keeps the right end for
            // the arrow, centred at 79.
            b.Child("Label", t => caption = Label(t, "", 24, Ink, size - new Vector2(30, 8), new Vector2(-10, 0), TextAnchor.MiddleLeft));
            b.Child("Arrow", t => Label(t, "▼", 18, Ink, new Vector2(24, size.Y), new Vector2(size.X / 2 - 16, 0)));
            // wide enough for the longest caption with its dial prefix
            var dropdown = ListOf(b, Math.Max(size.X, 300), null);
            dropdown.TargetGraphic = face;
            dropdown.CaptionText = caption;
            // Each dropdown gets its own list of options. An option's index is its position in
            // RegionCaptions, so reordering the captions changes what a selected index means.
            dropdown.Options = RegionCaptions.Select(c => new Dropdown.OptionData(c)).ToList();
            return dropdown;
        }

        /// <summary>The saved-account chooser: an arrow box whose list rows each carry a remove control.</summary>
        public static Dropdown AccountDropdown(TemplateBuilder b, Vector2 size, Vector2 at, Login login)
        {
            var face = Box(b, size, at, FieldColour);
            b.Child("Arrow", t => Label(t, "▼", 22, Ink, size, Vector2.Zero));
            // The offset puts the list under the whole account row: the arrow box is centred at x
            // 295, so the list's centre is at 100 and its 460 units run from -130 to 330, the left
            // edge of the account input to the right edge of the arrow. Change it together with
            // that row's layout. No CaptionText is set, as this box shows only an arrow.
            var dropdown = ListOf(b, 460, login, new Vector2(-195, 0));
            dropdown.TargetGraphic = face;
            return dropdown;
        }

        /// <summary>
        /// The dropdown and its hidden list template: the first child of the list's content is the row that
        /// every option copies (a toggle with the option's text and, for saved accounts, a remove control).
        /// </summary>
        private static Dropdown ListOf(TemplateBuilder b, float width, Login? rowsRemoveFrom, Vector2 offset = default)
        {
            const float rowHeight = 56;
            Text? itemText = null;
            b.Child("Template", template =>
            {
                template.Add<RectTransform>(rt =>
                {
                    // Anchors on the bottom edge and a pivot at the top make the list hang down
                    // from the dropdown, with the offset shifting it from there.
                    rt.AnchorMin = new Vector2(0.5f, 0);
                    rt.AnchorMax = new Vector2(0.5f, 0);
                    rt.Pivot = new Vector2(0.5f, 1);
                    rt.SizeDelta = new Vector2(width, rowHeight * 4);
                    rt.AnchoredPosition = offset;
                });
                template.Active(false);
                template.Child("Content", content =>
                {
                    content.Add<RectTransform>(rt =>
                    {
                        // Anchored across the top edge, so a width delta of 0 means the full width
                        // of the template; only the height is a size of its own.
                        rt.AnchorMin = new Vector2(0, 1);
                        rt.AnchorMax = new Vector2(1, 1);
                        rt.Pivot = new Vector2(0.5f, 1);
                        rt.SizeDelta = new Vector2(0, rowHeight);
                    });
                    // the list opens as tall as its rows
                    content.Add<Image>(image => image.Color = FieldColour);
                    // The row has to stay the first child of the content, because that is the one
                    // copied for each option.
                    content.Child("Item", item =>
                    {
                        item.Add<RectTransform>(rt =>
                        {
                            rt.AnchorMin = new Vector2(0, 1);
                            rt.AnchorMax = new Vector2(1, 1);
                            rt.Pivot = new Vector2(0.5f, 1);
                            rt.SizeDelta = new Vector2(0, rowHeight);
                        });
                        Image? back = null;
                        Image? check = null;
                        item.Child("Item Background", bg =>
                        {
                            bg.Add<RectTransform>(rt =>
                            {
                                // Anchors from corner to corner with a zero size delta stretch the
                                // background over the entire row.
                                rt.AnchorMin = Vector2.Zero;
                                rt.AnchorMax = Vector2.One;
                                rt.SizeDelta = Vector2.Zero;
                            });
                            bg.Add<Image>(out back);
                            back.Color = new Color(0.9f, 0.92f, 0.98f);
                        });
                        item.Child("Item Checkmark", c =>
                        {
                            // Positions follow from the list width. At 460 the mark is centred at
                            // x -210, the label covers -185 to 165 and the remove control 178 to
                            // 222, inside a row that ends at 230. The 110 taken off the label's
                            // width leaves room for both.
                            check = Box(c, new Vector2(14, 14), new Vector2(-width / 2 + 20, 0), Accent);
                            check.RaycastTarget = false;
                        });
                        item.Child("Item Label", t => itemText = Label(t, "", 24, Ink, new Vector2(width - 110, rowHeight), new Vector2(-10, 0), TextAnchor.MiddleLeft));
                        item.Add<Toggle>(out var toggle);
                        toggle.TargetGraphic = back;
                        toggle.Graphic = check;
                        // Only the saved-account list passes a Login, so region rows get neither
                        // the row component nor the remove control.
                        if (rowsRemoveFrom is not null)
                        {
                            item.Add<LoginAccountRow>(out var row);
                            row.login = rowsRemoveFrom;
                            item.Child("Remove", remove =>
                            {
                                var face = Box(remove, new Vector2(44, 44), new Vector2(width / 2 - 30, 0), new Color(0.8f, 0.25f, 0.2f));
                                remove.Add<Button>(out var button);
                                button.TargetGraphic = face;
                                // The target is the row component on this same item, so each
                                // copied row must call its own component for Remove to hand over
                                // the clicked row and not the template's.
                                button.OnClick.AddPersistentCall(row, nameof(LoginAccountRow.Remove));
                                remove.Child("Text", t => Label(t, "×", 30, Color.white, new Vector2(44, 44), Vector2.Zero));
                            });
                        }
                    });
                });
            });
            b.Add<Dropdown>(out var dropdown);
            // The template is looked up by its child name, so this string must match the name
            // given to Child above.
            dropdown.Template = b.Object.Find("Template")!.GetComponent<RectTransform>();
            // The text was captured while the row was being built; through it the dropdown knows
            // which label of a copied row takes the option's text. The target graphic, and the
            // caption where there is one, are left to the caller.
            dropdown.ItemText = itemText;
            return dropdown;
        }
    }
}
