namespace Hall.Server.Accounts;

/// <summary>
/// The games' coins: stakes taken into the open stakes, settled against the game's house or refunded, and
/// the jackpot pools, each move one transaction (the rule for stakes in flight is at the top of the store).
/// A game is named by its server's port name, which names its house, its open stakes and its pool.
/// </summary>
public sealed partial class AccountStore
{
    /// <summary>
    /// Takes a stake of <paramref name="coins"/> (above 0) from the hand into the open stakes of
    /// <paramref name="game"/>. Nothing changes when the account is unknown (bad token) or its hand holds fewer.
    /// </summary>
    public TransferResult Stake(int accountId, string game, long coins, out AccountSnapshot? after)
    {
        ArgumentException.ThrowIfNullOrEmpty(game);
        after = null;
        if (coins <= 0)
        {
            return TransferResult.BadAmount;
        }
        return Move(() =>
        {
            if (Run("UPDATE accounts SET coin = coin - $coins WHERE id = $id AND coin >= $coins", ("$coins", coins), ("$id", accountId)) != 1)
            {
                return SnapshotOf(accountId) is null ? TransferResult.BadToken : TransferResult.NotEnough;
            }
            Run("""
                INSERT INTO open_stakes (game, account_id, coins) VALUES ($game, $id, $coins)
                ON CONFLICT (game, account_id) DO UPDATE SET coins = coins + excluded.coins
                """, ("$game", game), ("$id", accountId), ("$coins", coins));
            return TransferResult.Done;
        }, accountId, out after);
    }

    /// <summary>
    /// Ends <paramref name="stake"/> coins of the account's open stake in <paramref name="game"/> (0 for a win
    /// that no stake of the round waits for) with a win of <paramref name="win"/>: the stake goes to the game's
    /// house and the win comes from it. With <paramref name="poolAfter"/> the game's pool is set to it in the
    /// same transaction, the house giving or taking the difference. Nothing changes when the account is
    /// unknown (bad token), for a negative figure, a stake above the open one or a hand that would overflow
    /// (bad amount).
    /// </summary>
    public TransferResult Settle(int accountId, string game, long stake, long win, out AccountSnapshot? after, long? poolAfter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(game);
        after = null;
        if (stake < 0 || win < 0 || poolAfter < 0)
        {
            return TransferResult.BadAmount;
        }
        return Move(() =>
        {
            if (SnapshotOf(accountId) is not { } account)
            {
                return TransferResult.BadToken;
            }
            if (stake > OpenStakeOf(accountId, game) || account.Coin > long.MaxValue - win)
            {
                return TransferResult.BadAmount;
            }
            if (stake > 0)
            {
                CloseStake(accountId, game, stake);
            }
            if (win > 0)
            {
                Run("UPDATE accounts SET coin = coin + $win WHERE id = $id", ("$win", win), ("$id", accountId));
            }
            var toHouse = stake - win;
            if (poolAfter is { } pool)
            {
                toHouse -= pool - PoolOf(game);
                Run("UPDATE pools SET coins = $coins WHERE name = $game", ("$coins", pool), ("$game", game));
            }
            AddToHouse(game, toHouse);
            return TransferResult.Done;
        }, accountId, out after);
    }

    /// <summary>Pays <paramref name="coins"/> from the game's house into the hand, a win that no open stake waits for.</summary>
    public TransferResult Pay(int accountId, string game, long coins, out AccountSnapshot? after) =>
        Settle(accountId, game, 0, coins, out after);

    /// <summary>
    /// Hands <paramref name="coins"/> of the account's open stake in <paramref name="game"/> back to its hand.
    /// Nothing changes when the account is unknown (bad token) or for more than is open (bad amount).
    /// </summary>
    public TransferResult Refund(int accountId, string game, long coins, out AccountSnapshot? after)
    {
        ArgumentException.ThrowIfNullOrEmpty(game);
        after = null;
        if (coins <= 0)
        {
            return TransferResult.BadAmount;
        }
        return Move(() =>
        {
            if (SnapshotOf(accountId) is not { } account)
            {
                return TransferResult.BadToken;
            }
            if (coins > OpenStakeOf(accountId, game) || account.Coin > long.MaxValue - coins)
            {
                return TransferResult.BadAmount;
            }
            CloseStake(accountId, game, coins);
            Run("UPDATE accounts SET coin = coin + $coins WHERE id = $id", ("$coins", coins), ("$id", accountId));
            return TransferResult.Done;
        }, accountId, out after);
    }

