using Game.Default;
using Hall.Server.Accounts;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Poker;

/// <summary>
/// The rounds of the video poker machine for every account, and the jackpot pools of each room level.
/// Every operation takes the "Data" of a request and gives the "Data" of its reply; the wallet is the
/// account's hand of coins, so every stake and win shows in the account at once.
///
/// Money: the machine shows the hand as credits, one credit being the level's score rate in coins
/// (the credit is the hand divided by the rate, rounded down). A deal takes the stake from the hand into the
/// open stakes; a win waits in the round until it is collected, lost in the double-up or paid by leaving the
/// machine, and the round's end settles its stake and its win in one move of the books.
///
/// A round: the deal (the stake between the level's first step and its bet limit) gives five cards
/// with the cards of a made hand held, lights one of the three pay columns at random and states the
/// dealt hand's win; the draw replaces the cards not held and pays the final hand by the lit column.
/// A win may be collected, or doubled (also the dealt hand's win, without drawing). The double-up
/// guesses whether a card drawn from the deck without its sevens is small (ace to 6) or big (8 to king),
/// a fair even chance (<see cref="PokerRules.DoubleUpDeck"/>); each won guess doubles the win (ladder 1, 2, 4, 8, 16, 32), a lost one ends the round with nothing, and the fifth
/// won guess pays 32 times the base at once. Opened without a win (machine ready, or after a losing
/// draw), the double-up stakes the current bet.
///
/// Jackpots: every deal adds 1 % of its stake to each of the royal, straight-flush and four-of-a-kind
/// pools of its level (the five-of-a-kind pool stays at its start). A drawn royal flush, straight
/// flush or four of a kind also wins the stake's share (bet / level limit) of its pool, paid at once;
/// a pool never falls below its start, which is its rank's top pay times the level limit. The progress
/// figure counts the deals of the level since its last jackpot.
///
/// Leaving the machine (back to the levels, hold, leaving the game) pays a win that waits and keeps a
/// dealt hand, which the same level resumes; entering another level plays that hand as it stands.
/// Back to the levels keeps the machine for the player 5 minutes, a hold 60 minutes (3 holds a day).
/// </summary>
internal sealed class PokerTable
{
    public const int MachinesPerLevel = 30;
    public const int HoldsPerDay = 3;
    public static readonly TimeSpan WaitTime = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan HoldTime = TimeSpan.FromMinutes(60);

    /// <summary>The share of each stake, in hundredths, that goes to each growing pool.</summary>
    private const long PoolShareHundredths = 1;

    /// <summary>Cards a round can use: the five dealt and up to five replacements.</summary>
    private const int RoundCards = 10;

    private const int Waiting = 1, Held = 2;
    private const int Dealt = 1, Drawn = 2, Doubling = 3;

    public const string EnteredText = "进入成功";
    public const string SeatedText = "进入房间成功";
    public const string DoneText = "操作成功";
    public const string NoLevelText = "房间不存在";
    public const string NotSeatedText = "请先进入房间";
    public const string BetLimitText = "押注超出房间限制";
    public const string NotEnoughText = "积分不足";
    public const string RoundOpenText = "当前局未结束";
    public const string NoDrawText = "当前状态不能换牌";
    public const string NothingToCollectText = "没有可收的赢分";
    public const string CollectFirstText = "请先收分";
    public const string DrawFirstText = "请先换牌";
    public const string DrawBeforeGuessText = "请先换牌再猜大小";
    public const string InGuessText = "已在猜大小中";
    public const string NoGuessText = "当前不在猜大小状态";
    public const string NoHoldsText = "今日留机次数已用完";

    private readonly object _lock = new();
    private readonly AccountStore _accounts;
    private readonly string _game;
    private readonly TimeProvider _clock;
    private readonly Random _random;
    private readonly Dictionary<int, Player> _players = [];
    private readonly LevelPools[] _pools;

