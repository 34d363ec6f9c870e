/*
 * Builds the poker machine's three packs in memory and feeds them to the game's own static store,
 * which the screens read by name. Tests put the packs they need into the store's BUNDLE slots
 * first, then run its init methods or instantiate the scene template, and finally look up what
 * came out. Store, singletons and world are shared by all tests in the process, so the constructor
 * empties the store and Dispose takes everything down again.
 */
using Assets.Code.Default;
using Assets.Code.Poker;
using Engine;
using Engine.UI;
using PokerMachine;
using Tests.Engine;
using Packs = Content.Poker.PokerPacks;

namespace Tests.Content;

/// <summary>The poker machine's built packs: the same bytes on every build, what each part holds, and the store taking them in.</summary>
public sealed class PokerContentPacksTests : EngineTest
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the flag as it was
    /// before the store is emptied; Dispose puts it back.
    /// </summary>
    private readonly bool _hallPlayerMade = Mervo_Resources.IsInit;

    /// <summary>
    /// The store is static, so entries left behind by an earlier test would otherwise satisfy the
    /// lookups here.
    /// </summary>
    public PokerContentPacksTests() => Poker_MyResources.AllDispose();

    public override void Dispose()
    {
        PokerMachine.Game.Settings = null;
        Poker_RoomSelect.DestroyMachineSingletons();
        Poker_MyResources.AllDispose();
        Mervo_Resources.IsInit = _hallPlayerMade;
        // The roots are copied to an array first, so destroying them cannot disturb the
        // enumeration.
        foreach (var o in World.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        base.Dispose();
    }

    [Fact]
    public void Every_part_builds_to_the_same_bytes_and_is_written_under_its_served_name()
    {
        Assert.Equal(Packs.Select(), Packs.Select());
        Assert.Equal(Packs.GamePart(), Packs.GamePart());
        Assert.Equal(Packs.ScenePart(), Packs.ScenePart());

        var dir = Path.Combine(Path.GetTempPath(), "pokerpacks-" + Guid.NewGuid().ToString("N"));
        try
        {
            Packs.Write(dir);
            // GetFiles promises no order, hence the sort. Comparing the whole list also fails on a
            // surplus file, not only on a missing one.
            Assert.Equal(new[] { "1_0.p", "1_1.p", "1_2.p" }, Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order().ToArray());
            Assert.Equal(Packs.GamePart(), File.ReadAllBytes(Path.Combine(dir, "1_1.p")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_store_registers_the_selection_and_game_parts_under_the_names_the_screens_look_up()
    {
        // Both slots are filled before InitSelect and InitGame, which take their assets from them.
        Poker_MyResources.BUNDLE[0] = Pack.LoadFromMemory(Packs.Select(), "1_0.p");
        Poker_MyResources.BUNDLE[1] = Pack.LoadFromMemory(Packs.GamePart(), "1_1.p");
        Poker_MyResources.InitSelect();
        // InitGame is a routine and needs a component to run on. The loop below steps the world
        // until isInit is set and gives up after 20 frames, so a stuck load fails instead of
        // hanging.
        var host = new SceneObject("host").AddComponent<Host>();
        host.StartRoutine(Poker_MyResources.InitGame());
        for (var i = 0; i < 20 && !Poker_MyResources.isInit; i++) World.Step(Frame);
        Assert.True(Poker_MyResources.isInit);

        Assert.NotNull(Poker_MyResources.GetSprite("select_bg"));
        for (var i = 0; i < 4; i++) Assert.NotNull(Poker_MyResources.GetSprite("level_" + i));
        // Card ids count from 1 up to and including 56, while suit pictures count from 0 to 51.
        for (var id = 1; id <= 56; id++) Assert.NotNull(Poker_MyResources.GetCard(id));
        for (var n = 0; n < 52; n++) Assert.NotNull(Poker_MyResources.GetSuit(n));
        // pack paths are lower case, and so are the names of what is loaded from them
        foreach (var clip in Packs.Clips) Assert.NotNull(Poker_MyResources.GetAudioClip(clip.ToLowerInvariant()));
        Assert.Equal("Default", Poker_MyResources.GetFont(Packs.NumberFont)?.Name);
    }

    [Fact]
    public void The_level_pictures_carry_no_lettering_the_room_screen_writes_the_names()
    {
        Poker_MyResources.BUNDLE[0] = Pack.LoadFromMemory(Packs.Select(), "1_0.p");
        Poker_MyResources.InitSelect();
        for (var i = 0; i < 4; i++)
        {
            using var picture = SkiaSharp.SKBitmap.Decode(Poker_MyResources.GetSprite("level_" + i)!.Texture.EncodedBytes!);
            // the lettering was drawn in a pale gold no part of the picture has otherwise
            var lettered = 0;
            // Each pixel is tested by channel, with blue bounded on both sides: (240, 220, 160)
            // counts as lettering, but white (255, 255, 255) does not because its blue is too
            // high.
            for (var y = 0; y < picture.Height; y++)
                for (var x = 0; x < picture.Width; x++)
                    if (picture.GetPixel(x, y) is { Red: > 230, Green: > 210, Blue: > 130 and < 190 }) lettered++;
            Assert.True(lettered == 0, $"level {i}: {lettered} lettered pixels");
        }
    }

    [Fact]
    public void The_scene_root_holds_the_machine_nodes_in_the_orders_the_screens_address()
    {
        Poker_MyResources.BUNDLE[2] = Pack.LoadFromMemory(Packs.ScenePart(), "1_2.p");
        // The path is lowered as a whole because pack paths are lower case, while MainPath and
        // "2/Scene" are not written that way.
        var path = Poker_MyResources.MainPath.ToLowerInvariant() + ("2/Scene" + Template.FileExtension).ToLowerInvariant();
        var template = Poker_MyResources.LoadAsset<Template>(path, 2);
        Assert.NotNull(template);
        template.Instantiate();
        // One frame passes before the static Instance members are read.
        World.Step(Frame);

        Assert.Equal("Scene", template.Name);
        Assert.NotNull(PokerMachine.Game.Instance);
        Assert.NotNull(Init.Instance);
        Assert.NotNull(Guess.Instance);
        var sound = Assert.IsType<Sound>(Sound.Instance);
        // The clips must stand in the order of Packs.Clips, not merely be present, as the
        // sequences are compared by position.
        Assert.Equal(Packs.Clips.Select(c => c.ToLowerInvariant()), sound.clips.Select(c => c!.Name).ToArray());
        Assert.NotNull(sound.BGM?.Clip);
        Assert.True(sound.Roll is { Loop: true, Clip: not null });

        var control = Assert.IsType<Control>(Control.Instance);
        Assert.NotNull(control.StarButton);
        var ms = control.Object.Find("Mainscene")!;
        // Child order is part of the check, because nodes further down are reached by index.
        Assert.Equal(["Table", "Pokerarea", "Rightup", "Leftup", "BU"], Names(ms));
        Assert.NotNull(ms.Find("Table/CREDIT/CREDIT")!.GetComponent<Text>());
        Assert.NotNull(ms.Find("Table/BET/BET")!.GetComponent<BetSwitch>());
        Assert.NotNull(ms.Find("Table/Switch")!.GetComponent<StepSwitch>());
        Assert.NotNull(ms.Find("Table/CancelBet")!.GetComponent<CancelBet>());
        var area = ms.Find("Pokerarea")!;
        Assert.Equal(5, area.ChildCount);
        for (var i = 0; i < 5; i++)
        {
            Assert.NotNull(area.GetChild(i).GetComponent<Image>());
            Assert.NotNull(area.GetChild(i).GetChild(1).GetComponent<Image>());
        }
        var pays = ms.Find("Rightup")!.GetChild(1);
        // Three columns of ten rows give 30 texts, each with a second text as its first child.
        for (var c = 0; c < 3; c++)
        for (var r = 0; r < 10; r++)
        {
            Assert.NotNull(pays.GetChild(c).GetChild(r).GetComponent<Text>());
            Assert.NotNull(pays.GetChild(c).GetChild(r).GetChild(0).GetComponent<Text>());
        }
        Assert.Equal(10, ms.Find("Rightup")!.GetChild(0).GetChild(0).ChildCount);
        var leftup = ms.Find("Leftup")!;
        Assert.NotNull(leftup.GetChild(0).GetChild(2).GetComponent<Text>());
        for (var i = 0; i < 4; i++) Assert.NotNull(leftup.GetChild(1).GetChild(i).GetChild(0).GetComponent<Text>());
        var bu = ms.Find("BU")!;
        // The five children differ: child 0 groups five buttons, children 1 to 3 are buttons
        // themselves, and child 4 must not be one.
        Assert.Equal(5, bu.ChildCount);
        for (var i = 0; i < 5; i++) Assert.NotNull(bu.GetChild(0).GetChild(i).GetComponent<Button>());
        for (var i = 1; i < 4; i++) Assert.NotNull(bu.GetChild(i).GetComponent<Button>());
        Assert.Null(bu.GetChild(4).GetComponent<Button>());
        Assert.NotNull(Guess.Instance!.Object.Find("Panel/Board/BigCard")?.GetComponent<Image>());
    }

    private static string[] Names(SceneObject o) => Enumerable.Range(0, o.ChildCount).Select(i => o.GetChild(i).Name).ToArray();

    /// <summary>
    /// An empty component that exists only to own the store's loading routine.
    /// </summary>
    private sealed class Host : Component;
}
