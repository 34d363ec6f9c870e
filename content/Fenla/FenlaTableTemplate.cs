using System.Numerics;
using Content.Fish;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Fenla;

/// <summary>
/// The Fenla table template "GameLayout" and its button bar "Button": the field with its layers, the four
/// seats (cannon, score plate, coin-pile anchor, prize box, rainbow bar, lock icon, level-change effect),
/// the wave sprays and reveal strip of a scene change, the idle label, the pool registry and the hidden
/// templates of the energy card, the coin pile, the sight and the three composite fish.
/// </summary>
internal static class FenlaTableTemplate
{
    public static void Table(TemplateBuilder root, FishGameArt art) =>
        FishTableShell.Table(root, art, FenlaPacks.Type("Fenla_GameLayout"), (g, seat) => Seat(g, seat, art),
            underLayers: w => Water(w, art), ownLayers: ["FishTide"], templates: t => Templates(t, art));

    /// <summary>The water over the table's surface, under its layers.</summary>
    private static void Water(TemplateBuilder root, FishGameArt art)
    {
        root.Child("Water", w =>
        {
            Ui.Stretch(w);
            Ui.Image(w, art.A.Picture("1/image/water/Water_0.png", 0, 0, _ => { }), new Color(1, 1, 1, 0.7f));
            w.AddNamed(FenlaPacks.Type("Fenla_Water"));
        });
    }

    /// <summary>
    /// The hidden templates of the energy card, the coin pile, the sight and the three composite fish,
    /// and the table's fields that hold them.
    /// </summary>
    private static Dictionary<string, object?> Templates(TemplateBuilder root, FishGameArt art)
    {
        var a = art.A;
        SceneObject? energy = null, pile = null, sight = null;
        var composites = new SceneObject?[3];
        root.Child("Templates", holder =>
        {
            Ui.Stretch(holder);
            holder.Child("EnergyCard", e =>
            {
                Ui.Picture(e, a.Encoded("1/image/ui/energy_card.png", FishArt.EnergyCard()), 110, 70);
                energy = e.Object;
            });
            holder.Child("JinBi", j => pile = Pile(j, art));
            holder.Child("Sight", z =>
            {
                Ui.Picture(z, a.Encoded("1/image/ui/sight.png", FishArt.Sight()), 120, 120);
                var seats = Enumerable.Range(0, 4).Select(s => a.Encoded($"1/image/ui/sight{s}.png", FishArt.Sight(s))).ToArray();
                z.AddNamed(FenlaPacks.Type("ZXScript"), new Dictionary<string, object?> { ["speed"] = 120f, ["sprite"] = seats });
                sight = z.Object;
            });
            for (var i = 0; i < 3; i++)
            {
                var kind = 22 + i;
                holder.Child("Fish" + kind, f => composites[kind - 22] = Composite(f, kind, art));
            }
            holder.Active(false);
        });
        return new Dictionary<string, object?>
        {
            ["ZXPre"] = sight,
            ["EnergyCard"] = energy,
            ["JinBi"] = pile,
            ["fishCom1"] = composites[0],
            ["fishCom2"] = composites[1],
            ["fishCom3"] = composites[2],
        };
    }

