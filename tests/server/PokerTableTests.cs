/*
 * Checks how the poker machine ranks hands, runs the double-up and moves money between an account
 * and PokerTable. The constructor gives a fresh account, clock and table; Sit takes a machine, and
 * the round requests Deal, Draw, Collect, GuessEnter and Guess follow. Cards are fixed by queueing
 * random values with NextDeal or NextGuessCard before the request that draws them, in the order
 * the table draws. Replies count in credits while the account holds coins, so expected balances
 * multiply by the level's rate: 1000 at level 1, 100 at level 0.
 */
using Hall.Server.Accounts;
using Hall.Server.Games.Poker;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

/// <summary>The hand ranks and the round rules of the poker machine, with a scripted random source.</summary>
public sealed class PokerTableTests
{
    private const long Start = 10_000_000;

    private readonly ManualClock _clock = new();
    private readonly AccountStore _accounts;
    /// <summary>
    /// One source serves the machine number, the cards, the lit column and the double-up card, so a
    /// value queued too early or left over would be taken by a draw of another kind.
    /// </summary>
    private readonly ScriptedRandom _random = new();
    private readonly PokerTable _table;
    private readonly int _id;

    /// <summary>
    /// xUnit builds the class anew for each test case, so balances, seats and queued values do not
    /// carry over. The store and the table share one clock.
    /// </summary>
    public PokerTableTests()
    {
        _accounts = new AccountStore(_clock);
        _id = _accounts.Add("player", "pw", "", Start, 0).Id;
        _table = new PokerTable(_accounts, "poker", _clock, _random);
    }

    /// <summary>Serves scripted values first, each checked against its range, then a seeded source's.</summary>
    private sealed class ScriptedRandom : Random
    {
        private readonly Random _rest = new(5);
        public readonly Queue<int> Script = new();

        /// <summary>
        /// Only this overload is scripted. A table that called Next(min, max) or NextDouble would
        /// get the base class's own numbers, neither the queue's nor the seeded source's.
        /// </summary>
        public override int Next(int maxValue)
        {
            if (Script.Count == 0)
            {
                return _rest.Next(maxValue);
            }
            var value = Script.Dequeue();
            // A value out of range means the script is out of step with the table's draws, such as
            // position 50 served when 48 cards are left. Failing here shows which draw went wrong.
            Assert.InRange(value, 0, maxValue - 1);
            return value;
        }
    }

    /// <summary>Scripts the next deal: these ten cards in dealing order (five dealt, then replacements) and the lit column.</summary>
    private void NextDeal(int[] cards, int column)
    {
        // Mirrors the table's shrinking deck: cards 1 to 52 in order, one removed per draw. The
        // script holds positions, not card numbers, so cards 5 and then 6 both become position 4,
        // since 6 moves down once 5 is gone.
        var deck = Enumerable.Range(1, 52).ToList();
        foreach (var card in cards)
        {
            // The cards must differ and lie in 1 to 52: for a repeat IndexOf gives -1 and RemoveAt
            // throws.
            var at = deck.IndexOf(card);
            _random.Script.Enqueue(at);
            deck.RemoveAt(at);
        }
        // The column comes last because the table draws all ten cards at the deal, replacements
        // included, before it picks the column.
        _random.Script.Enqueue(column);
    }

    /// <summary>Scripts the next double-up card (one of the double-up deck).</summary>
    private void NextGuessCard(int card)
    {
        // Each guess draws one position from the full 48-card deck, so nothing is removed between
        // guesses.
        var at = PokerRules.DoubleUpDeck.ToList().IndexOf(card);
        Assert.True(at >= 0, $"card {card} is not in the double-up deck");
        _random.Script.Enqueue(at);
    }

    /// <summary>
    /// Numbers the cards 1 to 52 from a suit of 0 to 3 and a rank of 1 (ace) to 13 (king): Card(0,
    /// 1) is 1, Card(2, 12) is 38 and Card(3, 13) is 52.
    /// </summary>
    private static int Card(int suit, int rank) => suit * 13 + rank;

    private long Coin => _accounts.FindById(_id)!.Coin;

    /// <summary>
    /// Keeps the JSON type of each field, so a Bet of "10" arrives as a string and 10.5 as a
    /// fraction, which the refused stakes depend on.
    /// </summary>
    private static JObject Req(object fields) => JObject.FromObject(fields);

