/*
 * Builds the game pack of one slot game: its screen templates, pictures and sounds. Build makes
 * one GameArt over a new PackAssets, then hands that art to a builder method for each screen, so
 * the screens share icons, strips and button faces. A builder adds a screen's component first,
 * creates the child nodes whose buttons call it by method name, and finally stores the labels,
 * animators and objects it collected in that component's Values. That order depends on Child
 * running its callback before it returns. The static tables for lines, ring and sounds drive the
 * loops that place nodes and write clips.
 */
using System.Globalization;
using System.Numerics;
using Content.Packs;
using Content.Sound;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Selvat;

/// <summary>
/// Pack part 1 of a slot game, the game pack: the five screen templates under "1/prefabs/layouts/", the
/// animated symbols "ItemAnim0".. under "1/prefabs/", the symbol sprites under "1/image/game/icon/",
/// the seven button faces, the full-screen banners "1/Image/Game/Full_n.png", the table's sounds under
/// "1/music/" and the four sound groups in their own folders below it.
/// </summary>
public static class SelvatGamePack
{
    /// <summary>
    /// Goes into PackContents with the game's id. The asset paths below spell their leading "1/" as
    /// text, so changing this number alone would not move them.
    /// </summary>
    public const int Part = 1;

    /// <summary>The nine pay lines: the row (0 top, 2 bottom) the line crosses in each column.</summary>
    public static readonly int[][] PayLines =
    [
        [1, 1, 1, 1, 1], [0, 0, 0, 0, 0], [2, 2, 2, 2, 2], [0, 1, 2, 1, 0], [2, 1, 0, 1, 2],
        [0, 0, 1, 2, 2], [2, 2, 1, 0, 0], [1, 0, 0, 0, 1], [1, 2, 2, 2, 1],
    ];

    /// <summary>The button faces as the reel table names them.</summary>
    public static readonly string[] ButtonFaces =
        ["begin_btn", "begin_btn_dis", "bibei_btn", "bibei_btnnor", "stop_btn", "stop_btndis", "getscoce_btn"];

    /// <summary>
    /// Build does not read this list but writes the same names out itself, so a rename has to be
    /// made in both places. MarioLayout is listed here although Build adds it just for games with a
    /// bonus round.
    /// </summary>
    public static readonly string[] Layouts = ["GameLayout", "GamingLayout", "MarioLayout", "WinScoreLayout", "HistoryEffectLayout"];

    /// <summary>
    /// Sounds writes one "1/music/NAME.wav" for each entry. A name added here without an arm of its
    /// own in Clip gets the arpeggio of the last arm, which is also how "A_win" gets its sound.
    /// </summary>
    public static readonly string[] Music =
    [
        "M_Hall", "B_Background", "defen", "M_Turn", "M_Turn_1", "M_Stop", "A_Line",
        "LOSE", "WIN", "yaosaizi", "B_MakersWin", "B_MakersLose", "A_start", "A_win",
    ];

    /// <summary>The sound groups and their clip counts: the called sums 2 to 12, banker and gambler voices, one clip a symbol.</summary>
    public static readonly (string Name, int Count)[] SoundGroups =
        [("BigAndSmall", 11), ("Banker", 6), ("Gambler", 10), ("Item", SelvatArt.SymbolCount)];

    /// <summary>
    /// The symbol of each of the 24 bonus ring cells, as the slot server places them; <see cref="RingExit"/>
    /// marks the four exit cells.
    /// </summary>
    public static readonly int[] RingKinds =
        [7, 0, 2, 8, 5, 3, 1, 0, 6, 8, 4, 2, 0, 3, 5, 8, 4, 1, 0, 2, 6, 8, 3, 1];

    /// <summary>
    /// Shares its number with the scatter symbol, so RingIcon must test for it before it uses a
    /// ring kind as an index into Icons. In RingKinds it stands at cells 3, 9, 15 and 21, six
    /// apart.
    /// </summary>
    public const int RingExit = 8;

    /// <summary>Column x and row y of the reel cells around the reels' centre.</summary>
    public static Vector2 CellCentre(int cell) => new(cell % 5 * 260 - 520, 224 - cell / 5 * 240);

    /// <summary>
    /// Measured inside the "Reels" node, before that node is scaled. The moving cells, the lines
    /// and the bonus node take it as their origin, while the frame and the shade sit 16 lower, at y
    /// 29, level with the middle row of cells.
    /// </summary>
    private static readonly Vector2 ReelCentre = new(0, 45);

    /// <summary>Where the middle of the reel frame sits on the table, and its scale there.</summary>
    private static readonly Vector2 ReelsAt = new(0, 141);

    /// <summary>
    /// Shrinks the whole "Reels" node, so positions and sizes inside it stay in unscaled units: the
    /// 1340 by 740 frame covers about 884 by 488 on the table.
    /// </summary>
    private const float ReelsScale = 0.66f;
    private static readonly Color Pale = Ui.Rgb(0xE3F2FD);
    private static readonly Color GoldText = Ui.Rgb(0xFFD54F);

    /// <summary>
    /// Returns the filled pack without writing it to disk. HasBonus decides whether MarioLayout is
    /// in it and HasPool whether GameLayout has a "Caijin" node, so two games' packs can differ in
    /// content as well as in id.
    /// </summary>
    public static PackContents Build(SlotGame game)
    {
        var a = new PackAssets(new PackContents(game.GameId, Part), game.MainPath);
        // The constructor's field initialisers already make the symbol icons, both strips and all
        // seven button faces here. Faces that no layout below picks are therefore made too, not
        // just those at index 0 and 3.
        var art = new GameArt(a, game);
        a.Template("1/prefabs/layouts/GameLayout.tpl", Template.Build("GameLayout", b => GameLayout(b, art)));
        a.Template("1/prefabs/layouts/GamingLayout.tpl", Template.Build("GamingLayout", b => GamingLayout(b, art)));
        // A game without a bonus round gets no template at this path, so whatever loads it has to
        // depend on the same flag.
        if (game.HasBonus) a.Template("1/prefabs/layouts/MarioLayout.tpl", Template.Build("MarioLayout", b => MarioLayout(b, art)));
        a.Template("1/prefabs/layouts/WinScoreLayout.tpl", Template.Build("WinScoreLayout", b => WinScoreLayout(b, art)));
        a.Template("1/prefabs/layouts/HistoryEffectLayout.tpl", Template.Build("HistoryEffectLayout", b => HistoryLayout(b, art)));
        for (var i = 0; i < SelvatArt.SymbolCount; i++)
        {
            // A for loop has one variable for all its rounds, and a lambda captures the variable,
            // not its value. The copy ties each template to its own symbol even if the builder
            // were to run after i has moved on. The loops below copy their counters for the same
            // reason.
            var symbol = i;
            a.Template($"1/prefabs/ItemAnim{i}.tpl", Template.Build("ItemAnim" + i, b => ItemAnim(b, art, symbol)));
        }
        // Called for its effect: the returned sprite is dropped because no template here shows the
        // banners. Without this loop nothing would draw them. Their path has capitals,
        // "1/Image/Game/", unlike the other pictures' "1/image/".
        for (var n = 0; n < SelvatArt.FullCount; n++) art.Full(n);
        Sounds(a);
        return a.Pack;
    }

