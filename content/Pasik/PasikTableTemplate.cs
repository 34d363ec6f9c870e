using System.Numerics;
using Content.Fish;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Pasik;

/// <summary>
/// The Pasik table template "GameLayout", its button bar "Button" and its particle layer "Particle": the
/// field with its layers, the four seats (cannon, score plate with score, bet and catch, highlight, bubble
/// spot, prize box, colour bar), the dragons and cover of a scene change, the idle label, the pool registry
/// and the hidden ingot template.
/// </summary>
internal static class PasikTableTemplate
{
    private static readonly Color Pale = PasikPacks.Pale;
    private static readonly Color GoldText = PasikPacks.GoldText;

    public static void Table(TemplateBuilder root, PasikGamePack.Catalogue art)
    {
        var a = art.A;
        var field = PasikPacks.Field;
        Ui.Rect(root, field.X, field.Y);
        var (bg, changeBg) = FishTableShell.Surface(root, art.Backgrounds, field);
        FishTableShell.LayersAndSeats(root, (g, s) => Seat(g, s.Number, art));

        var dragons = new RectTransform[2];
        var dragon = a.Picture("1/image/ui/dragon.png", 360, 1080, c =>
        {
            Gradient(c, new SKRect(0, 0, 360, 1080), new SKColor(0xFF, 0x6F, 0x00, 200), new SKColor(0xD5, 0x00, 0x00, 120));
            using var scale = Stroke(new SKColor(0xFF, 0xEB, 0x3B, 200), 6);
            for (var y = 40; y < 1080; y += 90) c.DrawArc(new SKRect(60, y, 300, y + 120), 200, 140, false, scale);
        });
        for (var i = 0; i < dragons.Length; i++)
        {
            var k = i;
            root.Child("Dragon" + i, s =>
            {
                dragons[k] = PasikPacks.FieldRect(s, 360, field.Y, 1680, field.Y / 2);
                Ui.Image(s, dragon);
                s.Add<Animator>();
                s.Active(false);
            });
        }
        root.Child("AutoQuitTimeText", t =>
        {
            Ui.Label(t, "", 56, GoldText, 1000, 90, 0, 160);
            t.Active(false);
        });
        root.Child("Pools", p =>
        {
            Ui.Stretch(p);
            p.AddNamed("InitPool, Games.Common");
        });
        SceneObject? sycee = null;
        root.Child("Templates", holder =>
        {
            Ui.Stretch(holder);
            holder.Child("Sycee", s =>
            {
                PasikPacks.FieldRect(s, 120, 120);
                Ui.Image(s, art.Ingot);
                s.AddNamed(PasikPacks.Type("Pasik_Sycee"));
                sycee = s.Object;
            });
            holder.Active(false);
        });

        // made hidden: the table wakes (and makes its pools) when it is shown, after its templates are in
        root.Active(false);
        root.AddNamed(PasikPacks.Type("Pasik_GameLayout"), new Dictionary<string, object?>
        {
            ["Img_Bg"] = bg,
            ["Img_ChangeBg"] = changeBg,
            ["Img_Dragon"] = dragons,
            ["SyceePre"] = sycee,
        });
    }

