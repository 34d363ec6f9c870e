/*
 * Plays the crocodile jackpot show on a clock that moves only when a test calls World.Step, and
 * checks what it shows, rolls, plays and logs. The constructor puts a recording audio backend, a
 * built pack and a seeded Random into static places the show reads, and Dispose replaces them, so
 * a test that wants a different pack must swap it in before it calls Play. The stage, digit and
 * angle sums are tested first as plain static calls. The later tests start a show, step it frame
 * by frame and read it through Show and Part, often with RunToEnd gathering the reel texts and
 * Holds picking out those that stood still.
 */
using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.Audio;
using Engine.UI;
using Tests.Content;
using Tests.Engine.Audio;

namespace Tests.Games.Fenla.Shows;

/// <summary>
/// The crocodile jackpot show on the hand-driven clock with the game pack that the content builder makes
/// (or that pack with pictures taken out): its pictures in turn, the beam's stop, the reels' stages and
/// final digits with their commas, and its end.
/// </summary>
public sealed class FenlaEyuCinemaTests : FenlaTest
{
    /// <summary>
    /// Keeps the name of each clip played and the volume it started at, so the tests can count
    /// ticks without a sound device.
    /// </summary>
    private readonly RecordingAudio _sounds = new();

    public FenlaEyuCinemaTests()
    {
        // The angle tests rest on this size: its centre is (683, 384), the point the beam turns
        // about and cannons are measured from.
        Screen.SetSize(1366, 768);
        AudioBackend.Current = _sounds;
        FenlaTest.ResetStore();
        MyResources.BUNDLE[1] = BuiltPacks.FenlaPart(1);
        // A fixed seed draws the same shares on each run, so a failing roll can be repeated.
        Fenla_EyuCinema.RandomSource = new Random(17);
    }

    /// <summary>
    /// The backend and the random source are static and would carry over into the next test, so
    /// they are replaced here before the base class clears up.
    /// </summary>
    public override void Dispose()
    {
        AudioBackend.Current = new SilentAudioBackend();
        Fenla_EyuCinema.RandomSource = new Random();
        FenlaTest.ResetStore();
        base.Dispose();
    }

    /// <summary>
    /// Looked up anew at each use and null once the object is gone. Tests that read the show after
    /// its end keep their own reference from before.
    /// </summary>
    private static Fenla_EyuCinema? Show => World.Current.Find(Fenla_EyuCinema.ObjectName)?.GetComponent<Fenla_EyuCinema>();

    /// <summary>
    /// Finds hidden parts too, so a result that is not null proves the part was built, not that it
    /// can be seen. Null can mean a missing part or a missing show.
    /// </summary>
    private static SceneObject? Part(string path) => World.Current.Find(Fenla_EyuCinema.ObjectName)?.Find(path);

    /// <summary>A cannon at a screen point (the table's canvas draws in screen space).</summary>
    private static RectTransform Cannon(float x, float y)
    {
        var cannon = RectTransform.Create("cannon");
        cannon.LocalPosition = new Vector3(x, y, 0);
        return cannon;
    }

    /// <summary>
    /// Holds for turns about z alone, where Z and W are the sine and cosine of half the angle. A
    /// half turn has Z = 1 and W = 0, so 2 * 90 gives 180.
    /// </summary>
    private static float ZAngle(Quaternion q) => (float)(2 * Math.Atan2(q.Z, q.W) * 180 / Math.PI);

    /// <summary>
    /// The remainder keeps the sign of its left side in C#, hence the added turn: -135 stays -135,
    /// becomes 225, and the second remainder brings sums of 360 or more back below 360.
    /// </summary>
    private static float Wrap(float degrees) => ((degrees % 360) + 360) % 360;

    private static void NearAngle(float expected, float actual, float within = 0.05f)
    {
        // Angles on either side of zero are close although their numbers are not: 359.98 and 0.01
        // differ by 359.97, and the shorter way round is 0.03.
        var off = Math.Abs(Wrap(expected) - Wrap(actual));
        Assert.True(Math.Min(off, 360 - off) < within, $"angle {actual} is not {expected}");
    }

