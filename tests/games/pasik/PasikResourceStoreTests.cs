/*
 * Checks the static Pasik store and the Pasik_NewLoad catalogue that is filled from it. Tests put
 * built packs into the slots of BUNDLE (0 select, 1 game, 2 scene), then load through MyResources
 * and watch the NeedAdd reports, the counter and the slots. Catalogue runs the loading routine to
 * its end, after which the getters can be tried. The slots, counter and subscriptions are shared
 * by the whole process, so the constructor resets the store, and Dispose removes the listeners and
 * resets it again.
 */
using Assets.Code.Default;
using Assets.Code.Pasik;
using Assets.Scritp.Game_Pasik;
using Engine;
using Engine.Audio;
using Engine.UI;
using Tests.Engine;
using Tests.Foundation;
using static Tests.Games.Pasik.PasikPacks;

namespace Tests.Games.Pasik;

/// <summary>The Pasik store and its table catalogue over packs built here: slot loads by path and short name, load counting, the select templates, unloading, the catalogue's tables and copies.</summary>
public sealed class PasikResourceStoreTests : EngineTest
{
    private readonly List<float> _reports = new();
    private readonly LogCapture _log = new();

    public PasikResourceStoreTests() => ResetStore();

    public override void Dispose()
    {
        // One removal takes off one subscription, and one of the tests subscribes Report twice.
        MyResources.NeedAdd -= Report;
        MyResources.NeedAdd -= Report;
        ResetStore();
        _log.Dispose();
        base.Dispose();
    }

    private void Report(float value) => _reports.Add(value);

