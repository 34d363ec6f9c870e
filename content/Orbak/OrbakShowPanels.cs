using System.Globalization;
using Content.Packs;
using Content.Templates;
using Engine;
using Engine.UI;
using SkiaSharp;

namespace Content.Orbak;

/// <summary>
/// The special-prize controller's canvas ("工具/SP"), drawn over the seat canvases: its children 0 to 15 are
/// the shows' panels in the places the shows address by child position (the prize panels with their reveal
/// cells and digits, the train holder, the 开心30s banner, the carried markers, the banner's backing, and the
/// holder of the grid icon rows, the banner text and the code titles); child 16 is the number reels' window.
/// All off until a show switches them on, the train holder excepted.
/// </summary>
internal static class OrbakShowPanels
{
    public static readonly string[] CodeNames =
        ["黄金万两", "幸运JP", "动物同中", "颜色同中", "大满贯", "幸运大满贯", "幸运彩金", "开火车", "开心30s", "大吉大利", "恭喜发财", "通通有奖", "一本万利", "半壁江山"];

    /// <summary>The shows number animals as the grids do: grid / 3.</summary>
    private static readonly string[] AnimalNames = ["狮子", "熊猫", "猴子", "兔子"];
    private static readonly string[] ColourNames = ["红", "绿", "黄"];
    private static readonly Color Gold = new(1f, 0.84f, 0.36f, 1f);

    /// <summary>What the controller and the reels are wired to.</summary>
    internal sealed class Wiring
    {
        public SceneObject? Canvas, JpCells, HalfDigits, Reels;
        public readonly SceneObject?[] ReelStrips = new SceneObject?[3];
    }

    internal sealed class Art
    {
        public required Sprite Panel, Banner, Cell, Marker, ReelWindow;
        public required Sprite[] Grids, Animals, Colours;
    }

    public static Art MakeArt(PackAssets a, Sprite[] grids, Sprite[] animals, Sprite[] colours)
    {
        var gold = new SKColor(0xF6, 0xD2, 0x5A);
        return new Art
        {
            Panel = OrbakArt.Box(a, "show_panel", 240, 90, new SKColor(0x3A, 0x0C, 0x52, 0xEE), gold),
            Banner = OrbakArt.Box(a, "show_banner", 240, 60, new SKColor(0x10, 0x06, 0x20, 0xE4), new SKColor(0xFF, 0x8A, 0x3C)),
            Cell = OrbakArt.Box(a, "show_cell", 48, 64, new SKColor(0x08, 0x08, 0x10, 0xF0), gold),
            Marker = OrbakArt.Box(a, "show_marker", 64, 64, new SKColor(0xB0, 0x20, 0x30, 0xE0), gold),
            ReelWindow = OrbakArt.Box(a, "reel_window", 60, 80, new SKColor(0x08, 0x08, 0x10, 0xF4), new SKColor(0x7C, 0xF0, 0xFF)),
            Grids = grids,
            Animals = animals,
            Colours = colours,
        };
    }

