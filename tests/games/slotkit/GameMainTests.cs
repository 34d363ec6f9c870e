using Engine;
using Game.Lua;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>The slot game's scene controller: its screens and the watch over the game connection, on the hand-driven clock.</summary>
public abstract class GameMainTests<TGame> : SlotScreenTest<TGame> where TGame : ISlotGame
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this holds the room as it was before
    /// any set-up could touch it.
    /// </summary>
    private readonly (int, int, int) _savedRoom = (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score);

    protected GameMainTests()
    {
        LuaProgram.ResetForTests();
        // JmpGame becomes a recorder: leaving the game only appends to jumps, whose length Jumps()
        // reads back.
        LuaProgram.luaEnv!.DoString("jumps = {} function JmpGame(s, f, flag) jumps[#jumps + 1] = tostring(s) end", "test");
        World.Current.Step(Frame);
    }

    public override void Dispose()
    {
        (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score) = _savedRoom;
        LuaProgram.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The Lua result arrives boxed, so it is converted; an unboxing cast would demand the exact
    /// numeric type.
    /// </summary>
    private static long Jumps() => Convert.ToInt64(LuaProgram.luaEnv!.DoString("return #jumps", "test")[0], System.Globalization.CultureInfo.InvariantCulture);

    private MessagePanel[] Toasts(string text) =>
        Canvas.GetComponentsInChildren<MessagePanel>(true).Where(p => !p.IsDestroyed && !p.IsDestroy && p.Txt?.Value == text).ToArray();

    private LoadingPanel[] Overlays() =>
        Canvas.GetComponentsInChildren<LoadingPanel>(true).Where(p => !p.IsDestroyed && !p.IsDestroy).ToArray();

    /// <summary>
    /// Reports the loss by hand in the same call, so a test need not wait for the transport to find
    /// it out.
    /// </summary>
    private static void LoseConnection()
    {
        var client = Net.Client!;
        client.Close();
        client.HandleClose("lost");
    }

    [Fact]
    public void A_lost_server_gets_five_attempts_of_three_seconds_then_the_toast_whose_dismissal_leaves_the_game()
    {
        // the server's stop closes the connection, which the transport finds out by itself: its close
        // notice, then the connection is forgotten
        Peer.Stop();
        // Waits in real time without stepping the scene, so no scene time passes before lostAt is
        // read.
        Assert.True(SpinWait.SpinUntil(() => Main.IsClose && Net.Client is null, Patience), "the lost connection was not noticed");
        var lostAt = World.Current.Clock.Elapsed;

        StepUntil(() => Toasts(SlotGameMain<TGame>.ServerLostText).Length > 0, "no final toast");

        var after = World.Current.Clock.Elapsed - lostAt;
        // Five attempts of 3 s make 15 s; the range allows 0.1 s less and 0.5 s more.
        Assert.InRange(after, 14.9, 15.5);
        Assert.Equal(5, Toasts(SlotGameMain<TGame>.ConnectFailedText).Length);
        Assert.Single(Overlays());
        Assert.False(Main.IsClose);
        // The toast alone does not leave the game: the count goes from 0 to 1 only with the tap.
        Assert.Equal(0L, Jumps());

        Tap();
        Assert.Equal(1L, Jumps());
    }

    /// <summary>The server lets the player in with room <paramref name="level"/> and seats them; the seat requests' rooms are recorded.</summary>
    private List<int> ServerSeats(int level)
    {
        // The handlers and the test share this list and _asked, so both sides take the lock before
        // touching them.
        var seated = new List<int>();
        Peer.On(SlotUserCmd.EnterGame, m =>
        {
            lock (_asked) _asked.Add(m.Cmd);
            m.Reply(Success(new JObject { ["Level"] = level }));
        });
        Peer.On(SlotUserCmd.EnterSite, m =>
        {
            lock (seated) seated.Add(m.Data.Value<int>("Level"));
            m.Reply(Success());
        });
        return seated;
    }

    /// <summary>
    /// Copies under the lock, so an assertion works on a fixed array while the handler may still be
    /// adding.
    /// </summary>
    private static int[] Seats(List<int> seated)
    {
        lock (seated) return seated.ToArray();
    }

    [Fact]
    public void A_room_named_while_the_selection_screen_is_up_is_pressed_as_its_room_button()
    {
        var seated = ServerSeats(3);
        var select = Add<SlotSelectLayout<TGame>>(new SceneObject("SelectLevelLayout", Main.Object));
        select.main = Main;
        Main.selectLayout = select;

        LoseConnection();
        StepUntil(() => !Main.IsClose, "the connection was not restored");
        // The seat request may follow the moment IsClose clears, so it gets a wait of its own.
        StepUntil(() => Seats(seated).Length > 0, "no room entry");

        Assert.Equal(new[] { 3 }, Seats(seated));
        Assert.Equal((3, 5000, 50000), (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score));
        // The selection screen's own loading overlay may still be up after the room is pressed;
        // one with any other text may not.
        Assert.DoesNotContain(Overlays(), o => o.Txt?.Value != SlotSelectLayout<TGame>.LoadingText);
    }

    [Fact]
    public void A_loss_during_the_logo_waits_for_the_logo_to_end_before_the_room_is_entered_again()
    {
        var seated = ServerSeats(3);
        Main.selectLayout = Add<SlotSelectLayout<TGame>>(new SceneObject("SelectLevelLayout", Main.Object));
        var table = new SceneObject("GameLayout", Main.Object);
        table.SetActive(false);
        Main.gameLayout = Add<SlotGameLayout<TGame>>(table);

        LoseConnection();
        StepUntil(() => Requests(SlotUserCmd.EnterGame) > 0, "no enter request");
        // The enter request has been made, yet a further second brings neither a seat request nor
        // an end to IsClose: only StartLogoOver() lets the recovery go on.
        Step(1f);
        Assert.Empty(Seats(seated));
        Assert.True(Main.IsClose);

        Main.StartLogoOver();
        StepUntil(() => !Main.IsClose, "the connection was not restored");

        // Unlike in the selection screen test there is no second wait: the seat request must have
        // arrived by the time IsClose clears.
        Assert.Equal(new[] { 3 }, Seats(seated));
        Assert.Equal(3, Ctx.Level);
        Assert.Equal(0, Main.gameLayout.GameStep);
    }

    private readonly List<int> _asked = new();

    private int Requests(int cmd)
    {
        lock (_asked) return _asked.Count(c => c == cmd);
    }

    [Fact]
    public void The_logo_end_hands_over_to_the_reel_table_and_the_way_back_frees_the_game_pack()
    {
        var select = Add<SlotSelectLayout<TGame>>(new SceneObject("SelectLevelLayout", Main.Object));
        Main.selectLayout = select;
        var logoObject = new SceneObject("StartLogo", Main.Object);
        var logo = logoObject.AddComponent<Animator>();
        var logoEnd = Add<SlotStartLogo<TGame>>(logoObject);
        // At speed 0 the logo stands still, so even a second more than its length must not open
        // the table.
        logo.Speed = 0;
        Main.StartLogo = logo;
        var table = new SceneObject("GameLayout", Main.Object);
        table.SetActive(false);
        Main.gameLayout = Add<SlotGameLayout<TGame>>(table);
        Main.notGameLayout = false;

        Step(logoEnd.Length + 1f);
        Assert.False(table.ActiveSelf);

        logo.Speed = 1;
        // Stops 0.1 s short of the logo's end; the 0.2 s step below then crosses it.
        Step(logoEnd.Length - 0.1f);
        Assert.NotNull(Main.StartLogo);
        Step(0.2f);

        Assert.Null(Main.StartLogo);
        Assert.Null(Main.selectLayout);
        Assert.True(select.IsDestroyed);
        Assert.True(table.ActiveSelf);
        Assert.Equal("M_Hall", Music());

        // The first selection screen was destroyed when the logo ended, so the way back needs a
        // new one to show.
        var again = Add<SlotSelectLayout<TGame>>(new SceneObject("SelectLevelLayout", Main.Object));
        again.Object.SetActive(false);
        Main.selectLayout = again;
        Main.BackSelect();
        World.Current.Step(Frame);

        Assert.True(again.Object.ActiveSelf);
        Assert.True(table.IsDestroyed);
        Assert.Null(Main.gameLayout);
        Assert.True(Main.notGameLayout);
        Assert.Null(Store.BUNDLE[1]);
    }
}

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters because they share static
/// state such as Ctx and LuaProgram.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatGameMainTests : GameMainTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselGameMainTests : GameMainTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