    /// <param name="game">the game the stakes and the house's take are booked under</param>
    public PokerTable(AccountStore accounts, string game, TimeProvider clock, Random random)
    {
        _accounts = accounts;
        _game = game;
        _clock = clock;
        _random = random;
        _pools = [.. PokerRules.Levels.Select(l => new LevelPools(l))];
    }

    // ---- game and level ---------------------------------------------------------------------------

    /// <summary>The game entry: the level limits, the holds left today, the kept machine and the seat.</summary>
    public JObject Enter(AccountSnapshot account)
    {
        lock (_lock)
        {
            var player = PlayerOf(account.Id);
            var reply = GameRequests.Ok(EnteredText);
            reply["UserId"] = account.Id;
            reply["LevelMaxBet"] = new JArray(PokerRules.Levels.Select(l => l.MaxBet));
            reply["LevelScoreRate"] = new JArray(PokerRules.Levels.Select(l => l.ScoreRate));
            reply["HoldRemain"] = HoldsLeft(player);
            if (player.Kept is { } kept && kept.Until > Now)
            {
                reply["HoldInfo"] = new JObject
                {
                    ["Level"] = kept.Level,
                    ["RoomNo"] = kept.RoomNo,
                    ["State"] = kept.State,
                    ["RemainSec"] = (int)Math.Ceiling((kept.Until - Now).TotalSeconds),
                };
            }
            if (player.Seat >= 0)
            {
                reply["Level"] = player.Seat;
            }
            return reply;
        }
    }

    /// <summary>Sits at a machine of "Level"; at the level already seated it reports the round in play.</summary>
    public JObject EnterSite(int accountId, JObject request)
    {
        lock (_lock)
        {
            if (GameRequests.Int(request, "Level") is not { } level || level < 0 || level >= PokerRules.Levels.Count)
            {
                return Refuse(NoLevelText);
            }
            var player = PlayerOf(accountId);
            if (player.Round is { } other && other.Level != level)
            {
                PayWaitingWin(accountId, player);
            }
            if (player.Seat != level)
            {
                player.RoomNo = player.Kept is { } kept && kept.Level == level && kept.Until > Now
                    ? kept.RoomNo
                    : _random.Next(MachinesPerLevel) + 1;
                player.Seat = level;
            }
            player.Kept = null;

            var reply = GameRequests.Ok(SeatedText);
            var round = player.Round;
            reply["Gaming"] = round?.State ?? 0;
            reply["RoomNo"] = player.RoomNo;
            if (round is { State: Dealt })
            {
                WithHand(reply, round);
                reply["Bet"] = round.Bet;
                reply["PayTable"] = PayTable(round.Bet);
            }
            return WithDisplay(reply, accountId, level);
        }
    }

    /// <summary>Back to level selection: the machine waits 5 minutes for the player.</summary>
    public JObject ExitSite(int accountId)
    {
        lock (_lock)
        {
            Stand(accountId, PlayerOf(accountId), Waiting, WaitTime);
            return WithCoin(GameRequests.Ok(DoneText), accountId);
        }
    }

    /// <summary>Holds the machine for 60 minutes and goes back to level selection; 3 holds a day.</summary>
    public JObject Hold(int accountId)
    {
        lock (_lock)
        {
            var player = PlayerOf(accountId);
            if (player.Seat < 0)
            {
                return Refuse(NotSeatedText);
            }
            if (HoldsLeft(player) <= 0)
            {
                return Refuse(NoHoldsText);
            }
            var today = Today;
            player.HoldsUsed = player.HoldDay == today ? player.HoldsUsed + 1 : 1;
            player.HoldDay = today;
            Stand(accountId, player, Held, HoldTime);
            var reply = WithCoin(GameRequests.Ok(DoneText), accountId);
            reply["HoldRemain"] = HoldsLeft(player);
            return reply;
        }
    }