    /// <summary>The pictures of the game pack, drawn on first use.</summary>
    private sealed class GameArt(PackAssets a, SlotGame game)
    {
        public readonly PackAssets Assets = a;
        public readonly SlotGame Game = game;
        public SelvatTypes Types => Game.Types;
        /// <summary>
        /// Indexed by symbol number, the same numbering as the ItemAnim templates and the kinds in
        /// RingKinds other than the exit. ToArray draws all of them at once and keeps the sprites
        /// for every screen to share.
        /// </summary>
        public readonly Sprite[] Icons = Enumerable.Range(0, SelvatArt.SymbolCount).Select(i => SelvatArt.Symbol(a, "1/image/game/icon", i)).ToArray();
        /// <summary>
        /// With offset 0 the strip reads 0, 2, 4, 6, 8, 1, 3, 5, 7 from the top. Stepping by two
        /// still meets each symbol once because their count, nine, is odd; an even count would
        /// repeat half of them and miss the rest.
        /// </summary>
        public readonly Sprite StripA = SelvatArt.Strip(a, "strip_a", 0);
        /// <summary>
        /// Offset 5 gives 5, 7, 0, 2, 4, 6, 8, 1, 3, so at no height do the two strips show the
        /// same symbol.
        /// </summary>
        public readonly Sprite StripB = SelvatArt.Strip(a, "strip_b", 5);
        /// <summary>
        /// Keeps the order of ButtonFaces, and the layouts pick by position: Faces[0] is begin_btn
        /// on the start button, Faces[3] is bibei_btnnor on the double-up button. Inserting a face
        /// in the middle would change those buttons without a compile error.
        /// </summary>
        public readonly Sprite[] Faces =
        [
            SelvatArt.RoundButton(a, "1/image/game/button/begin_btn.png", 190, new SKColor(0x2E, 0x7D, 0x32), Shape.Triangle, SKColors.White),
            SelvatArt.RoundButton(a, "1/image/game/button/begin_btn_dis.png", 190, new SKColor(0x61, 0x61, 0x61), Shape.Triangle, new SKColor(0x9E, 0x9E, 0x9E)),
            // plain faces: the button's label 比倍 is written on them
            SelvatArt.RoundButton(a, "1/image/game/button/bibei_btn.png", 150, new SKColor(0xEF, 0x6C, 0x00), null, SKColors.White),
            SelvatArt.RoundButton(a, "1/image/game/button/bibei_btnnor.png", 150, new SKColor(0x61, 0x61, 0x61), null, new SKColor(0x9E, 0x9E, 0x9E)),
            SelvatArt.RoundButton(a, "1/image/game/button/stop_btn.png", 190, new SKColor(0xC6, 0x28, 0x28), Shape.Square, SKColors.White),
            SelvatArt.RoundButton(a, "1/image/game/button/stop_btndis.png", 190, new SKColor(0x6D, 0x1B, 0x1B), Shape.Square, new SKColor(0xA0, 0x70, 0x70)),
            SelvatArt.RoundButton(a, "1/image/game/button/getscoce_btn.png", 190, new SKColor(0xF9, 0xA8, 0x25), Shape.Ring, SKColors.White),
        ];

        /// <summary>
        /// The name may carry a folder, as "game/bg" does for "1/image/game/bg.png"; that keeps the
        /// screens' backdrops apart although each is called bg.
        /// </summary>
        public Sprite Backdrop(string name, SKColor top, SKColor bottom) => SelvatArt.Backdrop(Assets, $"1/image/{name}.png", top, bottom);

        /// <summary>
        /// The path comes from the name alone, so panels that differ in size or colour need
        /// different names. Inside this class the method also hides the painter's Panel, which is
        /// why the drawing code here writes Art.Painter.Panel in full.
        /// </summary>
        public Sprite Panel(string name, int w, int h, SKColor face, SKColor border) =>
            SelvatArt.PanelPicture(Assets, $"1/image/panel/{name}.png", w, h, face, border);

        /// <summary>
        /// An empty sign leaves the face plain, for buttons whose wording is a Text child, such as
        /// "auto" or "next". As with panels, one name must stand for one size, colour and sign.
        /// </summary>
        public Sprite Sign(string name, int w, int h, SKColor face, string sign) => SelvatArt.SignButton(Assets, $"1/image/button/{name}.png", w, h, face, sign);

        public Sprite Arrow(bool right) => SelvatArt.Arrow(Assets, right ? "1/image/button/right.png" : "1/image/button/left.png", 110, new SKColor(0x37, 0x47, 0x8F), right);

        /// <summary>
        /// The left arrow's shape at 100 instead of 110, under a path of its own so that it does
        /// not collide with left.png.
        /// </summary>
        public Sprite Back => SelvatArt.Arrow(Assets, "1/image/button/back.png", 100, new SKColor(0x37, 0x47, 0x8F), right: false);

        public Sprite History => SelvatArt.RoundButton(Assets, "1/image/button/history.png", 100, new SKColor(0x37, 0x47, 0x8F), Shape.Bars, SKColors.White);

        public Sprite Head => Assets.Picture("1/image/game/head.png", 100, 100, c =>
        {
            using var fill = Fill(new SKColor(0x90, 0xA4, 0xAE));
            c.DrawCircle(50, 50, 48, fill);
        });