    private static void AssertOk(JObject reply) => Assert.True((int)reply["Status"]! == 1, reply.ToString());

    /// <summary>
    /// Call it before NextDeal, or the seat would take the first card's value from the queue.
    /// RoomNo is the drawn value plus one.
    /// </summary>
    private void Sit(int level)
    {
        _random.Script.Enqueue(6); // machine number 7
        AssertOk(_table.EnterSite(_id, Req(new { Level = level })));
    }

    // ---- hand ranks ---------------------------------------------------------------------------------

    public static TheoryData<int[], int, int[]> Hands => new()
    {
        { [Card(2, 1), Card(2, 13), Card(2, 12), Card(2, 11), Card(2, 10)], PokerRules.RoyalFlush, [1, 1, 1, 1, 1] },
        { [Card(0, 5), Card(0, 1), Card(0, 2), Card(0, 3), Card(0, 4)], PokerRules.StraightFlush, [1, 1, 1, 1, 1] },
        { [Card(0, 9), Card(1, 9), Card(2, 9), Card(0, 2), Card(3, 9)], PokerRules.FourOfAKind, [1, 1, 1, 0, 1] },
        { [Card(0, 4), Card(1, 4), Card(2, 8), Card(3, 8), Card(1, 8)], PokerRules.FullHouse, [1, 1, 1, 1, 1] },
        { [Card(3, 2), Card(3, 7), Card(3, 9), Card(3, 11), Card(3, 13)], PokerRules.Flush, [1, 1, 1, 1, 1] },
        { [Card(0, 10), Card(1, 11), Card(2, 12), Card(3, 13), Card(0, 1)], PokerRules.Straight, [1, 1, 1, 1, 1] },
        { [Card(0, 1), Card(1, 2), Card(2, 3), Card(3, 4), Card(0, 5)], PokerRules.Straight, [1, 1, 1, 1, 1] },
        { [Card(0, 12), Card(1, 13), Card(2, 1), Card(3, 2), Card(0, 3)], 0, [0, 0, 0, 0, 0] },
        { [Card(0, 6), Card(1, 2), Card(2, 6), Card(3, 6), Card(0, 13)], PokerRules.ThreeOfAKind, [1, 0, 1, 1, 0] },
        { [Card(0, 3), Card(1, 3), Card(2, 5), Card(3, 5), Card(0, 13)], PokerRules.TwoPairs, [1, 1, 1, 1, 0] },
        { [Card(0, 11), Card(1, 4), Card(2, 11), Card(3, 8), Card(0, 2)], PokerRules.OnePair, [1, 0, 1, 0, 0] },
        { [Card(0, 1), Card(1, 1), Card(2, 5), Card(3, 8), Card(0, 2)], PokerRules.OnePair, [1, 1, 0, 0, 0] },
        // the pay table pays ONE PAIR, any pair: tens, and twos, too
        { [Card(0, 10), Card(1, 10), Card(2, 5), Card(3, 8), Card(0, 2)], PokerRules.OnePair, [1, 1, 0, 0, 0] },
        { [Card(0, 7), Card(1, 2), Card(2, 5), Card(3, 2), Card(0, 13)], PokerRules.OnePair, [0, 1, 0, 1, 0] },
        { [Card(0, 2), Card(1, 5), Card(2, 7), Card(3, 9), Card(0, 13)], 0, [0, 0, 0, 0, 0] },
    };

    /// <summary>
    /// The marks go by position: in the four-of-a-kind row the odd two lies fourth, hence 1, 1, 1,
    /// 0, 1. Rank 0 means nothing made and marks no card. The ace counts low in A-2-3-4-5 and high
    /// in 10-J-Q-K-A, but Q-K-A-2-3 does not wrap round into a straight.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hands))]
    public void A_hand_gets_its_rank_and_marks_the_cards_that_make_it(int[] cards, int rank, int[] makes)
    {
        var (got, made) = PokerRules.Evaluate(cards);

        Assert.Equal(rank, got);
        Assert.Equal(makes, made.Select(m => m ? 1 : 0));
    }

