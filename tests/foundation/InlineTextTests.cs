using System.Numerics;
using Engine;
using Engine.UI;
using Tests.Engine.UI;

namespace Tests.Foundation;

public class InlineTextTests : UITest
{
    private readonly InlineManager _manager;
    private readonly SpriteGraphic _sheet0;
    private readonly SpriteGraphic _sheet1;
    private readonly RectTransform _root;
    /// <summary>
    /// Filled by the listener that Text() adds to each text, in the order the clicks arrive.
    /// </summary>
    private readonly List<(string Name, int Id)> _clicks = [];

    /// <summary>Texture coordinates of frame <paramref name="k"/>: a quarter-wide column of the sheet.</summary>
    private static Vector2[] FrameUv(int k) => [new(k * 0.25f, 0), new(k * 0.25f, 1), new(k * 0.25f + 0.25f, 1), new(k * 0.25f + 0.25f, 0)];

    /// <summary>
    /// With frames at 0 the group keeps its tag but has an empty frame list, which is how the
    /// "blank" case is made.
    /// </summary>
    private static SpriteInforGroup Group(string tag, int frames, float size = 24, float width = 1) => new()
    {
        tag = tag,
        size = size,
        width = width,
        listSpriteInfor = Enumerable.Range(0, frames).Select(k => new SpriteInfor { ID = k, name = tag + k, uv = FrameUv(k) }).ToList(),
    };

    /// <summary>
    /// A manager over two sheets on a canvas: sheet 0 with a still "smile", a three-frame "fire", an
    /// empty "blank" and a second "smile" (ignored), and sheet 1 with "cat". The drawables sit off
    /// the texts' origin, so the pictures' corners are moved into their space.
    /// </summary>
    public InlineTextTests()
    {
        var canvas = MakeCanvas();
        _root = Child(canvas.Transform, "chat", new Vector2(600, 400));
        // The root stays inactive until both sheets are assigned, so the manager first becomes
        // active with its sheets in place and can index them.
        _root.Object.SetActive(false);
        _manager = _root.Object.AddComponent<InlineManager>();
        _sheet0 = WithComponent<SpriteGraphic>(_root, "sheet0", new Vector2(10, 10), new Vector2(-200, 100));
        // A 4 × 1 texture takes 16 bytes of RGBA, one pixel for each quarter-wide frame column.
        _sheet0.m_spriteAsset = new SpriteAsset
        {
            ID = 0,
            texSource = Texture2D.FromRgba(4, 1, new byte[16]),
            listSpriteGroup = [Group("smile", 1), Group("fire", 3, size: 20, width: 2), Group("blank", 0), Group("smile", 3, size: 99)],
        };
        _sheet1 = WithComponent<SpriteGraphic>(_root, "sheet1", new Vector2(10, 10));
        // "cat" has two frames on purpose: only the static flag of the sheet keeps it from being
        // animated.
        _sheet1.m_spriteAsset = new SpriteAsset { ID = 1, _IsStatic = true, listSpriteGroup = [Group("cat", 2)] };
        _manager._spriteGraphic = [_sheet0, _sheet1];
        _root.Object.SetActive(true);
    }

    /// <summary>An active inline text of 14-pixel characters (7 units wide) in a rectangle centred on the screen.</summary>
    private InlineText Text(string value, float width = 200, float height = 50, float emojiSize = 1, float emojiWidth = 1, Vector2? at = null)
    {
        var text = WithComponent<InlineText>(_root, "text", new Vector2(width, height), at);
        text.Value = value;
        // The two factors scale the pictures' size and width. The value is set before this call,
        // and the step after it lets the layout and the sheets' meshes catch up before a test
        // reads them.
        text.ActiveText(emojiSize, emojiWidth);
        text.OnHrefClick.AddListener((name, id) => _clicks.Add((name, id)));
        World.Step(Frame);
        return text;
    }

