/*
 * Checks the built Dorvo packs against what the game's own classes expect. Pictures computes a
 * table of names and sizes from the frame counts and the art's size functions, and the first test
 * adds the load lists, looks everything up in Names and decodes each picture. The other tests make
 * templates from parts 0, 1 and 2 and search them by child path and component type. The base class
 * receives the path prefix, the game number, the cached parts and the builder, and supplies the
 * lookup helpers used here.
 */
using Assets.Code.Dorvo;
using Content.Dorvo;
using Content.Fish;
using Engine;
using Engine.UI;
using SkiaSharp;

namespace Tests.Content;

/// <summary>
/// The Dorvo packs as the game reads them: the same bytes on every build, every picture and sound the
/// catalogue's 496 loads name at its native size, the ten pool templates in their positions, and templates
/// with the children the table, the bar, the loading screen and the scene look up.
/// </summary>
public sealed class DorvoPacksTests() : FishPacksTest(BuiltPacks.DorvoMain, 7, BuiltPacks.DorvoParts, DorvoPacks.Build)
{
    /// <summary>Every picture the catalogue loads by name, with its native size.</summary>
    private static List<(string Name, int W, int H)> Pictures()
    {
        // Adds up to 3 + 3 + 393 + 5 + 24 + 20 + 7 + 4 = 459 entries; a new group here changes the
        // total the first test expects.
        var list = new List<(string, int, int)>();
        for (var n = 1; n <= 3; n++) list.Add(("GameBG_" + n, 1366, 768));
        // Names count levels from 1 but CannonSize counts from 0, so Battery_1 has the size of
        // level 0.
        for (var level = 0; level < 3; level++) list.Add(("Battery_" + (level + 1), FishArt.CannonSize(level).W, FishArt.CannonSize(level).H));
        foreach (var (kind, counts) in DorvoPacks.FrameCounts)
        {
            // The key of FrameCounts is the index into Kinds, so both must number the kinds alike.
            var spec = FishFigures.Kinds[kind];
            // In the names 0 marks a swimming frame and 1 a death frame, both numbered from 0:
            // Fish_7_1_0 is the first death frame of kind 7. All frames of a kind share one size.
            for (var i = 0; i < counts.Swim; i++) list.Add(($"Fish_{kind}_0_{i}", spec.Width, spec.Height));
            for (var i = 0; i < counts.Death; i++) list.Add(($"Fish_{kind}_1_{i}", spec.Width, spec.Height));
        }
        for (var n = 0; n <= 4; n++) list.Add(("BatteryFlower_" + n, 64, 64));
        // 3 looks x 4 seats x 2 frames make 24 names, and the size depends on the look alone.
        for (var look = 1; look <= 3; look++)
        for (var seat = 0; seat < 4; seat++)
        for (var i = 0; i < 2; i++)
            list.Add(($"Bullet_{look}_{seat}_{i}", FishArt.BulletSize(look).W, FishArt.BulletSize(look).H));
        for (var look = 1; look <= 5; look++)
        for (var i = 0; i < 4; i++)
            list.Add(($"Net_{look}_{i}", FishArt.NetSize(look).W, FishArt.NetSize(look).H));
        for (var n = 1; n <= 7; n++) list.Add(("Coins_" + n, FishArt.CoinSize, FishArt.CoinSize));
        for (var n = 0; n < 4; n++) list.Add(("Circle_" + n, FishArt.RingSize, FishArt.RingSize));
        return list;
    }

    [Fact]
    public void The_game_pack_holds_every_one_of_the_catalogue_s_496_loads_at_its_native_size()
    {
        var pictures = Pictures();
        var load = new Dorvo_NewLoad();
        var clips = load.musicNames.Concat(load.soundList).ToList();
        // 2 templates, 3 backgrounds, 3 cannons, 393 fish frames, 5 flashes, 24 bullets, 20 nets, 7 coins, 4 rings, 35 clips
        Assert.Equal(393, DorvoPacks.FrameCounts.Values.Sum(c => c.Swim + c.Death));
        // 2 templates + 459 pictures + 35 clips = 496. The frame total is asserted first, so a
        // changed frame count is reported apart from a change in the other groups.
        Assert.Equal(496, 2 + pictures.Count + clips.Count);
        // Failures are collected so that one run lists every wrong picture instead of stopping at
        // the first.
        var wrong = new List<string>();
        foreach (var (name, width, height) in pictures)
        {
            // Names is keyed by lower-case name and asset kind, so the catalogue's mixed-case
            // names must be lowered before the lookup.
            if (!Names.TryGetValue((name.ToLowerInvariant(), AssetKind.Texture), out var path))
            {
                wrong.Add(name + " is missing");
                continue;
            }
            using var picture = SKBitmap.Decode(Part(1).LoadAsset<byte[]>(path));
            if ((picture.Width, picture.Height) != (width, height)) wrong.Add($"{name}: {picture.Width} x {picture.Height}");
        }
        Assert.Empty(wrong);
        Assert.All(clips, clip => Assert.True(Names.ContainsKey((clip.ToLowerInvariant(), AssetKind.Audio)), clip));
        Assert.All(["button", "gamelayout"], t => Assert.True(Names.ContainsKey((t, AssetKind.Template)), t));
        // Loaded by its full path and not through Names, which also fixes the folder the file has
        // to be in.
        Assert.NotNull(Part(1).LoadAsset<TextAsset>(Main + "1/fishbody.xml"));
    }