    /// <summary>
    /// One seat group over the whole field: the cannon at the seat's gun point, the score plate beside it
    /// (score, bet and the last catch), the highlight around the cannon, the bubble at the seat's bubble
    /// spot, the prize box and the colour bar. The top seats' labels are turned over, as their players see
    /// the table turned.
    /// </summary>
    private static void Seat(TemplateBuilder g, int seat, PasikGamePack.Catalogue art)
    {
        var a = art.A;
        var top = seat is 1 or 2;
        var side = top ? -1 : 1;
        var gun = PasikPacks.GunPoints[seat];
        var spot = PasikPacks.BubbleSpots[seat];
        var turn = new Vector3(0, 0, top ? 180 : 0);
        Text? score = null, bet = null, catchText = null, barText = null, boxText = null;
        Image? barImage = null, box = null, light = null;
        Animator? barAnim = null, recover = null;
        var plate = FishArt.PanelPicture(a, $"1/image/ui/plate_{seat}.png", 240, 110, new SKColor(0x02, 0x21, 0x3D, 220), FishArt.SeatColours[seat]);
        // the plate sits on the cannon's side away from the bubble spot
        var plateX = gun.X + (spot.X < gun.X ? 230 : -230);
        g.Child("Plate", p =>
        {
            PasikPacks.FieldRect(p, 240, 110, plateX, gun.Y - side * 30);
            Ui.Image(p, plate);
            p.Rotation(turn);
            p.Child("Score", t => score = Ui.Label(t, "0.00", 30, GoldText, 228, 44, 0, 28));
            p.Child("Bet", t => bet = Ui.Label(t, "0.00", 24, Pale, 228, 36, 0, -4));
            p.Child("FishScore", t => catchText = Ui.Label(t, "", 22, Color.white, 228, 34, 0, -36));
        });
        g.Child("Spot", s =>
        {
            PasikPacks.FieldRect(s, 110, 110, spot.X, spot.Y);
            Ui.Image(s, art.Bubble, new Color(1, 1, 1, 0.7f));
            s.Add<Animator>(out var anim);
            recover = anim;
        });
        g.Child("MarginLight", m =>
        {
            PasikPacks.FieldRect(m, 200, 200, gun.X, gun.Y);
            light = Ui.Image(m, a.Encoded($"1/image/ui/light_{seat}.png", FishArt.Disc(FishArt.SeatColours[seat].WithAlpha(120), 200)));
            m.Active(false);
        });
        g.Child("HandselBox", h =>
        {
            PasikPacks.FieldRect(h, 260, 90, gun.X, gun.Y + side * 230);
            box = Ui.Image(h, FishArt.PanelPicture(a, "1/image/ui/prize_box.png", 260, 90, new SKColor(0xB7, 0x1C, 0x1C), FishArt.Gold));
            h.Rotation(turn);
            h.Child("Amount", t => boxText = Ui.Label(t, "0", 40, GoldText, 250, 64));
            h.Active(false);
        });
        g.Child("ColorBar", c =>
        {
            // narrow enough to end short of the notice marquee's strip, which runs below the middle
            PasikPacks.FieldRect(c, 360, 90, gun.X, gun.Y + side * 340);
            barImage = Ui.Image(c, a.Picture("1/image/ui/colour_bar.png", 360, 90, cv =>
            {
                SKColor[] bands = [new(0xE5, 0x39, 0x35), new(0xFF, 0xB3, 0x00), new(0x43, 0xA0, 0x47), new(0x1E, 0x88, 0xE5), new(0x8E, 0x24, 0xAA)];
                for (var i = 0; i < bands.Length; i++)
                {
                    using var band = Fill(bands[i]);
                    cv.DrawRect(new SKRect(0, i * 18, 360, i * 18 + 18), band);
                }
            }));
            c.Rotation(turn);
            c.Add<Animator>(out var anim);
            barAnim = anim;
            c.Child("Text", t => barText = Ui.Label(t, "0.00", 44, Color.white, 350, 70));
            c.Active(false);
        });
        g.Child($"Battery{seat + 1}", c =>
        {
            // the cannon turns about a point low in its base, so the base stays on the field
            var rect = PasikPacks.FieldRect(c, 100, 150);
            rect.Pivot = new Vector2(0.5f, 0.3f);
            rect.AnchoredPosition = gun;
            Ui.Image(c, art.Cannons[0]);
            c.Rotation(turn);
            c.Add<Animator>(out var fan);
            c.AddNamed(PasikPacks.Type("Pasik_Battery"), new Dictionary<string, object?>
            {
                ["OrderID"] = seat,
                ["Txt_FinalScore"] = score,
                ["Txt_BatteryNumber"] = bet,
                ["Txt_FishScore"] = catchText,
                ["Img_MarginLight"] = light,
                ["Anim_FanBlade"] = fan,
                ["Anim_FishRecover"] = recover,
                ["Img_ColorBar"] = barImage,
                ["Txt_ColorBar"] = barText,
                ["Anim_ColorBar"] = barAnim,
                ["Img_HandselScoreBox"] = box,
                ["Txt_HandselScore"] = boxText,
            });
        });
    }