        /// <summary>
        /// The pen is 10 wide and centred on a rectangle inset by 6, so its outer edge stays 1
        /// inside the picture and is not cut off. The size matches the root of ItemAnim, where it
        /// is the glow.
        /// </summary>
        public Sprite Frame => Assets.Picture("1/image/game/anim/frame.png", 240, 224, c =>
        {
            using var glow = Stroke(SelvatArt.Gold, 10);
            c.DrawRoundRect(new SKRect(6, 6, 234, 218), 20, 20, glow);
        });

        /// <summary>
        /// Banner n carries n + 3 stars, 160 apart from x 60. Banner 2 has five and the last ends
        /// at 820 of 900; a banner 3 would put its sixth star at 860 to 980, past the edge, so a
        /// higher FullCount needs a new spacing as well as a colour.
        /// </summary>
        public Sprite Full(int n) => Assets.Picture($"1/Image/Game/Full_{n}.png", 900, 260, c =>
        {
            var colour = n switch { 0 => new SKColor(0xC6, 0x28, 0x28), 1 => new SKColor(0x6A, 0x1B, 0x9A), _ => new SKColor(0x00, 0x83, 0x8F) };
            Art.Painter.Panel(c, new SKRect(0, 0, 900, 260), colour, SelvatArt.Gold, 40, 10);
            for (var k = 0; k <= n + 2; k++) DrawShape(c, Shape.Star, new SKRect(60 + k * 160, 70, 180 + k * 160, 190), SelvatArt.Gold);
        });

        public Sprite LineTab(int line) => Assets.Picture($"1/image/game/line/tab_{line}.png", 60, 50, c =>
        {
            Art.Painter.Panel(c, new SKRect(0, 0, 60, 50), SelvatArt.LineColour(line), SKColors.White, 10, 3);
            Digits(c, (line + 1).ToString(CultureInfo.InvariantCulture), new SKRect(20, 10, 40, 40), new SKColor(0x21, 0x21, 0x21));
        });

        /// <summary>The highlight of a pay line across the reels, drawn at half size (1340 by 760 around the reels' centre).</summary>
        public Sprite LineHit(int line) => Assets.Picture($"1/image/game/line/hit_{line}.png", 670, 380, c =>
        {
            using var pen = Stroke(SelvatArt.LineColour(line), 9);
            using var path = new SKPath();
            for (var col = 0; col < 5; col++)
            {
                var p = HitPoint(col, PayLines[line][col]);
                // The stroke starts near the left edge at the height of the first cell, so it
                // seems to come from the line's tab; in the last column it runs on to x 665 in the
                // same way.
                if (col == 0) path.MoveTo(5, p.Y);
                path.LineTo(p);
                if (col == 4) path.LineTo(665, p.Y);
            }
            c.DrawPath(path, pen);
        });

        /// <summary>
        /// Turns a cell centre into a pixel of the half-size picture. Adding 16 puts the middle
        /// row, which lies at y -16, on the picture's middle, and y is subtracted because it grows
        /// upward on the table but downward on the canvas. Column 0 of row 0 is (-520, 224), giving
        /// x (-520 + 670) / 2 = 75 and y (380 - 240) / 2 = 70; row 2 gives y 310.
        /// </summary>
        private static SKPoint HitPoint(int col, int row)
        {
            var centre = CellCentre(row * 5 + col);
            return new SKPoint((centre.X + 670) / 2, (380 - (centre.Y + 16)) / 2);
        }

        /// <summary>
        /// The stars stand in slots 90 wide, and the row of slots is centred on x 450: three stars
        /// fill 315 to 585. Each star is 60 wide and begins 10 into its slot.
        /// </summary>
        public Sprite Banner(string name, SKColor face, int stars) => Assets.Picture($"1/image/game/top/{name}.png", 900, 110, c =>
        {
            Art.Painter.Panel(c, new SKRect(0, 0, 900, 110), face, SelvatArt.Gold, 30, 6);
            for (var k = 0; k < stars; k++) DrawShape(c, Shape.Star, new SKRect(450 - stars * 45 + k * 90 + 10, 25, 450 - stars * 45 + k * 90 + 70, 85), SelvatArt.Gold);
        });

        /// <summary>
        /// The 22 lamps stand 50 apart from x 25 to x 1075, leaving the same margin at both ends of
        /// the 1100 picture.
        /// </summary>
        public Sprite Lights => Assets.Picture("1/image/game/top/lights.png", 1100, 40, c =>
        {
            for (var k = 0; k < 22; k++)
            {
                using var lamp = Fill(k % 2 == 0 ? SelvatArt.Gold : new SKColor(0xFF, 0x70, 0x43));
                c.DrawCircle(25 + k * 50, 20, 14, lamp);
            }
        });
    }

    // ---- the reel table -------------------------------------------------------------------------------