    [Fact]
    public void The_table_and_bar_have_what_they_look_up_and_the_ten_pool_templates_sort_into_their_positions()
    {
        var (table, layout) = Table<Dorvo_GameLayout>();
        // This table must not have a FishTide child, unlike the Fenla table, whose test passes
        // that name to Table.
        Assert.Null(table.Find("FishTide"));
        foreach (var cannon in Cannons<Dorvo_Battery>(table))
        {
            Assert.NotNull(cannon.Txt_FishScore);
            Assert.NotNull(cannon.Img_MarginLight);
            Assert.NotNull(cannon.Anim_FishRecover);
        }
        Assert.NotNull(layout.Img_Bg);
        Assert.Equal(2, layout.Img_Spray!.Length);

        var bar = Make(1, "1/ui/button.tpl");
        foreach (var path in new[]
                 {
                     "BackGound/BtnAdd", "BackGound/BtnSub", "BackGound/BtnStop", "BackGound/BtnAuto", "BackGound/BtnBack", "BackGound/BtnHelp",
                     "BackGound/BtnBank", "BtnPull/ButtonDownGo/ButtonDown", "BtnPull/ButtonUp", "ExplainPanel/bg/BtnClose",
                 })
            Assert.True(bar.Find(path)?.GetComponent<Button>() is not null, path);
        Assert.NotNull(bar.GetComponent<Dorvo_Button>());

        // The expected order is alphabetical, and the actors below pair with it by index, for
        // example actors[4], Dorvo_Coin, with "fishcoin". A template added or renamed shifts the
        // positions after it, so both lists must change together.
        var order = PoolTemplateOrder();
        Assert.Equal(["arrow", "bullet", "circle", "explode", "fishcoin", "fishcontroller", "flower", "net", "score", "sycee"], order);
        Type[] actors = [typeof(Dorvo_Arrow), typeof(Dorvo_Bullet), typeof(Dorvo_Circle), typeof(Dorvo_Explode), typeof(Dorvo_Coin),
            typeof(Dorvo_FishController), typeof(Dorvo_Flower), typeof(Dorvo_Net), typeof(Dorvo_Score), typeof(Dorvo_Sycee)];
        // Compares exact types, so a component of a class derived from the expected actor would
        // not count.
        for (var i = 0; i < order.Length; i++)
            Assert.Contains(Make(1, $"1/prefabs/{order[i]}.tpl").Components, c => c.GetType() == actors[i]);
    }

    [Fact]
    public void The_select_and_scene_packs_hold_the_room_list_the_loading_screen_with_its_bar_flares_and_dots_the_mask_and_the_scene()
    {
        var list = Make(0, "0/prefabs/selectroomlayout.tpl");
        var rooms = list.GetComponent<Dorvo_SelectRoomLayout>()!;
        Assert.NotNull(rooms.UserGold);
        for (var level = 0; level < 4; level++) Assert.NotNull(list.Find("SelectRoom/Level" + level)!.GetComponent<Button>());
        var loading = Make(0, "0/prefabs/loadgamelayout.tpl");
        Assert.NotNull(loading.GetComponent<Dorvo_LoadGameLayout>());
        var slider = loading.Find("LoadSlider")!;
        Assert.Equal(Image.ImageType.Filled, slider.GetComponent<Image>()!.Type);
        Assert.NotNull(slider.GetComponent<Dorvo_FlareController>());
        Assert.Contains(slider.Children, c => c.GetComponent<Dorvo_Flare>() is not null);
        var dots = loading.Find("DotController")!;
        Assert.NotNull(dots.GetComponent<Dorvo_DotController>());
        // Compares the whole sequence, so the dots must be the only children and stand in the
        // order Dot_0 to Dot_5.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "Dot_" + i), dots.Children.Select(c => c.Name));
        Assert.NotNull(Make(0, "0/prefabs/maskpanel.tpl").GetComponent<Image>());
        var scene = Make(2, "2/scene.tpl");
        Assert.NotNull(scene.Find("Canvas")!.GetComponent<Dorvo_Game_Main>());
    }

    [Fact]
    public void Each_room_card_shows_its_stake_free_in_room_0_and_the_table_s_bets_as_money_in_the_others()
    {
        var list = Make(0, "0/prefabs/selectroomlayout.tpl");
        for (var level = 0; level < 4; level++)
        {
            // The expected text comes from the table rules and the game's own money formatting, so
            // a changed bet range or format fails here until the card's text agrees. Level 0
            // expects the fixed word whatever its range is.
            var room = DorvoTableRules.Room(level);
            var expected = level == 0
                ? "免费"
                : "炮值 " + Game.Default.Context.GetCoinToMoneyString(room.Min) + "-" + Game.Default.Context.GetCoinToMoneyString(room.Max);
            Assert.Equal(expected, list.Find($"SelectRoom/Level{level}/Stake")!.GetComponent<Text>()!.Value);
        }
    }
}
