using Engine;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>
/// A request of the reel table in flight when the server drops the connection: the request ends at once,
/// the table is idle again, the scene's connection watch gets back in, and no routine is left running.
/// </summary>
public abstract class LostConnectionTests<TGame> : SlotTableHost<TGame> where TGame : ISlotGame
{
    private const long Gold = 1_000_000;

    protected LostConnectionTests()
    {
        // the reconnect: entered again, still seated in room 2, sitting down there once more
        Peer.On(SlotUserCmd.EnterGame, m => m.Reply(new JObject { ["Status"] = 1, ["Level"] = 2 }));
        Peer.On(SlotUserCmd.EnterSite, m => m.Reply(new JObject { ["Status"] = 1 }));
    }

    public static TheoryData<string, int> InFlight() => new()
    {
        { "spin", SlotUserCmd.GetGameData },
        { "auto", SlotUserCmd.GetGameData },
        { "log", SlotUserCmd.GetGameLog },
    };

    [Theory]
    [MemberData(nameof(InFlight))]
    public void A_dropped_connection_ends_the_request_and_leaves_no_routine_running(string press, int cmd)
    {
        var before = World.RunningRoutineCount;
        var first = Net.Client;

        switch (press)
        {
            case "spin": Table.OnClick_Start(); break;
            case "auto": Table.OnClick_AutoStart(); break;
            default: Table.BtnHistoryOnClick(); break;
        }
        var request = RequestsOf(cmd).Last();
        if (cmd == SlotUserCmd.GetGameData) Assert.True(Table.moveItemManager!.IsMove());
        Assert.True(World.RunningRoutineCount > before);

        request.From.Close();
        SpinWait.SpinUntil(() => !ReferenceEquals(Net.Client, first), TimeSpan.FromSeconds(10));

        // the request ends with the close, long before any time-out
        RunUntil(() => Table.GameStep == 0 && !Table.moveItemManager!.IsMove() && User.Gold == Gold, 0.5, "the request still waits");
        Assert.False(Table.IsAutoGame);
        Assert.Equal(SlotGameLayout<TGame>.FaceStart, StartFace);
        Assert.True(Table.BtnStart!.Interactable);
        Assert.Equal(0, Toasts(GameRequest.NetworkErrorText));

        // the connection watch reconnects behind its overlay and puts the table back in step
        StepWithNetworkUntil(() => !Main.IsClose && Net.Client is { Connected: true }, "the watch did not get back in");
        Run(1);
        Assert.Equal(before, World.RunningRoutineCount);
        Assert.DoesNotContain(Canvas.GetComponentsInChildren<LoadingPanel>(true), p => !p.IsDestroyed && !p.IsDestroy && p.Object.ActiveSelf);
    }

    /// <summary>Steps frames, giving the network threads a moment between them, until the condition holds.</summary>
    private void StepWithNetworkUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            World.Step(Frame);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_spin_the_server_never_answers_ends_after_15_s_with_a_network_error_and_its_stake_back()
    {
        var before = World.RunningRoutineCount;
        Table.OnClick_Start();
        NextSpin();

        Run(14.9);
        Assert.Equal(1, Table.GameStep);
        Run(0.2);

        Assert.Equal(0, Table.GameStep);
        Assert.Equal(Gold, User.Gold);
        Assert.Equal(1, Toasts(GameRequest.NetworkErrorText));
        Assert.False(Net.Kit.HasHandler(SlotUserCmd.GetGameData));
        Assert.Equal(before, World.RunningRoutineCount);
    }
}

[Collection(HallConfigCollection.Name)]
public sealed class SelvatLostConnectionTests : LostConnectionTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselLostConnectionTests : LostConnectionTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
