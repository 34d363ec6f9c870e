using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Game.Default;
using Hall.Server.Accounts;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Orbak;

/// <summary>
/// The state of the animal-wheel game under one lock: the accounts that entered, the desks and their seats,
/// the bets of the round, the round clock with its draw and settlement, and the record of results. The
/// protocol it answers is described on <see cref="OrbakServer"/>; the rules of the draw and the payouts on
/// <see cref="OrbakRules"/>. Requests, the round clock and closed connections all take the one lock, and every
/// message is sent under it, so each connection sees replies and broadcasts in the order things happened.
/// </summary>
internal sealed class OrbakTable : IDisposable
{
    public const int Level = 0;

    /// <summary>Room points per 10000 hall coins: one point is <see cref="CoinsPerPoint"/> coins.</summary>
    public const int CoinRate = 100;

    public const long CoinsPerPoint = 10000 / CoinRate;

    /// <summary>The most a seat may stake on one grid in one round, in points.</summary>
    public const long MaxGridBet = 5000;

    public const int RoadLength = 20;
    public const long JackpotStart = 10000;

    /// <summary>One round in this many carries a special prize when no code is forced.</summary>
    public const int SpecialChance = 10;

    public const int Betting = 0, Locked = 1, Drawing = 2, Showing = 3;

    /// <summary>The enter status of an account that was in the game already (on another connection or away).</summary>
    public const int AlreadyInGame = 0;

    public const string AlreadyInGameText = "已经在当前游戏";
    public const string ReplacedText = "您的账号已在别处进入游戏";
    public const string NoRoomText = "房间不存在";
    public const string JoinedRoomText = "进入房间成功";
    public const string NotInRoomText = "请先进入房间";
    public const string SeatedText = "入座成功";
    public const string NotSeatedText = "请先入座";
    public const string DoneText = "操作成功";
    public const string LeaveRefusedText = "退出桌子失败\n玩家已下注\n请游戏结束后退出";
    public const string NotBettingText = "当前不是押注时间";
    public const string BadGridsText = "押注数据错误";
    public const string GridLimitText = "超出单门押注上限";
    public const string HundredFoldGridsText = "一本万利局限压6门";
    public const string HundredFoldTotalText = "一本万利局限压2000分";
    public const string NotEnoughText = "余额不足";
    public const string BetText = "押注成功";
    public const string CancelText = "已取消押注";
    public const string NothingToCancelText = "当前没有可取消的押注";
    public const string RepeatText = "续压成功";
    public const string NothingToRepeatText = "没有可续压的押注";
    public const string BadChipText = "面额不正确";
    public const string IdleWarnText = "您已连续多局未操作，本局仍不操作将被请出房间";

    /// <summary>The kick's text, with the number of idle rounds.</summary>
    public const string IdleKickFormat = "连续{0}局未操作，已被请出房间";

    /// <summary>A round's SHOWING lasts until this long after the clients' draw show of it has ended.</summary>
    public static readonly TimeSpan ShowMargin = TimeSpan.FromSeconds(2);

    private readonly object _lock = new();
    private readonly AccountStore _accounts;
    private readonly string _game;
    private readonly TimeProvider _time;
    private readonly OrbakOptions _options;
    private readonly Random _random;
    private readonly Action<string> _log;
    private readonly RoundClock _clock;
    private readonly Dictionary<int, OrbakPlayer> _players = [];
    private readonly List<OrbakDesk> _desks = [];
    private readonly List<OrbakDraw> _road = [];
    private readonly List<Action> _afterReply = [];
    private OrbakCarry? _carry;
    private OrbakCarry? _nextCarry;
    private int[] _odds = OrbakRules.OddsOf(null);
    private int[] _allowed = OrbakRules.AllowedGrids(null);
    private OrbakDraw? _draw;
    private long _jackpot = JackpotStart;
    private long _roundStakes;