    public static void Build(TemplateBuilder sp, Art art, Wiring w)
    {
        w.Canvas = sp.Object;
        sp.Add<RectTransform>(rt => rt.SizeDelta = OrbakSceneTemplate.Reference);
        sp.Add<Canvas>(c => c.SortingOrder = 30);
        sp.Add<CanvasScaler>(scaler =>
        {
            scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = OrbakSceneTemplate.Reference;
            scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
            scaler.MatchWidthOrHeight = 0.5f;
        });
        sp.Layer(5);

        // 0 黄金万两
        sp.Child("黄金万两", p =>
        {
            Panel(p, art, CodeNames[0], "能量按押分分配");
            p.Active(false);
        });
        // 1 幸运JP: 1/0/0 the reveal with the three cells
        sp.Child("幸运JP", p => Nest(p, 2, inner =>
        {
            Panel(inner, art, CodeNames[1], "");
            inner.Child("XYJP", cells =>
            {
                w.JpCells = cells.Object;
                Ui.Rect(cells, 300, 90, 0, -20);
                cells.Child("座位标", l => Ui.Label(l, "座位", 30, Gold, 90, 40, -190, 0));
                cells.Child("倍数标", l => Ui.Label(l, "倍数", 30, Gold, 90, 40, 190, 0));
                cells.Child("框L", c => Ui.Picture(c, art.Cell, 64, 84, -90, 0));
                cells.Child("框R", c => Ui.Picture(c, art.Cell, 64, 84, 90, 0));
                cells.Child("座位", t => Ui.Label(t, "0", 60, Color.white, 64, 84, -90, 0));
                cells.Child("X", t => Ui.Label(t, "X", 60, Gold, 64, 84, 0, 0));
                cells.Child("倍数", t => Ui.Label(t, "0", 60, Color.white, 64, 84, 90, 0));
            });
        }));
        // 2 动物同中: 2/0/0 with the animal pictures at 2/0/0/1/animal
        sp.Child("动物同中", p => Nest(p, 2, inner =>
        {
            Panel(inner, art, CodeNames[2], "");
            inner.Child("动物", pics =>
            {
                Ui.Rect(pics, 120, 120, 0, -24);
                for (var a = 0; a < 4; a++)
                {
                    var animal = a;
                    pics.Child(AnimalNames[a], pic =>
                    {
                        Ui.Picture(pic, art.Animals[animal], 110, 110);
                        pic.Active(false);
                    });
                }
            });
        }));
        // 3 颜色同中: 3/colour/0/0
        sp.Child("颜色同中", p =>
        {
            Ui.Rect(p, 0, 0);
            for (var c = 0; c < 3; c++)
            {
                var colour = c;
                p.Child(ColourNames[c], holder => Nest(holder, 2, inner =>
                {
                    Panel(inner, art, CodeNames[3], ColourNames[colour] + "色全中");
                    inner.Child("色", s => Ui.Picture(s, art.Colours[colour], 80, 80, -330, 0));
                }));
            }
        });
        sp.Child("大满贯", p => Nest(p, 2, inner => Panel(inner, art, CodeNames[4], "所有押分全中")));
        sp.Child("幸运大满贯", p => Nest(p, 2, inner => Panel(inner, art, CodeNames[5], "幸运座位全中")));
        // 6 幸运彩金: 6/0/0 with its six digits at 6/0/0/1/0..5
        sp.Child("幸运彩金", p => Nest(p, 2, inner =>
        {
            Panel(inner, art, CodeNames[6], "");
            inner.Child("数字", digits =>
            {
                Ui.Picture(digits, art.Cell, 440, 96, 0, -24);
                for (var d = 0; d < 6; d++)
                {
                    var x = -175 + 70 * d;
                    digits.Child("位" + d, t => Ui.Label(t, "0", 58, Color.white, 60, 84, x, 0));
                }
            });
        }));
        // 7 the train holder, hidden during a stop's close-up; 7/0/0 开火车's title
        sp.Child("火车", p => Nest(p, 2, inner => Panel(inner, art, CodeNames[7], "火车开动")));
        sp.Child("开心30s", p =>
        {
            // above the notice marquee's band across the top of the screen
            Ui.Picture(p, art.Marker, 300, 70, 0, 440);
            p.Child("字", t => Ui.Label(t, "开心30s 进行中", 32, Color.white, 300, 70));
            p.Active(false);
        });
        // 9 大吉大利: intro 9/0/0/0, markers 9/1, 9/2 with one child per animal
        sp.Child("大吉大利", p =>
        {
            Ui.Rect(p, 0, 0);
            p.Child("介绍", intro => Nest(intro, 2, inner => Panel(inner, art, CodeNames[9], "下局必开其中之一")));
            p.Child("标记1", row => Markers(row, art, -560, 0));
            p.Child("标记2", row => Markers(row, art, 420, 70));
        });
        sp.Child("恭喜发财", p =>
        {
            Ui.Rect(p, 0, 0);
            p.Child("介绍", intro => Nest(intro, 2, inner => Panel(inner, art, CodeNames[10], "下局必开狮子")));
            p.Child("标记1", m => Badge(m, art, "发", -560));
            p.Child("标记2", m => Badge(m, art, "财", -480));
        });
        sp.Child("通通有奖", p => Nest(p, 2, inner => Panel(inner, art, CodeNames[11], "所有动物多中")));
        sp.Child("一本万利", p =>
        {
            Ui.Rect(p, 0, 0);
            p.Child("介绍", intro => Nest(intro, 2, inner => Panel(inner, art, CodeNames[12], "下局赔率一百倍")));
            p.Child("标记", m => Badge(m, art, "万", 480));
        });
        // 13 半壁江山 with its three multiplier digits (hundreds, tens, units at children 1, 2, 3)
        sp.Child("半壁江山", p =>
        {
            Panel(p, art, CodeNames[13], "");
            p.Active(false);
            p.Child("BBJS", digits =>
            {
                w.HalfDigits = digits.Object;
                Ui.Rect(digits, 260, 90, 0, -24);
                digits.Child("倍", l => Ui.Label(l, "倍", 44, Gold, 60, 84, 130, 0));
                for (var d = 0; d < 3; d++)
                {
                    var x = -90 + 70 * d;
                    digits.Child("位" + d, t => Ui.Label(t, "0", 58, Color.white, 60, 84, x, 0));
                }
            });
        });
        // 14 the banner's backing; 15 the icon rows, the banner text and the code titles
        sp.Child("横幅底", p =>
        {
            Ui.Picture(p, art.Banner, 1240, 230, 0, 10);
            p.Active(false);
        });
        sp.Child("横幅", p =>
        {
            // the banner text stands at height −20 in here, on the backing
            Ui.Rect(p, 0, 0, 0, 30);
            p.Active(false);
            for (var row = 0; row < 11; row++)
            {
                var x = -500 + 100 * row;
                p.Child("行" + row, r =>
                {
                    Ui.Rect(r, 88, 88, x, 200);
                    for (var g = 0; g < 12; g++)
                    {
                        var grid = g;
                        r.Child("格" + g, icon =>
                        {
                            Ui.Picture(icon, art.Grids[grid], 84, 84);
                            icon.Active(false);
                        });
                    }
                });
            }
            p.Child("备用", r => Ui.Rect(r, 0, 0));
            p.Child("文字", t =>
            {
                var text = Ui.Label(t, "", 40, Color.white, 1180, 210, 0, -20);
                text.HorizontalOverflow = HorizontalWrapMode.Wrap;
                text.VerticalOverflow = VerticalWrapMode.Overflow;
            });
            p.Child("标题", titles =>
            {
                Ui.Rect(titles, 0, 0);
                for (var code = 0; code < 14; code++)
                {
                    var name = CodeNames[code];
                    titles.Child("标题" + code, t =>
                    {
                        // below the notice marquee's band across the top of the screen
                        Ui.Label(t, name, 64, Gold, 700, 100, 0, 270);
                        t.Active(false);
                    });
                }
            });
        });
        // 16 the number reels' window: reels 0 and 2 the lucky seat, reel 1 the prize's symbol
        sp.Child("滚轮组件", reels =>
        {
            w.Reels = reels.Object;
            Ui.Rect(reels, 420, 160, 0, 120);
            reels.Active(false);
            for (var i = 0; i < 3; i++)
            {
                var index = i;
                reels.Child("滚轮" + i, window =>
                {
                    Ui.Picture(window, art.ReelWindow, 120, 150, -140 + 140 * index, 0);
                    window.Add<RectMask2D>();
                    window.Child("带", strip =>
                    {
                        Ui.Rect(strip, 120, 150, 0, 600);
                        w.ReelStrips[index] = strip.Object;
                        ReelCells(strip, index);
                    });
                });
            }
        });
    }