    /// <summary>Leaves the game: as back to level selection.</summary>
    public JObject Leave(int accountId) => ExitSite(accountId);

    // ---- the round ----------------------------------------------------------------------------------

    /// <summary>Deals a hand for the stake "Bet".</summary>
    public JObject Deal(int accountId, JObject request) => Operation(accountId, request, (player, level) =>
    {
        if (player.Round is not null)
        {
            return Refuse(RoundOpenText, stateError: true);
        }
        if (TakeStake(accountId, request, level, out var bet) is { } refused)
        {
            return refused;
        }
        var pools = _pools[player.Seat];
        pools.Add(bet);

        var deck = Enumerable.Range(1, PokerRules.CardCount).ToList();
        var cards = new int[RoundCards];
        for (var i = 0; i < cards.Length; i++)
        {
            var pick = _random.Next(deck.Count);
            cards[i] = deck[pick];
            deck.RemoveAt(pick);
        }
        var round = new Round(player.Seat, bet, cards, _random.Next(PokerRules.PayColumns.Count));
        var (prize, makes) = PokerRules.Evaluate(round.Cards);
        round.Prize = prize;
        round.Flags = [.. makes.Select(m => m ? 1 : 0)];
        round.Win = round.PayOf(prize);
        player.Round = round;

        var reply = WithHand(GameRequests.Ok(DoneText), round);
        reply["JackpotType"] = 0;
        reply["JackpotWin"] = 0;
        reply["PayTable"] = PayTable(bet);
        return reply;
    });

    /// <summary>Replaces the cards whose entry in "Holds" is 0 and pays the final hand.</summary>
    public JObject Draw(int accountId, JObject request) => Operation(accountId, request, (player, level) =>
    {
        if (player.Round is not { State: Dealt } round)
        {
            return Refuse(NoDrawText, stateError: true);
        }
        if (request["Holds"] is not JArray { Count: PokerRules.HandSize } entries
            || entries.Any(e => GameRequests.IntOf(e) is not (0 or 1)))
        {
            return Refuse(ApiRefusal.BadArgument("Holds").Message);
        }
        var holds = entries.Select(e => GameRequests.IntOf(e)!.Value).ToArray();
        var next = PokerRules.HandSize;
        for (var i = 0; i < PokerRules.HandSize; i++)
        {
            if (holds[i] == 0)
            {
                round.Cards[i] = round.Spare[next++];
            }
        }
        var (prize, _) = PokerRules.Evaluate(round.Cards);
        round.Prize = prize;
        round.Flags = holds;
        round.Win = round.PayOf(prize);
        round.State = Drawn;
        var (jackpotType, jackpotWin) = _pools[round.Level].Award(prize, round.Bet, level.MaxBet);
        if (jackpotWin > 0)
        {
            Pay(accountId, jackpotWin, level);
        }

        var reply = GameRequests.Ok(DoneText);
        reply["Cards"] = new JArray(round.Cards);
        reply["Flags"] = new JArray(round.Flags);
        reply["Prize"] = round.Prize;
        reply["WinScore"] = round.Win;
        reply["JackpotType"] = jackpotType;
        reply["JackpotWin"] = jackpotWin;
        return reply;
    });

    /// <summary>Pays the win that waits in the round and ends it.</summary>
    public JObject Collect(int accountId, JObject request) => Operation(accountId, request, (player, level) =>
    {
        if (player.Round is not { Win: > 0 } round)
        {
            return Refuse(NothingToCollectText, stateError: true);
        }
        EndRound(accountId, player, round.Win);
        return GameRequests.Ok(DoneText);
    });

    /// <summary>Ends a drawn or doubled round that has no win waiting.</summary>
    public JObject NextRound(int accountId, JObject request) => Operation(accountId, request, (player, _) =>
    {
        switch (player.Round)
        {
            case { State: Dealt }:
                return Refuse(DrawFirstText, stateError: true);
            case { Win: > 0 }:
                return Refuse(CollectFirstText, stateError: true);
            default:
                EndRound(accountId, player, 0);
                return GameRequests.Ok(DoneText);
        }
    });