    private static void GameLayout(TemplateBuilder root, GameArt art)
    {
        Ui.Stretch(root);
        Ui.Image(root, art.Backdrop("game/bg", new SKColor(0x1A, 0x23, 0x7E), new SKColor(0x0D, 0x12, 0x3F)));
        // Taken out before any button is made, because the steppers and the double-up, auto and
        // start buttons name this component as the target of their calls.
        root.AddNamed(art.Types.GameLayout, null, out var table);
        // the reels, their lines and their win marks, made smaller and raised as one, so that the notice
        // marquee, which runs below the middle of the screen, crosses none of them
        SceneObject? showPanelObject = null;
        root.Child("Reels", reels =>
        {
            // Offsets the node so that the scaled frame's middle lands on ReelsAt. The frame sits
            // at 45 - 16 = 29 inside, which is 19.14 after scaling, so the node goes to 141 -
            // 19.14 = 121.86. Changing the scale keeps the frame's middle in place.
            Ui.Rect(reels, 0, 0, 0, ReelsAt.Y - ReelsScale * (ReelCentre.Y - 16));
            reels.Scale(new Vector3(ReelsScale, ReelsScale, 1));
            reels.Child("ReelFrame", f => Ui.Picture(f, art.Panel("reels", 1340, 740, new SKColor(0x0B, 0x10, 0x2A), SelvatArt.Gold), 1340, 740, ReelCentre.X, ReelCentre.Y - 16));
            reels.Child("MoveItems", m =>
            {
                Ui.Rect(m, 0, 0, ReelCentre.X, ReelCentre.Y);
                m.AddNamed(art.Types.MoveItemManager);
                for (var cell = 0; cell < 15; cell++)
                {
                    var k = cell;
                    // The first icon is (k * 7 + 3) % 9, so row 0 starts as 3, 1, 8, 6, 4 and row
                    // 1 as 2, 0, 7, 5, 3. No cell begins with the same symbol as the one beside or
                    // below it.
                    m.Child("Item" + k, c => SelvatReels.Cell(c, art.Types, CellCentre(k), 1.6f, art.StripA, art.StripB, art.Icons[(k * 7 + 3) % SelvatArt.SymbolCount]));
                }
            });
            reels.Child("ShowPanel", out var showPanel);
            // A translucent black with no sprite, in the frame's exact size and place, so it
            // darkens the reel area and nothing around it. A change to the frame's rectangle has
            // to be repeated here.
            Ui.Picture(showPanel, null, 1340, 740, ReelCentre.X, ReelCentre.Y - 16, new Color(0, 0, 0, 0.45f));
            reels.Child("Lines", l =>
            {
                Ui.Rect(l, 0, 0, ReelCentre.X, ReelCentre.Y);
                l.AddNamed(art.Types.LineManager);
                var onRow = new int[3];
                for (var i = 0; i < PayLines.Length; i++)
                {
                    var line = i;
                    var row = PayLines[i][0];
                    var tabY = CellCentre(row * 5).Y + (onRow[row]++ - 1) * 62;
                    l.Child("Line" + line, s =>
                    {
                        Ui.Rect(s, 0, 0);
                        s.AddNamed(art.Types.LineSwitch);
                        s.Child("Normal", n => Ui.Picture(n, art.LineTab(line), 60, 50, -700, tabY));
                        // Shown at twice its drawn size. The -16 matches the 16 that HitPoint
                        // adds, so the stroke passes through the cell centres only while both
                        // agree.
                        s.Child("Hit", h => Ui.Picture(h, art.LineHit(line), 1340, 760, 0, -16));
                    });
                }
            });
            reels.Child("BonusItems", bi => Ui.Rect(bi, 0, 0, ReelCentre.X, ReelCentre.Y));
            showPanelObject = showPanel.Object;
        });
        root.Child("TopAnim", t =>
        {
            Ui.Rect(t, 1100, 120, 0, 478);
            t.AddNamed(art.Types.GameTopAnim);
            t.Child("Anim0", x => { Ui.Picture(x, art.Lights, 1100, 40, 0, -66); x.Add<Animator>(); });
            t.Child("Anim1", x => { Ui.Picture(x, art.Banner("idle", new SKColor(0x4A, 0x14, 0x8C), 3), 860, 110); x.Add<Animator>(); });
            // Begins inactive because it has the same size and place as the idle banner in Anim1;
            // with both active the two would overlap.
            t.Child("Anim2", x => { Ui.Picture(x, art.Banner("spin", new SKColor(0xD8, 0x43, 0x15), 5), 860, 110); x.Add<Animator>(); x.Active(false); });
        });
        root.Child("UserData", u => Header(u, art));
        root.Child("BtnBack", b => Ui.Button(b, art.Back, 100, 100, -895, 480));
        root.Child("BtnHistory", b => Ui.Button(b, art.History, 100, 100, 895, 480));
        root.Child("BottomBar", b => Ui.Picture(b, art.Panel("bottom", 1900, 170, new SKColor(0x0B, 0x10, 0x2A), new SKColor(0x5C, 0x6B, 0xC0)), 1900, 170, 0, -455));

        Caption(root, "线数", -790);
        Stepper(root, art, "BtnSubLine", "BtnAddLine", -790, table, "SubLine", "AddLine");
        // The starting "9" is a literal that equals the number of entries in PayLines; changing
        // the table does not change this text.
        root.Child("TxtLine", t => Ui.Label(t, "9", 40, GoldText, 100, 60, -790, -470));
        Caption(root, "单线押注", -450);
        Stepper(root, art, "BtnSubScore", "BtnAddScore", -450, table, "SubScore", "AddScore");
        Amount(root, "TxtScore", -450, 130);
        Caption(root, "总押注", -140);
        Amount(root, "TxtTotalScore", -140, 220);
        Caption(root, "赢分", 120);
        Amount(root, "TxtGetScore", 120, 220);

        root.Child("BtnRaio", b =>
        {
            Ui.Button(b, art.Faces[3], 130, 130, 380, -440, table, "OnClick_Gaming");
            b.Child("Text", t => Ui.Label(t, "比倍", 30, Color.white, 130, 40, 0, 0));
        });
        root.Child("BtnAuto", b =>
        {
            Ui.Button(b, art.Sign("auto", 160, 90, new SKColor(0x15, 0x65, 0xC0), ""), 160, 90, 590, -455, table, "OnClick_AutoStart");
            b.Child("Text", t => Ui.Label(t, "自动", 34, Color.white, 160, 90));
        });
        root.Child("BtnStart", b => Ui.Button(b, art.Faces[0], 180, 180, 825, -430, table, "OnClick_Start"));

        // Without a pool the node is left out altogether, not hidden, so code that looks for
        // "Caijin" has to allow for its absence.
        if (art.Game.HasPool)
        {
            root.Child("Caijin", c =>
            {
                Ui.Picture(c, art.Panel("caijin", 520, 90, new SKColor(0x4A, 0x14, 0x8C), SelvatArt.Gold), 520, 90, 0, 478);
                // the pool's name on its left, the pool's amount beside it
                c.Child("Caption", t => Ui.Label(t, "彩金", 36, Pale, 120, 80, -180, 0));
                c.Child("Text", t => Ui.Label(t, "0.00", 44, GoldText, 340, 80, 60, 0));
            });
        }
        // Filled after the "Reels" callback has run, since the shade's object exists from that
        // point on; it is handed out through a local because the builder variable belongs to the
        // callback.
        table.Values["ShowPanel"] = showPanelObject;
    }

    /// <summary>
    /// UserGold, UserGold (1) and UserDiamond share one spot at (45, -22). Two of them start
    /// inactive, so the money text of UserGold (1) is the one seen; activating another means hiding
    /// it first.
    /// </summary>
    private static void Header(TemplateBuilder u, GameArt art)
    {
        Ui.Rect(u, 360, 110, -645, 478);
        Ui.Image(u, art.Panel("header", 360, 110, new SKColor(0x0B, 0x10, 0x2A), new SKColor(0x5C, 0x6B, 0xC0)));
        u.AddNamed(art.Types.UserData);
        u.Child("UserHead", h => Ui.Picture(h, art.Head, 90, 90, -120, 0));
        u.Child("UserNick", t => Ui.Label(t, "", 28, Pale, 220, 40, 45, 22, TextAnchor.MiddleLeft));
        u.Child("UserGold", t => { Ui.Label(t, "0", 28, GoldText, 220, 40, 45, -22, TextAnchor.MiddleLeft); t.Active(false); });
        u.Child("UserGold (1)", t => Ui.Label(t, "0.00", 28, GoldText, 220, 40, 45, -22, TextAnchor.MiddleLeft));
        u.Child("UserDiamond", t => { Ui.Label(t, "0", 28, Pale, 220, 40, 45, -22, TextAnchor.MiddleLeft); t.Active(false); });
    }

