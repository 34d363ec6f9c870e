namespace Hall.Server.Accounts;

public sealed partial class AccountStore
{
    public AccountSnapshot? FindById(int id)
    {
        lock (_lock)
        {
            return _accounts.FirstOrDefault(a => a.Id == id)?.Snapshot();
        }
    }

    /// <summary>
    /// Adds <paramref name="delta"/> coins to the hand of the account (a negative delta takes them), for
    /// a game's stakes and wins. Nothing changes when the account is unknown, when the hand holds fewer
    /// coins than a negative delta takes, or when the sum would overflow.
    /// </summary>
    public TransferResult AddCoin(int accountId, long delta, out AccountSnapshot? after)
    {
        after = null;
        lock (_lock)
        {
            var account = _accounts.FirstOrDefault(a => a.Id == accountId);
            if (account is null)
            {
                return TransferResult.BadToken;
            }
            if (delta == long.MinValue)
            {
                return TransferResult.BadAmount;
            }
            if (delta < 0 && account.Coin < -delta)
            {
                return TransferResult.NotEnough;
            }
            if (delta > 0 && account.Coin > long.MaxValue - delta)
            {
                return TransferResult.BadAmount;
            }
            account.Coin += delta;
            after = account.Snapshot();
            return TransferResult.Done;
        }
    }
}