    /// <summary>What the reels should show at each stage: every reel shown so far, padded with zeros.</summary>
    private static List<string> StageTexts(IReadOnlyList<long> stages)
    {
        var texts = new List<string>();
        // Starts past the last slot, which means no reel is shown yet.
        var shownFrom = Fenla_EyuCinema.Slots;
        foreach (var stage in stages)
        {
            var digits = Fenla_EyuCinema.DigitText(stage);
            // The minimum keeps a reel on once it has appeared. After 12 a stage of 3 would read
            // 03 in the last two slots, not a lone 3.
            shownFrom = Math.Min(shownFrom, Fenla_EyuCinema.Slots - digits.Length);
            var padded = digits.PadLeft(Fenla_EyuCinema.Slots, '0');
            // Slots left of the first shown reel become spaces. Commas are not put in, so these
            // texts match the reels only before the final amount.
            texts.Add(new string(Enumerable.Range(0, Fenla_EyuCinema.Slots).Select(p => p >= shownFrom ? padded[p] : ' ').ToArray()));
        }
        return texts;
    }

    /// <summary>Steps the show to its end, recording what the reels showed each frame (row 1, row 0) and when.</summary>
    private List<(double At, string Row1, string Row0)> RunToEnd(float maxSeconds = 40)
    {
        var seen = new List<(double, string, string)>();
        var start = World.Clock.Elapsed;
        while (Fenla_EyuCinema.IsPlaying)
        {
            // Turns a show that hangs into a failed test instead of an endless loop.
            Assert.True(World.Clock.Elapsed - start < maxSeconds, "the show did not end");
            World.Step(Frame);
            // The show may vanish during the step just made, and such a frame adds no record.
            if (Show is { } show) seen.Add((World.Clock.Elapsed - start, show.ReelText(1), show.ReelText(0)));
        }
        // The object outlives IsPlaying by a step, so this one lets it go before the caller looks
        // at the world.
        World.Step(Frame);
        return seen;
    }

    /// <summary>The texts the reels held for at least <paramref name="seconds"/>, in order.</summary>
    private static List<string> Holds(List<(double At, string Row1, string Row0)> seen, double seconds)
    {
        var holds = new List<string>();
        var i = 0;
        while (i < seen.Count)
        {
            // Runs j on to the last frame of an unbroken stretch of equal text. The same text seen
            // again later counts as a new hold.
            var j = i;
            while (j + 1 < seen.Count && seen[j + 1].Row1 == seen[i].Row1) j++;
            // The span runs from the first to the last frame with the text, which can fall a frame
            // short of the real hold, so 0.02 s is forgiven. Blank reels are left out.
            if (seen[j].At - seen[i].At >= seconds - 0.02 && seen[i].Row1.Trim().Length > 0) holds.Add(seen[i].Row1);
            i = j + 1;
        }
        return holds;
    }

    /// <summary>
    /// Each row holds the amount, the shares as drawn and the stages expected. In the last row the
    /// shares sort to 0.25, 0.5, 0.5, 0.75 and 0.8125; the second half would repeat 40,000,000 and
    /// so becomes 40,000,001. Those shares are exact in binary, so no rounding blurs the figures.
    /// </summary>
    public static TheoryData<long, float[], long[]> StageCases => new()
    {
        // the shares of the amount, sorted first
        { 1000, [0.5f, 0.1f, 0.4f, 0.2f, 0.3f], [100, 200, 300, 400, 500, 1000] },
        // shares that do not grow step one up, past a small amount, and the last stage rolls back down
        { 3, [0.1f, 0.2f, 0.5f, 0.7f, 0.85f], [1, 2, 3, 4, 5, 3] },
        { 0, [0.1f, 0.2f, 0.3f, 0.4f, 0.5f], [1, 2, 3, 4, 5, 0] },
        { 80_000_000, [0.8125f, 0.5f, 0.25f, 0.5f, 0.75f], [20_000_000, 40_000_000, 40_000_001, 60_000_000, 65_000_000, 80_000_000] },
    };

    [Theory]
    [MemberData(nameof(StageCases))]
    public void The_stages_are_the_drawn_shares_of_the_amount_each_above_the_last_then_the_amount(long amount, float[] drawn, long[] stages) =>
        Assert.Equal(stages, Fenla_EyuCinema.StageValues(amount, drawn));

