/*
 * Builds the object tree of the poker scene as a template, from clips and sprites that PokerPacks
 * has already stored under their pack paths. Build sets up four children of the root: the game
 * client, the sound player, the machine screen and the double-up panel, the last two each on a
 * canvas of their own. The section methods nest Child callbacks and place their parts with the
 * small builders at the end. The code relies on Child running its callback before it returns,
 * because components made inside are used right after it. The two card sprites travel through
 * per-thread fields that Build must set before the sections run.
 */
using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Content.Poker;

/// <summary>
/// The poker scene's root template "Scene": the round client with the credit settings, the sound
/// player, the machine screen (its own canvas; "Mainscene" with "Table", "Pokerarea", "Rightup",
/// "Leftup" and "BU" in the child orders the screen addresses by index, and the start button) and the
/// double-up panel above it. The hall's components are named by type, as this builder does not link
/// the hall.
/// </summary>
internal static class PokerSceneTemplate
{
    /// <summary>
    /// Appended to a type name to form an assembly-qualified one, such as "PokerMachine.Game,
    /// Games.Poker"; the comma and space belong to that form. The compiler checks none of these
    /// names, so a type renamed or moved there has to be changed here by hand.
    /// </summary>
    private const string Asm = ", Games.Poker";
    /// <summary>
    /// The layout's unit. Positions are offsets from the parent's centre with y upwards, so a
    /// full-screen parent spans -960 to 960 across and -540 to 540 up.
    /// </summary>
    private static readonly Vector2 Reference = new(1920, 1080);
    private static readonly Color Gold = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color Felt = new(0.05f, 0.32f, 0.18f, 1f);
    private static readonly Color Panel = new(0.04f, 0.10f, 0.22f, 0.92f);

    /// <summary>The picture the card slots show until the machine deals (the idle back).</summary>
    [ThreadStatic] private static Sprite? _idleBack;

    /// <summary>The card back, which the double-up's cards show until they are dealt.</summary>
    [ThreadStatic] private static Sprite? _back;

    /// <summary>
    /// The clips and sprites should already be known under their pack paths, as SceneClip and
    /// SceneSprite in PokerPacks arrange, so that the template can refer to them by path.
    /// </summary>
    public static Template Build(IReadOnlyList<AudioClip> clips, AudioClip music, AudioClip roll, Sprite idleBack, Sprite back) =>
        Template.Build("Scene", root =>
        {
            // Set before the sections below, since Cards and DoubleUp receive a builder and
            // nothing else and read the sprites from these fields. Being per thread, the fields do
            // not mix the sprites of builds running on different threads.
            _idleBack = idleBack;
            _back = back;
            root.Child("PokerGame", g => g
                .AddNamed("PokerMachine.Game" + Asm)
                .AddNamed("PokerMachine.Init" + Asm));
            root.Child("PokerSound", s => SoundPlayer(s, clips, music, roll));
            root.Child("PokerMachine", Machine);
            root.Child("PokerGuess", DoubleUp);
        });

    /// <summary>
    /// Makes one source for each kind of sound, then hands all three to the sound component
    /// together with the clips; music and roll come apart from the clip list because they belong to
    /// fixed sources.
    /// </summary>
    private static void SoundPlayer(TemplateBuilder s, IReadOnlyList<AudioClip> clips, AudioClip music, AudioClip roll)
    {
        // The nulls are placeholders that the Child callbacks replace at once; the lines after
        // each Child call would fail if the callback were put off.
        AudioSource bgm = null!, se = null!, loop = null!;
        s.Child("BGM", b => b.Add<AudioSource>(out bgm));
        bgm.Clip = music;
        bgm.Loop = true;
        bgm.Volume = 0.5f;
        s.Child("SE", b => b.Add<AudioSource>(out se));
        // This source gets no clip here, and neither it nor the roll source may sound as soon as
        // the scene opens.
        se.PlayOnAwake = false;
        s.Child("Roll", b => b.Add<AudioSource>(out loop));
        loop.Clip = roll;
        loop.Loop = true;
        loop.PlayOnAwake = false;
        // Added last, when the three sources exist. The keys are plain strings that the compiler
        // cannot match against the component, so their spelling must be kept.
        s.AddNamed("PokerMachine.Sound" + Asm, new Dictionary<string, object?>
        {
            ["BGM"] = bgm,
            ["SE"] = se,
            ["Roll"] = loop,
            ["clips"] = clips.ToList(),
        });
    }