    /// <summary>
    /// Size 1 is big and wins on 8 to 13; size 0 is small and wins on 1 to 7. The last rows pin the
    /// edges: small loses on a value of 0, and a size of 2 loses even on a 9.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 8, true)]
    [InlineData(1, 13, true)]
    [InlineData(1, 7, false)]
    [InlineData(0, 1, true)]
    [InlineData(0, 7, true)]
    [InlineData(0, 8, false)]
    [InlineData(0, 0, false)]
    [InlineData(2, 9, false)]
    public void Big_wins_on_8_and_above_and_small_on_ace_to_7_as_the_panel_shows_it(int size, int value, bool wins)
    {
        Assert.Equal(wins, PokerRules.GuessWins(size, value));
        Assert.Equal(wins, PokerMachine.Guess.Wins(size, value));
    }

    [Fact]
    public void The_double_up_deck_has_no_seven_and_each_guess_wins_on_exactly_half_of_it()
    {
        var deck = PokerRules.DoubleUpDeck;

        // 52 cards less the four sevens leave 48. Ace to 6 makes 6 x 4 = 24 winners for small, and
        // 8 to king another 24 for big.
        Assert.Equal(48, deck.Count);
        Assert.Equal(48, deck.Distinct().Count());
        Assert.All(deck, c => Assert.InRange(c, 1, 52));
        Assert.DoesNotContain(deck, c => PokerRules.RankOf(c) == 7);
        Assert.Equal(24, deck.Count(c => PokerRules.GuessWins(0, PokerRules.RankOf(c))));
        Assert.Equal(24, deck.Count(c => PokerRules.GuessWins(1, PokerRules.RankOf(c))));
        // every card wins one of the two guesses, as the panel shows it
        Assert.All(deck, c => Assert.True(PokerMachine.Guess.Wins(0, PokerRules.RankOf(c)) ^ PokerMachine.Guess.Wins(1, PokerRules.RankOf(c))));
    }

    /// <summary>
    /// Plays each deck position once at a stake of 10: 48 rounds cost 480 credits and the 24 wins
    /// pay 20 each, also 480, so the balance ends where it started.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Over_every_card_of_the_double_up_deck_a_guess_pays_back_exactly_what_it_took(int size)
    {
        Sit(1);
        for (var at = 0; at < PokerRules.DoubleUpDeck.Count; at++)
        {
            AssertOk(_table.GuessEnter(_id, Req(new { Bet = 10 })));
            _random.Script.Enqueue(at);
            var guess = _table.Guess(_id, Req(new { Size = size }));
            Assert.Equal(PokerMachine.Guess.Wins(size, (int)guess["BS"]!), (bool)guess["IsWin"]!);
            // An uncollected win would stay open with its credits unpaid, whereas a lost guess has
            // already ended the round.
            if ((bool)guess["IsWin"]!) AssertOk(_table.Collect(_id, Req(new { })));
        }

        Assert.Equal(Start, Coin);
    }

    [Fact]
    public void Always_saying_small_over_3000_seeded_rounds_gains_nothing_to_speak_of()
    {
        Sit(1);
        var taken = 0L;
        for (var round = 0; round < 3000; round++)
        {
            var before = Coin;
            AssertOk(_table.GuessEnter(_id, Req(new { Bet = 10 })));
            taken += before - Coin;
            if ((bool)_table.Guess(_id, Req(new { Size = 0 }))["IsWin"]!) AssertOk(_table.Collect(_id, Req(new { })));
        }

        // Start - taken is the balance had nothing been paid, so the difference is what came back.
        // 1500 wins at 20,000 coins return the 30,000,000 taken, a ratio of 1.0; the bounds allow
        // 1425 to 1575 wins.
        var returned = (double)(Coin - (Start - taken)) / taken;
        // a fair even chance: 3000 rounds land within a few per cent of all of it back (the unfair rule gave +7.7 %)
        Assert.InRange(returned, 0.95, 1.05);
    }

    // ---- rounds -----------------------------------------------------------------------------------

