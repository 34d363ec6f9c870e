/*
 * Checks the built Fenla packs in three ways: by name and size, by the pixels themselves, and by
 * template structure. Catalogue computes the expected pictures, and Picture finds one through
 * Names and decodes it from part 1. The pixel helpers then measure which way a figure faces and
 * how well the outlines in the body file cover the fish. The template tests make objects from
 * parts 0, 1 and 2 and look up children and components. The lookup helpers not declared here come
 * from the base class, which is given the prefix, game number, parts and builder.
 */
using System.Globalization;
using Assets.Code.Fenla;
using Content.Fenla;
using Content.Fish;
using Engine;
using Engine.UI;
using Game_Pasik.GameManager.Gdx;
using SkiaSharp;

namespace Tests.Content;

/// <summary>
/// The Fenla packs as the game reads them: the same bytes on every build, every picture and sound of the
/// table's catalogue by its name and at its native size, fish facing -x and cannons pointing +y, a convex
/// hit outline for every kind that matches its picture, and templates with the children the game looks up.
/// </summary>
public sealed class FenlaPacksTests() : FishPacksTest(BuiltPacks.FenlaMain, 10, BuiltPacks.FenlaParts, FenlaPacks.Build)
{
    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. A name that is not in the pack
    /// throws at the lookup, before anything is decoded.
    /// </summary>
    private SKBitmap Picture(string name)
    {
        var path = Names[(name.ToLowerInvariant(), AssetKind.Texture)];
        return SKBitmap.Decode(Part(1).LoadAsset<byte[]>(path));
    }

    /// <summary>Every sprite name of the catalogue, with its native size.</summary>
    public static TheoryData<string, int, int> Catalogue()
    {
        // Besides the fish frames there are 3 + 5 + 5 + 40 + 20 + 32 + 27 + 7 + 2 = 141 pictures,
        // which leaves 426 fish frames in the 567 the next test expects.
        var data = new TheoryData<string, int, int>();
        for (var n = 1; n <= 3; n++) data.Add("GameBG_" + n, 1366, 768);
        for (var n = 0; n <= 4; n++) data.Add("Battery_" + n, FishArt.CannonSize(n).W, FishArt.CannonSize(n).H);
        foreach (var kind in FishFigures.Kinds)
        {
            // A kind without frame counts adds no pictures to the catalogue, so it is passed over
            // here.
            if (!FishFigures.FrameCounts.TryGetValue(kind.Id, out var counts)) continue;
            for (var i = 0; i < counts.Swim; i++) data.Add($"Fish_{kind.Id}_0_{i}", kind.Width, kind.Height);
            for (var i = 0; i < counts.Death; i++) data.Add($"Fish_{kind.Id}_1_{i}", kind.Width, kind.Height);
        }
        for (var n = 0; n <= 4; n++) data.Add("BatteryFlower_" + n, 64, 64);
        // 5 looks x 4 seats x 2 frames make 40 names; seat and frame do not affect the size.
        for (var look = 1; look <= 5; look++)
        for (var seat = 0; seat < 4; seat++)
        for (var i = 0; i < 2; i++)
            data.Add($"Bullet_{look}_{seat}_{i}", FishArt.BulletSize(look).W, FishArt.BulletSize(look).H);
        for (var look = 1; look <= 5; look++)
        for (var i = 0; i < 4; i++)
            data.Add($"Net_{look}_{i}", FishArt.NetSize(look).W, FishArt.NetSize(look).H);
        for (var n = 0; n < 32; n++) data.Add("Water_" + n, 192, 108);
        for (var n = 0; n < 27; n++) data.Add("LockFish_" + n, FishArt.IconSize, FishArt.IconSize);
        for (var n = 1; n <= 7; n++) data.Add("Coins_" + n, FishArt.CoinSize, FishArt.CoinSize);
        for (var n = 0; n < 2; n++) data.Add("Circle_" + n, FishArt.RingSize, FishArt.RingSize);
        return data;
    }

    [Fact]
    public void The_game_pack_holds_all_604_pictures_and_clips_the_catalogue_loads()
    {
        var data = Catalogue();
        // Fixes the number of pictures, so a group lost from Catalogue cannot pass unnoticed in
        // the loop below, which checks only the rows it is given.
        Assert.Equal(567, data.Count());
        foreach (var row in data)
        {
            var name = (string)row[0];
            Assert.True(Names.ContainsKey((name.ToLowerInvariant(), AssetKind.Texture)), name);
        }
        var load = new Fenla_NewLoad();
        foreach (var clip in load.musicNames.Concat(load.soundList))
            Assert.True(Names.ContainsKey((clip.ToLowerInvariant(), AssetKind.Audio)), clip);
        foreach (var template in new[] { "button", "gamelayout" })
            Assert.True(Names.ContainsKey((template, AssetKind.Template)), template);
    }