    /// <summary>Opens the double-up with the waiting win, or without one for the stake "Bet".</summary>
    public JObject GuessEnter(int accountId, JObject request) => Operation(accountId, request, (player, level) =>
    {
        switch (player.Round)
        {
            case { State: Doubling }:
                return Refuse(InGuessText, stateError: true);
            case { Win: > 0 } won:
                won.State = Doubling;
                won.Base = won.Win;
                won.Rung = 0;
                break;
            case { State: Dealt }:
                return Refuse(DrawBeforeGuessText, stateError: true);
            default:
                if (TakeStake(accountId, request, level, out var bet) is { } refused)
                {
                    return refused;
                }
                player.Round = new Round(player.Seat, bet, [], 0) { State = Doubling, Base = bet, Win = bet };
                break;
        }
        var round = player.Round!;
        var reply = GameRequests.Ok(DoneText);
        reply["Ladder"] = new JArray(PokerRules.Ladder);
        reply["BaseScore"] = round.Base;
        reply["LadderIndex"] = round.Rung;
        return reply;
    });

    /// <summary>One guess: "Size" 1 big, 0 small.</summary>
    public JObject Guess(int accountId, JObject request) => Operation(accountId, request, (player, level) =>
    {
        if (player.Round is not { State: Doubling } round)
        {
            return Refuse(NoGuessText, stateError: true);
        }
        if (GameRequests.Int(request, "Size") is not ({ } size and (0 or 1)))
        {
            return Refuse(ApiRefusal.BadArgument("Size").Message);
        }
        var deck = PokerRules.DoubleUpDeck;
        var card = deck[_random.Next(deck.Count)];
        var value = PokerRules.RankOf(card);
        var won = PokerRules.GuessWins(size, value);
        var capped = false;
        if (won)
        {
            round.Rung++;
            round.Win = round.Base * PokerRules.Ladder[round.Rung];
            if (round.Rung >= PokerRules.TopRung)
            {
                capped = true;
                EndRound(accountId, player, round.Win);
            }
        }
        else
        {
            round.Win = 0;
            EndRound(accountId, player, 0);
        }

        var reply = GameRequests.Ok(DoneText);
        reply["Value"] = card;
        reply["BS"] = value;
        reply["IsWin"] = won;
        reply["LadderIndex"] = round.Rung;
        reply["Capped"] = capped;
        reply["Peifu"] = round.Win;
        return reply;
    });

    // ---- helpers ------------------------------------------------------------------------------------

    /// <summary>
    /// A round operation: the player must sit at a machine. A request that repeats the "ReqId" of the
    /// player's last successful operation of the same kind (the client's resend after a lost reply) is
    /// answered as that operation was, with the figures of now, and changes nothing.
    /// </summary>
    private JObject Operation(int accountId, JObject request, Func<Player, PokerLevel, JObject> body,
        [System.Runtime.CompilerServices.CallerMemberName] string kind = "")
    {
        lock (_lock)
        {
            var player = PlayerOf(accountId);
            if (player.Seat < 0)
            {
                return Refuse(NotSeatedText, stateError: true);
            }
            var reqId = request["ReqId"] is JValue { Type: JTokenType.String } id ? (string)id! : null;
            if (reqId is not null && player.LastReqId == reqId && player.LastKind == kind && player.LastReply is { } done)
            {
                return WithDisplay((JObject)done.DeepClone(), accountId, player.Seat);
            }
            var level = PokerRules.Levels[player.Seat];
            var reply = body(player, level);
            if (reqId is not null && IsOk(reply))
            {
                player.LastReqId = reqId;
                player.LastKind = kind;
                player.LastReply = (JObject)reply.DeepClone();
            }
            return IsOk(reply) ? WithDisplay(reply, accountId, player.Seat) : reply;
        }
    }

