/*
 * Drives the process-wide net client through connect, enter, room, desk, bet and draw, and checks
 * that its readers find in each answer what the server put there. Listen registers handlers that
 * file messages by command into _heard; they get there while PumpUntil pumps the client's queue,
 * and Heard pumps until the wanted one is in. Handlers must be registered before the request whose
 * answer they catch. The connection and handlers are static, so they are dropped before and after
 * a test.
 */
using Game.Default;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Server;

/// <summary>
/// The animal-wheel game's own net client and message readers against the local animal-wheel server: what the
/// server sends is what the client reads. The client is process-wide, so these tests run apart.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class OrbakClientOnServerTests : RoundServerTest, IDisposable
{
    /// <summary>
    /// Real time, not the round clock: the messages cross a socket while the server's clock stands
    /// still until the test moves it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Read by the field initializer, before the test puts its own user into the static context, so
    /// Dispose can restore it.
    /// </summary>
    private readonly UserData? _savedUser = Context.USER_DATA;
    /// <summary>
    /// Messages per command in the order they were handled. A command needs Listen first: Heard on
    /// an unlisted one throws for the missing key.
    /// </summary>
    private readonly Dictionary<int, List<JObject>> _heard = [];

    public OrbakClientOnServerTests() => Forget();

    public void Dispose()
    {
        Forget();
        ServerOverrides.Reset();
        Context.USER_DATA = _savedUser;
    }

    private static void Forget()
    {
        Orbak_NetManager.Stop();
        Orbak_NetManager.ClearHandlers();
    }

    /// <summary>Pumps the client's queue, as the scene does each frame, until <paramref name="done"/> holds.</summary>
    private static void PumpUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (true)
        {
            // Pumping comes before the check, so a message already queued counts even on the first
            // pass.
            Orbak_NetManager.PumpMainThread();
            if (done())
            {
                return;
            }
            Assert.True(DateTime.UtcNow < until, "the client did not get there: " + what);
            Thread.Sleep(1);
        }
    }

    private void Listen(params int[] cmds)
    {
        foreach (var cmd in cmds)
        {
            _heard[cmd] = [];
            Orbak_NetManager.Listen(cmd, data => _heard[cmd].Add(data));
        }
    }

    /// <summary>
    /// The index counts from 0 and nothing is removed, so asking again for the same index gives the
    /// same message.
    /// </summary>
    private JObject Heard(int cmd, int index = 0)
    {
        PumpUntil(() => _heard[cmd].Count > index, "message " + cmd);
        return _heard[cmd][index];
    }

    [Fact]
    public async Task The_clients_enter_chain_bet_and_readers_work_on_what_the_server_sends()
    {
        Context.USER_DATA = new UserData { Token = await LoginAsync() };
        ServerOverrides.Reset();
        ServerOverrides.SetPort("orbak", Servers.Port("orbak"));
        // Registered before the connection opens, since seat data, draw and settlement are pushed
        // without a request of their own.
        Listen(Orbak_UserCmd.EnterGame, Orbak_UserCmd.UserJoinRoom, Orbak_UserCmd.UserJoinDesk, Orbak_UserCmd.GetRoundState,
            Orbak_UserCmd.GetRoadRecords, Orbak_UserCmd.Bet, Orbak_UserCmd.BC_SeatData, Orbak_UserCmd.BC_SeatBet,
            Orbak_UserCmd.BC_DrawResult, Orbak_UserCmd.BC_Settle);
        bool? opened = null;
        Orbak_NetManager.OnOpen += ok => opened = ok;
        Orbak_NetManager.Open();
        PumpUntil(() => opened is not null, "the connect result");
        Assert.True(opened);

        Orbak_NetManager.EnterGame();
        Assert.Equal(1, OrbakRead.Int(Heard(Orbak_UserCmd.EnterGame), "Status"));
        Orbak_NetManager.JoinRoom(0);
        var room = Heard(Orbak_UserCmd.UserJoinRoom);
        Assert.Equal((100L, StartCoin / 100), (OrbakRead.Long(room, "CoinRate"), OrbakRead.Long(room, "Coin")));
        Assert.Equal(12, OrbakRead.Longs(room, "GridOdds")!.Length);
        Orbak_NetManager.JoinDesk();
        var desk = Heard(Orbak_UserCmd.UserJoinDesk);
        // Seat 0 is a real seat, so the fallback is -1: a missing OrderID cannot pass for the
        // first seat.
        var me = OrbakRead.Int(desk, "OrderID", -1);
        Assert.Equal((1, 0, 8), (OrbakRead.Int(desk, "Status"), me, OrbakRead.Int(desk, "SeatCount")));
        var seat = OrbakSeats.ReadSeatData(Heard(Orbak_UserCmd.BC_SeatData), out var listed)!.Single();
        Assert.Equal((1, me, StartCoin), (listed, seat.Order, seat.Gold));
        // Seat data carries Gold in account coins, the room answer carries points; at a CoinRate
        // of 100 both must show the same amount.
        Assert.Equal(StartCoin / 100, OrbakSeats.GoldToPoints(seat.Gold, OrbakRead.Long(room, "CoinRate")));
        Orbak_NetManager.GetRoundState();
        Orbak_NetManager.GetRoadRecords();
        Assert.Equal(30_000, OrbakRead.Long(Heard(Orbak_UserCmd.GetRoundState), "remainMs"));
        Assert.True(OrbakFeed.LoadRoads(Heard(Orbak_UserCmd.GetRoadRecords)));

        var grids = new long[12];
        grids[9] = 20;
        Orbak_NetManager.Bet(grids);
        Assert.Equal(StartCoin / 100 - 20, OrbakSeats.ServerCoin(Heard(Orbak_UserCmd.Bet)));
        var bets = OrbakSeats.ReadSeatBets(Heard(Orbak_UserCmd.BC_SeatBet)).Single();
        Assert.Equal((me, 20L, StartCoin / 100 - 20), (bets.Order, bets.Grids[9], bets.Coin));

        // 30 seconds of betting and 3 locked put the draw at second 33, and the settlement comes
        // with it.
        AdvanceTo(33);
        var draw = Heard(Orbak_UserCmd.BC_DrawResult);
        var settle = Heard(Orbak_UserCmd.BC_Settle);
        var grid = OrbakRead.Int(draw, "grid", -1);
        Assert.Equal(grid, OrbakRead.Longs(draw, "res")![0]);
        var mine = settle["seats"]!.OfType<JObject>().Single(s => OrbakRead.Int(s, "order") == me);
        // The settlement's coin is in points, so it is multiplied by 100 to compare with the
        // account.
        Assert.Equal(OrbakRead.Long(mine, "coin") * 100, await CoinOfAsync(Context.USER_DATA.Token));
    }
}