    /// <param name="game">the game the table's stakes and the house's take are booked under</param>
    public OrbakTable(AccountStore accounts, string game, TimeProvider time, OrbakOptions options, int seed, Action<string> log)
    {
        options.Validate();
        _accounts = accounts;
        _game = game;
        _time = time;
        _options = options;
        _random = new Random(seed);
        _log = log;
        _clock = new RoundClock(time, options.Phases, _lock, OnPhaseStart, BroadcastSync, log);
    }

    /// <summary>Starts round 1 in BETTING now.</summary>
    public void Start() => _clock.Start();

    /// <summary>How long a round of the record lasts from its DRAWING start to the next BETTING; none for a round not in it.</summary>
    public TimeSpan? ShowLengthOf(long round)
    {
        lock (_lock)
        {
            return _road.FirstOrDefault(d => d.RoundNo == round)?.ShowLength;
        }
    }

    /// <summary>The round in play, its phase and what is left of the phase.</summary>
    public (long Round, int Phase, TimeSpan Remaining) Now
    {
        get
        {
            lock (_lock)
            {
                return (_clock.Round, _clock.Phase, _clock.Remaining);
            }
        }
    }

    public void Dispose() => _clock.Dispose();

    // ---- connections ------------------------------------------------------------------------------

    /// <summary>
    /// A successful enter: the account plays on this connection from now on. An account that was in the game
    /// already (on another connection, or away with a seat held for its bets) keeps its room and seat and is
    /// answered "Status" 0 with <see cref="AlreadyInGameText"/>; another connection it was on is told it was
    /// replaced (an unasked 10008) and gets no more messages.
    /// </summary>
    public void Enter(MessagePeer peer, AccountSnapshot account)
    {
        lock (_lock)
        {
            if (peer.State is OrbakPlayer other && other.AccountId != account.Id && other.Peer == peer)
            {
                Detach(other);
            }
            if (!_players.TryGetValue(account.Id, out var player))
            {
                player = new OrbakPlayer(account.Id);
                _players[account.Id] = player;
            }
            var earlier = player.Peer;
            var already = earlier != peer && (earlier is not null || player.Desk is not null);
            if (earlier is not null && earlier != peer)
            {
                earlier.State = null;
                earlier.Send(OrbakServer.UserLeaveDesk, GameRequests.Ok(ReplacedText));
            }
            player.Peer = peer;
            peer.State = player;
            peer.Account = account;
            peer.Send(OrbakServer.EnterGame, new JObject
            {
                [CmdMessage.Status] = already ? AlreadyInGame : CmdMessage.StatusSuccess,
                [CmdMessage.Message] = already ? AlreadyInGameText : EnterCommand.EnteredText,
                ["UserId"] = account.Id,
            });
        }
    }

    /// <summary>A connection ended: as leaving the game.</summary>
    public void Closed(MessagePeer peer)
    {
        lock (_lock)
        {
            if (peer.State is OrbakPlayer player && player.Peer == peer)
            {
                Detach(player);
            }
        }
    }

    /// <summary>
    /// Runs a request of an entered connection and answers it: <paramref name="op"/> gives the reply's "Data"
    /// (none for no reply) or refuses with <see cref="RefusedException"/>. Messages that must follow the reply
    /// are sent after it.
    /// </summary>
    public void Request(MessagePeer peer, int cmd, JObject data, Func<OrbakPlayer, JObject, JObject?> op)
    {
        lock (_lock)
        {
            try
            {
                JObject? reply;
                if (peer.State is not OrbakPlayer player || player.Peer != peer)
                {
                    reply = GameRequests.Refusal(GameRequests.NotEntered);
                }
                else
                {
                    try
                    {
                        reply = op(player, data);
                    }
                    catch (RefusedException refused)
                    {
                        reply = GameRequests.Refusal(refused.Message);
                    }
                }
                if (reply is not null)
                {
                    peer.Send(cmd, reply);
                }
                foreach (var then in _afterReply)
                {
                    then();
                }
            }
            finally
            {
                _afterReply.Clear();
            }
        }
    }

    // ---- room and desk ----------------------------------------------------------------------------