    private static void Machine(TemplateBuilder m)
    {
        // Order 0 puts the machine beneath the double-up, which uses DoubleUpOrder.
        RootCanvas(m, 0);
        Button start = null!;
        m.Child("Mainscene", ms =>
        {
            Stretch(ms);
            // The felt is scenery, so it lets touches pass.
            ms.Add<Image>(i => { i.Color = Felt; i.RaycastTarget = false; });
            // These five sections are found by index; a new one belongs after the last, because
            // inserting it earlier would shift those behind it.
            ms.Child("Table", Table);
            ms.Child("Pokerarea", Cards);
            ms.Child("Rightup", PayTable);
            ms.Child("Leftup", Pools);
            ms.Child("BU", Buttons);
        });
        m.Child("Start", b =>
        {
            start = ButtonBox(b, "开始", new Vector2(330, -460), new Vector2(260, 110), new Color(0.75f, 0.1f, 0.1f, 1f), 44);
        });
        // Comes after the Start child because its callback is what fills the variable; placed
        // earlier, this would store null.
        m.AddNamed("PokerMachine.Control" + Asm, new Dictionary<string, object?> { ["StarButton"] = start });
    }

    private static void Table(TemplateBuilder t)
    {
        Stretch(t);
        // Box and value share a name here and in BET, so the number is found one level down, as
        // the second child after the caption.
        t.Child("CREDIT", c =>
        {
            Box(c, new Vector2(-330, -460), new Vector2(420, 90), Panel);
            c.Child("Label", l => Label(l, "CREDIT", 26, Gold, new Vector2(400, 30), new Vector2(0, 28)));
            c.Child("CREDIT", v => Label(v, "0", 44, Color.white, new Vector2(400, 56), new Vector2(0, -14)));
        });
        t.Child("BET", b =>
        {
            Box(b, new Vector2(800, -220), new Vector2(240, 90), Panel);
            b.Add<Button>(out var button);
            // Get finds the Image that Box has just added, so Box must come first.
            button.TargetGraphic = b.Get<Image>();
            b.Child("Label", l => Label(l, "BET", 26, Gold, new Vector2(220, 30), new Vector2(0, 28)));
            b.Child("BET", v =>
            {
                Label(v, "10", 44, Color.white, new Vector2(220, 56), new Vector2(0, -14));
                // The component sits on the number's object while the button sits on the
                // surrounding box, which is why the button is handed over explicitly.
                v.AddNamed("PokerMachine.BetSwitch" + Asm, new Dictionary<string, object?> { ["myButton"] = button });
            });
        });
        t.Child("Switch", s =>
        {
            Box(s, new Vector2(-800, -470), new Vector2(200, 90), Panel);
            s.Add<Button>(out var button);
            button.TargetGraphic = s.Get<Image>();
            s.Child("Label", l => Label(l, "STEP", 24, Gold, new Vector2(180, 30), new Vector2(0, 28)));
            s.Child("SwitchNum", v => Label(v, "10", 40, Color.white, new Vector2(180, 56), new Vector2(0, -14)));
            // Unlike BetSwitch, this one sits on the same object as its button and is given no
            // fields.
            s.AddNamed("PokerMachine.StepSwitch" + Asm);
        });
        t.Child("CancelBet", c =>
        {
            ButtonBox(c, "清除", new Vector2(820, -485), new Vector2(200, 70), new Color(0.3f, 0.3f, 0.35f, 1f), 34);
            c.AddNamed("PokerMachine.CancelBet" + Asm);
        });
    }

