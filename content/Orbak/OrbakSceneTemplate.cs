/*
 * Builds the scene depth first through nested child callbacks, gathering references to the objects
 * as they are made. Build lays out the wheel, the four seat canvases, the effects and the camera
 * rig, while SeatCanvas and Panel put the objects that components need into the Wiring lists.
 * Tools runs last and hands those lists, with the cabinet's own wiring, to components added by
 * type name and filled by field name. Child order and list order both carry meaning here: a place
 * in a list is a seat or canvas number, and icons stand at the place of their grid or code.
 */
using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Content.Orbak;

/// <summary>
/// The animal-wheel scene "Scene_Orbak": one template whose children become the scene's root objects.
/// "players" holds the four seat canvases of the eight-seat cabinet ("Canvas1-2" to "Canvas7-8", the last
/// three meant for displays 1 to 3), each with the bet panels of its two seats (<c>YaFenBan_L</c> and
/// <c>YaFenBan_R</c>: the art 676 by 302 with its centre 468 beside and 329 below the pivot; children 5 to 8
/// the rabbit, monkey, panda and lion groups, each with "Button_&lt;colour&gt;_L" odds and "_R" bet cells),
/// its copy of the record sheet ("KaiPaiJiLu_Grp": two strips of ten cells, each with twelve grid icons and
/// the special container) and of the top display ("Bonus and Time_Grp" with the jackpot box, the countdown
/// "Time" and the "logo"). "工具" holds the cabinet's components wired to them; "场景", the cameras' places,
/// "Effect" and "EventSystem" stand empty for the 3D cabinet. Counters are sprite-digit texts.
/// </summary>
internal static class OrbakSceneTemplate
{
    /// <summary>
    /// The tail of an assembly-qualified type name: Ns + "转盘" + Asm gives "Game_Orbak.Client.转盘,
    /// Games.Orbak". The components are thus named by text, and the compiler does not notice when
    /// one of them is renamed.
    /// </summary>
    private const string Asm = ", Games.Orbak";
    private const string Ns = "Game_Orbak.Client.";

    /// <summary>
    /// The layout size that positions and sizes in this scene are worked out for. The shows' canvas
    /// in OrbakShowPanels uses it too, so both scale alike.
    /// </summary>
    public static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>
    /// The place in this array is also the canvas's display number and settles its seats: entry i
    /// holds seats 2i and 2i + 1 counted from 0, so "Canvas3-4" at 1 holds seats 2 and 3.
    /// </summary>
    private static readonly string[] CanvasNames = ["Canvas1-2", "Canvas3-4", "Canvas5-6", "Canvas7-8"];
    /// <summary>
    /// Indexed by animal number, in step with AnimalLabels, the Animals pictures and ColumnX; a
    /// change of order has to be made in each of them.
    /// </summary>
    private static readonly string[] AnimalNames = ["ShiZi", "XiongMao", "HouZi", "TuZi"];
    private static readonly string[] AnimalLabels = ["狮", "熊猫", "猴", "兔"];
    /// <summary>
    /// Indexed by colour number, in step with the Cells pictures and RowY.
    /// </summary>
    private static readonly string[] ColourNames = ["Red", "Green", "Yellow"];

    /// <summary>The animal groups' child places in a panel: rabbit 5, monkey 6, panda 7, lion 8.</summary>
    private static readonly int[] AnimalOrder = [3, 2, 1, 0];

    private static readonly Color Gold = new(1f, 0.84f, 0.36f, 1f);

    /// <summary>What the scene's pictures and counters are drawn with.</summary>
    internal sealed class Art
    {
        /// <summary>
        /// Digits writes sprite tags numbered 0 to 9, so each sheet needs its entries in digit
        /// order.
        /// </summary>
        public required List<Sprite?> GoldDigits, WhiteDigits, TimeDigits;
        public required Sprite BoardL, BoardR, Odds, NumberBox, Jackpot, TimeBox, Fault, Logo;
        /// <summary>
        /// Fixed loops index Cells (3), Animals (4), Grids (12) and Specials (14), so a shorter
        /// array throws while the scene is built. The badge arrays may have any length, since
        /// Badges makes one child per entry.
        /// </summary>
        public required Sprite[] Cells, Animals, Grids, Specials, AnimalBadges, ColourBadges, TrainBadges, MultiplierBadges;
        public required List<AudioClip?> Clips, Announcer, SpecialMusic;
        public required OrbakCabinet.Materials Materials;
        public required OrbakShowPanels.Art Shows;
    }

