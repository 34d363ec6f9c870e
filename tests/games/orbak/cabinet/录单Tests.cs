/*
 * Checks the record sheet by pushing results into the feed's road, building a sheet from bare
 * scene objects and reading which icons are switched on. The sheet fills its cells on its first
 * frame, and again on StartFlash or StopFlash, with the newest result in column 9 and older ones
 * to its left. Push prepares a result, NewSheet builds the boxes, and Shown and AssertColumn turn
 * the cells into short strings to compare. The road is static and the sheet has a single instance,
 * so both the world and the road are reset around each test.
 */
using Engine;
using Engine.UI;
using Game_Orbak.Client;
using Tests.Foundation;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>The record sheet on the hand-driven clock: the icons of each road row and the newest column's blink.</summary>
[Collection(HallConfigCollection.Name)]
public class 录单Tests : IDisposable
{
    private const float Frame = 0.05f;

    public 录单Tests()
    {
        World.Reset();
        OrbakFeed.Road = OrbakFeed.NewRoad();
    }

    public void Dispose()
    {
        // The roots are copied first because destroying one changes the collection being walked.
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        World.Reset();
        OrbakFeed.Road = OrbakFeed.NewRoad();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A sheet with four inactive boxes of two strips of ten cells, every icon active: 12 grid icons and the
    /// special container with the detail children of codes 2, 3, 7, 11 and 13, as the pack makes them: the
    /// multiplier holder of code 11 holds nine icons, icon n standing for x(n + 1).
    /// </summary>
    private static 录单 NewSheet()
    {
        var root = new SceneObject("录单");
        // The root stays inactive until the boxes are built and assigned, so the sheet comes alive
        // with a filled 录单框0.
        root.SetActive(false);
        var sheet = root.AddComponent<录单>();
        for (var b = 0; b < 4; b++)
        {
            var box = new SceneObject("录单框" + b, root);
            for (var s = 0; s < 2; s++)
            {
                var strip = new SceneObject("strip" + s, box);
                for (var c = 0; c < 10; c++) NewCell(strip, c);
            }
            box.SetActive(false);
            sheet.录单框0[b] = box;
        }
        root.SetActive(true);
        return sheet;
    }

    private static void NewCell(SceneObject strip, int c)
    {
        // The order of children is the contract: grid icons at 0 to 11 and the specials container
        // at 12. Shown and the tests find icons by these indexes, so a new child must not be put
        // between them.
        var cell = new SceneObject("cell" + c, strip);
        for (var g = 0; g < 12; g++) new SceneObject("g" + g, cell);
        var specials = new SceneObject("specials", cell);
        for (var code = 0; code < 14; code++)
        {
            var icon = new SceneObject("s" + code, specials);
            // One number per detail child, giving its count of icons. Code 11 for example gets
            // three children, the first two empty and the third with nine icons.
            var details = code switch { 2 => [4], 3 => [3, 3], 7 => [0, 10], 11 => [0, 0, 9], 13 => [0, 0], _ => Array.Empty<int>() };
            for (var d = 0; d < details.Length; d++)
            {
                var holder = new SceneObject("d" + d, icon);
                for (var n = 0; n < details[d]; n++) new SceneObject("n" + n, holder);
            }
            // The old value lets the code 13 row prove that the text is really rewritten.
            if (code == 13) icon.GetChild(1).AddComponent<Text>().Value = "old";
        }
    }

    /// <summary>The active icons of a cell, as "g4", "s2", "s2.0.3" (special 2, detail child 0, icon 3).</summary>
    private static string Shown(SceneObject cell)
    {
        // ActiveSelf is read at every level, so a detail icon left on is listed even when the
        // special icon above it is off. A stale detail thus fails the comparison instead of
        // staying unseen.
        var shown = new List<string>();
        for (var g = 0; g < 12; g++)
            if (cell.GetChild(g).ActiveSelf) shown.Add("g" + g);
        var specials = cell.GetChild(12);
        for (var code = 0; code < 14; code++)
        {
            var icon = specials.GetChild(code);
            if (icon.ActiveSelf) shown.Add("s" + code);
            for (var d = 0; d < icon.ChildCount; d++)
            {
                var holder = icon.GetChild(d);
                for (var n = 0; n < holder.ChildCount; n++)
                    if (holder.GetChild(n).ActiveSelf) shown.Add($"s{code}.{d}.{n}");
            }
        }
        return string.Join(" ", shown);
    }

    /// <summary>Asserts every box and strip shows <paramref name="column"/> as given.</summary>
    private static void AssertColumn(录单 sheet, int column, string expected)
    {
        for (var b = 0; b < 4; b++)
        {
            Assert.Equal(expected, Shown(sheet.录单框[b, column]!));
            Assert.Equal(expected, Shown(sheet.录单框1[b, column]!));
        }
    }

    /// <summary>
    /// A code of -1 means no special, which leaves the plain grid icon. res6 and res7 matter to
    /// codes 11, 13 and 7 and stay at -1 for the rest.
    /// </summary>
    private static void Push(int grid, int code = -1, int res6 = -1, int res7 = -1)
    {
        var res = OrbakFeed.NewRes();
        res[0] = grid;
        res[5] = code;
        res[6] = res6;
        res[7] = res7;
        OrbakFeed.PushRoad(grid, res);
    }

    /// <summary>
    /// Codes 1 and 12 keep the grid icon beside the special; the other codes from 0 to 13 replace
    /// it. Code 2 picks its detail by grid / 3 (10 gives 3), code 3 by grid % 3 (10 gives 1), code
    /// 7 by res7 - 2 (5 gives 3) and code 11 by res6 - 1 (4 gives 3). Codes 14 and -2 leave the
    /// cell blank, and a res7 of 40 shows the special without a detail.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Rows => new()
    {
        { 4, -1, -1, -1, "g4" },
        { 0, 0, -1, -1, "s0" },
        { 7, 4, -1, -1, "s4" },
        { 2, 8, -1, -1, "s8" },
        { 5, 1, -1, -1, "g5 s1" },
        { 11, 12, -1, -1, "g11 s12" },
        { 10, 2, -1, -1, "s2 s2.0.3" },
        { 1, 2, -1, -1, "s2.0.0 s2" },
        { 10, 3, -1, -1, "s3 s3.0.1 s3.1.1" },
        { 6, 7, -1, 5, "s7 s7.1.3" },
        { 6, 7, -1, 11, "s7 s7.1.9" },
        { 3, 11, 1, -1, "s11 s11.2.0" },
        { 3, 11, 4, -1, "s11 s11.2.3" },
        { 3, 11, 9, -1, "s11 s11.2.8" },
        { 3, 13, 150, -1, "s13" },
        { 3, 14, -1, -1, "" },
        { 3, -2, -1, -1, "" },
        { 6, 7, -1, 40, "s7" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_newest_row_shows_in_column_9_of_every_box_and_strip(int grid, int code, int res6, int res7, string expected)
    {
        // The result is in the road before the sheet exists, so the first frame has to pick it up
        // without a push signal.
        Push(grid, code, res6, res7);
        var sheet = NewSheet();
        World.Current.Step(Frame);

        Assert.All(sheet.录单框0, b => Assert.True(b!.ActiveSelf));
        // "s2.0.0 s2" lists the detail under its icon's turn; normalise the order
        AssertColumn(sheet, 9, string.Join(" ", expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).OrderBy(Order)));
        // A single result must leave the nine older columns blank, which also proves that the
        // icons built active were hidden.
        for (var c = 0; c < 9; c++) AssertColumn(sheet, c, "");
        if (code == 13)
        {
            for (var b = 0; b < 4; b++)
                Assert.Equal("150", sheet.录单框[b, 9]!.GetChild(12).GetChild(13).GetChild(1).GetComponent<Text>()!.Value);
        }
    }

    /// <summary>The order <see cref="Shown"/> lists icons in: grids, then each special followed by its details.</summary>
    private static (int, int, string) Order(string s) =>
        s[0] == 'g' ? (0, int.Parse(s[1..]), "") : (1, int.Parse(s[1..].Split('.')[0]), s);

    [Fact]
    public void Blinking_switches_only_the_newest_column_and_stop_shows_all_ten()
    {
        // Ten pushes fill the sheet exactly, so grid g lands in column g and the newest, 9, on the
        // right.
        for (var g = 0; g < 10; g++) Push(g);
        var sheet = NewSheet();
        World.Current.Step(Frame);
        for (var c = 0; c < 10; c++) AssertColumn(sheet, c, "g" + c);

        sheet.StartFlash();
        Assert.True(sheet.Blinking);
        // on 0.65 s, off 0.35 s, on 0.65 s, off ...
        (float At, bool On)[] phases = [(0.3f, true), (0.8f, false), (1.2f, true), (1.8f, false), (2.2f, true)];
        // The phases are sampled well inside each on or off stretch. 1.8, for instance, is 0.8
        // into the second one-second cycle, past the switch at 0.65.
        var t = 0f;
        foreach (var (at, on) in phases)
        {
            // Adding 0.05 repeatedly can end a hair below the wanted time; the small margin
            // prevents one frame too many.
            while (t < at - 1e-4f)
            {
                World.Current.Step(Frame);
                t += Frame;
            }
            AssertColumn(sheet, 9, on ? "g9" : "");
            for (var c = 0; c < 9; c++) AssertColumn(sheet, c, "g" + c);
        }

        sheet.StopFlash();
        Assert.False(sheet.Blinking);
        // 40 frames are 2 s, two full blink cycles, so a blink that was still running would have
        // had time to hide the column.
        World.Current.Step(Frame, 40);
        for (var c = 0; c < 10; c++) AssertColumn(sheet, c, "g" + c);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_result_pushed_while_blinking_shows_only_after_the_next_stop_or_start(bool restart)
    {
        Push(4);
        var sheet = NewSheet();
        World.Current.Step(Frame);
        sheet.StartFlash();
        Push(7, 1);
        World.Current.Step(Frame, 30);
        AssertColumn(sheet, 8, "");
        // The column may be in either half of its blink, so both g4 and blank pass; what must not
        // appear yet is the new g7.
        Assert.Contains(Shown(sheet.录单框[0, 9]!), new[] { "g4", "" });

        // Either call redraws at once, with no frame in between: the new result takes column 9 and
        // the old one moves to 8. They differ in whether the blink goes on.
        if (restart) sheet.StartFlash();
        else sheet.StopFlash();
        AssertColumn(sheet, 9, "g7 s1");
        AssertColumn(sheet, 8, "g4");
        Assert.Equal(restart, sheet.Blinking);
    }

    [Fact]
    public void A_second_sheet_destroys_itself_and_the_first_stays_live()
    {
        var sheet = NewSheet();
        var other = NewSheet();
        // The frame lets the second sheet remove itself; the two routines checked below end on
        // their first MoveNext, so waiting on them costs no time.
        World.Current.Step(Frame);
        Assert.Same(sheet, 录单.Instance);
        Assert.True(other.Object.IsDestroyed);
        Assert.True(sheet.隐藏录单框().MoveNext() is false);
        Assert.True(sheet.升起录单框().MoveNext() is false);
    }

    [Fact]
    public void Hiding_everything_hides_every_multiplier_icon_so_a_stale_x1_never_stands_beside_a_later_multiplier()
    {
        var sheet = NewSheet();
        World.Current.Step(Frame);
        // NewCell builds these icons active, so finding them off in all 80 cells shows that the
        // first frame switched them off.
        for (var b = 0; b < 4; b++)
            for (var strip = 0; strip < 2; strip++)
                for (var c = 0; c < 10; c++)
                {
                    var icons = sheet.录单框0[b]!.GetChild(strip).GetChild(c).GetChild(12).GetChild(11).GetChild(2);
                    Assert.All(Enumerable.Range(0, 9), n => Assert.False(icons.GetChild(n).ActiveSelf, $"box {b} strip {strip} cell {c} icon {n}"));
                }

        // a 通通有奖 of x1 (icon 0) in the newest column, then one of x3 pushed over it
        Push(3, 11, 1);
        // No blink is running here; StopFlash is used because it redraws the columns from the
        // road.
        sheet.StopFlash();
        AssertColumn(sheet, 9, "s11 s11.2.0");
        // Column 9 showed icon 0 for x1, so that icon must go off before icon 2 for x3 comes on.
        // The x1 has to reappear one column to the left.
        Push(5, 11, 3);
        sheet.StopFlash();
        AssertColumn(sheet, 9, "s11 s11.2.2");
        AssertColumn(sheet, 8, "s11 s11.2.0");
    }
}