    [Fact]
    public void Each_picture_has_its_native_size()
    {
        var wrong = new List<string>();
        // Walks all rows in a single test and gathers the mismatches, so one failure message shows
        // every picture with the wrong size.
        foreach (var row in Catalogue())
        {
            var (name, width, height) = ((string)row[0], (int)row[1], (int)row[2]);
            using var picture = Picture(name);
            if ((picture.Width, picture.Height) != (width, height)) wrong.Add($"{name}: {picture.Width} x {picture.Height}");
        }
        Assert.Empty(wrong);
    }

    /// <summary>The mean x of the picture's pixels that are close to white (the fish's eye).</summary>
    private static double EyeX(SKBitmap b)
    {
        double sum = 0;
        var count = 0;
        for (var y = 0; y < b.Height; y++)
        for (var x = 0; x < b.Width; x++)
        {
            var c = b.GetPixel(x, y);
            // The strict limits keep out pale body colours and half-transparent edge pixels, which
            // would pull the mean away from the eye.
            if (c is { Alpha: > 200, Red: > 245, Green: > 245, Blue: > 245 })
            {
                sum += x;
                count++;
            }
        }
        // NaN sorts below every number in .NET comparisons, so a picture with no white pixel fails
        // the range check of the caller instead of passing as x = 0.
        return count == 0 ? double.NaN : sum / count;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(13)]
    [InlineData(17)]
    [InlineData(26)]
    public void Fish_face_minus_x_with_their_eyes_in_the_left_part(int kind)
    {
        using var swim = Picture($"Fish_{kind}_0_0");
        // In a picture 100 pixels wide, the mean x of the white pixels may be 35 at most.
        Assert.InRange(EyeX(swim), 0, swim.Width * 0.35);
    }