    private static void Cards(TemplateBuilder area)
    {
        // Fully transparent and deaf to touches: the area groups the five cards without showing.
        // At 1150 wide it holds five steps of 230.
        Box(area, new Vector2(0, -110), new Vector2(1150, 330), new Color(0, 0, 0, 0));
        area.Get<Image>().RaycastTarget = false;
        for (var i = 0; i < 5; i++)
        {
            area.Child("Card" + i, card =>
            {
                // Centres run -460, -230, 0, 230, 460, leaving gaps of 30. The size of 200 by 280
                // has the same 5 to 7 shape as PokerArt's 150 by 210 pictures, so they are not
                // distorted. The loop variable is read inside the callback, which is right because
                // the callback runs at once.
                Box(card, new Vector2(230 * i - 460, 0), new Vector2(200, 280), Color.white);
                card.Get<Image>().RaycastTarget = false;
                // The box's white colour leaves the sprite untinted.
                card.Get<Image>().Sprite = _idleBack;
                // stamped across the card, clear of the pay table and the pools above the cards
                card.Child("Hold", h =>
                {
                    Box(h, new Vector2(0, -20), new Vector2(160, 46), new Color(0.9f, 0.1f, 0.1f, 0.95f));
                    h.Get<Image>().RaycastTarget = false;
                    h.Child("Text", l => Label(l, "HOLD", 30, Color.white, new Vector2(160, 46), Vector2.Zero));
                    // Stamp and suit mark start hidden but keep their places as children 0 and 1
                    // of the card.
                    h.Active(false);
                });
                card.Child("Suit", s =>
                {
                    // Sits in the lower right corner: 66 + 28 = 94 of 100 across and 106 + 28 =
                    // 134 of 140 down, so it stays 6 inside the card's edge.
                    Box(s, new Vector2(66, -106), new Vector2(56, 56), Color.white);
                    s.Get<Image>().RaycastTarget = false;
                    s.Active(false);
                });
            });
        }
    }

    private static void PayTable(TemplateBuilder r)
    {
        string[] ranks = ["FIVE OF A KIND", "ROYAL FLUSH", "STRAIGHT FLUSH", "FOUR OF A KIND", "FULL HOUSE", "FLUSH", "STRAIGHT", "THREE OF A KIND", "TWO PAIRS", "ONE PAIR"];
        // the top-right corner above the table stays free for the room buttons (返回选房, 留机, the machine number)
        Box(r, new Vector2(272.5f, 260), new Vector2(905, 440), Panel);
        r.Get<Image>().RaycastTarget = false;
        r.Child("Ranks", rk =>
        {
            Rect(rk, new Vector2(-257.5f, 0), new Vector2(360, 420));
            rk.Child("Labels", labels =>
            {
                Rect(labels, Vector2.Zero, new Vector2(360, 420));
                for (var i = 0; i < 10; i++)
                {
                    // Ten rows of 42 fill the height of 420, from 189 down to -189. The pay
                    // columns repeat this formula inside a parent of the same height and centre,
                    // which keeps names and amounts level; change both together.
                    var y = 189 - 42 * i;
                    labels.Child("Rank" + (i + 1), l =>
                    {
                        Label(l, ranks[i], 26, Color.white, new Vector2(360, 40), new Vector2(0, y), TextAnchor.MiddleLeft);
                        // A golden copy in the same spot as the white text, hidden until the row
                        // is to be lit. Names count from 1, so Rank1 is FIVE OF A KIND and Rank10
                        // is ONE PAIR.
                        l.Child("Lit", lit =>
                        {
                            Label(lit, ranks[i], 26, Gold, new Vector2(360, 40), Vector2.Zero, TextAnchor.MiddleLeft);
                            lit.Active(false);
                        });
                    });
                }
            });
        });
        r.Child("Pays", pays =>
        {
            Rect(pays, new Vector2(192.5f, 0), new Vector2(520, 420));
            for (var c = 0; c < 3; c++)
            {
                // Columns stand at -175, 0 and 175. Three widths of 170 and two gaps of 5 make up
                // the parent's 520.
                var x = 175 * c - 175;
                pays.Child("Column" + c, col =>
                {
                    Rect(col, new Vector2(x, 0), new Vector2(170, 420));
                    for (var i = 0; i < 10; i++)
                    {
                        var y = 189 - 42 * i;
                        col.Child("Cell" + (i + 1), cell =>
                        {
                            // The white text and its golden twin both start empty, so an amount
                            // written to one of them does not appear in the other.
                            Label(cell, "", 28, Color.white, new Vector2(170, 40), new Vector2(0, y));
                            cell.Child("Lit", lit =>
                            {
                                Label(lit, "", 28, Gold, new Vector2(170, 40), Vector2.Zero);
                                lit.Active(false);
                            });
                        });
                    }
                });
            }
        });
    }

