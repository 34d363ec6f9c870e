using Game.Default;
using Hall.Server.Accounts;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Fish;

/// <summary>
/// The server of one fish game (its rules in a <see cref="FishMode"/>): a player enters with the login
/// token (10000), joins one of the four rooms (10005) and a desk of it (10007, the lowest free seat 0 to 3
/// of the first desk with one, a new desk when all are full), shoots (10010) and reports its bullets' hits
/// (10011), moves coins between hand and bank (1900, 1901), and leaves the desk (10008), the room (10006)
/// or the game (10001). Every request after the enter must carry the current token of the account that
/// entered on the connection. Every request is answered under its own number, "Status" 1 on success; a
/// refused request gets "Status" 2 and a "Message" and changes nothing. One account sits at one seat:
/// joining a desk from a second connection takes the player off the seat of the first. A closed
/// connection leaves its seat. The desks and what they broadcast are <see cref="FishDesk"/>'s.
/// </summary>
internal sealed class FishServer : IRunningService, IFishHost
{
    public const int EnterGame = 10000;
    public const int LeaveGame = 10001;
    public const int UserClose = 10004;
    public const int JoinRoom = 10005;
    public const int LeaveRoom = 10006;
    public const int JoinDesk = 10007;
    public const int LeaveDesk = 10008;
    public const int Shoot = 10010;
    public const int BulletHit = 10011;
    public const int DeskUserData = 10013;
    public const int StoreCoins = 1900;
    public const int WithdrawCoins = 1901;
    public const int TransformValue = 1902;

    public const int Refused = 2;

    public const string EnteredText = EnterCommand.EnteredText;
    public const string LeftText = "退出成功";
    public const string JoinedRoomText = "进入房间成功";
    public const string LeftRoomText = "离开房间成功";
    public const string SeatedText = "坐下成功";
    public const string StoodText = "离开座位成功";
    public const string ShotText = "发射成功";
    public const string HitText = "命中";
    public const string DepositedText = "存入保险箱成功";
    public const string WithdrawnText = "取出成功";

    public const string NotEntered = "请先进入游戏";
    public const string BadRequest = "请求参数错误";
    public const string NoRoom = "房间不存在";
    public const string TooPoorForRoom = "金币不足，不能进入该房间";
    public const string NotInRoom = "请先进入房间";
    public const string NotSeated = "请先坐下";
    public const string BadBet = "炮弹分数不正确";
    public const string BadLevel = "炮台等级不正确";
    public const string TooFast = "发射太快";
    public const string TooManyBullets = "子弹太多";
    public const string NotEnough = "金币不足";
    public const string NoBullet = "子弹不存在";
    public const string TooManyFish = "命中的鱼太多";
    public const string BadAmount = "金额不正确";
    public const string BankTooLow = "保险箱金币不足";
    public const string NoExchange = "暂不支持兑换";
    public const string Unsupported = "不支持的请求";

    private readonly MessageServer _server;
    private readonly FishMode _mode;
    private readonly int _seed;
    private readonly Action<string> _log;
    private readonly List<FishDesk>[] _desks = [.. Enumerable.Range(0, FishMode.Rooms).Select(_ => new List<FishDesk>())];
    private readonly List<(MessagePeer Peer, string Text)> _outbox = [];
    private bool _flushing;

    private FishServer(MessageServer server, FishMode mode, GameServerContext context, FishServerOptions options)
    {
        _server = server;
        _mode = mode;
        Accounts = context.Accounts;
        Game = context.Name;
        Clock = context.Clock;
        Options = options;
        _seed = context.Seed;
        _log = line => context.Log($"[{context.Name}] {line}");
    }

    public int Port => _server.Port;

    public object Gate { get; } = new();

    public AccountStore Accounts { get; }

    public string Game { get; }

    public TimeProvider Clock { get; }

    public FishServerOptions Options { get; }

    /// <summary>The desks open now in a room, for tests.</summary>
    internal IReadOnlyList<FishDesk> DesksOf(int room)
    {
        lock (Gate)
        {
            return [.. _desks[room]];
        }
    }

    public static GameServerFactory Factory(FishMode mode, FishServerOptions? options = null) =>
        Factory(mode, _ => options ?? new FishServerOptions());

    /// <param name="options">makes the options when the server starts</param>
    public static GameServerFactory Factory(FishMode mode, Func<GameServerContext, FishServerOptions> options) =>
        (context, _) => Task.FromResult<IRunningService>(Start(context, mode, options(context)));

