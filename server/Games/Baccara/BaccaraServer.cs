using System.Globalization;
using Game.Default;
using Hall.Server.Accounts;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Baccara;

/// <summary>
/// The baccarat round server (port name "bjl"), for the room that the baccarat scripts run through the
/// script-driven game client. Messages are the envelope {"Cmd", "Data"}; a reply comes under the request's
/// command number with "Status" (1 success, 2 refused with a "Message"). Amounts are hall coins.
///
/// Requests (after the enter, "Data"."Token" must be the current login token of the account that entered on the
/// connection):
/// <list type="table">
/// <item>10000 enter {"Token"} → {"Status", "Message", "UserId"}.</item>
/// <item>20005 round state → {"RoundNo", "State", "RemainMs", "Coin", "Bets"}, and "Winner" once the round is
/// drawn. Scripts ask for it after the enter, then follow the broadcasts.</item>
/// <item>20001 bet {"Area": "banker" | "player" | "tie", "Amount"} → {"Coin", "Bets"}; in BETTING only, each
/// area at most 1 000 000 coins a round, taken from the account at once.</item>
/// <item>10001 leave → no more broadcasts; stakes of the round stay and are settled.</item>
/// </list>
/// Broadcasts to every entered connection: 30001 {"RoundNo", "State", "RemainMs"} at each phase start;
/// 30002 {"RoundNo", "Winner"} at DRAWING start; 30003 {"RoundNo", "Winner", "Stake", "Payout", "Coin"} at
/// SETTLING start, with the connection's own account's stake and payout of the round (0 for none). "Bets" is
/// {"banker", "player", "tie"}, the stakes of the round so far; "Coin" the account's hall coins after.
///
/// The round (<see cref="BaccaraOptions"/> sets the lengths): "State" 0 BETTING 25 s, 1 DRAWING 10 s,
/// 2 SETTLING 25 s, rounds numbered from 1. The 60-second round is longer than the pause of the baccarat
/// end-to-end driver between its bets, so the driver bets in every round. Payouts: <see cref="BaccaraRules"/>;
/// winners: <see cref="BaccaraSchedule"/>, dealt from the seeded random source unless
/// <see cref="BaccaraOptions.Deal"/> asks for the schedule of the driver's check.
/// </summary>
public sealed class BaccaraServer : IRunningService
{
    public const int EnterGame = EnterCommand.Cmd;
    public const int LeaveGame = 10001;
    public const int Bet = 20001;
    public const int GetRoundState = 20005;
    public const int BC_Phase = 30001;
    public const int BC_Result = 30002;
    public const int BC_Settle = 30003;

    public const int Betting = 0, Drawing = 1, Settling = 2;

    /// <summary>The most one account may stake on one area in one round.</summary>
    public const long AreaLimit = 1_000_000;

    public const string BetText = "下注成功";
    public const string LeftText = "已离开";
    public const string NotBettingText = "当前不是下注时间";
    public const string BadAreaText = "下注区域不存在";
    public const string BadAmountText = "下注金额不正确";
    public const string AreaLimitText = "超出本局限红";
    public const string NotEnoughText = "余额不足";

    private readonly object _lock = new();
    private readonly MessageServer _server;
    private readonly AccountStore _accounts;
    private readonly string _game;
    private readonly BaccaraOptions _options;
    private readonly BaccaraSchedule _schedule;
    private readonly Action<string> _log;
    private readonly HashSet<MessagePeer> _entered = [];
    private readonly Dictionary<int, long[]> _stakes = [];
    private readonly RoundClock _clock;
    private string? _winner;

    private BaccaraServer(MessageServer server, GameServerContext context, BaccaraOptions options)
    {
        options.Validate();
        _server = server;
        _accounts = context.Accounts;
        _game = context.Name;
        _options = options;
        _schedule = new BaccaraSchedule(context.Seed, options.Deal);
        _log = line => context.Log($"[{context.Name}] {line}");
        _clock = new RoundClock(context.Clock, options.Phases, _lock, OnPhaseStart, null, _log);
    }

    public int Port => _server.Port;

    /// <param name="options">its phase lengths are read when the server starts, its switches at every settlement</param>
    public static GameServerFactory Factory(BaccaraOptions options) =>
        (context, _) => Task.FromResult<IRunningService>(Start(context, options));

    /// <summary>Binds the context's port, starts round 1 and serves.</summary>
    public static BaccaraServer Start(GameServerContext context, BaccaraOptions options)
    {
        var server = new MessageServer(context.Name, context.Log, limits: context.Limits, clock: context.Clock);
        var baccara = new BaccaraServer(server, context, options);
        EnterCommand.Register(server, context.Accounts, baccara.Entered);
        GameRequests.On(server, context.Accounts, Bet, baccara.OnBet);
        GameRequests.On(server, context.Accounts, GetRoundState, baccara.OnRoundState);
        GameRequests.On(server, context.Accounts, LeaveGame, baccara.OnLeave);
        server.Closed += baccara.Left;
        server.Start(context.Port);
        baccara._clock.Start();
        return baccara;
    }

