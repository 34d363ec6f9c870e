/*
 * Runs the scene controller through a connection that never returns and through the screen changes
 * from logo to reel table and back to room selection. The Lua environment is reset for each test
 * and given a JmpGame function that only records its calls, so leaving the game shows up as a
 * count. Connection tests stop the server and break the client; screen tests attach the layouts to
 * the controller by hand and then step the clock. Toasts and Overlays look only at panels not
 * destroyed or being destroyed.
 */
using Assets.Code.Selvat;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Tests.Foundation;

namespace Tests.Games.Selvat;

/// <summary>The slot game's scene controller: its screens and the watch over the game connection, on the hand-driven clock.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class GameMainTests : SelvatScreenTest
{
    public GameMainTests()
    {
        LuaProgram.ResetForTests();
        // Defined after the reset, which would otherwise discard it; the jumps table grows by one
        // entry per call and is read back by Jumps.
        LuaProgram.luaEnv!.DoString("jumps = {} function JmpGame(s, f, flag) jumps[#jumps + 1] = tostring(s) end", "test");
        World.Current.Step(Frame);
    }

    public override void Dispose()
    {
        // Drops the recording JmpGame so that later tests do not run against it.
        LuaProgram.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The Lua number arrives as a boxed object whose numeric type may vary, hence a conversion
    /// instead of a cast.
    /// </summary>
    private static long Jumps() => Convert.ToInt64(LuaProgram.luaEnv!.DoString("return #jumps", "test")[0], System.Globalization.CultureInfo.InvariantCulture);

    private MessagePanel[] Toasts(string text) =>
        Canvas.GetComponentsInChildren<MessagePanel>(true).Where(p => !p.IsDestroyed && !p.IsDestroy && p.Txt?.Value == text).ToArray();

    private LoadingPanel[] Overlays() =>
        Canvas.GetComponentsInChildren<LoadingPanel>(true).Where(p => !p.IsDestroyed && !p.IsDestroy).ToArray();

    private static void LoseConnection()
    {
        var client = NetManager.Client!;
        client.Close();
        client.HandleClose("lost");
    }

    [Fact]
    public void A_lost_server_gets_five_attempts_of_three_seconds_then_the_toast_whose_dismissal_leaves_the_game()
    {
        // The server is stopped before the loss, so that no reconnect attempt can succeed.
        Peer.Stop();
        LoseConnection();
        Assert.True(Main.IsClose);
        var lostAt = World.Current.Clock.Elapsed;

        StepUntil(() => Toasts(Selvat_GameMain.ServerLostText).Length > 0, "no final toast");

        var after = World.Current.Clock.Elapsed - lostAt;
        // Five attempts of three seconds make 15 s; the window leaves room for whole frames and
        // for the gaps between attempts.
        Assert.InRange(after, 14.9, 15.5);
        Assert.Equal(5, Toasts(Selvat_GameMain.ConnectFailedText).Length);
        Assert.Single(Overlays());
        Assert.False(Main.IsClose);
        // The final toast alone must not leave the game; the jump comes only with the tap that
        // dismisses it.
        Assert.Equal(0L, Jumps());

        Tap();
        Assert.Equal(1L, Jumps());
    }

    [Fact]
    public void The_logo_end_hands_over_to_the_reel_table_and_the_way_back_frees_the_game_pack()
    {
        var select = new SceneObject("SelectLevelLayout", Main.Object).AddComponent<Selvat_SelectLayout>();
        Main.selectLayout = select;
        var logoObject = new SceneObject("StartLogo", Main.Object);
        var logo = logoObject.AddComponent<Animator>();
        var logoEnd = logoObject.AddComponent<Selvat_StartLogo>();
        // A frozen animator must hold back the hand-over even when more than the logo's length has
        // passed, so the change follows the animation and not a separate timer.
        logo.Speed = 0;
        Main.StartLogo = logo;
        var table = new SceneObject("GameLayout", Main.Object);
        table.SetActive(false);
        Main.gameLayout = table.AddComponent<Selvat_GameLayout>();
        Main.notGameLayout = false;

        Step(logoEnd.Length + 1f);
        Assert.False(table.ActiveSelf);

        logo.Speed = 1;
        // Stops 0.1 s short of the end, where the logo must still be there; the next 0.2 s carries
        // it past.
        Step(logoEnd.Length - 0.1f);
        Assert.NotNull(Main.StartLogo);
        Step(0.2f);

        Assert.Null(Main.StartLogo);
        Assert.Null(Main.selectLayout);
        Assert.True(select.IsDestroyed);
        Assert.True(table.ActiveSelf);
        Assert.Equal("M_Hall", Music());

        var again = new SceneObject("SelectLevelLayout", Main.Object).AddComponent<Selvat_SelectLayout>();
        // Starts hidden, so that its being active later can only come from BackSelect.
        again.Object.SetActive(false);
        Main.selectLayout = again;
        Main.BackSelect();
        World.Current.Step(Frame);

        Assert.True(again.Object.ActiveSelf);
        Assert.True(table.IsDestroyed);
        Assert.Null(Main.gameLayout);
        Assert.True(Main.notGameLayout);
        Assert.Null(MyResources.BUNDLE[1]);
    }
}