    /// <summary>
    /// GameLayout calls this four times and each node gets the name "Caption", so these texts
    /// cannot be told apart by name and suit fixed wording only.
    /// </summary>
    private static void Caption(TemplateBuilder root, string text, float x) =>
        root.Child("Caption", t => Ui.Label(t, text, 26, Pale, 240, 36, x, -405));

    /// <summary>
    /// Places the minus and plus buttons 115 to either side of x, which leaves the middle for the
    /// value that the caller adds at the same x and height. Both method names are plain strings
    /// looked up on the table component, so renaming a method there means changing the caller here.
    /// </summary>
    private static void Stepper(TemplateBuilder root, GameArt art, string sub, string add, float x, Component table, string subMethod, string addMethod)
    {
        var minus = art.Sign("minus", 70, 60, new SKColor(0x37, 0x47, 0x8F), "-");
        var plus = art.Sign("plus", 70, 60, new SKColor(0x37, 0x47, 0x8F), "+");
        root.Child(sub, b => Ui.Button(b, minus, 70, 60, x - 115, -470, table, subMethod));
        root.Child(add, b => Ui.Button(b, plus, 70, 60, x + 115, -470, table, addMethod));
    }

    /// <summary>A hidden integer text and its shown money twin "Name (1)".</summary>
    private static void Amount(TemplateBuilder root, string name, float x, float width)
    {
        root.Child(name, t => Ui.Label(t, "0", 36, GoldText, width, 60, x, -470));
        root.Child(name + " (1)", t => Ui.Label(t, "0.00", 36, GoldText, width, 60, x, -470));
    }

    /// <summary>
    /// The Animator sits on "Item", the symbol's own picture, and not on the root, so the ring in
    /// "Glow" is outside the animated node.
    /// </summary>
    private static void ItemAnim(TemplateBuilder root, GameArt art, int symbol)
    {
        Ui.Rect(root, 240, 224);
        root.Child("Glow", g => Ui.Picture(g, art.Frame, 240, 224));
        root.Child("Item", i =>
        {
            Ui.Picture(i, art.Icons[symbol], 210, 210);
            i.Add<Animator>();
        });
    }

    // ---- the double-up dice game ----------------------------------------------------------------------

    /// <summary>The face pairs of each dice sum, in the order the dice game's pictures follow.</summary>
    public static readonly int[][] Pairs =
    [
        [11], [12], [22, 13], [23, 14], [24, 33, 15], [25, 16, 34], [44, 26, 35], [36, 45], [46, 55], [56], [66],
    ];