    /// <summary>The particle layer: a bubble emitter whose bubbles take no touches.</summary>
    public static void Particle(TemplateBuilder root, PasikGamePack.Catalogue art)
    {
        Ui.Stretch(root);
        root.Child("Emitter", e =>
        {
            PasikPacks.FieldRect(e, 200, 200, 960, 540);
            for (var i = 0; i < 6; i++)
            {
                var x = (i % 3 - 1) * 60f;
                var y = (i / 3) * 70f - 30;
                var size = 24 + i * 6;
                e.Child("Bubble" + i, b => Ui.Picture(b, art.Bubble, size, size, x, y, new Color(1, 1, 1, 0.45f)));
            }
            e.AddNamed(PasikPacks.Type("Pasik_BubbleParticles"));
        });
    }

    /// <summary>
    /// The bar over the table (it takes no touches itself): the pull tab at the right edge and its panel with
    /// the bet, auto, stop, help, bank and back buttons, and the help page.
    /// </summary>
    public static void Bar(TemplateBuilder root, PasikGamePack.Catalogue art)
    {
        var a = art.A;
        Ui.Stretch(root);
        var blue = new SKColor(0x15, 0x65, 0xC0);
        root.Child("BtnPull", pull =>
        {
            Ui.Rect(pull, 100, 100, 890, 480);
            pull.Child("ButtonDownGo", d =>
            {
                Ui.Rect(d, 100, 100);
                d.Child("ButtonDown", b => Ui.Button(b, FishArt.Glyph(a, "pull_down", 90, blue, 'v'), 90, 90));
            });
            pull.Child("ButtonUp", b => Ui.Button(b, FishArt.Glyph(a, "pull_up", 90, blue, '^'), 90, 90));
        });
        root.Child("BackGound", panel =>
        {
            Ui.Picture(panel, FishArt.PanelPicture(a, "1/image/ui/menu.png", 140, 740, new SKColor(0x02, 0x21, 0x3D, 230), new SKColor(0x80, 0xDE, 0xEA)),
                140, 740, 888, 20);
            (string Name, string Label, Sprite Face)[] items =
            [
                ("BtnAdd", "加炮", FishArt.Glyph(a, "add", 64, new SKColor(0x2E, 0x7D, 0x32), '+')),
                ("BtnSub", "减炮", FishArt.Glyph(a, "sub", 64, new SKColor(0xC6, 0x28, 0x28), '-')),
                ("BtnAuto", "自动", FishArt.Button(a, "auto", 64, 64, new SKColor(0x2E, 0x7D, 0x32), Shape.Star)),
                ("BtnStop", "停止", FishArt.Button(a, "stop", 64, 64, new SKColor(0xC6, 0x28, 0x28), Shape.Square)),
                ("BtnHelp", "帮助", FishArt.Button(a, "help", 64, 64, blue, Shape.Circle)),
                ("BtnBank", "银行", FishArt.Button(a, "bank", 64, 64, new SKColor(0xF9, 0xA8, 0x25), Shape.Hexagon)),
                ("BtnBack", "返回", FishArt.Glyph(a, "back", 64, new SKColor(0x6D, 0x1B, 0x1B), '<')),
            ];
            for (var i = 0; i < items.Length; i++)
            {
                var (name, label, face) = items[i];
                var y = 300 - i * 100;
                panel.Child(name, b =>
                {
                    Ui.Button(b, face, 70, 70, 0, y);
                    b.Child("Name", t => Ui.Label(t, label, 20, Color.white, 110, 28, 0, -50));
                });
            }
        });
        FishTableShell.Help(root, a, new HelpLayout(new(1140, 600, 0, 200), 56, new(900, 84, 0, 230), 38, new(1040, 60, 0, 120), 80, new(80, 80, 520, 250)),
        [
            "点击或按住桌面：炮台朝手指方向发射",
            "空格键发射，方向键转动炮台",
            "加炮、减炮或 = - 键：改变每炮的分数",
            "网中的每条鱼都会上报，由服务器判定",
            "捕获的鱼旋转缩小，飞进座位的泡泡",
        ]);
        root.AddNamed(PasikPacks.Type("Pasik_Button"));
    }
}
