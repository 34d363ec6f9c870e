/*
 * Drives Fenla_FishController through simulated time and reads back what the fish shows, where it
 * is and what it plays. A test builds a JSON record, spawns a fish from a template, calls Init,
 * then advances the world with World.Step and compares the results. Deaths are routines: FishDeath
 * is handed to StartRoutine, and its frames, sounds and return to the pool appear as the world
 * steps. Headings are shifted by half a turn: 180 points toward +x, 90 toward -y and 0 toward -x.
 */
using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.UI;
using Game_Pasik.GameManager.Gdx;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla.Actors;

/// <summary>The fish actor: swim frames, movement and turning, death frames and sounds, composite fish, rings and shapes.</summary>
public sealed class FenlaFishTests : FenlaActorTest
{
    /// <summary>A frame long enough for exactly one swim step at 0.15 s.</summary>
    private const float Tick = 0.16f;

    private readonly SceneObject _template;

    public FenlaFishTests() => _template = ActorTemplate<Fenla_FishController>("Fish");

    /// <summary>
    /// Builds a full ten-key record whose defaults keep the fish still: speed 0, no turning, and a
    /// heading of 180 that already points from (683, 384) at the target (1366, 384). Tests pass
    /// just the values they are about.
    /// </summary>
    private static JObject Record(int kind, float x = 683, float y = 384, float angle = 180, int speed = 0, int turn = 0,
        int tx = 1366, int ty = 384, int props = 0, int code = 7) =>
        new()
        {
            ["I"] = kind, ["P"] = props, ["S"] = speed, ["C"] = code, ["A"] = angle, ["AS"] = turn, ["TX"] = tx, ["TY"] = ty,
            ["X"] = x, ["Y"] = y,
        };

    /// <summary>
    /// Spawn can hand back a fish that died earlier in the same test, so state that Init leaves
    /// alone carries over. The code is not a parameter here and stays 7.
    /// </summary>
    private Fenla_FishController Fish(int kind, float x = 683, float y = 384, float angle = 180, int speed = 0, int turn = 0,
        int tx = 1366, int ty = 384, int props = 0)
    {
        var fish = Spawn<Fenla_FishController>(Fenla_FishController.PoolName, _template);
        fish.Init(Record(kind, x, y, angle, speed, turn, tx, ty, props));
        return fish;
    }

    private static string Shown(Fenla_FishController fish) => fish.Img_Fish!.Sprite!.Name;

    private List<string> Frames(Fenla_FishController fish, int ticks, float dt = Tick)
    {
        var shown = new List<string>();
        for (var i = 0; i < ticks; i++)
        {
            World.Step(dt);
            shown.Add(Shown(fish));
        }
        return shown;
    }

    [Fact]
    public void Swim_frames_run_up_and_down_showing_the_end_frames_twice()
    {
        var fish = Fish(0);
        Assert.Equal("fish_0_0_0", Shown(fish));
        // Ten ticks make 1.6 s, ten intervals of 0.15 s with 0.1 s over, so each tick moves one
        // frame even if remainders add up. After the opening 0 the run is 1 2 3, 3 2 1, 1 2 3: the
        // frames doubled at the turns are 3 and 1.
        Assert.Equal(new[] { 1, 2, 3, 3, 2, 1, 1, 2, 3, 3 }.Select(i => "fish_0_0_" + i), Frames(fish, 10));
        Assert.Equal(7, fish.Code);
        Assert.True(fish.isRun);
        Assert.Equal(0.15f, fish.nextTime);
    }

    [Fact]
    public void A_fish_swims_along_its_heading_at_its_speed()
    {
        // Sixty steps make one second, so a speed of 120 carries x from 100 to 220. The target
        // lies straight ahead, which leaves the turn rate nothing to do.
        var fish = Fish(1, x: 100, y: 384, angle: 180, speed: 120, turn: 90, tx: 1366, ty: 384);
        World.Step(1f / 60, 60);
        Assert.Equal(220, fish.X, 1);
        Assert.Equal(384, fish.Y, 3);
        Assert.Equal(180, fish.Rotation, 3);

        // a heading of 90 goes down the field
        var down = Fish(1, x: 500, y: 500, angle: 90, speed: 60, tx: 500, ty: 0, turn: 90);
        World.Step(1f / 60, 30);
        Assert.Equal(500, down.X, 2);
        Assert.Equal(470, down.Y, 1);
    }

