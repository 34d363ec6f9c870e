using Hall.Server.Accounts;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Orbak;

/// <summary>
/// The animal-wheel game server (port name "orbak"). Messages are the envelope {"Cmd", "Data"}; a reply comes
/// under the request's command number with "Status" (1 success, 2 refused with a "Message"). A connection enters
/// with its login token (10000); every later request must carry in "Data"."Token" the current token of the
/// account that entered on it.
///
/// Enter chain: 10000 enter (an account that was in the game already is answered "Status" 0 and
/// "已经在当前游戏", keeps its room and seat and plays on the new connection; the old connection gets an unasked
/// 10008); 10005 join room {"Level": 0} → "CoinRate", "Coin" (the seat's points), "GridOdds" (12); 10007 join
/// desk → "DeskID", "OrderID" (seat 0 to 7, filled in order; seats pair 0-1, 2-3, 4-5, 6-7), "SeatCount" 8, then
/// 31003 to the desk; 20005 round state (the fields of 30001, during DRAWING and SHOWING with "catchUpDraw":
/// the fields of 30002 with "catchUp" true and "elapsedMs" since the draw began); 20004 records → "roads", the
/// last 20 results oldest first, each {"grid", "roundNo"}.
///
/// Bets, in BETTING only: 20001 {"grids": 12 stakes in points} adds to the seat's round (each grid at most
/// 5000 points a round) → "coin"; 20002 cancels all of it → "refund", "coin"; 20003 repeats the stakes of the
/// seat's last round with bets → "betTotal", "coin"; each followed by 30004 to the desk. A refused bet is
/// followed by 30004 to its connection alone. 20006 {"chip"} (10, 20, 50, 100, 200 or 500) → 30005 to the desk,
/// no reply unless refused. Leaving: 10008 desk (refused while the seat has bets of the round), 10006 room,
/// 10001 game; a closed connection leaves the game. A seat that leaves with bets stays until they are settled.
///
/// Points: one room point is 100 hall coins (coin rate 100: points = coins × 100 / 10000); a bet takes its coins
/// from the account at once and a win pays them in at the settlement, so the web API's record follows each round.
///
/// The round (<see cref="OrbakOptions"/> sets the lengths): 0 BETTING 30 s, 1 LOCKED 3 s, 2 DRAWING 23 s,
/// 3 SHOWING at least 10 s, rounds numbered from 1 and shared by every desk. 30001 {"roundNo", "state", "seatCount",
/// "jackpot", "odds12", "remainMs", "serverTime"} goes to every seated connection at each phase start and each
/// whole second into a phase. "odds12" are the round's odds; a round after 大吉大利 or 一本万利 sends none, since
/// the client's board applies their multiplier (their 100) to the odds it holds when the show re-arms it; the
/// room-join reply's "GridOdds" are the round's odds as paid, multiplier included. At DRAWING start: 30001, then 30002 {"grid", "roundNo", "jackpot", "res" (the
/// 50-entry draw record), "chainSec" (DRAWING + SHOWING in seconds)}, then 30003 per desk {"roundNo", "seats":
/// [{"order", "win", "coin"}]}. "chainSec" is how long the round's DRAWING and SHOWING last: SHOWING lasts at
/// least its set length and until the longest draw show a client plays for the round has ended, 2 s to spare
/// (<see cref="OrbakShowTime"/>), so that every client is back at its wheel for the whole next BETTING.
/// 31003 {"seats": [{"Order", "Gold" (hall coins), "Nick", "Head"}]} goes to a desk whenever its seats change.
///
/// Idle players: a round whose BETTING a player sat through without a bet counts as idle, one with a bet starts
/// the count again. At the BETTING start of the round in which one more idle round sends it away, the player gets
/// 30006 {"msg": "您已连续多局未操作，本局仍不操作将被请出房间"}; after its 10th idle round in a row
/// (<see cref="OrbakOptions.IdleRounds"/>) it gets 30007 {"msg": "连续10局未操作，已被请出房间"} at the round's
/// DRAWING start and leaves the desk and the room (31003 tells the desk). The draw, the special prizes and the payouts are <see cref="OrbakRules"/>; the
/// draws come from one random source seeded at start.
/// </summary>
public sealed class OrbakServer : IRunningService
{
    public const int EnterGame = 10000;
    public const int LeaveGame = 10001;
    public const int UserJoinRoom = 10005;
    public const int UserLeaveRoom = 10006;
    public const int UserJoinDesk = 10007;
    public const int UserLeaveDesk = 10008;
    public const int Bet = 20001;
    public const int BetCancel = 20002;
    public const int BetRepeat = 20003;
    public const int GetRoadRecords = 20004;
    public const int GetRoundState = 20005;
    public const int ChipSet = 20006;
    public const int BC_RoundSync = 30001;
    public const int BC_DrawResult = 30002;
    public const int BC_Settle = 30003;
    public const int BC_SeatBet = 30004;
    public const int BC_SeatChip = 30005;
    public const int BC_IdleWarn = 30006;
    public const int BC_IdleKick = 30007;
    public const int BC_SeatData = 31003;

