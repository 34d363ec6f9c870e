using System.Numerics;
using Content.Packs;
using Engine;
using Engine.Rendering;

namespace Content.Orbak;

/// <summary>
/// The animal-wheel cabinet in 3D, placeholder shapes made in code: under "场景/ZhuanPan" the disc ("转盘",
/// resting at 181 degrees) with its 24 lights in three shared materials, each light with an animator
/// flashing its glow; the fixed rim, the pointer and its indicators, the open-wheel effect, the light-colour
/// rings chosen by an animator's "color"; the middle ("动物与底座") with its base, the stage on its pillar and
/// the four animals' six figures each, on a ring of 24 places 15 degrees apart; the colour wheel of the
/// colour prize. "Camera" holds the rig of four cameras (the first one draws), "UI_Camera" the interface
/// camera, "Effect" the eighteen show effects. The same objects on every build.
/// </summary>
internal static class OrbakCabinet
{
    public const int LightCount = 24, FigureCount = 24;
    public const float LightRadius = 3.6f, FigureRadius = 1.75f, DiscRadius = 4.3f;

    // The flat cylinders stacked on the wheel's axis: a wide one's top face lies, out to most of its radius, inside
    // the shape above it, so the middle of that face never shows and is left open (Mesh.TopHole).
    private const float InnerRadius = 2.8f, BaseRadius = 2.3f, RimRadius = (2 * DiscRadius + 0.5f) / 2, RingRadius = (2 * DiscRadius + 0.3f) / 2, WheelFxRadius = (2 * DiscRadius + 1.4f) / 2;

    /// <summary>The disc's rest angle; light i sits 15 i − 181 degrees round the disc, so at rest light 0 is under the pointer.</summary>
    public const float RestAngle = 181f;

    /// <summary>
    /// The rig's pose: above and in front of the wheel, looking down at it steeply enough that the lights on the
    /// far side show over the stage in the middle, in every position of the turning disc.
    /// </summary>
    public static readonly Vector3 RigPosition = new(0, 15.2f, 9.9f);
    public const float RigPitch = 60f;

    /// <summary>The pose permutation the scene's figures are placed for: figure map[i] takes the place figure i is put in.</summary>
    public static readonly int[] FigureMap = [9, 6, 3, 0, 19, 16, 13, 10, 7, 4, 1, 22, 20, 17, 14, 11, 21, 18, 15, 12, 8, 5, 2, 23];

    private static readonly string[] AnimalGroupNames = ["兔子", "猴子", "熊猫", "狮子"];

    /// <summary>What the wheel's, the rig's and the shows' components are wired to.</summary>
    internal sealed class Wiring
    {
        public SceneObject? Disc, Lights, Pointer, Centre, WheelFx, LightColour, FigureRoot, ColourWheelObject, Effects, Rig;
        public Animator? ColourWheel;

        /// <summary>The 24 figures, animal by animal (rabbit, monkey, panda, lion), six each.</summary>
        public readonly SceneObject?[] Figures = new SceneObject?[FigureCount];
    }

    /// <summary>The shapes' materials: one shared material per name.</summary>
    internal sealed class Materials(PackAssets a)
    {
        public readonly Material[] Lights =
        [
            a.Material("0/3d/light_red.mat", "灯红", new Color(0.92f, 0.12f, 0.12f)),
            a.Material("0/3d/light_green.mat", "灯绿", new Color(0.12f, 0.82f, 0.25f)),
            a.Material("0/3d/light_yellow.mat", "灯黄", new Color(0.98f, 0.84f, 0.12f)),
        ];

        public Material Of(string file, string name, Color colour) => a.Material("0/3d/" + file + ".mat", name, colour);
    }

    /// <summary>
    /// The middle's angle offset of figure <paramref name="index"/> (0–5) of animal <paramref name="animal"/>:
    /// the four figures of marker 0 at b, b + 60, b + 180, b + 240, the two marker figures at b + 120 and b + 300,
    /// with b = 45 − 15 × animal. Figure f stands at −offset round the middle, so the spin's stop brings it round.
    /// </summary>
    public static float Offset(int animal, int index)
    {
        var b = 45 - 15 * animal;
        float[] steps = [0, 60, 180, 240, 120, 300];
        return b + steps[index];
    }

