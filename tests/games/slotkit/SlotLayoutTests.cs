/*
 * Puts a slot game's screens, built from the game's own packs, through the layout check, one
 * theory row for each screen state. The constructor makes a fresh world, loads the game's scene
 * and instantiates the scene template, whose Canvas/GameMain becomes the parent of the screens.
 * Each row from Screens() pairs a label with a delegate; the test runs the delegate on its own
 * instance, reports the panels it returns as opened, steps a frame and asserts. xUnit constructs
 * the class anew for each row, so a state set up in one row starts from that same base.
 */
using Assets.Code.Default;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Content;
using Tests.Engine.UI;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>
/// A slot game's screens as its packs build them, in the scene's canvas, each in the states a player
/// meets, through the layout check: room selection with its help, the reel table, the double-up while
/// choosing and when the dice are out, the slot game's bonus round, the twin's pool while it drains, the win
/// count and the game log; the twin's with its overlay over the canvas.
/// </summary>
public abstract class SlotLayoutTests<TGame> : SlotTest<TGame>, IDisposable where TGame : ISlotGame
{
    /// <summary>
    /// Lower case because the pack paths below are written in lower case and matched ordinally; the
    /// pack number follows directly, as in Main + "1/image/...".
    /// </summary>
    private static string Main => TGame.AssetFolder.ToLowerInvariant();

    /// <summary>
    /// Pack 0 supplies room selection and the twin's overlay, pack 1 the table, its other layouts
    /// and the icons, pack 2 the scene template.
    /// </summary>
    private static Pack Part(int part) => IsTwin ? BuiltPacks.TwinPart(part) : BuiltPacks.SelvatPart(part);

    private const float Frame = 1f / 60;
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the user from before the
    /// test user replaces it; Dispose puts it back.
    /// </summary>
    private readonly UserData? _savedUser = Context.USER_DATA;
    private readonly SceneObject _main;

    protected SlotLayoutTests()
    {
        World.Reset();
        // the game's own scene, so that the marquee is placed as it is in the game
        var sceneName = IsTwin ? Assets.Scritp.Game_SelvatHandsel.SelvatHandselScene.SceneName : SelvatScene.SceneName;
        // The builder is empty: registration only makes the name loadable, and the content comes
        // from the pack's template further down.
        SceneManager.Register(sceneName, _ => { });
        SceneManager.LoadScene(sceneName);
        World.Current.Step(0);
        Platform.UseFakes();
        Screen.SetSize(1280, 720);
        Input.Reset();
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        AudioBackend.Current = new SilentAudioBackend();
        new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        Context.USER_DATA = new UserData { Token = "t", NickName = "玩家甲", Head = "3", Gold = 10_000_000 };
        Ctx.Level = 0;
        Ctx.Min_Score = Ctx.ALL_MIN_SCORE[0];
        Ctx.Max_Score = Ctx.ALL_MAX_SCORE[0];
        var game = Part(1);
        var names = game.GetAllAssetNames();
        // Sorted by number, because symbols are picked by index: as text, "10" would come before
        // "2". An icon whose name is not an integer makes the parse throw.
        Store.Add(Store.Icon, names.Where(p => p.Contains(Main + "1/image/game/icon/", StringComparison.Ordinal))
            .OrderBy(p => int.Parse(AssetNames.NameOf(p))).Select(p => game.LoadAsset<Sprite>(p)!).ToArray());
        Store.Add(Store.ButtonIconName, names.Where(p => Store.ButtonIcon.Contains(AssetNames.NameOf(p))).Select(p => game.LoadAsset<Sprite>(p)!).ToArray());
        var scene = Part(2).LoadTemplate(Main + "2/scene.tpl")!.Instantiate();
        scene.Name = LoadScene.CopyName;
        _main = scene.Find("Canvas/GameMain")!;
        // the screens alone: the scene controller, which would open the game connection, stays idle
        _main.GetComponent<SlotGameMain<TGame>>()!.Enabled = false;
        // the twin's overlay, as its scene controller lays it over the canvas
        if (IsTwin) Part(0).LoadTemplate(Main + "0/prefabs/maskpanel.tpl")!.Instantiate(scene.Find("Canvas"));
        World.Current.Step(Frame);
    }

    public void Dispose()
    {
        // These are statics that outlive the instance, so whatever is left here would be seen by
        // the next test.
        ResourcesManager.RemoveAssets(TGame.Group);
        Context.USER_DATA = _savedUser;
        Ctx.Level = 0;
        UseUIConfig.Clear();
        Input.Reset();
    }

    /// <summary>
    /// The path starts with the pack number, which must agree with the part argument: part 1 goes
    /// with "1/prefabs/...". A missing template ends in a null reference here.
    /// </summary>
    private SceneObject Screen1(int part, string path) =>
        Part(part).LoadTemplate(Main + path)!.Instantiate(_main);

    private static void Step(float seconds)
    {
        // Advances in whole frames until the sum reaches the requested time, so 1.2 seconds takes
        // about 72 frames.
        for (var t = 0f; t < seconds; t += Frame) World.Current.Step(Frame);
    }

    /// <summary>Builds a screen in a state; gives the panels open over it.</summary>
    public delegate SceneObject?[] Building(SlotLayoutTests<TGame> host);

