using System.Collections.Concurrent;
using System.Globalization;
using Game.Default;
using Hall.Server.Accounts;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Selvat;

/// <summary>
/// The reel slot game's server (rules in <see cref="SelvatRules"/>). A player enters with the login
/// token (10000), sits down in a room (10008), spins (10002), may stake the spin's win on the dice
/// (10003) and plays the bonus games a spin won (10004), reads the log of its recent spins (10006),
/// stands up (10009) and leaves (10001). Every request carries the token; it must be the current one of
/// the account that entered on the connection. Stakes are taken from and wins paid into the account's
/// hand at once (a spin's stake and its win settled in one move of the books), so the web API's user record follows every round. A refused request is answered with
/// "Status" 2 and a "Message" and changes nothing. Bonus games a player leaves unplayed are played out
/// and paid at its next spin, when it stands up or when it leaves, so none is lost. Outcomes come from
/// one random source seeded at start. Started with a pool (<see cref="JackpotOptions"/>), it is the jackpot
/// twin's server: no bonus games, and one jackpot pool for every player, reported on sitting down and
/// with every spin and pushed (10010) to every seated player when it changes (rules in <see cref="SelvatRules"/>).
/// </summary>
public sealed class SelvatServer : IRunningService
{
    public const int EnterGame = EnterCommand.Cmd;
    public const int LeaveGame = 10001;
    public const int Spin = 10002;
    public const int DoubleUp = 10003;
    public const int Bonus = 10004;
    public const int GameLog = 10006;
    public const int EnterSite = 10008;
    public const int ExitSite = 10009;
    public const int PoolPush = 10010;

    /// <summary>The pool amount's key in the room-entry reply and in the push.</summary>
    public const string PoolKey = "MosaicGold";

    public const int Refused = EnterCommand.Refused;
    public const string NotEntered = GameRequests.NotEntered;
    public const string BadRequest = "请求参数错误";
    public const string NoRoom = "房间不存在";
    public const string NotSeated = "请先进入房间";
    public const string BadBet = "下注分数不正确";
    public const string BadLines = "下注线数不正确";
    public const string NotEnough = "余额不足请充值！";
    public const string BadGuess = "请选择大、小或和";
    public const string NothingToDouble = "没有可以比倍的分数";
    public const string StakeTooHigh = "比倍分数超出可比倍的分数";
    public const string NoBonus = "没有小玛丽游戏";

    private readonly MessageServer _server;
    private readonly AccountStore _accounts;
    private readonly string _game;
    private readonly Action<string> _log;
    private readonly Random _random;
    private readonly ConcurrentDictionary<int, SelvatPlayer> _players = new();
    private readonly JackpotPool? _pool;

    private SelvatServer(MessageServer server, AccountStore accounts, string game, int seed, Action<string> log, JackpotPool? pool)
    {
        _server = server;
        _accounts = accounts;
        _game = game;
        _random = new Random(seed);
        _log = log;
        _pool = pool;
    }

    /// <summary>Whether spins win bonus games: not on the jackpot twin's server.</summary>
    private bool HasBonus => _pool is null;

    public int Port => _server.Port;

    /// <param name="jackpot">the pool of the jackpot twin's server; none serves the slot game itself</param>
    public static GameServerFactory Factory(JackpotOptions? jackpot = null) =>
        (context, _) => Task.FromResult<IRunningService>(Start(context, jackpot));

    /// <summary>Binds the context's port and serves; with <paramref name="jackpot"/> as the jackpot twin's server.</summary>
    public static SelvatServer Start(GameServerContext context, JackpotOptions? jackpot = null)
    {
        var server = new MessageServer(context.Name, context.Log, limits: context.Limits, clock: context.Clock);
        var selvat = new SelvatServer(server, context.Accounts, context.Name, context.Seed, message => context.Log($"[{context.Name}] {message}"),
            jackpot is null ? null : new JackpotPool(jackpot, context.Accounts, context.Name));
        EnterCommand.On(server, context.Accounts, selvat.OnEnterGame);
        selvat.On(LeaveGame, selvat.OnLeaveGame);
        selvat.On(Spin, selvat.OnSpin);
        selvat.On(DoubleUp, selvat.OnDoubleUp);
        selvat.On(Bonus, selvat.OnBonus);
        selvat.On(GameLog, selvat.OnGameLog);
        selvat.On(EnterSite, selvat.OnEnterSite);
        selvat.On(ExitSite, selvat.OnExitSite);
        server.Start(context.Port);
        return selvat;
    }

    private SelvatPlayer PlayerOf(int accountId) => _players.GetOrAdd(accountId, _ => new SelvatPlayer());