    private static void Pools(TemplateBuilder l)
    {
        string[] names = ["5K", "ROYAL", "SF", "4K"];
        Rect(l, new Vector2(-560, 260), new Vector2(700, 440));
        l.Child("Jackpot", j =>
        {
            Box(j, new Vector2(0, 180), new Vector2(680, 70), Panel);
            j.Child("Icon", i => Label(i, "JACKPOT", 34, Gold, new Vector2(300, 60), new Vector2(-160, 0)));
            // Has a rectangle and no graphic, so it draws nothing, but it holds index 1; without
            // it Progress would move from 2 to 1.
            j.Child("Frame", f => Rect(f, new Vector2(160, 0), new Vector2(300, 60)));
            j.Child("Progress", p => Label(p, "0", 34, Color.white, new Vector2(300, 60), new Vector2(160, 0)));
        });
        l.Child("Pools", pools =>
        {
            Rect(pools, new Vector2(0, -40), new Vector2(680, 340));
            for (var i = 0; i < 4; i++)
            {
                // Four rows at 120, 40, -40 and -120, each 70 high with 10 between them.
                var y = 120 - 80 * i;
                var name = names[i];
                pools.Child("Pool" + i, p =>
                {
                    Box(p, new Vector2(0, y), new Vector2(680, 70), Panel);
                    // The amount is child 0 and the name child 1, although the name stands to the
                    // left; the positions, not the order, set the layout.
                    p.Child("Amount", a => Label(a, "0", 36, Gold, new Vector2(420, 60), new Vector2(110, 0), TextAnchor.MiddleRight));
                    p.Child("Name", a => Label(a, name, 30, Color.white, new Vector2(220, 60), new Vector2(-210, 0), TextAnchor.MiddleLeft));
                });
            }
        });
    }

    private static void Buttons(TemplateBuilder bu)
    {
        Stretch(bu);
        bu.Child("Holds", holds =>
        {
            Rect(holds, new Vector2(0, -310), new Vector2(1150, 70));
            for (var i = 0; i < 5; i++)
            {
                // Same formula as the card centres in Cards, and both parents are centred across
                // the screen, so button i stands under card i. Its top at -278 leaves 28 below the
                // cards' bottom at -250.
                var x = 230 * i - 460;
                holds.Child("Hold" + i, h => ButtonBox(h, "保留", new Vector2(x, 0), new Vector2(180, 64), new Color(0.7f, 0.45f, 0.05f, 1f), 32));
            }
        });
        // Collect, Next and Idle share this spot, so no more than one of them should be active at
        // a time; the scene starts with Idle. It spans -330 to -430 in height, clear of the
        // CancelBet button, whose top is at -450.
        var place = new Vector2(820, -380);
        var size = new Vector2(240, 100);
        bu.Child("Collect", b => { ButtonBox(b, "收分", place, size, new Color(0.1f, 0.5f, 0.2f, 1f), 38); b.Active(false); });
        bu.Child("Double", b => { ButtonBox(b, "比倍", new Vector2(-800, -360), size, new Color(0.55f, 0.2f, 0.6f, 1f), 38); b.Active(false); });
        bu.Child("Next", b => { ButtonBox(b, "继续", place, size, new Color(0.2f, 0.4f, 0.7f, 1f), 38); b.Active(false); });
        // Looks like the buttons it stands in for but has no Button and takes no touches, as it
        // merely shows a prompt.
        bu.Child("Idle", b =>
        {
            Box(b, place, size, new Color(0.25f, 0.25f, 0.3f, 1f));
            b.Get<Image>().RaycastTarget = false;
            b.Child("Text", t => Label(t, "请押分", 34, Color.white, size, Vector2.Zero));
        });
    }

    /// <summary>
    /// Where the double-up draws: above the machine and the room screen's in-room buttons (order 40), so
    /// that nothing of the machine shows or takes a touch while it is open, and below the level selection (50).
    /// </summary>
    public const int DoubleUpOrder = 45;

    /// <summary>The double-up's rungs: light, for the amounts the panel writes in dark grey and the lit one in red.</summary>
    private static readonly Color Rung = new(1f, 0.93f, 0.7f, 1f);