    private readonly MessageServer _server;
    private readonly OrbakTable _table;

    private OrbakServer(MessageServer server, OrbakTable table)
    {
        _server = server;
        _table = table;
    }

    public int Port => _server.Port;

    /// <summary>The round in play, its phase (0 BETTING to 3 SHOWING) and what is left of the phase.</summary>
    public (long Round, int Phase, TimeSpan Remaining) Now => _table.Now;

    /// <summary>How long a round of the last twenty lasts from its DRAWING start to the next round's BETTING.</summary>
    public TimeSpan? ShowLengthOf(long round) => _table.ShowLengthOf(round);

    /// <param name="options">its phase lengths are read when the server starts, its switches at every draw</param>
    public static GameServerFactory Factory(OrbakOptions options) =>
        (context, _) => Task.FromResult<IRunningService>(Start(context, options));

    /// <summary>Binds the context's port, starts round 1 and serves.</summary>
    public static OrbakServer Start(GameServerContext context, OrbakOptions options)
    {
        var log = (string line) => context.Log($"[{context.Name}] {line}");
        var table = new OrbakTable(context.Accounts, context.Name, context.Clock, options, context.Seed, log);
        var server = new MessageServer(context.Name, context.Log, limits: context.Limits, clock: context.Clock);
        EnterCommand.On(server, context.Accounts, table.Enter);
        On(server, context.Accounts, table, LeaveGame, table.LeaveGame);
        On(server, context.Accounts, table, UserJoinRoom, table.JoinRoom);
        On(server, context.Accounts, table, UserLeaveRoom, table.LeaveRoom);
        On(server, context.Accounts, table, UserJoinDesk, table.JoinDesk);
        On(server, context.Accounts, table, UserLeaveDesk, table.LeaveDesk);
        On(server, context.Accounts, table, Bet, table.Bet);
        On(server, context.Accounts, table, BetCancel, table.Cancel);
        On(server, context.Accounts, table, BetRepeat, table.Repeat);
        On(server, context.Accounts, table, GetRoadRecords, table.Roads);
        On(server, context.Accounts, table, GetRoundState, table.RoundState);
        On(server, context.Accounts, table, ChipSet, table.ChipSet);
        server.Closed += table.Closed;
        server.Start(context.Port);
        try
        {
            table.Start();
        }
        catch
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        return new OrbakServer(server, table);
    }

    private static void On(MessageServer server, AccountStore accounts, OrbakTable table, int cmd, Func<OrbakPlayer, JObject, JObject?> op) =>
        GameRequests.On(server, accounts, cmd, (peer, _, data) =>
        {
            table.Request(peer, cmd, data, op);
            return null;
        });

    public async ValueTask DisposeAsync()
    {
        _table.Dispose();
        await _server.DisposeAsync();
    }
}
