/*
 * Builds the first part of a slot game's content: one template for choosing a room, one for the
 * logo, a tune and, in a game with a pool, an overlay. Build creates a single PackAssets and hands
 * it to the template methods, so the pictures they draw while laying out their objects go into the
 * same pack as the templates. The game's own component types are attached by way of game.Types,
 * and its flags decide on the overlay and the help pages. Layout positions are offsets from the
 * middle of a 1920 by 1080 screen.
 */
using System.Globalization;
using Content.Packs;
using Content.Sound;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Selvat;

/// <summary>
/// Pack part 0 of a slot game, the selection pack: the room selection "0/prefabs/SelectLevelLayout", the
/// logo "0/prefabs/StartLogo" and the selection music "0/music/M_enter".
/// </summary>
public static class SelvatSelectPack
{
    /// <summary>
    /// The asset paths below spell this number out as their "0/" prefix, so the two must change
    /// together.
    /// </summary>
    public const int Part = 0;

    /// <summary>
    /// The length of this array sets how many rooms are built. RoomBets and the card colours are
    /// read at the same index, so each needs an entry for every name here.
    /// </summary>
    public static readonly string[] RoomNames = ["初级场", "中级场", "高级场", "土豪场"];

    /// <summary>The rooms' bet per line, lowest and highest, in coins.</summary>
    public static readonly (int Min, int Max)[] RoomBets = [(100, 1000), (500, 5000), (1000, 10000), (5000, 50000)];

    private static readonly Color Pale = Ui.Rgb(0xE3F2FD);
    private static readonly Color GoldText = Ui.Rgb(0xFFD54F);

    public static PackContents Build(SlotGame game)
    {
        var a = new PackAssets(new PackContents(game.GameId, Part), game.MainPath);
        a.Template("0/prefabs/SelectLevelLayout.tpl", Template.Build("SelectLevelLayout", b => SelectLevelLayout(b, a, game)));
        a.Template("0/prefabs/StartLogo.tpl", Template.Build("StartLogo", b => StartLogo(b, a, game.Types)));
        // The overlay goes in only for a game with a pool, so code that loads it must check the
        // same flag.
        if (game.HasPool) a.Template("0/prefabs/MaskPanel.tpl", Template.Build("MaskPanel", MaskPanel));
        a.Sound("0/music/M_enter.wav", Tones.Tune(220, [0, 7, 12, 7, 5, 9, 12, 9, 3, 7, 10, 7, 2, 5, 7, 11], 0.25f));
        return a.Pack;
    }

