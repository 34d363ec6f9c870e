/*
 * Checks the static store of a slot game by building tiny packs in memory, putting them into
 * Store.BUNDLE and reading back what the loaders registered. Slot 0 holds the room selection, slot
 * 1 the game's layouts, sounds and pictures, and slot 2 the scene. PackOf makes the packs, Frames
 * and RunInitGame drive the loader routines by hand without a running world, and Names turns an
 * array entry into comparable text. Store and ResourcesManager are static, so the state is reset
 * before and after each test. The sealed classes at the end run the same tests once per game, with
 * IsTwin choosing the expectations that differ.
 */
using Assets.Code.Default;
using Engine;
using Engine.Audio;
using Engine.UI;
using SkiaSharp;
using SlotKit;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>The slot game's store over small packs built here: the loaders of each slot, their frame spread, the orders they rely on, and unloading.</summary>
public abstract class ResourceStoreTests<TGame> : EngineTest where TGame : ISlotGame
{
    /// <summary>
    /// Gives the static members of SlotResources&lt;TGame&gt; a short name; being abstract, it
    /// can't be instantiated.
    /// </summary>
    private abstract class Store : SlotResources<TGame>;

    private static bool IsTwin => SlotRow<TGame>.IsTwin;

    /// <summary>
    /// Lower case because the packs built here list lower-case paths, and the lookups are made with
    /// lower-case paths too.
    /// </summary>
    private static string Root => TGame.AssetFolder.ToLowerInvariant();

    private static readonly byte[] Png = EncodePng();
    /// <summary>
    /// The clip is created as "x", yet the tests expect names such as "m_enter": a loaded clip is
    /// named after its path in the pack.
    /// </summary>
    private static readonly byte[] Wav = AudioClip.Create("x", new float[100], 1, 1000).Bytes;

    /// <summary>
    /// xUnit creates a new instance for each test, so this clears whatever an earlier test class
    /// left in the static store, and Dispose clears it again afterwards.
    /// </summary>
    protected ResourceStoreTests() => Reset();

    public override void Dispose()
    {
        Reset();
        base.Dispose();
    }

    /// <summary>
    /// AllDispose empties the slots, the isInit flag and the game's group, but allAsset has to be
    /// cleared here by hand. The assets of Mervo_Resources and its IsInit flag are reset together,
    /// so the flag can't stay set for entries that are gone.
    /// </summary>
    private static void Reset()
    {
        Store.AllDispose();
        Store.allAsset = null;
        ResourcesManager.RemoveAssets(Mervo_Resources.ASSETS_NAME);
        Mervo_Resources.IsInit = false;
    }

    /// <summary>
    /// One small real image serves for each texture in the packs, since the tests compare sprite
    /// names and never pixels.
    /// </summary>
    private static byte[] EncodePng()
    {
        using var bitmap = new SKBitmap(2, 2);
        bitmap.Erase(new SKColor(10, 200, 40));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }

    /// <summary>A pack of the given paths below the game's folder, in this order; the kind follows the file ending.</summary>
    private static Pack PackOf(params string[] paths)
    {
        // Entries are written in argument order, and tests rely on that: button faces and symbol
        // templates depend on the position in the pack. A template is named after its file, so
        // "1/prefabs/itemanim0.tpl" gives "itemanim0".
        var writer = new PackWriter();
        foreach (var relative in paths)
        {
            var path = Root + relative;
            switch (AssetNames.KindOfExtension(path))
            {
                case AssetKind.Template:
                    writer.AddTemplate(path, Template.Build(AssetNames.NameOf(path), _ => { }));
                    break;
                case AssetKind.Texture:
                    writer.AddTexture(path, Png);
                    break;
                case AssetKind.Audio:
                    writer.AddAudio(path, Wav);
                    break;
                default:
                    writer.AddText(path, "x");
                    break;
            }
        }
        return Pack.LoadFromMemory(writer.ToArray(), "test");
    }