    /// <summary>Takes the stake "Bet" of the level from the hand; a refusal when it cannot.</summary>
    private JObject? TakeStake(int accountId, JObject request, PokerLevel level, out int bet)
    {
        bet = 0;
        if (GameRequests.Int(request, "Bet") is not { } asked)
        {
            return Refuse(ApiRefusal.BadArgument("Bet").Message);
        }
        if (asked < level.MinBet || asked > level.MaxBet)
        {
            return Refuse(BetLimitText);
        }
        bet = asked;
        return _accounts.Stake(accountId, _game, (long)asked * level.ScoreRate, out _) switch
        {
            TransferResult.Done => null,
            TransferResult.NotEnough => Refuse(NotEnoughText),
            _ => Refuse(ApiRefusal.BadToken),
        };
    }

    /// <summary>Pays a jackpot, which no stake waits for, from the house.</summary>
    private void Pay(int accountId, long credits, PokerLevel level) =>
        _accounts.Pay(accountId, _game, credits * level.ScoreRate, out _);

    /// <summary>Pays a win that waits in the round (a dealt hand as it stands) and ends the round.</summary>
    private void PayWaitingWin(int accountId, Player player)
    {
        if (player.Round is { } round)
        {
            EndRound(accountId, player, round.Win);
        }
    }

    /// <summary>Ends the round in play, if any: its stake and its win of <paramref name="credits"/> are settled in one move of the books.</summary>
    private void EndRound(int accountId, Player player, long credits)
    {
        if (player.Round is not { } round)
        {
            return;
        }
        player.Round = null;
        var rate = PokerRules.Levels[round.Level].ScoreRate;
        _accounts.Settle(accountId, _game, (long)round.Bet * rate, credits * rate, out _);
    }

    /// <summary>Gets up from the machine: pays a waiting win (a dealt hand stays) and keeps the machine.</summary>
    private void Stand(int accountId, Player player, int state, TimeSpan keep)
    {
        if (player.Round is { State: not Dealt })
        {
            PayWaitingWin(accountId, player);
        }
        if (player.Seat >= 0)
        {
            player.Kept = new KeptMachine(player.Seat, player.RoomNo, state, Now + keep);
            player.Seat = -1;
        }
    }

    private JObject WithDisplay(JObject reply, int accountId, int levelIndex)
    {
        var level = PokerRules.Levels[levelIndex];
        var coin = CoinOf(accountId);
        var pools = _pools[levelIndex];
        reply["Coin"] = coin;
        reply["Credit"] = coin / level.ScoreRate;
        reply["ScoreRate"] = level.ScoreRate;
        reply["Pool5K"] = pools.Shown(0);
        reply["PoolRoyal"] = pools.Shown(1);
        reply["PoolSF"] = pools.Shown(2);
        reply["Pool4K"] = pools.Shown(3);
        reply["JackpotProgress"] = pools.Progress;
        reply["MaxBet"] = level.MaxBet;
        reply["StepList"] = level.StepList;
        return reply;
    }

    private JObject WithCoin(JObject reply, int accountId)
    {
        reply["Coin"] = CoinOf(accountId);
        return reply;
    }

    private long CoinOf(int accountId) => _accounts.FindById(accountId)?.Coin ?? 0;

    private int HoldsLeft(Player player) => player.HoldDay == Today ? Math.Max(0, HoldsPerDay - player.HoldsUsed) : HoldsPerDay;

    private DateTimeOffset Now => _clock.GetUtcNow();

    private DateOnly Today => DateOnly.FromDateTime(Now.UtcDateTime);

    private Player PlayerOf(int accountId)
    {
        if (!_players.TryGetValue(accountId, out var player))
        {
            player = new Player();
            _players[accountId] = player;
        }
        return player;
    }