    /// <summary>What the cabinet's components are wired to, gathered while the canvases are built.</summary>
    private sealed class Wiring
    {
        /// <summary>
        /// Boards, Switches, Totals and Faults get one entry per seat, left panel before right, so
        /// their index is the seat from 0 to 7. Records and Displays get one entry per canvas, 0 to
        /// 3.
        /// </summary>
        public readonly List<SceneObject?> Boards = [], Switches = [], Totals = [], Records = [], Displays = [], Faults = [];
        /// <summary>
        /// One entry per canvas, in canvas order.
        /// </summary>
        public readonly List<Text?> TimeTexts = [], Jackpots = [];
    }

    public static Template Build(Art art) => Template.Build("Scene_Orbak", scene =>
    {
        // Made anew for each build, so a second call does not append to the lists of the first.
        var wiring = new Wiring();
        var cabinet = new OrbakCabinet.Wiring();
        scene.Child("场景", s => s.Child("ZhuanPan", wheel => OrbakCabinet.Wheel(wheel, art.Materials, cabinet)));
        scene.Child("players", players =>
        {
            for (var i = 0; i < 4; i++)
            {
                // The callbacks capture a copy because a for loop has one variable for the whole
                // loop; a callback run after the loop would otherwise see 4. The other loops here
                // copy their counters for the same reason.
                var index = i;
                players.Child(CanvasNames[i], canvas => SeatCanvas(canvas, index, art, wiring));
            }
        });
        scene.Child("Effect", effects => OrbakCabinet.Effects(effects, art.Materials, cabinet));
        scene.Child("UI_Camera", OrbakCabinet.InterfaceCamera);
        scene.Child("EventSystem");
        scene.Child("Camera", rig =>
        {
            OrbakCabinet.Rig(rig, cabinet);
            rig.AddNamed(Ns + "运镜" + Asm);
        });
        scene.Child("Directional Light");
        // Has to stay after the canvases and the cabinet parts: Tools copies the gathered lists as
        // they stand, so an earlier call would wire the components to empty ones.
        scene.Child("工具", tools => Tools(tools, art, wiring, cabinet));
    });