    /// <summary>Runs a routine to its end and counts the frames it waited.</summary>
    private static int Frames(System.Collections.IEnumerator routine)
    {
        // Steps the routine directly, so no engine time passes. Each yield must be null, meaning
        // one frame; a yielded wait object or nested routine fails the assert instead of being
        // counted as a single frame. A routine that ends without yielding counts 0.
        var frames = 0;
        while (routine.MoveNext())
        {
            Assert.Null(routine.Current);
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// InitGame hands the symbol templates to a callback, not to the store; the assert fails if the
    /// routine ends without making that call.
    /// </summary>
    private static Template?[] RunInitGame()
    {
        Template?[]? items = null;
        Frames(Store.InitGame(null, made => items = made));
        Assert.NotNull(items);
        return items!;
    }

    /// <summary>
    /// Reads the elements 0 to GetLength - 1 of an array entry and shows an empty element as "-",
    /// so gaps can be compared as text. A length of 0 gives an empty array.
    /// </summary>
    private static string[] Names<T>(string entry) where T : class =>
        Enumerable.Range(0, Store.GetLength(entry))
            .Select(i => Store.Get<T>(entry, i) switch
            {
                Sprite s => s.Name,
                AudioClip c => c.Name,
                null => "-",
                var other => other.ToString()!,
            })
            .ToArray();

    [Fact]
    public void The_selection_assets_of_slot_0_are_registered_under_their_table_names_and_the_hall_sound_player_is_made()
    {
        // Three of the six paths must register. The rest are decoys: "other" has no table name,
        // "selectlevellayout2" lies outside prefabs, and the second "startlogo" lies under folder
        // 1 although it is in slot 0's pack.
        Store.BUNDLE[0] = PackOf(
            "0/prefabs/selectlevellayout.tpl",
            "0/prefabs/anim/startlogo.tpl",
            "0/prefabs/other.tpl",
            "0/music/m_enter.wav",
            "0/selectlevellayout2.tpl",
            "1/prefabs/startlogo.tpl");

        Store.InitSelect();

        Assert.NotNull(SceneObject.FindInWorld(AudioManager.ObjectName));
        Assert.Equal("selectlevellayout", Store.Get<SceneObject>("SelectLevelLayout").Name);
        Assert.Equal("startlogo", Store.Get<SceneObject>("StartLogo").Name);
        Assert.Equal("m_enter", Store.Get<AudioClip>("M_enter").Name);
        Assert.False(Store.ContainsKey("other"));
        // Keys are case-sensitive: the entry is stored under "SelectLevelLayout" while the asset
        // itself keeps its lower-case file name.
        Assert.False(Store.ContainsKey("selectlevellayout"));
        Assert.Equal(3, ResourcesManager.AllPerfab[TGame.Group].Count);
    }

    [Fact]
    public void The_loaders_fail_on_an_empty_slot()
    {
        Assert.Throws<InvalidOperationException>(Store.InitSelect);
        // An iterator body runs nothing before its first MoveNext, so the routine has to be driven
        // for its exception to appear.
        Assert.Throws<InvalidOperationException>(() => Frames(Store.InitGameLayout(null)));
        Assert.Throws<InvalidOperationException>(() => Frames(Store.InitGame(null)));
        // Slot 2 exists but is empty, whereas 3 lies beyond the last slot, hence the two exception
        // types.
        Assert.Throws<InvalidOperationException>(() => Store.LoadAsset<Template>(Root + "2/scene.tpl", 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Store.LoadAsset<Template>(Root + "2/scene.tpl", 3));
    }

    [Fact]
    public void The_games_layouts_are_registered_one_frame_after_each()
    {
        // Five of these seven are layouts by name; "other" and "gamelayout2" must be passed over.
        // The twin also passes over "mariolayout", which makes its count one frame lower.
        Store.BUNDLE[1] = PackOf(
            "1/prefabs/layouts/gamelayout.tpl",
            "1/prefabs/layouts/gaminglayout.tpl",
            "1/prefabs/layouts/historyeffectlayout.tpl",
            "1/prefabs/layouts/mariolayout.tpl",
            "1/prefabs/layouts/other.tpl",
            "1/prefabs/layouts/winscorelayout.tpl",
            "1/prefabs/gamelayout2.tpl");

        // the slot game's five, the twin's four without the bonus round
        Assert.Equal(IsTwin ? 4 : 5, Frames(Store.InitGameLayout(null)));

        foreach (var name in Store.GameLayoutPrefabsName)
            Assert.Equal(name.ToLowerInvariant(), Store.Get<SceneObject>(name).Name);
        Assert.Equal(!IsTwin, Store.ContainsKey("MarioLayout"));
        // allAsset lists the whole pack, including the templates that were not registered. The
        // flag below stays false because only InitGame sets it.
        Assert.Equal(7, Store.allAsset!.Length);
        Assert.False(Store.isInit);
    }

    [Fact]
    public void While_the_game_pack_is_registered_both_game_loaders_end_at_once()
    {
        // The pack does hold a layout and a clip, so the zero frames come from the flag and not
        // from a lack of assets. That allAsset stays null shows that not even the path list was
        // read.
        Store.BUNDLE[1] = PackOf("1/prefabs/layouts/gamelayout.tpl", "1/music/m_hall.wav");
        Store.isInit = true;

        Assert.Equal(0, Frames(Store.InitGameLayout(null)));
        Assert.Equal(0, Frames(Store.InitGame(null)));

        Assert.False(ResourcesManager.AllPerfab.ContainsKey(TGame.Group));
        Assert.Null(Store.allAsset);
    }

    /// <summary>A game pack in ascending text order of its paths, as packs are built for the game.</summary>
    private static readonly string[] GamePack =
    [
        "1/image/game/begin_btn.png",
        "1/image/game/begin_btn_dis.png",
        "1/image/game/bibei_btn.png",
        "1/image/game/bibei_btnnor.png",
        "1/image/game/full_0.png",
        "1/image/game/full_1.png",
        "1/image/game/full_3.png",
        "1/image/game/getscoce_btn.png",
        "1/image/game/icon/1.png",
        "1/image/game/icon/10.png",
        "1/image/game/icon/2.png",
        "1/image/game/icon/a.png",
        "1/image/game/stop_btn.png",
        "1/image/game/stop_btndis.png",
        "1/music/a_line.wav",
        "1/music/banker/b0.wav",
        "1/music/banker/b1.wav",
        "1/music/bigandsmall/s2.wav",
        "1/music/bigandsmall/s3.wav",
        "1/music/bigandsmall/s4.wav",
        "1/music/item/i0.wav",
        "1/music/m_hall.wav",
        "1/music/sub/yaosaizi.wav",
        "1/prefabs/itemanim0.tpl",
        "1/prefabs/itemanim1.tpl",
        "1/prefabs/itemanim2.tpl",
        "1/prefabs/layouts/gamelayout.tpl",
    ];

    [Fact]
    public void The_game_pack_registers_music_sound_groups_icons_button_faces_and_banners_in_the_orders_the_screens_use()
    {
        // The pack order is deliberately awkward: icon 10 comes before 2, and full_2 is missing.
        Store.BUNDLE[1] = PackOf(GamePack);

        var items = RunInitGame();

        Assert.True(Store.isInit);
        Assert.Equal("a_line", Store.Get<AudioClip>("A_Line").Name);
        Assert.Equal("m_hall", Store.Get<AudioClip>("M_Hall").Name);
        Assert.Equal("yaosaizi", Store.Get<AudioClip>("yaosaizi").Name); // sub-folders count
        Assert.False(Store.ContainsKey("WIN"));
        Assert.Equal(["s2", "s3", "s4"], Names<AudioClip>("BigAndSmall"));
        Assert.Equal(["b0", "b1"], Names<AudioClip>("Banker"));
        // There is no gambler folder in the pack, so the group has length 0 and reading its length
        // does not throw.
        Assert.Equal(0, Store.GetLength("Gambler"));
        Assert.Equal(["i0"], Names<AudioClip>("Item"));
        // Icons are sorted by number and not by text: the pack lists 1, 10, 2, a, and the entry
        // holds 1, 2, 10, with the name that is no number last.
        Assert.Equal(["1", "2", "10", "a"], Names<Sprite>(Store.Icon));
        Assert.Equal(
            ["begin_btn", "begin_btn_dis", "bibei_btn", "bibei_btnnor", "getscoce_btn", "stop_btn", "stop_btndis"],
            Names<Sprite>("ButtonIcon"));
        Assert.Equal(["full_0", "full_1"], Names<Sprite>(Store.FullSprite)); // stops at the missing 2
        Assert.Equal(["itemanim0", "itemanim1", "itemanim2"], items.Select(t => t!.Name));
        // Symbol templates reach the caller only through the callback and get no key in the store.
        Assert.False(Store.ContainsKey("ItemAnim0"));
    }

    [Fact]
    public void The_game_pack_is_spread_over_frames_one_after_each_loaded_clip_group_and_template()
    {
        Store.BUNDLE[1] = PackOf(GamePack);

        // 3 clips, 4 groups and one frame more, the sprites, 3 templates and one frame more, 3 symbol entries
        Assert.Equal(3 + 4 + 1 + 1 + 3 + 1 + 3, Frames(Store.InitGame(null)));
    }

    [Fact]
    public void The_button_faces_follow_the_packs_order_and_missing_faces_and_banners_stay_empty()
    {
        // The faces lie in unrelated folders and in reverse text order, so neither folder nor
        // sorting can explain the result.
        Store.BUNDLE[1] = PackOf("1/a/stop_btn.png", "1/b/begin_btn.png", "1/image/game/full_1.png");

        RunInitGame();

        // The array always has seven places here: faces found fill it from the front and the rest
        // stay null.
        Assert.Equal(["stop_btn", "begin_btn", "-", "-", "-", "-", "-"], Names<Sprite>("ButtonIcon"));
        // The banner run starts at full_0, so with only full_1 present it ends before its first
        // element.
        Assert.Equal(0, Store.GetLength(Store.FullSprite));
        Assert.Equal(0, Store.GetLength(Store.Icon));
    }

    /// <summary>
    /// Each case pairs the files in pack order with the expected names, "-" being an empty entry.
    /// The expected length equals the number of positions i that hold itemanim i. In the third case
    /// these are positions 0 and 2, so two entries are made; entry 1 meets "other" and stays empty,
    /// and itemanim2 at position 2 falls outside.
    /// </summary>
    public static TheoryData<string[], string[]> Symbols => new()
    {
        {
            ["itemanim0", "itemanim1", "itemanim2", "itemanim3", "itemanim4", "itemanim5", "itemanim6", "itemanim7", "itemanim8"],
            ["itemanim0", "itemanim1", "itemanim2", "itemanim3", "itemanim4", "itemanim5", "itemanim6", "itemanim7", "itemanim8"]
        },
        // the template numbered 3 at position 4: the run stops at 3 entries
        { ["itemanim0", "itemanim1", "itemanim2", "other", "itemanim3", "itemanim4"], ["itemanim0", "itemanim1", "itemanim2"] },
        // a gap inside the matches leaves that entry empty and drops the last one
        { ["itemanim0", "other", "itemanim2"], ["itemanim0", "-"] },
        { ["other"], [] },
    };

    [Theory]
    [MemberData(nameof(Symbols))]
    public void Symbol_template_i_is_taken_only_where_it_is_the_folders_path_at_position_i(string[] files, string[] expected)
    {
        // PackOf keeps the order, so an index in files is the position in the prefabs folder that
        // the loader compares with the number.
        Store.BUNDLE[1] = PackOf(files.Select(f => "1/prefabs/" + f + Template.FileExtension).ToArray());

        var items = RunInitGame();

        Assert.Equal(expected, items.Select(t => t?.Name ?? "-"));
    }

    [Fact]
    public void The_scene_template_is_read_from_the_scene_pack_and_a_missing_asset_is_none()
    {
        Store.BUNDLE[2] = PackOf("2/scene.tpl");

        // MainPath and "Scene" carry capitals, so the whole path is lowered before the lookup.
        var scene = Store.LoadAsset<Template>((Store.MainPath + "2/Scene" + Template.FileExtension).ToLowerInvariant(), 2);

        Assert.Equal("scene", scene!.Name);
        // A path missing from a filled slot gives null, unlike an empty slot, which throws.
        Assert.Null(Store.LoadAsset<Template>(Root + "2/other.tpl", 2));
    }

    [Fact]
    public void The_hall_scene_loader_of_the_games_id_copies_the_scene_template_out_of_its_scene_pack()
    {
        // The row must be registered before the loader runs, as LoadScene knows its game only by
        // GameID.
        SlotRow<TGame>.Register();
        var template = Template.Build("Scene", root => root.Child("Reels"));
        Store.BUNDLE[2] = Pack.LoadFromMemory(new PackWriter().AddTemplate(Root + "2/scene" + Template.FileExtension, template).ToArray(), "0_2.p");
        var holder = new SceneObject("LoadScene");
        // The holder stays inactive until GameID is set, so the component does not start without
        // it.
        holder.SetActive(false);
        holder.AddComponent<LoadScene>().GameID = TGame.GameID;
        holder.SetActive(true);

        World.Step(Frame);

        var content = Assert.Single(World.Roots, r => r.Name == LoadScene.CopyName);
        // Finding the child shows that the template's content was copied and not just an empty
        // root made.
        Assert.NotNull(content.Find("Reels"));
    }

    [Fact]
    public void Unloading_a_slot_empties_it_the_game_slot_clears_the_flag_even_when_empty_and_leaving_drops_everything()
    {
        var select = PackOf("0/prefabs/selectlevellayout.tpl");
        var game = PackOf("1/music/m_hall.wav");
        var scene = PackOf("2/scene.tpl");
        Store.BUNDLE[0] = select;
        Store.BUNDLE[1] = game;
        Store.BUNDLE[2] = scene;
        Store.InitSelect();
        Store.isInit = true;

        Store.Dispose(0);
        Assert.Null(Store.BUNDLE[0]);
        Assert.True(select.IsUnloaded);
        Assert.True(Store.isInit);
        // A second Dispose of the now empty slot must pass without an exception.
        Store.Dispose(0);
        Assert.True(Store.ContainsKey("SelectLevelLayout")); // entries stay until the loaders run again

        Store.Dispose(1);
        Assert.True(game.IsUnloaded);
        Assert.False(Store.isInit);
        // The flag is set again by hand to show that Dispose(1) clears it although slot 1 no
        // longer holds a pack.
        Store.isInit = true;
        Store.Dispose(1);
        Assert.False(Store.isInit);
        Assert.Same(scene, Store.BUNDLE[2]);

        Store.isInit = true;
        Store.AllDispose();
        // The repeated call shows that AllDispose accepts empty slots. Unlike Dispose of one slot,
        // it also drops the registered group.
        Store.AllDispose();
        Assert.False(Store.isInit);
        Assert.All(Store.BUNDLE, Assert.Null);
        Assert.True(scene.IsUnloaded);
        Assert.False(ResourcesManager.AllPerfab.ContainsKey(TGame.Group));
    }

    [Fact]
    public void An_array_element_of_a_name_never_registered_in_the_group_is_none()
    {
        // Adding Icon first makes the group exist, so the next lookup tests a missing name within
        // it, and the one after tests a null element.
        Store.Add(Store.Icon, new Sprite?[] { null });

        Assert.Null(Store.Get<Sprite>("Banker", 0));
        Assert.Null(Store.Get<Sprite>(Store.Icon, 0));
        Store.Remove(Store.Icon);
        Assert.False(Store.ContainsKey(Store.Icon));
    }
}

/// <summary>
/// Test classes of one xUnit collection do not run in parallel, which the static ResourcesManager
/// state shared by both games requires.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatResourceStoreTests : ResourceStoreTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselResourceStoreTests : ResourceStoreTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