    /// <summary>Binds the context's port and serves.</summary>
    public static FishServer Start(GameServerContext context, FishMode mode, FishServerOptions options)
    {
        var server = new MessageServer(context.Name, context.Log, limits: context.Limits, clock: context.Clock);
        var fish = new FishServer(server, mode, context, options);
        server.On(EnterGame, fish.OnEnterGame);
        fish.On(LeaveGame, fish.OnLeaveGame);
        fish.On(JoinRoom, fish.OnJoinRoom);
        fish.On(LeaveRoom, fish.OnLeaveRoom);
        fish.On(JoinDesk, fish.OnJoinDesk);
        fish.On(LeaveDesk, fish.OnLeaveDesk);
        fish.On(Shoot, fish.OnShoot);
        fish.On(BulletHit, fish.OnBulletHit);
        fish.On(StoreCoins, (player, account, data) => fish.OnBank(account, data, deposit: true));
        fish.On(WithdrawCoins, (player, account, data) => fish.OnBank(account, data, deposit: false));
        fish.On(TransformValue, OnTransformValue);
        fish.On(UserClose, (_, _, _) => throw new FishRefusal(Unsupported));
        fish.On(DeskUserData, (_, _, _) => throw new FishRefusal(Unsupported));
        server.Closed += fish.OnClosed;
        server.Start(context.Port);
        return fish;
    }

    public static JObject Ok(string message) => new()
    {
        [CmdMessage.Status] = CmdMessage.StatusSuccess,
        [CmdMessage.Message] = message,
    };

    private static JObject Refusal(string message) => new()
    {
        [CmdMessage.Status] = Refused,
        [CmdMessage.Message] = message,
    };

    public void Post(IEnumerable<MessagePeer> to, int cmd, JToken data)
    {
        var text = CmdMessage.ToText(new JObject { [CmdMessage.Cmd] = cmd, [CmdMessage.Data] = data });
        foreach (var peer in to)
        {
            _outbox.Add((peer, text));
        }
    }

    /// <summary>
    /// Sends what was posted, in order, each message once. A send can end its connection and raise the close on
    /// this very thread (a peer that reads nothing passed its unsent limit); the close takes the player off its
    /// seat, which posts to the desk and flushes again. That inner flush sends nothing itself: the messages it
    /// posted join the outbox, and this loop sends them after the others.
    /// </summary>
    public void Flush()
    {
        if (_flushing)
        {
            return;
        }
        _flushing = true;
        try
        {
            for (var i = 0; i < _outbox.Count; i++)
            {
                var (peer, text) = _outbox[i];
                peer.Connection.SendText(text);
            }
        }
        finally
        {
            _outbox.Clear();
            _flushing = false;
        }
    }

    public void Log(string line) => _log(line);

    /// <summary>What the server keeps of one connection.</summary>
    private sealed class FishPlayer
    {
        public int? Room;
        public FishSeat? Seat;
    }

    private static FishPlayer PlayerOf(MessagePeer peer) => peer.State as FishPlayer ?? (FishPlayer)(peer.State = new FishPlayer());

    private void OnEnterGame(MessagePeer peer, JObject message)
    {
        lock (Gate)
        {
            var account = Accounts.FindByToken(FishRequest.Token(CmdMessage.GetData(message)));
            if (account is null)
            {
                peer.Send(EnterGame, Refusal(ApiRefusal.BadToken));
                return;
            }
            if (peer.Account is { } before && before.Id != account.Id)
            {
                LeaveAll(PlayerOf(peer));
            }
            peer.Account = account;
            var reply = Ok(EnteredText);
            reply["UserId"] = account.Id;
            _mode.AddEnterData(reply);
            peer.Send(EnterGame, reply);
            Flush();
        }
    }

    /// <summary>
    /// A request of an entered connection whose token is still that account's, handled under the gate;
    /// its reply goes out before whatever the handling queued for the desk.
    /// </summary>
    private void On(int cmd, Func<MessagePeer, FishPlayer, AccountSnapshot, JObject, JObject> handle) =>
        _server.On(cmd, (peer, message) =>
        {
            lock (Gate)
            {
                JObject reply;
                try
                {
                    var data = CmdMessage.GetData(message);
                    if (peer.Account is not { } entered)
                    {
                        throw new FishRefusal(NotEntered);
                    }
                    if (Accounts.FindByToken(FishRequest.Token(data)) is not { } account || account.Id != entered.Id)
                    {
                        throw new FishRefusal(ApiRefusal.BadToken);
                    }
                    reply = handle(peer, PlayerOf(peer), account, data!);
                }
                catch (FishRefusal refusal)
                {
                    reply = Refusal(refusal.Message);
                }
                peer.Send(cmd, reply);
                Flush();
            }
        });

    private void On(int cmd, Func<FishPlayer, AccountSnapshot, JObject, JObject> handle) =>
        On(cmd, (_, player, account, data) => handle(player, account, data));

    private JObject OnLeaveGame(FishPlayer player, AccountSnapshot account, JObject data)
    {
        LeaveAll(player);
        return Ok(LeftText);
    }

    private JObject OnJoinRoom(FishPlayer player, AccountSnapshot account, JObject data)
    {
        var room = FishRequest.Int(data, "Level");
        if (room is < 0 or >= FishMode.Rooms || _mode.Bets(room) is not { } bets)
        {
            throw new FishRefusal(NoRoom);
        }
        if (!_mode.IsFree(room) && account.Coin < bets.Min)
        {
            throw new FishRefusal(TooPoorForRoom);
        }
        if (player.Seat is { } seat && seat.Desk.Room != room)
        {
            Stand(player);
        }
        player.Room = room;
        return Ok(JoinedRoomText);
    }