    /// <summary>
    /// Static, as MemberData requires, so no test instance exists yet when the rows are made; each
    /// delegate therefore receives its host later, from the test.
    /// </summary>
    public static TheoryData<string, Building> Screens()
    {
        var screens = CommonScreens();
        if (IsTwin)
        {
            screens.Add("the reel table while the pool drains", h =>
            {
                // The cast goes through object because the compiler allows no direct cast from the
                // open generic type; the IsTwin branch makes it hold at run time.
                var table = (Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GameLayout)(object)h.Table();
                table.nowHandselScore = 123_456_700;
                table.CaijinText!.Value = Game.Default.Context.GetCoinToMoneyString(table.nowHandselScore);
                return [];
            });
        }
        else
        {
            screens.Add("the bonus round", h =>
            {
                h.Screen1(1, "1/prefabs/layouts/mariolayout.tpl").GetComponent<Selvat_MarioLayout>()!.SetGameNumber(3, 100000, 10000);
                return [];
            });
        }
        return screens;
    }

    private static TheoryData<string, Building> CommonScreens() => new()
    {
        { "room selection", h => { h.Screen1(0, "0/prefabs/selectlevellayout.tpl"); return []; } },
        {
            "room selection on the help's second page", h =>
            {
                var select = h.Screen1(0, "0/prefabs/selectlevellayout.tpl");
                // The normalised position runs from 0 to 1, so with four pages the stops are 0,
                // 1/3, 2/3 and 1.
                select.Find("Help")!.GetComponent<ScrollRect>()!.HorizontalNormalizedPosition = 1 / 3f;
                return [];
            }
        },
        { "the reel table", h => { h.Table(); return []; } },
        {
            "the reel table after a win", h =>
            {
                var table = h.Table();
                table.NowGetScore!.Value = "100000";
                table.CheckUserScore();
                return [];
            }
        },
        {
            "the double-up while choosing", h =>
            {
                var gaming = h.Gaming();
                Step(3);
                // Proves that the choice panel is really up; without this the row could pass on a
                // screen that never reached the state.
                Assert.True(gaming.AnimSize!.Object.ActiveSelf);
                return [];
            }
        },
        {
            "the double-up with the dice out", h =>
            {
                var gaming = h.Gaming();
                Step(3);
                // as a reply shows it: the dice display, then the result panel and the thrown sum
                gaming.Boson!.Object.SetActive(true);
                gaming.OverPanel!.SetActive(true);
                gaming.TxtResult!.Value = SlotGamingLayout<TGame>.ResultText(true, 9, 200000);
                // The same sum as in the result text, so that dice and text agree.
                gaming.Boson.SetNum(9);
                Step(1.2f);
                return [];
            }
        },
        {
            "the win count over the table", h =>
            {
                h.Table();
                var count = h.Screen1(1, "1/prefabs/layouts/winscorelayout.tpl");
                count.GetComponent<SlotWinScorePanel<TGame>>()!.SetScore(250000);
                // Returned so that the check knows this panel lies open over the table; rows with
                // nothing on top return an empty array.
                return [count];
            }
        },
        {
            "the game log", h =>
            {
                var log = h.Screen1(1, "1/prefabs/layouts/historyeffectlayout.tpl").GetComponent<SlotHistoryEffectLayout<TGame>>()!;
                log.Init();
                log.UpdateLayout(LogReply());
                return [];
            }
        },
    };

    /// <summary>
    /// Steps one frame before returning, so values a caller sets afterwards are not overwritten by
    /// the table's first frame.
    /// </summary>
    private SlotGameLayout<TGame> Table()
    {
        var table = Screen1(1, "1/prefabs/layouts/gamelayout.tpl").GetComponent<SlotGameLayout<TGame>>()!;
        SlotRow<TGame>.LoadPrefabs(table, 1_000_000);
        World.Current.Step(Frame);
        return table;
    }

    /// <summary>
    /// Steps no frame itself; callers run the three seconds that bring up the choice.
    /// </summary>
    private SlotGamingLayout<TGame> Gaming()
    {
        var gaming = Screen1(1, "1/prefabs/layouts/gaminglayout.tpl").GetComponent<SlotGamingLayout<TGame>>()!;
        gaming.SetDefault();
        gaming.SetScore(100000);
        return gaming;
    }

    private static JObject LogReply()
    {
        // The coins add up: 1,000,000 less 9 lines at 1,000 plus the score of 50,000 gives
        // 1,041,000. The fifteen cells cycle through symbols 0 to 8, then 0 to 5.
        var record = new JObject
        {
            ["Score"] = 50000, ["Full"] = -1, ["Mario"] = 0, ["BeforeCoins"] = 1_000_000, ["AfterCoins"] = 1_041_000, ["Level"] = 0,
            ["UserLine"] = 9, ["UserSocre"] = 1000, ["LstMarioData"] = new JArray(),
            ["ItemData"] = new JArray(Enumerable.Range(0, 15).Select(i => i % 9)), ["LineData"] = new JArray(),
        };
        return new JObject { ["Cmd"] = 10006, ["Data"] = new JObject { ["Status"] = 1, ["GameData"] = new JArray(record) } };
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_of_the_game_passes_the_layout_check(string what, Building build)
    {
        var check = new LayoutCheck();
        foreach (var panel in build(this)) check.Opened(panel);
        World.Current.Step(Frame);
        // Started after the screen is built and disposed when the method ends, so it is still
        // running during both assertions.
        using var marquee = new Tests.Hall.Notices.RunningMarquee(Step);

        // Kept before the assertions, so a failing layout still leaves its picture.
        ScreenPicture.Keep((IsTwin ? "jackpot slot " : "slot ") + what, check);
        check.AssertClean(what);
        Tests.Hall.Notices.RunningMarquee.AssertNothingUnderTheStrip(what);
    }
}

/// <summary>
/// Tests in one xUnit collection run one after another, which the shared static world, user and
/// room settings need.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatLayoutTests : SlotLayoutTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselLayoutTests : SlotLayoutTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
