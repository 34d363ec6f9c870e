/*
 * Checks the flat list of draw commands the UI produces: corner positions in screen pixels,
 * texture coordinates, colours and the order of the commands. Several tests draw, change a
 * property and draw again, so the next list has to reflect the change. On the 1280 by 720 screen a
 * centred 100 by 100 graphic covers 590 to 690 by 310 to 410, the base of many expected numbers.
 * Corners C0 to C3 run lower-left, upper-left, upper-right, lower-right. Radial and sliced images
 * give several quads, whose sizes are summed with Area.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

public class RenderListTests : UITest
{
    /// <summary>
    /// RGBA takes four bytes a pixel, so the buffer has to be w * h * 4. The border is in sprite
    /// pixels.
    /// </summary>
    private static Sprite MakeSprite(int w, int h, Vector4 border = default) =>
        new(Texture2D.FromRgba(w, h, new byte[w * h * 4]), new Rect(0, 0, w, h)) { Border = border };

    /// <summary>
    /// Builds a new canvas on each call, so a test calls it once and then changes the returned
    /// image; a second call would add its quads to the same draw list.
    /// </summary>
    private static Image Filled(Image.FillMethod method, int origin, float amount, bool clockwise = true)
    {
        var canvas = MakeCanvas();
        var image = WithComponent<Image>(canvas.Transform, "Fill", new Vector2(100, 100));
        image.Sprite = MakeSprite(64, 64);
        image.Type = Image.ImageType.Filled;
        image.Method = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>
    /// Shoelace formula: twice the signed area is summed edge by edge, with (i + 1) % 4 closing the
    /// loop from C3 to C0. The absolute value makes the winding irrelevant: a 100 by 100 quad sums
    /// to -20000 and gives 10000. A corner given twice adds nothing, so a triangle stored as a quad
    /// is measured correctly too.
    /// </summary>
    private static float Area(DrawCommand c)
    {
        Vector2[] p = [c.C0, c.C1, c.C2, c.C3];
        var sum = 0f;
        for (var i = 0; i < 4; i++) sum += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(sum) / 2;
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom, 1 from the right or top, and the texture is cut by
    /// the same share instead of being squeezed. In the second row 0.25 from the right keeps x 665
    /// to 690 and u 0.75 to 1.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 590f, 310f, 615f, 410f, 0f, 0f, 0.25f, 1f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 665f, 310f, 690f, 410f, 0.75f, 0f, 1f, 1f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 590f, 310f, 690f, 360f, 0f, 0f, 1f, 0.5f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 590f, 360f, 690f, 410f, 0f, 0.5f, 1f, 1f)]
    public void Linear_fills_cut_the_quad_and_its_texture_rectangle(Image.FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Filled(method, origin, amount);
        var quad = Assert.Single(Draw());
        Assert.Equal(new Vector2(x0, y0), quad.C0);
        Assert.Equal(new Vector2(x0, y1), quad.C1);
        Assert.Equal(new Vector2(x1, y1), quad.C2);
        Assert.Equal(new Vector2(x1, y0), quad.C3);
        Assert.Equal(new Vector4(u0, v0, u1, v1), quad.Uv);
        // Uv holds the lower-left and upper-right coordinates; Uv1 belongs to C1, the upper-left,
        // hence u0 with v1.
        Assert.Equal(new Vector2(u0, v1), quad.Uv1);
    }

    /// <summary>
    /// The amount is a share of the sweep angle, not of the area. In the last row a quarter of 180
    /// degrees is 45, which from the bottom middle (640, 310) cuts the triangle to (690, 310) and
    /// (690, 360): 50 * 50 / 2 = 1250, not 2500.
    /// </summary>
    [Theory]
    // a half turn clockwise from the bottom fills the left half
    [InlineData(Image.FillMethod.Radial360, 0, 0.5f, true, 5000f, 590f, 640f, 310f, 410f)]
    // a quarter turn counter-clockwise from the right fills the upper-right quarter
    [InlineData(Image.FillMethod.Radial360, 1, 0.25f, false, 2500f, 640f, 690f, 360f, 410f)]
    // half of the quarter turn from the lower-left corner, clockwise from straight up: the upper-left triangle
    [InlineData(Image.FillMethod.Radial90, 0, 0.5f, true, 5000f, 590f, 690f, 310f, 410f)]
    // a quarter of the half turn about the bottom middle, counter-clockwise from the right
    [InlineData(Image.FillMethod.Radial180, 0, 0.25f, false, 1250f, 640f, 690f, 310f, 360f)]
    public void Radial_fills_become_a_fan_covering_the_filled_share(Image.FillMethod method, int origin, float amount, bool clockwise,
        float area, float minX, float maxX, float minY, float maxY)
    {
        Filled(method, origin, amount, clockwise);
        var quads = Draw();
        Assert.NotEmpty(quads);
        // The sum catches missing or doubled pieces; the bounds below catch a fan of the right
        // size in the wrong place.
        Assert.Equal(area, quads.Sum(Area), 0);
        foreach (var q in quads)
        {
            foreach (var p in new[] { q.C0, q.C1, q.C2, q.C3 })
            {
                Assert.InRange(p.X, minX - 1e-3f, maxX + 1e-3f);
                Assert.InRange(p.Y, minY - 1e-3f, maxY + 1e-3f);
            }
            // corner texture coordinates follow the positions over the whole image
            Assert.Equal((q.C1.X - 590) / 100, q.Uv1.X, 3);
            Assert.Equal((q.C1.Y - 310) / 100, q.Uv1.Y, 3);
        }
        // This triangle's bounds are the whole image, so only the side of the diagonal tells it
        // from the lower-right half.
        if (method == Image.FillMethod.Radial90)
        {
            Assert.All(quads, q => Assert.True(q.C1.Y - 310 >= q.C1.X - 590 - 1e-3f));
        }
    }

    /// <summary>A quad with a red bottom edge and a blue top edge, and a plain white quad.</summary>
    private sealed class Gradient : Graphic
    {
        protected override void OnPopulateMesh(UIMesh mesh)
        {
            var r = RectTransform.Rect;
            // The corner order matches C0 to C3, so the test expects red in Color0 and Color3 and
            // blue in Color1 and Color2.
            mesh.AddQuad(
                new UIVertex(new Vector3(r.xMin, r.yMin, 0), Color.red, Vector2.Zero),
                new UIVertex(new Vector3(r.xMin, r.yMax, 0), Color.blue, Vector2.Zero),
                new UIVertex(new Vector3(r.xMax, r.yMax, 0), Color.blue, Vector2.Zero),
                new UIVertex(new Vector3(r.xMax, r.yMin, 0), Color.red, Vector2.Zero));
            mesh.AddRect(r, new Vector4(0, 0, 1, 1), Color.white);
        }
    }

    [Fact]
    public void Vertex_colours_of_a_mesh_reach_the_quad_corners_tinted()
    {
        var canvas = MakeCanvas();
        var g = WithComponent<Gradient>(canvas.Transform, "gradient", new Vector2(100, 100));
        g.RendererColor = new Color(1, 1, 1, 0.5f);
        var list = Draw();
        Assert.Equal(2, list.Count);
        var blended = list[0];
        Assert.True(blended.HasCornerColors);
        Assert.Equal(new Color(1, 0, 0, 0.5f), blended.Color0);
        Assert.Equal(new Color(0, 0, 1, 0.5f), blended.Color1);
        Assert.Equal(new Color(0, 0, 1, 0.5f), blended.Color2);
        Assert.Equal(new Color(1, 0, 0, 0.5f), blended.Color3);
        Assert.Equal(blended.Color0, blended.Color);
        // one colour for all corners stays a plain quad
        Assert.False(list[1].HasCornerColors);
        Assert.Equal(new Color(1, 1, 1, 0.5f), list[1].Color);
    }

    [Fact]
    public void Empty_full_and_sliced_images_draw_the_expected_quads()
    {
        var image = Filled(Image.FillMethod.Radial360, 0, 0);
        // A zero amount gives no command at all, not a quad without area; a full one gives a
        // single quad, not a fan.
        Assert.Empty(Draw());
        image.FillAmount = 1;
        Assert.Equal(10000f, Area(Assert.Single(Draw())), 0);

        image.Type = Image.ImageType.Sliced;
        image.Sprite = MakeSprite(30, 30, new Vector4(10, 10, 10, 10));
        var nine = Draw();
        // Borders on all four sides cut a 3 by 3 grid; without FillCenter the middle piece is left
        // out.
        Assert.Equal(9, nine.Count);
        Assert.Equal(10000f, nine.Sum(Area), 0);
        // the lower-left corner keeps its 10 px and the border's texture share
        Assert.Equal(new Vector2(600, 320), nine[0].C2);
        Assert.Equal(new Vector4(0, 0, 1 / 3f, 1 / 3f), nine[0].Uv);
        image.FillCenter = false;
        Assert.Equal(8, Draw().Count);

        image.Type = Image.ImageType.Simple;
        image.SetNativeSize();
        Assert.Equal(new Vector2(30, 30), image.RectTransform.Rect.size);
        image.RectTransform.SizeDelta = new Vector2(100, 50);
        image.Sprite = MakeSprite(40, 20);
        image.PreserveAspect = true;
        var quad = Assert.Single(Draw());
        // A 2:1 sprite fills the 100 by 50 rectangle exactly. The square one after it is limited
        // by the height to 50 by 50 and centred, so its left side is 640 - 25.
        Assert.Equal(new Vector2(640 - 50, 360 - 25), quad.C0);
        image.Sprite = MakeSprite(20, 20);
        quad = Assert.Single(Draw());
        Assert.Equal(new Vector2(640 - 25, 360 - 25), quad.C0);
    }

    /// <summary>
    /// Size is pixels * reference / sprite pixels per unit: 40 * 100 / 200 = 20 in the second row.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 40f, 20f)]
    [InlineData(200f, 100f, 20f, 10f)]
    [InlineData(100f, 200f, 80f, 40f)]
    [InlineData(50f, 100f, 80f, 40f)]
    public void Native_size_is_the_sprites_pixels_over_its_pixels_per_unit_against_the_root_scalers(float spritePpu, float referencePpu, float w, float h)
    {
        var canvas = MakeCanvas();
        canvas.Object.AddComponent<CanvasScaler>().ReferencePixelsPerUnit = referencePpu;
        // inside a nested canvas: the root's scaler still decides
        var inner = Child(canvas.Transform, "Inner", new Vector2(300, 300));
        inner.Object.AddComponent<Canvas>();
        var image = WithComponent<Image>(inner, "Icon", new Vector2(1, 1));
        var sprite = MakeSprite(40, 20);
        sprite.PixelsPerUnit = spritePpu;
        image.Sprite = sprite;
        image.SetNativeSize();
        Assert.Equal(new Vector2(w, h), image.RectTransform.Rect.size);
        Assert.Equal(w, image.PreferredWidth);
        Assert.Equal(h, image.PreferredHeight);
    }

    [Fact]
    public void A_raw_image_draws_the_chosen_part_of_its_texture_and_takes_its_native_size()
    {
        var canvas = MakeCanvas();
        var raw = WithComponent<RawImage>(canvas.Transform, "Photo", new Vector2(100, 100));
        Assert.Null(Assert.Single(Draw()).Texture); // no texture yet: a solid quad
        var texture = Texture2D.FromRgba(64, 32, new byte[64 * 32 * 4]);
        raw.Texture = texture;
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        raw.Color = new Color(1, 1, 1, 0.5f);
        var quad = Assert.Single(Draw());
        Assert.Same(texture, quad.Texture);
        // UvRect is a position and a size, Uv two opposite corners: 0.5 + 0.5 = 1.
        Assert.Equal(new Vector4(0.5f, 0, 1, 1), quad.Uv);
        Assert.Equal(0.5f, quad.Color.a);
        raw.SetNativeSize();
        // The native size counts only the chosen part: 64 * 0.5 by 32 * 1.
        Assert.Equal(new Vector2(32, 32), raw.RectTransform.Rect.size);
        Assert.Equal(new Vector2(640 - 16, 360 - 16), Draw()[0].C0);
    }

    [Fact]
    public void Group_alpha_multiplies_down_and_nested_canvases_draw_in_place_or_by_their_own_order()
    {
        var back = MakeCanvas("Back", sortingOrder: 1);
        var front = MakeCanvas("Front", sortingOrder: 2);
        var panel = Child(back.Transform, "Panel", new Vector2(300, 300));
        panel.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var a = WithComponent<Image>(panel, "a", new Vector2(10, 10));
        a.Color = new Color(1, 1, 1, 0.8f);
        var inPlace = WithComponent<Image>(panel, "inPlace", new Vector2(20, 20));
        inPlace.Object.AddComponent<Canvas>();
        var popup = WithComponent<Image>(panel, "popup", new Vector2(30, 30));
        var popupCanvas = popup.Object.AddComponent<Canvas>();
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = 3;
        WithComponent<Image>(front.Transform, "frontImage", new Vector2(40, 40));
        var hidden = WithComponent<Image>(front.Transform, "hidden", new Vector2(50, 50));
        hidden.Object.SetActive(false);

        var commands = Draw();
        // The widths identify the images. Back draws a and inPlace, Front at 2 follows, and popup
        // comes last with its own order of 3; the inactive 50 is absent.
        Assert.Equal([10f, 20f, 40f, 30f], commands.Select(c => c.C2.X - c.C0.X));
        Assert.Equal(0.4f, commands[0].Color.a, 4);
        Assert.Equal(0.5f, commands[1].Color.a, 4);
        // The popup left its parent's draw order but not its group, so the alpha of 0.5 still
        // applies.
        Assert.Equal(0.5f, commands[3].Color.a, 4);
        Assert.Same(a.Sprite?.Texture, commands[0].Texture);
    }

    [Fact]
    public void A_root_canvas_meant_for_another_display_is_neither_drawn_nor_hit_until_it_targets_display_0()
    {
        var canvas = MakeCanvas("Other");
        var image = WithComponent<Image>(canvas.Transform, "Box", new System.Numerics.Vector2(100, 100));
        canvas.TargetDisplay = 2;
        Assert.Empty(Draw());
        Assert.False(EventSystem.Current.Raycast(new System.Numerics.Vector2(640, 360)).IsValid);
        // Changing the display on the live canvas is enough for both drawing and hits to follow.
        canvas.TargetDisplay = 0;
        Assert.Single(Draw());
        Assert.Same(image.Object, EventSystem.Current.Raycast(new System.Numerics.Vector2(640, 360)).Object);
    }
}