    /// <summary>Where figure <paramref name="f"/> (animal f / 6, index f mod 6) ends up: on the ring at −offset, facing out.</summary>
    private static (Vector3 Position, float Angle) FigurePlace(int f)
    {
        var angle = -Offset(f / 6, f % 6);
        var rad = angle * MathF.PI / 180;
        return (new Vector3(FigureRadius * MathF.Sin(rad), 0.6f, FigureRadius * MathF.Cos(rad)), angle);
    }

    public static void Wheel(TemplateBuilder zhuanPan, Materials m, Wiring w)
    {
        zhuanPan.Child("转盘", disc =>
        {
            disc.Rotation(new Vector3(0, RestAngle, 0));
            w.Disc = disc.Object;
            // the disc's top (at 0.15) lies inside the inner disc (-0.13 to 0.17), whose top lies inside the base (0.1 to 0.6)
            disc.Child("盘面", p => Shape(p, PrimitiveType.Cylinder, m.Of("disc", "盘面", new Color(0.16f, 0.2f, 0.55f)), Vector3.Zero, new Vector3(2 * DiscRadius, 0.3f, 2 * DiscRadius),
                Mesh.HoleUnder(InnerRadius, DiscRadius)));
            disc.Child("盘心", p => Shape(p, PrimitiveType.Cylinder, m.Of("disc_inner", "盘心", new Color(0.3f, 0.14f, 0.46f)), new Vector3(0, 0.02f, 0), new Vector3(5.6f, 0.3f, 5.6f),
                Mesh.HoleUnder(BaseRadius, InnerRadius)));
            disc.Child("灯", lights =>
            {
                w.Lights = lights.Object;
                var glow = m.Of("light_glow", "灯光", new Color(1f, 0.98f, 0.85f));
                for (var i = 0; i < LightCount; i++)
                {
                    var index = i;
                    lights.Child("灯" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), light =>
                    {
                        var rad = (15f * index - RestAngle) * MathF.PI / 180;
                        Shape(light, PrimitiveType.Sphere, m.Lights[index % 3], new Vector3(LightRadius * MathF.Sin(rad), 0.25f, LightRadius * MathF.Cos(rad)), new Vector3(0.55f));
                        light.Child("光", g =>
                        {
                            Shape(g, PrimitiveType.Sphere, glow, Vector3.Zero, new Vector3(1.45f));
                            g.Active(false);
                            light.Add<Animator>(animator =>
                            {
                                animator.Enabled = false;
                                animator.Motions.Add(new AnimatorMotion { Kind = MotionKind.Flash, Target = g.Object, Period = 0.4f });
                            });
                        });
                    });
                }
            });
        });
        // the rim's top (at -0.02) lies inside the disc (-0.15 to 0.15)
        zhuanPan.Child("盘边", p => Shape(p, PrimitiveType.Cylinder, m.Of("rim", "盘边", new Color(0.85f, 0.66f, 0.22f)), new Vector3(0, -0.12f, 0), new Vector3(2 * DiscRadius + 0.5f, 0.2f, 2 * DiscRadius + 0.5f),
            Mesh.HoleUnder(DiscRadius, RimRadius)));
        zhuanPan.Child("转盘特效", fx =>
        {
            w.WheelFx = fx.Object;
            // its top (at -0.16) lies inside the rim (-0.22 to -0.02), whose open middle the disc fills
            Shape(fx, PrimitiveType.Cylinder, m.Of("wheel_fx", "开盘光环", new Color(1f, 0.9f, 0.45f)), new Vector3(0, -0.2f, 0), new Vector3(2 * DiscRadius + 1.4f, 0.08f, 2 * DiscRadius + 1.4f),
                Mesh.HoleUnder(RimRadius, WheelFxRadius));
            fx.Active(false);
        });
        zhuanPan.Child("灯光颜色", colours =>
        {
            w.LightColour = colours.Object;
            colours.Add<Animator>(out var animator);
            Color[] faces = [new(0.35f, 0.3f, 0.5f), new(0.95f, 0.15f, 0.15f), new(0.15f, 0.9f, 0.3f), new(1f, 0.88f, 0.15f), new(0.95f, 0.95f, 1f)];
            string[] names = ["待机", "红", "绿", "黄", "转动"];
            for (var v = 0; v < names.Length; v++)
            {
                var value = v;
                colours.Child(names[v], ring =>
                {
                    // its top (at 0.11) lies inside the disc (-0.15 to 0.15)
                    Shape(ring, PrimitiveType.Cylinder, m.Of("ring_" + value, "灯环" + names[value], faces[value]), new Vector3(0, 0.08f, 0), new Vector3(2 * DiscRadius + 0.3f, 0.06f, 2 * DiscRadius + 0.3f),
                        Mesh.HoleUnder(DiscRadius, RingRadius));
                    ring.Active(false);
                    animator.Motions.Add(new AnimatorMotion { Parameter = "color", Value = value, Kind = MotionKind.Show, Target = ring.Object });
                    if (value != 4) return;
                    // the spinning scene: four bright beads chasing round the rim
                    for (var b = 0; b < 4; b++)
                    {
                        var rad = b * MathF.PI / 2;
                        ring.Child("珠" + b, bead => Shape(bead, PrimitiveType.Cube, m.Of("bead", "灯珠", new Color(1f, 0.3f, 0.85f)),
                            new Vector3(0.5f * MathF.Sin(rad), 2f, 0.5f * MathF.Cos(rad)), new Vector3(0.04f, 4f, 0.04f)));
                    }
                    animator.Motions.Add(new AnimatorMotion { Parameter = "color", Value = value, Kind = MotionKind.Spin, Target = ring.Object, DegreesPerSecond = 240 });
                });
            }
        });
        // the pointer: a tab on the rim pointing in at the light in front
        zhuanPan.Child("指针箭头", p => Shape(p, PrimitiveType.Cube, m.Of("pointer", "指针", new Color(1f, 0.85f, 0.3f)), new Vector3(0, 0.3f, LightRadius + 0.75f), new Vector3(0.28f, 0.28f, 0.7f)));
        zhuanPan.Child("指针", pointer =>
        {
            w.Pointer = pointer.Object;
            pointer.Position(new Vector3(0, 0.3f, LightRadius + 0.75f));
            var lamp = m.Of("indicator", "指示灯", new Color(1f, 0.25f, 0.25f));
            pointer.Child("左灯", l => Hidden(l, PrimitiveType.Sphere, lamp, new Vector3(-0.45f, 0.1f, 0.2f), new Vector3(0.3f)));
            pointer.Child("右灯", l => Hidden(l, PrimitiveType.Sphere, lamp, new Vector3(0.45f, 0.1f, 0.2f), new Vector3(0.3f)));
            pointer.Child("光柱", l => Hidden(l, PrimitiveType.Cylinder, m.Of("beam", "光柱", new Color(1f, 1f, 0.75f)), new Vector3(0, 0.9f, -0.75f), new Vector3(0.12f, 1.2f, 0.12f)));
        });
        zhuanPan.Child("动物与底座", centre =>
        {
            w.Centre = centre.Object;
            centre.Child("底座", p => Shape(p, PrimitiveType.Cylinder, m.Of("base", "底座", new Color(0.78f, 0.55f, 0.2f)), new Vector3(0, 0.35f, 0), new Vector3(4.6f, 0.5f, 4.6f)));
            centre.Child("立柱", p => Shape(p, PrimitiveType.Cylinder, m.Of("pillar", "立柱", new Color(0.55f, 0.35f, 0.7f)), new Vector3(-0.25f, 1.9f, 0), new Vector3(0.45f, 2.7f, 0.45f)));
            centre.Child("舞台", p => Shape(p, PrimitiveType.Cylinder, m.Of("stage", "舞台", new Color(0.95f, 0.75f, 0.3f)), new Vector3(-0.25f, 3.275f, 0), new Vector3(1.4f, 0.15f, 1.4f)));
            centre.Child("动物特效", root =>
            {
                w.FigureRoot = root.Object;
                for (var a = 0; a < 4; a++)
                {
                    var animal = a;
                    root.Child(AnimalGroupNames[a], group =>
                    {
                        for (var k = 0; k < 6; k++)
                        {
                            var f = animal * 6 + k;
                            group.Child("图" + k, figure =>
                            {
                                // placed where the pose permutation takes from, so that it ends in its own place
                                var (at, angle) = FigurePlace(FigureMap[f]);
                                figure.Position(at).Rotation(new Vector3(0, angle, 0));
                                Figure(figure, animal, m);
                                w.Figures[f] = figure.Object;
                            });
                        }
                    });
                }
            });
        });
        zhuanPan.Child("大圆轮", wheel =>
        {
            w.ColourWheelObject = wheel.Object;
            // above the wheel's front, its face tipped towards the rig
            wheel.Position(new Vector3(0, 3.6f, 2.2f)).Rotation(new Vector3(45, 0, 0));
            wheel.Add<Animator>(out var animator);
            w.ColourWheel = animator;
            wheel.Child("色", faces =>
            {
                for (var c = 0; c < 3; c++)
                {
                    var colour = c;
                    faces.Child("色" + c, face =>
                    {
                        Shape(face, PrimitiveType.Cylinder, m.Lights[colour], Vector3.Zero, new Vector3(3.2f, 0.2f, 3.2f));
                        face.Active(false);
                        animator.Motions.Add(new AnimatorMotion { Parameter = "color", Value = colour, Kind = MotionKind.Show, Target = face.Object });
                    });
                }
            });
            wheel.Child("转子", spinner =>
            {
                var white = m.Of("spinner", "转子", new Color(0.96f, 0.96f, 0.96f));
                spinner.Child("横", p => Shape(p, PrimitiveType.Cube, white, new Vector3(0, 0.2f, 0), new Vector3(3.4f, 0.15f, 0.3f)));
                spinner.Child("竖", p => Shape(p, PrimitiveType.Cube, white, new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.15f, 3.4f)));
            });
            wheel.Active(false);
        });
    }

    /// <summary>A figure: its body (child 0), its glow under its feet (child 1, off), its head and what tells the animal apart.</summary>
    private static void Figure(TemplateBuilder figure, int animal, Materials m)
    {
        var (body, head, mark) = animal switch
        {
            0 => (new Color(0.97f, 0.7f, 0.8f), new Color(0.98f, 0.94f, 0.96f), new Color(0.97f, 0.7f, 0.8f)),
            1 => (new Color(0.55f, 0.36f, 0.2f), new Color(0.62f, 0.42f, 0.25f), new Color(0.95f, 0.8f, 0.6f)),
            2 => (new Color(0.95f, 0.95f, 0.95f), new Color(0.98f, 0.98f, 0.98f), new Color(0.08f, 0.08f, 0.08f)),
            _ => (new Color(0.95f, 0.6f, 0.15f), new Color(0.98f, 0.72f, 0.28f), new Color(0.7f, 0.35f, 0.08f)),
        };
        var name = AnimalGroupNames[animal];
        figure.Child("身", b => Shape(b, PrimitiveType.Cylinder, m.Of("fig_body_" + animal, name + "身", body), new Vector3(0, 0.28f, 0), new Vector3(0.36f, 0.56f, 0.36f)));
        figure.Child("光", g => Hidden(g, PrimitiveType.Cylinder, m.Of("fig_glow", "动物光", new Color(1f, 0.95f, 0.55f)), new Vector3(0, 0.02f, 0), new Vector3(0.8f, 0.04f, 0.8f)));
        figure.Child("头", h => Shape(h, PrimitiveType.Sphere, m.Of("fig_head_" + animal, name + "头", head), new Vector3(0, 0.72f, 0), new Vector3(0.4f)));
        var markMaterial = m.Of("fig_mark_" + animal, name + "饰", mark);
        figure.Child("饰", x => _ = animal switch
        {
            // rabbit ears, monkey face, panda eye band, lion mane
            0 => Shape(x, PrimitiveType.Cube, markMaterial, new Vector3(0, 1.02f, 0), new Vector3(0.28f, 0.34f, 0.07f)),
            1 => Shape(x, PrimitiveType.Sphere, markMaterial, new Vector3(0, 0.7f, 0.15f), new Vector3(0.24f, 0.2f, 0.16f)),
            2 => Shape(x, PrimitiveType.Cube, markMaterial, new Vector3(0, 0.76f, 0.12f), new Vector3(0.36f, 0.09f, 0.2f)),
            _ => Shape(x, PrimitiveType.Cylinder, markMaterial, new Vector3(0, 0.7f, -0.04f), new Vector3(0.56f, 0.3f, 0.56f)),
        });
    }

    /// <summary>The rig of four cameras that always move together; the first draws the screen, the others wait switched off.</summary>
    public static void Rig(TemplateBuilder rig, Wiring w)
    {
        w.Rig = rig.Object;
        for (var i = 0; i < 4; i++)
        {
            var index = i;
            rig.Child("Camera" + i, cam =>
            {
                cam.Position(RigPosition).Rotation(new Vector3(RigPitch, 180, 0));
                if (index == 0) cam.Tag(Camera.MainCameraTag);
                cam.Add<Camera>(c =>
                {
                    c.FieldOfView = 50;
                    c.ClearFlags = CameraClearFlags.SolidColor;
                    c.BackgroundColor = new Color(0.06f, 0.04f, 0.1f, 1);
                    c.CullingMask = ~(1 << 5);
                    c.Depth = index;
                    c.Enabled = index == 0;
                });
            });
        }
    }

    /// <summary>The interface camera: after the rig, clearing depth only, seeing the interface layer.</summary>
    public static void InterfaceCamera(TemplateBuilder ui) => ui.Add<Camera>(c =>
    {
        c.ClearFlags = CameraClearFlags.Depth;
        c.CullingMask = 1 << 5;
        c.Depth = 10;
    });

    /// <summary>
    /// The shows' eighteen effects, off, each a ring of coloured shapes round the wheel turned by an animator;
    /// effect 9 is the train, whose eleven carriages sit at 9/0/0/0. Effects 1–4, 7 and 8 are not used by a show.
    /// </summary>
    public static void Effects(TemplateBuilder effects, Materials m, Wiring w)
    {
        w.Effects = effects.Object;
        Color[] colours =
        [
            new(1f, 0.55f, 0.1f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
            new(1f, 0.85f, 0.2f), new(0.95f, 0.2f, 0.25f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.3f, 0.75f, 1f),
            new(0.2f, 1f, 0.6f), new(1f, 0.4f, 0.9f), new(1f, 0.3f, 0.1f), new(0.6f, 0.4f, 1f), new(0.3f, 1f, 1f),
            new(1f, 1f, 0.4f), new(1f, 0.5f, 0.7f), new(0.9f, 0.9f, 1f),
        ];
        var used = new HashSet<int> { 0, 5, 6, 9, 10, 11, 12, 13, 14, 15, 16, 17 };
        for (var i = 0; i < 18; i++)
        {
            var index = i;
            effects.Child("特效" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), fx =>
            {
                fx.Active(false);
                if (!used.Contains(index)) return;
                var material = m.Of("fx_" + index, "特效" + index, colours[index]);
                if (index == 9)
                {
                    Train(fx, material, m);
                    return;
                }
                fx.Child("环", ring =>
                {
                    ring.Position(new Vector3(0, 4.6f + 0.1f * (index % 4), 0));
                    ring.Add<Animator>(a => a.Motions.Add(new AnimatorMotion { Kind = MotionKind.Spin, DegreesPerSecond = index % 2 == 0 ? 90 : -90 }));
                    var count = 6 + index % 3 * 2;
                    for (var k = 0; k < count; k++)
                    {
                        var rad = MathF.Tau * k / count;
                        ring.Child("点" + k, p => Shape(p, index % 2 == 0 ? PrimitiveType.Sphere : PrimitiveType.Cube, material,
                            new Vector3(3.2f * MathF.Sin(rad), 0, 3.2f * MathF.Cos(rad)), new Vector3(0.45f)));
                    }
                });
            });
        }
    }

    /// <summary>The train: an engine and eleven carriages in an arc in front of the wheel (9/0/0/0/0..10).</summary>
    private static void Train(TemplateBuilder fx, Material paint, Materials m) =>
        fx.Child("火车", train => train.Child("车身", body =>
        {
            body.Child("车厢", carriages =>
            {
                for (var c = 0; c < 11; c++)
                {
                    var rad = (c - 5) * 11f * MathF.PI / 180;
                    carriages.Child("车厢" + c, car => Shape(car, PrimitiveType.Cube, paint, new Vector3(5.4f * MathF.Sin(rad), 0.5f, 5.4f * MathF.Cos(rad)), new Vector3(0.8f, 0.6f, 0.5f)));
                }
            });
            body.Child("车头", head => Shape(head, PrimitiveType.Cube, m.Of("train_head", "车头", new Color(0.95f, 0.2f, 0.2f)), new Vector3(5.4f * MathF.Sin(66 * MathF.PI / 180), 0.6f, 5.4f * MathF.Cos(66 * MathF.PI / 180)), new Vector3(0.9f, 0.8f, 0.6f)));
        }));

    /// <summary>A mesh part: shape, material, local position and size, and for a cylinder how much of its top is left open.</summary>
    private static TemplateBuilder Shape(TemplateBuilder b, PrimitiveType shape, Material material, Vector3 at, Vector3 size, float topHole = 0)
    {
        b.Position(at).Scale(size);
        b.Add<MeshFilter>(f =>
        {
            f.Primitive = shape;
            f.TopHole = topHole;
        });
        b.Add<MeshRenderer>(r => r.SharedMaterial = material);
        return b;
    }

    private static void Hidden(TemplateBuilder b, PrimitiveType shape, Material material, Vector3 at, Vector3 size) =>
        Shape(b, shape, material, at, size).Active(false);
}
