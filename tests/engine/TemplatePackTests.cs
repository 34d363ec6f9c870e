/*
 * Checks that a scene tree described in code comes back intact after being turned into template
 * bytes, stored in a pack and instantiated. BuildPanel makes a tree with a Holder that carries one
 * field per kind of value, WritePack stores it beside four other assets, and AssertPanel compares
 * a copy with the same literals, so those methods must change together. The remaining tests cover
 * damaged bytes, components given by type name, replaced transforms, built-in resources and packs
 * that depend on another pack. The static constructor registers the Picture converter before any
 * test runs, and files are written below a temporary folder owned by the test instance.
 */
using System.Numerics;
using Engine;

namespace Tests.Engine;

public class TemplatePackTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases don't share files
    /// even where they use the same file name.
    /// </summary>
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Angry has the value 7 while its position is 1, so a reader that mixed up position and value
    /// would not give Angry back.
    /// </summary>
    public enum Mood { Calm, Angry = 7 }

    /// <summary>
    /// A plain struct without a converter of its own. It is used both as a single field and as an
    /// array element, so its four floats have to travel in both places.
    /// </summary>
    public struct Tint
    {
        public float R, G, B, A;
    }

    /// <summary>
    /// Refers to its own type through Next, so storing a Note means following a chain until Next is
    /// null. BuildPanel makes a chain of two.
    /// </summary>
    public sealed class Note
    {
        public string Text = "";
        public List<int> Numbers = [];
        public Note? Next;
    }

    /// <summary>A stand-in for a picture type that another engine part converts from texture assets.</summary>
    public sealed class Picture
    {
        /// <summary>
        /// Set to the asset path by the registered converter, and to other text by WritePack, so
        /// the value shows whether a picture came out of the pack.
        /// </summary>
        public string From = "";
        public int Size;
    }

    /// <summary>
    /// The receiver of the stored click calls. Each member changes a field of its own, so a call
    /// that was lost, doubled or sent to the wrong copy shows up in exactly one value. Together
    /// they cover an int, no argument, a string and a bool passed to a property setter.
    /// </summary>
    public sealed class Counter : Component
    {
        public int Total;
        public int Hits;
        public string LastName = "";

        public void Add(int amount) => Total += amount;
        public void Hit() => Hits++;
        public void SetName(string name) => LastName = name;
        public bool Flag { get; set; }
    }

    /// <summary>
    /// Holds one field for each kind of value a template may meet. The initial values differ from
    /// what BuildPanel assigns, so a field that was silently skipped keeps its initial value and
    /// fails AssertPanel; for the fields that must be skipped the check is the other way round.
    /// </summary>
    public sealed class Holder : Component
    {
        public int Number;
        public long Big;
        public byte Small;
        public float Ratio;
        public double Precise;
        public bool Yes;
        public char Letter;
        public string Title = "";
        /// <summary>
        /// Starts as text because BuildPanel sets it to null: a stored null has to overwrite the
        /// initial value, not count as nothing to restore.
        /// </summary>
        public string? Missing = "default";
        public Mood Mood;
        public Vector2 V2;
        public Vector3 V3;
        public Vector4 V4;
        public Quaternion Turn;
        public Tint Colour;
        public int[] Steps = [];
        public List<string> Names = [];
        public Tint[] Palette = [];
        public SceneObject? Target;
        public Counter? Counter;
        public List<SceneObject> Items = [];
        public Transform? SomeTransform;
        public Note? Note;
        public Picture? Picture;
        public PersistentEvent OnClick = new();
        public int? Maybe;
        /// <summary>
        /// BuildPanel sets this to 1, yet a copy must show 42: the attribute keeps the field out of
        /// the template and the initializer's value stands.
        /// </summary>
        [NonSerialized] public int Runtime = 42;
        /// <summary>
        /// The same rule through the engine's own attribute: 1 in the built tree, 9 in the copy.
        /// </summary>
        [NonCloned] public int Cache = 9;
        /// <summary>
        /// BuildPanel empties it, and copies are still expected to contain "made", so the contents
        /// of a dictionary field are not carried over.
        /// </summary>
        public Dictionary<string, int> Lookup = new() { ["made"] = 1 };
        public bool SawReferencesInAwake;
        /// <summary>
        /// Private and without an attribute, yet its value is expected back: 77 goes in through
        /// Secret and is read from the copy through Secret.
        /// </summary>
        private int _secret;

        public int Secret { get => _secret; set => _secret = value; }

        /// <summary>
        /// Records whether the references were already in place when Awake ran. AssertPanel
        /// requires true, so instantiation has to wire the references between objects before it
        /// wakes the components.
        /// </summary>
        protected internal override void Awake() => SawReferencesInAwake = Target is not null && Counter is not null;
    }

    /// <summary>
    /// Runs once, before the first instance is made. The converter just copies path and byte count,
    /// so no image is decoded; for another asset kind it throws, which the tests see as an
    /// InvalidCastException.
    /// </summary>
    static TemplatePackTests()
    {
        AssetConverters.Register(data => data.Kind == AssetKind.Texture
            ? new Picture { From = data.Path, Size = data.Bytes.Length }
            : throw AssetConverters.WrongKind(typeof(Picture), data));
    }

    /// <summary>
    /// Begins like a PNG but holds no image. That is enough here because Picture keeps just the
    /// length, 7.
    /// </summary>
    private static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];

    /// <summary>
    /// Builds the tree that AssertPanel expects. Order matters inside: the Holder is added last
    /// because its setup looks up Body and its children and captures the counter of Title, which
    /// must exist by then.
    /// </summary>
    private static Template BuildPanel(Picture picture)
    {
        return Template.Build("Panel", root =>
        {
            root.Position(new Vector3(1, 2, 3)).Tag("ui").Layer(5);
            root.Child("Title", out var title);
            title.Add<Counter>(out var counter);
            root.Child("Body", body => body
                .Child("A")
                .Child("B", b => b.Active(false))
                .Child("C"));
            // Switches off the object and its component separately, so the two flags can be
            // checked one by one.
            root.Child("Close", c => c.Active(false).Add<Counter>(k => k.Enabled = false));
            root.Add<Holder>(h =>
            {
                var bodyObject = root.Object.Find("Body")!;
                h.Number = -12345;
                // The lowest long, a byte above 127 and a character outside ASCII show whether
                // values are narrowed or lose their sign on the way.
                h.Big = long.MinValue;
                h.Small = 200;
                h.Ratio = 0.25f;
                h.Precise = Math.PI;
                h.Yes = true;
                h.Letter = '奖';
                h.Title = "金币 \"x\"";
                h.Missing = null;
                h.Mood = Mood.Angry;
                h.V2 = new Vector2(1, -2);
                h.V3 = new Vector3(3, 4, 5);
                h.V4 = new Vector4(6, 7, 8, 9);
                h.Turn = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
                h.Colour = new Tint { R = 1, G = 0.5f, B = 0, A = 0.75f };
                h.Steps = [3, 1, 2];
                // The empty string sits between two others, so dropping it or reading it as null
                // would change the list.
                h.Names = ["x", "", "y"];
                h.Palette = [new Tint { R = 0.1f }, new Tint { A = 1 }];
                h.Target = bodyObject.Find("B");
                h.Counter = counter;
                // The order C, A, root differs from the order in the tree, and the last item is
                // the object that owns this Holder. The list must therefore keep its own order and
                // be able to point back up at its owner.
                h.Items = [bodyObject.Find("C")!, bodyObject.Find("A")!, root.Object];
                h.SomeTransform = bodyObject.Transform;
                h.Note = new Note { Text = "n1", Numbers = [4, 5], Next = new Note { Text = "n2" } };
                h.Picture = picture;
                h.Maybe = 3;
                // This value and the two after it must not reach a copy; AssertPanel looks for the
                // initial values instead.
                h.Runtime = 1;
                h.Cache = 1;
                h.Lookup = [];
                h.Secret = 77;
                // Five calls are stored on one event. One Invoke on a fresh copy should give Total
                // 5, Hits 1, the text in LastName and Flag true, while the last entry names a
                // method that Counter lacks and must not stop the others.
                h.OnClick.AddPersistentCall(counter, nameof(Counter.Add), 5);
                h.OnClick.AddPersistentCall(counter, nameof(Counter.Hit));
                h.OnClick.AddPersistentCall(counter, nameof(Counter.SetName), "按钮");
                // C# names the setter of the property Flag set_Flag, so a property can be wired
                // like a method with one argument.
                h.OnClick.AddPersistentCall(counter, "set_Flag", true);
                h.OnClick.AddPersistentCall(counter, "NoSuchMethod");
            });
        });
    }

    /// <summary>
    /// Writes the pack that three tests share and returns its path. The order of the Add calls is
    /// the order in which the listing test expects the names.
    /// </summary>
    private string WritePack()
    {
        // the picture the template refers to is an asset of the same pack
        var picture = new Picture { From = "built in code" };
        // Ties the object made in code to an asset path, so the template can store the path in
        // place of the object. It must happen before the template is added to the writer.
        AssetPaths.Remember(picture, "Assets/UI/Coin.png");
        var path = _folder.File("10_1.p");
        // Some paths are given in mixed case here; the pack lists them in lower case and finds
        // them in either.
        new PackWriter()
            .AddTemplate("Assets/UI/Panel" + Template.FileExtension, BuildPanel(picture))
            .AddTexture("Assets/UI/Coin.png", Png, "pivot=0.5,0.5")
            .AddAudio("assets/sounds/hit.wav", [1, 2])
            .AddText("assets/data/routes.txt", "第一行\n2")
            .AddBytes("assets/data/raw.bin", [0, 255])
            .Save(path);
        return path;
    }

    /// <summary>
    /// Checks one copy against the literals of BuildPanel. References are compared with Assert.Same
    /// against objects found inside this copy, so a reference into the template or into another
    /// copy fails.
    /// </summary>
    private static void AssertPanel(SceneObject panel)
    {
        Assert.Equal("Panel", panel.Name);
        Assert.Equal(new Vector3(1, 2, 3), panel.Transform.LocalPosition);
        Assert.Equal(("ui", 5), (panel.Tag, panel.Layer));
        Assert.Equal(["Title", "Body", "Close"], panel.Children.Select(c => c.Name));
        var body = panel.Find("Body")!;
        Assert.Equal(["A", "B", "C"], body.Children.Select(c => c.Name));
        Assert.False(body.Find("B")!.ActiveSelf);
        Assert.False(panel.Find("Close")!.ActiveSelf);
        Assert.False(panel.Find("Close")!.GetComponent<Counter>()!.Enabled);

        var h = panel.GetComponent<Holder>()!;
        Assert.Equal((-12345, long.MinValue, (byte)200, 0.25f, Math.PI, true, '奖'), (h.Number, h.Big, h.Small, h.Ratio, h.Precise, h.Yes, h.Letter));
        Assert.Equal("金币 \"x\"", h.Title);
        Assert.Null(h.Missing);
        Assert.Equal(Mood.Angry, h.Mood);
        Assert.Equal((new Vector2(1, -2), new Vector3(3, 4, 5), new Vector4(6, 7, 8, 9)), (h.V2, h.V3, h.V4));
        Assert.Equal(Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f), h.Turn);
        Assert.Equal((1f, 0.5f, 0f, 0.75f), (h.Colour.R, h.Colour.G, h.Colour.B, h.Colour.A));
        Assert.Equal([3, 1, 2], h.Steps);
        Assert.Equal(["x", "", "y"], h.Names);
        Assert.Equal([0.1f, 0f], h.Palette.Select(p => p.R));
        Assert.Equal([0f, 1f], h.Palette.Select(p => p.A));
        Assert.Same(body.Find("B"), h.Target);
        Assert.Same(panel.Find("Title")!.GetComponent<Counter>(), h.Counter);
        Assert.Equal([body.Find("C")!, body.Find("A")!, panel], h.Items);
        Assert.Same(body.Transform, h.SomeTransform);
        Assert.Equal(("n1", "n2", null as Note), (h.Note!.Text, h.Note.Next!.Text, h.Note.Next.Next));
        Assert.Equal([4, 5], h.Note.Numbers);
        Assert.Equal(3, h.Maybe);
        // Runtime and Cache were 1 in the built tree and fall back to their initial values,
        // whereas Secret keeps what was assigned.
        Assert.Equal((42, 9, 77), (h.Runtime, h.Cache, h.Secret));
        Assert.Equal(1, h.Lookup["made"]);
        Assert.True(h.SawReferencesInAwake);
    }

    /// <summary>
    /// Makes two copies from one loaded template, one as a root and one below a parent, then clones
    /// a copy that is already live. Each must hold references into itself, which is why the
    /// counters are compared between them.
    /// </summary>
    [Fact]
    public void A_template_survives_a_pack_file_with_names_order_fields_references_and_wiring()
    {
        var pack = Pack.LoadFromFile(WritePack());
        // Upper case in the request must still find the entry, as asset paths ignore case.
        var template = pack.LoadTemplate("assets/ui/PANEL.tpl")!;
        var first = template.Instantiate();
        var parent = new SceneObject("Canvas");
        var second = template.Instantiate(parent);

        AssertPanel(first);
        AssertPanel(second);
        Assert.Same(parent, second.Parent);
        Assert.Null(first.Parent);
        Assert.NotSame(first.GetComponent<Holder>()!.Counter, second.GetComponent<Holder>()!.Counter);

        // the picture field was loaded again from the pack
        var picture = first.GetComponent<Holder>()!.Picture!;
        // From would read "built in code" if the object from WritePack had slipped through; the
        // path shows that the converter ran on the pack's bytes.
        Assert.Equal(("assets/ui/coin.png", Png.Length), (picture.From, picture.Size));
        Assert.Same(pack.LoadAsset<Picture>("assets/ui/coin.png"), picture);

        // the wiring calls the counter of its own copy; an unknown method is skipped
        var h = first.GetComponent<Holder>()!;
        // Counts calls of a listener added in code, which unlike the stored calls must not pass to
        // a clone.
        var extra = 0;
        h.OnClick.AddListener(() => extra++);
        h.OnClick.Invoke();
        Assert.Equal((5, 1, "按钮", true), (h.Counter!.Total, h.Counter.Hits, h.Counter.LastName, h.Counter.Flag));
        Assert.Equal(0, second.GetComponent<Holder>()!.Counter!.Hits);
        Assert.Equal(1, extra);

        // a clone of a live copy keeps its wiring pointed into the clone, without the code listener
        var clone = SceneObject.Instantiate(first);
        var ch = clone.GetComponent<Holder>()!;
        ch.OnClick.Invoke();
        Assert.NotSame(h.Counter, ch.Counter);
        // The clone took over Hits = 1 from the live copy and its own Invoke raised that to 2,
        // while the first copy stays at 1.
        Assert.Equal((2, 1), (ch.Counter!.Hits, h.Counter.Hits));
        Assert.Equal(1, extra);
    }

    /// <summary>
    /// Runs the same checks on a pack read from disk and on one read from a byte array. A path that
    /// isn't in the pack gives null, while a path of the wrong kind throws.
    /// </summary>
    [Fact]
    public void A_pack_lists_and_reads_assets_by_path_and_kind_from_file_and_memory()
    {
        var path = WritePack();
        foreach (var pack in new[] { Pack.LoadFromFile(path), Pack.LoadFromMemory(File.ReadAllBytes(path), "10_1.p") })
        {
            Assert.Equal(
                ["assets/ui/panel.tpl", "assets/ui/coin.png", "assets/sounds/hit.wav", "assets/data/routes.txt", "assets/data/raw.bin"],
                pack.GetAllAssetNames());
            // Both ways of loading must give the same name: from a file it is the file name
            // without its folder, from memory the text passed in.
            Assert.Equal("10_1.p", pack.Name);
            Assert.True(pack.Contains("Assets/Data/Routes.TXT"));
            Assert.Equal("第一行\n2", pack.LoadText("assets/data/routes.txt"));
            Assert.Equal("第一行\n2", pack.LoadAsset<TextAsset>("assets/data/routes.txt")!.Text);
            Assert.Equal("routes", pack.LoadAsset<TextAsset>("assets/data/routes.txt")!.Name);
            Assert.Equal(Png, pack.LoadTextureBytes("assets/ui/coin.png"));
            Assert.Equal("pivot=0.5,0.5", pack.MetaOf("assets/ui/coin.png"));
            Assert.Equal([1, 2], pack.LoadAudioBytes("assets/sounds/hit.wav"));
            Assert.Equal([0, 255], pack.LoadBytes("assets/data/raw.bin"));
            Assert.Null(pack.LoadTemplate("assets/ui/none.tpl"));
            // A second load returns the same template object, so the pack keeps what it has
            // loaded.
            Assert.Same(pack.LoadTemplate("assets/ui/panel.tpl"), pack.LoadTemplate("assets/ui/panel.tpl"));

            Assert.Throws<InvalidCastException>(() => pack.LoadTemplate("assets/data/routes.txt"));
            Assert.Throws<InvalidCastException>(() => pack.LoadTextureBytes("assets/sounds/hit.wav"));
            Assert.Throws<InvalidCastException>(() => pack.LoadAsset<Picture>("assets/data/raw.bin"));

            var template = pack.LoadTemplate("assets/ui/panel.tpl")!;
            var picture = pack.LoadAsset<Picture>("assets/ui/coin.png");
            // The template and the picture are loaded before this call because loading is refused
            // afterwards. Instantiating still works and finds the same picture.
            pack.Unload(false);
            // loaded objects stay usable; new loads are refused
            Assert.Same(picture, template.Instantiate().GetComponent<Holder>()!.Picture);
            Assert.Throws<InvalidOperationException>(() => pack.LoadAsset<TextAsset>("assets/data/raw.bin"));
        }
    }

    /// <summary>
    /// Each name selects an arm of the switch in the next test. "bad-kind" has no arm of its own
    /// and lands in the last one, so a new name needs an arm or it will repeat that case.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "empty", "foreign", "cut-header", "cut-index", "cut-data", "extra-data", "version", "lying-count", "lying-length", "bad-kind",
    };

    /// <summary>
    /// Each damage has to be found while the pack is being loaded, before an asset is requested.
    /// The error must name the source: the full path for a file, the given name for memory.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_pack_is_refused_with_an_error_naming_the_file(string damage)
    {
        // Offsets used below: the version is at 4, the count at 8 and the first entry at 12. Its
        // path "a.txt" takes 6 bytes, so the kind is at 18, the meta at 19 and the data length at
        // 20. "cut-header" thus ends after the version, and "cut-index" ends right before the
        // length.
        var good = new PackWriter().AddText("a.txt", "hello").AddBytes("b.bin", new byte[100]).ToArray();
        // header: magic 4, version 2, reserved 2, count 4; then the first entry: path (1 + 5), kind 1, meta 1, length 8
        var bytes = damage switch
        {
            "empty" => [],
            "foreign" => "PK\u0003\u0004 some zip file"u8.ToArray(),
            "cut-header" => good[..6],
            "cut-index" => good[..20],
            "cut-data" => good[..^1],
            "extra-data" => [.. good, 0],
            "version" => Patch(good, 4, [2, 0]),
            "lying-count" => Patch(good, 8, BitConverter.GetBytes(int.MaxValue)),
            "lying-length" => Patch(good, 12 + 6 + 2, BitConverter.GetBytes(long.MaxValue / 2)),
            _ => Patch(good, 12 + 6, [99]),
        };
        var path = _folder.File("broken.p");
        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<PackFormatException>(() => Pack.LoadFromFile(path));
        Assert.Contains(path, error.Message);
        var fromMemory = Assert.Throws<PackFormatException>(() => Pack.LoadFromMemory(bytes, "download 7_2"));
        Assert.Contains("download 7_2", fromMemory.Message);
    }

    /// <summary>
    /// Changes one byte at a time and loads all that the pack lists. Every outcome must be either a
    /// full load or a PackFormatException; other exceptions count as failures.
    /// </summary>
    [Fact]
    public void Any_one_damaged_byte_gives_a_pack_format_error_or_assets_that_still_load()
    {
        var bytes = File.ReadAllBytes(WritePack());
        // Collects unexpected exceptions instead of stopping at the first, so one run shows all
        // positions that misbehave.
        var odd = new List<string>();
        var (loaded, refused) = (0, 0);
        for (var at = 0; at < bytes.Length; at++)
        {
            // Four values per position: all bits clear, all bits set, lowest bit flipped, highest
            // bit flipped. A byte 0x41 becomes 0x00, 0xFF, 0x40 and 0xC1. Where the byte is
            // already 0 or 0xFF, one of the four leaves the pack unchanged.
            foreach (var flip in new[] { (byte)0, (byte)0xFF, (byte)(bytes[at] ^ 1), (byte)(bytes[at] ^ 0x80) })
            {
                var copy = bytes.ToArray();
                copy[at] = flip;
                try
                {
                    var pack = Pack.LoadFromMemory(copy, "fuzz");
                    foreach (var name in pack.GetAllAssetNames())
                    {
                        switch (pack.KindOf(name))
                        {
                            case AssetKind.Template:
                                // Loading is not enough for a template, because its field data may
                                // be read only when it is instantiated. The copy is destroyed at
                                // once so that thousands of rounds don't fill the scene.
                                var t = pack.LoadTemplate(name)!;
                                SceneObject.DestroyImmediate(t.Instantiate());
                                break;
                            case AssetKind.Text: pack.LoadText(name); break;
                            default: pack.LoadBytes(name); break;
                        }
                    }
                    loaded++;
                }
                catch (PackFormatException)
                {
                    refused++;
                }
                catch (Exception e)
                {
                    odd.Add($"{at}/{flip}: {e.GetType().Name}: {e.Message.Split('\n')[0]}");
                }
            }
        }
        Assert.True(odd.Count == 0, odd.Count + " other failures:\n" + string.Join("\n", odd.Take(40)));
        // Guards against an empty success: if each change were refused, or none were, the loop
        // would have tested just one of the two outcomes.
        Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded, {refused} refused");
    }

    /// <summary>
    /// Returns a changed copy and leaves data as it was. The new bytes overwrite and don't insert,
    /// so the length stays the same; CopyTo throws if they don't fit after at.
    /// </summary>
    private static byte[] Patch(byte[] data, int at, byte[] with)
    {
        var copy = data.ToArray();
        with.CopyTo(copy, at);
        return copy;
    }

    /// <summary>
    /// The pack itself is sound, because the writer records the length of the shortened bytes. The
    /// damage therefore appears when the template is loaded, and the error must name both pack and
    /// asset. Each cutAt must be smaller than the template's byte count.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(40)]
    public void A_damaged_template_inside_a_pack_is_refused_naming_pack_and_asset(int cutAt)
    {
        var template = Template.Build("T", t => t.Child("c").Add<Holder>(h => h.Names = ["a", "b"])).ToBytes();
        var pack = Pack.LoadFromMemory(new PackWriter().Add("t.tpl", AssetKind.Template, template[..cutAt]).ToArray(), "p7");
        var error = Assert.Throws<PackFormatException>(() => pack.LoadTemplate("t.tpl"));
        Assert.Contains("p7", error.Message);
        Assert.Contains("t.tpl", error.Message);
    }

    /// <summary>
    /// Here the template still loads, since the damage lies in field data that is read during
    /// Instantiate. By then objects may already exist, so the count of root objects must be back at
    /// its earlier value after the failure.
    /// </summary>
    [Fact]
    public void A_template_with_damaged_field_data_fails_to_instantiate_naming_the_pack_and_leaves_nothing_behind()
    {
        var bytes = Template.Build("T", t => t.Child("c").Add<Holder>(h => h.Names = ["abc"])).ToBytes();
        // the text "abc" sits in the field data of the holder: make its length claim far more than there is
        var at = bytes.AsSpan().IndexOf("abc"u8);
        // The byte before the text is its length, 3. As 0x7F it claims 127 bytes, more than the
        // template has left.
        bytes[at - 1] = 0x7F;
        var pack = Pack.LoadFromMemory(new PackWriter().Add("t.tpl", AssetKind.Template, bytes).ToArray(), "p8");
        var template = pack.LoadTemplate("t.tpl")!;
        var rootsBefore = World.Roots.Count;
        var error = Assert.Throws<PackFormatException>(() => template.Instantiate());
        Assert.Contains("p8", error.Message);
        Assert.Equal(rootsBefore, World.Roots.Count);
    }

    /// <summary>
    /// Describes components by type name and a dictionary of values rather than by generic type.
    /// The handle returned for the counter is used as a call target and as a field value, and in
    /// the copy both must lead to the one real Counter.
    /// </summary>
    [Fact]
    public void Components_named_by_type_name_become_the_real_components_with_their_values()
    {
        var built = Template.Build("Scene", root =>
        {
            root.Child("Game", out var game);
            // The name has the form "type, assembly". Keys may name a field or a property such as
            // Flag, and a key that matches neither, such as NotAField, is ignored.
            game.AddNamed(typeof(Counter).FullName + ", " + typeof(Counter).Assembly.GetName().Name, new Dictionary<string, object?>
            {
                ["Total"] = 4, ["LastName"] = "局", ["Flag"] = true, ["NotAField"] = 1,
            }, out var counter);
            game.AddNamed("Nowhere.Missing, Nowhere");
            // The first Holder is added by type and the second by name, so in the copy index 0
            // carries the wiring and index 1 the references.
            root.Add<Holder>(h => { h.Counter = null; h.OnClick.AddPersistentCall(counter, nameof(Counter.Hit)); h.Items = [game.Object]; });
            root.AddNamed(typeof(Holder).FullName + ", " + typeof(Holder).Assembly.GetName().Name, new Dictionary<string, object?> { ["Target"] = game.Object, ["Counter"] = counter });
        });
        var copy = Pack.LoadFromMemory(new PackWriter().AddTemplate("s.tpl", built).ToArray()).LoadTemplate("s.tpl")!.Instantiate();

        var real = copy.Find("Game")!.GetComponent<Counter>()!;
        Assert.Equal((4, "局", true), (real.Total, real.LastName, real.Flag));
        Assert.Equal(2, copy.Find("Game")!.Components.Count); // transform and counter; the unknown type is left out
        var holders = copy.GetComponents<Holder>();
        Assert.Equal(2, holders.Length);
        Assert.Same(real, holders[1].Counter);
        Assert.Same(copy.Find("Game"), holders[1].Target);
        holders[0].OnClick.Invoke();
        Assert.Equal(1, real.Hits);
    }

    /// <summary>
    /// LayoutCache starts at -1 so that the value 5 set in the template can be told from a skipped
    /// field.
    /// </summary>
    public sealed class Placed : Transform
    {
        public Vector2 Anchor;
        [NonCloned] public int LayoutCache = -1;
    }

    /// <summary>
    /// An object has a single transform, so adding a Transform subclass must replace the existing
    /// one. Position and Scale are called after Add and have to land on the new transform.
    /// </summary>
    [Fact]
    public void A_transform_of_another_type_replaces_the_plain_one_with_its_fields_and_placement()
    {
        var template = Template.Build("Panel", root => root
            .Add<Placed>(p => { p.Anchor = new Vector2(0.5f, 1); p.LayoutCache = 5; })
            .Position(new Vector3(7, 8, 0))
            .Child("Inner", c => c.Add<Placed>().Scale(new Vector3(2, 2, 2))));
        var copy = template.Instantiate();
        var placed = Assert.IsType<Placed>(copy.Transform);
        Assert.Equal((new Vector2(0.5f, 1), -1, new Vector3(7, 8, 0)), (placed.Anchor, placed.LayoutCache, placed.LocalPosition));
        // One component means that the plain transform is gone and not kept beside the new one.
        Assert.Single(copy.Components);
        Assert.Equal(new Vector3(2, 2, 2), Assert.IsType<Placed>(copy.Find("Inner")!.Transform).LocalScale);
    }

    /// <summary>
    /// A template can store just references inside its own tree or to known assets. An outside
    /// scene object is refused during Build, and the error names it so the field can be traced.
    /// </summary>
    [Fact]
    public void A_template_refuses_references_that_leave_its_tree()
    {
        var outside = new SceneObject("Elsewhere");
        var error = Assert.Throws<InvalidOperationException>(() => Template.Build("T", t => t.Add<Holder>(h => h.Target = outside)));
        Assert.Contains("Elsewhere", error.Message);
    }

    [Fact]
    public void Built_in_resources_load_files_by_path_and_templates_from_registered_factories()
    {
        // Root is static and outlives this test, so it is put back in the finally block even when
        // an assertion fails.
        var oldRoot = Resources.Root;
        try
        {
            Directory.CreateDirectory(_folder.File("res/LuaScripts/PureMVC"));
            Directory.CreateDirectory(_folder.File("res/AB"));
            File.WriteAllText(_folder.File("res/GameSwitches.json"), "{\"fenla\":true}");
            // Requested below as "View.lua": only the last extension is left off, so a dot inside
            // the name belongs to the path.
            File.WriteAllText(_folder.File("res/LuaScripts/PureMVC/View.lua.txt"), "return {}");
            File.WriteAllBytes(_folder.File("res/AB/btnSound.wav"), [1, 2, 3]);
            File.WriteAllBytes(_folder.File("res/AB/Coin.png"), Png);
            Resources.Root = _folder.File("res");
            // Registered templates share their paths with the files under Root, and Exists and
            // Instantiate accept them in the same way.
            Resources.RegisterTemplate("AB/SamplePanel", t => t.Child("Text", c => c.Add<Counter>()));

            Assert.Equal("{\"fenla\":true}", Resources.LoadText("GameSwitches")!.Text);
            Assert.Equal("return {}", Resources.LoadText("LuaScripts/PureMVC/View.lua")!.Text);
            Assert.Equal("return {}", Resources.Load<string>("luascripts/puremvc/view.lua"));
            Assert.Equal([1, 2, 3], Resources.Load<byte[]>("AB/btnSound"));
            Assert.Equal(Png.Length, Resources.Load<Picture>("AB/Coin")!.Size);
            Assert.Null(Resources.LoadText("AB/Nothing"));
            // The path would lead back to a file that exists, but a path that climbs out of the
            // root gives null.
            Assert.Null(Resources.LoadText("../res/GameSwitches"));
            Assert.Throws<InvalidCastException>(() => Resources.LoadTemplate("AB/btnSound"));
            Assert.True(Resources.Exists("AB/SamplePanel"));

            var canvas = new SceneObject("Canvas");
            var panel = Resources.Instantiate("AB/SamplePanel", canvas)!;
            Assert.Equal("SamplePanel", panel.Name);
            Assert.Same(canvas, panel.Parent);
            Assert.NotNull(panel.Find("Text")!.GetComponent<Counter>());
            Assert.Same(Resources.LoadTemplate("AB/SamplePanel"), Resources.LoadTemplate("ab/samplepanel"));
        }
        finally
        {
            Resources.Root = oldRoot;
        }
    }

    /// <summary>
    /// The widths tell the sources apart: 1 is the shared picture, 2 the shared pack's own.png and
    /// 3 the scene pack's own.png. A path in both packs must resolve to 3, and one that is just in
    /// the dependency to 1.
    /// </summary>
    [Fact]
    public void A_template_finds_the_assets_its_pack_lacks_in_the_packs_dependency_and_its_own_first()
    {
        var png = global::Engine.UI.Texture2D.FromRgba(2, 2, new byte[16]);
        var shared = new PackWriter().AddTexture("art/shared.png", SquarePng(1)).AddTexture("art/own.png", SquarePng(2)).ToArray();
        var sharedSprite = Pack.LoadFromMemory(shared, "art").LoadAsset<global::Engine.UI.Sprite>("art/shared.png")!;
        var ownSprite = new global::Engine.UI.Sprite(png);
        // This sprite was made in code and needs a path before the template can refer to it;
        // sharedSprite came from a pack by path.
        AssetPaths.Remember(ownSprite, "art/own.png");
        var template = Template.Build("Board", b =>
        {
            b.Child("A", a => a.Add<global::Engine.UI.RectTransform>().Add<global::Engine.UI.Image>(i => i.Sprite = sharedSprite));
            b.Child("B", a => a.Add<global::Engine.UI.RectTransform>().Add<global::Engine.UI.Image>(i => i.Sprite = ownSprite));
        });
        var scenePack = new PackWriter().AddTemplate("scene.tpl", template).AddTexture("art/own.png", SquarePng(3)).ToArray();

        // Without a dependency the missing sprite becomes null and the template still
        // instantiates, while the sprite in its own pack is found.
        var alone = Pack.LoadFromMemory(scenePack, "scene");
        var made = alone.LoadTemplate("scene.tpl")!.Instantiate();
        Assert.Null(made.Find("A")!.GetComponent<global::Engine.UI.Image>()!.Sprite);
        Assert.Equal(3, made.Find("B")!.GetComponent<global::Engine.UI.Image>()!.Sprite!.Texture.Width);

        var withArt = Pack.LoadFromMemory(scenePack, "scene");
        // Set before the template is loaded and on a newly loaded pack, so nothing resolved by the
        // first pack can answer for it.
        withArt.Dependency = Pack.LoadFromMemory(shared, "art");
        made = withArt.LoadTemplate("scene.tpl")!.Instantiate();
        Assert.Equal(1, made.Find("A")!.GetComponent<global::Engine.UI.Image>()!.Sprite!.Texture.Width);
        Assert.Equal(3, made.Find("B")!.GetComponent<global::Engine.UI.Image>()!.Sprite!.Texture.Width);
    }

    /// <summary>A PNG of a square picture <paramref name="size"/> pixels wide.</summary>
    private static byte[] SquarePng(int size)
    {
        // The pixels are left unset because the tests read just the width. ToArray copies the
        // encoded bytes out before the using declarations release the native objects.
        using var bitmap = new SkiaSharp.SKBitmap(size, size);
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