    /// <summary>
    /// The index from 0 to 3 settles everything that differs between the canvases. Index 2, for
    /// example, gives sorting order 12, display 2 and seats 4 and 5, which the panels show as 5 and
    /// 6.
    /// </summary>
    private static void SeatCanvas(TemplateBuilder canvas, int index, Art art, Wiring wiring)
    {
        canvas.Add<RectTransform>(rt => rt.SizeDelta = Reference);
        canvas.Add<Canvas>(c =>
        {
            // Orders 10 to 13 keep the seat canvases under the shows' canvas, which has 30.
            c.SortingOrder = 10 + index;
            c.TargetDisplay = index;
        });
        canvas.Add<CanvasScaler>(scaler =>
        {
            scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = Reference;
            // Expand lets the canvas grow past the reference but not shrink below it, so what is
            // placed within 1920 by 1080 stays on screen. A 4:3 screen gives 1920 by 1440.
            scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
            scaler.MatchWidthOrHeight = 0.5f;
        });
        // The bet buttons get their touches through this raycaster.
        canvas.Add<GraphicRaycaster>();
        canvas.Layer(5);
        canvas.Child("Seats", seats =>
        {
            Centred(seats, Vector2.Zero, Vector2.Zero);
            seats.Child("YaFenBan_L", p => Panel(p, 2 * index, "L", art, wiring));
            seats.Child("YaFenBan_R", p => Panel(p, 2 * index + 1, "R", art, wiring));
        });
        canvas.Child("KaiPaiJiLu_Grp", record =>
        {
            Centred(record, Vector2.Zero, Vector2.Zero);
            // The strips are 76 wide, so at 900 from the centre they end at 938, 22 short of the
            // canvas edge at 960. Both are built alike.
            record.Child("Strip_L", s => Strip(s, -900, art));
            record.Child("Strip_R", s => Strip(s, 900, art));
            wiring.Records.Add(record.Object);
        });
        canvas.Child("Bonus and Time_Grp", top =>
        {
            Ui.Stretch(top);
            top.Child("ZuoShangJiaoDeFen", score =>
            {
                Anchored(score, new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, -20), new Vector2(340, 96));
                // the group's outline starts 20 left of its box, which the layout puts over the record band's edge
                score.Child("Pad", p => Ui.Stretch(p));
                score.Child("Bg", bg =>
                {
                    Ui.Stretch(bg);
                    // Done after the stretch, so that it moves just the left edge: the group
                    // starts 120 from the canvas edge and its picture 140.
                    bg.Get<RectTransform>().OffsetMin = new Vector2(20, 0);
                    Ui.Image(bg, art.Jackpot);
                });
                score.Child("Label", l => Ui.Label(l, "彩金", 30, Gold, 90, 40, -100, 0));
                score.Child("JK_Text (TMP)", t =>
                {
                    // Aligned left, so a longer jackpot grows to the right, away from the label.
                    var text = Counter(t, art.GoldDigits, 40, 210, 56, 48, 0, TextAnchor.MiddleLeft);
                    text.Value = Digits(8888);
                    wiring.Jackpots.Add(text);
                });
            });
            top.Child("Time", time =>
            {
                Anchored(time, Vector2.One, Vector2.One, new Vector2(-130, -20), new Vector2(200, 96));
                time.Child("CountFace", face =>
                {
                    Ui.Stretch(face);
                    Ui.Image(face, art.TimeBox);
                    face.Child("Time_Text (TMP)", t =>
                    {
                        var text = Counter(t, art.TimeDigits, 64, 180, 80, 0, 0, TextAnchor.MiddleCenter);
                        // The same 30 as the countdown component's totalTime in Tools; change both
                        // together.
                        text.Value = Digits(30);
                        wiring.TimeTexts.Add(text);
                    });
                });
                time.Child("Frame", f =>
                {
                    Ui.Stretch(f);
                    f.Add<Image>(image =>
                    {
                        // Fully clear and deaf to touches, so the frame neither hides the count
                        // nor blocks anything under it.
                        image.Color = new Color(1, 1, 1, 0);
                        image.RaycastTarget = false;
                    });
                });
                time.Child("WaitFace", w =>
                {
                    Ui.Label(w, "请稍候", 32, Gold, 200, 96);
                    // Starts off, as it fills the same 200 by 96 box as the count and would cover
                    // it.
                    w.Active(false);
                });
                // The whole box is gathered, not just its digits, so its holder can reach the
                // count and the waiting face alike. The countdown and the SP component both
                // receive it.
                wiring.Displays.Add(time.Object);
            });
            top.Child("logo", logo =>
            {
                Anchored(logo, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(360, 120));
                Ui.Image(logo, art.Logo);
                logo.Add<Animator>();
            });
        });
    }

    /// <summary>A seat's bet panel: pivot at the object, the art centred 468 beside (right for the odd seat) and 329 below it.</summary>
    private static void Panel(TemplateBuilder p, int seat, string side, Art art, Wiring wiring)
    {
        // The board is 676 by 302, so the left one spans x −806 to −130 and y −480 to −178 from
        // the canvas centre, clear of the record strip that ends at −862. The right one mirrors
        // it.
        var cx = side == "R" ? 468f : -468f;
        const float cy = -329f;
        Centred(p, Vector2.Zero, Vector2.Zero);
        p.Add<Animator>();
        p.Child("Bg", bg =>
        {
            Ui.Picture(bg, side == "R" ? art.BoardR : art.BoardL, 676, 302, cx, cy);
            // Lets the board itself take touches, so a press between two cells stops at the panel.
            bg.Get<Image>().RaycastTarget = true;
        });
        p.Child("AnimalHeads", heads =>
        {
            Centred(heads, new Vector2(cx, cy), new Vector2(640, 40));
            for (var a = 0; a < 4; a++)
            {
                var animal = a;
                heads.Child("Head_" + AnimalNames[a], h =>
                {
                    // Measured from the board's centre, like the bet groups, so each head stands
                    // over its own column. At 123 with a height of 36 it ends 10 below the board's
                    // top edge at 151.
                    Centred(h, new Vector2(ColumnX(animal), 123), new Vector2(140, 36));
                    h.Child("Icon", i => Ui.Picture(i, art.Animals[animal], 32, 32, -40, 0));
                    h.Child("Name", n => Ui.Label(n, AnimalLabels[animal], 26, Gold, 80, 36, 14, 0));
                });
            }
        });
        p.Child("ColourHeads", heads =>
        {
            Centred(heads, new Vector2(cx, cy), Vector2.Zero);
            for (var c = 0; c < 3; c++)
            {
                var colour = c;
                // The thin colour strip spans x −325 to −311, just inside the board's left edge at
                // −338, and shares RowY with the cells of its row.
                heads.Child("Row_" + ColourNames[c], r => Ui.Picture(r, art.Cells[colour], 14, 48, -318, RowY(colour)));
            }
        });
        p.Child("GuZhangKuang_" + side, fault =>
        {
            Ui.Picture(fault, art.Fault, 300, 80, cx, cy);
            fault.Child("Text", t => Ui.Label(t, "故障", 34, Color.white, 300, 80));
            wiring.Faults.Add(fault.Object);
        });
        p.Child("DiBuDeFen_" + side, bottom =>
        {
            // The row's centre is 118 below the board's, so its 50 units end 8 above the board's
            // lower edge.
            Centred(bottom, new Vector2(cx, cy - 118), new Vector2(640, 50));
            bottom.Child("P_Text (TMP)_" + side, t =>
            {
                var text = Counter(t, art.GoldDigits, 34, 56, 46, -290, 0, TextAnchor.MiddleCenter);
                // Seats count from 0 in the code and from 1 on the panel: seat 0 shows 1, seat 7
                // shows 8.
                text.Value = Digits(seat + 1);
            });
            bottom.Child("Label_总分", l => Ui.Label(l, "总分", 24, Gold, 60, 40, -228, 0));
            bottom.Child("Box_总分", b => Ui.Picture(b, art.NumberBox, 150, 40, -120, 0));
            // Each counter in this row has the x of its box and is 4 narrower, so box and counter
            // have to be moved together.
            bottom.Child("ZongFen_Text (TMP)_" + side, t => Counter(t, art.GoldDigits, 28, 146, 40, -120, 0, TextAnchor.MiddleCenter).Value = Digits(0));
            bottom.Child("Label_得分", l => Ui.Label(l, "得分", 24, Gold, 60, 40, -14, 0));
            bottom.Child("Box_得分", b => Ui.Picture(b, art.NumberBox, 120, 40, 78, 0));
            bottom.Child("DeFen_Text (TMP)_" + side, t => Counter(t, art.GoldDigits, 28, 116, 40, 78, 0, TextAnchor.MiddleCenter).Value = Digits(0));
            bottom.Child("Label_押注", l => Ui.Label(l, "押注", 24, Gold, 60, 40, 176, 0));
            bottom.Child("Box_押注", b => Ui.Picture(b, art.NumberBox, 100, 40, 264, 0));
            bottom.Child("QieHuan_Text (TMP)_" + side, t =>
            {
                Counter(t, art.GoldDigits, 28, 96, 40, 264, 0, TextAnchor.MiddleCenter).Value = Digits(100);
                // Switches takes the object, where TimeTexts and Jackpots take the text component.
                wiring.Switches.Add(t.Object);
            });
            wiring.Totals.Add(bottom.Object);
        });
        // Five children come before this loop, so the groups land at 5 to 8, and a child added
        // above would shift them. Only the child order is reversed: TuZi, animal 3, is child 5 but
        // stands in the rightmost column, at ColumnX(3) = 254.
        foreach (var a in AnimalOrder)
        {
            p.Child(AnimalNames[a] + "_Text_" + side, group =>
            {
                Centred(group, new Vector2(cx + ColumnX(a), cy), new Vector2(150, 240));
                // Each colour adds its odds and then its bet cell, so colour c has children 2c and
                // 2c + 1.
                for (var c = 0; c < 3; c++)
                {
                    var colour = c;
                    group.Child("Button_" + ColourNames[c] + "_L", odds =>
                    {
                        // The odds cell spans −73 to −27 and the bet cell −24 to 72, which leaves
                        // 3 between them and keeps both inside the group's width of 150.
                        Ui.Picture(odds, art.Odds, 46, 46, -50, RowY(colour));
                        // No opening value, unlike the bet: the odds stay blank until something
                        // writes them.
                        odds.Child("Odds_Text (TMP)", t => Counter(t, art.WhiteDigits, 24, 46, 40, 0, 0, TextAnchor.MiddleCenter));
                    });
                    group.Child("Button_" + ColourNames[c] + "_R", bet =>
                    {
                        Ui.Button(bet, art.Cells[colour], 96, 52, 24, RowY(colour));
                        bet.Child("Bet_Text (TMP)", t => Counter(t, art.GoldDigits, 28, 92, 44, 0, 0, TextAnchor.MiddleCenter).Value = Digits(0));
                    });
                }
            });
        }
        wiring.Boards.Add(p.Object);
    }

    /// <summary>The centre x of animal column a in panel art units.</summary>
    private static float ColumnX(int animal) => -202 + 152 * animal;

    /// <summary>The centre y of colour row c in panel art units.</summary>
    private static float RowY(int colour) => 59 - 58 * colour;

    /// <summary>One record strip: ten cells, cell 0 on top; each with twelve grid icons, then the special container.</summary>
    private static void Strip(TemplateBuilder strip, float x, Art art)
    {
        Centred(strip, new Vector2(x, 100), new Vector2(76, 700));
        for (var cell = 0; cell < 10; cell++)
        {
            var row = cell;
            strip.Child("Cell" + cell, c =>
            {
                // Ten cells 70 apart fill the strip's height of 700: cell 0 is at 315, cell 9 at
                // −315, and the 64 high cells leave gaps of 6.
                Centred(c, new Vector2(0, 315 - 70 * row), new Vector2(64, 64));
                // The twelve icons lie on top of each other, switched off, and a record shows by
                // switching one on. Child number equals grid number, and the special container
                // follows as child 12.
                for (var g = 0; g < 12; g++)
                {
                    var grid = g;
                    c.Child("Grid" + g, icon =>
                    {
                        Ui.Picture(icon, art.Grids[grid], 64, 64);
                        icon.Active(false);
                    });
                }
                c.Child("Special", specials =>
                {
                    // The container itself stays on; only the icons in it are off, so showing a
                    // code takes no extra step here.
                    Centred(specials, Vector2.Zero, new Vector2(64, 64));
                    for (var code = 0; code < 14; code++) Special(specials, code, art);
                });
            });
        }
    }

    /// <summary>The icon of a special code with the detail holders that codes 2, 3, 7, 11 and 13 have.</summary>
    private static void Special(TemplateBuilder specials, int code, Art art)
    {
        specials.Child("SP" + code, icon =>
        {
            Ui.Picture(icon, art.Specials[code], 64, 64);
            icon.Active(false);
            // The holders count by place: code 7 has its train badges at child 1, code 11 its
            // multipliers at child 2 and code 13 its count at child 1. The empty holders keep
            // those places, so removing one shifts what follows.
            switch (code)
            {
                case 2:
                    icon.Child("Animals", h => Badges(h, art.AnimalBadges, 0));
                    break;
                case 3:
                    icon.Child("Colours", h => Badges(h, art.ColourBadges, 0));
                    // A second set of the same badges, so that the icon can show two colours at
                    // once.
                    icon.Child("Colours2", h => Badges(h, art.ColourBadges, 0));
                    break;
                case 7:
                    icon.Child("Unused", h => Centred(h, Vector2.Zero, new Vector2(32, 32)));
                    // Badge n reads n + 2, so a train of 5 is "N3".
                    icon.Child("Train", h => Badges(h, art.TrainBadges, 0));
                    break;
                case 11:
                    icon.Child("Unused", h => Centred(h, Vector2.Zero, new Vector2(32, 32)));
                    icon.Child("Unused2", h => Centred(h, Vector2.Zero, new Vector2(32, 32)));
                    // Badge n reads n + 1 times, so x5 is "N4".
                    icon.Child("Multipliers", h => Badges(h, art.MultiplierBadges, 0));
                    break;
                case 13:
                    icon.Child("Unused", h => Centred(h, Vector2.Zero, new Vector2(32, 32)));
                    icon.Child("Count", t => Ui.Label(t, "", 22, Color.white, 60, 28));
                    break;
            }
        });
    }

    /// <summary>
    /// Stacks the badges at the holder's centre, each off, while the holder stays on. The number in
    /// first shifts only the names: with 2, child 0 would be called "N2". The calls here pass 0, so
    /// name and place agree.
    /// </summary>
    private static void Badges(TemplateBuilder holder, Sprite[] badges, int first)
    {
        Centred(holder, Vector2.Zero, new Vector2(32, 32));
        for (var i = 0; i < badges.Length; i++)
        {
            var badge = badges[i];
            holder.Child("N" + (first + i), b =>
            {
                Ui.Picture(b, badge, 32, 32);
                b.Active(false);
            });
        }
    }

    /// <summary>The cabinet's components, each on its own object, wired to the seat canvases.</summary>
    private static void Tools(TemplateBuilder tools, Art art, Wiring wiring, OrbakCabinet.Wiring cabinet)
    {
        // The keys are field names of the component, so a field renamed there has to be renamed
        // here. ToList gives each component a list of its own, although Displays goes to two of
        // them.
        tools.Child("倒计时", t => t.AddNamed(Ns + "倒计时" + Asm, new Dictionary<string, object?>
        {
            ["totalTime"] = 30f,
            ["时间"] = wiring.TimeTexts.ToList(),
            ["倒计时字体"] = wiring.Displays.ToList(),
        }));
        tools.Child("转盘", t => t.AddNamed(Ns + "转盘" + Asm, new Dictionary<string, object?>
        {
            ["转盘变换"] = cabinet.Disc,
            ["灯"] = cabinet.Lights,
            ["指针"] = cabinet.Pointer,
            ["动物与底座"] = cabinet.Centre,
            ["转盘特效"] = cabinet.WheelFx,
            ["灯光颜色"] = cabinet.LightColour,
            ["动物特效"] = new[] { cabinet.FigureRoot },
            // the wheel's 24 light positions; the draws name grids 0 to 11
            ["奖品数量"] = OrbakCabinet.LightCount,
        }));
        // ToArray hands over a new array, so the component cannot change the shared FigureMap
        // through it.
        tools.Child("映射变换", t => t.AddNamed(Ns + "映射变换" + Asm, new Dictionary<string, object?>
        {
            ["Obj"] = cabinet.Figures.ToArray(),
            ["map"] = OrbakCabinet.FigureMap.ToArray(),
        }));
        // Empty until OrbakShowPanels.Build fills it below. The SP component reads it next and the
        // reel component further down, so both have to come after that call.
        var shows = new OrbakShowPanels.Wiring();
        tools.Child("SP", sp =>
        {
            OrbakShowPanels.Build(sp, art.Shows, shows);
            // The dictionary takes its values at this moment; added before the panels are built,
            // the component would get null for the cells, the digits and the reels.
            sp.AddNamed(Ns + "SP" + Asm, new Dictionary<string, object?>
            {
                ["XYJP"] = shows.JpCells,
                ["特效"] = cabinet.Effects,
                ["大圆轮"] = cabinet.ColourWheel,
                ["滚轮组件"] = shows.Reels,
                ["BBJS"] = shows.HalfDigits,
                ["倒计时字体"] = wiring.Displays.ToList(),
            });
        });
        // The three arrays run in seat order, so one index picks the board, the switch counter and
        // the score row of the same seat.
        tools.Child("押分版控制", t => t.AddNamed(Ns + "押分版控制" + Asm, new Dictionary<string, object?>
        {
            ["押分版"] = wiring.Boards.ToArray(),
            ["切换"] = wiring.Switches.ToArray(),
            ["总分赢票"] = wiring.Totals.ToArray(),
        }));
        tools.Child("结算", t => t.AddNamed(Ns + "结算" + Asm));
        tools.Child("录单", t => t.AddNamed(Ns + "录单" + Asm, new Dictionary<string, object?> { ["录单框0"] = wiring.Records.ToArray() }));
        tools.Child("彩金类", t => t.AddNamed(Ns + "彩金类" + Asm, new Dictionary<string, object?> { ["彩金"] = wiring.Jackpots.ToList() }));
        tools.Child("玩家互动", t => t.AddNamed(Ns + "玩家互动" + Asm, new Dictionary<string, object?> { ["故障显示框"] = wiring.Faults.ToArray() }));
        // The three strips in reel order, set while the SP panels were built; before that the
        // array holds nulls.
        tools.Child("滚轮", t => t.AddNamed(Ns + "滚轮" + Asm, new Dictionary<string, object?> { ["滚轮组"] = shows.ReelStrips.ToArray() }));
        tools.Child("音乐管理", sound =>
        {
            var sources = new List<AudioSource?>();
            for (var i = 0; i < 9; i++)
            {
                sound.Child("Source" + i, s =>
                {
                    s.Add<AudioSource>(out var source);
                    // Keeps the sources silent until something plays them.
                    source.PlayOnAwake = false;
                    sources.Add(source);
                });
            }
            // Comes after the loop, when the list holds its nine sources in the order of their
            // names.
            sound.AddNamed(Ns + "音乐管理" + Asm, new Dictionary<string, object?>
            {
                ["源列表"] = sources,
                ["音乐列表"] = art.Clips,
                ["播报"] = art.Announcer,
                ["特殊奖项音乐"] = art.SpecialMusic,
            });
        });
    }

    /// <summary>A sprite-digit counter text: the digits of <paramref name="sheet"/> at <paramref name="size"/>, no touches.</summary>
    private static Text Counter(TemplateBuilder b, List<Sprite?> sheet, int size, float width, float height, float x, float y, TextAnchor alignment)
    {
        // White leaves the digit pictures in their own colours, so the choice of sheet decides how
        // a counter looks.
        var text = Ui.Label(b, "", size, Color.white, width, height, x, y, alignment);
        text.SpriteSheet = new TextSpriteSheet("digits", sheet);
        // A number wider than its box is drawn in full instead of being wrapped or cut.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }

    /// <summary>
    /// Turns each digit into a tag for the picture at that place in the sheet: 100 becomes
    /// "&lt;sprite=1&gt;&lt;sprite=0&gt;&lt;sprite=0&gt;". The number must not be negative, as a
    /// minus sign would become a tag without a digit.
    /// </summary>
    private static string Digits(int n) => string.Concat(n.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(d => "<sprite=" + d + ">"));

    /// <summary>
    /// Takes place before size, the reverse of Ui.Rect, so the arguments are swapped on the way.
    /// </summary>
    private static void Centred(TemplateBuilder b, Vector2 at, Vector2 size) => Ui.Rect(b, size.X, size.Y, at.X, at.Y);

    /// <summary>
    /// With both anchors at one point, SizeDelta is the real size and the position runs from that
    /// point to the pivot. The countdown, with anchor and pivot (1, 1), place (−130, −20) and size
    /// 200 by 96, spans x 1590 to 1790 on a canvas 1920 wide, 20 below the top.
    /// </summary>
    private static void Anchored(TemplateBuilder b, Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size)
    {
        b.Add<RectTransform>(out var rt);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
    }

}