    public JObject JoinRoom(OrbakPlayer player, JObject data)
    {
        if (GameRequests.Long(data, "Level") != Level)
        {
            throw new RefusedException(NoRoomText);
        }
        player.InRoom = true;
        var reply = GameRequests.Ok(JoinedRoomText);
        reply["Level"] = Level;
        reply["CoinRate"] = CoinRate;
        reply["Coin"] = PointsOf(player);
        reply["GridOdds"] = new JArray(_odds);
        return reply;
    }

    /// <summary>Seats the player at the first desk with a free seat (its own seat again when it has one).</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Handlers all take the player and the request data.")]
    public JObject JoinDesk(OrbakPlayer player, JObject data)
    {
        if (!player.InRoom)
        {
            throw new RefusedException(NotInRoomText);
        }
        if (player.Desk is null)
        {
            var desk = _desks.FirstOrDefault(d => d.Seats.Contains(null));
            if (desk is null)
            {
                desk = new OrbakDesk(_desks.Count + 1);
                _desks.Add(desk);
            }
            player.Desk = desk;
            player.Seat = Array.IndexOf(desk.Seats, null);
            desk.Seats[player.Seat] = player;
            player.SeatedForRound = false;
            player.IdleRounds = 0;
        }
        var seated = player.Desk;
        _afterReply.Add(() => SendSeatData(seated));
        var reply = GameRequests.Ok(SeatedText);
        reply["DeskID"] = seated.Id;
        reply["OrderID"] = player.Seat;
        reply["SeatCount"] = OrbakRules.SeatCount;
        return reply;
    }

    [SuppressMessage("Style", "IDE0060", Justification = "Handlers all take the player and the request data.")]
    public JObject LeaveDesk(OrbakPlayer player, JObject data)
    {
        if (player.Desk is not null)
        {
            if (player.BetTotal > 0)
            {
                throw new RefusedException(LeaveRefusedText);
            }
            SendSeatData(FreeSeat(player));
        }
        return GameRequests.Ok(DoneText);
    }

    public JObject LeaveRoom(OrbakPlayer player, JObject data)
    {
        LeaveDesk(player, data);
        player.InRoom = false;
        return GameRequests.Ok(DoneText);
    }

    /// <summary>Leaves the game; a seat with bets of this round is held until they are settled.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Handlers all take the player and the request data.")]
    public JObject LeaveGame(OrbakPlayer player, JObject data)
    {
        Detach(player);
        return GameRequests.Ok(DoneText);
    }

    private void Detach(OrbakPlayer player)
    {
        if (player.Peer is { } peer && peer.State == player)
        {
            peer.State = null;
        }
        player.Peer = null;
        player.InRoom = false;
        if (player.Desk is not null && player.BetTotal == 0)
        {
            SendSeatData(FreeSeat(player));
        }
        if (player.Desk is null)
        {
            _players.Remove(player.AccountId);
        }
    }

    private static OrbakDesk FreeSeat(OrbakPlayer player)
    {
        var desk = player.Desk!;
        desk.Seats[player.Seat] = null;
        player.Desk = null;
        player.Seat = -1;
        return desk;
    }

    // ---- bets ---------------------------------------------------------------------------------------

    /// <summary>
    /// Adds the stakes of "grids" to the seat's bets. A refused bet is followed by the desk's bets to this
    /// connection alone, so a display that counted the bet before the answer is put right.
    /// </summary>
    public JObject Bet(OrbakPlayer player, JObject data)
    {
        var desk = Seated(player);
        try
        {
            BettingOpen();
            Place(player, ReadGrids(data) ?? throw new RefusedException(BadGridsText));
        }
        catch (RefusedException)
        {
            var peer = player.Peer;
            _afterReply.Add(() => SendDeskBets(desk, peer));
            throw;
        }
        player.BetThisRound = true;
        _afterReply.Add(() => SendDeskBets(desk, null));
        var reply = GameRequests.Ok(BetText);
        reply["coin"] = PointsOf(player);
        return reply;
    }

