/*
 * Checks what the process-wide asset registry returns, copies or refuses, and how the hall's own
 * store sits on top of it. Assets are stored under a group and a name. A plain read copies
 * templates, scene objects, components, sprites and text assets but hands out a sound clip itself,
 * while a prefab read returns the stored object. The registry and the store's init flag are static
 * and outlive a test, so Dispose clears the groups used here and resets the flag. The last tests
 * cover the store's Init, which provides the audio player object.
 */
using System.Numerics;
using Assets.Code.Default;
using Engine;
using Engine.UI;
using Tests.Engine;
using Registry = Assets.Code.Default.ResourcesManager;

namespace Tests.Hall.Tiles;

/// <summary>The process-wide asset registry and the hall's own store over it; each test uses its own group.</summary>
public sealed class AssetRegistryTests : EngineTest
{
    private const string Group = "Game_Test";

    /// <summary>
    /// Removing a group that was not added is silent, so both removals can run after every test.
    /// IsInit has to go back to false because Init does nothing while it is true, which would leave
    /// a later test without a player.
    /// </summary>
    public override void Dispose()
    {
        Registry.RemoveAssets(Group);
        Registry.RemoveAssets(Mervo_Resources.ASSETS_NAME);
        Mervo_Resources.IsInit = false;
        base.Dispose();
    }

    /// <summary>
    /// Builds a template whose position carries x, with one child, so a test can tell from a copy
    /// which template it came from and whether the child tree came along.
    /// </summary>
    private static Template Fish(string name, float x) => Template.Build(name, root =>
    {
        root.Object.Transform.LocalPosition = new Vector3(x, 2, 0);
        root.Child("Body");
    });

    /// <summary>
    /// Destroyed roots are filtered out, so the count shows what a read really left in the world
    /// and not what is merely still listed.
    /// </summary>
    private int LiveRoots() => World.Roots.Count(r => !r.IsDestroyed);

    [Fact]
    public void Adding_under_a_name_twice_keeps_the_second_value_and_removals_are_silent_when_nothing_is_there()
    {
        var first = new TextAsset("a", [1]);
        var second = new TextAsset("b", [2]);
        Registry.Add(Group, "Text", first);
        Registry.Add(Group, "Text", second);
        Assert.Same(second, Registry.GetPrefab<TextAsset>(Group, "Text"));
        Assert.True(Registry.ContainsKey(Group, "Text"));
        Assert.False(Registry.ContainsKey(Group, "text")); // names are compared exactly

        Registry.Remove(Group, "Missing");
        Registry.Remove("Game_NoSuchGroup", "Text");
        Registry.RemoveAssets("Game_NoSuchGroup");
        Registry.Remove(Group, "Text");
        // The group is now empty but still registered: for an unknown group ContainsKey would
        // throw instead of returning false.
        Assert.False(Registry.ContainsKey(Group, "Text"));

        Registry.Add(Group, "Text", first);
        Registry.RemoveAssets(Group);
        // The group itself is gone after RemoveAssets, so the test looks in the dictionary, as
        // ContainsKey would throw here.
        Assert.False(Registry.AllPerfab.ContainsKey(Group));
    }