    /// <summary>
    /// The dice screen. Nodes are made inside callbacks, so the components that the screen's logic
    /// needs are carried out in locals and stored in gaming.Values at the end; a part left out
    /// there would still be visible but unknown to the component.
    /// </summary>
    private static void GamingLayout(TemplateBuilder root, GameArt art)
    {
        var a = art.Assets;
        Ui.Stretch(root);
        Ui.Image(root, art.Backdrop("gaming/bg", new SKColor(0x1B, 0x5E, 0x20), new SKColor(0x0A, 0x2E, 0x0F)));
        root.AddNamed(art.Types.GamingLayout, null, out var gaming);
        // Returns the Animator made inside the callback. The null-forgiving return holds because
        // Child has run the callback by then. The picture file is the node name in lower case, so
        // renaming a figure also renames its picture.
        Animator Figure(string name, SKColor colour, float x, float y)
        {
            Animator? animator = null;
            root.Child(name, f =>
            {
                Ui.Picture(f, SelvatArt.Figure(a, $"1/image/gaming/{name.ToLowerInvariant()}.png", colour), 200, 300, x, y);
                f.Add<Animator>(out var made);
                animator = made;
            });
            return animator!;
        }
        var makers = Figure("Makers", new SKColor(0xB7, 0x1C, 0x1C), 0, 250);
        var left = Figure("Left", new SKColor(0x15, 0x65, 0xC0), -620, 120);
        var right = Figure("Right", new SKColor(0x6A, 0x1B, 0x9A), 620, 120);

        // Ordered by pips from 1 to 6, so the face for d pips is faces[d - 1]; AllBoson receives
        // the array in that order.
        var faces = Enumerable.Range(1, 6).Select(d => SelvatArt.DieFace(a, $"1/image/gaming/dice/{d}.png", 100, d)).ToArray();
        root.Child("Boson", out var bosonObject);
        var boson0 = SelvatArt.DicePair(a, "1/image/gaming/pair/11.png", 1, 1);
        Ui.Picture(bosonObject, boson0, 240, 130, 0, 10);
        bosonObject.AddNamed(art.Types.GamingBoson, null, out var boson);
        Image? die1 = null, die2 = null;
        // the thrown dice on either side of the pair, clear of the notice marquee below
        bosonObject.Child("Dice1", d => die1 = Ui.Picture(d, faces[0], 100, 100, -190, 0));
        bosonObject.Child("Dice2", d => die2 = Ui.Picture(d, faces[1], 100, 100, 190, 0));
        boson.Values["AllBoson"] = faces;
        boson.Values["Boson"] = new[] { die1!, die2! };
        // Stores one array of pair pictures for each sum under "Num2" to "Num12". Pairs starts at
        // sum 2, hence sum - 2, and each entry packs two faces as digits: for sum 4 the entries 22
        // and 13 split by / 10 and % 10 into 2 and 2, then 1 and 3. The order inside an array must
        // stay that of Pairs.
        for (var sum = 2; sum <= 12; sum++)
        {
            boson.Values["Num" + sum] = Pairs[sum - 2]
                .Select(p => SelvatArt.DicePair(a, $"1/image/gaming/pair/{p}.png", p / 10, p % 10)).ToArray();
        }

        // what to do now, and then whether the guess won
        Text? result = null;
        root.Child("TxtResult", t => result = Ui.Label(t, "", 40, Color.white, 1200, 56, 0, -222));

        root.Child("Size", out var size);
        Ui.Rect(size, 900, 150, 0, -330);
        size.Add<Animator>(out var sizeAnimator);
        // Made before the three choice buttons, because each of them also registers a call on this
        // component.
        size.AddNamed(art.Types.GamingSize, null, out var sizeComponent);
        ChoiceButton(size, art, "BtnBig", "大", -300, gaming, "ClickBig", sizeComponent, "Big");
        ChoiceButton(size, art, "BtnEquals", "和", 0, gaming, "ClickEquals", sizeComponent, "Equals");
        ChoiceButton(size, art, "BtnSmall", "小", 300, gaming, "ClickSmall", sizeComponent, "Small");
        size.Active(false);

        // Adds a caption with its value 45 below it and returns the value's Text, so that the
        // caller can store it in the screen's Values.
        Text Money(string name, string caption, float x)
        {
            Text? text = null;
            root.Child(name + "Caption", t => Ui.Label(t, caption, 28, Pale, 260, 40, x, 475));
            root.Child(name, t => text = Ui.Label(t, "0.00", 34, GoldText, 260, 50, x, 430));
            return text!;
        }
        var total = Money("TxtTotalScore", "余额", -600);
        var stake = Money("TxtGetScore", "押注", 0);
        var win = Money("TxtWinScore", "赢分", 600);

        // below the choice buttons, which stay up with the choice made
        root.Child("OverPanel", out var over);
        // The choice buttons reach down to -330 - 60 = -390 and this panel's top edge is -465 + 65
        // = -400, which leaves a gap of 10 between them. Making either taller closes it.
        Ui.Picture(over, art.Panel("over", 700, 130, new SKColor(0x0B, 0x10, 0x2A), SelvatArt.Gold), 700, 130, 0, -465);
        Button? next = null;
        var nextFace = art.Sign("next", 220, 90, new SKColor(0x2E, 0x7D, 0x32), "");
        var exitFace = art.Sign("exit", 220, 90, new SKColor(0xC6, 0x28, 0x28), "");
        over.Child("BtnNext", b =>
        {
            next = Ui.Button(b, nextFace, 220, 90, -160, 0, gaming, "Next");
            b.Child("Text", t => Ui.Label(t, "继续", 34, Color.white, 220, 90));
        });
        over.Child("BtnExit", b =>
        {
            Ui.Button(b, exitFace, 220, 90, 160, 0, gaming, "Exit");
            b.Child("Text", t => Ui.Label(t, "退出", 34, Color.white, 220, 90));
        });
        // Hidden after its buttons are built; they stay in the template, and BtnNext can still be
        // stored below while its panel is inactive.
        over.Active(false);

        // The keys are strings, so the compiler catches no misspelling and each must match the
        // component's own name for the value. "NowGetlScore", spelled this way, receives the stake
        // label.
        gaming.Values["AnimMakers"] = makers;
        gaming.Values["AnimLeft"] = left;
        gaming.Values["AnimRight"] = right;
        gaming.Values["AnimSize"] = sizeAnimator;
        gaming.Values["Boson"] = boson;
        gaming.Values["OverPanel"] = over.Object;
        gaming.Values["BtnNext"] = next!;
        gaming.Values["NowTotalScore"] = total;
        gaming.Values["NowGetlScore"] = stake;
        gaming.Values["NowWinScore"] = win;
        gaming.Values["TxtResult"] = result!;
    }

    /// <summary>
    /// Gives one button two calls: the handler on the dice screen, passed to Ui.Button, and a
    /// second on the size component. BtnBig, for example, calls "ClickBig" on the first and "Big"
    /// on the other, so both components learn of the choice from one click.
    /// </summary>
    private static void ChoiceButton(TemplateBuilder panel, GameArt art, string name, string label, float x,
        Component gaming, string method, Component size, string flag)
    {
        var face = art.Sign("choice", 240, 120, new SKColor(0xEF, 0x6C, 0x00), "");
        panel.Child(name, b =>
        {
            var button = Ui.Button(b, face, 240, 120, x, 0, gaming, method);
            button.OnClick.AddPersistentCall(size, flag);
            b.Child("Text", t => Ui.Label(t, label, 56, Color.white, 240, 120));
        });
    }

    // ---- the bonus round ------------------------------------------------------------------------------

    /// <summary>Where ring cell <paramref name="i"/> (0 to 23, clockwise from the top-left corner) stands.</summary>
    public static Vector2 RingCell(int i)
    {
        (int Col, int Row) at = i switch
        {
            < 8 => (i, 0),
            < 12 => (7, i - 7),
            < 20 => (19 - i, 5),
            _ => (0, 24 - i),
        };
        // The ring is the border of a grid of 8 columns by 6 rows: 8 cells on top, 4 down the
        // right, 8 back along the bottom, 4 up the left. Cell 0 is (-525, 365), cell 7 (525, 365),
        // cell 8 (525, 235), cell 12 (525, -285), cell 19 (-525, -285) and cell 23 (-525, 235),
        // just below cell 0.
        return new Vector2(-525 + at.Col * 150, 365 - at.Row * 130);
    }

    /// <summary>
    /// Exit cells get a picture of their own instead of the scatter icon that shares their number;
    /// the other kinds reuse the icons of the reels.
    /// </summary>
    private static Sprite RingIcon(GameArt art, int cell) =>
        RingKinds[cell] == RingExit
            ? art.Assets.Picture("1/image/mario/exit.png", 120, 110, c =>
            {
                Art.Painter.Panel(c, new SKRect(0, 0, 120, 110), new SKColor(0x21, 0x21, 0x21), new SKColor(0xC6, 0x28, 0x28), 14, 4);
                DrawShape(c, Shape.Bars, new SKRect(30, 25, 90, 85), new SKColor(0xC6, 0x28, 0x28));
            })
            : art.Icons[RingKinds[cell]];

