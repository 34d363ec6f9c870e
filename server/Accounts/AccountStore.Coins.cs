namespace Hall.Server.Accounts;

public sealed partial class AccountStore
{
    /// <summary>
    /// Adds <paramref name="delta"/> coins (negative: takes them) to the hand of the account with the id,
    /// the game servers' stakes and wins. Refused, changing nothing, for an unknown account, for a take
    /// of more than the hand holds and for a sum that would overflow.
    /// </summary>
    public bool TryChangeCoin(int accountId, long delta, out AccountSnapshot? after)
    {
        after = null;
        lock (_lock)
        {
            var account = _accounts.FirstOrDefault(a => a.Id == accountId);
            if (account is null)
            {
                return false;
            }
            long coin;
            try
            {
                coin = checked(account.Coin + delta);
            }
            catch (OverflowException)
            {
                return false;
            }
            if (coin < 0)
            {
                return false;
            }
            account.Coin = coin;
            after = account.Snapshot();
            return true;
        }
    }

    /// <summary>The account with the id, or none.</summary>
    public AccountSnapshot? FindById(int accountId)
    {
        lock (_lock)
        {
            return _accounts.FirstOrDefault(a => a.Id == accountId)?.Snapshot();
        }
    }
}
