using Hall.Server.Accounts;

namespace Hall.Server.Games.Selvat;

/// <summary>
/// Settings of the jackpot twin's pool: where it starts (and starts again after it was won), the share of
/// every stake it takes, the most it holds, and a test switch that brings full-screen spins on demand.
/// </summary>
public sealed class JackpotOptions
{
    /// <summary>The pool at the start of the run and after each payout, in coins.</summary>
    public long Seed { get; set; } = 1_000_000;

    /// <summary>The share of every stake that goes into the pool, in percent.</summary>
    public int SharePercent { get; set; } = 10;

    /// <summary>
    /// The most the pool holds, in coins, so that a full-screen win with the pool stays a 32-bit amount as
    /// the client reads it.
    /// </summary>
    public long Ceiling { get; set; } = 1_000_000_000;

    /// <summary>Test switch: every this many spins of the server show a full screen (plain symbols 0 to 2); none leaves it to chance.</summary>
    public int? FullEvery { get; set; }
}

/// <summary>
/// The jackpot twin's one pool, shared by every player of the server and kept in the books under the game's
/// name, so it survives a restart: it takes a share of every stake and is paid out whole by a full-screen win.
/// A spin's stake, its win and the pool after it are settled in one move of the books, under the pool's lock,
/// so the pool in memory, the books and the announcements follow the changes in one order.
/// </summary>
internal sealed class JackpotPool
{
    private readonly object _lock = new();
    private readonly JackpotOptions _options;
    private readonly AccountStore _accounts;
    private readonly string _game;
    private long _amount;
    private long _spins;

    /// <param name="game">the game the pool, the stakes and the house's take are booked under</param>
    public JackpotPool(JackpotOptions options, AccountStore accounts, string game)
    {
        _options = options;
        _accounts = accounts;
        _game = game;
        _amount = accounts.Pool(game, options.Seed);
    }

    /// <summary>The pool now, in coins.</summary>
    public long Amount
    {
        get
        {
            lock (_lock) return _amount;
        }
    }

    /// <summary>Whether the next spin is to show a full screen by the test switch; counts the spin.</summary>
    public bool NextSpinForcedFull()
    {
        lock (_lock)
        {
            _spins++;
            return _options.FullEvery is > 0 and var every && _spins % every == 0;
        }
    }

    /// <summary>
    /// Settles one spin of the account: its stake of <paramref name="stake"/> coins (open in the books) with
    /// the lines' win <paramref name="lineWin"/>. The pool takes its share; a full-screen spin
    /// (<paramref name="full"/>) then wins the whole pool, which starts again at the seed. Gives what the spin
    /// won of the pool, the pool after it and the account after it (none when the books refused the move, which
    /// leaves the pool as it was); <paramref name="announce"/> hears the pool after a change.
    /// </summary>
    public (long Paid, long After, AccountSnapshot? Account) Spin(int accountId, long stake, long lineWin, bool full, Action<long> announce)
    {
        lock (_lock)
        {
            var before = _amount;
            var amount = Math.Min(_options.Ceiling, _amount + stake * _options.SharePercent / 100);
            long paid = 0;
            if (full)
            {
                paid = amount;
                amount = _options.Seed;
            }
            if (_accounts.Settle(accountId, _game, stake, lineWin + paid, out var after, poolAfter: amount) != TransferResult.Done)
            {
                return (0, _amount, null);
            }
            _amount = amount;
            if (_amount != before)
            {
                announce(_amount);
            }
            return (paid, _amount, after);
        }
    }
}