    /// <summary>
    /// A reel's cells 150 apart below its strip's origin, so that a strip at height h shows the cell at −h:
    /// seats 1 to 8 on reels 0 and 2 (seat 1 at 1200, seat n at 150 (n − 1) otherwise), the symbols on reel 1,
    /// with a copy of the first cells past the end for the wrap.
    /// </summary>
    private static void ReelCells(TemplateBuilder strip, int reel)
    {
        var seats = new Dictionary<int, string> { [1200] = "1" };
        for (var n = 2; n <= 8; n++) seats[150 * (n - 1)] = n.ToString(CultureInfo.InvariantCulture);
        var symbols = new Dictionary<int, string> { [750] = "JP", [300] = "★", [150] = "◆", [900] = "♥", [450] = "满", [600] = "彩" };
        var cells = reel == 1 ? symbols : seats;
        var cycle = reel == 1 ? 1050 : 1200;
        for (var h = 0; h <= cycle + 300; h += 150)
        {
            var at = h % cycle == 0 ? cycle : h % cycle;
            var label = cells.GetValueOrDefault(at, "");
            var y = -h;
            strip.Child("格" + h, t => Ui.Label(t, label, 64, Color.white, 110, 140, 0, y));
        }
    }

    /// <summary>A panel of the shows: a box, the code's name and a line under it.</summary>
    private static void Panel(TemplateBuilder p, Art art, string title, string line)
    {
        Ui.Picture(p, art.Panel, 900, 300, 0, 120);
        p.Child("名", t => Ui.Label(t, title, 72, Gold, 860, 100, 0, 80));
        if (line.Length > 0) p.Child("词", t => Ui.Label(t, line, 40, Color.white, 860, 70, 0, -60));
    }

    /// <summary>
    /// <paramref name="depth"/> holders below <paramref name="outer"/>, each the first child of the one
    /// before; the last is built by <paramref name="inner"/> and switched off, the holders stay on.
    /// </summary>
    private static void Nest(TemplateBuilder outer, int depth, Action<TemplateBuilder> inner)
    {
        Ui.Rect(outer, 0, 0);
        outer.Child("层" + depth, next =>
        {
            if (depth > 1)
            {
                Nest(next, depth - 1, inner);
                return;
            }
            inner(next);
            next.Active(false);
        });
    }

    /// <summary>A row of carried animal markers, one per animal, off.</summary>
    private static void Markers(TemplateBuilder row, Art art, float x, float step)
    {
        Ui.Rect(row, 72, 72, x, 380);
        row.Active(false);
        for (var a = 0; a < 4; a++)
        {
            var animal = a;
            row.Child(AnimalNames[a], m =>
            {
                Ui.Picture(m, art.Marker, 64, 64, step * animal, 0);
                m.Child("图", i => Ui.Picture(i, art.Animals[animal], 48, 48));
                m.Active(false);
            });
        }
    }

    private static void Badge(TemplateBuilder m, Art art, string word, float x)
    {
        Ui.Picture(m, art.Marker, 64, 64, x, 380);
        m.Child("字", t => Ui.Label(t, word, 40, Color.white, 64, 64));
        m.Active(false);
    }
}
