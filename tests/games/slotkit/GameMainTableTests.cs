/*
 * Tests what the scene controller does around the reel table: going back to room selection,
 * freeing asset packs and restoring a lost connection. Each test presses the table or drops the
 * connection, then steps frames until the controller has settled and checks layouts, overlays,
 * packs and server requests. Packs, the Lua environment and the network client are reached through
 * static members, so the constructor and Dispose reset Lua, and Dispose also releases the packs.
 * In Store.BUNDLE, slot 0 holds the selection pack and slot 1 the game pack.
 */
using Engine;
using Game.Lua;
using Newtonsoft.Json.Linq;
using SlotKit;

namespace Tests.Games.SlotKit;

/// <summary>The scene controller with the reel table up: a lost connection restored by its watch, and the way back to room selection.</summary>
public abstract class GameMainTableTests<TGame> : SlotTableHost<TGame> where TGame : ISlotGame
{
    /// <summary>
    /// Pack entries are written under lower-case paths, so the game's folder name is lowered before
    /// it is used as a prefix.
    /// </summary>
    private static string Root => TGame.AssetFolder.ToLowerInvariant();
    /// <summary>
    /// Room levels from the EnterSite requests, in order of arrival; the peer handler adds to it
    /// under a lock.
    /// </summary>
    private readonly List<int> _entered = new();

    protected GameMainTableTests()
    {
        LuaProgram.ResetForTests();
        // Replaces the jump to another game with a Lua function that only records its target, so a
        // test can count the jumps without leaving the scene. It must come after the reset, which
        // would otherwise drop it.
        LuaProgram.luaEnv!.DoString("jumps = {} function JmpGame(s, f, flag) jumps[#jumps + 1] = tostring(s) end", "test");
    }

    public override void Dispose()
    {
        // Releases both pack slots and the Lua stub before the base class cleans up, so that the
        // next test does not inherit them.
        Store.Dispose(0);
        Store.Dispose(1);
        LuaProgram.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The length comes back from Lua as a boxed number; Convert accepts it whichever numeric type
    /// it has.
    /// </summary>
    private static long Jumps() => Convert.ToInt64(LuaProgram.luaEnv!.DoString("return #jumps", "test")[0], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The selection pack: the room selection screen, the logo and the selection music.</summary>
    private static void SelectPack()
    {
        var writer = new PackWriter();
        writer.AddAudio(Root + "0/music/m_enter.wav", Clip("m_enter").Bytes);
        writer.AddTemplate(Root + "0/prefabs/selectlevellayout" + Template.FileExtension,
            Template.Build("SelectLevelLayout", b => Add<SlotSelectLayout<TGame>>(b.Object)));
        writer.AddTemplate(Root + "0/prefabs/startlogo" + Template.FileExtension,
            Template.Build("StartLogo", b => { b.Add<Animator>(); Add<SlotStartLogo<TGame>>(b.Object); }));
        // The pack is built in memory and put straight into its slot, so room selection can be
        // created without a download or a file.
        Store.BUNDLE[0] = Pack.LoadFromMemory(writer.ToArray(), "0_0.p");
    }

    private static global::Engine.Audio.AudioClip Clip(string name) => global::Engine.Audio.AudioClip.Create(name, new float[500], 1, 1000);

    /// <summary>
    /// Leaves out panels that are destroyed or already marked for it, so only toasts still in force
    /// are counted.
    /// </summary>
    private MessagePanel[] Toasts() =>
        Canvas.GetComponentsInChildren<MessagePanel>(true).Where(p => !p.IsDestroyed && !p.IsDestroy).ToArray();

    [Fact]
    public void The_back_button_leaves_the_room_rebuilds_room_selection_and_frees_the_game_pack()
    {
        SelectPack();
        // An empty pack is enough here, as the test only checks that slot 1 is released on the way
        // back.
        Store.BUNDLE[1] = Pack.LoadFromMemory(new PackWriter().ToArray(), "0_1.p");
        Table.OnClick_BackSelect();
        World.Step(Frame);

        Assert.NotEmpty(RequestsOf(SlotUserCmd.ExitSite));
        Assert.NotNull(Main.selectLayout);
        Assert.Same(Main.Object, Main.selectLayout!.Object.Parent);
        Assert.True(Main.selectLayout.Object.ActiveSelf);
        Assert.NotNull(Main.StartLogo);
        Assert.False(Main.StartLogo!.Object.ActiveSelf);
        // The logo is rebuilt along with room selection but must stay hidden and halted, so its
        // animation does not play again.
        Assert.Equal(0f, Main.StartLogo.Speed);
        Assert.True(Table.IsDestroyed);
        Assert.Null(Main.gameLayout);
        // Only this controller type has a marioLayout, hence the type test; for the other game the
        // check is skipped.
        if (Main is Assets.Scritp.Game_Selvat.Selvat_GameMain selvat) Assert.Null(selvat.marioLayout);
        Assert.True(Main.notGameLayout);
        Assert.Null(Store.BUNDLE[1]);
        Assert.NotNull(Store.BUNDLE[0]);
        Assert.Empty(Overlays());
    }

    [Fact]
    public void Without_the_selection_pack_the_way_back_tells_the_player_and_the_toast_leads_to_the_hall()
    {
        // Slot 0 has not been filled in this test, so room selection cannot be built and the
        // player gets a toast in place of an endless overlay.
        Table.OnClick_BackSelect();
        StepUntil(() => Toasts().Length > 0, "no toast");
        World.Step(Frame);

        Assert.Equal(SlotSelectLayout<TGame>.PackMissingText, Toasts()[0].Txt!.Value);
        Assert.Empty(Overlays());
        // The toast alone must not leave the scene; the jump comes only with the press and release
        // that follow, and only once.
        Assert.Equal(0L, Jumps());
        Input.FeedPointer(new System.Numerics.Vector2(5, 5), true);
        World.Step(Frame);
        Input.FeedPointer(new System.Numerics.Vector2(5, 5), false);
        World.Step(Frame);
        Assert.Equal(1L, Jumps());
    }

    [Fact]
    public void A_spin_frees_the_selection_pack()
    {
        SelectPack();
        Table.OnClick_Start();

        // The pack is gone as soon as the press returns, with no frame stepped in between.
        Assert.Null(Store.BUNDLE[0]);
        Assert.Equal(1, Table.GameStep);
    }

    /// <summary>The server seats the player again: the enter reply names <paramref name="level"/> (none: no room) and room entry succeeds.</summary>
    private void ServerSeats(int? level)
    {
        Peer.On(SlotUserCmd.EnterGame, m =>
        {
            var data = new JObject { ["Status"] = 1 };
            // With no level the key is left out altogether, which is how the reply says that the
            // player sits in no room.
            if (level is { } l) data["Level"] = l;
            m.Reply(data);
        });
        Peer.On(SlotUserCmd.EnterSite, m =>
        {
            // A request without a level is recorded as -1, so it shows up as a wrong entry and is
            // not lost.
            lock (_entered) _entered.Add(m.Data?.Value<int>("Level") ?? -1);
            m.Reply(new JObject { ["Status"] = 1 });
        });
    }

    private static void LoseConnection()
    {
        // The client is kept in a local so that both calls reach the same object. HandleClose is
        // called by hand to report the loss at a known moment.
        var client = Net.Client!;
        client.Close();
        client.HandleClose("lost");
    }

    /// <summary>Frames with a moment for the network between them, until the condition holds.</summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        // The limit is in real time, because the reconnect depends on replies from the peer and
        // not on game time alone; the short sleep gives them a chance to arrive.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            World.Step(Frame);
            Thread.Sleep(1);
        }
    }