    /// <summary>
    /// The bonus screen draws the ring twice at the same RingCell positions: "GridBack" holds
    /// dimmed icons and "GridItems" the same icons in full colour, each with a lamp frame. A lit
    /// cell can then appear over its dark copy without shifting.
    /// </summary>
    private static void MarioLayout(TemplateBuilder root, GameArt art)
    {
        Ui.Stretch(root);
        Ui.Image(root, art.Backdrop("mario/bg", new SKColor(0x4A, 0x14, 0x8C), new SKColor(0x1A, 0x05, 0x33)));
        root.AddNamed(art.Types.MarioLayout, null, out var mario);
        root.Child("GridBack", g =>
        {
            Ui.Rect(g, 0, 0);
            for (var i = 0; i < 24; i++)
            {
                var p = RingCell(i);
                var icon = RingIcon(art, i);
                g.Child("Back" + i, c => Ui.Picture(c, icon, 120, 110, p.X, p.Y, new Color(0.3f, 0.3f, 0.35f)));
            }
        });
        // Larger than the icon by 5 on every side, so the gold frame shows around it.
        var lamp = art.Assets.Picture("1/image/mario/lamp.png", 130, 120, c =>
        {
            using var pen = Stroke(SelvatArt.Gold, 8);
            c.DrawRoundRect(new SKRect(4, 4, 126, 116), 16, 16, pen);
        });
        root.Child("GridItems", g =>
        {
            Ui.Rect(g, 0, 0);
            g.AddNamed(art.Types.GridItemManager);
            for (var i = 0; i < 24; i++)
            {
                var p = RingCell(i);
                var icon = RingIcon(art, i);
                g.Child("Grid" + i, c =>
                {
                    Ui.Picture(c, lamp, 130, 120, p.X, p.Y);
                    c.Child("Icon", x => Ui.Picture(x, icon, 120, 110));
                });
            }
        });
        root.Child("MoveItems", m =>
        {
            Ui.Rect(m, 0, 0, 0, 130);
            m.AddNamed(art.Types.MoveItemManager);
            for (var k = 0; k < 4; k++)
            {
                var cell = k;
                // Four cells 160 apart at x -240, -80, 80 and 240, centred in the ring. They begin
                // with symbols 0 to 3 and use the same strips as the reel table.
                m.Child("Item" + cell, c => SelvatReels.Cell(c, art.Types, new Vector2(-240 + cell * 160, 0), 1.0f, art.StripA, art.StripB, art.Icons[cell]));
            }
        });
        // Returns the value's Text for mario.Values, with the caption 34 above it. The four fields
        // stand 220 apart and are 210 wide, so wider ones would touch; the first begins at -435,
        // inside the left lamps, which end at -460.
        Text Field(string name, string caption, string value, float x, float y)
        {
            Text? text = null;
            root.Child(name + "Caption", t => Ui.Label(t, caption, 26, Pale, 210, 36, x, y + 34));
            root.Child(name, t => text = Ui.Label(t, value, 34, GoldText, 210, 46, x, y));
            return text!;
        }
        // one row, above the notice marquee
        mario.Values["GameNumber"] = Field("TxtGameNumber", "剩余次数", "0", -330, -60);
        mario.Values["NowPreScore"] = Field("TxtPreScore", "押注", "0.00", -110, -60);
        mario.Values["NowWinScore"] = Field("TxtWinScore", "赢分", "0.00", 110, -60);
        mario.Values["NowTotalScore"] = Field("TxtTotalScore", "余额", "0.00", 330, -60);
        mario.Values["WaitSecond"] = 1f;
    }

    // ---- the win count ----------------------------------------------------------------------------------

    private static void WinScoreLayout(TemplateBuilder root, GameArt art)
    {
        Ui.Stretch(root);
        // The half-transparent black fills the stretched root and takes touches itself, so that
        // the win count also covers the screen for input.
        Ui.Image(root, null, new Color(0, 0, 0, 0.5f), catchesTouches: true);
        root.AddNamed(art.Types.WinScorePanel, null, out var panel);
        // the box above the notice marquee, which runs below the middle of the screen
        root.Child("Panel", p => Ui.Picture(p, art.Panel("win", 720, 320, new SKColor(0xB7, 0x1C, 0x1C), SelvatArt.Gold), 720, 320, 0, 100));
        root.Child("Title", t => Ui.Label(t, "赢分", 44, GoldText, 600, 70, 0, 180));
        root.Child("Txt", out var txt);
        // Title and amount are children of the root, not of "Panel", so their positions do not
        // follow the box. It spans y -60 to 260 and they sit at 180 and 70; moving the box means
        // moving both.
        panel.Values["Txt"] = Ui.Label(txt, "0.00", 72, Color.white, 640, 110, 0, 70);
        panel.Values["WaitSecond"] = 1f;
    }

    // ---- the game log ---------------------------------------------------------------------------------