    /// <summary>
    /// A step turns at most 90 * 0.1 = 9 degrees, and a smaller remainder is taken whole. From 10
    /// toward 350 the fish goes to 1, then 1 - 9 = -8 wraps to 352, then the last 2 degrees land on
    /// 350. From 200 the gap of 5 closes at once.
    /// </summary>
    public static TheoryData<float, float, float[]> Turns => new()
    {
        // start heading, heading toward the target, headings after three 0.1 s steps at 90 degrees a second
        { 10, 350, [1, 352, 350] },
        { 350, 10, [359, 8, 10] },
        { 100, 120, [109, 118, 120] },
        { 200, 195, [195, 195, 195] },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Turning_takes_the_short_way_and_wraps_at_360(float start, float toward, float[] headings)
    {
        var fish = Fish(2, angle: start, turn: 90);
        // Undoes the half-turn shift to put the target 1000 units away along the wanted heading:
        // 350 becomes 170 degrees, a point far toward -x and slightly toward +y.
        var rad = (toward - 180) * MathF.PI / 180;
        fish.TargetX = 683 + 1000 * MathF.Cos(rad);
        fish.TargetY = 384 + 1000 * MathF.Sin(rad);
        var seen = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            fish.ComputeAngle(0.1f);
            seen.Add(fish.Angle);
            Assert.Equal(fish.Angle, fish.Rotation);
        }
        Assert.Equal(headings, seen.Select(a => MathF.Round(a, 2)));
        Assert.False(fish.IsNeedChangeAngle);
    }

    /// <summary>
    /// The direction of the swim run carries into the death frames. After 1 tick it is going up,
    /// and the death shows 0, 1. After 4 ticks it has turned at frame 3 and is going down, so frame
    /// 0 takes an extra tick before the run climbs.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "fish_0_1_0", "fish_0_1_1" })] // frames stepping up when killed
    [InlineData(4, new[] { "fish_0_1_0", "fish_0_1_0", "fish_0_1_1" })] // stepping down: frame 0 twice
    public void A_killed_fish_plays_its_death_frames_and_goes_back_to_the_pool_at_the_last(int ticksBefore, string[] death)
    {
        var fish = Fish(0);
        Frames(fish, ticksBefore);
        fish.StartRoutine(fish.FishDeath(null, 100));
        Assert.False(fish.isRun);

        var shown = new List<string>();
        // The last death frame and the return to the pool fall in the same step, so the sprite is
        // read after that step too. The limit of 10 turns an endless loop into a failure.
        while (!InPool(Fenla_FishController.PoolName, fish.Object))
        {
            Assert.True(shown.Count < 10, "the fish never went back to its pool");
            World.Step(Tick);
            shown.Add(Shown(fish));
        }
        Assert.Equal(death, shown);
        Assert.Equal(0.1f, fish.nextTime);
        Assert.Contains("f0", Played());
        Assert.False(fish.Object.ActiveSelf);
    }

    [Fact]
    public void A_killed_fish_held_by_the_table_keeps_swimming_and_does_not_die()
    {
        var fish = Fish(0);
        fish.isRun = false;
        fish.needWaiteDeel = true;
        Assert.Equal(new[] { 1, 2, 3, 3 }.Select(i => "fish_0_0_" + i), Frames(fish, 4));
        Assert.False(fish.goDie);
        Assert.Equal(683, fish.X);
    }

    [Theory]
    [InlineData(5, "fish_5_1_", 3, "f5")]
    [InlineData(-1, "fish_20_1_", 10, null)]
    public void Kind_20_dies_with_the_frames_and_sound_of_its_target_kind(int target, string frames, int count, string? sound)
    {
        var fish = Fish(20);
        // Has to be set before the death starts, which picks the frames by it. With 5 the fish
        // takes kind 5's 3 frames and sound; with -1 it uses its own 10 frames, and a log line is
        // written.
        fish.ChangeTargetId = target;
        fish.StartRoutine(fish.FishDeath(null, 0));
        World.Step(Tick);
        Assert.Equal(frames + "0", Shown(fish));
        Assert.Equal(count, fish.FishSprites.Count);
        if (sound is null) Assert.Single(Logged, l => l.StartsWith("sound----ID--20-------", StringComparison.Ordinal));
        else Assert.Contains(sound, Played());
    }

    [Fact]
    public void A_kind_25_fish_dies_silently_with_one_log_line()
    {
        var fish = Fish(25);
        fish.StartRoutine(fish.FishDeath(null, 0));
        World.Step(Tick);
        Assert.True(fish.goDie);
        Assert.Empty(Played());
        Assert.Single(Logged, l => l.StartsWith("sound----ID--25-------", StringComparison.Ordinal));
    }