    /// <summary>Takes back every stake of the seat's round and refunds it.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Handlers all take the player and the request data.")]
    public JObject Cancel(OrbakPlayer player, JObject data)
    {
        var desk = Seated(player);
        BettingOpen();
        var refund = player.BetTotal;
        if (refund <= 0)
        {
            throw new RefusedException(NothingToCancelText);
        }
        player.Bets = new long[OrbakRules.GridCount];
        _roundStakes -= refund;
        if (_accounts.Refund(player.AccountId, _game, refund * CoinsPerPoint, out _) != TransferResult.Done)
        {
            _log(string.Create(CultureInfo.InvariantCulture, $"account {player.AccountId}: {refund} points of bets could not be refunded"));
        }
        _afterReply.Add(() => SendDeskBets(desk, null));
        var reply = GameRequests.Ok(CancelText);
        reply["refund"] = refund;
        reply["coin"] = PointsOf(player);
        return reply;
    }

    /// <summary>Places the stakes of the last round the seat bet in again.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Handlers all take the player and the request data.")]
    public JObject Repeat(OrbakPlayer player, JObject data)
    {
        var desk = Seated(player);
        BettingOpen();
        if (player.LastBets is not { } last || last.Sum() <= 0)
        {
            throw new RefusedException(NothingToRepeatText);
        }
        Place(player, [.. last]);
        player.BetThisRound = true;
        _afterReply.Add(() => SendDeskBets(desk, null));
        var reply = GameRequests.Ok(RepeatText);
        reply["betTotal"] = last.Sum();
        reply["coin"] = PointsOf(player);
        return reply;
    }

    /// <summary>The seat's chip step, told to the desk; answered only when refused.</summary>
    public JObject? ChipSet(OrbakPlayer player, JObject data)
    {
        var desk = Seated(player);
        if (GameRequests.Long(data, "chip") is not { } chip || !OrbakRules.ChipSteps.Contains(chip))
        {
            throw new RefusedException(BadChipText);
        }
        var seat = player.Seat;
        _afterReply.Add(() => SendToDesk(desk, OrbakServer.BC_SeatChip, new JObject { ["order"] = seat, ["chip"] = chip }));
        return null;
    }

    private void Place(OrbakPlayer player, long[] add)
    {
        if (add.Any(b => b > MaxGridBet))
        {
            throw new RefusedException(GridLimitText);
        }
        var next = player.Bets.Zip(add, (a, b) => a + b).ToArray();
        if (next.Any(b => b > MaxGridBet))
        {
            throw new RefusedException(GridLimitText);
        }
        if (_carry is { Code: OrbakRules.HundredFold })
        {
            if (next.Count(b => b > 0) > OrbakRules.HundredFoldGrids)
            {
                throw new RefusedException(HundredFoldGridsText);
            }
            if (next.Sum() > OrbakRules.HundredFoldTotal)
            {
                throw new RefusedException(HundredFoldTotalText);
            }
        }
        var stake = add.Sum();
        if (_accounts.Stake(player.AccountId, _game, stake * CoinsPerPoint, out _) != TransferResult.Done)
        {
            throw new RefusedException(NotEnoughText);
        }
        player.Bets = next;
        _roundStakes += stake;
    }

    /// <summary>Twelve whole numbers of 0 or more with at least one above 0; none otherwise.</summary>
    private static long[]? ReadGrids(JObject data)
    {
        if (data["grids"] is not JArray { Count: OrbakRules.GridCount } grids)
        {
            return null;
        }
        var stakes = grids.Select(GameRequests.LongOf).ToArray();
        if (stakes.Any(s => s is not >= 0) || stakes.All(s => s == 0))
        {
            return null;
        }
        return [.. stakes.Select(s => s!.Value)];
    }

    private static OrbakDesk Seated(OrbakPlayer player) => player.Desk ?? throw new RefusedException(NotSeatedText);

    private void BettingOpen()
    {
        if (_clock.Phase != Betting)
        {
            throw new RefusedException(NotBettingText);
        }
    }

    // ---- round state and records ----------------------------------------------------------------