    /// <summary>The dealt hand: its cards and holds, its rank, the pay columns with the lit one, and its win.</summary>
    private static JObject WithHand(JObject reply, Round round)
    {
        reply["Cards"] = new JArray(round.Cards);
        reply["Flags"] = new JArray(round.Flags);
        reply["Prize"] = round.Prize;
        reply["PayIdx"] = PayIdx();
        reply["Choose"] = round.Choose;
        reply["WinScore"] = round.Win;
        return reply;
    }

    private static JArray PayIdx() => new(Enumerable.Range(0, PokerRules.PayColumns.Count));

    private static JArray PayTable(int bet) =>
        new(Enumerable.Range(0, PokerRules.PayColumns.Count).Select(c => new JArray(PokerRules.PayRow(c, bet))));

    private static bool IsOk(JObject reply) => (int?)reply[CmdMessage.Status] == CmdMessage.StatusSuccess;

    public static JObject Refuse(string message, bool stateError = false)
    {
        var reply = GameRequests.Refusal(message);
        if (stateError)
        {
            reply["StateError"] = 1;
        }
        return reply;
    }

    // ---- state ------------------------------------------------------------------------------------

    private sealed class Player
    {
        /// <summary>The level of the machine the player sits at; -1 when at the level selection.</summary>
        public int Seat = -1;
        public int RoomNo;
        public Round? Round;
        public KeptMachine? Kept;
        public DateOnly HoldDay;
        public int HoldsUsed;
        public string? LastReqId;
        public string LastKind = "";
        public JObject? LastReply;
    }

    private sealed record KeptMachine(int Level, int RoomNo, int State, DateTimeOffset Until);

    private sealed class Round(int level, int bet, int[] cards, int choose)
    {
        public int Level { get; } = level;
        public int Bet { get; } = bet;
        public int Choose { get; } = choose;

        /// <summary>The five cards on the machine.</summary>
        public int[] Cards { get; } = cards.Length >= PokerRules.HandSize ? cards[..PokerRules.HandSize] : [];

        /// <summary>The cards of the round in dealing order: the five dealt, then the replacements.</summary>
        public int[] Spare { get; } = cards;

        public int[] Flags { get; set; } = [];
        public int Prize { get; set; }
        public int State { get; set; } = Dealt;

        /// <summary>The win that waits in the round, in credits.</summary>
        public long Win { get; set; }

        public long Base { get; set; }
        public int Rung { get; set; }

        public long PayOf(int prize) => prize is >= 1 and <= PokerRules.RankCount ? PokerRules.PayColumns[Choose][prize - 1] * Bet : 0;
    }

    /// <summary>The four pools of a level in hundredths of a credit (five of a kind, royal, straight flush, four of a kind).</summary>
    private sealed class LevelPools
    {
        private readonly long[] _start;
        private readonly long[] _amount;

        public LevelPools(PokerLevel level)
        {
            _start = [.. PokerRules.PayColumns[0].Take(4).Select(pay => pay * level.MaxBet * 100)];
            _amount = [.. _start];
        }

        public int Progress { get; private set; }

        public long Shown(int pool) => _amount[pool] / 100;

        public void Add(int bet)
        {
            for (var pool = 1; pool < _amount.Length; pool++)
            {
                _amount[pool] += bet * PoolShareHundredths;
            }
            Progress++;
        }

        /// <summary>The jackpot a final hand wins, in credits, taken from its pool: (rank, win), or (0, 0).</summary>
        public (int Type, long Win) Award(int prize, int bet, int maxBet)
        {
            if (prize is < PokerRules.FiveOfAKind or > PokerRules.FourOfAKind)
            {
                return (0, 0);
            }
            var pool = prize - 1;
            var win = _amount[pool] * bet / maxBet / 100;
            if (win <= 0)
            {
                return (0, 0);
            }
            _amount[pool] = Math.Max(_amount[pool] - (win * 100), _start[pool]);
            Progress = 0;
            return (prize, win);
        }
    }
}