    /// <summary>
    /// The index is keyed by tag within each sheet. "blank" is missing for want of frames, and the
    /// size of 24 shows that the first "smile" won over the later one of size 99.
    /// </summary>
    [Fact]
    public void The_manager_indexes_the_first_group_of_each_tag_that_has_frames()
    {
        Assert.True(_manager.isInit);
        Assert.Equal(["smile", "fire"], _manager._IndexSpriteInfo[0].Keys);
        Assert.Equal(24f, _manager._IndexSpriteInfo[0]["smile"].size);
        Assert.Equal(["cat"], _manager._IndexSpriteInfo[1].Keys);
        Assert.Same(_sheet1, _manager._IndexSpriteGraphic[1]._SpriteGraphic);
        Assert.Empty(_manager._TextMeshInfo[0]);
    }

    [Fact]
    public void A_picture_becomes_a_scaled_placeholder_between_the_characters_and_is_drawn_by_its_sheet()
    {
        var text = Text("abc[0#smile]d", emojiSize: 1.2f);
        // The placeholder's size is the group's size times the text's factor: 24 × 1.2 = 28.8.
        Assert.StartsWith("abc<quad size=28.8", text._OutputText);
        Assert.EndsWith(" width=1 />d", text._OutputText);
        var picture = Assert.Single(text._SpriteInfo);
        // Pictures are keyed by the placeholder's first vertex: three characters come before it,
        // with four vertices each, so 3 × 4 = 12. The stored size stays the unscaled 24.
        Assert.Equal(12, picture.Key);
        Assert.Equal((0, "smile", new Vector2(24, 24)), (picture.Value._ID, picture.Value._Tag, picture.Value._Size));

        // the layout: three characters of 7, the 28.8 placeholder, then the last character
        var chars = text.Layout.Characters;
        Assert.Equal(5, chars.Count);
        Assert.True(chars[3].IsQuad);
        Assert.Equal(28.8f, chars[3].Advance, 3);
        // The 200-wide text starts at x -100; three characters add 21 and the placeholder 28.8.
        Assert.Equal(-100 + 21 + 28.8f, chars[4].PenX, 3);

        // the placeholder's corners, in the text's space, then in the sheet drawable's (200 left, 100 down)
        var pos = picture.Value._Pos;
        // The left edge is -100 + 21 = -79. Corners 0 and 1 differ in height, and corners 1 and 2
        // in width.
        AssertNear(new Vector3(-79, pos[0].Y, 0), pos[0]);
        Assert.Equal(28.8f, pos[1].Y - pos[0].Y, 3);
        Assert.Equal(28.8f, pos[2].X - pos[1].X, 3);
        var mesh = _sheet0.GetMesh();
        Assert.Equal(4, mesh.CurrentVertCount);
        // The sheet drawable sits at (-200, 100) from the text, so a corner in its space is the
        // text's corner plus (200, -100).
        AssertNear(pos[0] + new Vector3(200, -100, 0), mesh.Vertices[0].Position);
        AssertNear(pos[2] + new Vector3(200, -100, 0), mesh.Vertices[2].Position);
        Assert.Equal(FrameUv(0), mesh.Vertices.Select(v => v.Uv));

        // the text draws its four glyphs and nothing where the picture goes; the sheet draws the picture
        var draws = Draw();
        Assert.Equal(4, draws.Count(d => d.Kind == DrawKind.Glyph));
        var quad = Assert.Single(draws, d => d.Kind == DrawKind.Quad && d.Texture == _sheet0.m_spriteAsset!.texSource);
        // The text's origin is at screen x 640, so the left edge of -79 is drawn at 561.
        Assert.Equal(640 - 79, quad.C0.X, 3);
    }