    /// <summary>The double-up panel: the closed element, then the panel (the whole screen) with buttons, board and credit.</summary>
    private static void DoubleUp(TemplateBuilder g)
    {
        RootCanvas(g, DoubleUpOrder);
        // An empty point without a graphic that holds index 0, so the panel is child 1.
        g.Child("Closed", c => Rect(c, Vector2.Zero, Vector2.Zero));
        g.Child("Panel", panel =>
        {
            Stretch(panel);
            // Opaque, so the machine does not show through. Unlike the felt, it keeps its raycast
            // target, so touches on bare parts of the panel stop here.
            panel.Add<Image>(i => i.Color = new Color(0.08f, 0.05f, 0.15f, 1f));
            panel.Child("Buttons", buttons =>
            {
                Rect(buttons, new Vector2(0, -350), new Vector2(1300, 110));
                buttons.Child("Big", b => ButtonBox(b, "大", new Vector2(-450, 0), new Vector2(220, 100), new Color(0.75f, 0.15f, 0.1f, 1f), 48));
                buttons.Child("Small", b => ButtonBox(b, "小", new Vector2(-180, 0), new Vector2(220, 100), new Color(0.1f, 0.35f, 0.75f, 1f), 48));
                buttons.Child("Collect", b =>
                {
                    // the highlight is the collect button's first child (the panel shows and hides it); the label over it stays
                    Box(b, new Vector2(180, 0), new Vector2(220, 100), new Color(0.1f, 0.5f, 0.2f, 1f));
                    // Built by hand instead of with ButtonBox, which would add the text first and
                    // so take the first place from the highlight.
                    b.Add<Button>(out var button);
                    button.TargetGraphic = b.Get<Image>();
                    b.Child("CollectLit", lit =>
                    {
                        Box(lit, Vector2.Zero, new Vector2(220, 100), new Color(0.2f, 0.8f, 0.3f, 1f));
                        // The highlight covers the whole button while shown, so it carries a
                        // Button of its own to take the press.
                        lit.Add<Button>(out var lit2);
                        lit2.TargetGraphic = lit.Get<Image>();
                        lit.Active(false);
                    });
                    b.Child("Text", t => Label(t, "收分", 40, Color.white, new Vector2(220, 100), Vector2.Zero));
                });
                buttons.Child("Continue", b =>
                {
                    ButtonBox(b, "继续", new Vector2(450, 0), new Vector2(220, 100), new Color(0.2f, 0.4f, 0.7f, 1f), 40);
                    b.Active(false);
                });
            });
            panel.Child("Board", board =>
            {
                Rect(board, new Vector2(0, 40), new Vector2(1300, 660));
                board.Child("Ladder", ladder =>
                {
                    Rect(ladder, new Vector2(-500, 0), new Vector2(260, 600));
                    for (var i = 0; i < 6; i++)
                    {
                        // Rungs climb from -250 at the bottom, Rung0, to 250 at the top, Rung5.
                        var y = -250 + 100 * i;
                        ladder.Child("Rung" + i, rung =>
                        {
                            Box(rung, new Vector2(0, y), new Vector2(240, 80), Rung);
                            rung.Child("Amount", a => Label(a, "", 34, new Color(0.2f, 0.2f, 0.2f, 1f), new Vector2(230, 70), Vector2.Zero));
                        });
                    }
                });
                board.Child("Markers", markers =>
                {
                    Rect(markers, new Vector2(-340, 0), new Vector2(40, 600));
                    for (var i = 0; i < 5; i++)
                    {
                        // Same spacing as the rungs, in a parent of the same height and centre, so
                        // marker i is level with rung i. There are five for six rungs: the top
                        // rung has none.
                        var y = -250 + 100 * i;
                        markers.Child("Marker" + i, mk =>
                        {
                            Box(mk, new Vector2(0, y), new Vector2(30, 30), Gold);
                            mk.Get<Image>().RaycastTarget = false;
                            mk.Active(false);
                        });
                    }
                });
                board.Child("BigCard", c =>
                {
                    // This card and the small ones below it (110 by 154) keep the 5 to 7 shape of
                    // the card pictures.
                    Box(c, new Vector2(80, 90), new Vector2(260, 364), Color.white);
                    c.Get<Image>().RaycastTarget = false;
                    c.Get<Image>().Sprite = _back;
                });
                board.Child("Decoration", deco =>
                {
                    Rect(deco, new Vector2(150, -210), new Vector2(900, 170));
                    for (var i = 0; i < 6; i++)
                    {
                        // Six cards at -375 to 375 in steps of 150, which fill the parent's width
                        // of 900.
                        var x = 150 * i - 375;
                        deco.Child("Card" + i, c =>
                        {
                            Box(c, new Vector2(x, 0), new Vector2(110, 154), Color.white);
                            c.Get<Image>().RaycastTarget = false;
                            c.Get<Image>().Sprite = _back;
                        });
                    }
                });
                board.Child("Results", results =>
                {
                    Rect(results, new Vector2(400, 90), new Vector2(300, 120));
                    // Both words occupy the same place and start hidden, so showing one calls for
                    // hiding the other.
                    results.Child("Lose", r => { Label(r, "LOSE", 64, new Color(0.6f, 0.6f, 0.7f, 1f), new Vector2(300, 120), Vector2.Zero); r.Active(false); });
                    results.Child("Win", r => { Label(r, "WIN", 72, Gold, new Vector2(300, 120), Vector2.Zero); r.Active(false); });
                });
            });
            panel.Child("Credit", c =>
            {
                Rect(c, new Vector2(400, 370), new Vector2(500, 80));
                c.Child("Amount", a => Label(a, "", 40, Color.white, new Vector2(500, 70), Vector2.Zero));
                c.Child("Label", l => Label(l, "CREDIT", 26, Gold, new Vector2(500, 30), new Vector2(0, 50)));
            });
            // Hides the panel and what is in it, while the parent, which carries the Guess
            // component, stays active.
            panel.Active(false);
        });
        g.AddNamed("PokerMachine.Guess" + Asm);
    }