    private static void HistoryLayout(TemplateBuilder root, GameArt art)
    {
        Ui.Stretch(root);
        Ui.Image(root, art.Backdrop("history/bg", new SKColor(0x26, 0x32, 0x38), new SKColor(0x10, 0x16, 0x1A)), catchesTouches: true);
        root.AddNamed(art.Types.HistoryEffectLayout);
        root.Child("Title", t => Ui.Label(t, "游戏记录", 44, GoldText, 600, 70, 0, 470));
        root.Child("BtnBack", b => Ui.Button(b, art.Back, 100, 100, 890, 475));
        // Starts inactive while "HaveData" starts active, so the screen opens in its filled state
        // until something switches the two.
        root.Child("NoData", n => { Ui.Label(n, "暂无记录", 44, Pale, 600, 80); n.Active(false); });
        root.Child("HaveData", h =>
        {
            Ui.Rect(h, 0, 0);
            h.Child("BtnLeft", b => Ui.Button(b, art.Arrow(false), 110, 110, -880, 0));
            h.Child("BtnRight", b => Ui.Button(b, art.Arrow(true), 110, 110, 880, 0));
        });
        var winning = art.Assets.Picture("1/image/history/winning.png", 112, 112, c =>
        {
            using var pen = Stroke(SelvatArt.Gold, 8);
            c.DrawRoundRect(new SKRect(4, 4, 108, 108), 12, 12, pen);
        });
        root.Child("Items", items =>
        {
            Ui.Rect(items, 0, 0);
            items.Child("Item", page =>
            {
                Ui.Rect(page, 1600, 900);
                // This grid has no win marks, while the one at x 400 gets a "WinningImg" in each
                // cell.
                page.Child("MoveItems", g => Grid(g, art, -330, withWinning: null));
                page.Child("ResultItems", g => Grid(g, art, 400, withWinning: winning));
                page.Child("Lines", l =>
                {
                    // The same origin as the left grid, (-330, 130), so the line highlights fall
                    // on that grid's cells.
                    Ui.Rect(l, 0, 0, -330, 130);
                    for (var i = 0; i < PayLines.Length; i++)
                    {
                        var line = i;
                        l.Child("Line" + line, s =>
                        {
                            Ui.Rect(s, 0, 0);
                            // Reuses the reel table's highlight, shrunk by the ratio of the cell
                            // pitches: 1340 * 120 / 260 is about 618 and 760 * 115 / 240 about
                            // 364. A new pitch in Grid needs new numbers here, or the strokes miss
                            // the cells.
                            s.Child("Hit", hit => { Ui.Picture(hit, art.LineHit(line), 618, 364); hit.Active(false); });
                        });
                    }
                });
                page.Child("DownScore", d =>
                {
                    // below the notice marquee
                    Ui.Rect(d, 0, 0, 0, -260);
                    PageText(d, "TxtScore", "单线押注", -540);
                    PageText(d, "TxtLine", "线数", -180);
                    PageText(d, "TxtTotalScore", "总押注", 180);
                    PageText(d, "TxtGetScore", "赢分", 540);
                });
                page.Child("GameData", d =>
                {
                    Ui.Rect(d, 0, 0, 0, -390);
                    PageText(d, "TextSite", "房间", -600);
                    PageText(d, "TextFull", "全屏", -360);
                    // Left out for a game without a bonus round, which leaves its column empty
                    // because the other columns keep their places.
                    if (art.Game.HasBonus) PageText(d, "TextMarioCount", "小玛丽", -120);
                    PageText(d, "TextBeforeCoins", "之前金币", 120);
                    PageText(d, "TextAfterCoins", "之后金币", 360);
                    // The node keeps its name in both kinds of game; just the caption changes,
                    // from the bonus win to the pool.
                    PageText(d, "TextMarioData", art.Game.HasBonus ? "小玛丽赢分" : "彩金", 600);
                });
                // The one page in "Items" is built complete and left inactive, so nothing of it
                // shows until it is activated.
                page.Active(false);
            });
        });
    }

    /// <summary>A log page's grid of 15 cells "Item0".."Item14", each with its "NowImg" (and "WinningImg").</summary>
    private static void Grid(TemplateBuilder g, GameArt art, float x, Sprite? withWinning)
    {
        Ui.Rect(g, 0, 0, x, 130);
        for (var cell = 0; cell < 15; cell++)
        {
            var k = cell;
            // Counts cells row by row from the top left, as CellCentre does, but centred on 0:
            // cell 0 is at (-240, 115), cell 7 at (0, 0) and cell 14 at (240, -115).
            var at = new Vector2((k % 5 - 2) * 120, (1 - k / 5) * 115);
            g.Child("Item" + k, c =>
            {
                Ui.Rect(c, 110, 110, at.X, at.Y);
                // Symbol 0 is a starting picture; the grid holds no result of its own.
                c.Child("NowImg", n => Ui.Picture(n, art.Icons[0], 104, 104));
                if (withWinning is not null) c.Child("WinningImg", w => Ui.Picture(w, withWinning, 112, 112));
            });
        }
    }

    /// <summary>
    /// The value starts empty, so a field nobody fills shows its caption with nothing beneath it.
    /// </summary>
    private static void PageText(TemplateBuilder parent, string name, string caption, float x)
    {
        parent.Child(name + "Caption", t => Ui.Label(t, caption, 24, Pale, 230, 34, x, 30));
        parent.Child(name, t => Ui.Label(t, "", 30, GoldText, 230, 44, x, -10));
    }

    // ---- sounds -------------------------------------------------------------------------------------

    private static void Sounds(PackAssets a)
    {
        // Makes the clip for one name of Music. Thirteen names have an arm and the last arm serves
        // "A_win", so a misspelled name does not fail but sounds like a win.
        byte[] Clip(string name) => name switch
        {
            "M_Hall" => Tones.Tune(262, [0, 4, 7, 12, 7, 4, 0, 4, 5, 9, 12, 9, 5, 9, 7, 2], 0.25f),
            "B_Background" => Tones.Tune(196, [0, 3, 7, 10, 7, 3, 0, 3, 5, 8, 12, 8], 0.3f),
            "defen" => Tones.Arpeggio(523, [0, 4, 7, 12], 0.08f),
            "M_Turn" => Tones.Chirp(300, 900, 0.35f),
            "M_Turn_1" => Tones.Rattle(0.8f, 8, 7, 0.25f),
            "M_Stop" => Tones.Beep(180, 0.15f, 0.6f),
            "A_Line" => Tones.Beep(880, 0.25f),
            "LOSE" => Tones.Chirp(500, 200, 0.5f),
            "WIN" => Tones.Arpeggio(523, [0, 4, 7, 12, 16], 0.1f),
            "yaosaizi" => Tones.Rattle(1.2f, 14, 3),
            "B_MakersWin" => Tones.Chirp(600, 150, 0.6f),
            "B_MakersLose" => Tones.Arpeggio(440, [0, 5, 9, 12, 17], 0.1f),
            "A_start" => Tones.Chirp(400, 1200, 0.3f),
            _ => Tones.Arpeggio(660, [0, 7, 12, 19], 0.09f),
        };
        foreach (var name in Music) a.Sound($"1/music/{name}.wav", Clip(name));
        foreach (var (group, count) in SoundGroups)
        {
            for (var i = 0; i < count; i++)
            {
                // The first number rises with i, so the clips of one group differ: "BigAndSmall"
                // goes from 300 for clip 0, the sum 2, to 600 for clip 10, the sum 12. The last
                // arm serves "Item", and any group added without its own arm.
                var clip = group switch
                {
                    "BigAndSmall" => Tones.Arpeggio(300 + 30 * i, [0, i % 2 == 0 ? 7 : 4], 0.18f),
                    "Banker" => Tones.Tune(150 + 12 * i, [0, 2, 0], 0.2f, 0.4f),
                    "Gambler" => Tones.Tune(330 + 20 * i, [0, 4, 2], 0.16f, 0.4f),
                    _ => Tones.Arpeggio(392 + 40 * i, [0, 4, 7], 0.1f),
                };
                // Clips are numbered from 0 with two digits, as in "1/music/Banker/05.wav", the
                // last of that group's six.
                a.Sound($"1/music/{group}/{i:00}.wav", clip);
            }
        }
    }
}