    private static void SelectLevelLayout(TemplateBuilder root, PackAssets a, SlotGame game)
    {
        var types = game.Types;
        Ui.Stretch(root);
        Ui.Image(root, SelvatArt.Backdrop(a, "0/image/bg.png", new SKColor(0x28, 0x35, 0x93), new SKColor(0x0D, 0x12, 0x3F)));
        // The component is kept in select because the room buttons further down are wired to it;
        // it has to be attached before they are built.
        root.AddNamed(types.SelectLayout, null, out var select);
        root.Child("Title", t => Ui.Label(t, "选择房间", 56, GoldText, 800, 90, 0, 370));

        var panel = SelvatArt.PanelPicture(a, "0/image/header.png", 420, 110, new SKColor(0x0B, 0x10, 0x2A), new SKColor(0x5C, 0x6B, 0xC0));
        var head = a.Picture("0/image/head.png", 100, 100, c =>
        {
            using var fill = Fill(new SKColor(0x90, 0xA4, 0xAE));
            c.DrawCircle(50, 50, 48, fill);
        });
        root.Child("UserData", u =>
        {
            Ui.Picture(u, panel, 420, 110, -690, 478);
            u.AddNamed(types.UserData);
            u.Child("UserHead", h => Ui.Picture(h, head, 90, 90, -150, 0));
            u.Child("UserNick", t => Ui.Label(t, "", 28, Pale, 280, 40, 50, 22, TextAnchor.MiddleLeft));
            // UserGold, "UserGold (1)" and UserDiamond occupy the same spot. Only "UserGold (1)"
            // starts active; switching on another without hiding it would print one number over
            // the other.
            u.Child("UserGold", t => { Ui.Label(t, "0", 28, GoldText, 280, 40, 50, -22, TextAnchor.MiddleLeft); t.Active(false); });
            u.Child("UserGold (1)", t => Ui.Label(t, "0.00", 28, GoldText, 280, 40, 50, -22, TextAnchor.MiddleLeft));
            u.Child("UserDiamond", t => { Ui.Label(t, "0", 28, Pale, 280, 40, 50, -22, TextAnchor.MiddleLeft); t.Active(false); });
        });

        SKColor[] colours = [new(0x2E, 0x7D, 0x32), new(0x15, 0x65, 0xC0), new(0x6A, 0x1B, 0x9A), new(0xC6, 0x28, 0x28)];
        root.Child("Rooms", rooms =>
        {
            // above the notice marquee, which runs below the middle of the screen
            Ui.Rect(rooms, 1600, 420, 0, 100);
            for (var level = 0; level < RoomNames.Length; level++)
            {
                // A for loop has one variable shared by all its lambdas, so each room captures its
                // own copy. Otherwise a lambda run later would see the final value.
                var l = level;
                var face = a.Picture($"0/image/room_{l}.png", 340, 400, c =>
                {
                    Panel(c, new SKRect(0, 0, 340, 400), colours[l], SelvatArt.Gold, 30, 8);
                    // Room l gets l + 1 stars, each 52 wide at steps of 60, centred on x = 170.
                    // Room 0 has one from 144 to 196; room 3 has four, from 54 to 286.
                    for (var k = 0; k <= l; k++) DrawShape(c, Shape.Star, new SKRect(170 - (l + 1) * 30 + k * 60 + 4, 60, 170 - (l + 1) * 30 + k * 60 + 56, 112), SelvatArt.Gold);
                });
                rooms.Child("BtnLevel" + l, b =>
                {
                    // Cards 340 wide at steps of 380 leave gaps of 40: the centres are -570, -190,
                    // 190 and 570, symmetrical about the middle.
                    var button = Ui.Button(b, face, 340, 400, -570 + l * 380, 0);
                    // The handler is bound by its name as text, so renaming it on the component
                    // breaks the buttons without a compile error. The room index travels as the
                    // argument.
                    button.OnClick.AddPersistentCall(select, "OnClick_Level", l);
                    b.Child("Name", t => Ui.Label(t, RoomNames[l], 48, Color.white, 320, 70, 0, 20));
                    b.Child("Bet", t => Ui.Label(t, "单线 " + Money(RoomBets[l].Min) + " - " + Money(RoomBets[l].Max), 28, GoldText, 320, 50, 0, -80));
                });
            }
        });
        var exit = SelvatArt.Arrow(a, "0/image/exit.png", 100, new SKColor(0xC6, 0x28, 0x28), right: false);
        root.Child("ExitButton", b => Ui.Button(b, exit, 100, 100, 890, 475));
        root.Child("Help", h => HelpPager(h, a, types, HelpPagesOf(game)));
    }

    /// <summary>The help pager's pages: a title, a line of text and the pictures shown beside it.</summary>
    private static readonly (string Title, string Text)[] HelpPages =
    [
        ("九条线", "从最左列起连续三个、四个或五个相同图案即中奖"),
        ("百搭与散布", SelvatArt.SymbolNames[7] + "可代替任意普通图案；三个及以上" + SelvatArt.SymbolNames[8] + "赢得小玛丽"),
        ("小玛丽", "灯光停在与中间图案相同的格子即得奖，停在出口结束"),
        ("比倍", "小 2-6，和 7，大 8-12；猜中大小翻倍，猜中和六倍"),
    ];

    /// <summary>The jackpot twin's pages: no bonus round, the pool in its place.</summary>
    private static readonly (string Title, string Text)[] PoolHelpPages =
    [
        HelpPages[0],
        ("百搭", SelvatArt.SymbolNames[7] + "可代替任意普通图案"),
        ("彩金", "彩金随每次押注增长，全屏中奖赢得全部彩金"),
        HelpPages[3],
    ];

    /// <summary>
    /// PoolHelpPages takes entries 0 and 3 from HelpPages, and static fields are initialised in the
    /// order written, so HelpPages must stay declared above it.
    /// </summary>
    private static (string Title, string Text)[] HelpPagesOf(SlotGame game) => game.HasBonus ? HelpPages : PoolHelpPages;