    // ---- small builders ---------------------------------------------------------------------------

    private static void RootCanvas(TemplateBuilder b, int order)
    {
        b.Add<RectTransform>();
        b.Add<Canvas>(c => c.SortingOrder = order);
        b.Add<CanvasScaler>(s =>
        {
            s.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            // Both canvases scale from the same reference size, so one set of coordinates serves
            // the machine and the double-up.
            s.ReferenceResolution = Reference;
            s.MatchWidthOrHeight = 0.5f;
        });
        b.Add<GraphicRaycaster>();
    }

    private static void Stretch(TemplateBuilder b) => Ui.Stretch(b);

    /// <summary>
    /// Ui.Rect wants the size first and the position second, the reverse of this helper, and a
    /// mix-up would still compile.
    /// </summary>
    private static void Rect(TemplateBuilder b, Vector2 at, Vector2 size) => Ui.Rect(b, size.X, size.Y, at.X, at.Y);

    /// <summary>
    /// Callers may afterwards fetch the Image with Get to set its sprite, turn off its touches or
    /// make it a button's graphic.
    /// </summary>
    private static void Box(TemplateBuilder b, Vector2 at, Vector2 size, Color colour)
    {
        Rect(b, at, size);
        b.Add<Image>(i => i.Color = colour);
    }

    /// <summary>
    /// Returns the button for callers that must pass it to a component, as Machine does; the others
    /// ignore the result. The caption is the first child and as large as the button.
    /// </summary>
    private static Button ButtonBox(TemplateBuilder b, string text, Vector2 at, Vector2 size, Color colour, int fontSize)
    {
        Box(b, at, size, colour);
        b.Add<Button>(out var button);
        button.TargetGraphic = b.Get<Image>();
        b.Child("Text", t => Label(t, text, fontSize, Color.white, size, Vector2.Zero));
        return button;
    }

    /// <summary>A touchless label that overflows its box both ways.</summary>
    private static Text Label(TemplateBuilder b, string value, int size, Color colour, Vector2 box, Vector2 at,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // Here the box size comes before the position, unlike in Rect, Box and ButtonBox; both are
        // Vector2, so the compiler does not notice a swap.
        var text = Ui.Label(b, value, size, colour, box.X, box.Y, at.X, at.Y, alignment);
        // A number that outgrows its box, such as a long credit, runs over the edge instead of
        // being wrapped or cut.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }
}
