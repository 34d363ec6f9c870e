/*
 * Breaks the game connection while the reel table is open and follows the recovery until the
 * controller no longer reports it closed. ServerSeats sets the server's answers first,
 * LoseConnection then triggers the loss, and StepUntil alternates game frames with short real
 * pauses so that network replies can arrive. The named room decides the outcome: the table comes
 * back idle in that room, or returns to room selection when the reply names none.
 */
using Assets.Code.Selvat;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Selvat;

/// <summary>A connection lost at the reel table and restored by the scene controller's watch.</summary>
[Collection(Tests.Foundation.HallConfigCollection.Name)]
public sealed class GameMainReconnectTests : SelvatTableHost
{
    private readonly List<int> _entered = new();

    /// <summary>The server seats the player again: the enter reply names <paramref name="level"/> (none: no room) and room entry succeeds.</summary>
    private void ServerSeats(int? level)
    {
        // With a null level the reply still succeeds but has no Level field, which is the case
        // that leads back to room selection.
        Peer.On(UserCmd.EnterGame, m =>
        {
            var data = new JObject { ["Status"] = 1 };
            if (level is { } l) data["Level"] = l;
            m.Reply(data);
        });
        Peer.On(UserCmd.EnterSite, m =>
        {
            // The lock guards the list because requests may arrive on another thread; -1 records
            // an entry request that carried no Level.
            lock (_entered) _entered.Add(m.Data?.Value<int>("Level") ?? -1);
            m.Reply(new JObject { ["Status"] = 1 });
        });
    }

    /// <summary>
    /// Closes the client and then reports the close itself, so the loss is handled at once instead
    /// of when the socket notices.
    /// </summary>
    private static void LoseConnection()
    {
        var client = NetManager.Client!;
        client.Close();
        client.HandleClose("lost");
    }

    /// <summary>Frames with a moment for the network between them, until the condition holds.</summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        // The limit is real time, not game time, because the awaited replies come over a real
        // connection.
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
    /// The rows differ in room and stake limits. The table starts in room 2, so the first row is a
    /// change of room and the second a return to the same one.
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
        // Plants a pending win during the spin, to show below whether the recovery keeps or clears
        // it.
        Table.NowGetScore!.Value = "300";

        LoseConnection();
        StepUntil(() => !Main.IsClose, "the connection was not restored");

        // Exactly one room entry is expected; a second attempt would add another element.
        Assert.Equal(new[] { room }, _entered);
        Assert.Equal(0, Main.nowConnectCount);
        Assert.Empty(Overlays());
        Assert.Equal(0, Table.GameStep);
        Assert.False(Table.IsAutoGame);
        Assert.Equal("自动", AutoLabel);
        Assert.All(Cells, c => Assert.False(c.IsMove()));
        Assert.Equal((room, min, max), (Context_Selvat.Level, Context_Selvat.Min_Score, Context_Selvat.Max_Score));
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

        // The table must ask to leave its room, and must not try to enter one it was never given.
        Assert.NotEmpty(RequestsOf(UserCmd.ExitSite));
        Assert.Empty(_entered);
    }
}