    [Fact]
    public void A_deal_takes_the_stake_holds_the_made_hand_and_the_draw_pays_by_the_lit_column_when_collected()
    {
        Sit(1);
        // Dealt: a pair of queens; replacements: a queen and two kings.
        NextDeal([Card(0, 12), Card(1, 3), Card(2, 12), Card(3, 7), Card(0, 9), Card(1, 12), Card(1, 13), Card(2, 13), 40, 41], 2);

        var deal = _table.Deal(_id, Req(new { Bet = 20, ReqId = "a" }));

        AssertOk(deal);
        Assert.Equal(Start - 20 * 1000, Coin);
        Assert.Equal([1, 0, 1, 0, 0], deal["Flags"]!.ToObject<int[]>()!);
        Assert.Equal(PokerRules.OnePair, (int)deal["Prize"]!);
        Assert.Equal(2, (int)deal["Choose"]!);
        Assert.Equal(20, (long)deal["WinScore"]!);
        // Ranks start at 1, so a rank's entry is at rank - 1. The table in the reply has the bet
        // multiplied in: 7 x 20 = 140 for a full house.
        Assert.Equal(7 * 20, (long)deal["PayTable"]![2]![PokerRules.FullHouse - 1]!);
        Assert.Equal((Start - 20_000) / 1000, (long)deal["Credit"]!);

        var draw = _table.Draw(_id, Req(new { Holds = new[] { 1, 0, 1, 0, 0 }, ReqId = "b" }));

        AssertOk(draw);
        // Held cards keep their places and replacements fill the gaps from left to right:
        // positions 1, 3 and 4, counted from 0, take the sixth to eighth scripted cards. The last
        // two, 40 and 41, go unused.
        Assert.Equal([Card(0, 12), Card(1, 12), Card(2, 12), Card(1, 13), Card(2, 13)], draw["Cards"]!.ToObject<int[]>()!);
        Assert.Equal(PokerRules.FullHouse, (int)draw["Prize"]!);
        Assert.Equal(7 * 20, (long)draw["WinScore"]!);
        // The draw only fixes the win at 140 credits; the coins move at Collect.
        Assert.Equal(Start - 20_000, Coin);

        AssertOk(_table.Collect(_id, Req(new { ReqId = "c" })));
        Assert.Equal(Start - 20_000 + 140 * 1000, Coin);
        AssertOk(_table.Deal(_id, Req(new { Bet = 10, ReqId = "d" })));
    }

    [Fact]
    public void A_drawn_pair_of_threes_pays_one_pair_of_the_lit_column_as_the_pay_table_shows_it()
    {
        Sit(1);
        // Dealt: nothing made; held the three; the draw brings a second three.
        NextDeal([Card(0, 3), Card(1, 6), Card(2, 9), Card(3, 12), Card(0, 8), Card(1, 3), Card(2, 5), Card(3, 10), Card(1, 1), 41], 1);

        var deal = _table.Deal(_id, Req(new { Bet = 10, ReqId = "a" }));
        Assert.Equal(0, (int)deal["Prize"]!);
        var draw = _table.Draw(_id, Req(new { Holds = new[] { 1, 0, 0, 0, 0 }, ReqId = "b" }));

        Assert.Equal(PokerRules.OnePair, (int)draw["Prize"]!);
        // Taken from the deal's reply, so the figure the player was shown is compared with the one
        // the draw pays. Both must use the same lit column.
        var shown = (long)deal["PayTable"]![1]![PokerRules.OnePair - 1]!;
        Assert.Equal(10 * PokerRules.PayColumns[1][PokerRules.OnePair - 1], shown);
        Assert.Equal(shown, (long)draw["WinScore"]!);
        AssertOk(_table.Collect(_id, Req(new { ReqId = "c" })));
        Assert.Equal(Start - 10 * 1000 + shown * 1000, Coin);
    }

    [Fact]
    public void A_drawn_four_of_a_kind_at_the_bet_limit_wins_its_pool_at_once_and_the_pool_starts_again()
    {
        Sit(0);
        var before = _table.EnterSite(_id, Req(new { Level = 0 }));
        // The pool starts at 25 times the bet limit of 50, so 1250 credits. The second EnterSite
        // at the same level is there to read it.
        Assert.Equal(25 * 50, (long)before["Pool4K"]!);
        NextDeal([Card(0, 5), Card(1, 5), Card(2, 5), Card(3, 2), Card(0, 9), Card(3, 5), Card(1, 2), 20, 21, 22], 0);

        var deal = _table.Deal(_id, Req(new { Bet = 50 }));
        Assert.Equal(25 * 50 + 0, (long)deal["Pool4K"]!); // half a credit added, shown rounded down
        Assert.Equal(1, (int)deal["JackpotProgress"]!);
        var draw = _table.Draw(_id, Req(new { Holds = new[] { 1, 1, 1, 0, 1 } }));

        Assert.Equal(PokerRules.FourOfAKind, (int)draw["Prize"]!);
        Assert.Equal(PokerRules.FourOfAKind, (int)draw["JackpotType"]!);
        Assert.Equal(25 * 50, (long)draw["JackpotWin"]!);
        Assert.Equal(25 * 50, (long)draw["WinScore"]!);
        // Paid within Draw, with no Collect: 50 x 100 = 5,000 coins went out and 1250 x 100 =
        // 125,000 came in. The pool is paid in place of the pay-table win, not on top of it.
        Assert.Equal(Start - 50 * 100 + 25 * 50 * 100, Coin);
        Assert.Equal(25 * 50, (long)draw["Pool4K"]!);
        Assert.Equal(0, (int)draw["JackpotProgress"]!);
    }

