/*
 * Fills the asset catalogue from a game pack built by the tests and checks what the static
 * Fenla_Load hands out from it. The catalogue component loads its sprites and clips in a routine
 * spread over frames, and Fenla_Load reaches them through a cached reference to that component.
 * Fish sprites are handed out as copies over a shared texture, whereas collision polygons are
 * shared objects that their users move. A test that swaps the pack in MyResources.BUNDLE has to
 * call Fill again before the new assets appear.
 */
using Assets.Code.Fenla;
using Engine;
using Game_Pasik.GameManager.Gdx;

namespace Tests.Games.Fenla.Actors;

/// <summary>The catalogue's frame counts, its loading from the game pack, its hand-outs and the shared bullet and net shapes.</summary>
public sealed class FenlaCatalogueTests : FenlaActorTest
{
    /// <summary>
    /// Kinds 22, 23 and 27 show that a missing table entry gives 0 and an empty array, not null or
    /// an exception. State 0 is read through LoadFish and state 1 through LoadFishOtherState, and
    /// both must agree with the table.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 18)]
    [InlineData(26, 1, 31)]
    [InlineData(0, 1, 2)]
    [InlineData(21, 1, 29)]
    [InlineData(23, 0, 0)]
    [InlineData(22, 1, 0)]
    [InlineData(27, 0, 0)]
    public void Frame_counts_come_from_the_kind_table(int kind, int state, int count)
    {
        Assert.Equal(count, Catalogue.GetFishLenght(kind, state));
        var frames = state == 0 ? Fenla_Load.LoadFish(kind) : Fenla_Load.LoadFishOtherState(kind);
        Assert.Equal(count, frames.Length);
    }

    [Fact]
    public void Loading_takes_one_step_a_frame_over_eleven_frames_and_604_counted_loads()
    {
        var counted = 0;
        void Count(float _) => counted++;
        MyResources.isInit = true; // every counted load reports at once
        // NeedAdd is static, hence the removal in the finally block; a handler left behind would
        // be called for the loads of later tests.
        MyResources.NeedAdd += Count;
        try
        {
            var load = new SceneObject("Other").AddComponent<Fenla_NewLoad>();
            var routine = load.StartRoutine(load.InitSprite());
            // The first part of the routine has already run when StartRoutine returns, so the list
            // opens with 5 and gains one entry for each of the eleven frames.
            var perFrame = new List<int> { counted };
            while (routine.IsRunning)
            {
                World.Step(Frame);
                perFrame.Add(counted);
            }
            Assert.Equal(604, counted);
            // templates and backgrounds at once, then cannons, all fish, flashes, bullets, nets, water, locks, coins, rings, clips
            Assert.Equal(new[] { 5, 10, 436, 441, 481, 501, 533, 560, 567, 569, 604, 604 }, perFrame);
        }
        finally
        {
            MyResources.NeedAdd -= Count;
            MyResources.isInit = false;
        }
    }

    [Fact]
    public void Assets_are_found_by_name_and_handed_out_as_copies()
    {
        // The level argument counts from 0 and the names from 1, so level 2 for seat 3 yields
        // bullet_3_3.
        var frames = Fenla_Load.LoadBullet(2, 3, out var shape);
        Assert.Equal(new[] { "bullet_3_3_0", "bullet_3_3_1" }, frames.Select(f => f!.Name));
        Assert.Same(Fenla_Load.bulletPolygonList[2], shape);
        Assert.Equal(new[] { -30, -50, 30, -50, 30, 50, -30, 50 }, shape.getVertices());

        Assert.Equal(new[] { "bullet_5_0_0", "bullet_5_0_1" }, Fenla_Load.LoadBullet(4, 0, out var top).Select(f => f!.Name));
        Assert.Same(Fenla_Load.bulletPolygonList[4], top);

        var net = Fenla_Load.LoadNet(2, out var triangle);
        Assert.Equal(new[] { "net_3_0", "net_3_1", "net_3_2", "net_3_3" }, net.Select(f => f!.Name));
        Assert.Equal(new[] { -150, -150, 150, -150, 0, 150 }, triangle.getVertices());

        // An unknown seat gives null slots, whereas an unknown level throws, so callers have to
        // keep the level within 0 to 4.
        Assert.All(Fenla_Load.LoadBullet(0, 4, out _), Assert.Null); // no such seat
        Assert.Throws<KeyNotFoundException>(() => Fenla_Load.LoadBullet(5, 0, out _));

        Assert.Equal(Enumerable.Range(1, 7).Select(n => "coins_" + n), Fenla_Load.LoadCoin().Select(s => s!.Name));
        Assert.Equal(new[] { "gamebg_1", "gamebg_2", "gamebg_3" }, Fenla_Load.LoadGameBG().Select(s => s!.Name));
        Assert.Equal(new[] { 5, 32, 5, 2 }, new[]
        {
            Fenla_Load.LoadBattery().Length, Fenla_Load.LoadWater().Length, Fenla_Load.LoadBatteryFlower().Length,
            Fenla_Load.LoadCircleSprite().Length,
        });
        Assert.Equal("lockfish_26", Fenla_Load.LoadLockFish(26)!.Name);
        Assert.Equal(Enumerable.Range(1, 6).Select(n => "music_bg" + n), Fenla_Load.LoadMusicBG().Select(c => c!.Name));

        var first = Fenla_Load.LoadFish(5);
        var again = Fenla_Load.LoadFish(5);
        Assert.Equal(Enumerable.Range(0, 18).Select(i => "fish_5_0_" + i), first.Select(s => s!.Name));
        // A caller can change its sprite without altering another caller's or the catalogue's own.
        // The texture beneath is the same object, so copying does not duplicate the pixels.
        Assert.NotSame(first[0], again[0]);
        Assert.NotSame(Catalogue.FishSprite[5][0][0], first[0]);
        Assert.Same(Catalogue.FishSprite[5][0][0]!.Texture, first[0]!.Texture);

        var bar = Catalogue.GetButtonObj();
        Assert.Equal("Button", bar.Name);
        Assert.NotSame(bar, Catalogue.GetButtonObj());
        Assert.NotNull(Catalogue.GetGameLayoutObj().Find("FishSwpan"));
    }