    /// <summary>
    /// The help pager below the rooms: a horizontal scroll view of four pages (the pager's component turns
    /// and snaps the pages when a drag ends).
    /// </summary>
    private static void HelpPager(TemplateBuilder help, PackAssets a, SelvatTypes types, (string Title, string Text)[] pages)
    {
        const float width = 1400, height = 230;
        Ui.Rect(help, width, height, 0, -395);
        // The panel catches touches so that a drag can begin on its empty areas as well. The
        // picture size repeats width and height and must follow them.
        Ui.Image(help, SelvatArt.PanelPicture(a, "0/image/help/panel.png", 1400, 230, new SKColor(0x0B, 0x10, 0x2A), new SKColor(0x5C, 0x6B, 0xC0)),
            catchesTouches: true);
        help.Add<ScrollRect>(out var scroll);
        help.AddNamed(types.Instructions);
        // The symbol pictures are made once and shared by the pages.
        var icons = Enumerable.Range(0, SelvatArt.SymbolCount).Select(i => SelvatArt.Symbol(a, "0/image/help/icon", i)).ToArray();
        help.Child("Viewport", viewport =>
        {
            scroll.Viewport = Ui.Stretch(viewport);
            viewport.Add<RectMask2D>();
            viewport.Child("Content", content =>
            {
                // The strip is as wide as all pages together, 5600 for four. Anchored and pivoted
                // at its left edge, it shows page 0 at x = 0 and page 1 at x = -1400.
                var rt = Ui.Rect(content, width * pages.Length, height);
                rt.AnchorMin = new System.Numerics.Vector2(0, 0.5f);
                rt.AnchorMax = new System.Numerics.Vector2(0, 0.5f);
                rt.Pivot = new System.Numerics.Vector2(0, 0.5f);
                scroll.Content = rt;
                for (var p = 0; p < pages.Length; p++)
                {
                    var page = p;
                    content.Child("Page" + page, pg =>
                    {
                        // Page centres are measured from the strip's left edge: 700, 2100, 3500
                        // and 4900.
                        var r = Ui.Rect(pg, width, height, page * width + width / 2, 0);
                        r.AnchorMin = r.AnchorMax = new System.Numerics.Vector2(0, 0.5f);
                        pg.Child("Title", t => Ui.Label(t, pages[page].Title, 36, GoldText, width - 100, 50, 0, 75));
                        pg.Child("Text", t => Ui.Label(t, pages[page].Text, 28, Pale, width - 100, 44, 0, 25));
                        // Pictures are chosen by page position, not by title, so reordering pages
                        // means changing this switch too. Pages from 3 on show none.
                        int[] shown = page switch { 0 => [0, 0, 0], 1 => [7, 8], 2 => [0, 1, 2, 3], _ => [] };
                        for (var k = 0; k < shown.Length; k++)
                        {
                            var icon = icons[shown[k]];
                            // Centres the row: three icons stand at -100, 0 and 100, two at -50
                            // and 50. Dividing by 2f matters, since whole-number division would
                            // push even counts off centre.
                            var x = (k - (shown.Length - 1) / 2f) * 100;
                            pg.Child("Icon" + k, i => Ui.Picture(i, icon, 90, 90, x, -55));
                        }
                    });
                }
            });
        });
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // Clamping stops the strip at the first and last page. Without inertia it stays where the
        // finger leaves it, so no leftover speed works against the snapping.
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.Inertia = false;
    }

    /// <summary>The overlay the twin's scene controller lays over its canvas: a thin frame that takes no touches.</summary>
    private static void MaskPanel(TemplateBuilder root)
    {
        Ui.Stretch(root);
        // Alpha 0 and no sprite make the image invisible.
        Ui.Image(root, null, new Color(0, 0, 0, 0f));
    }

    /// <summary>
    /// 10000 coins make 1.00, so 100 gives "0.01" and 50000 gives "5.00"; amounts that are not
    /// multiples of 100 are rounded. The invariant culture keeps the decimal point on every system.
    /// </summary>
    private static string Money(int coins) => (coins / 10000m).ToString("0.00", CultureInfo.InvariantCulture);

    private static void StartLogo(TemplateBuilder root, PackAssets a, SelvatTypes types)
    {
        Ui.Stretch(root);
        // The dark veil covers the whole area and catches touches, keeping them from whatever lies
        // beneath.
        Ui.Image(root, null, new Color(0, 0, 0, 0.6f), catchesTouches: true);
        root.Add<Animator>();
        root.AddNamed(types.StartLogo);
        var logo = a.Picture("0/image/logo.png", 900, 420, c =>
        {
            Panel(c, new SKRect(0, 0, 900, 420), new SKColor(0x4A, 0x14, 0x8C), SelvatArt.Gold, 60, 12);
            // Draws every second symbol from 1 on, the remainder keeping the index in range. The
            // five squares are 130 wide with gaps of 20, from x = 80 to 810.
            for (var i = 0; i < 5; i++) SelvatArt.DrawSymbol(c, (i * 2 + 1) % SelvatArt.SymbolCount, new SKRect(80 + i * 150, 140, 210 + i * 150, 270));
        });
        root.Child("Logo", l => Ui.Picture(l, logo, 900, 420));
    }
}