    /// <summary>
    /// Before initialisation a report comes on each thirtieth load and is worth 30/600 = 0.05; 61
    /// loads give two reports and leave 1 on the counter. With a single name the expected report is
    /// 0. Once initialised, each load reports 1/600 and the counter stays at 0.
    /// </summary>
    public static TheoryData<int, int, bool, float[], int> Counts => new()
    {
        // names in the game pack, loads, store initialised, reports, count left
        { 600, 29, false, [], 29 },
        { 600, 30, false, [0.05f], 0 },
        { 600, 61, false, [0.05f, 0.05f], 1 },
        { 1, 30, false, [0f], 0 },
        { 600, 2, true, [1f / 600, 1f / 600], 0 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Game_pack_loads_report_every_thirtieth_load_or_each_one_once_initialised(int names, int loads, bool init, float[] reports, int left)
    {
        MyResources.BUNDLE[1] = TemplatePack("game", Root + "1/prefabs/bullet.tpl");
        MyResources.allAsset = Enumerable.Range(0, names).Select(i => "n" + i).ToArray();
        MyResources.isInit = init;
        MyResources.NeedAdd += Report;

        // Every second load asks for a name the pack lacks, which shows that failed loads count as
        // well.
        for (var i = 0; i < loads; i++) MyResources.LoadAsset<Template>(i % 2 == 0 ? "Bullet" : "none", 1);

        Assert.Equal(reports, _reports.ToArray());
        Assert.Equal(left, MyResources.currentIndex);
    }

    [Fact]
    public void Loads_without_a_listener_or_from_other_slots_are_not_counted_and_a_double_subscription_hears_each_report_twice()
    {
        MyResources.BUNDLE[0] = TemplatePack("select", Root + "0/selectroomlayout.tpl");
        MyResources.BUNDLE[1] = TemplatePack("game", Root + "1/prefabs/bullet.tpl");
        MyResources.allAsset = ["a", "b", "c", "d"];
        // Forty is past the thirty that make a report, so loads counted by mistake would leave 10
        // on the counter.
        for (var i = 0; i < 40; i++) MyResources.LoadAsset<Template>("Bullet", 1);
        Assert.Equal(0, MyResources.currentIndex);

        MyResources.NeedAdd += Report;
        // Now a listener is there, but the loads come from slot 0; the exact list of reports at
        // the end also proves that none was sent here.
        for (var i = 0; i < 40; i++) MyResources.LoadAsset<Template>("SelectRoomLayout", 0);
        Assert.Equal(0, MyResources.currentIndex);

        MyResources.NeedAdd += Report;
        // Initialised, one load out of four names reports 1/4, once for each of the two
        // subscriptions.
        MyResources.isInit = true;
        MyResources.LoadAsset<Template>("Bullet", 1);
        Assert.Equal([0.25f, 0.25f], _reports);
    }

    [Fact]
    public void Assets_load_by_full_path_or_short_name_of_the_fitting_kind_and_a_missing_name_is_none()
    {
        // Picture and template share the short name "circle", so only the requested type can tell
        // them apart.
        var writer = new PackWriter()
            .AddTexture(Root + "1/sprites/circle.png", Png)
            .AddTemplate(Root + "1/prefabs/circle.tpl", Tpl("Circle"))
            .AddAudio(Root + "1/sounds/vosh.wav", Wav);
        MyResources.BUNDLE[1] = Pack.LoadFromMemory(writer.ToArray(), "game");

        Assert.NotNull(MyResources.LoadAsset<Template>(Root + "1/prefabs/circle.tpl", 1));
        Assert.Equal("Circle", MyResources.LoadAsset<Template>("Circle", 1)!.Name);
        Assert.NotNull(MyResources.LoadAsset<Sprite>("Circle", 1));
        Assert.NotNull(MyResources.LoadAsset<AudioClip>("Vosh", 1));
        Assert.Null(MyResources.LoadAsset<Sprite>("Circle_9", 1));
        // An empty slot throws, while a name missing from a filled slot gives null as above;
        // callers must tell the two apart.
        Assert.Throws<InvalidOperationException>(() => MyResources.LoadAsset<Template>("Scene", 2));
    }

    [Fact]
    public void The_select_templates_are_registered_under_their_names_and_again_after_a_reload()
    {
        // The mask panel is in the pack but is not registered: InitSelect takes up certain
        // templates, not whatever the pack holds.
        MyResources.BUNDLE[0] = TemplatePack("select", Root + "0/prefabs/selectroomlayout.tpl", Root + "0/prefabs/loadgamelayout.tpl",
            Root + "0/prefabs/maskpanel.tpl");
        MyResources.InitSelect();

        Assert.True(Mervo_Resources.IsInit);
        Assert.True(MyResources.ContainsKey("SelectRoomLayout"));
        Assert.True(MyResources.ContainsKey("LoadGameLayout"));
        Assert.False(MyResources.ContainsKey("MaskPanel"));
        var copy = MyResources.Get<SceneObject>("SelectRoomLayout");
        Assert.Equal("selectroomlayout", copy.Name.ToLowerInvariant());

        // The slot is emptied before the new pack goes in; the second InitSelect then has to
        // register the name again although it has already run once.
        MyResources.Dispose(0);
        MyResources.BUNDLE[0] = TemplatePack("select", Root + "0/prefabs/selectroomlayout.tpl");
        MyResources.InitSelect();
        Assert.NotNull(MyResources.Get<SceneObject>("SelectRoomLayout"));
    }

    [Fact]
    public void Dispose_empties_one_slot_and_slot_1_clears_init_while_AllDispose_also_drops_the_group()
    {
        MyResources.BUNDLE[0] = TemplatePack("select", Root + "0/prefabs/selectroomlayout.tpl");
        MyResources.BUNDLE[1] = TemplatePack("game", Root + "1/prefabs/bullet.tpl");
        MyResources.BUNDLE[2] = TemplatePack("scene", Root + "2/scene.tpl");
        // Held in a local because the slot is null after Dispose, and the pack itself must still
        // be asked whether it was unloaded.
        var game = MyResources.BUNDLE[1]!;
        MyResources.InitSelect();
        MyResources.isInit = true;

        MyResources.Dispose(0);
        Assert.Null(MyResources.BUNDLE[0]);
        Assert.True(MyResources.isInit);
        MyResources.Dispose(0); // an empty slot: nothing
        MyResources.Dispose(1);
        Assert.False(MyResources.isInit);
        Assert.True(game.IsUnloaded);

        // Dispose(1) has just cleared the flag, so it is set again to show that AllDispose clears
        // it too. Slot 2 still holds its pack here, the other two are already empty.
        MyResources.isInit = true;
        MyResources.AllDispose();
        Assert.False(MyResources.isInit);
        Assert.All(MyResources.BUNDLE, Assert.Null);
        Assert.False(ResourcesManager.AllPerfab.ContainsKey(MyResources.ASSETS_NAME));
    }

    /// <summary>
    /// Fills slot 1 first, because the routine loads from it, then steps the world until the
    /// routine ends. The limit of 100 turns an endless routine into a failure, and the exact frame
    /// count pins how the loading is spread.
    /// </summary>
    private Pasik_NewLoad Catalogue(Pack game)
    {
        MyResources.BUNDLE[1] = game;
        var holder = new SceneObject("Canvas");
        var load = holder.AddComponent<Pasik_NewLoad>();
        var routine = load.StartRoutine(load.InitSprite());
        var frames = 0;
        while (routine.IsRunning)
        {
            World.Step(Frame);
            frames++;
            Assert.True(frames < 100, "the catalogue never finished");
        }
        Assert.Equal(11, frames); // eleven steps, each followed by one frame
        return load;
    }

    [Fact]
    public void The_catalogue_loads_417_assets_over_twelve_steps_with_the_fish_sets_of_the_frame_table()
    {
        var game = GamePack();
        MyResources.allAsset = game.GetAllAssetNames().ToArray();
        // Reports stand in for loads: with isInit set, one listener is called once per load from
        // slot 1. That gives 399 sprites, 15 clips and 3 templates, 417 in all.
        var loads = 0;
        MyResources.isInit = true; // every counted load reports
        CountHelper count = _ => loads++;
        MyResources.NeedAdd += count;
        Pasik_NewLoad load;
        try
        {
            load = Catalogue(game);
        }
        finally
        {
            // Removed even when the catalogue fails, since Dispose takes off only Report and this
            // listener would stay on the static store.
            MyResources.NeedAdd -= count;
        }
        Assert.Equal(417, loads);

        Assert.Equal(16, load.FishSprite[14][1].Length);
        Assert.Equal(9, load.FishSprite[20][0].Length);
        Assert.Equal(21, load.FishSprite[20][1].Length);
        // A kind without a second set keeps an empty array there, not a missing key, so its length
        // can be read without a check.
        Assert.Empty(load.FishSprite[3][1]);
        Assert.Equal("16|16", load.FishLenght[14]);
        // Kind 21 is one past the last; its length is 0, whereas asking for one of its sprites
        // throws.
        Assert.Equal(0, load.GetFishLenght(21, 0));
        Assert.All(load.FishSprite.Values.SelectMany(s => s.Values).SelectMany(f => f), Assert.NotNull);
        Assert.Equal(15, load.AudioClipDic.Count);
        Assert.Empty(_log.StartingWith("null:"));
    }

    [Fact]
    public void Getters_hand_out_new_copies_and_refuse_what_the_catalogue_does_not_hold()
    {
        // One frame is left out of the pack. Loading goes on, logs the name after "null:" and
        // leaves a gap that the getter refuses further down.
        var load = Catalogue(GamePack("Fish_3_0_5"));
        Assert.Contains("null:Fish_3_0_5", _log.Texts);

        // Two calls give separate sprites over one shared texture, and neither is the catalogue's
        // own, so callers can change their sprite without touching the stored one.
        var a = load.GetFishSprite<Sprite>(14, 1, 15)!;
        var b = load.GetFishSprite<Sprite>(14, 1, 15)!;
        Assert.NotSame(a, b);
        Assert.Same(a.Texture, b.Texture);
        Assert.NotSame(load.FishSprite[14][1][15], a);
        // Three ways to miss: an unknown set gives null, an unknown kind throws
        // KeyNotFoundException, and a frame that failed to load throws InvalidOperationException.
        Assert.Null(load.GetFishSprite<Sprite>(14, 2, 0));
        Assert.Throws<KeyNotFoundException>(() => load.GetFishSprite<Sprite>(21, 0, 0));
        Assert.Throws<InvalidOperationException>(() => load.GetFishSprite<Sprite>(3, 0, 5));

        // These pairs probe the edges: bullets end at set 4 and nets at set 5, and a set outside
        // the range gives null. Batteries differ, as an unknown index throws.
        Assert.NotNull(load.GetBulletSprite<Sprite>(4, 4));
        Assert.Null(load.GetBulletSprite<Sprite>(5, 0));
        Assert.NotNull(load.GetNetSprite<Sprite>(5, 3));
        Assert.Null(load.GetNetSprite<Sprite>(0, 0));
        Assert.Equal(3, load.GetBatterySprite(3).Length);
        Assert.Throws<KeyNotFoundException>(() => load.GetBatterySprite(4));
        // The pack holds four circle frames, but the getter returns two.
        Assert.Equal(2, load.GetCircleSprite().Length);
        Assert.Equal(5, load.GetBatteryFlowerSprite().Length);
        Assert.Equal(8, load.GetBigFishBubbleSprite().Length);
        Assert.Equal(7, load.GetCoinSprite().Length);
        Assert.Equal(6, load.GetGameBGSprite().Length);
        // GetGameBG returns music clips in the order of musicNames; the background pictures come
        // from GetGameBGSprite.
        Assert.Equal(load.musicNames.Select(n => load.AudioClipDic[n]), load.GetGameBG());
        Assert.NotNull(load.GetSound("Vosh"));
        Assert.Throws<KeyNotFoundException>(() => load.GetSound("Music_None"));

        var layout = load.GetGameLayoutObj();
        Assert.NotSame(layout, load.GetGameLayoutObj());
        // Finding the child shows that the template's whole tree was copied, not just its root.
        Assert.NotNull(load.GetButtonObj().Find("Body"));
        Assert.NotNull(load.GetParticleObj());
    }
}
