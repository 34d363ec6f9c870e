using System.Numerics;
using Assets.Code.SelvatHandsel;
using Assets.Scritp.Game_SelvatHandsel;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using Tests.Games.SlotKit;

namespace Tests.Games.Selvat.Handsel;

/// <summary>
/// The jackpot twin's scene controller where it differs from the slot game's: the stored music volume, the
/// overlay of the selection pack, the screens without a bonus round, the pool of a room entry, and the pool
/// kept in step across a reconnection; against a game-server stand-in on the hand-driven clock.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class TwinSceneTests : SlotScreenTest<SelvatHandselGame>
{
    /// <summary>
    /// Templates are stored in a pack under lower-case paths, so the folder is lowered before a
    /// path is built from it.
    /// </summary>
    private static readonly string Root = MyResources.MainPath.ToLowerInvariant();

    /// <summary>
    /// The packs and templates registered by a test are static, so they are released here before
    /// the base class takes down the rest.
    /// </summary>
    public override void Dispose()
    {
        MyResources.AllDispose();
        base.Dispose();
    }

    /// <summary>The selection pack holding the overlay, as the twin's pack has it: placed off the origin and scaled, to see both undone.</summary>
    private static void SelectPackWithMask()
    {
        var mask = Template.Build("MaskPanel", b =>
        {
            b.Add<RectTransform>(rt =>
            {
                rt.LocalPosition = new Vector3(40, -30, 0);
                rt.LocalScale = new Vector3(2, 2, 1);
            });
            b.Add<Image>();
        });
        // The path has to be the one under which the controller looks for the overlay, and slot 0
        // is the selection pack's.
        var writer = new PackWriter().AddTemplate(Root + "0/prefabs/maskpanel" + Template.FileExtension, mask);
        MyResources.BUNDLE[0] = Pack.LoadFromMemory(writer.ToArray(), "12_0.p");
    }

    /// <summary>
    /// The component is added to an inactive object and wakes when the object is switched on. What
    /// waking reads, such as the stored volume and the selection pack, therefore has to be in place
    /// before this call.
    /// </summary>
    private static SelvatHandsel_GameMain Wake()
    {
        var main = new SceneObject("Scene");
        main.SetActive(false);
        var controller = main.AddComponent<SelvatHandsel_GameMain>();
        main.SetActive(true);
        return controller;
    }

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(1f, 1f)]
    public void Waking_takes_the_stored_music_volume_0_when_never_stored_and_lays_the_overlay_over_the_canvas(float? stored, float volume)
    {
        // For null nothing is written, so the first case is that of a setting that was never
        // stored, not of a stored 0.
        if (stored is { } value) Settings.SetFloat("musicValue", value);
        SelectPackWithMask();

        var main = Wake();

        Assert.Equal(volume, main.volume);
        Assert.Equal(12, main.GameID);
        var mask = Assert.Single(Canvas.Children, c => c.Name == "MaskPanel");
        // The template has scale 2 and the position (40, -30), so these values show that the
        // controller resets both, and not that they were right from the start.
        Assert.Equal(Vector3.One, mask.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, mask.Transform.LocalPosition);
        // the overlay comes straight out of the pack; nothing registers it
        Assert.False(MyResources.ContainsKey("MaskPanel"));
    }

    [Fact]
    public void Without_the_selection_pack_there_is_no_overlay_and_the_scene_still_wakes()
    {
        // Capturing begins before the scene wakes, because the line about the missing overlay is
        // written during waking.
        using var log = new LogCapture();

        var main = Wake();

        Assert.DoesNotContain(Canvas.Children, c => c.Name == "MaskPanel");
        Assert.Equal(0f, main.volume);
        Assert.Contains(log.Texts, t => t.StartsWith("SelvatHandsel: no MaskPanel", StringComparison.Ordinal));
    }

    [Fact]
    public void The_table_screens_are_the_dice_game_the_reel_table_and_the_log_pages_and_no_bonus_round()
    {
        // A bonus screen is registered too, although the twin has none. Its absence below thus
        // comes from the controller's list of screens and not from a missing template.
        foreach (var name in new[] { "GamingLayout", "GameLayout", "HistoryEffectLayout", "MarioLayout" })
            MyResources.Add(name, Template.Build(name, b =>
            {
                if (name == "GamingLayout") b.Add<SelvatHandsel_GamingLayout>();
                if (name == "GameLayout") b.Add<SelvatHandsel_GameLayout>();
                if (name == "HistoryEffectLayout") b.Add<SelvatHandsel_HistoryEffectLayout>();
            }));

        Main.FindGameLayout();

        Assert.Equal(["gaminglayout", "gamelayout", "historyeffectlayout"], Main.Object.Children.Select(c => c.Name.ToLowerInvariant()));
        // The screens are built ahead and stay hidden until a room is entered.
        Assert.All(Main.Object.Children, c => Assert.False(c.ActiveSelf));
        Assert.Same(Main.gameLayout, Main.historyEffectLayout!.gameLayout);
        Assert.False(Main.notGameLayout);
    }

    /// <summary>What the two packs would register, so that a room entry builds the table without loading anything.</summary>
    private static void RegisterScreens()
    {
        MyResources.Add("SelectLevelLayout", Template.Build("SelectLevelLayout", b => b.Add<SelvatHandsel_SelectLayout>()));
        MyResources.Add("StartLogo", Template.Build("StartLogo", b => { b.Add<Animator>(); b.Add<SelvatHandsel_StartLogo>(); }));
        // The reel table needs many wired parts, so a live one is built under a scratch object and
        // captured as a template. The scratch object is then destroyed at once, or a second table
        // would stay in the scene.
        var scratch = new SceneObject("scratch");
        MyResources.Add("GameLayout", Template.Capture(SlotTableHost<SelvatHandselGame>.BuildTable(scratch).Object));
        SceneObject.DestroyImmediate(scratch);
        MyResources.Add("GamingLayout", Template.Build("GamingLayout", b => b.Add<SelvatHandsel_GamingLayout>()));
        MyResources.Add("HistoryEffectLayout", Template.Build("HistoryEffectLayout", b => b.Add<SelvatHandsel_HistoryEffectLayout>()));
        MyResources.Add("WinScoreLayout", Template.Build("WinScoreLayout", b => b.Add<SelvatHandsel_WinScorePanel>()));
        // One sprite for each expected icon name, of 2 by 2 pixels with 4 bytes each, hence the 16
        // bytes.
        MyResources.Add(MyResources.ButtonIconName, MyResources.ButtonIcon.Select(n => new Sprite(Texture2D.FromRgba(2, 2, new byte[16])) { Name = n }).ToArray());
        // An empty pack fills the slot of the game pack, and the flag below marks the resources as
        // ready, so the entry finds nothing left to load.
        MyResources.BUNDLE[1] = Pack.LoadFromMemory(new PackWriter().ToArray(), "12_1.p");
        MyResources.isInit = true;
    }

    /// <summary>
    /// The order counts: the screens and the reply must be ready before the level is pressed, and
    /// one frame has to run first so that the selection screen exists. The call returns when the
    /// reel table is active.
    /// </summary>
    private SelvatHandsel_GameLayout EnterRoom(JObject siteReply)
    {
        RegisterScreens();
        Peer.On(UserCmd.EnterSite, m => m.Reply(siteReply));
        World.Current.Step(Frame);
        Main.selectLayout!.OnClick_Level(1);
        StepUntil(() => Main.gameLayout is { Object.ActiveSelf: true }, "the reel table never came up");
        return (SelvatHandsel_GameLayout)Main.gameLayout!;
    }

    [Theory]
    [InlineData(777_700, "77.77")]
    [InlineData(null, "0.00")]
    public void A_room_entry_opens_the_table_with_the_pool_of_its_reply(int? pool, string shown)
    {
        var reply = Success();
        // For null the field is left out of the reply altogether; the table must then open with a
        // pool of 0. In the other case 777700 coins read as 77.77.
        if (pool is { } coins) reply["MosaicGold"] = coins;

        var table = EnterRoom(reply);

        Assert.Equal(shown, table.CaijinText!.Value);
        Assert.Equal(pool ?? 0, table.nowHandselScore);
        Assert.True(NetManager.Kit.HasHandler(UserCmd.AlterMosaiGold));
    }

    [Theory]
    [InlineData(2_500_000, "250.00")]
    [InlineData(null, "0.00")]
    public void A_restored_connection_brings_the_pushes_back_and_shows_the_pool_of_the_room_re_entry(int? pool, string shown)
    {
        var table = EnterRoom(Success(new JObject { ["MosaicGold"] = 1_000_000 }));
        // The pool starts at 100.00, so the case without an amount shows that the re-entry
        // replaces the old pool by 0 and does not keep it.
        Assert.Equal("100.00", table.CaijinText!.Value);
        var reentry = Success();
        if (pool is { } coins) reentry["MosaicGold"] = coins;
        // On restoring the connection the controller enters the game and then the room again. The
        // game's reply names level 1, and the room's reply now carries the new pool.
        Peer.On(UserCmd.EnterGame, m => m.Reply(Success(new JObject { ["Level"] = 1 })));
        Peer.On(UserCmd.EnterSite, m => m.Reply(reentry));

        var client = NetManager.Client!;
        client.Close();
        // The loss is reported by the test itself, so the handler can be checked in the next line
        // without waiting for the connection to notice.
        client.HandleClose("lost");
        Assert.False(NetManager.Kit.HasHandler(UserCmd.AlterMosaiGold));
        StepUntil(() => !Main.IsClose, "the connection was not restored");
        // Some more frames after the connection is back, so that the reply of the room entry has
        // reached the display.
        Step(0.1f);

        Assert.True(NetManager.Kit.HasHandler(UserCmd.AlterMosaiGold));
        Assert.Equal(shown, table.CaijinText.Value);
        Assert.Equal(pool ?? 0, table.nowHandselScore);
    }
}