    [Fact]
    public void The_double_up_doubles_up_to_the_top_rung_which_pays_at_once()
    {
        Sit(1);
        var enter = _table.GuessEnter(_id, Req(new { Bet = 10 }));
        AssertOk(enter);
        Assert.Equal(Start - 10_000, Coin);
        Assert.Equal([1, 2, 4, 8, 16, 32], enter["Ladder"]!.ToObject<long[]>()!);
        Assert.Equal(10, (long)enter["BaseScore"]!);

        // Ranks 9 to 13 make big win each time, and rung % 4 only varies the suit. The stake of 10
        // doubles to 20, 40, 80, 160 and 320, where the ladder's last multiple, 32, caps the
        // round.
        for (var rung = 1; rung <= 5; rung++)
        {
            NextGuessCard(Card(rung % 4, 8 + rung));
            var guess = _table.Guess(_id, Req(new { Size = 1 }));
            Assert.True((bool)guess["IsWin"]!);
            Assert.Equal(8 + rung, (int)guess["BS"]!);
            Assert.Equal(rung, (int)guess["LadderIndex"]!);
            Assert.Equal(10L << rung, (long)guess["Peifu"]!);
            Assert.Equal(rung == 5, (bool)guess["Capped"]!);
        }

        Assert.Equal(Start - 10_000 + 320 * 1000, Coin);
        // The capped round is already paid and closed, so a sixth guess is a state error while a
        // new deal is accepted.
        Assert.Equal(1, (int)_table.Guess(_id, Req(new { Size = 1 }))["StateError"]!);
        AssertOk(_table.Deal(_id, Req(new { Bet = 10 })));
    }

    [Fact]
    public void A_lost_guess_ends_the_round_with_nothing_and_a_win_waiting_cannot_be_skipped()
    {
        Sit(1);
        NextDeal([Card(0, 1), Card(1, 1), Card(2, 4), Card(3, 6), Card(0, 9), 20, 21, 22, 23, 24], 0);
        AssertOk(_table.Deal(_id, Req(new { Bet = 10 })));

        // The dealt pair of aces goes to the double-up without a draw.
        var enter = _table.GuessEnter(_id, Req(new { Bet = 999 }));
        // The waiting pair, worth 10, becomes the stake. Bet = 999 is ignored, though it is far
        // over the level's limit, and no more coins are taken.
        Assert.Equal(10, (long)enter["BaseScore"]!);
        NextGuessCard(Card(1, 3));
        var won = _table.Guess(_id, Req(new { Size = 0 }));
        Assert.True((bool)won["IsWin"]!);
        Assert.Equal(Card(1, 3), (int)won["Value"]!);
        // Moving on would drop the 20 credits just won, so it is refused and the round stays open
        // for another guess or a Collect.
        var skip = _table.NextRound(_id, Req(new { }));
        Assert.Equal(PokerTable.CollectFirstText, (string?)skip["Message"]);
        Assert.Equal(1, (int)skip["StateError"]!);

        NextGuessCard(Card(2, 6));
        var lost = _table.Guess(_id, Req(new { Size = 1 }));

        Assert.False((bool)lost["IsWin"]!);
        Assert.Equal(0, (long)lost["Peifu"]!);
        Assert.Equal(Start - 10_000, Coin);
        Assert.Equal(PokerTable.NothingToCollectText, (string?)_table.Collect(_id, Req(new { }))["Message"]);
    }

