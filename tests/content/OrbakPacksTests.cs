/*
 * Checks the two packs of the animal-wheel game, part 0 with the content and part 1 with the scene
 * template, from their bytes and digit pictures up to a scene whose components have woken. The
 * tests take the parts from OrbakTestPacks, and one of them builds the packs anew to compare the
 * bytes. The world, the platform and the bundles in GameItem_Orbak are shared static state, so the
 * constructor resets the first two and Dispose clears the roots and the bundles. The last test
 * depends on order: bundles first, then Populate, then one step of the world.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using Game_Orbak.Client;
using SkiaSharp;
using Tests.Engine;
using Tests.Games.Orbak;

namespace Tests.Content;

/// <summary>The animal-wheel game's content and scene packs as the builder writes them.</summary>
[Collection(EngineCollection.Name)]
public sealed class OrbakPacksTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each one and no scene
    /// left by another test is found by name.
    /// </summary>
    public OrbakPacksTests()
    {
        World.Reset();
        Platform.UseFakes();
    }

    public void Dispose()
    {
        // The roots are copied to an array first, because destroying them changes the collection
        // being walked.
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        // The bundles are static, so those set by the scene test would otherwise stay in place for
        // later tests.
        GameItem_Orbak.ForgetBundles();
    }

    [Theory]
    [InlineData("gold")]
    [InlineData("white")]
    [InlineData("time")]
    public void The_counters_zero_is_an_oval_not_an_empty_box_of_segments(string sheet)
    {
        // The path is put together from the sheet's name and the digit, so gold and 0 give
        // gold_0.png; the asset is loaded as raw bytes and decoded here.
        SKBitmap Digit(int d) => SKBitmap.Decode(OrbakTestPacks.Part(0).LoadAsset<byte[]>($"assets/uiassets/game_orbak/0/digits/{sheet}_{d}.png"));
        bool Ink(SKBitmap b, int x, int y) => b.GetPixel(x, y).Alpha > 150;
        using var zero = Digit(0);
        using var eight = Digit(8);
        // the digit's box runs from (7, 5) to (23, 45): the oval leaves its corners empty, which the segments fill
        (int X, int Y)[] corners = [(8, 6), (22, 6), (8, 44), (22, 44)];
        // The points lie one pixel inside the box, so the same four spots tell an oval from
        // segments: empty in the zero, inked in the eight.
        Assert.All(corners, p => Assert.False(Ink(zero, p.X, p.Y), $"the zero is inked at its corner {p}"));
        Assert.All(corners, p => Assert.True(Ink(eight, p.X, p.Y), $"the eight is not inked at its corner {p}"));
        // its sides, top and bottom are drawn, its middle is open
        Assert.True(Ink(zero, 8, 25) && Ink(zero, 22, 25) && Ink(zero, 15, 6) && Ink(zero, 15, 44));
        // (15, 25) is the middle of the box, from (7 + 23) / 2 and (5 + 45) / 2.
        Assert.False(Ink(zero, 15, 25));
    }

    [Fact]
    public void The_builder_gives_the_same_bytes_every_time_in_parts_11_0_and_11_1()
    {
        // The global prefix is needed because, inside Tests.Content, a plain Content would mean
        // this namespace.
        var packs = global::Content.Orbak.OrbakPacks.Build();
        Assert.Equal(["11_0.p", "11_1.p"], packs.Select(p => p.FileName));
        Assert.Equal(OrbakTestPacks.PartBytes(0), packs[0].ToBytes());
        Assert.Equal(OrbakTestPacks.PartBytes(1), packs[1].ToBytes());
        // The client and the builder each hold the template's path; if they differed, the client
        // would ask the scene part for a path it does not hold.
        Assert.Equal(OrbakScene.TemplatePath, global::Content.Orbak.OrbakPacks.SceneTemplatePath);
    }

    [Fact]
    public void The_content_part_holds_the_pictures_sounds_and_materials_and_the_scene_part_only_the_scene_template()
    {
        var content = OrbakTestPacks.Part(0);
        var scene = OrbakTestPacks.Part(1);
        Assert.Equal([OrbakScene.TemplatePath], scene.GetAllAssetNames());
        // KindOf can give null, which is not among the allowed kinds, so an asset without a kind
        // fails too.
        Assert.All(content.GetAllAssetNames(), p => Assert.Contains(content.KindOf(p), new AssetKind?[] { AssetKind.Texture, AssetKind.Audio, AssetKind.Text }));
        var materials = content.GetAllAssetNames().Where(p => content.KindOf(p) == AssetKind.Text).ToList();
        // Materials are the assets of kind Text, so a text asset put outside the 3d folder fails
        // here, and one that does not load as a material fails on the next line.
        Assert.All(materials, p => Assert.StartsWith("assets/uiassets/game_orbak/0/3d/", p, StringComparison.Ordinal));
        Assert.All(materials, p => Assert.NotNull(content.LoadAsset<global::Engine.Rendering.Material>(p)));
        // The three terms, 76 in all, are the sizes of the three sound lists that the scene test
        // counts at its end; adding a sound means changing both places.
        Assert.Equal(21 + 40 + 15, content.GetAllAssetNames().Count(p => content.KindOf(p) == AssetKind.Audio));
        Assert.All(content.GetAllAssetNames(), p => Assert.StartsWith("assets/uiassets/game_orbak/0/", p, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_its_content_part_the_scene_has_no_pictures_and_with_it_every_counter_draws_digit_pictures()
    {
        var bare = OrbakTestPacks.Part(1).LoadTemplate(OrbakScene.TemplatePath)!.Instantiate();
        Assert.All(bare.GetComponentsInChildren<Image>(true), i => Assert.Null(i.Sprite));
        SceneObject.DestroyImmediate(bare);

        var scene = OrbakTestPacks.Part(1);
        // The dependency is set before the template is loaded, so that the sprites it refers to in
        // the content part can be found.
        scene.Dependency = OrbakTestPacks.Part(0);
        var made = scene.LoadTemplate(OrbakScene.TemplatePath)!.Instantiate();
        var counters = made.GetComponentsInChildren<Text>(true).Where(t => t.SpriteSheet is not null).ToList();
        // 8 * 12 * 2 is 192, so at least 193 counters are needed; this also keeps the check below
        // from passing on an empty list.
        Assert.True(counters.Count > 8 * 12 * 2);
        // All ten digits must have a picture, as a missing one would leave a gap in the counter
        // only when that digit came up.
        Assert.All(counters, t => Assert.Equal(10, t.SpriteSheet!.Sprites.Count(s => s is not null)));
        Assert.Contains(made.GetComponentsInChildren<Image>(true), i => i.Sprite is not null);
    }

    [Fact]
    public void The_scene_has_the_named_objects_the_game_looks_up()
    {
        // The index is the part number, and both slots are filled before Populate is called.
        GameItem_Orbak._bundles[0] = OrbakTestPacks.Part(0);
        GameItem_Orbak._bundles[1] = OrbakTestPacks.Part(1);
        Assert.True(OrbakScene.Populate());
        var roots = World.Current.Roots.Select(r => r.Name).ToList();
        foreach (var name in new[] { "场景", "players", "Effect", "UI_Camera", "EventSystem", "工具", "Camera", "Directional Light" }) Assert.Contains(name, roots);
        var players = World.Current.Roots.First(r => r.Name == "players");
        // Compares the whole list in order, unlike the roots above, where others may be present;
        // the loop below relies on a canvas's position being its display number.
        Assert.Equal(Orbak_Game_Main.CanvasNames, players.Children.Select(c => c.Name));
        for (var i = 0; i < 4; i++)
        {
            var canvas = players.GetChild(i);
            Assert.Equal(i, canvas.GetComponent<Canvas>()!.TargetDisplay);
            foreach (var side in new[] { "L", "R" })
            {
                var panel = Orbak_Game_Main.FindChild(canvas, "YaFenBan_" + side)!;
                // The children at positions 5 to 8 are known by the part of their name before the
                // first underscore, so TuZi_L would count as TuZi. Moving a child in the panel
                // breaks this even if its name stays.
                Assert.Equal(["TuZi", "HouZi", "XiongMao", "ShiZi"], Enumerable.Range(5, 4).Select(c => panel.GetChild(c).Name.Split('_')[0]));
                foreach (var colour in new[] { "Red", "Green", "Yellow" })
                {
                    // Position 8 is the last of the four animals above. For each colour, the
                    // object ending in _L carries a Text on its first child, while the one ending
                    // in _R carries the Button itself.
                    Assert.NotNull(Orbak_Game_Main.FindChild(panel.GetChild(8), "Button_" + colour + "_L")!.GetChild(0).GetComponent<Text>());
                    Assert.NotNull(Orbak_Game_Main.FindChild(panel.GetChild(8), "Button_" + colour + "_R")!.GetComponent<Button>());
                }
                var bottom = Orbak_Game_Main.FindChild(panel, "DiBuDeFen_" + side)!;
                foreach (var text in new[] { "P_Text (TMP)_", "ZongFen_Text (TMP)_", "DeFen_Text (TMP)_", "QieHuan_Text (TMP)_" })
                    Assert.NotNull(Orbak_Game_Main.FindChild(bottom, text + side)?.GetComponent<Text>());
            }
            var record = Orbak_Game_Main.FindChild(canvas, "KaiPaiJiLu_Grp")!;
            Assert.Equal(2, record.ChildCount);
            foreach (var strip in record.Children)
            {
                Assert.Equal(10, strip.ChildCount);
                // The last of the ten cells stands for the rest of its strip.
                var cell = strip.GetChild(9);
                Assert.Equal(13, cell.ChildCount);
                // The specials are the cell's last child, after twelve others, and the checks
                // below reach into them by position alone, so their order is as binding as their
                // number.
                var specials = cell.GetChild(12);
                Assert.Equal(14, specials.ChildCount);
                Assert.Equal(4, specials.GetChild(2).GetChild(0).ChildCount);
                Assert.Equal((3, 3), (specials.GetChild(3).GetChild(0).ChildCount, specials.GetChild(3).GetChild(1).ChildCount));
                Assert.Equal(10, specials.GetChild(7).GetChild(1).ChildCount);
                Assert.Equal(9, specials.GetChild(11).GetChild(2).ChildCount);
                Assert.NotNull(specials.GetChild(13).GetChild(1).GetComponent<Text>());
            }
            var top = Orbak_Game_Main.FindChild(canvas, "Bonus and Time_Grp")!;
            Assert.NotNull(Orbak_Game_Main.FindChild(top, "ZuoShangJiaoDeFen"));
            Assert.True(Orbak_Game_Main.FindChild(top, "Time")!.ChildCount > 2);
            Assert.NotNull(Orbak_Game_Main.FindChild(top, "logo"));
        }
        // the cabinet's components woke, wired to the canvases
        World.Current.Step(1f / 60);
        // Read only after the step above, which wakes the components; four non-null entries match
        // the four canvases.
        Assert.Equal(4, 倒计时.Instance!.时间.Count(t => t is not null));
        Assert.All(押分版控制.Instance!.押分版, Assert.NotNull);
        Assert.All(录单.Instance!.录单框0, Assert.NotNull);
        Assert.Equal(9, 音乐管理.Instance!.源列表.Count(s => s is not null));
        Assert.Equal((21, 40, 15), (音乐管理.Instance.音乐列表.Count(c => c is not null), 音乐管理.Instance.播报.Count, 音乐管理.Instance.特殊奖项音乐.Count));
        Assert.Equal(4, 彩金类.Instance!.彩金.Count);
        // The boxes must exist and start hidden; a null one would throw here.
        Assert.All(玩家互动.Instance!.故障显示框, b => Assert.False(b!.ActiveSelf));
        Assert.NotNull(转盘.Instance);
        Assert.NotNull(结算.Instance);
    }
}
