using System.Numerics;
using Content.Packs;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Fish;

/// <summary>
/// The parts every fish table template and button bar share: the table surface with the strip that reveals
/// the next background, the layers the table finds by name, the wave sprays, the idle label and the pool
/// registry; the bar's pull-down toggle, its labelled buttons and the help page.
/// </summary>
internal static class FishTableShell
{
    public static readonly Color Pale = Ui.Rgb(0xE1F5FE);
    public static readonly Color GoldText = Ui.Rgb(0xFFD54F);

    /// <summary>The layers the table finds by name drawn below the seats: the live fish and their rings, bullets and their flashes, nets.</summary>
    public static readonly string[] LayersUnderSeats = ["FishSwpan", "CirclePool", "BulletPool", "NetPool"];

    /// <summary>
    /// The layer drawn over the seats: dying fish with their coins and floating wins, so that a win that
    /// lands on a far seat's panel is read over it.
    /// </summary>
    public static readonly string[] LayersOverSeats = ["DeadFish"];

    /// <summary>
    /// The table template with its component <paramref name="type"/>: the field with its surface and reveal
    /// strip, the game's <paramref name="underLayers"/>, its <paramref name="ownLayers"/>, then the shared
    /// layers around the four seats filled by <paramref name="seat"/>, the wave sprays, the idle label and the pool
    /// registry, and the game's <paramref name="templates"/>, which give the component's own fields. The
    /// table is made hidden: it wakes (and makes its pools) when it is shown, after its templates are in.
    /// </summary>
    public static void Table(TemplateBuilder root, FishGameArt art, string type, Action<TemplateBuilder, FishSeat> seat,
        Action<TemplateBuilder>? underLayers = null, string[]? ownLayers = null, Func<TemplateBuilder, Dictionary<string, object?>>? templates = null)
    {
        Ui.Rect(root, FishPackGame.Field.X, FishPackGame.Field.Y);
        var (bg, changeBg) = Surface(root, art);
        underLayers?.Invoke(root);
        LayersAndSeats(root, seat, ownLayers ?? []);
        var sprays = Sprays(root, art);
        IdleLabelAndPools(root);
        var own = templates?.Invoke(root);
        root.Active(false);
        var fields = new Dictionary<string, object?>
        {
            ["Img_Bg"] = bg,
            ["Img_ChangeBg"] = changeBg,
            ["Img_Spray"] = sprays,
        };
        foreach (var (name, value) in own ?? []) fields.Add(name, value);
        root.AddNamed(type, fields);
    }

    /// <summary>The background (it takes the touches that aim and fire) and the reveal strip of a background change.</summary>
    public static (Image Background, Image Reveal) Surface(TemplateBuilder root, FishGameArt art) =>
        Surface(root, art.Backgrounds, FishPackGame.Field);