    /// <summary>
    /// Each text must equal an arm of the switch in the test below. A row without its arm throws
    /// ArgumentOutOfRangeException while the read is being picked, before any assertion.
    /// </summary>
    public static TheoryData<string, Type> Failures => new()
    {
        { "Get: missing group", typeof(KeyNotFoundException) },
        { "Get: missing name", typeof(KeyNotFoundException) },
        { "Get: an array", typeof(InvalidOperationException) },
        { "Get: a stored nothing", typeof(InvalidOperationException) },
        { "Get: a value of no copyable kind", typeof(InvalidOperationException) },
        { "Get: copy of another type", typeof(InvalidCastException) },
        { "Get index: missing group", typeof(KeyNotFoundException) },
        { "Get index: not an array", typeof(InvalidOperationException) },
        { "Get index: past the end", typeof(IndexOutOfRangeException) },
        { "Get index: below zero", typeof(IndexOutOfRangeException) },
        { "Get index: copy of another type", typeof(InvalidCastException) },
        { "GetPrefab: missing group", typeof(KeyNotFoundException) },
        { "GetPrefab: missing name", typeof(KeyNotFoundException) },
        { "GetPrefab: another type", typeof(InvalidCastException) },
        { "GetLength: missing name", typeof(KeyNotFoundException) },
        { "GetLength: not an array", typeof(InvalidOperationException) },
        { "ContainsKey: missing group", typeof(KeyNotFoundException) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Reads_that_find_no_group_name_array_element_or_type_fail(string read, Type error)
    {
        Registry.Add(Group, "Fish", Fish("Fish", 1));
        // The type argument is spelled out because a collection expression has no type of its own
        // to infer from. With two elements, index 2 is the first one past the end.
        Registry.Add<object?[]>(Group, "School", [Fish("A", 0), Fish("B", 0)]);
        Registry.Add<object?>(Group, "Nothing", null);
        Registry.Add(Group, "Odd", new System.Text.StringBuilder("no engine object"));
        var roots = LiveRoots();
        // Each arm yields a delegate and runs nothing yet, so the read happens inside
        // Record.Exception and a failure in the set-up above cannot pass for the expected one.
        Action call = read switch
        {
            "Get: missing group" => () => Registry.Get<SceneObject>("Game_NoSuchGroup", "Fish"),
            "Get: missing name" => () => Registry.Get<SceneObject>(Group, "Shark"),
            "Get: an array" => () => Registry.Get<SceneObject>(Group, "School"),
            "Get: a stored nothing" => () => Registry.Get<SceneObject>(Group, "Nothing"),
            "Get: a value of no copyable kind" => () => Registry.Get<System.Text.StringBuilder>(Group, "Odd"),
            "Get: copy of another type" => () => Registry.Get<Image>(Group, "Fish"),
            "Get index: missing group" => () => Registry.Get<SceneObject>("Game_NoSuchGroup", "School", 0),
            "Get index: not an array" => () => Registry.Get<SceneObject>(Group, "Fish", 0),
            "Get index: past the end" => () => Registry.Get<SceneObject>(Group, "School", 2),
            "Get index: below zero" => () => Registry.Get<SceneObject>(Group, "School", -1),
            "Get index: copy of another type" => () => Registry.Get<Sprite>(Group, "School", 1),
            "GetPrefab: missing group" => () => Registry.GetPrefab<Template>("Game_NoSuchGroup", "Fish"),
            "GetPrefab: missing name" => () => Registry.GetPrefab<Template>(Group, "Shark"),
            "GetPrefab: another type" => () => Registry.GetPrefab<SceneObject>(Group, "Fish"),
            "GetLength: missing name" => () => Registry.GetLength(Group, "Shark"),
            "GetLength: not an array" => () => Registry.GetLength(Group, "Fish"),
            "ContainsKey: missing group" => () => Registry.ContainsKey("Game_NoSuchGroup", "Fish"),
            _ => throw new ArgumentOutOfRangeException(nameof(read)),
        };
        // IsType wants exactly this exception type; a derived one fails the test.
        Assert.IsType(error, Record.Exception(call));
        Assert.Equal(roots, LiveRoots()); // a copy of the wrong type does not stay behind
    }

    [Fact]
    public void An_indexed_read_copies_exactly_that_element_once_per_call()
    {
        // Each x differs, so position (3, 2, 0) and the name C together prove that index 2 was the
        // element copied.
        Registry.Add<object?[]>(Group, "School", [Fish("A", 1), Fish("B", 2), Fish("C", 3)]);
        Assert.Equal(3, Registry.GetLength(Group, "School"));
        var roots = LiveRoots();

        var first = Registry.Get<SceneObject>(Group, "School", 2)!;
        var second = Registry.Get<SceneObject>(Group, "School", 2)!;

        Assert.NotSame(first, second);
        Assert.All(new[] { first, second }, copy =>
        {
            Assert.Equal("C", copy.Name);
            Assert.Null(copy.Parent);
            Assert.Equal(new Vector3(3, 2, 0), copy.Transform.LocalPosition);
            Assert.Equal(["Body"], copy.Children.Select(c => c.Name));
        });
        // Two reads add two roots. Copying the whole array per call would have added six.
        Assert.Equal(roots + 2, LiveRoots());
        // A missing name gives null in the indexed read, whereas the plain read throws
        // KeyNotFoundException for it. A missing group throws in both.
        Assert.Null(Registry.Get<SceneObject>(Group, "Shark", 0));
    }

    [Fact]
    public void An_element_that_is_nothing_reads_as_nothing()
    {
        // The null sits at a valid index, so the read returns null without failing, and the length
        // still counts it.
        Registry.Add<object?[]>(Group, "Gaps", [null, Fish("A", 0)]);
        Assert.Null(Registry.Get<SceneObject>(Group, "Gaps", 0));
        Assert.Equal(2, Registry.GetLength(Group, "Gaps"));
    }

    [Fact]
    public void A_sound_clip_is_read_as_itself_alone_and_as_an_array_element()
    {
        // The global:: prefix is needed because inside the Tests namespace a bare Engine would
        // mean Tests.Engine.
        var clip = global::Engine.Audio.AudioClip.Create("clip", new float[10], 1, 1000);
        Registry.Add(Group, "Clip", clip);
        // This array is an AudioClip[] and not an object[], so the indexed read has to accept
        // arrays of a specific element type too.
        Registry.Add(Group, "Clips", new[] { clip });

        Assert.Same(clip, Registry.Get<global::Engine.Audio.AudioClip>(Group, "Clip"));
        Assert.Same(clip, Registry.Get<global::Engine.Audio.AudioClip>(Group, "Clips", 0));
    }

    [Fact]
    public void A_plain_read_gives_a_new_copy_each_time_and_the_prefab_read_the_stored_object_itself()
    {
        var template = Fish("Fish", 5);
        Registry.Add(Group, "Fish", template);
        var a = Registry.Get<SceneObject>(Group, "Fish");
        var b = Registry.Get<SceneObject>(Group, "Fish");
        Assert.NotSame(a, b);
        Assert.Equal(("Fish", new Vector3(5, 2, 0)), (a.Name, a.Transform.LocalPosition));
        Assert.Same(template, Registry.GetPrefab<Template>(Group, "Fish"));
        Assert.Same(template, Registry.GetPrefab<Template>(Group, "Fish"));

        // a live scene object and a component are copied with their tree, at the top level
        var holder = new SceneObject("Holder");
        // Live gets a parent so that the null parent of both copies below shows they were placed
        // at the top level, not beside the source.
        var live = new SceneObject("Live", holder);
        live.Transform.LocalPosition = new Vector3(4, 0, 0);
        var image = live.AddComponent<Image>();
        Registry.Add(Group, "Live", live);
        Registry.Add(Group, "Image", image);
        var liveCopy = Registry.Get<SceneObject>(Group, "Live");
        var imageCopy = Registry.Get<Image>(Group, "Image");
        Assert.Null(liveCopy.Parent);
        Assert.Equal(live.Transform.Position, liveCopy.Transform.Position);
        Assert.NotSame(image, imageCopy);
        // Reading a component copies the object it sits on, so the result belongs to a new object
        // named Live.
        Assert.Equal("Live", imageCopy.Object.Name);
        Assert.Null(imageCopy.Object.Parent);

        // assets become new assets of the same content
        var sprite = new Sprite(Texture2D.FromRgba(2, 2, new byte[16]), new Rect(0, 0, 1, 2)) { Name = "fin", Pivot = new Vector2(0, 1) };
        Registry.Add(Group, "Sprite", sprite);
        var spriteCopy = Registry.Get<Sprite>(Group, "Sprite");
        Assert.NotSame(sprite, spriteCopy);
        Assert.Equal((sprite.Texture, sprite.Rect, sprite.Pivot, sprite.Name), (spriteCopy.Texture, spriteCopy.Rect, spriteCopy.Pivot, spriteCopy.Name));
        Registry.Add<object?>(Group, "None", null);
        // A stored null is a valid prefab read and gives null, while the copying read fails on it
        // with InvalidOperationException.
        Assert.Null(Registry.GetPrefab<Sprite>(Group, "None"));
    }

    [Fact]
    public void The_hall_store_works_on_the_default_group()
    {
        // Byte 65 is the letter A in ASCII, which the Text assertion below relies on.
        var text = new TextAsset("notice", [65]);
        Mervo_Resources.Add("Notice", text);
        Assert.Same(text, Registry.GetPrefab<TextAsset>("Default", "Notice"));
        Assert.Equal("A", Mervo_Resources.Get<TextAsset>("Notice").Text);
        Mervo_Resources.Add<object?[]>("Frames", [text]);
        // A text asset is copied when read from an array, unlike a sound clip, which comes back as
        // the same object.
        Assert.NotSame(text, Mervo_Resources.Get<TextAsset>("Frames", 0));
        Mervo_Resources.Remove("Notice");
        Assert.False(Registry.ContainsKey("Default", "Notice"));
    }

    [Fact]
    public void Init_makes_a_player_unless_an_active_one_exists_and_acts_once()
    {
        // This object has the player's name but is inactive and has no AudioManager, so Init must
        // not take it for a player.
        var asleep = new SceneObject(AudioManager.ObjectName);
        asleep.SetActive(false);

        Mervo_Resources.Init();
        World.Step(Frame);
        var players = World.Roots.Where(r => r.Name == AudioManager.ObjectName && !r.IsDestroyed).ToArray();
        // The two are the sleeping object and the one Init made; the next line singles out the
        // latter.
        Assert.Equal(2, players.Length);
        var made = Assert.Single(players, p => p != asleep);
        Assert.NotNull(made.GetComponent<AudioManager>());
        Assert.Same(made.GetComponent<AudioManager>(), AudioManager.Instance);
        Assert.True(Mervo_Resources.IsInit);

        SceneObject.DestroyImmediate(made);
        Mervo_Resources.Init(); // once per process, even when the player is gone
        // The one left is the sleeping object. A second run of Init that acted would have made it
        // two.
        Assert.Equal(1, World.Roots.Count(r => r.Name == AudioManager.ObjectName && !r.IsDestroyed));
    }

    [Fact]
    public void Init_keeps_an_active_player_that_already_exists()
    {
        var existing = new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        // The frame lets the existing player come to life before Init looks for one.
        World.Step(Frame);
        Mervo_Resources.Init();
        World.Step(Frame);
        Assert.Same(existing, AudioManager.Instance);
        Assert.Single(World.Roots, r => r.Name == AudioManager.ObjectName && !r.IsDestroyed);
    }
}