    [Fact]
    public void Kinds_19_and_21_boom_half_a_second_after_the_death_starts()
    {
        var fish = Fish(19);
        fish.StartRoutine(fish.FishDeath(null, 0));
        // This step and the next three add up to 0.46 s, just short of the half second, so silence
        // is still expected. Four more reach 0.86 s.
        World.Step(Tick);
        Assert.True(fish.goDie);
        Assert.Empty(Played());
        World.Step(0.1f, 3);
        Assert.Empty(Played());
        World.Step(0.1f, 4); // the motion tool runs a wait in the frame after it ran out
        Assert.Contains("boom", Played());
    }

    [Fact]
    public void A_pooled_fish_reused_after_a_kind_16_death_swims_at_the_death_interval()
    {
        var fish = Fish(16);
        fish.StartRoutine(fish.FishDeath(null, 0));
        World.Step(Tick, 12);
        Assert.True(InPool(Fenla_FishController.PoolName, fish.Object));
        Assert.Contains("f16", Played());

        var again = Fish(0);
        Assert.Same(fish, again);
        // Cloned straight from the template, so no earlier death has touched its nextTime. Init
        // does not put a reused fish's interval back to 0.15 s, and a step of 0.145 s falls
        // between the two intervals and tells them apart.
        var fresh = SceneObject.Instantiate(_template, Field.Object);
        fresh.SetActive(true);
        var other = fresh.GetComponent<Fenla_FishController>()!;
        other.Init(Record(0));

        World.Step(0.145f);
        Assert.Equal("fish_0_0_1", Shown(again)); // 0.145 s passes its 0.14 s interval
        Assert.Equal("fish_0_0_0", Shown(other)); // but not the 0.15 s of a new fish
    }

    /// <summary>
    /// Builds the composite fish's tree by hand. Child order matters: Spin is child 0 and the
    /// holders are children 1 to 5, which is why the second loop starts at 1, and the overlay comes
    /// last. The tree stays inactive while it is put together; just the clone is activated and
    /// given a record.
    /// </summary>
    private Fenla_FishController Composite(int kind)
    {
        var root = RectTransform.Create("FishCom");
        root.Object.SetActive(false);
        root.AnchorMin = root.AnchorMax = Vector2.Zero;
        var fish = root.Object.AddComponent<Fenla_FishController>();
        RectTransform.Create("Spin", root);
        for (var i = 1; i <= 5; i++) RectTransform.Create("Holder" + i, root).Object.AddComponent<Image>(); // holders
        for (var i = 1; i <= 5; i++) RectTransform.Create("Part", root.GetChild(i)).Object.AddComponent<Image>();
        var overlay = RectTransform.Create("Money", root).Object.AddComponent<Image>();
        fish.Img_FishMoney = overlay;
        var made = SceneObject.Instantiate(root.Object, Field.Object);
        made.SetActive(true);
        var live = made.GetComponent<Fenla_FishController>()!;
        live.Init(Record(kind));
        return live;
    }

    private static string? Part(SceneObject part) => part.GetComponent<Image>()!.Sprite?.Name;

    [Fact]
    public void A_composite_fish_shows_its_parts_and_dies_with_the_kind_20_death_frames_in_its_overlay()
    {
        var fish = Composite(22);
        Assert.Equal("fish_16_0_0", Part(fish.fish1!));
        Assert.Equal(3, fish.fish2.Count);
        Assert.All(fish.fish2, p => Assert.Equal("fish_11_0_0", Part(p)));
        World.Step(Tick);
        Assert.Equal("fish_16_0_1", Part(fish.fish1!));
        Assert.NotEqual(Quaternion.Identity, fish.Object.GetChild(0).Transform.LocalRotation);

        fish.StartRoutine(fish.FishDeath(null, 0));
        var overlay = new List<string?>();
        // Kept apart so that IsDestroyed can be asked once the fish is gone: this death ends in
        // destruction, not in the pool.
        var obj = fish.Object;
        while (!obj.IsDestroyed)
        {
            Assert.True(overlay.Count < 20, "the composite fish was never destroyed");
            World.Step(Tick);
            overlay.Add(fish.Img_FishMoney!.Sprite?.Name);
        }
        Assert.Contains("music_bigprizescore", Played());
        // frames 0 to 6 of kind 20's death, then the parts of kind 11 run out of frames and the overlay stays
        var expected = Enumerable.Range(0, 7).Select(i => "fish_20_1_" + i).Concat(["fish_20_1_6", "fish_20_1_6", "fish_20_1_6"]);
        Assert.Equal(expected, overlay);
    }

