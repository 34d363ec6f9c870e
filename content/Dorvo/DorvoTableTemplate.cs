using System.Numerics;
using Content.Fenla;
using Content.Fish;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Dorvo;

/// <summary>
/// The Dorvo table template "GameLayout" and its button bar "Button": the field with its layers, the four
/// seats (cannon, score plate with the bet and the latest catch, lit frame, prize box, rainbow bar,
/// level-change effect), the wave sprays and reveal strip, the idle label and the pool registry; the bar
/// keeps every button in its pull-down panel.
/// </summary>
internal static class DorvoTableTemplate
{
    public static void Table(TemplateBuilder root, FishGameArt art)
    {
        Ui.Rect(root, FishPackGame.Field.X, FishPackGame.Field.Y);
        var (bg, changeBg) = FishTableShell.Surface(root, art);
        FishTableShell.Layers(root);
        root.Child("Battery", group =>
        {
            Ui.Stretch(group);
            for (var seat = 0; seat < 4; seat++)
            {
                var s = seat;
                group.Child($"{s + 1}P", g => Seat(g, s, art));
            }
        });
        var sprays = FishTableShell.Sprays(root, art);
        FishTableShell.IdleLabelAndPools(root);
        // made hidden: the table wakes (and makes its pools) when it is shown, after its templates are in
        root.Active(false);
        root.AddNamed(DorvoPacks.Type("Dorvo_GameLayout"), new Dictionary<string, object?>
        {
            ["Img_Bg"] = bg,
            ["Img_ChangeBg"] = changeBg,
            ["Img_Spray"] = sprays,
        });
    }

    /// <summary>
    /// One seat group over the whole field: the cannon at the seat's gun point and beside it the score plate
    /// (score, bet, latest catch), the lit frame, the prize box, the rainbow bar and the level-change effect.
    /// The top seats' labels are turned over, as their players see the table turned.
    /// </summary>
    private static void Seat(TemplateBuilder g, int seat, FishGameArt art)
    {
        var a = art.A;
        Ui.Stretch(g);
        var top = seat is 1 or 2;
        var side = top ? -1 : 1;
        var gun = FishPackGame.GunPoints[seat];
        var turn = new Vector3(0, 0, top ? 180 : 0);
        Text? score = null, bet = null, caught = null, barText = null, boxText = null;
        Image? barImage = null, box = null, margin = null;
        Animator? barAnim = null, recover = null;
        var plate = FenlaArt.PanelPicture(a, $"1/image/ui/plate_{seat}.png", 170, 104, new SKColor(0x02, 0x21, 0x3D, 220), FenlaArt.SeatColours[seat]);
        g.Child("MarginLight", m =>
        {
            FishPackGame.FieldRect(m, 150, 150, gun.X, gun.Y + side * 20);
            margin = Ui.Image(m, a.Picture($"1/image/ui/margin_{seat}.png", 150, 150, c =>
            {
                using var ring = Stroke(new SKColor(0xFF, 0xF5, 0x9D, 200), 6);
                c.DrawRoundRect(new SKRect(4, 4, 146, 146), 24, 24, ring);
            }));
            m.Active(false);
        });
        g.Child("Plate", p =>
        {
            FishPackGame.FieldRect(p, 170, 104, gun.X + side * 200, gun.Y + side * 16);
            Ui.Image(p, plate);
            p.Rotation(turn);
            // a text's box is half as high again as its size, so its line is never cut off
            p.Child("Score", t => score = Ui.Label(t, "0.00", 24, FishTableShell.GoldText, 160, 36, 0, 28));
            p.Child("Bet", t => bet = Ui.Label(t, "0.00", 20, FishTableShell.Pale, 160, 30, 0, -2));
            p.Child("FishScore", t => caught = Ui.Label(t, "", 18, new Color(0.6f, 1f, 0.6f, 1f), 160, 27, 0, -30));
        });
        (box, boxText) = FishTableShell.PrizeBox(g, art, gun, side, turn, "0.00");
        g.Child("ColorBar", c =>
        {
            FishPackGame.FieldRect(c, 160, 160, gun.X, gun.Y + side * 270);
            barImage = Ui.Image(c, a.Encoded("1/image/ui/rainbow.png", FenlaArt.Disc(new SKColor(0xFF, 0x40, 0x81), 160)));
            c.Rotation(turn);
            c.Add<Animator>(out var anim);
            barAnim = anim;
            c.Child("ColorBarText", t => barText = Ui.Label(t, "0.00", 60, Color.white, 300, 90));
            c.Active(false);
        });
        FishTableShell.ChangeEffect(g, art, seat, gun);
        g.Child("FishRecover", r =>
        {
            FishPackGame.FieldRect(r, 10, 10, gun.X, gun.Y);
            r.Add<Animator>(out var anim);
            recover = anim;
        });
        FishTableShell.Cannon(g, art, seat, gun, turn, DorvoPacks.Type("Dorvo_Battery"), new Dictionary<string, object?>
        {
            ["Txt_FinalScore"] = score,
            ["Txt_BatteryNumber"] = bet,
            ["Txt_FishScore"] = caught,
            ["Img_MarginLight"] = margin,
            ["Anim_FishRecover"] = recover,
            ["Img_ColorBar"] = barImage,
            ["Txt_ColorBar"] = barText,
            ["Anim_ColorBar"] = barAnim,
            ["Img_HandselScoreBox"] = box,
            ["Txt_HandselScore"] = boxText,
        });
    }

    /// <summary>The bar over the table (it takes no touches itself): the pull-down panel at the right edge with every button, and the help page.</summary>
    public static void Bar(TemplateBuilder root, FishGameArt art)
    {
        var a = art.A;
        Ui.Stretch(root);
        FishTableShell.Pull(root, art);
        root.Child("BackGound", panel =>
        {
            Ui.Picture(panel, FenlaArt.PanelPicture(a, "1/image/ui/menu.png", 110, 560, new SKColor(0x02, 0x21, 0x3D, 230), new SKColor(0x4F, 0xC3, 0xF7)),
                110, 560, 628, 10);
            (string Name, string Label, Sprite Face)[] items =
            [
                ("BtnAdd", "加炮", FenlaArt.Glyph(a, "add", 64, new SKColor(0x2E, 0x7D, 0x32), '+')),
                ("BtnSub", "减炮", FenlaArt.Glyph(a, "sub", 64, new SKColor(0xC6, 0x28, 0x28), '-')),
                ("BtnAuto", "自动", FenlaArt.Button(a, "auto", 64, 64, new SKColor(0x2E, 0x7D, 0x32), Shape.Star)),
                ("BtnStop", "停止", FenlaArt.Button(a, "stop", 64, 64, new SKColor(0xC6, 0x28, 0x28), Shape.Square)),
                ("BtnHelp", "帮助", FenlaArt.Button(a, "help", 64, 64, new SKColor(0x15, 0x65, 0xC0), Shape.Circle)),
                ("BtnBank", "银行", FenlaArt.Button(a, "bank", 64, 64, new SKColor(0xF9, 0xA8, 0x25), Shape.Hexagon)),
                ("BtnBack", "返回", FenlaArt.Glyph(a, "back", 64, new SKColor(0x6D, 0x1B, 0x1B), '<')),
            ];
            for (var i = 0; i < items.Length; i++)
            {
                var (name, label, face) = items[i];
                var y = 222 - i * 74;
                panel.Child(name, b => FishTableShell.Labelled(b, face, 50, 50, 0, y, label));
            }
        });
        FishTableShell.Help(root, art);
        root.AddNamed(DorvoPacks.Type("Dorvo_Button"));
    }
}