    private void OnEnterGame(MessagePeer peer, AccountSnapshot account)
    {
        peer.Account = account;
        var player = PlayerOf(account.Id);
        var reply = new JObject
        {
            [CmdMessage.Status] = CmdMessage.StatusSuccess,
            [CmdMessage.Message] = EnterCommand.EnteredText,
            ["UserId"] = account.Id,
        };
        lock (player.Lock)
        {
            if (player.Seat is { } seat)
            {
                reply["Level"] = seat;
            }
        }
        peer.Send(EnterGame, reply);
    }

    /// <summary>
    /// Registers a request handler that runs only for the entered account's current token, under the player's
    /// lock; a request whose "Data" is no object is refused as a bad request.
    /// </summary>
    private void On(int cmd, Func<int, SelvatPlayer, JObject, JObject> handle) =>
        GameRequests.On(_server, _accounts, cmd, (_, account, data) =>
        {
            var player = PlayerOf(account.Id);
            lock (player.Lock)
            {
                return handle(account.Id, player, data);
            }
        }, unreadable: BadRequest);

    private static JObject Success() => new() { [CmdMessage.Status] = CmdMessage.StatusSuccess };

    /// <summary>A whole number in the 32-bit range under the key, or a refusal.</summary>
    private static int Number(JObject data, string key) => GameRequests.IntOf(data[key]) ?? throw new RefusedException(BadRequest);

    private static int SeatedRoom(SelvatPlayer player, JObject data)
    {
        var level = Number(data, "Level");
        return player.Seat == level ? level : throw new RefusedException(NotSeated);
    }

    private JObject OnEnterSite(int accountId, SelvatPlayer player, JObject data)
    {
        var level = Number(data, "Level");
        if (!SelvatRules.IsRoom(level))
        {
            throw new RefusedException(NoRoom);
        }
        if (player.Seat != level)
        {
            player.DoubleUpAllowance = 0;
        }
        player.Seat = level;
        var reply = Success();
        if (_pool is { } pool)
        {
            reply[PoolKey] = pool.Amount;
        }
        return reply;
    }

    private JObject OnExitSite(int accountId, SelvatPlayer player, JObject data)
    {
        StandUp(accountId, player);
        return Success();
    }

    private JObject OnLeaveGame(int accountId, SelvatPlayer player, JObject data)
    {
        StandUp(accountId, player);
        return Success();
    }

    private void StandUp(int accountId, SelvatPlayer player)
    {
        SettleBonus(accountId, player);
        player.Seat = null;
        player.DoubleUpAllowance = 0;
    }

    private JObject OnSpin(int accountId, SelvatPlayer player, JObject data)
    {
        var level = SeatedRoom(player, data);
        var bet = Number(data, "Score");
        var lines = Number(data, "Line");
        if (!SelvatRules.IsBet(level, bet))
        {
            throw new RefusedException(BadBet);
        }
        if (!SelvatRules.IsLines(lines))
        {
            throw new RefusedException(BadLines);
        }
        SettleBonus(accountId, player);
        var total = (long)bet * lines;
        if (_accounts.Stake(accountId, _game, total, out var charged) != TransferResult.Done)
        {
            throw new RefusedException(NotEnough);
        }
        SpinResult spin;
        var forcedFull = _pool?.NextSpinForcedFull() == true;
        lock (_random)
        {
            var grid = forcedFull ? SelvatRules.DrawFullGrid(_random) : SelvatRules.DrawGrid(_random);
            spin = SelvatRules.Evaluate(grid, bet, lines, HasBonus);
        }
        long? poolAfter = null;
        AccountSnapshot? settled;
        if (_pool is { } pool)
        {
            var full = spin.Full >= 0;
            var (won, pooled, account) = pool.Spin(accountId, total, spin.Score, full, amount => PushPool(amount, full ? accountId : null));
            spin = spin with { Score = checked((int)(spin.Score + won)) };
            poolAfter = pooled;
            settled = account;
        }
        else
        {
            _accounts.Settle(accountId, _game, total, spin.Score, out settled);
        }
        if (settled is null)
        {
            // Only an account that vanished or a hand near the 64-bit limit lands here; the stake stays open.
            _log(string.Create(CultureInfo.InvariantCulture, $"account {accountId}: a spin of {total} coins and its win of {spin.Score} could not be settled"));
        }
        var after = settled?.Coin ?? charged!.Coin;
        var record = new SelvatRecord
        {
            Spin = spin,
            Level = level,
            Lines = lines,
            Bet = bet,
            BeforeCoins = charged!.Coin + total,
            AfterCoins = after,
        };
        player.AddRecord(record);
        player.DoubleUpAllowance = spin.Score;
        if (spin.BonusGames > 0)
        {
            player.BonusGamesLeft = spin.BonusGames;
            player.BonusTotalBet = total;
            player.BonusRecord = record;
        }
        var reply = Success();
        var result = SelvatJson.Spin(spin);
        if (poolAfter is { } amount)
        {
            result["Mario"] = amount;
        }
        reply["GameData"] = result;
        return reply;
    }

