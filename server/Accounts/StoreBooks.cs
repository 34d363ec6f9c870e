namespace Hall.Server.Accounts;

/// <summary>
/// The store's books at one moment, in coins: every hand, every bank, the stakes open in rounds not yet
/// ended, the jackpot pools, the house's take of every game (negative when the games paid out more than they
/// took) and the coins the accounts were created with. They add up when <see cref="Total"/> is <see cref="Issued"/>.
/// </summary>
public sealed record StoreBooks(long Hands, long Banks, long OpenStakes, long Pools, long House, long Issued)
{
    public long Total => Hands + Banks + OpenStakes + Pools + House;

    public bool Balanced => Total == Issued;
}
