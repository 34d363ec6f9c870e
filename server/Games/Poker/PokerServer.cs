using Hall.Server.Accounts;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Poker;

/// <summary>
/// The video poker machine's game server (port name "poker"). Every request is answered under its own
/// command number. A connection enters with its login token (10000); every later request must carry
/// the current token of the account that entered on that connection, else it is refused with "Status" 2.
///
/// The game in short (details in <see cref="PokerTable"/> and <see cref="PokerRules"/>): five-card draw
/// from one plain deck; levels 0 to 3 with bet limits 50, 200, 500, 1000 and 100, 1000, 2000, 5000
/// coins per credit; every deal lights one of three pay columns at random, paying per credit staked
/// (royal flush, straight flush, four of a kind, full house, flush, straight, three of a kind, two
/// pairs, jacks or better) 250/50/25/9/6/4/3/2/1, 250/50/25/8/5/4/3/2/1 or 200/40/20/7/5/4/3/2/1, and
/// five of a kind (which a plain deck never gives) 500, 400 or 300. Double-up, a fair even chance: a card
/// of the deck without its sevens, small ace to 6, big 8 to king; a won guess doubles, the fifth pays 32
/// times at once.
/// </summary>
public static class PokerServer
{
    public const int EnterGame = EnterCommand.Cmd;
    public const int LeaveGame = 10001;
    public const int GetGameData = 10002;
    public const int GuessBet = 10003;
    public const int EnterSite = 10008;
    public const int ExitSite = 10009;
    public const int DrawCard = 10010;
    public const int CollectScore = 10011;
    public const int NextRound = 10012;
    public const int GuessEnter = 10013;
    public const int HoldRoom = 10014;

    public const string NotEnteredText = GameRequests.NotEntered;

    public static GameServerFactory Factory() => (context, _) =>
    {
        var server = Create(context.Name, context.Accounts, new PokerTable(context.Accounts, context.Name, context.Clock, new Random(context.Seed)), context.Log,
            context.Limits, context.Clock);
        server.Start(context.Port);
        return Task.FromResult<IRunningService>(server);
    };

    internal static MessageServer Create(string name, AccountStore accounts, PokerTable table, Action<string> log, PeerLimits? limits = null,
        TimeProvider? clock = null)
    {
        var server = new MessageServer(name, log, limits: limits, clock: clock);
        EnterCommand.On(server, accounts, (peer, account) =>
        {
            peer.Account = account;
            peer.Send(EnterGame, table.Enter(account));
        });
        void On(int cmd, Func<int, JObject, JObject> handle) =>
            GameRequests.On(server, accounts, cmd, (_, account, data) => handle(account.Id, data));
        On(LeaveGame, (id, _) => table.Leave(id));
        On(EnterSite, table.EnterSite);
        On(ExitSite, (id, _) => table.ExitSite(id));
        On(HoldRoom, (id, _) => table.Hold(id));
        On(GetGameData, table.Deal);
        On(DrawCard, table.Draw);
        On(CollectScore, table.Collect);
        On(NextRound, table.NextRound);
        On(GuessEnter, table.GuessEnter);
        On(GuessBet, table.Guess);
        return server;
    }
}