    /// <summary>The round now; during DRAWING and SHOWING with the round's draw for a late joiner to catch up.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Handlers all take the player and the request data.")]
    public JObject RoundState(OrbakPlayer player, JObject data)
    {
        var reply = SyncData();
        reply[CmdMessage.Status] = CmdMessage.StatusSuccess;
        if (_clock.Phase is Drawing or Showing && _draw is not null)
        {
            reply["catchUpDraw"] = DrawData(_draw, catchUp: true);
        }
        return reply;
    }

    /// <summary>The last results, oldest first.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Handlers all take the player and the request data.")]
    public JObject Roads(OrbakPlayer player, JObject data)
    {
        var reply = GameRequests.Ok(DoneText);
        reply["roads"] = new JArray(_road.Select(d => new JObject { ["grid"] = d.Grid, ["roundNo"] = d.RoundNo }));
        return reply;
    }

    /// <summary>
    /// The round now. Its odds go with it, except in a round whose odds a carried 大吉大利 or 一本万利 sets: the
    /// board applies those itself to the odds it holds when its show re-arms, and odds sent with every sync would
    /// replace them or, multiplied already, be multiplied again.
    /// </summary>
    private JObject SyncData()
    {
        var data = new JObject
        {
            ["roundNo"] = _clock.Round,
            ["state"] = _clock.Phase,
            ["seatCount"] = OrbakRules.SeatCount,
            ["jackpot"] = _jackpot,
        };
        if (!OrbakRules.BoardSetsOdds(_carry))
        {
            data["odds12"] = new JArray(_odds);
        }
        data["remainMs"] = (long)_clock.Remaining.TotalMilliseconds;
        data["serverTime"] = _time.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return data;
    }

    private JObject DrawData(OrbakDraw draw, bool catchUp)
    {
        var data = new JObject
        {
            ["grid"] = draw.Grid,
            ["roundNo"] = draw.RoundNo,
            ["jackpot"] = _jackpot,
            ["res"] = new JArray(draw.Res),
            ["chainSec"] = (int)Math.Ceiling(draw.ShowLength.TotalSeconds),
        };
        if (catchUp)
        {
            data["catchUp"] = true;
            data["elapsedMs"] = (long)Math.Max(0, (_clock.Now - draw.Began).TotalMilliseconds);
        }
        return data;
    }

    // ---- the round clock ------------------------------------------------------------------------

    private void OnPhaseStart()
    {
        if (_clock.Phase == Betting)
        {
            _carry = _nextCarry;
            _nextCarry = null;
            _odds = OrbakRules.OddsOf(_carry);
            _allowed = OrbakRules.AllowedGrids(_carry);
            _draw = null;
            _roundStakes = 0;
        }
        BroadcastSync();
        if (_clock.Phase == Betting)
        {
            StartIdleRound();
        }
        if (_clock.Phase == Drawing)
        {
            _draw = Draw();
            BroadcastSeated(OrbakServer.BC_DrawResult, DrawData(_draw, catchUp: false));
            Settle(_draw);
        }
    }

    /// <summary>
    /// The SHOWING of the round drawn now lasts until the longest of the clients' draw shows of it has ended (and
    /// <see cref="ShowMargin"/> more), at least the set SHOWING: a client's show is the one its pair of seats sees.
    /// </summary>
    private TimeSpan ShowingFor(int[] res)
    {
        var longest = 0.0;
        foreach (var desk in _desks)
        {
            foreach (var player in desk.Players)
            {
                var partner = desk.Seats[player.Seat ^ 1];
                var finish = _carry is { Code: OrbakRules.Happy30 }
                             && (desk.Happy30Accounts.Contains(player.AccountId) || (partner is not null && desk.Happy30Accounts.Contains(partner.AccountId)));
                longest = Math.Max(longest, OrbakShowTime.Of(res, player.Bets, partner?.Bets, finish));
            }
        }
        var showing = TimeSpan.FromSeconds(Math.Ceiling(longest)) + ShowMargin - _options.Drawing;
        return showing > _options.Showing ? showing : _options.Showing;
    }

