/*
 * Checks the built packs of the slot game and of its twin with one shared set of tests, written
 * against a game type parameter that supplies the folder, id and layout names. Two closed
 * subclasses near the end run the set once per game, and IsTwin selects the packs and the few
 * expectations that differ. Most tests instantiate a template through Make and walk its nodes by
 * name; the art tests decode a picture and count pixels through Count. The bonus round exists in
 * one game only and has a class of its own.
 */
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.UI;
using SlotKit;
using Tests.Engine;
using Tests.Games.SlotKit;

namespace Tests.Content;

/// <summary>
/// The slot game's packs as its screens read them: which part holds what, the listing order the store
/// relies on, and templates that instantiate into the game's components with the children they look up.
/// </summary>
public abstract class SlotPacksTests<TGame> : EngineTest where TGame : ISlotGame
{
    private static bool IsTwin => SlotRow<TGame>.IsTwin;

    /// <summary>
    /// Lowered because pack paths are lower case; the tests put it in front of their relative
    /// paths.
    /// </summary>
    private static string Main => TGame.AssetFolder.ToLowerInvariant();

    /// <summary>The game's built pack part <paramref name="part"/>.</summary>
    private static Pack Part(int part) => IsTwin ? BuiltPacks.TwinPart(part) : BuiltPacks.SelvatPart(part);

    [Fact]
    public void Building_twice_gives_the_same_bytes_and_the_served_file_names()
    {
        // A second build is compared with the parts BuiltPacks hands out, so any value that varies
        // between builds, such as a time or a random id, would show up as differing bytes.
        var again = global::Content.Selvat.SelvatPacks.Build(IsTwin ? global::Content.Selvat.SlotGame.SelvatHandsel : global::Content.Selvat.SlotGame.Selvat);
        var built = IsTwin ? BuiltPacks.TwinParts : BuiltPacks.SelvatParts;
        Assert.Equal(Enumerable.Range(0, 3).Select(part => $"{TGame.GameID}_{part}.p"), built.Select(p => p.Contents.FileName));
        for (var part = 0; part < 3; part++) Assert.Equal(built[part].Bytes, again[part].ToBytes());
    }

    /// <summary>
    /// Rows for the theory below: part number, path below the game's folder, and expected kind. It
    /// has to be public and static for MemberData to find it.
    /// </summary>
    public static TheoryData<int, string, AssetKind> Assets()
    {
        var data = new TheoryData<int, string, AssetKind>
        {
            { 0, "0/prefabs/selectlevellayout.tpl", AssetKind.Template },
            { 0, "0/prefabs/startlogo.tpl", AssetKind.Template },
            { 0, "0/music/m_enter.wav", AssetKind.Audio },
            { 2, "2/scene.tpl", AssetKind.Template },
        };
        // The layout names come from the game type, so a layout added there is expected in the
        // pack without a change here.
        foreach (var name in TGame.GameLayoutNames)
            data.Add(1, $"1/prefabs/layouts/{name.ToLowerInvariant()}.tpl", AssetKind.Template);
        // Only the twin's selection part is required to hold this template.
        if (IsTwin) data.Add(0, "0/prefabs/maskpanel.tpl", AssetKind.Template);
        foreach (var name in new[] { "m_hall", "b_background", "defen", "m_turn", "m_turn_1", "m_stop", "a_line", "lose", "win", "yaosaizi", "b_makerswin", "b_makerslose", "a_start", "a_win" })
            data.Add(1, $"1/music/{name}.wav", AssetKind.Audio);
        for (var n = 0; n < 3; n++) data.Add(1, $"1/image/game/full_{n}.png", AssetKind.Texture);
        return data;
    }

    [Theory]
    [MemberData(nameof(Assets))]
    public void Each_asset_the_screens_name_is_in_its_part(int part, string path, AssetKind kind)
    {
        // All three parts are asked, not only the right one: the path must have its kind in the
        // named part and be absent, that is null, in the other two. An asset packed twice
        // therefore fails as well.
        for (var p = 0; p < 3; p++)
        {
            var pack = Part(p);
            Assert.Equal(p == part ? kind : null, pack.KindOf(Main + path));
        }
    }