    /// <summary>
    /// One seat group over the whole field: the cannon at the seat's gun point (its anchored position in
    /// field units), and beside it the score plate, the coin-pile anchor, the prize box, the rainbow bar,
    /// the lock icon and the level-change effect. The top seats' labels are turned over, as their players
    /// see the table turned.
    /// </summary>
    private static void Seat(TemplateBuilder g, FishSeat seat, FishGameArt art)
    {
        var a = art.A;
        var (gun, side, turn) = (seat.Gun, seat.Side, seat.Turn);
        Text? score = null, bet = null, barText = null;
        Image? barImage = null, lockIcon = null;
        Transform? pileAnchor = null;
        Animator? barAnim = null;
        FishTableShell.Plate(g, art, seat, 80, 4, p =>
        {
            // a text's box is half as high again as its size, so its line is never cut off
            p.Child("Score", t => score = Ui.Label(t, "0", 24, FishTableShell.GoldText, 160, 36, 0, 16));
            p.Child("Bet", t => bet = Ui.Label(t, "0", 20, FishTableShell.Pale, 160, 30, 0, -18));
        });
        g.Child("JinBiAnchor", j =>
        {
            // the piles stand on the plate, in a row toward the cannon: the tallest (with their amounts) keep
            // out from under the strip of the notice marquee, which runs over the middle of the field
            FishPackGame.FieldRect(j, 10, 10, gun.X + side * 150, gun.Y + side * 46);
            j.Rotation(turn);
            pileAnchor = j.Get<RectTransform>();
        });
        g.Child("ColorBar", c =>
        {
            FishPackGame.FieldRect(c, 140, 140, gun.X, gun.Y + side * FishTableShell.RainbowRise);
            barImage = Ui.Image(c, a.Encoded("1/image/ui/rainbow.png", FishArt.Disc(new SKColor(0xFF, 0x40, 0x81), 140)));
            c.Add<Animator>(out var anim);
            barAnim = anim;
            c.Active(false);
        });
        g.Child("ColorBarText", t =>
        {
            barText = Ui.Label(t, "0", 34, Color.white, 200, 50);
            var rt = t.Get<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.AnchoredPosition = new Vector2(gun.X, gun.Y + side * FishTableShell.RainbowRise);
            t.Active(false);
        });
        g.Child("LockFish", l =>
        {
            FishPackGame.FieldRect(l, FishArt.IconSize, FishArt.IconSize, gun.X - side * 95, gun.Y + side * 30);
            lockIcon = Ui.Image(l, null);
            l.Rotation(turn);
            l.Active(false);
        });
        FishTableShell.ChangeEffect(g, art, seat.Number, gun);
        var cannon = FishTableShell.Cannon(g, art, seat.Number, gun, turn, FenlaPacks.Type("Fenla_Battery"), FishTableShell.CannonFields(score, bet, new Dictionary<string, object?>
        {
            ["jinbiTra"] = pileAnchor,
            ["lockFishImg"] = lockIcon,
        }, (barImage, barText, barAnim)));
        FishTableShell.PrizeBox(g, art, seat, cannon, "0");
    }

    /// <summary>The coin pile: a template coin (copied for every coin), its landing frames and its amount label.</summary>
    private static SceneObject Pile(TemplateBuilder j, FishGameArt art)
    {
        var a = art.A;
        j.Add<RectTransform>(out var rt);
        rt.SizeDelta = new Vector2(44, 20);
        rt.Pivot = new Vector2(0.5f, 0);
        var landing = Enumerable.Range(0, 3).Select(i => a.Encoded($"1/image/ui/pile_coin_{i}.png", FishArt.PileCoin(i))).ToArray();
        SceneObject? coin = null;
        j.Child("Coin", c =>
        {
            c.Add<RectTransform>(out var crt);
            crt.AnchorMin = crt.AnchorMax = new Vector2(0.5f, 0);
            crt.Pivot = new Vector2(0.5f, 0);
            crt.SizeDelta = new Vector2(44, 20);
            Ui.Image(c, landing[^1]);
            c.Active(false);
            coin = c.Object;
        });
        NamedComponent? label = null;
        j.Child("Label", l =>
        {
            l.Add<RectTransform>(out var lrt);
            lrt.AnchorMin = lrt.AnchorMax = new Vector2(0.5f, 0);
            lrt.Pivot = new Vector2(0.5f, 0);
            lrt.SizeDelta = new Vector2(120, 40);
            var red = a.Encoded("1/image/ui/plate_red.png", FishArt.Plate(new SKColor(0xC6, 0x28, 0x28)));
            var green = a.Encoded("1/image/ui/plate_green.png", FishArt.Plate(new SKColor(0x2E, 0x7D, 0x32)));
            var plate = Ui.Image(l, red);
            Text? amount = null;
            l.Child("Text", t => amount = Ui.Label(t, "", 22, Color.white, 116, 36));
            l.AddNamed(FenlaPacks.Type("Fenla_FenShu"), new Dictionary<string, object?>
            {
                ["text"] = amount,
                ["img"] = plate,
                ["hong"] = red,
                ["lv"] = green,
            }, out var made);
            label = made;
            l.Active(false);
        });
        j.AddNamed(FenlaPacks.Type("Fenla_JinBiObj"), new Dictionary<string, object?>
        {
            ["fenla_fenshu"] = label,
            ["sprites"] = landing,
            ["item"] = coin,
        });
        return j.Object;
    }