    [Fact]
    public void A_sound_that_was_not_loaded_fails_to_the_caller()
    {
        Assert.Equal("f5", Fenla_Load.LoadSound("f5")!.Name);
        // The caller gets an exception and not a null clip, so code that plays a sound by name
        // must ask for one that was loaded.
        Assert.Throws<KeyNotFoundException>(() => Fenla_Load.LoadSound("f25"));
        Assert.Throws<KeyNotFoundException>(() => Fenla_Load.LoadSound("f19"));
    }

    [Fact]
    public void A_missing_fish_frame_is_logged_and_its_slot_stays_empty()
    {
        // The pack leaves out one frame. The array keeps its length of 3, so the other frames stay
        // at their own indexes, and users of the array must accept null in a slot.
        MyResources.BUNDLE[1] = GamePack(name => name == "Fish_3_1_2");
        Fill();
        Assert.Contains("null:Fish_3_1_2", Logged);
        var death = Fenla_Load.LoadFishOtherState(3);
        Assert.Equal(3, death.Length);
        Assert.Null(death[2]);
        Assert.NotNull(death[1]);
    }

    [Fact]
    public void Entering_again_replaces_every_frame_and_clip()
    {
        var before = Fenla_Load.LoadFish(0)[0]!.Texture;
        var clip = Fenla_Load.LoadSound("bet");
        // Pictures 8 units wide tell the new frames from the old ones.
        MyResources.BUNDLE[1] = GamePack(size: 8);
        Fill();
        var after = Fenla_Load.LoadFish(0)[0]!;
        Assert.NotSame(before, after.Texture);
        Assert.Equal(8, after.Rect.width);
        Assert.NotSame(clip, Fenla_Load.LoadSound("bet"));
        Assert.Equal(8, Fenla_Load.LoadWater()[31]!.Rect.width);
        // The number of kinds must not grow, which shows that a second fill replaces entries and
        // does not append to them.
        Assert.Equal(24, Catalogue.FishSprite.Count);
    }

    [Fact]
    public void The_catalogue_is_looked_up_on_Canvas_again_once_its_scene_is_gone()
    {
        Assert.Same(Catalogue, Fenla_Load.fenla_NewLoad);
        // The cached reference has to notice that its component is destroyed. Without a Canvas the
        // lookup throws, and it works again as soon as one carries the component.
        SceneObject.DestroyImmediate(Catalogue.Object);
        Assert.Throws<InvalidOperationException>(() => Fenla_Load.fenla_NewLoad);

        var canvas = new SceneObject("Canvas");
        var fresh = canvas.AddComponent<Fenla_NewLoad>();
        Assert.Same(fresh, Fenla_Load.fenla_NewLoad);
    }

    [Fact]
    public void Each_level_has_its_own_shape_object_shared_by_all_its_bullets()
    {
        Assert.Equal(5, Fenla_Load.bulletPolygonList.Count);
        Assert.Equal(5, Fenla_Load.netPolygonList.Count);
        // Levels 0 and 4 have equal vertices but separate objects, so moving one leaves the other
        // in place.
        Assert.NotSame(Fenla_Load.bulletPolygonList[0], Fenla_Load.bulletPolygonList[4]);
        Assert.Equal(Fenla_Load.bulletPolygonList[0].getVertices(), Fenla_Load.bulletPolygonList[4].getVertices());
        Assert.NotSame(Fenla_Load.netPolygonList[0], Fenla_Load.netPolygonList[4]);

        Fenla_Load.LoadBullet(1, 0, out var a);
        Fenla_Load.LoadBullet(1, 2, out var b);
        Assert.Same(a, b);
        // Moving the shape through one reference moves it for the whole level, so a bullet's
        // position and rotation have to be applied right before its own hit test.
        a.setPosition(300, 200);
        Assert.Equal(300, b.getX());
    }

    [Fact]
    public void The_level_0_square_is_tested_on_all_four_sides_so_a_diamond_above_it_does_not_touch_it()
    {
        var square = Fenla_Load.bulletPolygonList[0];
        // The shared square may still hold an earlier placement, so it is put back to the origin
        // first. Its top lies between the lowest points of the two diamonds, 32 and 25. For the
        // first diamond the y axis alone separates them, since the projections on the x axis and
        // the diagonals overlap; skipping that side would report a touch.
        square.setRotation(0);
        square.setPosition(0, 0);
        Assert.False(Intersector.OverlapConvexPolygons(square, new Polygon([0, 32, 10, 42, 0, 52, -10, 42])));
        Assert.True(Intersector.OverlapConvexPolygons(square, new Polygon([0, 25, 10, 35, 0, 45, -10, 35])));

        // along the x axis the square separates as before
        var beside = new Polygon([40, 0, 50, 10, 40, 20, 30, 10]);
        // The shift moves the diamond's left corner from 30 to 40, clear of the square.
        beside.setPosition(10, 0);
        Assert.False(Intersector.OverlapConvexPolygons(square, beside));
    }
}