    /// <summary>The paths of pack part 1 below a folder of the game, in listing order, as the store selects them.</summary>
    private static string[] Folder(string folder) =>
        Part(1).GetAllAssetNames().Where(p => p.Contains(Main + folder, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_game_pack_lists_its_assets_in_the_order_the_store_indexes_them()
    {
        var names = Part(1).GetAllAssetNames();
        // Ordinal order compares character codes, so the listing does not depend on the culture of
        // the machine that runs the build.
        Assert.Equal(names.Order(StringComparer.Ordinal), names);

        // Button faces by listing order are the reel table's face indexes.
        string[] faces = ["begin_btn", "begin_btn_dis", "bibei_btn", "bibei_btnnor", "getscoce_btn", "stop_btn", "stop_btndis"];
        // Filters the listing without sorting it, so the expected array also states the order. In
        // ordinal order '.' comes before '_' and before letters, which puts begin_btn.png ahead of
        // begin_btn_dis.png and bibei_btn.png ahead of bibei_btnnor.png.
        Assert.Equal(faces, names.Select(AssetNames.NameOf).Where(faces.Contains));

        // The animated symbols numbered 0, 1, 2, ... are the first paths of "1/prefabs/", one per symbol.
        var prefabs = Folder("1/prefabs/");
        // The prefabs selection also takes in the layouts subfolder. The symbols still come first
        // because "itemanim" sorts before "layouts"; a template whose name sorts before "itemanim"
        // would shift every symbol's index.
        var icons = Folder("1/image/game/icon/");
        Assert.Equal(9, icons.Length);
        Assert.Equal(Enumerable.Range(0, icons.Length).Select(i => "itemanim" + i), prefabs.Take(icons.Length).Select(AssetNames.NameOf));
        // With single digits, text order and number order agree; a symbol numbered 10 would be
        // listed between 1 and 2.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i.ToString()), icons.Select(AssetNames.NameOf));

        // Sound groups: the called sums 2 to 12, six banker and ten gambler voices, one clip for each of the nine symbols.
        Assert.Equal(11, Folder("1/music/bigandsmall/").Length);
        Assert.Equal(6, Folder("1/music/banker/").Length);
        Assert.Equal(10, Folder("1/music/gambler/").Length);
        Assert.Equal(9, Folder("1/music/item/").Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_picture_and_sound_of_a_part_loads_and_is_named_by_its_file(int part)
    {
        var pack = Part(part);
        foreach (var path in pack.GetAllAssetNames())
        {
            // Ties the folder number in a path to the part that carries it, so part 1 may hold
            // only paths under "1/".
            Assert.StartsWith(Main + part + "/", path);
            // Templates and other kinds get only the prefix check here; pictures and sounds are
            // also loaded.
            switch (pack.KindOf(path))
            {
                case AssetKind.Texture:
                    var sprite = pack.LoadAsset<Sprite>(path);
                    // The pattern fails on a null sprite too, and the path is passed as the
                    // message to tell which asset is at fault.
                    Assert.True(sprite is { Texture.Width: > 0 }, path);
                    Assert.Equal(AssetNames.NameOf(path), sprite!.Name);
                    break;
                case AssetKind.Audio:
                    var clip = pack.LoadAsset<global::Engine.Audio.AudioClip>(path);
                    Assert.True(clip is { Length: > 0.05f }, path);
                    Assert.Equal(AssetNames.NameOf(path), clip!.Name);
                    break;
            }
        }
    }

    /// <summary>
    /// Instantiates a template below a holder that was switched off beforehand, so the copy sits
    /// under an inactive parent while it is inspected.
    /// </summary>
    private static SceneObject Make(int part, string path)
    {
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var template = Part(part).LoadTemplate(Main + path);
        Assert.NotNull(template);
        var made = template.Instantiate(holder);
        // the pack makes the game's own classes, none of the other slot game's
        var other = IsTwin ? "Assets.Scritp.Game_Selvat" : "Assets.Scritp.Game_SelvatHandsel";
        // Passing true takes in inactive components as well. The namespace is compared as a whole,
        // so components of the engine or of the shared kit pass.
        Assert.DoesNotContain(made.GetComponentsInChildren<Component>(true), c => c.GetType().Namespace == other);
        return made;
    }

    private static string[] ChildNames(SceneObject o) => o.Children.Select(c => c.Name).ToArray();

    /// <summary>
    /// Returns the button's one stored call and fails when there is none or more than one, so a
    /// button wired twice is caught.
    /// </summary>
    private static PersistentCall Call(SceneObject button) => Assert.Single(button.GetComponent<Button>()!.OnClick.Calls);

    [Fact]
    public void The_reel_table_has_its_cells_lines_banner_header_and_wired_buttons()
    {
        var table = SlotPacksTests<TGame>.Make(1, "1/prefabs/layouts/gamelayout.tpl");
        var layout = table.GetComponent<SlotGameLayout<TGame>>();
        Assert.NotNull(layout);
        // Same compares references: the layout's field must point at the node inside this very
        // copy.
        Assert.Same(table.Find("Reels/ShowPanel"), layout.ShowPanel);

        var cells = table.Find("Reels/MoveItems")!;
        Assert.NotNull(cells.GetComponent<SlotMoveItemManager<TGame>>());
        Assert.Equal(15, cells.ChildCount);
        foreach (var cell in cells.Children)
        {
            Assert.NotNull(cell.GetComponent<SlotGameMoveItem<TGame>>());
            // Names are compared in child order: the two moving pictures first, the resting one
            // last.
            Assert.Equal(["MoveImage", "MoveImage", "NowImg"], ChildNames(cell));
            Assert.All(cell.Children, c => Assert.NotNull(c.GetComponent<Image>()!.Sprite));
        }
        var lines = table.Find("Reels/Lines")!;
        Assert.NotNull(lines.GetComponent<SlotLineManager<TGame>>());
        Assert.Equal(9, lines.ChildCount);
        Assert.All(lines.Children, l => Assert.Equal(["Normal", "Hit"], ChildNames(l)));
        Assert.All(lines.Children, l => Assert.NotNull(l.GetComponent<SlotLineSwitch<TGame>>()));
        var top = table.Find("TopAnim")!;
        Assert.NotNull(top.GetComponent<SlotGameTopAnim<TGame>>());
        Assert.Equal(3, top.ChildCount);
        Assert.All(top.Children, c => Assert.NotNull(c.GetComponent<Animator>()));
        Assert.NotNull(table.Find("UserData")!.GetComponent<SlotUserData<TGame>>());
        // The suffix " (1)" is part of the node's name, so "UserGold" and "UserGold (1)" are two
        // separate nodes.
        foreach (var name in new[] { "UserHead", "UserNick", "UserGold", "UserGold (1)", "UserDiamond" })
            Assert.NotNull(table.Find("UserData/" + name));
        Assert.NotNull(table.Find("Reels/BonusItems"));
        foreach (var text in new[] { "TxtLine", "TxtScore", "TxtTotalScore", "TxtGetScore", "TxtScore (1)", "TxtTotalScore (1)", "TxtGetScore (1)" })
            Assert.NotNull(table.Find(text)!.GetComponent<Text>());
        Assert.Equal("自动", table.Find("BtnAuto")!.GetChild(0).GetComponent<Text>()!.Value);
        Assert.NotNull(table.Find("BtnBack")!.GetComponent<Button>());
        Assert.NotNull(table.Find("BtnHistory")!.GetComponent<Button>());

        // Pairs each button with the layout method it must call. The method is stored in the
        // template as text, so renaming it in code breaks the button without a compile error, and
        // this list has to change with it.
        foreach (var (button, method) in new[]
                 {
                     ("BtnStart", "OnClick_Start"), ("BtnAuto", "OnClick_AutoStart"), ("BtnRaio", "OnClick_Gaming"),
                     ("BtnAddScore", "AddScore"), ("BtnSubScore", "SubScore"), ("BtnAddLine", "AddLine"), ("BtnSubLine", "SubLine"),
                 })
        {
            var call = Call(table.Find(button)!);
            Assert.Same(layout, call.Target);
            Assert.Equal(method, call.MethodName);
        }
    }

    [Fact]
    public void Each_animated_symbol_shows_its_symbol_on_an_animated_child_Item()
    {
        for (var i = 0; i < 9; i++)
        {
            var anim = SlotPacksTests<TGame>.Make(1, $"1/prefabs/itemanim{i}.tpl");
            Assert.Equal("ItemAnim" + i, anim.Name);
            var item = anim.Find("Item")!;
            Assert.NotNull(item.GetComponent<Animator>());
            // The sprite on the child must come from the icon of the same number, so symbol 3 is
            // animated with icon/3.png.
            Assert.Equal($"{Main}1/image/game/icon/{i}.png", AssetPaths.Of(item.GetComponent<Image>()!.Sprite!));
        }
    }

    [Fact]
    public void The_dice_game_has_its_figures_choice_panel_dice_and_texts_wired()
    {
        var screen = SlotPacksTests<TGame>.Make(1, "1/prefabs/layouts/gaminglayout.tpl");
        var gaming = screen.GetComponent<SlotGamingLayout<TGame>>()!;
        // Each field is compared with the node found by path, which catches two animators of the
        // same type being swapped.
        Assert.Same(screen.Find("Makers")!.GetComponent<Animator>(), gaming.AnimMakers);
        Assert.Same(screen.Find("Left")!.GetComponent<Animator>(), gaming.AnimLeft);
        Assert.Same(screen.Find("Right")!.GetComponent<Animator>(), gaming.AnimRight);
        Assert.Same(screen.Find("Size")!.GetComponent<Animator>(), gaming.AnimSize);
        Assert.Same(screen.Find("OverPanel"), gaming.OverPanel);
        Assert.Same(screen.Find("OverPanel/BtnNext")!.GetComponent<Button>(), gaming.BtnNext);
        Assert.NotNull(gaming.NowTotalScore);
        Assert.NotNull(gaming.NowGetlScore);
        Assert.NotNull(gaming.NowWinScore);
        Assert.Same(screen.Find("TxtResult")!.GetComponent<Text>(), gaming.TxtResult);

        var boson = gaming.Boson!;
        Assert.Same(screen.Find("Boson")!.GetComponent<SlotGamingBoson<TGame>>(), boson);
        // Empty slots are left out of the count, so six faces must really be assigned.
        Assert.Equal(6, boson.AllBoson.Count(s => s is not null));
        Assert.Equal([screen.Find("Boson/Dice1")!.GetComponent<Image>(), screen.Find("Boson/Dice2")!.GetComponent<Image>()], boson.Boson);
        // Number of ways to throw each sum from 2 to 12 with two dice when their order is ignored.
        // Sum 7 has 1+6, 2+5 and 3+4, so 3; sum 12 has only 6+6, so 1. The eleven entries add up
        // to 21, the number of different pairs.
        int[] pairs = [1, 1, 2, 2, 3, 3, 3, 2, 2, 1, 1];
        Sprite[][] pictures = [boson.Num2, boson.Num3, boson.Num4, boson.Num5, boson.Num6, boson.Num7, boson.Num8, boson.Num9, boson.Num10, boson.Num11, boson.Num12];
        Assert.Equal(pairs, pictures.Select(p => p.Count(s => s is not null)));
        // A picture is named by its two faces, and the sequence 25, 16, 34 is fixed by position,
        // not sorted.
        Assert.Equal(["25", "16", "34"], boson.Num7.Select(s => s.Name));

        var size = screen.Find("Size")!.GetComponent<SlotGamingSize<TGame>>();
        // Each choice button carries two calls in a set order: first the click method on the dice
        // screen, then the flag on the size panel.
        foreach (var (button, method, flag) in new[] { ("BtnBig", "ClickBig", "Big"), ("BtnSmall", "ClickSmall", "Small"), ("BtnEquals", "ClickEquals", "Equals") })
        {
            var calls = screen.Find("Size/" + button)!.GetComponent<Button>()!.OnClick.Calls;
            // The cast to Component gives both tuples the same element type, so they can be
            // compared with the calls' targets.
            Assert.Equal([(gaming as Component, method), (size, flag)], calls.Select(c => (c.Target, c.MethodName)));
        }
        Assert.Equal("Next", Call(screen.Find("OverPanel/BtnNext")!).MethodName);
        Assert.Equal("Exit", Call(screen.Find("OverPanel/BtnExit")!).MethodName);
    }

    [Fact]
    public void The_win_panel_shows_its_count_in_Txt()
    {
        var panel = SlotPacksTests<TGame>.Make(1, "1/prefabs/layouts/winscorelayout.tpl").GetComponent<SlotWinScorePanel<TGame>>()!;
        Assert.Same(panel.Object.Find("Txt")!.GetComponent<Text>(), panel.Txt);
        Assert.Equal(1f, panel.WaitSecond);
    }

    [Fact]
    public void The_log_pages_find_their_buttons_page_template_grids_lines_and_texts()
    {
        var screen = SlotPacksTests<TGame>.Make(1, "1/prefabs/layouts/historyeffectlayout.tpl");
        var log = screen.GetComponent<SlotHistoryEffectLayout<TGame>>()!;
        // Init is called by hand, and the fields checked from here on are read only after it.
        log.Init();
        Assert.NotNull(log.btnBack);
        Assert.NotNull(log.btnLeft);
        Assert.NotNull(log.btnRight);
        Assert.NotNull(log.haveDataGo);
        Assert.NotNull(log.noDataGo);
        // The page template whose children, cells and texts are looked up by path below.
        var page = log.surrogateMother!;
        Assert.Equal(["MoveItems", "ResultItems", "Lines", "DownScore", "GameData"], ChildNames(page));
        // Cells are numbered 0 to 14 in both grids, and only the result grid has a winning mark
        // beside the picture.
        for (var k = 0; k < 15; k++)
        {
            Assert.NotNull(page.Find($"MoveItems/Item{k}/NowImg")!.GetComponent<Image>());
            Assert.NotNull(page.Find($"ResultItems/Item{k}/NowImg")!.GetComponent<Image>());
            Assert.NotNull(page.Find($"ResultItems/Item{k}/WinningImg"));
        }
        for (var i = 0; i < 9; i++) Assert.NotNull(page.Find($"Lines/Line{i}/Hit"));
        foreach (var t in new[] { "DownScore/TxtGetScore", "DownScore/TxtTotalScore", "DownScore/TxtScore", "DownScore/TxtLine",
                     "GameData/TextSite", "GameData/TextFull", "GameData/TextBeforeCoins", "GameData/TextAfterCoins", "GameData/TextMarioData" })
            Assert.NotNull(page.Find(t)!.GetComponent<Text>());
        // the bonus-game count of the slot game's pages only
        Assert.Equal(!IsTwin, page.Find("GameData/TextMarioCount") is not null);
    }

    [Fact]
    public void The_selection_screen_has_the_header_four_room_buttons_the_exit_and_a_four_page_help_pager_and_the_logo_an_animator()
    {
        var screen = SlotPacksTests<TGame>.Make(0, "0/prefabs/selectlevellayout.tpl");
        var select = screen.GetComponent<SlotSelectLayout<TGame>>();
        Assert.NotNull(select);
        Assert.NotNull(screen.Find("UserData")!.GetComponent<SlotUserData<TGame>>());
        foreach (var name in new[] { "UserHead", "UserNick", "UserGold", "UserGold (1)", "UserDiamond" })
            Assert.NotNull(screen.Find("UserData/" + name));
        Assert.NotNull(screen.Find("ExitButton")!.GetComponent<Button>());
        for (var level = 0; level < 4; level++)
        {
            // All four room buttons share one method and differ only in the stored integer:
            // BtnLevel2 must pass 2. Comparing the argument kind as well rules out a call that
            // holds the number but does not pass it as an integer.
            var call = Call(screen.Find("Rooms/BtnLevel" + level)!);
            Assert.Equal((select, "OnClick_Level", PersistentArgument.Int, level), (call.Target, call.MethodName, call.Argument, call.IntArgument));
        }
        var help = screen.Find("Help")!;
        Assert.NotNull(help.GetComponent<SlotInstructions<TGame>>());
        var scroll = help.GetComponent<ScrollRect>()!;
        // The pager has to scroll the same node whose children are the pages, and only sideways.
        Assert.Same(help.Find("Viewport/Content")!.Transform, scroll.Content);
        Assert.Equal((true, false), (scroll.Horizontal, scroll.Vertical));
        Assert.Equal(["Page0", "Page1", "Page2", "Page3"], ChildNames(help.Find("Viewport/Content")!));
        var logo = SlotPacksTests<TGame>.Make(0, "0/prefabs/startlogo.tpl");
        Assert.Equal("StartLogo", logo.Name);
        Assert.NotNull(logo.GetComponent<Animator>());
    }

    /// <summary>A picture of a pack as its pixels.</summary>
    private static SkiaSharp.SKBitmap Pixels(int part, string path)
    {
        var sprite = Part(part).LoadAsset<Sprite>(Main + path)!;
        return SkiaSharp.SKBitmap.Decode(sprite.Texture.EncodedBytes!);
    }

    /// <summary>
    /// Counts the pixels that pass the test inside a rectangle given as fractions of the picture;
    /// the defaults cover all of it. Start edges are included and end edges are not: 0.2 to 0.8 of
    /// a picture 100 wide covers columns 20 to 79.
    /// </summary>
    private static int Count(SkiaSharp.SKBitmap b, Func<SkiaSharp.SKColor, bool> test, float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
    {
        var n = 0;
        for (var y = (int)(y0 * b.Height); y < (int)(y1 * b.Height); y++)
            for (var x = (int)(x0 * b.Width); x < (int)(x1 * b.Width); x++)
                if (test(b.GetPixel(x, y))) n++;
        return n;
    }

    [Theory]
    [InlineData("1/image/game/icon")]
    [InlineData("0/image/help/icon")]
    public void A_symbol_is_its_shape_on_its_tile_with_no_figures_written_on_it(string folder)
    {
        for (var i = 0; i < global::Content.Selvat.SelvatArt.SymbolCount; i++)
        {
            // The folder's first character is the part number, so it also decides which pack to
            // open.
            using var picture = Pixels(folder.StartsWith('0') ? 0 : 1, $"{folder}/{i}.png");
            // the figures were white strokes in the corner; no symbol is drawn in white
            Assert.True(Count(picture, c => c is { Red: > 230, Green: > 230, Blue: > 230, Alpha: > 200 }) == 0, $"symbol {i} has white marks");
        }
    }

    [Theory]
    [InlineData("bibei_btn")]
    [InlineData("bibei_btnnor")]
    public void The_double_up_faces_are_plain_under_their_label(string face)
    {
        using var picture = Pixels(1, $"1/image/game/button/{face}.png");
        // The centre pixel serves as the reference colour, so the test does not depend on which
        // colour a face is painted in.
        var middle = picture.GetPixel(picture.Width / 2, picture.Height / 2);
        // Adds up the differences in red, green and blue and ignores alpha. A pixel off by 7 in
        // each channel (21) is still near, one off by 8 in each (24) is not, which leaves room for
        // slight shading.
        static bool Near(SkiaSharp.SKColor a, SkiaSharp.SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 24;
        // where the label 比倍 is written (the middle of the face, 130 of 150 wide, 40 high) the face is one colour
        Assert.Equal(0, Count(picture, c => !Near(c, middle), 0.2f, 0.37f, 0.8f, 0.63f));
    }

    [Fact]
    public void The_help_names_the_wild_and_the_scatter_by_their_pictures_not_by_numbers()
    {
        var screen = SlotPacksTests<TGame>.Make(0, "0/prefabs/selectlevellayout.tpl");
        var text = screen.Find("Help/Viewport/Content/Page1/Text")!.GetComponent<Text>()!.Value;
        // the twin has no bonus round to win
        Assert.Equal(IsTwin ? "星星可代替任意普通图案" : "星星可代替任意普通图案；三个及以上圆环赢得小玛丽", text);
        // Matches the digits 0 to 9 only, so the written numeral 三 in the text is allowed.
        Assert.DoesNotMatch("[0-9]", text);
        // The titles are read in page order, so swapped pages fail too.
        var pages = screen.Find("Help/Viewport/Content")!.Children.Select(p => p.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(IsTwin ? ["九条线", "百搭", "彩金", "比倍"] : ["九条线", "百搭与散布", "小玛丽", "比倍"], pages);
    }

    [Fact]
    public void The_dice_plate_shows_the_thrown_sum_not_the_dice_again()
    {
        // the dice faces stand beside the plate; the plate itself carries no pips
        using var plate = Pixels(1, "1/image/gaming/pair/34.png");
        using var face = Pixels(1, "1/image/gaming/dice/4.png");
        static bool Pip(SkiaSharp.SKColor c) => c is { Red: < 60, Green: < 60, Blue: < 60, Alpha: > 200 };
        // The control for the next line: unless the dark-pixel test finds pips on a real die face,
        // finding none on the plate would prove nothing.
        Assert.True(Count(face, Pip) > 0);
        Assert.Equal(0, Count(plate, Pip));
    }

    [Fact]
    public void The_scene_template_holds_the_canvas_and_the_scene_controller()
    {
        var scene = SlotPacksTests<TGame>.Make(2, "2/scene.tpl");
        Assert.Equal("Scene", scene.Name);
        Assert.NotNull(scene.Find("Canvas")!.GetComponent<Canvas>());
        // The controller sits on a node below the canvas, not on the scene root.
        Assert.NotNull(scene.Find("Canvas/GameMain")!.GetComponent<SlotGameMain<TGame>>());
    }
}

/// <summary>
/// The generic base is abstract, so its tests run only through closed subclasses like this one,
/// each giving a full run for its game.
/// </summary>
public sealed class SelvatPacksTests : SlotPacksTests<Assets.Scritp.Game_Selvat.SelvatGame>;

public sealed class SelvatHandselPacksTests : SlotPacksTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;

/// <summary>The slot game's own screen: the bonus round, which the twin has not.</summary>
public sealed class SelvatBonusPackTests : EngineTest
{
    /// <summary>
    /// As in the shared tests, the copy is made under a switched-off holder, but the path always
    /// starts from the slot game's own folder.
    /// </summary>
    private static SceneObject Make(Pack pack, string path)
    {
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        return pack.LoadTemplate(BuiltPacks.Main + path)!.Instantiate(holder);
    }

    private static string[] ChildNames(SceneObject o) => o.Children.Select(c => c.Name).ToArray();

    [Fact]
    public void The_bonus_round_has_a_ring_of_24_lamps_four_inner_reels_and_its_texts()
    {
        var screen = Make(BuiltPacks.SelvatPart(1), "1/prefabs/layouts/mariolayout.tpl");
        var mario = screen.GetComponent<Selvat_MarioLayout>()!;
        var ring = screen.Find("GridItems")!;
        Assert.NotNull(ring.GetComponent<Selvat_GridItemManager>());
        Assert.Equal(24, ring.ChildCount);
        var reels = screen.Find("MoveItems")!;
        Assert.NotNull(reels.GetComponent<Selvat_MoveItemManager>());
        Assert.Equal(4, reels.ChildCount);
        // Each inner reel has the same three children, in the same order, as a cell of the main
        // table.
        Assert.All(reels.Children, c => Assert.Equal(["MoveImage", "MoveImage", "NowImg"], ChildNames(c)));
        // The method group applies the null check to each of the four text fields, so one left
        // unwired in the template fails.
        Assert.All(new[] { mario.NowTotalScore, mario.NowWinScore, mario.NowPreScore, mario.GameNumber }, Assert.NotNull);
        Assert.Equal(1f, mario.WaitSecond);
    }
}