    /// <summary>The coins the account has staked in <paramref name="game"/> in rounds not yet ended.</summary>
    public long OpenStake(int accountId, string game)
    {
        lock (_lock)
        {
            return OpenStakeOf(accountId, game);
        }
    }

    /// <summary>
    /// The pool of <paramref name="game"/>; a game without one gets it now at <paramref name="seed"/> coins,
    /// which its house puts in.
    /// </summary>
    public long Pool(string game, long seed)
    {
        ArgumentException.ThrowIfNullOrEmpty(game);
        ArgumentOutOfRangeException.ThrowIfNegative(seed);
        lock (_lock)
        {
            return InTransaction(() =>
            {
                if (Run("INSERT INTO pools (name, coins) VALUES ($game, $seed) ON CONFLICT (name) DO NOTHING", ("$game", game), ("$seed", seed)) == 1)
                {
                    AddToHouse(game, -seed);
                }
                return PoolOf(game);
            });
        }
    }

    /// <summary>The books as they stand (see <see cref="StoreBooks"/>).</summary>
    public StoreBooks ReadBooks()
    {
        lock (_lock)
        {
            // One read transaction, so the figures are of one moment even beside another connection.
            Command("BEGIN").ExecuteNonQuery();
            try
            {
                return new StoreBooks(
                    Scalar("SELECT COALESCE(SUM(coin), 0) FROM accounts"),
                    Scalar("SELECT COALESCE(SUM(bank_coin), 0) FROM accounts"),
                    Scalar("SELECT COALESCE(SUM(coins), 0) FROM open_stakes"),
                    Scalar("SELECT COALESCE(SUM(coins), 0) FROM pools"),
                    Scalar("SELECT COALESCE(SUM(coins), 0) FROM house"),
                    Scalar("SELECT COALESCE(SUM(coins), 0) FROM totals WHERE name = 'issued'"));
            }
            finally
            {
                Command("COMMIT").ExecuteNonQuery();
            }
        }
    }

    /// <summary>Gives every open stake back to its account (the rule at the top of the store); what was given back.</summary>
    private List<(string Game, int AccountId, long Coins)> RefundOpenStakes()
    {
        lock (_lock)
        {
            return InTransaction(() =>
            {
                var open = new List<(string, int, long)>();
                using (var reader = Command("SELECT game, account_id, coins FROM open_stakes WHERE coins > 0 ORDER BY game, account_id").ExecuteReader())
                {
                    while (reader.Read())
                    {
                        open.Add((reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2)));
                    }
                }
                foreach (var (_, accountId, coins) in open)
                {
                    Run("UPDATE accounts SET coin = coin + $coins WHERE id = $id", ("$coins", coins), ("$id", accountId));
                }
                Run("DELETE FROM open_stakes");
                return open;
            });
        }
    }

    /// <summary>
    /// One move of coins of an account under the lock, in one transaction that is committed only when the move
    /// is done; then <paramref name="after"/> is the account after it.
    /// </summary>
    private TransferResult Move(Func<TransferResult> move, int accountId, out AccountSnapshot? after)
    {
        lock (_lock)
        {
            var (result, moved) = InTransaction(
                () => move() is var done && done == TransferResult.Done ? (done, SnapshotOf(accountId)) : (done, null),
                committed: r => r.Item1 == TransferResult.Done);
            after = moved;
            return result;
        }
    }

    private long OpenStakeOf(int accountId, string game) =>
        Scalar("SELECT coins FROM open_stakes WHERE game = $game AND account_id = $id", ("$game", game), ("$id", accountId));

    private long PoolOf(string game) => Scalar("SELECT coins FROM pools WHERE name = $game", ("$game", game));

    /// <summary>Takes coins off an open stake that holds at least as many; a stake that comes to 0 is removed.</summary>
    private void CloseStake(int accountId, string game, long coins)
    {
        Run("UPDATE open_stakes SET coins = coins - $coins WHERE game = $game AND account_id = $id", ("$coins", coins), ("$game", game), ("$id", accountId));
        Run("DELETE FROM open_stakes WHERE game = $game AND account_id = $id AND coins = 0", ("$game", game), ("$id", accountId));
    }

    private void AddToHouse(string game, long coins)
    {
        if (coins != 0)
        {
            Run("INSERT INTO house (game, coins) VALUES ($game, $coins) ON CONFLICT (game) DO UPDATE SET coins = coins + excluded.coins",
                ("$game", game), ("$coins", coins));
        }
    }
}