    /// <summary>A composite fish: a spinning disc (child 0), part A (child 1), the B parts (children 2 on) and the death overlay last.</summary>
    private static SceneObject Composite(TemplateBuilder f, int kind, FishGameArt art)
    {
        var a = art.A;
        var spec = FishFigures.Kinds[kind];
        var (partA, partB, bParts) = FishFigures.Composites[kind];
        FishPackGame.FieldRect(f, spec.Width, spec.Height);
        f.Child("Spin", s =>
        {
            // the disc takes the touches of the whole fish
            Ui.Rect(s, spec.Width * 0.85f, spec.Width * 0.85f);
            Ui.Image(s, a.Encoded($"1/image/fish/com/disc_{kind}.png", FishArt.Disc(spec.Body, (int)(spec.Width * 0.85f))), catchesTouches: true);
        });
        var a0 = FishFigures.Kinds[partA];
        f.Child("A", h =>
        {
            Ui.Rect(h, a0.Width, a0.Height);
            h.Child("Img", i => Ui.Picture(i, art.FirstSwim[partA], a0.Width, a0.Height));
        });
        var b0 = FishFigures.Kinds[partB];
        for (var i = 0; i < bParts; i++)
        {
            var angle = (90 + i * 360f / bParts) * MathF.PI / 180;
            var r = spec.Width * 0.3f;
            f.Child("B" + (i + 1), h =>
            {
                Ui.Rect(h, b0.Width * 0.8f, b0.Height * 0.8f, r * MathF.Cos(angle), r * MathF.Sin(angle));
                h.Child("Img", p => Ui.Picture(p, art.FirstSwim[partB], b0.Width * 0.8f, b0.Height * 0.8f));
            });
        }
        Image? overlay = null;
        f.Child("Money", m =>
        {
            Ui.Rect(m, 220, 110);
            overlay = Ui.Image(m, null, new Color(1, 1, 1, 0));
        });
        f.AddNamed(FenlaPacks.Type("Fenla_FishController"), new Dictionary<string, object?> { ["Img_FishMoney"] = overlay });
        return f.Object;
    }

    // ---- the button bar ---------------------------------------------------------------------------------

    /// <summary>
    /// The bar over the table (it takes no touches itself): the pull-down menu at the right edge with the
    /// bet, fire-mode, help, bank and back buttons, the always-shown auto, stop and lock buttons at the
    /// left edge, and the help page.
    /// </summary>
    public static void Bar(TemplateBuilder root, FishGameArt art) =>
        FishTableShell.Bar(root, art, FenlaPacks.Type("Fenla_Button"), a =>
        [
            ("BtnAddLaunch", "快速", FishArt.Button(a, "fast", 64, 64, new SKColor(0xEF, 0x6C, 0x00), Shape.Triangle)),
            ("BtnReduceLaunch", "慢速", FishArt.Button(a, "slow", 64, 64, new SKColor(0x5D, 0x40, 0x37), Shape.Square)),
        ], root => root.Child("Permanent", p =>
        {
            var a = art.A;
            Ui.Rect(p, 100, 360, -630, 0);
            FishTableShell.Column(p,
            [
                ("BtnAuto", "自动", FishArt.Button(a, "auto", 64, 64, new SKColor(0x2E, 0x7D, 0x32), Shape.Star)),
                ("BtnStop", "停止", FishArt.Button(a, "stop", 64, 64, new SKColor(0xC6, 0x28, 0x28), Shape.Square)),
                ("BtnLockOn", "锁定", FishArt.Button(a, "lock_on", 64, 64, new SKColor(0x6A, 0x1B, 0x9A), Shape.Ring)),
                ("BtnLockOff", "解锁", FishArt.Glyph(a, "lock_off", 64, new SKColor(0x45, 0x5A, 0x64), 'x')),
            ], 60, 135, 90);
        }));
}