    /// <summary>
    /// An unmatched tag must pass through unchanged: no placeholder, no link and no vertices.
    /// Numbers too long for an id take the same path instead of throwing, for pictures and links
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("x[5#smile]y")]     // no sheet 5
    [InlineData("x[0#frown]y")]     // no such group
    [InlineData("x[0#blank]y")]     // a group without frames
    [InlineData("x[99999999999#smile]y")] // a number too long for an id
    [InlineData("x[-99999999999#link]y")]
    [InlineData("x[0smile]y")]      // not a tag
    public void A_tag_that_names_no_known_picture_stays_as_plain_text(string value)
    {
        var text = Text(value);
        Assert.Equal(value, text._OutputText);
        Assert.Empty(text._SpriteInfo);
        Assert.Empty(text._ListHrefInfos);
        Assert.Equal(0, _sheet0.GetMesh().CurrentVertCount);
    }

    /// <summary>
    /// The sign decides between picture and link only when a non-zero number follows it: "-" and
    /// "-0" still mean sheet 0, while "-7" is a link.
    /// </summary>
    [Theory]
    [InlineData("[#smile]", 0, "smile")]
    [InlineData("[-#fire]", 0, "fire")]
    [InlineData("[-0#fire]", 0, "fire")]
    [InlineData("[1#cat]", 1, "cat")]
    public void An_empty_or_lone_minus_number_is_sheet_zero(string value, int sheet, string tag)
    {
        var text = Text(value);
        var picture = Assert.Single(text._SpriteInfo);
        // The key is 0 because the placeholder is the first character of the text.
        Assert.Equal((0, sheet, tag), (picture.Key, picture.Value._ID, picture.Value._Tag));
        Assert.Equal(4, (sheet == 0 ? _sheet0 : _sheet1).GetMesh().CurrentVertCount);
    }

    [Fact]
    public void Without_a_manager_the_tags_are_laid_out_as_they_stand()
    {
        // This text hangs under a second canvas with no InlineManager above it, so there is no
        // index to look tags up in, and the link tag stays unparsed too.
        var text = WithComponent<InlineText>(Child(MakeCanvas("other").Transform, "plain", new Vector2(600, 100)), "text", new Vector2(200, 50));
        text.Value = "ab[0#smile][-3#go]";
        text.ActiveText(1, 1);
        Assert.Null(text._InlineManager);
        Assert.Equal("ab[0#smile][-3#go]", text._OutputText);
    }

    [Fact]
    public void The_preferred_size_is_that_of_the_laid_out_text()
    {
        var text = Text("ab[0#smile][1#cat]", emojiSize: 1, emojiWidth: 1.5f);
        // two characters of 7, then placeholders of 24 × 1.5 each, on one line of the font
        Assert.Equal(14 + 36 + 36, text.PreferredWidth, 3);
        // The height is that of one 14-unit line; the taller placeholders of 24 do not raise it.
        Assert.Equal(14f, text.PreferredHeight, 3);
    }

    /// <summary>
    /// A negative number marks a link: its absolute value is the id, and the part after # is both
    /// the name passed to listeners and the text shown.
    /// </summary>
    [Fact]
    public void A_link_shows_its_text_and_a_click_on_it_raises_its_name_and_id()
    {
        var text = Text("go [-7#home] now");
        Assert.Equal("go home now", text._OutputText);
        var link = Assert.Single(text._ListHrefInfos);
        // Indices count four vertices a character. The link starts at character 3, so 3 × 4 = 12;
        // its last letter is character 6, and 6 × 4 + 2 = 26.
        Assert.Equal((7, 12, 26, "home"), (link.id, link.startIndex, link.endIndex, link.name));
        var box = Assert.Single(link.boxes);
        // Three characters put the left edge at -100 + 21 = -79, and four letters add 28. The top
        // is half the height of 50, and one line of 14 below it gives 11.
        Assert.Equal(Rect.MinMaxRect(-79, 11, -51, 25), box);

        // "home" covers screen x 561 to 589 on the first line (y 371 to 385)
        Click(545, 378);
        Assert.Empty(_clicks);
        Click(575, 378);
        Assert.Equal([("home", 7)], _clicks);
    }

    [Fact]
    public void A_link_that_wraps_gets_a_box_a_line_and_a_click_on_either_raises_it_once()
    {
        // ten characters fit a line: "abc defg " and "hijk"
        var text = Text("abc [-2#defg hijk]", width: 70, height: 50);
        var link = Assert.Single(text._ListHrefInfos);
        Assert.Equal(2, link.boxes.Count);
        // The left edge is at -35, and "abc " takes 28, so the box starts at -7. It runs to 28
        // because the space at the end of the line belongs to the link too.
        Assert.Equal(Rect.MinMaxRect(-7, 11, 28, 25), link.boxes[0]);
        Assert.Equal(Rect.MinMaxRect(-35, -3, -7, 11), link.boxes[1]);

        // In the text's space these points are (10, 18), (-20, 4) and (-30, 18): the first box,
        // the second box, and the words before the link.
        Click(640 + 10, 360 + 18);
        Click(640 - 20, 360 + 4);
        Click(640 - 30, 360 + 18); // "abc"
        Assert.Equal([("defg hijk", 2), ("defg hijk", 2)], _clicks);
    }

    [Fact]
    public void A_picture_of_several_frames_advances_five_frames_a_second_all_together_and_a_still_one_never()
    {
        var first = Text("[0#fire][0#smile]");
        Text("[0#fire]", at: new Vector2(0, -100));
        Text("[1#cat]", at: new Vector2(0, 100));
        var mesh = _sheet0.GetMesh();
        // Three pictures share sheet 0, the first text's fire and smile and the second text's
        // fire, with four vertices each: 3 × 4 = 12.
        Assert.Equal(12, mesh.CurrentVertCount);
        Assert.Equal(0, _manager._AnimationIndex);
        // Creating the texts has already stepped the world, so the clock is set to zero to make
        // the frame counts below exact.
        _manager._animationTime = 0;

        Vector2 Uv(int vertex) => _sheet0.GetMesh().Vertices[vertex].Uv;
        Vector2 Cat() => _sheet1.GetMesh().Vertices[0].Uv;
        var seen = new List<(int Frame, int Index)>();
        var framesOfTwoTenths = 0;
        for (var f = 0; f < 16; f++)
        {
            var before = _manager._AnimationIndex;
            World.Step(0.05f);
            if (_manager._AnimationIndex != before) framesOfTwoTenths++;
            seen.Add((f, _manager._AnimationIndex));
            // The manager keeps one running index for every picture, and it is not wrapped: index
            // 3 shows frame 0 of the three-frame fire again.
            var frame = _manager._AnimationIndex % 3;
            Assert.Equal(FrameUv(frame)[0], Uv(0));  // the first text's fire
            Assert.Equal(FrameUv(0)[0], Uv(4));      // its smile has one frame
            Assert.Equal(FrameUv(frame)[0], Uv(8));  // the other text's fire, in step
            Assert.Equal(FrameUv(0)[0], Cat());      // its sheet is never animated
        }
        // a new frame every fourth frame of 0.05 s
        Assert.Equal(4, framesOfTwoTenths);
        // An advance takes 0.2 s, or four steps of 0.05 s. Step f ends after f + 1 steps, so the
        // index is (f + 1) / 4 in whole numbers: 0 for f = 2, 1 for f = 3, 4 for f = 15.
        Assert.Equal(Enumerable.Range(0, 16).Select(f => (f + 1) / 4), seen.Select(s => s.Index));
        Assert.NotNull(first);
    }

    [Fact]
    public void A_static_manager_animates_nothing()
    {
        _manager._IsStatic = true;
        Text("[0#fire]");
        // Twenty steps of 0.05 s make one second, enough for five advances if the manager were
        // animating.
        World.Step(0.05f, 20);
        Assert.Equal(0, _manager._AnimationIndex);
        Assert.Equal(FrameUv(0)[0], _sheet0.GetMesh().Vertices[0].Uv);
    }

    [Fact]
    public void Removing_a_texts_last_picture_of_a_sheet_leaves_the_sheets_mesh_until_it_is_drawn_again()
    {
        // With animation off, no frame change redraws the sheets, so each change of a mesh below
        // comes from a text or from the clearing call.
        _manager._IsStatic = true;
        var text = Text("a[1#cat]");
        Assert.Equal(4, _sheet1.GetMesh().CurrentVertCount);

        text.Value = "a";
        World.Step(Frame);
        // The text's entry is gone at once, yet the mesh keeps its four old vertices, because
        // taking out the last picture does not trigger a redraw of that sheet.
        Assert.False(_manager._TextMeshInfo[1].ContainsKey(text));
        Assert.Equal(4, _sheet1.GetMesh().CurrentVertCount);

        // another text's picture redraws the sheet without the first's
        var other = Text("[1#cat][1#cat]", at: new Vector2(0, 100));
        // Eight vertices are the two new pictures alone; a leftover from the first text would make
        // twelve.
        Assert.Equal(8, _sheet1.GetMesh().CurrentVertCount);

        // Clearing empties both the meshes and the stored pictures, so a later redraw cannot bring
        // the old ones back.
        _manager.ClearAllSprites();
        Assert.Equal(0, _sheet0.GetMesh().CurrentVertCount);
        Assert.Equal(0, _sheet1.GetMesh().CurrentVertCount);
        Assert.Empty(_manager._TextMeshInfo[1]);
        Assert.NotNull(other);
    }

    [Fact]
    public void A_destroyed_text_is_left_out_when_its_sheet_is_drawn_again()
    {
        _manager._IsStatic = true;
        var gone = Text("[0#smile]");
        SceneObject.Destroy(gone.Object);
        // The step lets the destruction take effect before another text causes the redraw.
        World.Step(Frame);
        Text("[0#smile]", at: new Vector2(0, 100));
        Assert.Equal(4, _sheet0.GetMesh().CurrentVertCount);
    }

    [Fact]
    public void A_text_that_moves_its_placeholder_moves_its_picture_and_an_unchanged_one_keeps_its_frame()
    {
        var text = Text("[0#fire]");
        _manager._animationTime = 0;
        // Eight steps of 0.05 s are 0.4 s, which is two advances. The short steps of 0.01 s
        // further down are too small to cause a third.
        World.Step(0.05f, 8);
        Assert.Equal(2, _manager._AnimationIndex);
        // laid out again with nothing moved: the stored pictures and their frame stay
        text.SetVerticesDirty();
        World.Step(0.01f);
        Assert.Equal(FrameUv(2)[0], _sheet0.GetMesh().Vertices[0].Uv);

        var x = _sheet0.GetMesh().Vertices[0].Position.X;
        text.Value = "ab[0#fire]";
        World.Step(0.01f);
        // Two characters of 7 now stand before the picture, which moves it by 14. Because its
        // place changed it is stored anew and starts from frame 0 rather than the running frame 2.
        Assert.Equal(x + 14, _sheet0.GetMesh().Vertices[0].Position.X, 3);
        Assert.Equal(FrameUv(0)[0], _sheet0.GetMesh().Vertices[0].Uv);
    }

    [Fact]
    public void A_picture_on_a_line_that_does_not_show_draws_nothing()
    {
        // Ten characters of 7 fill the width of 70, so the placeholder wraps to a second line, and
        // a height of 20 has room for one line of 14.
        _manager._IsStatic = true;
        // one line shows: the second line's picture has no place
        var text = Text("abcdefghij[0#smile]", width: 70, height: 20);
        var picture = Assert.Single(text._SpriteInfo).Value;
        // The picture stays in the text's table, but all its corners collapse to zero, so its quad
        // covers no area.
        Assert.All(picture._Pos, p => Assert.Equal(Vector3.Zero, p));
    }

    [Fact]
    public void A_copy_of_a_text_reads_its_own_tags_and_adds_its_pictures_to_the_sheet()
    {
        _manager._IsStatic = true;
        var text = Text("[0#smile] [-4#here]");
        // The copy must build its own picture table and links: sharing them would let one text's
        // change alter the other. Click listeners are not carried over, while the manager found is
        // the same one.
        var copy = SceneObject.Instantiate(text.Object, _root.Object).GetComponent<InlineText>()!;
        World.Step(Frame);
        Assert.Same(_manager, copy._InlineManager);
        Assert.NotSame(text._SpriteInfo, copy._SpriteInfo);
        Assert.Equal(text._OutputText, copy._OutputText);
        Assert.Single(copy._ListHrefInfos);
        Assert.Equal(0, copy.OnHrefClick.ListenerCount);
        // Original and copy each contribute one smile, so the sheet holds 2 × 4 vertices.
        Assert.Equal(8, _sheet0.GetMesh().CurrentVertCount);
    }

    [Fact]
    public void The_sheet_drawable_shows_its_texture_or_plain_colour()
    {
        // The texture comes from the sheet's asset. An asset without a texture and a drawable
        // without an asset both give null.
        Assert.Same(_sheet0.m_spriteAsset!.texSource, _sheet0.MainTexture);
        Assert.Null(_sheet1.MainTexture);
        Assert.Null(new SpriteGraphic().MainTexture);
    }
}