    /// <summary>Betting begins: the seated players' round counts toward their idle rounds; one round from being sent away is warned.</summary>
    private void StartIdleRound()
    {
        foreach (var player in _desks.SelectMany(d => d.Players))
        {
            player.SeatedForRound = player.Peer is not null;
            player.BetThisRound = false;
            if (player.SeatedForRound && _options.IdleRounds > 1 && player.IdleRounds == _options.IdleRounds - 1)
            {
                player.Peer!.Send(OrbakServer.BC_IdleWarn, new JObject { ["msg"] = IdleWarnText });
            }
        }
    }

    /// <summary>
    /// The round is settled: a player who sat through its betting without a bet adds an idle round, one who bet
    /// starts again from none; one at <see cref="OrbakOptions.IdleRounds"/> is told and sent from the desk.
    /// </summary>
    private void CountIdleRounds(OrbakDesk desk)
    {
        var sentAway = new List<OrbakPlayer>();
        foreach (var player in desk.Players)
        {
            if (!player.SeatedForRound)
            {
                continue;
            }
            player.SeatedForRound = false;
            player.IdleRounds = player.BetThisRound ? 0 : player.IdleRounds + 1;
            if (player.IdleRounds >= _options.IdleRounds && player.Peer is not null)
            {
                sentAway.Add(player);
            }
        }
        foreach (var player in sentAway)
        {
            var rounds = _options.IdleRounds.ToString(CultureInfo.InvariantCulture);
            player.Peer!.Send(OrbakServer.BC_IdleKick, new JObject { ["msg"] = string.Format(CultureInfo.InvariantCulture, IdleKickFormat, rounds) });
            FreeSeat(player);
            player.InRoom = false;
            _log(string.Create(CultureInfo.InvariantCulture, $"account {player.AccountId} sent from desk {desk.Id} after {rounds} rounds without a bet"));
        }
        if (sentAway.Count > 0)
        {
            SendSeatData(desk);
        }
    }

    private void BroadcastSync() => BroadcastSeated(OrbakServer.BC_RoundSync, SyncData());

    /// <summary>
    /// The round's draw: a grid of those the carried special allows, and a special prize (the forced code, else
    /// one round in <see cref="SpecialChance"/>), none in a round that finishes a carried special.
    /// </summary>
    private OrbakDraw Draw()
    {
        int grid;
        int[]? block = null;
        if (_options.Fault == OrbakFault.NoLight)
        {
            grid = OrbakRules.NoGrid;
        }
        else
        {
            grid = OrbakRules.DrawGrid(_random, _allowed);
            var code = _carry is not null ? OrbakRules.NoSpecial
                : _options.ForcedSpecial
                  ?? (_random.Next(SpecialChance) == 0 ? _random.Next(OrbakRules.LastSpecial + 1) : OrbakRules.NoSpecial);
            if (code != OrbakRules.NoSpecial)
            {
                block = OrbakRules.Block(_random, code, grid);
            }
        }
        _jackpot += _roundStakes / 100;
        var res = OrbakRules.Res(grid, block);
        var showing = ShowingFor(res);
        _clock.SetNextLength(Showing, showing);
        var draw = new OrbakDraw(_clock.Round, grid, res, _clock.PhaseStart) { ShowLength = _options.Drawing + showing };
        _road.Add(draw);
        if (_road.Count > RoadLength)
        {
            _road.RemoveAt(0);
        }
        return draw;
    }