    private void Entered(MessagePeer peer)
    {
        lock (_lock)
        {
            _entered.Add(peer);
        }
    }

    private void Left(MessagePeer peer)
    {
        lock (_lock)
        {
            _entered.Remove(peer);
        }
    }

    private JObject OnLeave(MessagePeer peer, AccountSnapshot account, JObject data)
    {
        Left(peer);
        return GameRequests.Ok(LeftText);
    }

    private JObject OnRoundState(MessagePeer peer, AccountSnapshot account, JObject data)
    {
        lock (_lock)
        {
            if (!_entered.Contains(peer))
            {
                return GameRequests.Refusal(GameRequests.NotEntered);
            }
            var reply = PhaseData();
            reply[CmdMessage.Status] = CmdMessage.StatusSuccess;
            reply["Coin"] = CoinOf(account.Id);
            reply["Bets"] = BetsData(account.Id);
            if (_winner is not null)
            {
                reply["Winner"] = _winner;
            }
            return reply;
        }
    }

    private JObject OnBet(MessagePeer peer, AccountSnapshot account, JObject data)
    {
        lock (_lock)
        {
            if (!_entered.Contains(peer))
            {
                return GameRequests.Refusal(GameRequests.NotEntered);
            }
            if (_clock.Phase != Betting)
            {
                return GameRequests.Refusal(NotBettingText);
            }
            var area = data["Area"] is JValue { Type: JTokenType.String } name ? Array.IndexOf(BaccaraRules.Areas, (string?)name) : -1;
            if (area < 0)
            {
                return GameRequests.Refusal(BadAreaText);
            }
            if (GameRequests.Long(data, "Amount") is not ({ } amount and > 0))
            {
                return GameRequests.Refusal(BadAmountText);
            }
            var stakes = _stakes.TryGetValue(account.Id, out var known) ? known : new long[BaccaraRules.Areas.Length];
            if (amount > AreaLimit - stakes[area])
            {
                return GameRequests.Refusal(AreaLimitText);
            }
            if (_accounts.Stake(account.Id, _game, amount, out var after) != TransferResult.Done)
            {
                return GameRequests.Refusal(NotEnoughText);
            }
            stakes[area] += amount;
            _stakes[account.Id] = stakes;
            var reply = GameRequests.Ok(BetText);
            reply["Coin"] = after!.Coin;
            reply["Bets"] = BetsData(account.Id);
            return reply;
        }
    }

    private void OnPhaseStart()
    {
        Broadcast(BC_Phase, PhaseData());
        switch (_clock.Phase)
        {
            case Betting:
                _winner = null;
                break;
            case Drawing:
                _winner = _schedule.WinnerOf(_clock.Round);
                Broadcast(BC_Result, new JObject { ["RoundNo"] = _clock.Round, ["Winner"] = _winner });
                break;
            default:
                Settle(_winner ?? _schedule.WinnerOf(_clock.Round));
                break;
        }
    }

    /// <summary>Pays every account that staked in the round, then tells each entered connection its own figures.</summary>
    private void Settle(string winner)
    {
        var tieTimes = _options.Fault == BaccaraFault.ShortTie ? 8 : 9;
        var results = new Dictionary<int, (long Stake, long Payout)>();
        foreach (var (accountId, stakes) in _stakes)
        {
            var payout = BaccaraRules.Payout(winner, stakes, tieTimes);
            if (_accounts.Settle(accountId, _game, stakes.Sum(), payout, out _) != TransferResult.Done)
            {
                _log(string.Create(CultureInfo.InvariantCulture, $"account {accountId}: stakes of {stakes.Sum()} coins and a payout of {payout} could not be settled"));
            }
            results[accountId] = (stakes.Sum(), payout);
        }
        _stakes.Clear();
        foreach (var peer in _entered.Where(p => p.Account is not null))
        {
            var id = peer.Account!.Id;
            var (stake, payout) = results.GetValueOrDefault(id);
            peer.Send(BC_Settle, new JObject
            {
                ["RoundNo"] = _clock.Round,
                ["Winner"] = winner,
                ["Stake"] = stake,
                ["Payout"] = payout,
                ["Coin"] = CoinOf(id),
            });
        }
    }

    private JObject PhaseData() => new()
    {
        ["RoundNo"] = _clock.Round,
        ["State"] = _clock.Phase,
        ["RemainMs"] = (long)_clock.Remaining.TotalMilliseconds,
    };

    private JObject BetsData(int accountId)
    {
        var stakes = _stakes.GetValueOrDefault(accountId) ?? new long[BaccaraRules.Areas.Length];
        var bets = new JObject();
        for (var i = 0; i < BaccaraRules.Areas.Length; i++)
        {
            bets[BaccaraRules.Areas[i]] = stakes[i];
        }
        return bets;
    }

    private long CoinOf(int accountId) => _accounts.FindById(accountId)?.Coin ?? 0;

    private void Broadcast(int cmd, JObject data)
    {
        foreach (var peer in _entered)
        {
            peer.Send(cmd, data);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _clock.Dispose();
        await _server.DisposeAsync();
    }
}
