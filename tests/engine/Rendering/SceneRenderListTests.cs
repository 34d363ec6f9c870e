/*
 * Tests the path from scene objects to what a camera draws: which renderers are collected and with
 * which matrix, mesh and material, how materials are shared, and what a render leaves in its
 * target. The scene tests build small objects, collect a camera's draw list and compare it in
 * order. Others load materials from text or from a pack built in memory, or check the generated
 * meshes themselves. The last one renders into a small texture and reads its bytes back, so no
 * window is needed.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tests.Engine.Rendering;

/// <summary>What a camera draws: renderers switched on and off, layers, placement, shared materials and shapes.</summary>
public class SceneRenderListTests : EngineTest
{
    /// <summary>
    /// A null material is left unset and not replaced, so a test can see how a renderer without one
    /// is collected.
    /// </summary>
    private static MeshRenderer Shape(string name, SceneObject? parent, PrimitiveType type, Material? material)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().Primitive = type;
        var r = o.AddComponent<MeshRenderer>();
        if (material is not null) r.SharedMaterial = material;
        return r;
    }

    private static List<MeshDraw> Drawn(Camera camera)
    {
        var list = new List<MeshDraw>();
        SceneRenderList.Collect(camera, list);
        return list;
    }

    [Fact]
    public void A_camera_draws_the_enabled_renderers_of_active_objects_on_the_layers_it_sees_where_their_parents_put_them()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var material = new Material("灯黄", Color.yellow);
        var disc = new SceneObject("disc");
        disc.Transform.Position = new Vector3(0, 1, 0);
        disc.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        disc.Transform.LocalScale = new Vector3(2, 2, 2);
        var light = Shape("light", disc, PrimitiveType.Sphere, material);
        light.Transform.LocalPosition = new Vector3(0, 0, 1);
        var hidden = Shape("hidden", disc, PrimitiveType.Cube, material);
        var layered = Shape("layered", null, PrimitiveType.Cylinder, null);
        layered.Object.Layer = 5;
        // It has no MeshFilter and so no shape to draw; it must stay out of the list even though
        // it is enabled and active.
        var bare = new SceneObject("no filter").AddComponent<MeshRenderer>();

        hidden.Enabled = false;
        var drawn = Drawn(camera);
        Assert.Equal([light, layered], drawn.Select(d => d.Renderer));
        Assert.Same(Mesh.Get(PrimitiveType.Sphere), drawn[0].Mesh);
        Assert.Same(material, drawn[0].Material);
        // A renderer without a material is still listed, with null in its place, so whoever uses
        // the list has to allow for that.
        Assert.Null(drawn[1].Material);
        // local (0, 0, 1) under a disc at y 1 turned 90 degrees about y and scaled 2: world (2, 1, 0)
        var centre = Vector3.Transform(Vector3.Zero, drawn[0].World);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), centre) < 1e-4f, centre.ToString());
        // The parent's scale of 2 reaches the child through the world matrix, so a unit vector
        // comes out with length 2.
        Assert.Equal(2, Vector3.TransformNormal(Vector3.UnitX, drawn[0].World).Length(), 4);

        // Each bit of the mask stands for one layer. Clearing bit 5 hides only the cylinder,
        // setting bit 5 alone shows only the cylinder, and -1 has every bit set.
        camera.CullingMask = ~(1 << 5);
        Assert.Equal([light], Drawn(camera).Select(d => d.Renderer));
        camera.CullingMask = 1 << 5;
        Assert.Equal([layered], Drawn(camera).Select(d => d.Renderer));
        camera.CullingMask = -1;
        hidden.Enabled = true;
        // Switching the parent off takes its children out of the list although their own Enabled
        // flags stay true.
        disc.SetActive(false);
        Assert.Equal([layered], Drawn(camera).Select(d => d.Renderer));
        disc.SetActive(true);
        // The two children rejoin after the cylinder, which was never switched off, so it now
        // comes first.
        Assert.Equal([layered, light, hidden], Drawn(camera).Select(d => d.Renderer)); // in the order they were switched on
        Assert.DoesNotContain(bare, Drawn(camera).Select(d => d.Renderer));
    }

    [Fact]
    public void Changing_a_shared_material_changes_every_renderer_that_holds_it_and_lists_are_swapped_not_copied_into()
    {
        var yellow = new Material("灯黄", Color.yellow);
        var green = new Material("灯绿", Color.green);
        var lights = Enumerable.Range(0, 4).Select(i => Shape("灯" + i, null, PrimitiveType.Sphere, i % 2 == 0 ? yellow : green)).ToArray();
        // The colour is changed on the material and not on a renderer, so lights 0 and 2, which
        // both hold it, turn red together.
        yellow.Color = Color.red;
        Assert.Equal([Color.red, Color.green, Color.red, Color.green], lights.Select(l => l.SharedMaterial!.Color));

        // the shuffle of a wheel: take every light's list and hand them back in another order
        var lists = lights.Select(l => l.SharedMaterials).ToArray();
        lists[0][0] = green; // a taken list is the renderer's copy: changing it leaves the renderer alone
        Assert.Same(yellow, lights[0].SharedMaterial);
        // After the edit above the lists hold green, green, yellow, green. Each light takes the
        // next one's list, so light 1 gets the yellow from list 2 and light 3 gets the edited list
        // 0, hence green, yellow, green, green.
        for (var i = 0; i < 4; i++) lights[i].SharedMaterials = lists[(i + 1) % 4];
        Assert.Equal(["灯绿", "灯黄", "灯绿", "灯绿"], lights.Select(l => l.SharedMaterial!.Name));

        // a copy of a light shares its material; a copied material does not
        var copy = SceneObject.Instantiate(lights[1].Object).GetComponent<MeshRenderer>()!;
        Assert.Same(lights[1].SharedMaterial, copy.SharedMaterial);
        // The copy has a list of its own, so giving it another material does not alter the light
        // it was copied from.
        Assert.NotSame(lights[1].SharedMaterialList, copy.SharedMaterialList);
        // A material made from another takes its name and colour but is separate: making this one
        // white leaves the first one red.
        var own = new Material(yellow) { Color = Color.white };
        Assert.Equal(("灯黄", Color.red), (yellow.Name, yellow.Color));
        Assert.Equal("灯黄", own.Name);
    }

    [Fact]
    public void Renderers_of_a_packed_template_share_the_packs_materials_across_instances()
    {
        var yellow = new Material("灯黄", new Color(1, 0.9f, 0.1f));
        var red = new Material("灯红", Color.red);
        // The paths must be the same as those of the pack's text entries below, since they tie the
        // template's materials to the entries.
        AssetPaths.Remember(yellow, "mat/灯黄.mat");
        AssetPaths.Remember(red, "mat/灯红.mat");
        var template = Template.Build("灯", root =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Declared inside the loop, so each nested callback captures the material chosen
                // for its own pass.
                var material = i == 1 ? red : yellow;
                root.Child("灯" + i, c =>
                {
                    c.Add<MeshFilter>(f => f.Primitive = PrimitiveType.Sphere);
                    c.Add<MeshRenderer>(r => r.SharedMaterial = material);
                });
            }
        });
        var pack = Pack.LoadFromMemory(new PackWriter()
            .AddText("mat/灯黄.mat", yellow.ToAssetText())
            .AddText("mat/灯红.mat", red.ToAssetText())
            .AddTemplate("灯", template)
            .ToArray());
        // The template is loaded twice on purpose: the materials must be shared between separate
        // loads and not only within one instance.
        var first = pack.LoadTemplate("灯")!.Instantiate();
        var second = pack.LoadTemplate("灯")!.Instantiate();
        var a = first.GetComponentsInChildren<MeshRenderer>();
        var b = second.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(["灯黄", "灯红", "灯黄"], a.Select(r => r.SharedMaterial!.Name));
        Assert.Equal(new Color(1, 0.9f, 0.1f), a[0].SharedMaterial!.Color);
        Assert.Same(a[0].SharedMaterial, a[2].SharedMaterial);
        Assert.Same(a[0].SharedMaterial, b[0].SharedMaterial);
        Assert.Same(Mesh.Get(PrimitiveType.Sphere), a[1].Object.GetComponent<MeshFilter>()!.SharedMesh);
        // A change made through the first instance shows on the second, as both hold the same
        // material object.
        a[0].SharedMaterial!.Color = Color.green;
        Assert.Equal(Color.green, b[2].SharedMaterial!.Color);
    }

    /// <summary>
    /// A missing colour line gives white, an empty name is allowed, Windows line ends are accepted,
    /// and a name is split at the first "=" only, so "a=b" survives.
    /// </summary>
    [Theory]
    [InlineData("material\nname=灯绿\ncolor=0,1,0.5,1\n", "灯绿", 0f, 1f, 0.5f, 1f)]
    [InlineData("material\r\nname=\r\n", "", 1f, 1f, 1f, 1f)]
    [InlineData("material\nname=a=b\ncolor=0.25,0.5,0.75,0\n", "a=b", 0.25f, 0.5f, 0.75f, 0f)]
    public void Material_assets_read_back(string text, string name, float r, float g, float b, float a)
    {
        var m = Material.Parse(text);
        Assert.Equal((name, new Color(r, g, b, a)), (m.Name, m.Color));
        var again = Material.Parse(m.ToAssetText());
        Assert.Equal((m.Name, m.Color), (again.Name, again.Color));
    }

    /// <summary>
    /// In turn: empty text, no "material" header, no name, three colour parts instead of four, a
    /// part that is not a number, and an unknown key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("name=灯绿\n")]
    [InlineData("material\ncolor=1,0,0,1\n")]
    [InlineData("material\nname=x\ncolor=1,0,0\n")]
    [InlineData("material\nname=x\ncolor=1,0,zero,1\n")]
    [InlineData("material\nname=x\nshine=1\n")]
    public void A_text_that_is_not_a_material_is_refused(string text) =>
        Assert.Throws<FormatException>(() => Material.Parse(text));

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder, 0.9f)]
    public void Shapes_fit_the_unit_box_with_outward_normals_and_front_faces_wound_one_way(PrimitiveType type, float topHole = 0)
    {
        var mesh = Mesh.Get(type, topHole)!;
        // Shapes are made once for each type and hole size, so renderers of the same shape share
        // one mesh.
        Assert.Same(mesh, Mesh.Get(type, topHole));
        Assert.Equal((new Vector3(-0.5f), new Vector3(0.5f)), mesh.Bounds);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        var faces = 0;
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Length() > 1e-7f, $"triangle {t / 3} of {type} has no area");
            // The shapes are centred on the origin, so the middle of a triangle, taken as a
            // vector, points away from the inside.
            var outward = (a + b + c) / 3;
            // (b - a) x (c - a) points into the shape: against the face's outward direction and its normals
            Assert.True(Vector3.Dot(cross, outward) < 0, $"triangle {t / 3} of {type} winds the other way");
            Assert.True(Vector3.Dot(cross, mesh.Normals[mesh.Triangles[t]]) < 0);
            faces++;
        }
        // Twelve is the count for a cube, two triangles on each of six sides, and the smallest of
        // these shapes.
        Assert.True(faces >= 12);
        Assert.Null(Mesh.Get(PrimitiveType.None));
    }

    [Fact]
    public void A_render_without_a_window_clears_its_target_as_the_camera_says_and_reads_back_as_png()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(1, 0, 0, 1);
        // Half of a target 4 pixels wide: the clear must touch columns 0 and 1 only.
        camera.Rect = new Rect(0, 0, 0.5f, 1); // the left half
        var target = new RenderTexture(4, 2, 24);
        camera.TargetTexture = target;
        camera.Render();
        var picture = target.ReadPixels();
        Assert.Equal((4, 2), (picture.Width, picture.Height));
        // The first row at four bytes a pixel: two opaque red pixels, then two outside the
        // camera's rectangle that stay at zero.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0 }, picture.Rgba![..16]);
        camera.ClearFlags = CameraClearFlags.Depth;
        // Blue would turn the first red byte to 0 if the depth clear wrongly painted the
        // background.
        camera.BackgroundColor = Color.blue;
        camera.Render();
        Assert.Equal(255, target.ReadPixels().Rgba![0]); // a depth clear leaves the picture
        var png = picture.EncodeToPng(withAlpha: false);
        var back = Texture2DTests.Decode(png);
        Assert.Equal((4, 2), (back.Width, back.Height));
        Assert.Equal((255, 0, 0), back.Rgb(0, 0));
        // The PNG is written without alpha, so the untouched transparent pixel reads back as plain
        // black.
        Assert.Equal((0, 0, 0), back.Rgb(3, 1));
        target.Release();
        // A released target can still be read and gives a blank picture of the same size: 4 x 2
        // pixels at 4 bytes is 32.
        Assert.Equal(new byte[32], target.ReadPixels().Rgba);
    }
}