    /// <summary>Pays every seat of every desk, tells each desk, and frees the seats held for players who left.</summary>
    private void Settle(OrbakDraw draw)
    {
        var block = draw.Block;
        var jackpotWon = false;
        foreach (var desk in _desks)
        {
            var deskTotal = desk.Players.Sum(p => p.BetTotal);
            var seats = new JArray();
            var happyNext = new List<int>();
            foreach (var player in desk.Players)
            {
                var win = OrbakRules.Win(draw.Grid, block, _odds, player.Bets, player.Seat, deskTotal);
                if (desk.Happy30Accounts.Contains(player.AccountId))
                {
                    win += OrbakRules.LosingStakes(player.Bets, draw.Grid);
                }
                jackpotWon |= block[0] == OrbakRules.LuckyJackpot && player.Seat == block[1] && player.BetTotal > 0;
                if (block[0] == OrbakRules.Happy30 && OrbakRules.QualifiesForHappy30(player.BetTotal))
                {
                    happyNext.Add(player.AccountId);
                }
                Settle(player, win);
                if (player.BetTotal > 0)
                {
                    player.LastBets = player.Bets;
                    player.Bets = new long[OrbakRules.GridCount];
                }
                seats.Add(new JObject { ["order"] = player.Seat, ["win"] = win, ["coin"] = PointsOf(player) });
            }
            desk.Happy30Accounts.Clear();
            desk.Happy30Accounts.UnionWith(happyNext);
            SendToDesk(desk, OrbakServer.BC_Settle, new JObject { ["roundNo"] = draw.RoundNo, ["seats"] = seats });
            CountIdleRounds(desk);
            var away = desk.Players.Where(p => p.Peer is null).ToList();
            foreach (var player in away)
            {
                FreeSeat(player);
                _players.Remove(player.AccountId);
            }
            if (away.Count > 0)
            {
                SendSeatData(desk);
            }
        }
        if (jackpotWon)
        {
            _jackpot = JackpotStart;
        }
        _nextCarry = OrbakCarry.Of(block);
    }

    // ---- sending and money ------------------------------------------------------------------------

    private void BroadcastSeated(int cmd, JObject data)
    {
        foreach (var desk in _desks)
        {
            SendToDesk(desk, cmd, data);
        }
    }

    private static void SendToDesk(OrbakDesk desk, int cmd, JObject data)
    {
        foreach (var player in desk.Players)
        {
            player.Peer?.Send(cmd, data);
        }
    }

    /// <summary>The seats of the desk that have bets this round, to the desk or to one connection.</summary>
    private void SendDeskBets(OrbakDesk desk, MessagePeer? only)
    {
        var seats = new JArray(desk.Players.Where(p => p.BetTotal > 0).Select(p => new JObject
        {
            ["order"] = p.Seat,
            ["grids"] = new JArray(p.Bets),
            ["coin"] = PointsOf(p),
        }));
        var data = new JObject { ["seats"] = seats };
        if (only is null)
        {
            SendToDesk(desk, OrbakServer.BC_SeatBet, data);
        }
        else
        {
            only.Send(OrbakServer.BC_SeatBet, data);
        }
    }

    /// <summary>Who sits at the desk: seat, hall coins, nickname and head image.</summary>
    private void SendSeatData(OrbakDesk desk)
    {
        var seats = new JArray();
        foreach (var player in desk.Players)
        {
            var account = _accounts.FindById(player.AccountId);
            seats.Add(new JObject
            {
                ["Order"] = player.Seat,
                ["Gold"] = account?.Coin ?? 0,
                ["Nick"] = account?.NickName ?? "",
                ["Head"] = account?.Head ?? "1",
            });
        }
        SendToDesk(desk, OrbakServer.BC_SeatData, new JObject { ["seats"] = seats });
    }

    /// <summary>The seat's balance in room points: its hall coins at the coin rate, rounded down.</summary>
    private long PointsOf(OrbakPlayer player) => (_accounts.FindById(player.AccountId)?.Coin ?? 0) / CoinsPerPoint;

    /// <summary>Settles the seat's bets of the round with its win, in one move of the books.</summary>
    private void Settle(OrbakPlayer player, long points)
    {
        var stake = player.BetTotal * CoinsPerPoint;
        if ((stake > 0 || points > 0) && _accounts.Settle(player.AccountId, _game, stake, points * CoinsPerPoint, out _) != TransferResult.Done)
        {
            // Only an account that vanished or a hand near the 64-bit limit lands here.
            _log(string.Create(CultureInfo.InvariantCulture, $"account {player.AccountId}: bets of {player.BetTotal} points and a win of {points} could not be settled"));
        }
    }
}