    [Fact]
    public void A_dealt_hand_waits_for_the_same_level_and_is_played_as_it_stands_at_another()
    {
        Sit(1);
        NextDeal([Card(0, 13), Card(1, 13), Card(2, 4), Card(3, 6), Card(0, 9), 20, 21, 22, 23, 24], 1);
        var deal = _table.Deal(_id, Req(new { Bet = 30 }));
        AssertOk(_table.ExitSite(_id));
        Assert.Equal(Start - 30_000, Coin);

        var again = _table.EnterSite(_id, Req(new { Level = 1 }));
        // No machine number is queued for this return: the waiting hand brings back machine 7 with
        // its cards, bet and pay table.
        Assert.Equal(1, (int)again["Gaming"]!);
        Assert.Equal(7, (int)again["RoomNo"]!);
        Assert.Equal(deal["Cards"], again["Cards"]);
        Assert.Equal(30, (int)again["Bet"]!);
        Assert.Equal(30, (long)again["WinScore"]!);
        Assert.Equal(deal["PayTable"], again["PayTable"]);

        AssertOk(_table.ExitSite(_id));
        // Another level needs a new machine, and a drawn 0 makes it number 1. The hand left behind
        // is settled as dealt, at the rate of its own level: 30 credits at 1000 coins return the
        // 30,000 staked.
        _random.Script.Enqueue(0);
        var other = _table.EnterSite(_id, Req(new { Level = 2 }));

        Assert.Equal(0, (int)other["Gaming"]!);
        Assert.Equal(1, (int)other["RoomNo"]!);
        Assert.Equal(Start, Coin); // the kings paid their 30
    }

    [Fact]
    public void A_drawn_win_is_paid_when_the_player_gets_up()
    {
        Sit(1);
        NextDeal([Card(0, 13), Card(1, 13), Card(2, 4), Card(3, 6), Card(0, 9), 20, 21, 22, 23, 24], 0);
        AssertOk(_table.Deal(_id, Req(new { Bet = 10 })));
        // Holding all five keeps the pair of kings, so the win equals the stake and getting up
        // restores Start exactly.
        AssertOk(_table.Draw(_id, Req(new { Holds = new[] { 1, 1, 1, 1, 1 } })));

        var exit = _table.ExitSite(_id);

        Assert.Equal(Start, (long)exit["Coin"]!);
        Assert.Equal(Start, Coin);
    }

    [Fact]
    public void A_repeated_operation_id_is_answered_as_before_and_changes_nothing()
    {
        Sit(1);
        var first = _table.Deal(_id, Req(new { Bet = 10, ReqId = "same" }));
        var again = _table.Deal(_id, Req(new { Bet = 10, ReqId = "same" }));
        // A request resent with the same id gets the same answer and is not charged twice. A new
        // id counts as a new request, so it meets the open round and is refused.
        var other = _table.Deal(_id, Req(new { Bet = 10, ReqId = "other" }));

        Assert.Equal(first.ToString(), again.ToString());
        Assert.Equal(Start - 10_000, Coin);
        Assert.Equal(PokerTable.RoundOpenText, (string?)other["Message"]);
        Assert.Equal(1, (int)other["StateError"]!);
    }

    /// <summary>
    /// The first field only labels a failing row. At level 1 a stake of 10 is accepted and 201 is
    /// over the limit; 200 is within it and fails for lack of money, as the test leaves 150
    /// credits.
    /// </summary>
    public static TheoryData<string, object, string> BadStakes => new()
    {
        { "under the first step", new { Bet = 5 }, PokerTable.BetLimitText },
        { "over the limit", new { Bet = 201 }, PokerTable.BetLimitText },
        { "no bet", new { }, "参数错误: Bet" },
        { "bet as text", new { Bet = "10" }, "参数错误: Bet" },
        { "bet with a fraction", new { Bet = 10.5 }, "参数错误: Bet" },
        { "more than the hand", new { Bet = 200 }, PokerTable.NotEnoughText },
    };

    [Theory]
    [MemberData(nameof(BadStakes))]
    public void A_stake_outside_the_level_or_the_hand_is_refused_and_takes_nothing(string what, object request, string message)
    {
        _accounts.Stake(_id, "elsewhere", Start - 150_000, out _);
        Sit(1);

        var deal = _table.Deal(_id, Req(request));
        var guess = _table.GuessEnter(_id, Req(request));

        Assert.True((int)deal["Status"]! == 2, what);
        Assert.Equal(message, (string?)deal["Message"]);
        Assert.Equal(message, (string?)guess["Message"]);
        Assert.Equal(150_000, Coin);
    }

    public static TheoryData<object> BadHolds => new()
    {
        new { },
        new { Holds = new[] { 1, 0, 1 } },
        new { Holds = new[] { 1, 0, 1, 0, 2 } },
        new { Holds = new object[] { 1, 0, "1", 0, 0 } },
        new { Holds = "11000" },
    };