    private LoadingPanel[] Overlays() =>
        Canvas.GetComponentsInChildren<LoadingPanel>(true).Where(p => !p.IsDestroyed && !p.IsDestroy).ToArray();

    /// <summary>
    /// The table starts in room 2. The first row has the server name room 1, which brings new bet
    /// limits of 500 to 5000; the second names the same room, so its limits stay at 1000 to 10000.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 500, 5000)]
    [InlineData(2, 2, 1000, 10000)]
    public void A_loss_in_mid_spin_ends_with_an_idle_table_in_the_room_the_server_names(int level, int room, int min, int max)
    {
        ServerSeats(level);
        Table.OnClick_AutoStart();
        NextSpin();
        Assert.True(Table.IsAutoGame);
        Assert.True(Cells[0].IsMove());
        // Sets a pending win by hand, so the test can tell whether the restore kept it or cleared
        // it.
        Table.NowGetScore!.Value = "300";

        LoseConnection();
        StepUntil(() => !Main.IsClose, "the connection was not restored");

        // The room must be entered exactly once, and the retry count must be back at zero for the
        // next loss.
        Assert.Equal(new[] { room }, _entered);
        Assert.Equal(0, Main.nowConnectCount);
        Assert.Empty(Overlays());
        Assert.Equal(0, Table.GameStep);
        Assert.False(Table.IsAutoGame);
        Assert.Equal("自动", AutoLabel);
        Assert.All(Cells, c => Assert.False(c.IsMove()));
        Assert.Equal((room, min, max), (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score));
        // a changed room shows no pending win; the same room keeps it
        Assert.Equal(level == 2 ? "300" : "0", Table.NowGetScore.Value);
        Assert.DoesNotContain(SoundsPlaying(), s => !s.Contains("M_Hall", StringComparison.Ordinal));
    }

    [Fact]
    public void An_enter_reply_without_a_room_sends_the_table_back_to_room_selection()
    {
        ServerSeats(null);
        LoseConnection();
        StepUntil(() => !Main.IsClose, "the connection was not restored");

        Assert.NotEmpty(RequestsOf(SlotUserCmd.ExitSite));
        // The restored connection counts as success, yet no room is entered: the table sends an
        // exit instead.
        Assert.Empty(_entered);
    }
}

/// <summary>
/// Binds the tests to one game. The shared collection keeps them from running alongside other
/// classes that use the same static state.
/// </summary>
[Collection(Tests.Foundation.HallConfigCollection.Name)]
public sealed class SelvatGameMainTableTests : GameMainTableTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(Tests.Foundation.HallConfigCollection.Name)]
public sealed class SelvatHandselGameMainTableTests : GameMainTableTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
