/*
 * Runs the account store through its public calls and compares its books before and after. The
 * folder tests open a store on a temporary folder, dispose it and open it again, so that what the
 * second store reads must have come from disk. The refusal test uses a store built without a
 * folder and expects equal books around a refused call. The last two tests let threads work on one
 * folder at once and start the whole server set on it. Throughout, hands, banks, open stakes,
 * pools and the house must add up to the coins given out.
 */
using System.Text;
using Hall.Server.Accounts;
using Hall.Server.Hosting;
using Tests.Engine;

namespace Tests.Server;

/// <summary>
/// The accounts' books in a data folder: what outlives the store, the refund of stakes left open, refused
/// moves that change nothing, secrets kept hashed, one server per folder, and many threads on the books.
/// </summary>
public sealed class AccountBooksTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and the log are never shared
    /// between tests, while stores opened within one test share both.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call goes to the same folder: after the previous store is disposed it acts as a
    /// restart, and while that store is still open it acts as a second server.
    /// </summary>
    private AccountStore Open() => AccountStore.Open(_folder.Path, TimeProvider.System, _log.Add, passwordIterations: 1_000);

    [Fact]
    public void Balances_tokens_and_the_pool_outlive_the_store_and_a_stake_left_open_is_refunded_once()
    {
        int id;
        string token;
        using (var store = Open())
        {
            id = store.Add("ann", "pw", "", 1_000, 500).Id;
            token = store.Login("ann", "pw")!.Token;
            Assert.Equal(TransferResult.Done, store.Deposit(token, 100, out _));
            // Seeding the pool takes its 300 coins from the house, which stands at -300 until the
            // settlement below brings it 25.
            Assert.Equal(300, store.Pool("slots", 300));
            Assert.Equal(TransferResult.Done, store.Stake(id, "slots", 50, out _));
            // the pool takes 5 of the stake; the house keeps 50 - 20 - 5
            Assert.Equal(TransferResult.Done, store.Settle(id, "slots", 50, 20, out var settled, poolAfter: 305));
            Assert.Equal(870, settled!.Coin);
            // a bullet in flight when the servers die
            Assert.Equal(TransferResult.Done, store.Stake(id, "fenla", 40, out _));
            // Hand 1000 - 100 - 50 + 20 - 40 = 830, bank 500 + 100 = 600, house -300 + 25 = -275.
            // The sum 830 + 600 + 40 + 305 - 275 is the 1500 the account was opened with.
            Assert.Equal(new StoreBooks(830, 600, 40, 305, -275, 1_500), store.ReadBooks());
        }

        // Opening the folder again returns the 40 open coins to the hand, 830 + 40 = 870, and
        // leaves the settled slots stake alone.
        using (var store = Open())
        {
            var account = store.FindByToken(token)!;
            Assert.Equal((id, "ann", 870L, 600L), (account.Id, account.Name, account.Coin, account.BankCoin));
            Assert.Equal(0, store.OpenStake(id, "fenla"));
            Assert.Equal(305, store.Pool("slots", 300));
            var books = store.ReadBooks();
            Assert.Equal(new StoreBooks(870, 600, 0, 305, -275, 1_500), books);
            Assert.True(books.Balanced);
        }
        // A third opening finds no open stake, so the hand stays at 870 and the shared log still
        // holds a single refund line.
        using (var store = Open())
        {
            Assert.Equal(870, store.FindById(id)!.Coin);
        }
        Assert.Equal(["account 10001: 40 coins staked in fenla and not settled when the servers stopped were refunded"], _log);
    }

    /// <summary>
    /// The hand and bank the account starts with, and the stake in game "g" left open before each
    /// refused move. The moves therefore meet a hand of 950, not 1000.
    /// </summary>
    private const long Hand = 1_000, Bank = 500, Open50 = 50;

    /// <summary>
    /// Each move breaks one rule against that state, often by a single coin: a stake of 951 from a
    /// hand of 950, a settlement of 51 where 50 are open, a withdrawal of 501 from a bank of 500.
    /// Adding long.MaxValue to the hand would overflow, so that win must be refused as a bad
    /// amount. Game "h" has no open stake at all.
    /// </summary>
    private static readonly Dictionary<string, (Func<AccountStore, int, string, TransferResult> Move, TransferResult Result)> Refusals = new()
    {
        ["a stake above the hand"] = ((s, id, t) => s.Stake(id, "g", Hand - Open50 + 1, out _), TransferResult.NotEnough),
        ["a stake of nothing"] = ((s, id, t) => s.Stake(id, "g", 0, out _), TransferResult.BadAmount),
        ["a stake of an unknown account"] = ((s, _, _) => s.Stake(4242, "g", 10, out _), TransferResult.BadToken),
        ["a settlement of more than is open"] = ((s, id, t) => s.Settle(id, "g", Open50 + 1, 0, out _), TransferResult.BadAmount),
        ["a settlement of another game's stake"] = ((s, id, t) => s.Settle(id, "h", 10, 0, out _), TransferResult.BadAmount),
        ["a negative win"] = ((s, id, t) => s.Settle(id, "g", 10, -1, out _), TransferResult.BadAmount),
        ["a win the hand cannot hold"] = ((s, id, t) => s.Settle(id, "g", 10, long.MaxValue, out _), TransferResult.BadAmount),
        ["a pool below nothing"] = ((s, id, t) => s.Settle(id, "g", 10, 0, out _, poolAfter: -1), TransferResult.BadAmount),
        ["a refund of more than is open"] = ((s, id, t) => s.Refund(id, "g", Open50 + 1, out _), TransferResult.BadAmount),
        ["a deposit with an unknown token"] = ((s, _, _) => s.Deposit("nope", 10, out _), TransferResult.BadToken),
        ["a deposit above the hand"] = ((s, id, token) => s.Deposit(token, Hand, out _), TransferResult.NotEnough),
        ["a withdrawal above the bank"] = ((s, id, token) => s.Withdraw(token, Bank + 1, out _), TransferResult.NotEnough),
    };

    /// <summary>
    /// Only the names travel as test data; the test looks up the move and its expected result by
    /// name.
    /// </summary>
    public static TheoryData<string> RefusalNames => [.. Refusals.Keys];

    [Theory]
    [MemberData(nameof(RefusalNames))]
    public void A_refused_move_changes_nothing_in_the_books(string what)
    {
        using var store = new AccountStore(TimeProvider.System);
        var id = store.Add("ann", "pw", "", Hand, Bank).Id;
        var token = store.Login("ann", "pw")!.Token;
        // The open stake gives settlements and refunds something to exceed, and must itself
        // survive the refusal.
        Assert.Equal(TransferResult.Done, store.Stake(id, "g", Open50, out _));
        var books = store.ReadBooks();
        var account = store.FindById(id);

        var (move, expected) = Refusals[what];
        Assert.Equal(expected, move(store, id, token));

        // The totals alone would miss coins moved between hand and stake of the wrong game or
        // account, so the account and its open stake are compared as well.
        Assert.Equal(books, store.ReadBooks());
        Assert.Equal(account, store.FindById(id));
        Assert.Equal(Open50, store.OpenStake(id, "g"));
        Assert.True(store.ReadBooks().Balanced);
    }

    [Fact]
    public void Passwords_and_tokens_are_kept_only_as_hashes_and_still_sign_in_after_a_restart()
    {
        const string password = "Pw-7f3c9a!";
        string token;
        using (var store = Open())
        {
            store.Add("ann", password, "", 10, 0);
            token = store.Login("ann", password)!.Token;
        }

        // Latin-1 turns each byte into one character, so plain ASCII text is found even inside
        // binary files. Finding "ann" shows that the search reads real account data, which gives
        // the two negative checks their meaning.
        var written = string.Concat(Directory.GetFiles(_folder.Path).Select(f => Encoding.Latin1.GetString(File.ReadAllBytes(f))));
        Assert.Contains("ann", written);
        Assert.DoesNotContain(password, written);
        Assert.DoesNotContain(token, written);
        using var again = Open();
        // The old token has to be tried before the next successful login, because that login
        // replaces it, as the last check shows.
        Assert.Equal("ann", again.FindByToken(token)?.Name);
        Assert.Null(again.Login("ann", password + "x"));
        Assert.NotNull(again.Login("ann", password));
        Assert.Null(again.FindByToken(token));
    }

    [Fact]
    public void A_second_server_on_the_same_folder_is_refused_with_a_way_out()
    {
        using var first = Open();

        // Assert.Throws accepts exactly IOException, not a derived type, so a change of the
        // exception class breaks this test.
        var error = Assert.Throws<IOException>(Open);

        Assert.Contains(_folder.Path, error.Message);
        Assert.Contains("--data DIR", error.Message);
    }

    [Fact]
    public async Task Many_threads_move_coins_while_another_connection_reads_and_the_books_always_add_up()
    {
        const int Threads = 8, Rounds = 300;
        using var store = Open();
        var players = Enumerable.Range(0, Threads).Select(i => store.Add("p" + i, "pw", "", 10_000, 1_000)).ToArray();
        var tokens = players.Select(p => store.Login(p.Name, "pw")!.Token).ToArray();
        using var done = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            var reads = 0;
            // The second condition forces at least one read even if the writers finish before this
            // task gets to run.
            while (!done.IsCancellationRequested || reads == 0)
            {
                Assert.True(AccountStore.ReadBooks(_folder.Path).Balanced);
                reads++;
            }
            return reads;
        });

        Parallel.For(0, Threads, t =>
        {
            // Each thread moves the coins of its own account only, so the expected results do not
            // depend on how the threads interleave. The shared parts are the store and the house
            // total.
            var id = players[t].Id;
            for (var round = 0; round < Rounds; round++)
            {
                Assert.Equal(TransferResult.Done, store.Stake(id, "fenla", 10, out _));
                Assert.Equal(TransferResult.Done, store.Stake(id, "orbak", 10, out _));
                Assert.Equal(TransferResult.Done, store.Settle(id, "fenla", 10, round % 4 * 5, out _));
                Assert.Equal(TransferResult.Done, store.Refund(id, "orbak", 10, out _));
                // Even rounds deposit 5 and odd rounds withdraw 5, so over the 300 rounds hand and
                // bank cancel out.
                Assert.Equal(TransferResult.Done, round % 2 == 0 ? store.Deposit(tokens[t], 5, out _) : store.Withdraw(tokens[t], 5, out _));
            }
        });
        done.Cancel();

        // Awaiting the reader also brings out a failed balance check from inside the task, which
        // would otherwise go unnoticed.
        Assert.True(await reader > 0);
        var books = store.ReadBooks();
        Assert.True(books.Balanced, books.ToString());
        // Four rounds take 40 and pay 30, so each thread leaves 3000 - 75 * 30 = 750 and the eight
        // leave 6000. Refunded orbak stakes add nothing. Rounds must stay a multiple of 4 for this
        // formula.
        Assert.Equal(0, books.OpenStakes);
        // each round the fenla house kept 10 and paid 0, 5, 10 or 15
        Assert.Equal(Threads * ((Rounds * 10) - (Rounds / 4 * 30)), books.House);
    }

    [Fact]
    public async Task The_servers_keep_the_books_of_their_folder_and_tests_books_go_with_them()
    {
        var options = LocalServerOptions.OnFreePorts();
        options.Log = _ => { };
        // The folder has to outlive the first set of servers, since the second set is started from
        // the same options to read it back.
        options.RemoveDataFolderOnStop = false;
        options.DataFolder = _folder.Path;
        string token;
        await using (var servers = await LocalServers.StartAsync(options))
        {
            token = servers.Accounts.Login(options.UserName, options.Password)!.Token;
            Assert.Equal(TransferResult.Done, servers.Accounts.Deposit(token, 1_234, out _));
        }
        await using (var servers = await LocalServers.StartAsync(options))
        {
            var account = servers.Accounts.FindByToken(token)!;
            // The deposit survives and the starting coins are not handed out anew. The missing
            // account 10003 shows that a restart adds no second pair of users.
            Assert.Equal((10001, options.UserCoin - 1_234, options.UserBankCoin + 1_234), (account.Id, account.Coin, account.BankCoin));
            Assert.Equal(10002, servers.Accounts.FindByName(options.DriverUserName)!.Id);
            Assert.Null(servers.Accounts.FindById(10003));
        }

        // Without a folder of the test's choosing, the servers use one of their own: it exists
        // while they run, does not know the other folder's token, and is gone after they stop.
        var fresh = LocalServerOptions.OnFreePorts();
        fresh.Log = _ => { };
        await using (var servers = await LocalServers.StartAsync(fresh))
        {
            Assert.True(File.Exists(Path.Combine(fresh.DataFolder, AccountStore.FileName)));
            Assert.Null(servers.Accounts.FindByToken(token));
        }
        Assert.False(Directory.Exists(fresh.DataFolder));
    }
}