    /// <summary>The opaque width of a picture's rows from <paramref name="from"/> to <paramref name="to"/> (fractions of the height).</summary>
    private static int OpaqueWidth(SKBitmap b, double from, double to)
    {
        // Takes the largest count of opaque pixels found in any one row of the band; gaps in a row
        // are not counted. The end row is excluded: for a height of 100, 0.1 to 0.4 covers rows 10
        // to 39.
        var widest = 0;
        for (var y = (int)(b.Height * from); y < (int)(b.Height * to); y++)
        {
            var count = 0;
            for (var x = 0; x < b.Width; x++)
            {
                if (b.GetPixel(x, y).Alpha > 128) count++;
            }
            widest = Math.Max(widest, count);
        }
        return widest;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Cannons_point_up_with_the_barrel_at_the_top(int level)
    {
        using var cannon = Picture("Battery_" + level);
        // image rows run from the top: the barrel is narrow, the base wide
        Assert.True(OpaqueWidth(cannon, 0.1, 0.4) < OpaqueWidth(cannon, 0.7, 0.9) * 0.7);
    }

    [Fact]
    public void Bullets_point_minus_x_with_their_head_on_the_left()
    {
        using var bullet = Picture("Bullet_3_0_0");
        // the round head is the brightest part; the trail fades toward +x
        var columns = Enumerable.Range(0, bullet.Width).Select(x => Enumerable.Range(0, bullet.Height).Count(y => bullet.GetPixel(x, y).Alpha > 200)).ToArray();
        // Each column holds its number of nearly opaque pixels. Only the outer thirds are
        // compared, by their fullest column: at a width of 30, columns 0 to 9 against 20 to 29.
        Assert.True(columns.Take(bullet.Width / 3).Max() > columns.Skip(bullet.Width * 2 / 3).Max());
    }

    [Fact]
    public void The_body_file_has_one_convex_outline_per_kind_that_matches_its_picture()
    {
        var text = Part(1).LoadAsset<TextAsset>(Names[("fishbody", AssetKind.Text)])!.Text;
        // The lookup by name would succeed from any folder, so the full path is checked as well.
        Assert.Equal(Main + "1/fishbody.xml", Names[("fishbody", AssetKind.Text)]);
        var shapes = new Dictionary<int, Polygon>();
        Game.FishTable.FishBodies.Load(text, shapes);
        // Sorted keys must equal 0 to 26 exactly, so both a missing kind and an extra one fail.
        Assert.Equal(Enumerable.Range(0, 27), shapes.Keys.Order());
        foreach (var kind in FishFigures.Kinds)
        {
            // Vertices come as a flat array of x, y pairs, relative to the picture's centre.
            var v = shapes[kind.Id].getVertices();
            Assert.True(IsConvexCounterClockwise(v), $"kind {kind.Id}: not convex");
            // inside the picture, around its centre
            for (var i = 0; i < v.Length; i += 2)
            {
                // The halves are whole numbers, so a width of 101 allows x from -50 to 50.
                Assert.InRange(v[i], -kind.Width / 2, kind.Width / 2);
                Assert.InRange(v[i + 1], -kind.Height / 2, kind.Height / 2);
            }
            // Composite kinds are checked for convexity and bounds only; the coverage comparison
            // below is not applied to them.
            if (kind.Figure == FishFigures.Figure.Composite) continue;
            using var frame = Picture($"Fish_{kind.Id}_0_0");
            var (inside, opaqueInside, opaque) = Coverage(frame, shapes[kind.Id]);
            // The two ratios work against each other. A tiny outline inside the body passes this
            // one but fails the next, while an outline as large as the picture passes the next but
            // fails this one when much of it is transparent. For 1000 pixels inside, 750 must be
            // opaque; of 1000 opaque pixels, 550 must be inside.
            Assert.True(opaqueInside >= 0.75 * inside, $"kind {kind.Id}: the outline covers much that is not the fish ({opaqueInside}/{inside})");
            Assert.True(opaqueInside >= 0.55 * opaque, $"kind {kind.Id}: the outline misses much of the fish ({opaqueInside}/{opaque})");
        }
    }

    private static bool IsConvexCounterClockwise(int[] v)
    {
        var n = v.Length / 2;
        for (var i = 0; i < n; i++)
        {
            int ax = v[2 * i], ay = v[2 * i + 1];
            // The modulo wraps to the first vertices, so the corners at the closing edge are
            // tested too.
            int bx = v[2 * ((i + 1) % n)], by = v[2 * ((i + 1) % n) + 1];
            int cx = v[2 * ((i + 2) % n)], cy = v[2 * ((i + 2) % n) + 1];
            // The cross product of two successive edges is negative for a right turn when y points
            // up. For (0,0), (10,0), (10,10) it is 10 * 10 - 0 * 0 = 100, a left turn. Zero
            // passes, so points on a straight edge are allowed. The long casts keep the products
            // from overflowing int.
            if ((long)(bx - ax) * (cy - by) - (long)(by - ay) * (cx - bx) < 0) return false;
            // A repeated point gives a zero edge, whose cross product of 0 passes the test above,
            // so it needs its own check.
            if (ax == bx && ay == by) return false;
        }
        return true;
    }

    /// <summary>Pixels inside the outline, opaque pixels inside it and opaque pixels in all (the picture's y runs down).</summary>
    private static (int Inside, int OpaqueInside, int Opaque) Coverage(SKBitmap b, Polygon outline)
    {
        // Resets the polygon itself, since contains must work in the picture's centred
        // coordinates, not at a position or rotation left from earlier.
        outline.setPosition(0, 0);
        outline.setRotation(0);
        int inside = 0, opaqueInside = 0, opaque = 0;
        for (var y = 0; y < b.Height; y++)
        for (var x = 0; x < b.Width; x++)
        {
            var isOpaque = b.GetPixel(x, y).Alpha > 100;
            // Tests the pixel's centre, moved to the middle of the picture and with y turned
            // upward. In a 100 x 60 picture, pixel (0, 0) becomes (-49.5, 29.5).
            var isInside = outline.contains(x + 0.5f - b.Width / 2f, b.Height / 2f - y - 0.5f);
            if (isOpaque) opaque++;
            if (isInside) inside++;
            if (isInside && isOpaque) opaqueInside++;
        }
        return (inside, opaqueInside, opaque);
    }

    [Fact]
    public void The_table_has_the_layers_seats_and_templates_the_table_looks_up()
    {
        var (table, layout) = Table<Fenla_GameLayout>("FishTide");
        foreach (var cannon in Cannons<Fenla_Battery>(table))
        {
            Assert.NotNull(cannon.jinbiTra);
            Assert.NotNull(cannon.lockFishImg);
        }
        Assert.NotNull(layout.Img_Bg);
        Assert.NotNull(layout.Img_ChangeBg);
        Assert.Equal(2, layout.Img_Spray!.Length);
        Assert.NotNull(layout.EnergyCard);
        Assert.NotNull(layout.JinBi!.GetComponent<Fenla_JinBiObj>()!.fenla_fenshu);
        Assert.NotNull(layout.ZXPre);
        // The third combination has four B parts and the others three; the number drives both the
        // count and the range of holders checked below.
        foreach (var (com, bParts) in new[] { (layout.fishCom1, 3), (layout.fishCom2, 3), (layout.fishCom3, 4) })
        {
            Assert.NotNull(com!.GetComponent<Fenla_FishController>()!.Img_FishMoney);
            // Order matters here: Spin must be the first child and A the second, because the
            // holders are then taken by position.
            Assert.Equal(["Spin", "A"], com.Children.Take(2).Select(c => c.Name));
            Assert.Equal(bParts, com.Children.Count(c => c.Name.StartsWith('B')));
            // Skips Spin and takes A with the children right after it, so with 4 B parts it covers
            // children 1 to 5. Each holder must have an Image on its first child.
            Assert.All(com.Children.Skip(1).Take(1 + bParts), holder => Assert.NotNull(holder.GetChild(0).GetComponent<Image>()));
        }
    }

    [Fact]
    public void The_bar_has_every_button_the_bar_finds_and_the_pool_templates_sort_into_their_positions()
    {
        var bar = Make(1, "1/ui/button.tpl");
        // Paths are relative to the bar's root. A button moved to another parent, such as from
        // BackGound to Permanent, fails with its path as the message.
        foreach (var path in new[]
                 {
                     "BackGound/BtnAdd", "BackGound/BtnSub", "Permanent/BtnStop", "Permanent/BtnAuto", "BackGound/BtnBack",
                     "BtnPull/ButtonDownGo/ButtonDown", "BtnPull/ButtonUp", "BackGound/BtnHelp", "BackGound/BtnBank", "ExplainPanel/bg/BtnClose",
                     "BackGound/BtnAddLaunch", "BackGound/BtnReduceLaunch", "Permanent/BtnLockOff", "Permanent/BtnLockOn",
                 })
            Assert.True(bar.Find(path)?.GetComponent<Button>() is not null, path);
        Assert.NotNull(bar.GetComponent<Fenla_Button>());

        // The pool templates are expected in alphabetical order, so a new one changes the position
        // of those sorted after it.
        var order = PoolTemplateOrder();
        Assert.Equal(["arrow", "bullet", "circle", "fishcoin", "fishcontroller", "flower", "net", "score", "sycee"], order);
        // GetType makes this an exact match, where the lookup alone might not tell a derived class
        // apart.
        Assert.Equal(typeof(Fenla_Bullet), Make(1, "1/prefabs/bullet.tpl").GetComponent<Fenla_Bullet>()!.GetType());
        Assert.NotNull(Make(1, "1/prefabs/fishcontroller.tpl").GetComponent<Fenla_FishController>());
        Assert.NotNull(Make(1, "1/prefabs/score.tpl").GetComponent<Text>());
    }

    [Fact]
    public void The_select_and_scene_packs_hold_the_room_list_the_loading_bar_the_mask_and_the_scene()
    {
        var list = Make(0, "0/prefabs/selectroomlayout.tpl");
        var rooms = list.GetComponent<Fenla_SelectRoomLayout>()!;
        Assert.NotNull(rooms.UserHead);
        Assert.NotNull(rooms.UserNick);
        Assert.NotNull(rooms.UserGold);
        Assert.NotNull(list.Find("Button")!.GetComponent<Button>());
        for (var level = 0; level < 4; level++) Assert.NotNull(list.Find("SelectRoom/Level" + level.ToString(CultureInfo.InvariantCulture))!.GetComponent<Button>());
        Assert.NotNull(Make(0, "0/prefabs/loadgamelayout.tpl").GetComponent<Fenla_LoadGameLayout>()!.slider);
        Assert.NotNull(Make(0, "0/prefabs/maskpanel.tpl").GetComponent<Image>());
        var scene = Make(2, "2/scene.tpl");
        Assert.NotNull(scene.Find("Canvas")!.GetComponent<Fenla_Game_Main>());
        // Ties the canvas scaler to the field size the packs' builder declares, so the scene and
        // that value have to change together.
        Assert.Equal(FenlaPacks.Field, scene.Find("Canvas")!.GetComponent<CanvasScaler>()!.ReferenceResolution);
    }
}
