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
/// The jackpot twin's one pool, shared by every player of the server: it takes a share of every stake and
/// is paid out whole by a full-screen win. Each change is announced under the pool's lock, so the
/// announcements come in the order of the changes.
/// </summary>
internal sealed class JackpotPool(JackpotOptions options)
{
    private readonly object _lock = new();
    private long _amount = options.Seed;
    private long _spins;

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
            return options.FullEvery is > 0 and var every && _spins % every == 0;
        }
    }

    /// <summary>
    /// One spin's stake of <paramref name="stake"/> coins: the pool takes its share; a full-screen spin
    /// (<paramref name="full"/>) then wins the whole pool, which starts again at the seed. Gives what the spin
    /// won of the pool and the pool after it; <paramref name="announce"/> hears the pool after a change.
    /// </summary>
    public (long Paid, long After) Spin(long stake, bool full, Action<long> announce)
    {
        lock (_lock)
        {
            var before = _amount;
            _amount = Math.Min(options.Ceiling, _amount + stake * options.SharePercent / 100);
            long paid = 0;
            if (full)
            {
                paid = _amount;
                _amount = options.Seed;
            }
            if (_amount != before)
            {
                announce(_amount);
            }
            return (paid, _amount);
        }
    }
}