    [Fact]
    public void Kind_24_has_four_b_parts()
    {
        var fish = Composite(24);
        Assert.Equal(4, fish.fish2.Count);
        Assert.Equal("fish_19_0_0", Part(fish.fish1!));
        Assert.All(fish.fish2, p => Assert.Equal("fish_10_0_0", Part(p)));
    }

    [Fact]
    public void A_ring_fish_drags_and_turns_its_ring_and_gives_it_back_at_its_death()
    {
        var ringTemplate = ActorTemplate<Fenla_Circle>("Circle");
        var fish = Fish(3, x: 400, y: 300, angle: 180, speed: 60, turn: 90, tx: 400, ty: 768, props: 1);
        // The link is set from both sides: the ring's Init takes the fish, and fish.Circle is what
        // the death later clears. The ring starts 45 units behind the fish, at 400 - 45 = 355, and
        // sits exactly on it once the world has stepped.
        var ring = Spawn<Fenla_Circle>(Fenla_Circle.PoolName, ringTemplate);
        ring.Init(fish);
        fish.Circle = ring;
        Assert.Equal((355f, 300f), (ring.X, ring.Y));
        Assert.True(fish.IsHaveCircle);

        World.Step(1f / 60, 30);
        Assert.Equal((fish.X, fish.Y), (ring.X, ring.Y));
        Assert.Equal(fish.Angle, ring.Rotation);
        Assert.NotEqual(180, fish.Angle);

        fish.StartRoutine(fish.FishDeath(null, 0));
        World.Step(Tick, 5);
        Assert.True(InPool(Fenla_Circle.PoolName, ring.Object));
        Assert.Null(fish.Circle);
        Assert.False(fish.IsHaveCircle);
    }

    [Fact]
    public void A_frozen_fish_neither_moves_nor_animates()
    {
        var fish = Fish(0, speed: 100);
        fish.SetMLS(true);
        // Unfrozen, these 0.48 s would show three frames and cover 48 units. The time is not made
        // up later: the one step after the release shows frame 1 and moves 100 * 0.16 = 16 units,
        // to 699.
        World.Step(Tick, 3);
        Assert.Equal((683f, 384f), (fish.X, fish.Y));
        Assert.Equal("fish_0_0_0", Shown(fish));
        fish.SetMLS(false);
        World.Step(Tick);
        Assert.Equal("fish_0_0_1", Shown(fish));
        Assert.Equal(699, fish.X, 1);
    }

    [Fact]
    public void A_change_steers_toward_the_new_target()
    {
        var fish = Fish(4, angle: 180, speed: 0, turn: 90);
        // The target is already dead ahead, so this call leaves IsNeedChangeAngle false, and the
        // flag seen later must come from Change. The new target lies at heading 90; at 9 degrees a
        // step the turn takes ten of the twenty calls, and the rest must not disturb the angle.
        fish.ComputeAngle(0.1f);
        Assert.False(fish.IsNeedChangeAngle);
        fish.Change(new JObject { ["AS"] = 90, ["TX"] = 683, ["TY"] = 0 });
        Assert.True(fish.IsNeedChangeAngle);
        for (var i = 0; i < 20; i++) fish.ComputeAngle(0.1f);
        Assert.Equal(90, fish.Angle, 3);
    }

    [Fact]
    public void A_record_without_a_key_or_a_kind_without_frames_fails()
    {
        var record = Record(3);
        record.Remove("S");
        var fish = Spawn<Fenla_FishController>(Fenla_FishController.PoolName, _template);
        Assert.Throws<FormatException>(() => fish.Init(record));
        Assert.Throws<FormatException>(() => fish.Init(Record(3).Also(r => r["C"] = "seven")));
        Assert.Throws<FormatException>(() => fish.Init(Record(27)));
    }

    /// <summary>
    /// The result runs below zero: (0, -1) gives -90, not 270, while (-1, 0) gives 180. The points
    /// also differ by 3 in z, which must not count.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, -90)]
    [InlineData(1, 1, 45)]
    [InlineData(-1, -1, -135)]
    [InlineData(-3, 4, 126.87)]
    public void Angle_360_is_the_direction_from_the_second_point_to_the_first(float dx, float dy, float degrees)
    {
        var to = new Vector3(10, 20, 5);
        Assert.Equal(degrees, Fenla_FishController.angle_360(to + new Vector3(dx, dy, 3), to), 2);
    }