    /// <summary>The surface on a <paramref name="field"/> showing the first of <paramref name="backgrounds"/>, the second waiting in the strip.</summary>
    public static (Image Background, Image Reveal) Surface(TemplateBuilder root, Sprite[] backgrounds, Vector2 field)
    {
        Image? bg = null;
        Image? changeBg = null;
        root.Child("Bg", b =>
        {
            Ui.Stretch(b);
            // the table surface takes the touches that aim and fire
            bg = Ui.Image(b, backgrounds[0], catchesTouches: true);
        });
        root.Child("ChangeBg", b =>
        {
            b.Add<RectTransform>(out var rt);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0, 0.5f);
            rt.SizeDelta = new Vector2(0, field.Y);
            changeBg = Ui.Image(b, null, new Color(1, 1, 1, 0));
            b.Add<RectMask2D>();
            b.Child("Next", n =>
            {
                n.Add<RectTransform>(out var next);
                next.AnchorMin = next.AnchorMax = new Vector2(0, 0.5f);
                next.Pivot = new Vector2(0, 0.5f);
                next.SizeDelta = field;
                Ui.Image(n, backgrounds[1]);
            });
            b.Active(false);
        });
        return (bg!, changeBg!);
    }

    /// <summary>
    /// The game's own layers first, then the shared ones under the seats, the seats filled by
    /// <paramref name="seat"/>, and the shared layers over them; each layer over the whole field.
    /// </summary>
    public static void LayersAndSeats(TemplateBuilder root, Action<TemplateBuilder, FishSeat> seat, params string[] first)
    {
        foreach (var layer in first.Concat(LayersUnderSeats)) root.Child(layer, l => Ui.Stretch(l));
        Seats(root, seat);
        foreach (var layer in LayersOverSeats) root.Child(layer, l => Ui.Stretch(l));
    }

    /// <summary>The two wave sprays of a background change, waiting right of the field.</summary>
    public static RectTransform[] Sprays(TemplateBuilder root, FishGameArt art)
    {
        var sprays = new RectTransform[2];
        var sprayPicture = art.A.Encoded("1/image/ui/spray.png", FishArt.Spray());
        for (var i = 0; i < sprays.Length; i++)
        {
            var k = i;
            root.Child("Spray" + i, s =>
            {
                sprays[k] = Ui.Rect(s, 300, FishPackGame.Field.Y, 1680, 0);
                s.Add<Animator>();
                s.Child("Head", h => Ui.Picture(h, sprayPicture, 300, 700, 0, 0));
                s.Active(false);
            });
        }
        return sprays;
    }

    /// <summary>The idle countdown label (hidden) and the table's pool registry.</summary>
    public static void IdleLabelAndPools(TemplateBuilder root)
    {
        root.Child("AutoQuitTimeText", t =>
        {
            Ui.Label(t, "", 40, GoldText, 700, 64, 0, 120);
            t.Active(false);
        });
        root.Child("Pools", p =>
        {
            Ui.Stretch(p);
            p.AddNamed("InitPool, Games.Common");
        });
    }

    /// <summary>The pull-down toggle at the bar's top right.</summary>
    public static void Pull(TemplateBuilder root, FishGameArt art)
    {
        var a = art.A;
        var blue = new SKColor(0x15, 0x65, 0xC0);
        root.Child("BtnPull", pull =>
        {
            Ui.Rect(pull, 80, 80, 630, 340);
            pull.Child("ButtonDownGo", d =>
            {
                Ui.Rect(d, 80, 80);
                d.Child("ButtonDown", b => Ui.Button(b, FishArt.Glyph(a, "pull_down", 72, blue, 'v'), 72, 72));
            });
            pull.Child("ButtonUp", b => Ui.Button(b, FishArt.Glyph(a, "pull_up", 72, blue, '^'), 72, 72));
        });
    }

    /// <summary>The help page (hidden by the bar when it starts).</summary>
    public static void Help(TemplateBuilder root, FishGameArt art) =>
        Help(root, art.A, HelpLayout.Table,
        [
            "点击或按住桌面：炮台朝手指方向发射",
            "空格键发射，方向键转动炮台",
            "加炮、减炮或 = - 键：改变每炮的分数",
            "自动：持续发射；停止：结束自动发射",
            "打中鱼由服务器判定，得分飞回座位",
        ]);

    /// <summary>The help page "ExplainPanel" laid out by <paramref name="look"/>, showing <paramref name="lines"/>.</summary>
    public static void Help(TemplateBuilder root, PackAssets a, HelpLayout look, string[] lines)
    {
        root.Child("ExplainPanel", e =>
        {
            Ui.Stretch(e);
            Ui.Image(e, null, new Color(0, 0, 0, 0.6f), catchesTouches: true);
            e.Child("bg", bg =>
            {
                Ui.Picture(bg, FishArt.PanelPicture(a, "1/image/ui/help_page.png", look.Page.W, look.Page.H, new SKColor(0x02, 0x21, 0x3D), FishArt.Gold),
                    look.Page.W, look.Page.H, look.Page.X, look.Page.Y);
                bg.Child("Title", t => Ui.Label(t, "游戏说明", look.TitleFont, GoldText, look.Title.W, look.Title.H, look.Title.X, look.Title.Y));
                for (var i = 0; i < lines.Length; i++)
                {
                    var y = look.Line.Y - i * look.LineStep;
                    var line = lines[i];
                    bg.Child("Line" + i, t => Ui.Label(t, line, look.LineFont, Pale, look.Line.W, look.Line.H, look.Line.X, y));
                }
                var close = look.Close;
                bg.Child("BtnClose", b => Ui.Button(b, FishArt.Glyph(a, "close", close.W, new SKColor(0xC6, 0x28, 0x28), 'x'), close.W, close.H, close.X, close.Y));
            });
        });
    }

    /// <summary>
    /// The seat group "Battery" over the whole field with one group "1P" to "4P" a seat, each over the whole
    /// field too, filled by <paramref name="seat"/>.
    /// </summary>
    public static void Seats(TemplateBuilder root, Action<TemplateBuilder, FishSeat> seat)
    {
        root.Child("Battery", group =>
        {
            Ui.Stretch(group);
            for (var n = 0; n < 4; n++)
            {
                var s = FishSeat.Of(n);
                group.Child($"{n + 1}P", g =>
                {
                    Ui.Stretch(g);
                    seat(g, s);
                });
            }
        });
    }

    /// <summary>
    /// The seat's score plate "Plate" beside its gun point, <paramref name="height"/> high and lifted by
    /// <paramref name="lift"/> toward the field, turned for the top seats; <paramref name="labels"/> puts in its texts.
    /// </summary>
    public static void Plate(TemplateBuilder g, FishGameArt art, FishSeat seat, int height, float lift, Action<TemplateBuilder> labels)
    {
        var plate = FishArt.PanelPicture(art.A, $"1/image/ui/plate_{seat.Number}.png", 170, height, new SKColor(0x02, 0x21, 0x3D, 220), FishArt.SeatColours[seat.Number]);
        g.Child("Plate", p =>
        {
            FishPackGame.FieldRect(p, 170, height, seat.Gun.X + seat.Side * 200, seat.Gun.Y + seat.Side * lift);
            Ui.Image(p, plate);
            p.Rotation(seat.Turn);
            labels(p);
        });
    }

    /// <summary>
    /// The fields every seat's cannon component is given, in the order the games list them: the plate's
    /// score and bet, then the game's own, then the rainbow bar's picture, text and animator and the prize box.
    /// </summary>
    public static Dictionary<string, object?> CannonFields(
        Text? score, Text? bet, Dictionary<string, object?> own, (Image? Image, Text? Text, Animator? Anim) bar)
    {
        var fields = new Dictionary<string, object?>
        {
            ["Txt_FinalScore"] = score,
            ["Txt_BatteryNumber"] = bet,
        };
        foreach (var (name, value) in own) fields.Add(name, value);
        fields["Img_ColorBar"] = bar.Image;
        fields["Txt_ColorBar"] = bar.Text;
        fields["Anim_ColorBar"] = bar.Anim;
        return fields;
    }

    /// <summary>
    /// The bar over the table (it takes no touches itself) with its component <paramref name="type"/>: the
    /// pull-down toggle, the pull-down panel "BackGound" at the right edge (the bet buttons, the game's
    /// <paramref name="middle"/> buttons, then help, bank and back, in a column from the top), the game's
    /// <paramref name="more"/>, and the help page.
    /// </summary>
    public static void Bar(TemplateBuilder root, FishGameArt art, string type, Func<PackAssets, (string Name, string Label, Sprite Face)[]> middle,
        Action<TemplateBuilder>? more = null)
    {
        var a = art.A;
        Ui.Stretch(root);
        Pull(root, art);
        (string Name, string Label, Sprite Face)[] items =
        [
            ("BtnAdd", "加炮", FishArt.Glyph(a, "add", 64, new SKColor(0x2E, 0x7D, 0x32), '+')),
            ("BtnSub", "减炮", FishArt.Glyph(a, "sub", 64, new SKColor(0xC6, 0x28, 0x28), '-')),
            .. middle(a),
            ("BtnHelp", "帮助", FishArt.Button(a, "help", 64, 64, new SKColor(0x15, 0x65, 0xC0), Shape.Circle)),
            ("BtnBank", "银行", FishArt.Button(a, "bank", 64, 64, new SKColor(0xF9, 0xA8, 0x25), Shape.Hexagon)),
            ("BtnBack", "返回", FishArt.Glyph(a, "back", 64, new SKColor(0x6D, 0x1B, 0x1B), '<')),
        ];
        root.Child("BackGound", panel =>
        {
            Ui.Picture(panel, FishArt.PanelPicture(a, "1/image/ui/menu.png", 110, 560, new SKColor(0x02, 0x21, 0x3D, 230), new SKColor(0x4F, 0xC3, 0xF7)),
                110, 560, 628, 10);
            Column(panel, items, 50, 222, 74);
        });
        more?.Invoke(root);
        Help(root, art);
        root.AddNamed(type);
    }

    /// <summary>Labelled buttons of <paramref name="size"/> in a column, the first at <paramref name="top"/>, each <paramref name="step"/> below the last.</summary>
    public static void Column(TemplateBuilder parent, (string Name, string Label, Sprite Face)[] items, float size, float top, float step)
    {
        for (var i = 0; i < items.Length; i++)
        {
            var (name, label, face) = items[i];
            var y = top - i * step;
            parent.Child(name, b => Labelled(b, face, size, size, 0, y, label));
        }
    }

    /// <summary>A button with its face and a small name under it (the name takes no touches).</summary>
    public static void Labelled(TemplateBuilder b, Sprite face, float w, float h, float x, float y, string label)
    {
        Ui.Button(b, face, w, h, x, y);
        b.Child("Name", t => Ui.Label(t, label, 15, Color.white, 80, 22, 0, -h / 2 - 11));
    }

    /// <summary>
    /// How far a seat's turning rainbow bar stands above (below, for a top seat) its gun point: with its corners
    /// swept round, above the strip of the notice marquee, which runs just over the prize box.
    /// </summary>
    public const float RainbowRise = 311;

    /// <summary>
    /// A seat's prize box (hidden) over its cannon, which it is drawn over, on the seat's side of the gun point and
    /// turned for the top seats, low enough that its shake keeps it under the strip of the notice marquee; given to
    /// the cannon's component <paramref name="cannon"/> as its box and amount.
    /// </summary>
    public static void PrizeBox(TemplateBuilder g, FishGameArt art, FishSeat seat, NamedComponent cannon, string start)
    {
        Image? box = null;
        Text? amount = null;
        g.Child("HandselBox", h =>
        {
            FishPackGame.FieldRect(h, 200, 70, seat.Gun.X, seat.Gun.Y + seat.Side * 108);
            box = Ui.Image(h, FishArt.PanelPicture(art.A, "1/image/ui/prize_box.png", 200, 70, new SKColor(0xB7, 0x1C, 0x1C), FishArt.Gold));
            h.Rotation(seat.Turn);
            h.Child("Amount", t => amount = Ui.Label(t, start, 30, GoldText, 190, 50));
            h.Active(false);
        });
        cannon.Values["Img_HandselScoreBox"] = box;
        cannon.Values["Txt_HandselScore"] = amount;
    }

    /// <summary>The seat's level-change effect "ChangGunEfect" and the seat number, hidden, on the gun point.</summary>
    public static void ChangeEffect(TemplateBuilder g, FishGameArt art, int seat, Vector2 gun)
    {
        g.Child($"ChangGunEfect{seat + 1}", e =>
        {
            FishPackGame.FieldRect(e, 150, 150, gun.X, gun.Y);
            Ui.Image(e, art.A.Encoded($"1/image/ui/change_gun_{seat}.png", FishArt.Disc(FishArt.SeatColours[seat], 150)));
            e.Active(false);
        });
    }

    /// <summary>The seat's cannon "Battery" and the seat number at its gun point, with its component and fields.</summary>
    public static NamedComponent Cannon(TemplateBuilder g, FishGameArt art, int seat, Vector2 gun, Vector3 turn, string type, Dictionary<string, object?> fields)
    {
        NamedComponent? made = null;
        g.Child($"Battery{seat + 1}", c =>
        {
            // the cannon turns about a point low in its base, so the base stays on the field
            var rect = FishPackGame.FieldRect(c, 90, 130);
            rect.Pivot = new Vector2(0.5f, 0.3f);
            rect.AnchoredPosition = gun;
            Ui.Image(c, art.Cannons[0]);
            c.Rotation(turn); // every cannon points into the field until it fires
            c.AddNamed(type, new Dictionary<string, object?> { ["OrderID"] = seat }.Concat(fields).ToDictionary(), out made);
        });
        return made!;
    }
}

