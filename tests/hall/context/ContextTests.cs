/*
 * Tests the hall's shared helpers: pack file paths and addresses, avatars, coin texts, scene
 * loading and the two Convenient tables that find objects by name. The pack tests work on real
 * files, so the constructor points Paths.DataFolder at a temporary folder and Dispose restores it.
 * The table tests fill a Convenient list, read it through array1, GetObject or GetList, and check
 * the captured log, because a failed lookup gives null and a log line instead of an exception.
 */
using Engine;
using Engine.UI;
using Game.Default;
using Tests.Engine;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.HallContext;

public sealed class ContextTests : EngineTest
{
    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;

    public ContextTests() => Paths.DataFolder = _data.Path;

    public override void Dispose()
    {
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_pack_paths_name_the_file_under_the_pack_folder_and_make_the_folder()
    {
        var pack = Path.Combine(_data.Path, "Pack");
        Assert.False(Directory.Exists(pack));
        // Asking for the save path creates the Pack folder as a side effect, so the check that it
        // is absent has to come first. The file itself is not created.
        var path = HallCtx.GetGameSavePath(0, 2);
        Assert.EndsWith("/Pack/0_2.p", path);
        Assert.Equal(Path.GetFullPath(Path.Combine(pack, "0_2.p")), Path.GetFullPath(path));
        Assert.True(Directory.Exists(pack));
        Assert.False(HallCtx.IsHasGamePath(0, 2));

        var url = new Uri(HallCtx.GetGameLoadPath(10, 2));
        Assert.Equal("/gamebundles_android/10_2.p?v=7.7", url.PathAndQuery);
        Assert.Equal(HallCtx.GetGameDownloadUrl(10, 2), url.OriginalString);
        Assert.StartsWith(ClientConfig.Scheme + ClientConfig.WebSiteHost + "/", url.OriginalString);

        File.WriteAllBytes(HallCtx.GetGameSavePath(10, 2), []); // any file counts, even an empty one
        Assert.True(HallCtx.IsHasGamePath(10, 2));
        Assert.Equal("file://" + HallCtx.GetGameSavePath(10, 2), HallCtx.GetGameLoadPath(10, 2));

        HallCtx.DelGamePath(10, 2);
        HallCtx.DelGamePath(10, 2); // a second delete finds nothing and does nothing
        Assert.False(HallCtx.IsHasGamePath(10, 2));
    }

    /// <summary>
    /// Only the text after the last slash counts, so the word in gamebundles or a scene folder is
    /// ignored. Where several words fit, select wins over game and game over scene: 10_gamescene
    /// gives 1. The niuniu, chatroom and mahjong names give 0, even when fgui1 follows, which
    /// otherwise means 3. Case matters, and null or no known word gives -1.
    /// </summary>
    [Theory]
    [InlineData("http://h/gamebundles/10_select.p", 0)]
    [InlineData("http://h/gamebundles/10_game.p", 1)]
    [InlineData("http://h/gamebundles/10_scene.p", 2)]
    [InlineData("http://h/gamebundles/10_gamescene.p", 1)]
    [InlineData("http://h/gamebundles/selectgame.p", 0)]
    [InlineData("http://h/p/niuniu_fgui1.p", 0)]
    [InlineData("http://h/p/chatroom.p", 0)]
    [InlineData("http://h/p/mahjong.p", 0)]
    [InlineData("http://h/p/x_fgui1.p", 3)]
    [InlineData("http://h/p/x_fgui2.p", 4)]
    [InlineData("http://h/scene/x.p", -1)]
    [InlineData("http://h/p/x.p", -1)]
    [InlineData("10_scene.p", 2)]
    [InlineData("10_Scene.p", -1)]
    [InlineData(null, -1)]
    public void The_part_index_comes_from_the_last_parts_word(string? url, int part)
    {
        Assert.Equal(part, HallCtx.GetPackIDForUrl(url));
    }

    /// <summary>
    /// The rows accept 1, 15 and -1; texts just outside, such as 0, 16 and -2, and those that are
    /// no number fall back to touxiang1.
    /// </summary>
    [Theory]
    [InlineData("1", "touxiang1")]
    [InlineData("15", "touxiang15")]
    [InlineData("-1", "touxiang-1")]
    [InlineData("16", "touxiang1")]
    [InlineData("0", "touxiang1")]
    [InlineData("-2", "touxiang1")]
    [InlineData("abc", "touxiang1")]
    [InlineData("http://img/a.png", "touxiang1")]
    [InlineData(null, "touxiang1")]
    public void The_avatar_text_picks_a_built_in_picture_and_each_call_gives_a_new_copy(string? head, string picture)
    {
        var first = HallCtx.GetUserHead(head)!;
        var second = HallCtx.GetUserHead(head)!;
        Assert.Equal(picture, first.Name);
        Assert.NotSame(first, second);
        // Each call makes a new sprite, but the copies share the texture of the loaded resource,
        // so a change to the texture would show in all of them.
        Assert.Same(Resources.Load<Sprite>("newHallIcon/Head/" + picture)!.Texture, first.Texture);
        Assert.Equal((96f, 96f), (first.Rect.width, first.Rect.height));
    }

    /// <summary>
    /// Ten thousand coins make 1.00, and halves round away from zero: 50 coins are 0.005 and show
    /// as 0.01, -150 are -0.015 and show as -0.02. A value that rounds to zero loses its minus
    /// sign, as -49 does. The smallest long has no positive counterpart in a long, so the sign
    /// cannot simply be flipped in that type.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.00")]
    [InlineData(10000L, "1.00")]
    [InlineData(5L, "0.00")]
    [InlineData(49L, "0.00")]
    [InlineData(50L, "0.01")]
    [InlineData(12345L, "1.23")]
    [InlineData(12355L, "1.24")]
    [InlineData(-12355L, "-1.24")]
    [InlineData(-49L, "0.00")]
    [InlineData(123456789012L, "12345678.90")]
    [InlineData(150L, "0.02")]
    [InlineData(-150L, "-0.02")]
    [InlineData(1_234_567_890_123_456_789L, "123456789012345.68")] // more digits than a double keeps
    [InlineData(long.MaxValue, "922337203685477.58")]
    [InlineData(long.MinValue, "-922337203685477.58")]
    public void Coins_show_as_money_with_two_decimals(long coins, string text)
    {
        Assert.Equal(text, HallCtx.GetCoinToMoneyString(coins));
        // The number form is the plain division, not rounded to two decimals.
        Assert.Equal(coins / 10000.0, HallCtx.GetCoinToMoney(coins));
    }

    [Fact]
    public void The_scene_routine_loads_the_scene_on_its_first_step()
    {
        var built = 0;
        SceneManager.Register("ContextTestScene", _ => built++);
        var holder = new SceneObject("holder", null);
        var host = holder.AddComponent<Host>();
        host.StartRoutine(HallCtx.LoadScene("ContextTestScene"));
        // Three steps are run although the first is enough, so a routine that loaded the scene
        // again would raise the count above 1.
        World.Step(Frame, 3);
        Assert.Equal(1, built);
        Assert.Equal("ContextTestScene", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// An empty component, needed only because a routine is started on a component.
    /// </summary>
    public sealed class Host : Component;

    public static TheoryData<string[], string, string[]> Lists => new()
    {
        // a name that stands twice ends the table there
        { ["a", "b", "a", "c"], "含有相同的key  a", ["a", "b"] },
        { ["a", "b", "c"], "", ["a", "b", "c"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_name_table_keeps_the_entries_before_a_duplicate(string[] names, string error, string[] kept)
    {
        var convenient = new SceneObject("Convenient").AddComponent<Convenient>();
        foreach (var name in names) convenient.convenient.Add(new SceneObject(name));
        // An empty slot in the list is passed over without a log line, and must not break the
        // build of the table.
        convenient.convenient.Add(null);
        using var log = new LogCapture();
        // This first read of array1 builds the table and logs the duplicate, so the log capture
        // has to be running already. For a, b, a, c the second a stops the build and c is never
        // added.
        Assert.Equal(kept, convenient.array1.Keys);
        Assert.Equal(error.Length > 0 ? 1 : 0, log.Texts.Count(t => t.Contains("含有相同的key", StringComparison.Ordinal)));
        if (error.Length > 0) Assert.Contains(log.Texts, t => t.Contains(error, StringComparison.Ordinal));
        Assert.Same(convenient.array1, convenient.array1); // built once
    }

    [Fact]
    public void A_lookup_gives_the_object_of_that_exact_type_or_logs_and_gives_none()
    {
        var hall = new SceneObject("Convenient").AddComponent<Convenient>();
        var chat = new SceneObject("ChatConvenient").AddComponent<Game.Chat.Convenient>();
        var button = new SceneObject("BtnOk");
        var image = RectTransform.Create("Icon").Object.AddComponent<Image>();
        var gone = new SceneObject("Gone");
        // The destroyed object stays in both lists, yet a lookup of its name must end like that of
        // an unknown key.
        SceneObject.DestroyImmediate(gone);
        foreach (var list in new[] { hall.convenient, chat.convenient }) list.AddRange([button, image, gone]);

        using var log = new LogCapture();
        Assert.Same(button, hall.GetObject<SceneObject>("BtnOk"));
        Assert.Same(image, chat.GetObject<Image>("Icon"));
        Assert.Null(hall.GetObject<Graphic>("Icon")); // a base type is another type
        Assert.Null(chat.GetObject<Graphic>("Icon"));
        Assert.Null(hall.GetObject<SceneObject>("Gone"));
        // The result keeps one place per requested name, with null for a wrong type (Icon is an
        // Image) and for an unknown name, so positions still match the request.
        Assert.Equal([button, null, null], hall.GetList<SceneObject>(["BtnOk", "Icon", "Nope"]));
        // The two Convenient classes log a wrong type differently: one message has no resource
        // name, while the other ends with it.
        Assert.Contains(log.Texts, t => t.StartsWith("当前类型不匹配，所需要的:Engine.UI.Graphic，   内存所有的：Engine.UI.Image", StringComparison.Ordinal)
                                        && !t.Contains("资源名字", StringComparison.Ordinal));
        Assert.Contains(log.Texts, t => t.EndsWith("资源名字: Icon", StringComparison.Ordinal));
        Assert.Contains(log.Texts, t => t.StartsWith("未包含当前key：Engine.SceneObject       Gone", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_template_keeps_its_list_of_objects_pointed_at_the_copy()
    {
        var template = Template.Build("Hall", root =>
        {
            root.Add<Convenient>(out var convenient);
            root.Child("BtnOk", out var button);
            // The list is filled with objects of the template itself, one a component and one a
            // scene object, so both kinds of reference have to be redirected when it is copied.
            root.Child("Icon", icon => convenient.convenient.Add(icon.Add<Image>(out _).Get<Image>()));
            convenient.convenient.Insert(0, button.Object);
        });
        var copy = template.Instantiate();
        var table = copy.GetComponent<Convenient>()!;
        // Compared with what the copy's own tree holds, because a lookup by name alone would also
        // succeed if the list still pointed into the template.
        Assert.Same(copy.Find("BtnOk"), table.GetObject<SceneObject>("BtnOk"));
        Assert.Same(copy.Find("Icon")!.GetComponent<Image>(), table.GetObject<Image>("Icon"));
    }

    [Fact]
    public void The_global_paths_start_under_the_data_folder()
    {
        Assert.EndsWith("/MulPhotos/", NolveyGlobalData.VideoPath);
        Assert.Equal("", NolveyGlobalData.Btn_CuetomName);
        Assert.Equal((2, 2, 2), (HallCtx.webSite.Length, HallCtx.WXCusService.Length, HallCtx.WXPublicNumber.Length));
    }
}