    private JObject OnLeaveRoom(FishPlayer player, AccountSnapshot account, JObject data)
    {
        if (player.Room is null)
        {
            throw new FishRefusal(NotInRoom);
        }
        LeaveAll(player);
        return Ok(LeftRoomText);
    }

    private JObject OnJoinDesk(MessagePeer peer, FishPlayer player, AccountSnapshot account, JObject data)
    {
        if (player.Room is not { } room)
        {
            throw new FishRefusal(NotInRoom);
        }
        var seat = player.Seat;
        if (seat is not null)
        {
            // The same join sent again: the same seat, and the desk as it is now for this player.
            seat.Desk.PostSeats([peer]);
            seat.Desk.PostFish(peer);
        }
        else
        {
            TakeOffOtherSeats(account.Id);
            var desks = _desks[room];
            var desk = desks.Find(d => d.HasFreeSeat);
            if (desk is null)
            {
                var number = 1;
                while (desks.Exists(d => d.Number == number))
                {
                    number++;
                }
                desk = new FishDesk(this, _mode, room, number, _seed);
                desks.Add(desk);
            }
            seat = desk.Sit(peer, account.Id);
            player.Seat = seat;
        }
        var reply = Ok(SeatedText);
        reply["DeskID"] = seat.Desk.Number;
        reply["OrderID"] = seat.Index;
        reply["SceneID"] = seat.Desk.SceneId;
        return reply;
    }

    private JObject OnLeaveDesk(FishPlayer player, AccountSnapshot account, JObject data)
    {
        if (player.Seat is null)
        {
            throw new FishRefusal(NotSeated);
        }
        Stand(player);
        return Ok(StoodText);
    }

    private JObject OnShoot(FishPlayer player, AccountSnapshot account, JObject data)
    {
        var angle = FishRequest.Float(data, "Angle");
        var code = FishRequest.Int(data, "Code");
        var bet = FishRequest.Int(data, "Score");
        var level = FishRequest.Int(data, "ID");
        var lockFishCode = _mode.ReadLock(data);
        var seat = player.Seat ?? throw new FishRefusal(NotSeated);
        return seat.Desk.Shoot(seat, code, bet, level, angle, lockFishCode);
    }

    private JObject OnBulletHit(FishPlayer player, AccountSnapshot account, JObject data)
    {
        var code = FishRequest.Int(data, "Code");
        var fishCodes = FishRequest.FishCodes(data, "FishCode", _mode.MaxFishPerHit);
        var seat = player.Seat ?? throw new FishRefusal(NotSeated);
        return seat.Desk.Hit(seat, code, fishCodes);
    }

    private JObject OnBank(AccountSnapshot account, JObject data, bool deposit)
    {
        var coins = FishRequest.Long(data, "CoinCount");
        var result = deposit
            ? Accounts.Deposit(account.Token, coins, out var after)
            : Accounts.Withdraw(account.Token, coins, out after);
        return result switch
        {
            TransferResult.Done => WithCoins(Ok(deposit ? DepositedText : WithdrawnText), after!),
            TransferResult.BadAmount => throw new FishRefusal(BadAmount),
            TransferResult.NotEnough => throw new FishRefusal(deposit ? NotEnough : BankTooLow),
            _ => throw new FishRefusal(ApiRefusal.BadToken),
        };
    }

    private static JObject WithCoins(JObject reply, AccountSnapshot account)
    {
        reply["Coin"] = account.Coin;
        reply["BankCoin"] = account.BankCoin;
        return reply;
    }

    private static JObject OnTransformValue(FishPlayer player, AccountSnapshot account, JObject data)
    {
        FishRequest.Int(data, "SourceType");
        FishRequest.Int(data, "TargetType");
        FishRequest.Long(data, "Value");
        throw new FishRefusal(NoExchange);
    }

    private void OnClosed(MessagePeer peer)
    {
        lock (Gate)
        {
            if (peer.State is FishPlayer player)
            {
                LeaveAll(player);
            }
            Flush();
        }
    }

    /// <summary>Off the seat and out of the room.</summary>
    private void LeaveAll(FishPlayer player)
    {
        Stand(player);
        player.Room = null;
    }

    private void Stand(FishPlayer player)
    {
        if (player.Seat is not { } seat)
        {
            return;
        }
        player.Seat = null;
        seat.Desk.Stand(seat);
        if (seat.Desk.IsEmpty)
        {
            _desks[seat.Desk.Room].Remove(seat.Desk);
        }
    }

    /// <summary>Takes the account off a seat it holds through another connection.</summary>
    private void TakeOffOtherSeats(int accountId)
    {
        foreach (var desk in _desks.SelectMany(d => d).ToList())
        {
            foreach (var seat in desk.Seats.OfType<FishSeat>().Where(s => s.AccountId == accountId).ToList())
            {
                if (seat.Peer.State is FishPlayer other)
                {
                    Stand(other);
                }
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        lock (Gate)
        {
            foreach (var desk in _desks.SelectMany(d => d))
            {
                foreach (var seat in desk.Seats.OfType<FishSeat>())
                {
                    desk.Stand(seat);
                }
            }
            foreach (var room in _desks)
            {
                room.Clear();
            }
            _outbox.Clear();
        }
    }
}