    [Fact]
    public void Drawn_shares_lie_from_a_tenth_to_eighty_five_hundredths()
    {
        var random = new Random(3);
        var drawn = Enumerable.Range(0, 2000).SelectMany(_ => Fenla_EyuCinema.DrawStages(random)).ToList();
        Assert.All(drawn, r => Assert.InRange(r, 0.1f, 0.85f));
        // The range check alone would pass for draws bunched in the middle, so this asks that they
        // also come close to both ends.
        Assert.True(drawn.Min() < 0.11f && drawn.Max() > 0.84f);
    }

    [Theory]
    [InlineData(987_654_321, "87654321", new[] { 1, 2 })]
    [InlineData(12_345_678, "12345678", new[] { 1, 2 })]
    [InlineData(1000, "1000", new[] { 1 })]
    [InlineData(999, "999", new int[0])]
    [InlineData(0, "0", new int[0])]
    public void Long_amounts_keep_their_last_eight_digits_and_commas_part_them_in_threes_from_the_right(long amount, string digits, int[] commas)
    {
        Assert.Equal(digits, Fenla_EyuCinema.DigitText(amount));
        var places = Fenla_EyuCinema.CommaPlaces(amount);
        Assert.Equal(commas, places.Select(p => p.N));
        // N counts commas from the right, and each sits midway between two slots: comma 1 between
        // slots 4 and 5, comma 2 between slots 1 and 2. For 12,345,678 that leaves 12 in slots 0
        // and 1.
        foreach (var (n, x) in places) Assert.Equal((Fenla_EyuCinema.SlotX[7 - 3 * n] + Fenla_EyuCinema.SlotX[8 - 3 * n]) / 2, x);
    }

    /// <summary>
    /// Seats out of range take the nearest end: 7 gives seat 3's angle and -2 gives seat 0's, where
    /// wrapping round would have given seat 2's.
    /// </summary>
    [Theory]
    [InlineData(0, -135f)]
    [InlineData(1, 45f)]
    [InlineData(2, -45f)]
    [InlineData(3, 135f)]
    [InlineData(7, 135f)]
    [InlineData(-2, -135f)]
    public void A_cannon_at_the_screen_centre_or_none_stops_the_beam_at_the_seat_angle(int seat, float angle)
    {
        Assert.Equal(angle, Fenla_EyuCinema.StopAngleOf(Cannon(683, 384), seat));
        Assert.Equal(angle, Fenla_EyuCinema.StopAngleOf(null, seat));
        // Half a pixel off on both axes still counts as the centre. Taken as a direction it would
        // give 45 degrees for each seat.
        Assert.Equal(angle, Fenla_EyuCinema.StopAngleOf(Cannon(683.5f, 384.5f), seat));
    }

