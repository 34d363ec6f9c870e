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
    public static void Table(TemplateBuilder root, FishGameArt art) =>
        FishTableShell.Table(root, art, DorvoPacks.Type("Dorvo_GameLayout"), (g, seat) => Seat(g, seat, art));

    /// <summary>
    /// One seat group over the whole field: the cannon at the seat's gun point and beside it the score plate
    /// (score, bet, latest catch), the lit frame, the prize box, the rainbow bar and the level-change effect.
    /// The top seats' labels are turned over, as their players see the table turned.
    /// </summary>
    private static void Seat(TemplateBuilder g, FishSeat seat, FishGameArt art)
    {
        var a = art.A;
        var (gun, side, turn) = (seat.Gun, seat.Side, seat.Turn);
        Text? score = null, bet = null, caught = null, barText = null;
        Image? barImage = null, margin = null;
        Animator? barAnim = null, recover = null;
        g.Child("MarginLight", m =>
        {
            FishPackGame.FieldRect(m, 150, 150, gun.X, gun.Y + side * 20);
            margin = Ui.Image(m, a.Picture($"1/image/ui/margin_{seat.Number}.png", 150, 150, c =>
            {
                using var ring = Stroke(new SKColor(0xFF, 0xF5, 0x9D, 200), 6);
                c.DrawRoundRect(new SKRect(4, 4, 146, 146), 24, 24, ring);
            }));
            m.Active(false);
        });
        FishTableShell.Plate(g, art, seat, 104, 16, p =>
        {
            // a text's box is half as high again as its size, so its line is never cut off
            p.Child("Score", t => score = Ui.Label(t, "0.00", 24, FishTableShell.GoldText, 160, 36, 0, 28));
            p.Child("Bet", t => bet = Ui.Label(t, "0.00", 20, FishTableShell.Pale, 160, 30, 0, -2));
            p.Child("FishScore", t => caught = Ui.Label(t, "", 18, new Color(0.6f, 1f, 0.6f, 1f), 160, 27, 0, -30));
        });
        g.Child("ColorBar", c =>
        {
            // Dorvo's bar does not turn: it stands lower, just over the notice marquee's strip, and its amount keeps
            // clear of the top seats' bars
            FishPackGame.FieldRect(c, 160, 160, gun.X, gun.Y + side * 292);
            barImage = Ui.Image(c, a.Encoded("1/image/ui/rainbow.png", FishArt.Disc(new SKColor(0xFF, 0x40, 0x81), 160)));
            c.Rotation(turn);
            c.Add<Animator>(out var anim);
            barAnim = anim;
            c.Child("ColorBarText", t => barText = Ui.Label(t, "0.00", 60, Color.white, 300, 90));
            c.Active(false);
        });
        FishTableShell.ChangeEffect(g, art, seat.Number, gun);
        g.Child("FishRecover", r =>
        {
            FishPackGame.FieldRect(r, 10, 10, gun.X, gun.Y);
            r.Add<Animator>(out var anim);
            recover = anim;
        });
        var cannon = FishTableShell.Cannon(g, art, seat.Number, gun, turn, DorvoPacks.Type("Dorvo_Battery"), FishTableShell.CannonFields(score, bet, new Dictionary<string, object?>
        {
            ["Txt_FishScore"] = caught,
            ["Img_MarginLight"] = margin,
            ["Anim_FishRecover"] = recover,
        }, (barImage, barText, barAnim)));
        FishTableShell.PrizeBox(g, art, seat, cannon, "0.00");
    }

    /// <summary>The bar over the table: every button in the pull-down panel, auto and stop among them, and the help page.</summary>
    public static void Bar(TemplateBuilder root, FishGameArt art) =>
        FishTableShell.Bar(root, art, DorvoPacks.Type("Dorvo_Button"), a =>
        [
            ("BtnAuto", "自动", FishArt.Button(a, "auto", 64, 64, new SKColor(0x2E, 0x7D, 0x32), Shape.Star)),
            ("BtnStop", "停止", FishArt.Button(a, "stop", 64, 64, new SKColor(0xC6, 0x28, 0x28), Shape.Square)),
        ]);
}