    [Theory]
    [MemberData(nameof(BadHolds))]
    public void Holds_that_are_not_five_zeros_or_ones_are_refused_and_the_hand_still_waits(object request)
    {
        Sit(1);
        AssertOk(_table.Deal(_id, Req(new { Bet = 10 })));

        var draw = _table.Draw(_id, Req(request));

        Assert.Equal("参数错误: Holds", (string?)draw["Message"]);
        // A bad argument is no state error, and the valid draw below shows the hand still waiting.
        // The indexer gives null only for an absent field, so StateError must be left out, not
        // sent as 0.
        Assert.Null(draw["StateError"]);
        AssertOk(_table.Draw(_id, Req(new { Holds = new[] { 0, 0, 0, 0, 0 } })));
    }

    [Fact]
    public void Round_requests_before_sitting_down_are_state_errors()
    {
        // Draw and Collect carry no fields here and still answer NotSeatedText, so the seat is
        // checked before Holds is.
        foreach (var reply in new[]
                 {
                     _table.Deal(_id, Req(new { Bet = 10 })), _table.Draw(_id, Req(new { })), _table.Collect(_id, Req(new { })),
                     _table.NextRound(_id, Req(new { })), _table.GuessEnter(_id, Req(new { Bet = 10 })), _table.Guess(_id, Req(new { Size = 1 })),
                 })
        {
            Assert.Equal(PokerTable.NotSeatedText, (string?)reply["Message"]);
            Assert.Equal(1, (int)reply["StateError"]!);
        }
        Assert.Equal(PokerTable.NoLevelText, (string?)_table.EnterSite(_id, Req(new { Level = 4 }))["Message"]);
        Assert.Equal(PokerTable.NotSeatedText, (string?)_table.Hold(_id)["Message"]);
        Assert.Equal(Start, Coin);
    }

    [Fact]
    public void Getting_up_keeps_the_machine_5_minutes_a_hold_60_and_there_are_three_holds_a_day()
    {
        var account = _accounts.FindById(_id)!;
        Sit(3);
        AssertOk(_table.ExitSite(_id));
        Assert.Equal(new JObject { ["Level"] = 3, ["RoomNo"] = 7, ["State"] = 1, ["RemainSec"] = 300 }, _table.Enter(account)["HoldInfo"]);
        _clock.Advance(TimeSpan.FromSeconds(301));
        Assert.Null(_table.Enter(account)["HoldInfo"]);

        for (var hold = 1; hold <= 3; hold++)
        {
            _random.Script.Enqueue(hold);
            AssertOk(_table.EnterSite(_id, Req(new { Level = 2 })));
            Assert.Equal(2, (int)_table.Enter(account)["Level"]!);
            var held = _table.Hold(_id);
            Assert.Equal(3 - hold, (int)held["HoldRemain"]!);
            Assert.Equal(Start, (long)held["Coin"]!);
            var info = _table.Enter(account);
            Assert.Equal(new JObject { ["Level"] = 2, ["RoomNo"] = hold + 1, ["State"] = 2, ["RemainSec"] = 3600 }, info["HoldInfo"]);
            // Level is sent while the player is seated, so its absence shows that Hold also made
            // the player get up.
            Assert.Null(info["Level"]);
            // 70 minutes outlast the hold's 60, so the next pass draws a new machine instead of
            // returning to the held one. The three passes must fall on one day for the count to
            // run down to 0.
            _clock.Advance(TimeSpan.FromMinutes(70));
        }

        _random.Script.Enqueue(0);
        AssertOk(_table.EnterSite(_id, Req(new { Level = 2 })));
        Assert.Equal(PokerTable.NoHoldsText, (string?)_table.Hold(_id)["Message"]);
        Assert.Equal(0, (int)_table.Enter(account)["HoldRemain"]!);
        // The refused hold left the player seated, so once the day has passed Hold works without
        // another EnterSite.
        _clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(3, (int)_table.Enter(account)["HoldRemain"]!);
        AssertOk(_table.Hold(_id));

        // Back at the held level, the player sits at the held machine.
        var back = _table.EnterSite(_id, Req(new { Level = 2 }));
        // Nothing was queued for this seat: number 1 comes from the hold, not from a draw.
        Assert.Equal(1, (int)back["RoomNo"]!);
    }
}