    /// <summary>
    /// Seat 0 is passed throughout, and its -135 is none of the expected angles, so falling back to
    /// the seat would fail here. The first cannon gives about -143.4 and the last one, straight
    /// below the centre, gives -90.
    /// </summary>
    [Theory]
    [InlineData(224.75f, 44.1f)]
    [InlineData(1141.25f, 723.9f)]
    [InlineData(683, 0)]
    public void Elsewhere_the_beam_stops_pointing_from_the_centre_at_the_cannon(float x, float y) =>
        Assert.Equal((float)(Math.Atan2(y - 384, x - 683) * 180 / Math.PI), Fenla_EyuCinema.StopAngleOf(Cannon(x, y), 0), 3);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1234.5f, -135f)]
    [InlineData(300f, 45f)]
    [InlineData(359.9f, 260f)]
    [InlineData(2000f, -160f)]
    public void The_stop_distance_ends_the_beam_on_its_target_and_is_never_shorter_than_the_shortest_stop(float travelled, float target)
    {
        // The beam turns clockwise, so its angle is minus the distance travelled. From 300 with a
        // target of 45 the beam needs 15 degrees more; that is under 97.5, so a whole turn is
        // added and the distance is 375.
        var d = Fenla_EyuCinema.StopDistance(travelled, Wrap(target));
        Assert.InRange(d, 97.5f, 97.5f + 360);
        NearAngle(target, -(travelled + d), 0.01f);
    }

    [Fact]
    public void A_jackpot_plays_its_pictures_in_turn_rolls_five_random_stages_to_the_last_eight_digits_with_commas_and_ends()
    {
        // Off the centre on purpose: the beam must stop at this cannon's angle, about -143.4, and
        // not at seat 0's -135.
        var cannon = Cannon(224.75f, 44.1f);
        Fenla_EyuCinema.Play(0, 987_654_321, cannon);
        Assert.True(Fenla_EyuCinema.IsPlaying);
        var show = Show!;
        var canvas = show.Object.GetComponent<Canvas>()!;
        Assert.Equal((RenderMode.ScreenSpaceOverlay, 999), (canvas.RenderMode, canvas.SortingOrder));

        // a second crocodile while it plays starts nothing
        Fenla_EyuCinema.Play(2, 5, null);
        // The first show must keep its own seat and amount as well as being the only one in the
        // world.
        Assert.Single(World.Current.Roots, o => o.Name == Fenla_EyuCinema.ObjectName);
        Assert.Equal((0, 987_654_321L), (show._order, show._totalWin));

        // the crocodile's death first: nothing shows for 2 s
        World.Step(Frame, (int)(1.95f / Frame));
        // The division is cut to whole frames, so this looks just before the 2 s mark, and the six
        // frames after it go just past.
        Assert.Null(Part("caishen"));
        Assert.DoesNotContain("eyu_caishen", _sounds.Played);
        World.Step(Frame, 6);
        Assert.NotNull(Part("caishen"));
        Assert.Contains("eyu_caishen", _sounds.Played);
        // 40 pictures at 10 a second, each from the pack
        var caishen = Part("caishen")!.GetComponent<RawImage>()!;
        Assert.Equal("eff_innerbonus_04_001", caishen.Texture!.Name);
        // Sixty frames are one second, which at 10 pictures a second moves from picture 001 to
        // 011.
        World.Step(Frame, 60);
        Assert.Equal("eff_innerbonus_04_011", caishen.Texture!.Name);
        // Three more seconds pass the end of the sequence, whose 40 pictures last 4 s.
        World.Step(Frame, 180);
        Assert.True(caishen.IsDestroyed || caishen.Object.IsDestroyed);
        var frame = Part("bonusFrame");
        Assert.NotNull(frame);
        Assert.Null(Part("caishen"));
        var scale = Fenla_EyuCinema.FrameScale(1366, 768);
        // The smaller ratio lets the frame fit both ways. Here the width allows about 0.833 and
        // the height about 0.794, so the height decides.
        Assert.Equal(Math.Min(1366 * 0.78f / 1279, 768 * 0.62f / 600), scale);
        Assert.Equal(new Vector3(scale, scale, 1), frame!.Transform.LocalScale);
        foreach (var child in new[] { "toad", "beam", "wheelRow0", "wheelRow1", "wheelRow0/wheel_0_7", "wheelRow1/wheel_1_0" }) Assert.NotNull(frame.Find(child));
        NearAngle(180, ZAngle(frame.Find("wheelRow0")!.Transform.LocalRotation));
        // A pivot at the middle of the left edge makes the beam swing about that end rather than
        // about its own centre.
        Assert.Equal(new Vector2(0, 0.5f), ((RectTransform)frame.Find("beam")!.Transform).Pivot);

        var beam = frame.Find("beam")!.Transform;
        var toad = frame.Find("toad")!.Transform;
        var seen = new List<(double At, string Row1, string Row0)>();
        var beamAt = new List<float>();
        var start = World.Clock.Elapsed;
        // Steps by hand instead of through RunToEnd because the beam and toad angles must be read
        // in the same frames as the reels.
        while (Fenla_EyuCinema.IsPlaying)
        {
            Assert.True(World.Clock.Elapsed - start < 30, "the show did not end");
            World.Step(Frame);
            // The frame and its parts can be destroyed before IsPlaying turns false, and a
            // destroyed transform has no angle worth reading.
            if (beam.IsDestroyed) continue;
            beamAt.Add(ZAngle(beam.LocalRotation));
            NearAngle(ZAngle(beam.LocalRotation), ZAngle(toad.LocalRotation));
            seen.Add((World.Clock.Elapsed - start, show.ReelText(1), show.ReelText(0)));
        }

        // five drawn stages, each above the last and within the amount's shares, then the amount
        var stages = show.Stages;
        Assert.Equal(6, stages.Count);
        for (var i = 1; i < 5; i++) Assert.True(stages[i] > stages[i - 1]);
        // The slack of 1 below covers rounding of a share, and the 5 above covers stages pushed up
        // by one to pass the stage before.
        Assert.All(stages.Take(5), s => Assert.InRange(s, (long)(0.1 * 987_654_321) - 1, (long)(0.85 * 987_654_321) + 5));
        Assert.Equal(987_654_321, stages[5]);
        // both rows show the same digits; the reels hold each stage for the second between rolls
        Assert.All(seen, s => Assert.Equal(s.Row1, s.Row0));
        var expected = StageTexts(stages);
        // Only the five drawn stages are compared, since the sixth is shown with commas that
        // StageTexts does not write.
        Assert.Equal(expected.Take(5), Holds(seen, 0.95).Take(5));
        // the last eight digits stay with their commas to the end
        Assert.Equal("87,654,321", seen[^1].Row1);
        Assert.Equal("87,654,321", Holds(seen, 1).Last());
        // Commas belong to the settled amount alone: none may show in the frames before the full
        // text first appears.
        Assert.DoesNotContain(seen.TakeWhile(s => s.Row1 != "87,654,321"), s => s.Row1.Contains(','));

        // the beam turned clockwise and came to rest pointing at the cannon
        NearAngle(show.StopAngle, beamAt[^1]);
        NearAngle((float)(Math.Atan2(44.1 - 384, 224.75 - 683) * 180 / Math.PI), show.StopAngle, 0.01f);
        // BeamAngle is the distance turned and grows upward over several turns, so its negative
        // must match the stop angle once whole turns are dropped.
        NearAngle(-show.BeamAngle, show.StopAngle);
        // An even ramp from rest to 900 degrees a second over 2.2 s covers 990 degrees, so the
        // beam has to have gone further than its spin-up.
        Assert.True(show.BeamAngle > 900 * 2.2 / 2, $"the beam went only {show.BeamAngle} degrees");

        // every step of a reel ticks at 0.7
        Assert.Contains(("eyu_roll_tick", 0.7f), _sounds.Starts);
        Assert.True(_sounds.Played.Count(c => c == "eyu_roll_tick") > 40);

        World.Step(Frame);
        Assert.Null(World.Current.Find(Fenla_EyuCinema.ObjectName));
        Assert.Null(Fenla_EyuCinema._instance);
        // With the whole pack present the show has nothing to report.
        Assert.DoesNotContain(Logged, l => l.Contains("[EyuCinema]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "       0", new long[] { 1, 2, 3, 4, 5, 0 })]
    [InlineData(999, "     999", null)]
    public void Small_amounts_show_only_their_own_reels_without_commas(long amount, string last, long[]? stages)
    {
        Fenla_EyuCinema.Play(3, amount, Cannon(1141.25f, 44.1f));
        var show = Show!;
        var seen = RunToEnd();
        // For 0 the stages are known whatever was drawn: each share of nothing is 0 and is pushed
        // one above the last, giving 1 to 5, then the amount. For 999 they depend on the draw, so
        // the row gives null.
        if (stages is not null) Assert.Equal(stages, show.Stages);
        Assert.Equal(StageTexts(show.Stages).Take(5), Holds(seen, 0.95).Take(5));
        Assert.Equal(last, seen[^1].Row1);
        // an amount of 0 settles the last reel on 1 first: one reel only
        if (amount == 0) Assert.Equal("       1", Holds(seen, 0.95)[0]);
    }

    /// <summary>The built game pack without the named pictures.</summary>
    private static Pack PackWithout(params string[] names)
    {
        var built = BuiltPacks.FenlaPart(1);
        var writer = new PackWriter();
        foreach (var path in built.GetAllAssetNames())
        {
            // Paths are cut to bare asset names before comparing. A name that matches nothing is
            // passed over in silence and leaves a full pack.
            if (names.Contains(AssetNames.NameOf(path))) continue;
            // The raw bytes, kind and meta text are copied unchanged, so the new pack differs from
            // the built one only by the missing pictures.
            writer.Add(path, built.KindOf(path)!.Value, built.LoadBytes(path)!, built.MetaOf(path) ?? "");
        }
        return Pack.LoadFromMemory(writer.ToArray(), "10_1.p");
    }

    [Fact]
    public void While_the_crocodile_dies_the_pictures_are_decoded_ahead_and_the_bonus_frame_waits_built_and_hidden_for_its_time()
    {
        var asked = new List<string>();
        var window = Texture2D.DecodeAhead;
        // The hook is static, so it is put back in the finally block even when an assertion fails.
        // Meanwhile it only notes the names asked for.
        Texture2D.DecodeAhead = t => asked.Add(t.Name);
        try
        {
            Fenla_EyuCinema.Play(0, 987_654_321, Cannon(224.75f, 44.1f));
            World.Step(Frame, 30);
            // half a second in, nothing shows yet
            Assert.Null(Part("caishen"));
            string[] first =
            [
                "eff_innerbonus_04_001", Fenla_EyuCinema.FrameTexture, Fenla_EyuCinema.ToadTexture, Fenla_EyuCinema.BeamTexture,
                Fenla_EyuCinema.GlyphTexture, "netjackpot_05_001",
            ];
            Assert.All(first, name => Assert.Contains(name, asked));
            var frame = Part("bonusFrame")!;
            Assert.False(frame.ActiveSelf);
            // The eight-digit amount needs both commas in each row, so they must be built now. The
            // null fallback makes a missing part fail just as a visible one does.
            foreach (var part in new[] { "toad", "beam", "wheelRow0/wheel_0_0", "wheelRow1/wheel_1_7", "wheelRow0/comma_0_1", "wheelRow1/comma_1_2" })
                Assert.False(frame.Find(part)?.ActiveInHierarchy ?? true, part + " is missing or shows");

            // each picture of a sequence is decoded while the one before it shows
            World.Step(Frame, (int)(1.55f / Frame));
            var caishen = Part("caishen")!.GetComponent<RawImage>()!;
            Assert.Equal("eff_innerbonus_04_001", caishen.Texture!.Name);
            Assert.Contains("eff_innerbonus_04_002", asked);
            // the frame shows when the first sequence has ended, as it did when it was built then
            while (Part("caishen") is not null)
            {
                Assert.False(frame.ActiveSelf);
                World.Step(Frame);
            }
            Assert.True(frame.ActiveSelf);
            // No picture may be asked for twice, neither by the early build nor by the running
            // sequences.
            Assert.Equal(asked.Distinct().Count(), asked.Count);
        }
        finally
        {
            Texture2D.DecodeAhead = window;
        }
    }

    [Fact]
    public void Without_its_frame_the_show_ends_after_the_first_sequence()
    {
        // Replaces the full pack from the constructor, and must come before Play because the show
        // looks for its pictures early.
        MyResources.BUNDLE[1] = PackWithout(Fenla_EyuCinema.FrameTexture);
        Fenla_EyuCinema.Play(0, 5000, null);
        var start = World.Clock.Elapsed;
        var sawFrame = false;
        while (Fenla_EyuCinema.IsPlaying)
        {
            Assert.True(World.Clock.Elapsed - start < 10, "the show did not end");
            World.Step(Frame);
            // Gathered over each frame, so a part that flashed up only briefly would still be
            // caught.
            sawFrame |= Part("bonusFrame") is not null || Part("texiao") is not null;
        }
        Assert.False(sawFrame);
        // The 2 s wait and the 4 s first sequence make 6 s, with nothing after them.
        Assert.InRange(World.Clock.Elapsed - start, 6 - 0.05, 6 + 0.15);
        // looked for ahead too, but reported once, when the bonus frame is due
        Assert.Single(Logged, l => l == "[EyuCinema] 资源缺失: eff_innerbonus_01");
    }

    [Fact]
    public void Without_the_glyphs_no_reels_roll_and_the_beam_stops_after_its_spin_up()
    {
        MyResources.BUNDLE[1] = PackWithout(Fenla_EyuCinema.GlyphTexture);
        Fenla_EyuCinema.Play(1, 5000, null);
        // Just past the 6 s mark, where the bonus frame takes over from the first sequence.
        World.Step(Frame, (int)(6.1f / Frame));
        var show = Show!;
        Assert.NotNull(Part("bonusFrame/beam"));
        Assert.Null(Part("bonusFrame/wheelRow0"));
        // the texiao sequence runs at once
        Assert.NotNull(Part("texiao"));
        // spin-up 2.2 s, then straight into the stop: at most 97.5 + 360 degrees at a falling 150 a second
        World.Step(Frame, (int)(2.2f / Frame) + 2);
        var afterSpinUp = show.BeamAngle;
        // The longest stop is 457.5 degrees, and slowing evenly from 150 a second to rest takes 2
        // * 457.5 / 150 = 6.1 s, so the beam is surely still by now.
        World.Step(Frame, (int)(6.2f / Frame));
        NearAngle(45, -show.BeamAngle);
        // The first reading falls shortly after the stop has begun, so the lower bound gives 10
        // degrees away for what was already turned.
        Assert.InRange(show.BeamAngle - afterSpinUp, 97.5f - 10, 97.5f + 360);
        RunToEnd();
        Assert.Contains("[EyuCinema] 资源缺失: netjackpot_02", Logged);
        Assert.Equal(0, _sounds.Played.Count(c => c == "eyu_roll_tick"));
    }

    [Fact]
    public void Without_the_beam_nothing_turns_and_the_fade_follows_the_second_sequence()
    {
        MyResources.BUNDLE[1] = PackWithout(Fenla_EyuCinema.BeamTexture, Fenla_EyuCinema.ToadTexture);
        Fenla_EyuCinema.Play(0, 42, null);
        var show = Show!;
        var texiaoEnd = 0.0;
        var start = World.Clock.Elapsed;
        var hadTexiao = false;
        while (Fenla_EyuCinema.IsPlaying)
        {
            Assert.True(World.Clock.Elapsed - start < 30, "the show did not end");
            World.Step(Frame);
            var texiao = Part("texiao") is not null;
            // Marks the first frame in which the sequence is gone after having been seen. The flag
            // is updated only afterwards, so the wait before the sequence does not count as its
            // end.
            if (hadTexiao && !texiao && texiaoEnd == 0) texiaoEnd = World.Clock.Elapsed;
            hadTexiao |= texiao;
        }
        Assert.True(hadTexiao);
        Assert.Equal(0, show.BeamAngle);
        // With no beam to wait for, only the 0.4 s fade lies between the end of the sequence and
        // the end of the show.
        Assert.InRange(World.Clock.Elapsed - texiaoEnd, 0.4 - 0.05, 0.4 + 0.1);
        Assert.Contains("[EyuCinema] 资源缺失: eff_innerbonus_03", Logged);
        Assert.Contains("[EyuCinema] 资源缺失: eff_innerbonus_1", Logged);
    }

    [Fact]
    public void A_show_destroyed_from_outside_is_no_longer_playing_and_the_next_crocodile_plays_again()
    {
        Fenla_EyuCinema.Play(0, 100, null);
        // Five seconds in, the first sequence is still running, so the show is cut off in the
        // middle.
        World.Step(Frame, 300);
        // A fresh Fenla_CutScenes sees the show too, because whether kind 26 plays is not kept in
        // the instance that started it.
        Assert.True(new Fenla_CutScenes().IsPlaying(26));
        SceneObject.Destroy(Show!.Object);
        World.Step(Frame);
        Assert.False(Fenla_EyuCinema.IsPlaying);
        Assert.False(new Fenla_CutScenes().IsPlaying(26));
        Assert.Null(Fenla_EyuCinema._instance);
        Fenla_EyuCinema.Play(2, 7, null);
        Assert.True(Fenla_EyuCinema.IsPlaying);
        // The new seat proves that this is a new show and not what was left of the destroyed one.
        Assert.Equal(2, Show!._order);
    }
}