    /// <summary>Pushes the pool to every seated player but <paramref name="except"/>, whose spin result carries it.</summary>
    private void PushPool(long amount, int? except) =>
        _server.Broadcast(PoolPush, new JObject { [PoolKey] = amount }, peer =>
            peer.Account is { } account && account.Id != except && _players.TryGetValue(account.Id, out var player) && player.Seat is not null);

    private JObject OnBonus(int accountId, SelvatPlayer player, JObject data)
    {
        SeatedRoom(player, data);
        // The bet of the spin that won the games is the server's own; the client's copy is not trusted.
        Number(data, "Score");
        if (player.BonusGamesLeft <= 0)
        {
            throw new RefusedException(NoBonus);
        }
        var turn = PlayBonusTurn(accountId, player);
        var reply = Success();
        reply["MarioData"] = SelvatJson.Bonus(turn);
        return reply;
    }

    private BonusTurn PlayBonusTurn(int accountId, SelvatPlayer player)
    {
        BonusTurn turn;
        lock (_random)
        {
            turn = SelvatRules.PlayBonusTurn(_random, player.BonusTotalBet);
        }
        Pay(accountId, turn.Score);
        player.BonusRecord?.BonusTurns.Add(turn);
        if (turn.IsOver && --player.BonusGamesLeft == 0)
        {
            player.BonusRecord = null;
            player.BonusTotalBet = 0;
        }
        return turn;
    }

    /// <summary>Plays out and pays bonus games the player left unplayed, so that none is lost.</summary>
    private void SettleBonus(int accountId, SelvatPlayer player)
    {
        if (player.BonusGamesLeft <= 0)
        {
            return;
        }
        var games = player.BonusGamesLeft;
        long won = 0;
        while (player.BonusGamesLeft > 0)
        {
            won += PlayBonusTurn(accountId, player).Score;
        }
        _log(string.Create(CultureInfo.InvariantCulture, $"account {accountId}: {games} unplayed bonus games played out, {won} coins paid"));
    }

    private JObject OnDoubleUp(int accountId, SelvatPlayer player, JObject data)
    {
        var stake = Number(data, "Score");
        SeatedRoom(player, data);
        var size = Number(data, "Size");
        if (size is not (SelvatRules.SmallGuess or SelvatRules.EqualGuess or SelvatRules.BigGuess))
        {
            throw new RefusedException(BadGuess);
        }
        if (stake <= 0 || player.DoubleUpAllowance <= 0)
        {
            throw new RefusedException(NothingToDouble);
        }
        var payBack = (long)stake * SelvatRules.PayBackMultiple(size);
        if (stake > player.DoubleUpAllowance || payBack > int.MaxValue)
        {
            throw new RefusedException(StakeTooHigh);
        }
        if (_accounts.Stake(accountId, _game, stake, out _) != TransferResult.Done)
        {
            throw new RefusedException(NotEnough);
        }
        int sum;
        lock (_random)
        {
            sum = _random.Next(1, 7) + _random.Next(1, 7);
        }
        var isWin = SelvatRules.IsRight(size, sum);
        if (_accounts.Settle(accountId, _game, stake, isWin ? payBack : 0, out _) != TransferResult.Done)
        {
            _log(string.Create(CultureInfo.InvariantCulture, $"account {accountId}: a double-up of {stake} coins could not be settled"));
        }
        var reply = Success();
        reply["IsWin"] = isWin;
        reply["Value"] = sum;
        if (isWin)
        {
            player.DoubleUpAllowance = payBack;
            reply["WinScore"] = payBack - stake;
            reply["PressureScore"] = stake;
        }
        else
        {
            player.DoubleUpAllowance = 0;
            reply["WinScore"] = 0;
            reply["PressureScore"] = 0;
        }
        return reply;
    }

    private JObject OnGameLog(int accountId, SelvatPlayer player, JObject data)
    {
        var reply = Success();
        reply["GameData"] = player.LogJson(HasBonus);
        return reply;
    }

    /// <summary>Pays a win into the hand; the hand after it, or none for nothing to pay.</summary>
    private long? Pay(int accountId, long coins)
    {
        if (coins <= 0)
        {
            return null;
        }
        if (_accounts.Pay(accountId, _game, coins, out var after) != TransferResult.Done)
        {
            // Only an account that vanished or a hand near the 64-bit limit lands here.
            _log(string.Create(CultureInfo.InvariantCulture, $"account {accountId}: a win of {coins} coins could not be paid"));
            return null;
        }
        return after!.Coin;
    }

    public ValueTask DisposeAsync() => _server.DisposeAsync();
}