    [Fact]
    public void A_tide_fish_of_route_4_heads_for_the_middle_of_the_canvas()
    {
        var fish = Spawn<Fenla_FishController>(Fenla_FishController.PoolName, _template);
        fish.InitFishTide(4, 55, 6, 100, 100, 100, 0);
        Assert.Equal((55, 6, 0, 0), (fish.Code, fish.ID, fish.Props, fish.AngleSpeed));
        Assert.True(fish.IsFishTide);
        Assert.Equal(fish.Angle, fish.Rotation);
        var before = Brisk_MathUtil.Dst(fish.X, fish.Y, 683, 384);
        World.Step(1f / 60, 60);
        Assert.Equal(before - 100, Brisk_MathUtil.Dst(fish.X, fish.Y, 683, 384), 0);

        var straight = Spawn<Fenla_FishController>(Fenla_FishController.PoolName, _template);
        // The start is passed as y, then x: 300, 900 puts the fish at (900, 300), and one second
        // at speed 100 takes it to (800, 300).
        straight.InitFishTide(1, 56, 6, 100, 300, 900, 0);
        World.Step(1f / 60, 60);
        Assert.Equal((800f, 300f), (MathF.Round(straight.X), straight.Y)); // heading 0 goes toward -x
    }

    [Fact]
    public void A_fish_set_again_as_another_kind_takes_that_kind_s_shape_and_a_kind_without_a_body_fails()
    {
        var fish = Fish(3);
        var kind3 = fish.Polygon!;
        // The fish's polygon shares the table's corner array and holds no copy, so writing into
        // that array would change both.
        Assert.Same(Fenla_GameLayout.FishPolygons[3].getVertices(), kind3.getVertices());
        fish.Init(Record(3, x: 100));
        Assert.Same(kind3, fish.Polygon); // the same kind keeps its own polygon

        fish.Init(Record(12));
        Assert.Same(Fenla_GameLayout.FishPolygons[12].getVertices(), fish.Polygon!.getVertices());

        // the table's shapes were read again: the fish follows the new corner list
        Fenla_GameLayout.FishPolygons[12] = new Polygon([-5, -5, 5, -5, 0, 5]);
        // The kind is still 12, so Init must notice the replaced corner list and not just a change
        // of kind.
        fish.Init(Record(12));
        Assert.Equal(new[] { -5, -5, 5, -5, 0, 5 }, fish.Polygon!.getVertices());

        Fenla_GameLayout.FishPolygons.Remove(5);
        Assert.Throws<FormatException>(() => fish.Init(Record(5)));
    }

    [Fact]
    public void A_body_shape_from_the_body_file_follows_the_fish_into_the_hit_test()
    {
        const string xml = """
            <bodydef><bodies>
              <body name="3"><fixtures><fixture><polygons>
                <polygon>-20,-10, 20,-10, 20,10, -20,10</polygon>
              </polygons></fixture></fixtures></body>
            </bodies></bodydef>
            """;
        var bodies = PolygonsFormXML.CreateInt(xml);
        var fish = Fish(3, x: 500, y: 300, angle: 90);
        fish.Polygon = new Polygon(bodies["3"].ToArray());
        // The polygon was swapped in after Init, so this call has to give it the fish's position
        // and angle. The 40 by 20 box turns by 90 degrees: corner (-20, -10) becomes (10, -20) and
        // lands on (510, 280), leaving a box from x 490 to 510 and y 280 to 320.
        fish.FishPolygonPointsMove();
        Assert.Equal(new[] { 510f, 280f, 510f, 320f, 490f, 320f, 490f, 280f },
            fish.Polygon.getTransformedVertices().Select(v => MathF.Round(v, 3)));

        var bullet = Fenla_Load.bulletPolygonList[0];
        bullet.setRotation(180);
        bullet.setPosition(500, 330);
        Assert.True(Intersector.OverlapConvexPolygons(bullet, fish.Polygon));
        bullet.setPosition(500, 400); // above the fish: the fish's own sides separate them
        Assert.False(Intersector.OverlapConvexPolygons(bullet, fish.Polygon));
    }
}

internal static class JObjectTestExtensions
{
    /// <summary>
    /// Edits the record in place and returns the same object, so the change fits inside an Init
    /// call.
    /// </summary>
    public static JObject Also(this JObject record, Action<JObject> change)
    {
        change(record);
        return record;
    }
}