/// <summary>A seat of a fish table: its number (0 to 3), its gun point, the side of the field it looks toward (1 from the bottom, -1 from the top) and the turn of its labels.</summary>
internal readonly record struct FishSeat(int Number, Vector2 Gun, int Side, Vector3 Turn)
{
    /// <summary>Seat <paramref name="number"/>: the top seats (1 and 2) see the table turned over.</summary>
    public static FishSeat Of(int number)
    {
        var top = number is 1 or 2;
        return new FishSeat(number, FishPackGame.GunPoints[number], top ? -1 : 1, new Vector3(0, 0, top ? 180 : 0));
    }
}

/// <summary>
/// How a help page is laid out: the page picture's size and where it stands, and on it the title, the first
/// line (the others follow <see cref="LineStep"/> lower) and the close button; <see cref="Table"/> is the one for
/// the 1366 by 768 field, whose page stands above the strip of the notice marquee.
/// </summary>
public sealed record HelpLayout(ScreenBox Page, int TitleFont, ScreenBox Title, int LineFont, ScreenBox Line, int LineStep, ScreenBox Close)
{
    public static readonly HelpLayout Table = new(new(820, 420, 0, 90), 40, new(700, 60, 0, 165), 28, new(740, 44, 0, 95), 56, new(64, 64, 370, 170));
}
